/*
 * Plays the main loop of the game in the real window: buy two cars, merge them, read the unlock
 * popup, then send the merged car racing. Both tests start from the same script steps and append
 * their own, each step led by the frame it runs on. After the last frame the run leaves a dump of
 * the game state, from which the tests read parking spots, texts and popups. The steps depend on
 * each other, so moving one frame number can upset the later ones.
 */
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

/// <summary>Merging, the unlock popup and racing in the real window, driven by a script.</summary>
public sealed class CoreLoopWindowTests
{
    /// <summary>
    /// The returned element reads from the dump's own memory, so it is usable only until the caller
    /// disposes the document.
    /// </summary>
    static JsonElement Spot(JsonDocument dump, int index) => dump.RootElement.GetProperty("spots")[index];

    /// <summary>
    /// Two purchases fill spots 0 and 1, then the car on spot 1 is dragged onto its equal on spot 0
    /// over 20 frames, from frame 80 to 100.
    /// </summary>
    static readonly string[] MergeThenRace =
    [
        "10 click buyButton",
        "20 click buyButton",
        "80 drag ParkingSpot1 ParkingSpot0 20",
    ];

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ru")]
    public void Merging_two_cars_leaves_one_of_the_next_level_and_the_unlock_popup_names_it_with_its_lap_income(string code)
    {
        var texts = LanguageFiles.Find(code)!.Texts;
        var dir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        // The picture is taken at frame 190, after the merge and ten frames before the run ends at
        // 200, so the popup is still up in both picture and dump.
        var shot = Path.Combine(dir, $"{code}-unlock-popup.png");
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 200,
            DataDir = dir,
            Args = ["--language", code],
            Script = [.. MergeThenRace, $"190 screenshot {shot}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        // Levels in the dump count from 0, so level 1 here is the car that the popup calls level
        // 2.
        Assert.Equal(1, Spot(dump, 0).GetProperty("car").GetProperty("level").GetInt32());
        Assert.Equal(JsonValueKind.Null, Spot(dump, 1).GetProperty("car").ValueKind);
        Assert.Contains("UnlockPopup", run.Popups);
        // Car 2 is named, and what it earns on a lap (50 × 2 × 1.1) is said.
        Assert.Equal(texts["Level {0} {1}"].Replace("{0}", "2", StringComparison.Ordinal).Replace("{1}", texts["Sprout"], StringComparison.Ordinal), run.TextOf("unlockCarName"));
        Assert.Equal(texts["{0} per lap"].Replace("{0}", "110", StringComparison.Ordinal), run.TextOf("unlockCarIncome"));
        // Japanese and Russian need glyphs that a Latin font may lack; this fails if the program
        // logged that no installed font could draw some text.
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public void A_car_sent_racing_keeps_its_spot_and_pays_110_a_lap()
    {
        // Escape at frame 200 has to come before the drag at 230: the unlock popup is open after
        // the merge and would take the touches meant for the parking spot.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 1500,
            Script = [.. MergeThenRace, "200 key escape", "230 drag ParkingSpot0 raceStartObject 20", "400 screenshot racing.png"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        var car = Spot(dump, 0).GetProperty("car");
        Assert.True(car.GetProperty("racing").GetBoolean());
        Assert.Empty(run.Popups);
        Assert.Contains(dump.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString() == "RecallButton0");

        // 1,000 less two cars (60 and 64.2), plus 110 for each lap: four laps in the 1,250 frames since the start.
        Assert.Equal("1,316", run.TextOf("currency"));
        // Reward texts come and go with the laps, so the last frame need not show one; whichever
        // are there must read 110.
        foreach (var t in dump.RootElement.GetProperty("texts").EnumerateArray())
        {
            if (t.GetProperty("name").GetString()!.StartsWith("RewardText", StringComparison.Ordinal))
                Assert.Equal("110", t.GetProperty("text").GetString());
        }
        Assert.Equal("18.55", run.TextOf("currencyPerSec"));
    }
}
