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

    [SkippableFact]
    public void With_no_boost_running_the_boost_button_pops_every_two_and_a_half_seconds_and_rests_between()
    {
        var shots = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", "hypermode-beat-" + Guid.NewGuid().ToString("N"));
        var frames = Enumerable.Range(0, 120).Select(i => 100 + (i * 2)).ToList();
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 345,
            Script = [.. frames.Select(f => $"{f} screenshot {shots}/{f}.png")],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = run.Dump!;
        var button = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "hypermodeButton");
        var centre = new System.Numerics.Vector2(button.GetProperty("x").GetSingle(), button.GetProperty("y").GetSingle());
        // The button's own pink, in a box that holds it popped: how much of it shows, frame by frame.
        var pink = frames.Select(f => new ScreenRegion(PngImage.Load($"{shots}/{f}.png"), centre, new System.Numerics.Vector2(200, 170))
            .Count(p => p.R > 170 && p.G < 110 && p.B > 110)).ToList();
        var rest = pink.GroupBy(n => n).MaxBy(g => g.Count())!.Key;
        var popped = frames.Where((_, i) => pink[i] > rest * 1.1).ToList();

        Assert.True(popped.Count >= 2, $"no beat: {string.Join(' ', pink)}");
        // Two beats, 150 frames apart: the first frames of each.
        var starts = popped.Where((f, i) => i == 0 || f - popped[i - 1] > 30).ToList();
        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[1] - starts[0], 147, 153);
        Assert.True(pink.Count(n => n == rest) > frames.Count / 2, $"no rest between the beats: {string.Join(' ', pink)}");
    }
}
