using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>Hypermode in the real window: a watched video doubles the racing pace, the countdown runs, an extension adds two minutes, and the boost ends by itself.</summary>
public sealed class HypermodeWindowTests
{
    /// <summary>One level-1 car racing from frame 230, and the boost's video watched at frame 300.</summary>
    static readonly string[] RaceThenBoost =
    [
        "10 click buyButton",
        "20 click buyButton",
        "80 drag ParkingSpot1 ParkingSpot0 20",
        "200 key escape",
        "230 drag ParkingSpot0 raceStartObject 20",
        "300 click hypermodeButton",
    ];

    [SkippableFact]
    public void A_watched_video_doubles_the_income_and_counts_down_and_an_extension_adds_two_minutes()
    {
        var shots = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", "hypermode");
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 1530,
            Args = ["--instant-sdk"],
            Script = [.. RaceThenBoost, $"600 screenshot {shots}/boosted.png", "900 click hypermodeButton", $"960 screenshot {shots}/extended.png"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        // 60 s from frame 300, 120 s more at frame 900, 20.5 s gone by frame 1530: 159.5 s left.
        Assert.Equal("2:39", run.TextOf("hypermodeTimeRemaining"));
        Assert.Equal("37.10", run.TextOf("currencyPerSec"));
        foreach (var shot in new[] { "boosted.png", "extended.png" })
            Assert.True(File.Exists(Path.Combine(shots, shot)), shot);
    }

    [SkippableFact]
    public void The_boost_ends_by_itself_after_its_minute_and_the_income_goes_back()
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 4200,
            Screenshot = false,
            Args = ["--instant-sdk"],
            Script = RaceThenBoost,
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Null(run.TextOf("hypermodeTimeRemaining"));
        Assert.Equal("18.55", run.TextOf("currencyPerSec"));
    }
}
