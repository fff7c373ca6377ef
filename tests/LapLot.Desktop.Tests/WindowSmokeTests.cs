/*
 * Launches the desktop program through DesktopRun with a frame count and an optional input script,
 * then judges the finished run by what it leaves behind: exit code, pictures, JSON dump, log and
 * standard output. One test covers a plain first start, the other a script whose faulty lines must
 * not stop the run.
 */
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The real program in a real window, with the game's own first scene: what holds for any scene.</summary>
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void Runs_the_frames_asked_for_and_quits_cleanly_with_a_screenshot_a_dump_and_a_log()
    {
        // The very first start: an empty data folder.
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 40, TutorialWatched = false });

        // The run's own text is the failure message, so a bad exit code shows what the program
        // reported.
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(run.ScreenshotPath!);
        Assert.Equal((DesktopApp.WindowWidth, DesktopApp.WindowHeight), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 1, "the screenshot is one flat colour");

        using var dump = run.Dump!;
        var root = dump.RootElement;
        Assert.Equal("Main", root.GetProperty("scene").GetString());
        Assert.Equal(40, root.GetProperty("frame").GetInt32());
        foreach (var list in new[] { "texts", "spots", "objects", "popups" })
            Assert.Equal(System.Text.Json.JsonValueKind.Array, root.GetProperty(list).ValueKind);

        Assert.Contains("First frame shown", run.Log, StringComparison.Ordinal);
        Assert.Matches(@"Frame time over 40 frames: p50 [0-9.]+ ms, p95 [0-9.]+ ms, max [0-9.]+ ms; first frame shown [0-9]+ ms after start", run.Stdout);
    }

    [SkippableFact]
    public void Bad_script_lines_and_unknown_names_are_logged_and_skipped_and_the_run_goes_on()
    {
        // A new GUID folder for each run means a picture left by an earlier run can't satisfy the
        // load below.
        var shot = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"), "mid.png");
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 20,
            Script =
            [
                "# a comment, then a blank line",
                string.Empty,
                "banana click buyButton",
                "3 jump 10 10",
                "4 click noSuchObjectAnywhere",
                "5 drag 10,10 20,20 zero",
                "6 key nosuchkey",
                "7 click 540 960",
                "8 drag 100,100 500,500 4",
                "9 key escape",
                $"10 screenshot {shot}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(20, run.Dump!.RootElement.GetProperty("frame").GetInt32());
        foreach (var line in new[] { "Script line 3", "Script line 4", "Script line 6", "noSuchObjectAnywhere", "nosuchkey" })
            Assert.Contains(line, run.Log, StringComparison.Ordinal);
        var mid = PngImage.Load(shot);
        Assert.Equal((DesktopApp.WindowWidth, DesktopApp.WindowHeight), (mid.Width, mid.Height));
    }
}
