/*
 * Runs the real program with a fixed number of frames and judges it by its exit code, its log and
 * its screenshots. One test compares an early frame with a settled one, and the other reads the
 * timing line of the start.
 */
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>What the drawing shortcuts must not change, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingWindowTests
{
    [SkippableFact]
    public void A_lot_that_has_settled_looks_exactly_as_it_did_while_it_was_drawn_item_by_item()
    {
        var folder = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var early = Path.Combine(folder, "early.png");
        var kept = Path.Combine(folder, "kept.png");
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 70,
            Args = ["--demo-scene"],
            Script = [$"1 screenshot {early}", $"65 screenshot {kept}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var a = PngImage.Load(early);
        var b = PngImage.Load(kept);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The parked cars, their bays and their texts; the racers above and the sparkles below move.
        var differing = 0;
        // Rows from 46 to 77 percent of the height are compared, so the band follows the size of
        // the screenshot: for 1000 rows it is 460 to 769.
        for (var y = a.Height * 46 / 100; y < a.Height * 77 / 100; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a[x, y] != b[x, y])
                    differing++;
            }
        }
        Assert.True(differing == 0, $"{differing} pixels of the lot differ between the frame drawn item by item and the kept one");
        // Equal pictures alone would also pass if nothing had ever been kept, so the log must
        // report at least one repaint of the still part.
        Assert.Matches(@"the still part of the world was repainted [1-9]\d* times", run.Log);
    }

    [SkippableFact]
    public void The_log_says_where_the_time_before_the_first_frame_went()
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 10 });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"First frame shown \d+ ms after the process started \(runtime \d+ ms, window \d+ ms, sound \d+ ms, first step \d+ ms, fonts \d+ ms, first frame \d+ ms; \d+ pictures painted for it in \d+ ms\)", run.Log);
    }
}
