using System.Globalization;
using System.Numerics;
using LapLot.Desktop.Hosting;
using LapLot.Desktop.Painting;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The player level badge as the window draws it, read back digit by digit from the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerLevelBadgeWindowTests
{
    // Where the badge's digits stand, in canvas units from its centre: one digit in the middle, two side by side.
    static readonly Vector2 DigitSize = new(44, 64);
    const float DigitsDrop = 4;
    const float PairOffset = 24;

    /// <summary>
    /// What a screen pixel of the badge belongs to: 0 the star or background, 1 a digit's dark rim, 2 a digit's
    /// face. The digits are tinted with the lot's dark ink (face) and twice that (rim); nothing else is that dark.
    /// Telling rim from face is what shows a stale digit drawn across the right one.
    /// </summary>
    static int ScreenClass((byte R, byte G, byte B, byte A) p) =>
        p.R >= 70 || p.G >= 70 || p.B >= 90 ? 0 : p.B < 52 ? 1 : 2;

    static int PaintedClass(Engine.Rgba p) => p.A < 0.5f ? 0 : p.R < 0.5f ? 1 : 2;

    /// <summary>How well one digit cell of the screen matches each painted digit: pixels of the same class over pixels of either digit.</summary>
    static double[] Match(PngImage screen, Letterbox box, Vector2 cellCentre)
    {
        var topLeft = box.CanvasToWindow(cellCentre - (DigitSize / 2));
        var w = (int)MathF.Round(DigitSize.X * box.Scale);
        var h = (int)MathF.Round(DigitSize.Y * box.Scale);
        var (x0, y0) = ((int)MathF.Round(topLeft.X), (int)MathF.Round(topLeft.Y));
        var scores = new double[10];
        for (var d = 0; d < 10; d++)
        {
            var painted = UiPainter.DigitPicture(d, w, h).Base;
            int same = 0, either = 0;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var onScreen = ScreenClass(screen[x0 + x, y0 + y]);
                    var inDigit = PaintedClass(painted[x, y]);
                    same += onScreen != 0 && onScreen == inDigit ? 1 : 0;
                    either += onScreen != 0 || inDigit != 0 ? 1 : 0;
                }
            }
            scores[d] = either == 0 ? 0 : same / (double)either;
        }
        return scores;
    }

    /// <summary>Reads the badge: the best-matching digit of each cell, or '?' where nothing matches well.</summary>
    static string ReadBadge(PngImage screen, Vector2 badgeCentre, int digits, out string detail)
    {
        var box = Letterbox.Fit(screen.Width, screen.Height);
        var centre = badgeCentre + new Vector2(0, DigitsDrop);
        Vector2[] cells = digits == 1 ? [centre] : [centre - new Vector2(PairOffset, 0), centre + new Vector2(PairOffset, 0)];
        var read = new char[cells.Length];
        detail = string.Empty;
        for (var i = 0; i < cells.Length; i++)
        {
            var scores = Match(screen, box, cells[i]);
            var best = Array.IndexOf(scores, scores.Max());
            var runnerUp = scores.Where((_, d) => d != best).Max();
            // A stale digit drawn over the right one blurs the match: the best must be clear and clearly ahead.
            read[i] = scores[best] >= 0.65 && scores[best] - runnerUp >= 0.1 ? (char)('0' + best) : '?';
            detail += $"cell {i}: {string.Join(' ', scores.Select((s, d) => $"{d}={s:0.00}"))}\n";
        }
        return new string(read);
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(35)]
    public void The_badge_draws_the_saved_player_level(int playerLevel)
    {
        var dir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var badge = SavedPlayerLevel.Write(dir, playerLevel);

        // Past the start-up fade, so the badge is drawn at full strength.
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 90, DataDir = dir });

        Assert.True(run.ExitCode == 0, run.ToString());
        var expected = playerLevel.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, run.TextOf("levelIndicator"));
        var read = ReadBadge(PngImage.Load(run.ScreenshotPath!), badge, expected.Length, out var detail);
        Assert.True(expected == read, $"the badge reads \"{read}\" for level {expected}\n{detail}{run.ScreenshotPath}");
    }
}
