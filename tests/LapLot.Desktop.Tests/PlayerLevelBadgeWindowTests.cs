using System.Globalization;
using System.Numerics;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The player level in the star at the top left, as the window draws it.</summary>
public sealed class PlayerLevelBadgeWindowTests
{
    /// <summary>The star's size in canvas units.</summary>
    static readonly Vector2 StarSize = new(150, 150);

    /// <summary>
    /// The level's letters: the lot's dark ink, a neutral near-black. The star is gold and the bar behind it a
    /// saturated blue (its shadowed part too), so nothing else in the star's square passes.
    /// </summary>
    static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G < 90 && p.B < 110 && p.B - p.R < 40;

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(88)]
    public void The_star_shows_the_saved_player_level_one_clear_digit_beside_the_other(int playerLevel)
    {
        var dir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var badge = SavedPlayerLevel.Write(dir, playerLevel);

        // Past the start-up fade, so the star is drawn at full strength.
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 90, DataDir = dir });

        Assert.True(run.ExitCode == 0, run.ToString());
        var expected = playerLevel.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, run.TextOf("levelIndicator"));
        var star = new ScreenRegion(PngImage.Load(run.ScreenshotPath!), badge, StarSize);
        // Every digit is a shape of its own, apart from its neighbour: a rim that joins them makes one blob.
        var ink = star.Mask(IsInk);
        var digits = ScreenRegion.Parts(ink, 6);
        var seen = string.Join(", ", digits.Select(d => $"{d.W}x{d.H} at {d.X},{d.Y}"));
        Assert.True(digits.Count == expected.Length, $"the star shows {digits.Count} dark shapes ({seen}) for level {expected}\n{run.ScreenshotPath}");
        for (var i = 0; i < digits.Count; i++)
        {
            var d = digits[i];
            if (expected[i] is '0' or '8')
            {
                // The counters stay open: a rim heavy enough to fill them is what made the digits a blob.
                var holes = ScreenRegion.Holes(ink, d);
                Assert.True(holes * 10 >= d.W * d.H, $"the {expected[i]} has {holes} open pixels in its {d.W}x{d.H} box\n{run.ScreenshotPath}");
            }
            // Letters a fifth of the star tall or more, at most half its width each: large enough to read at a glance.
            Assert.True(d.H >= star.Height / 5, $"a digit is {d.H} px tall in a star of {star.Height} px ({seen})\n{run.ScreenshotPath}");
            Assert.True(d.W <= star.Width / 2, $"a digit is {d.W} px wide in a star of {star.Width} px ({seen})\n{run.ScreenshotPath}");
        }
    }
}
