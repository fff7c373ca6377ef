/*
 * Plays the free boxes and the gift cards from prepared saves and checks what they pay or turn
 * into. Each test first writes a save into a new folder through SavedPlayerLevel, then gives
 * DesktopRun that same folder with a script of clicks at fixed frames, and last reads the state
 * dump and the log. The save has to come first, because DesktopRun writes a plain new game into a
 * folder that has none.
 */
using System.Text.Json;
using LapLot.Core;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The timed free boxes from player level 3 and the two-card choice of a gift, played in the real window.</summary>
public sealed class FreeRewardsWindowTests
{
    /// <summary>
    /// Only makes up a unique path; nothing is created on disk here.
    /// </summary>
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Names from the dump's "objects" list, which shows the state at the end of the run, so a box
    /// missing here was gone by then.
    /// </summary>
    static IReadOnlyList<string> TouchableObjects(JsonDocument dump) =>
        [.. dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()!)];

    /// <summary>
    /// Looks a spot up by its index property, not by its place in the array; First throws when no
    /// spot has that index.
    /// </summary>
    static JsonElement Spot(JsonDocument dump, int index) =>
        dump.RootElement.GetProperty("spots").EnumerateArray().First(s => s.GetProperty("index").GetInt32() == index);

    /// <summary>
    /// The run's DataDir is the folder the test passed in, so these are the paths the script's
    /// screenshot lines wrote to.
    /// </summary>
    static string Shot(DesktopRunResult run, string name) => Path.Combine(run.DataDir, name);

    /// <summary>
    /// Clicks the boxes in the order 2, 1, 0, each followed by its claim button. With --instant-sdk
    /// a click can follow soon after a video is asked for.
    /// </summary>
    [SkippableFact]
    public void At_player_level_3_the_three_boxes_pay_the_largest_first_and_the_free_one_without_a_video()
    {
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.CurrLevel = 3;
            game.SpawnNewCarFromLoad(Lot.ParkingController.Instance!.GetParkingSpotById(0), 0, Lot.Car.RestRotation);
            return 0;
        });
        // The boxes' closings would otherwise ask for a rating over the lot.
        SavedPlayerLevel.AnswerRateUs(dir);

        // The buy button's car costs 60: the boxes offer 60 × 2 × 28 + 10,000, × 14 + 10,000 and × 7 + the first-time 10,000.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 700,
            DataDir = dir,
            Args = ["--instant-sdk"],
            Script =
            [
                $"60 screenshot {Path.Combine(dir, "box2.png")}",
                "62 click boxButton2",
                $"100 screenshot {Path.Combine(dir, "box2-offer.png")}",
                "102 click freeCoinVidBtn",
                $"112 screenshot {Path.Combine(dir, "box2-paid.png")}",
                $"200 screenshot {Path.Combine(dir, "box1.png")}",
                "202 click boxButton1",
                "240 click freeCoinVidBtn",
                "340 click boxButton0",
                $"380 screenshot {Path.Combine(dir, "box0-offer.png")}",
                "382 click freeCoinVidBtn",
                $"440 screenshot {Path.Combine(dir, "none.png")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        // No offer may be left open after the last claim.
        Assert.Empty(run.Popups);
        var touchable = TouchableObjects(dump);
        Assert.DoesNotContain("boxButton0", touchable);
        Assert.DoesNotContain("boxButton1", touchable);
        Assert.DoesNotContain("boxButton2", touchable);
        // 60 × 2 is 120, and 120 × 28, × 14 and × 7 give 3,360, 1,680 and 840, each with 10,000 on
        // top. Added to the 1,000 already there, that makes 36,880.
        var paid = (Value)(1000 + 13_360 + 11_680 + 10_840);
        Assert.Equal(paid.ValueString, run.TextOf("currency"));
        // Boxes 2 and 1 each leave a reward line in the channel log; the missing line for level 0
        // is what shows that the last box was claimed without a video.
        Assert.Contains("rewarded video asked for (position 5, level -1)", run.Log);
        Assert.Contains("channel log: box_reward box_level=2", run.Log);
        Assert.Contains("channel log: box_reward box_level=1", run.Log);
        Assert.DoesNotContain("box_level=0", run.Log);
        // Only the presence of the pictures is checked, not what they show.
        foreach (var shot in new[] { "box2.png", "box2-offer.png", "box2-paid.png", "box1.png", "box0-offer.png", "none.png" })
            Assert.True(File.Exists(Shot(run, shot)), shot);
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("zh-CH")]
    [InlineData("ru")]
    public void A_sponsor_screen_closed_early_pays_nothing_and_leaves_the_claim_button_for_a_video_watched_to_the_end(string code)
    {
        // At 60 frames a second the screen closes 40 frames after the first claim, far short of
        // its 300. The second claim comes 150 frames (2.5 s) after the first, past the 2 s guard,
        // and its video ends near frame 550, before the picture at 576.
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.CurrLevel = 3;
            return 0;
        });
        // A rating question would be left among the popups, and this run must end with none.
        SavedPlayerLevel.AnswerRateUs(dir);

        // The sponsor screen plays 5 s (300 frames) and then answers "watched".
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 760,
            DataDir = dir,
            Args = ["--language", code],
            Script =
            [
                "60 click boxButton2",
                "100 click freeCoinVidBtn",
                $"130 screenshot {Path.Combine(dir, "sponsor.png")}",
                "140 click sdkCloseButton",
                $"170 screenshot {Path.Combine(dir, code + "-closed-early.png")}",
                // The same popup, its claim button back: a second try once the request guard's 2 s are over.
                "250 click freeCoinVidBtn",
                $"400 screenshot {Path.Combine(dir, "watching.png")}",
                $"576 screenshot {Path.Combine(dir, "watched.png")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        Assert.Empty(run.Popups);
        // 14,360 is one payment of box 2: the screen closed early added nothing, and the one
        // watched to its end paid once.
        Assert.Equal(((Value)(1000 + 13_360)).ValueString, run.TextOf("currency"));
        // Box 2 paid and rests; box 1 takes its place.
        var touchable = TouchableObjects(dump);
        Assert.Contains("boxButton1", touchable);
        Assert.DoesNotContain("boxButton2", touchable);
    }

    /// <summary>A save with a wrapped gift of car level 2 on spot 1 and car levels up to 7 made; answers the gift's spot.</summary>
    static int SaveWithGift(string dir) =>
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            // Levels count from 0 in code and from 1 on screen, so 0 to 6 are the cars shown as 1
            // to 7.
            for (var level = 0; level <= 6; level++)
                game.UnlockCar(level, false);
            var lot = Lot.ParkingController.Instance!;
            game.SpawnNewCarFromLoad(lot.GetParkingSpotById(0), 3, Lot.Car.RestRotation);
            // Level 1 here is the car shown as level 2. When no car is placed the save stops with
            // an exception, before a script could click a spot that holds no gift.
            var gift = game.SpawnNewCar(1, false, true, true) ?? throw new InvalidOperationException("No gift placed");
            // The game picks the gift's spot, so it is handed back for the script to click.
            return gift.CurrParkingSpotId;
        });

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gift_opens_as_the_car_of_its_first_card_or_for_a_video_as_the_better_one(bool video)
    {
        var dir = NewDataDir();
        // The save must exist before the script is built, since the first click names the spot it
        // returns.
        var spot = SaveWithGift(dir);
        var suffix = video ? "video" : "plain";

        // Both cases share the script up to frame 160: the click at 92 turns the cards over, and
        // the one at 162 takes a card, the first as it is or the second for a video.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 320,
            DataDir = dir,
            Args = ["--instant-sdk"],
            Script =
            [
                $"60 click ParkingSpot{spot}",
                $"90 screenshot {Path.Combine(dir, "cards-down-" + suffix + ".png")}",
                "92 click giftCard0",
                $"102 screenshot {Path.Combine(dir, "cards-turning-" + suffix + ".png")}",
                $"160 screenshot {Path.Combine(dir, "cards-up-" + suffix + ".png")}",
                video ? "162 click giftCard1" : "162 click giftCard0",
                $"260 screenshot {Path.Combine(dir, "opened-" + suffix + ".png")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        Assert.Empty(run.Popups);
        var car = Spot(dump, spot).GetProperty("car");
        // The same spot must still hold a car, now unwrapped; with no car there, reading this
        // property would throw.
        Assert.False(car.GetProperty("wrapped").GetBoolean());
        var level = car.GetProperty("level").GetInt32();
        if (video)
        {
            // Highest level 6: the better card is level 4 or 5 (shown as "Lv:5" or "Lv:6").
            Assert.InRange(level, 4, 5);
            Assert.Contains("channel log: box_video", run.Log);
            // Position 4 marks the gift's video; the boxes ask with position 5.
            Assert.Contains("rewarded video asked for (position 4, level -1)", run.Log);
        }
        else
        {
            // The first card is the gift's own car, level 1 as saved, and taking it must ask for
            // no video.
            Assert.Equal(1, level);
            Assert.Contains("channel log: commom_box", run.Log);
            Assert.DoesNotContain("rewarded video asked for", run.Log);
        }
    }
}
