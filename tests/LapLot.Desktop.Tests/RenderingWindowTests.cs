using System.Globalization;
using System.Text.RegularExpressions;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>What the drawing shortcuts must not change, in the real window.</summary>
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

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_splash_is_first_drawn_with_a_small_atlas_and_then_with_the_full_one_looking_the_same(string language)
    {
        var folder = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        // Script frames count from 0, the first frame drawn.
        var frames = new[] { 0, 1 }.Select(f => Path.Combine(folder, $"frame{f}.png")).ToArray();
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 5,
            Args = ["--language", language],
            Script = [.. frames.Select((path, i) => $"{i} screenshot {path}")],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.Log;
        var first = Regex.Match(log, @"Fonts for the first frame: .*, (\d+) characters at \d+ px");
        var full = Regex.Match(log, @"Fonts: .*, (\d+) characters at \d+ px");
        Assert.True(first.Success && full.Success, log);
        Assert.True(int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) < int.Parse(full.Groups[1].Value, CultureInfo.InvariantCulture), log);
        Assert.True(first.Index < log.IndexOf("First frame shown", StringComparison.Ordinal) && log.IndexOf("First frame shown", StringComparison.Ordinal) < full.Index, log);
        Assert.Single(Regex.Matches(log, "Fonts for the first frame: "));
        Assert.Single(Regex.Matches(log, "Fonts: "));
        var uncovered = Regex.Matches(log, @"No installed font draws (U\+[0-9A-F]+)").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(uncovered.Distinct(), uncovered);
        // The title and the frame rate, above the car (the first level shows through from the third frame,
        // as the splash fades): the same letters in the same places with either atlas. A glyph's place in a
        // smaller atlas is a different fraction of it, which may move a blended edge by a shade.
        var (a, b) = (PngImage.Load(frames[0]), PngImage.Load(frames[1]));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var y = 0; y < a.Height * 42 / 100; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A))) > 2)
                    differing++;
            }
        }
        Assert.True(differing == 0, $"{differing} pixels of the splash's texts differ between the first frame and the second");
    }

    [SkippableFact]
    public void The_log_says_where_the_time_before_the_first_frame_went()
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 10 });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"First frame shown \d+ ms after the process started \(runtime \d+ ms, window \d+ ms, sound \d+ ms, first step \d+ ms, fonts \d+ ms, first frame \d+ ms; \d+ pictures painted for it in \d+ ms\)", run.Log);
    }
}
