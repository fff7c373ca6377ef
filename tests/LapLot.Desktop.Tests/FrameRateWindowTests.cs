using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The frame-rate display in the top right corner, hidden at start, and F3 that shows and hides it.</summary>
public sealed class FrameRateWindowTests
{
    [SkippableTheory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void F3_shows_the_frame_rate_hidden_at_start_and_hides_it_again(int presses, bool shown)
    {
        var script = Enumerable.Range(0, presses).Select(i => $"{70 + (i * 10)} key F3").ToArray();

        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 100, Script = script, Screenshot = false, WallClock = "the figure counts the frames of real time" });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Counted while hidden: shown, it has a figure at once.
        Assert.Equal(shown, run.TextOf("fpsText") is { } text && text.StartsWith("FPS:", StringComparison.Ordinal) && text.Length > 4);
    }

    [SkippableFact]
    public void The_frame_rate_is_drawn_in_the_corner_once_asked_for_and_nothing_is_there_before()
    {
        var dir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var hidden = Path.Combine(dir, "hidden.png");
        var shown = Path.Combine(dir, "shown.png");
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 100,
            Screenshot = false,
            Script = [$"80 screenshot {hidden}", "81 key F3", $"90 screenshot {shown}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var a = PngImage.Load(hidden);
        var b = PngImage.Load(shown);
        // The top right corner (a fifth of the width, the top 2 % of the height) holds the figure; the HUD below it is as it was.
        int Changed(int x0, int y0, int x1, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                    n += a[x, y] != b[x, y] ? 1 : 0;
            }
            return n;
        }
        Assert.True(Changed(a.Width * 4 / 5, 0, a.Width, a.Height / 50) > 20, "the frame rate was not in the corner");
        Assert.Equal(0, Changed(0, a.Height / 50, a.Width, a.Height / 10));
    }
}
