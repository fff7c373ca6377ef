/*
 * Runs the app on a laptop-sized display and checks the window twice over: its size from the
 * screenshot, and its size and place from the preferences written at quit. Tests that need a
 * remembered window make a short first run to create the preferences, overwrite the four placement
 * values with Remember, and start again on the same data folder. Remember must come between the
 * two runs, because a quitting app writes its own values over them.
 */
using System.Text.Json;
using LapLot.Desktop.Hosting;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The window's first size on a screen shorter than the game, and its size and place kept between runs.</summary>
public sealed class WindowPlacementWindowTests
{
    static string PreferencesPath(string dataDir) => Path.Combine(dataDir, "preferences.json");

    static Dictionary<string, string> Preferences(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PreferencesPath(dataDir)))!;

    /// <summary>
    /// Gives x, y, width and height in that order. A missing key or a value that is no whole number
    /// throws, so a run that saved no placement fails the test.
    /// </summary>
    static (int, int, int, int) Remembered(string dataDir)
    {
        var p = Preferences(dataDir);
        return (int.Parse(p[WindowPlacement.XKey]), int.Parse(p[WindowPlacement.YKey]), int.Parse(p[WindowPlacement.WidthKey]), int.Parse(p[WindowPlacement.HeightKey]));
    }

    /// <summary>
    /// Changes only the four placement values and keeps the other preferences. The file must
    /// already exist, so a run has to come first.
    /// </summary>
    static void Remember(string dataDir, int x, int y, int width, int height)
    {
        var p = Preferences(dataDir);
        p[WindowPlacement.XKey] = x.ToString();
        p[WindowPlacement.YKey] = y.ToString();
        p[WindowPlacement.WidthKey] = width.ToString();
        p[WindowPlacement.HeightKey] = height.ToString();
        File.WriteAllText(PreferencesPath(dataDir), JsonSerializer.Serialize(p));
    }

    [SkippableFact]
    public void On_a_laptop_screen_the_first_window_is_as_tall_as_the_screen_in_portrait_and_the_buy_button_is_on_it()
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 90, Display = LaptopDisplay.Require() });

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(run.ScreenshotPath!);
        // The game's 1080 by 1920 canvas at a height of 768 is 768 × 1080 / 1920 = 432 wide.
        Assert.Equal((432, LaptopDisplay.Height), (png.Width, png.Height));
        // The first window stands at the top of the screen, centred across it, and that place is
        // saved although the player never moved it.
        Assert.Equal(((LaptopDisplay.Width - 432) / 2, 0, 432, LaptopDisplay.Height), Remembered(run.DataDir));
        using var dump = run.Dump!;
        var buy = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "buyButton");
        // The canvas fills the window at 0.4 of its units: the button's green is where it should be.
        var scale = LaptopDisplay.Height / 1920.0;
        var (cx, cy) = ((int)(buy.GetProperty("x").GetDouble() * scale), (int)(buy.GetProperty("y").GetDouble() * scale));
        var green = 0;
        for (var y = cy - 20; y <= cy + 20; y++)
        {
            for (var x = cx - 60; x <= cx + 60; x++)
            {
                var (r, g, b, _) = png[x, y];
                // A pixel counts as green only when its green is more than 40 above both red and
                // blue, which leaves out greys and pale colours.
                green += g > r + 40 && g > b + 40 ? 1 : 0;
            }
        }
        // The searched area is 121 by 41 pixels, 4,961 in all, and a third of it (1,653) must be
        // exceeded, which leaves room for the button's label and edges.
        Assert.True(green > 121 * 41 / 3, $"only {green} green pixels around the buy button's place");
    }

    [SkippableFact]
    public void The_next_run_opens_where_and_as_large_as_the_window_was_left()
    {
        var display = LaptopDisplay.Require();
        // This run only has to leave a preferences file behind, so it takes no screenshot and no
        // dump.
        var first = DesktopRun.Start(new DesktopRunOptions { Frames = 5, Display = display, Screenshot = false, DumpState = false });
        Assert.True(first.ExitCode == 0, first.ToString());
        // As if the player had made it smaller and moved it to the left before quitting.
        Remember(first.DataDir, 30, 20, 360, 640);

        var second = DesktopRun.Start(new DesktopRunOptions { Frames = 5, Display = display, DataDir = first.DataDir, DumpState = false });

        Assert.True(second.ExitCode == 0, second.ToString());
        var png = PngImage.Load(second.ScreenshotPath!);
        Assert.Equal((360, 640), (png.Width, png.Height));
        // Read back from the window at quit: it really stood there.
        Assert.Equal((30, 20, 360, 640), Remembered(second.DataDir));
        Assert.Contains("Window 360 x 640 at 30, 20 (as it was left", second.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case breaks a different rule: 540 by 960 is taller than the screen; 432 by 768 has the
    /// right size, but starting at y = 100 it ends at 868, below the screen's 768; 20 by 30 lies on
    /// the screen but is far too small to use. All three open at the size and place of a first run.
    /// </summary>
    [SkippableTheory]
    [InlineData(100, 50, 540, 960)]
    [InlineData(2000, 100, 432, 768)]
    [InlineData(10, 10, 20, 30)]
    public void A_remembered_window_that_no_longer_fits_the_screen_opens_fitted(int x, int y, int width, int height)
    {
        var display = LaptopDisplay.Require();
        var first = DesktopRun.Start(new DesktopRunOptions { Frames = 5, Display = display, Screenshot = false, DumpState = false });
        Remember(first.DataDir, x, y, width, height);

        var second = DesktopRun.Start(new DesktopRunOptions { Frames = 5, Display = display, DataDir = first.DataDir, DumpState = false });

        Assert.True(second.ExitCode == 0, second.ToString());
        var png = PngImage.Load(second.ScreenshotPath!);
        Assert.Equal((432, LaptopDisplay.Height), (png.Width, png.Height));
        // The fitted values replace the remembered ones at quit, so the next run starts from a
        // placement that fits.
        Assert.Equal(((LaptopDisplay.Width - 432) / 2, 0, 432, LaptopDisplay.Height), Remembered(second.DataDir));
    }

    /// <summary>
    /// F5 at frame 5 leaves 25 frames for the switch to full screen before the run ends.
    /// </summary>
    [SkippableFact]
    public void Full_screen_at_quit_keeps_the_window_size_from_before_it_for_the_next_run()
    {
        var display = LaptopDisplay.Require();
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 30, Display = display, DumpState = false, Script = ["5 key F5"] });

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(run.ScreenshotPath!);
        Assert.Equal((LaptopDisplay.Width, LaptopDisplay.Height), (png.Width, png.Height));
        // The screenshot has the whole display's size, yet the preferences keep the 432-wide
        // window, so the next run does not open a window as large as the screen.
        Assert.Equal(((LaptopDisplay.Width - 432) / 2, 0, 432, LaptopDisplay.Height), Remembered(run.DataDir));
    }
}
