using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The gold truck in the real window: it comes by itself in a seeded game and the mouse taps it open.</summary>
public sealed class GoldTruckWindowTests
{
    [SkippableFact]
    public void In_a_seeded_game_the_gold_truck_comes_within_its_minute_and_three_clicks_pay_its_shares()
    {
        // With seed 9 the first reward is the truck, 55 s after the start; it stays on the track for 10 s,
        // and clicks a second or two into its run find it.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 3500,
            Args = ["--seed", "9"],
            Script = ["3420 click goldTruck", "3440 click goldTruck", "3460 click goldTruck"],
            Timeout = TimeSpan.FromSeconds(90),
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Random reward: the gold truck.", run.Log);
        Assert.DoesNotContain("no active object is named \"goldTruck\"", run.Log);
        using var dump = run.Dump!;
        var shares = dump.RootElement.GetProperty("texts").EnumerateArray()
            .Where(t => t.GetProperty("name").GetString() == "GoldTruckRewardText(Clone)")
            .Select(t => t.GetProperty("text").GetString())
            .ToList();
        Assert.Equal(["6", "6", "6"], shares);
        Assert.Equal("1,017", run.TextOf("currency"));
    }
}
