/*
 * Plays short games in the real window and checks what the player would see. Each test starts a
 * run with a fixed number of frames, some with a script of clicks that each name the frame they
 * fall on. Once the run has ended with exit code 0, the test reads its final texts by name, and
 * the parking spots through a shared helper.
 */
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The main level in the real window, driven by a script the way a player would play it.</summary>
public sealed class LotWindowTests
{
    /// <summary>
    /// Copies the values out of the JSON before the dump is disposed, so the list can be used
    /// afterwards. A null level means an empty spot, while 0 is a car of the lowest level.
    /// </summary>
    static List<(int Index, bool Unlocked, int? Level)> Spots(DesktopRunResult run)
    {
        using var dump = run.Dump!;
        var spots = new List<(int, bool, int?)>();
        foreach (var s in dump.RootElement.GetProperty("spots").EnumerateArray())
        {
            var car = s.GetProperty("car");
            spots.Add((s.GetProperty("index").GetInt32(), s.GetProperty("unlocked").GetBoolean(),
                car.ValueKind == JsonValueKind.Null ? null : car.GetProperty("level").GetInt32()));
        }
        return spots;
    }

    [SkippableFact]
    public void A_fresh_game_shows_its_money_the_first_price_and_four_open_spots()
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 30, TutorialWatched = false });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("1,000", run.TextOf("currency"));
        Assert.Equal("0.00", run.TextOf("currencyPerSec"));
        Assert.Equal("60", run.TextOf("carPriceText"));
        var spots = Spots(run);
        Assert.Equal(15, spots.Count);
        Assert.Equal(4, spots.Count(s => s.Unlocked));
        Assert.All(spots, s => Assert.Null(s.Level));
        Assert.True(PngImage.Load(run.ScreenshotPath!).DistinctColours() > 50, "the first screen looks blank");
    }

    [SkippableFact]
    public void Three_purchases_fill_spots_zero_to_two_and_the_balance_rolls_down_to_807()
    {
        // The last click comes at frame 30, which leaves 170 frames for the shown balance to
        // settle before it is read.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 200,
            Script = ["10 click buyButton", "20 click buyButton", "30 click buyButton"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var spots = Spots(run);
        Assert.Equal([0, 0, 0, null], spots.Take(4).Select(s => s.Level));
        // The three prices add up to 1,000 - 807 = 193: 60 for the first car and 133 for the other
        // two.
        Assert.Equal("807", run.TextOf("currency"));
        Assert.Equal("74", run.TextOf("carPriceText"));
    }

    [SkippableFact]
    public void A_full_lot_answers_the_buy_button_with_no_more_space()
    {
        // Four clicks fill the four open spots, so the fifth, at frame 60, finds none free. The
        // run ends ten frames later, with the notification still up.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 70,
            Script = ["10 click buyButton", "15 click buyButton", "20 click buyButton", "25 click buyButton", "60 click buyButton"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.All(Spots(run).Take(4), s => Assert.Equal(0, s.Level));
        Assert.Equal("No more space", run.TextOf("notificationText"));
    }
}
