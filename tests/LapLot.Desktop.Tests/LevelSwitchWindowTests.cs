using System.Globalization;
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>Going to the other area and back in the real window pays the area left once, for the time it was gone.</summary>
public sealed class LevelSwitchWindowTests
{
    const string ActiveSecondsLine = "active Earning seconds:";

    /// <summary>A new data folder whose preferences have both areas open.</summary>
    static string BothAreasOpen()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["LevelManagerSaveExistsKey"] = "1",
            ["UnlockedLevel_0"] = "1",
            ["UnlockedLevel_1"] = "1",
        }));
        return dataDir;
    }

    [SkippableFact]
    public void The_area_left_is_paid_for_the_frames_it_was_gone_and_not_for_its_delay_behind_the_loading_screen()
    {
        var dataDir = BothAreasOpen();

        // Ten seconds (600 frames) between the two presses; each switch waits the same delay behind its
        // loading screen, so the first area's scene is gone for exactly those ten seconds.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 1000,
            Screenshot = false,
            DataDir = dataDir,
            Script = ["120 click levelButton1", "720 click levelButton0"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Main", run.Dump!.RootElement.GetProperty("scene").GetString());
        var paid = run.Log.Split('\n').Last(l => l.Contains(ActiveSecondsLine, StringComparison.Ordinal));
        var seconds = double.Parse(paid.Split(ActiveSecondsLine)[1].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 10 - (1.5 / 60), 10 + (1.5 / 60));
    }

    [SkippableFact]
    public void Only_an_area_with_something_new_wears_the_badge_on_its_button_never_the_area_being_played()
    {
        var dataDir = BothAreasOpen();

        // The second area has never been entered: its button says so; the first is where the player is.
        var start = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 60,
            DataDir = dataDir,
            Script = [$"50 screenshot {Path.Combine(dataDir, "area-badges-start.png")}"],
        });
        Assert.True(start.ExitCode == 0, start.ToString());
        Assert.Equal("!", start.TextOf("levelButtonBadgeMark1"));
        Assert.Null(start.TextOf("levelButtonBadgeMark0"));

        // In the second area neither button wears one: it is being played, and the first was just left.
        var there = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 240,
            DataDir = dataDir,
            Script = ["30 click levelButton1", $"230 screenshot {Path.Combine(dataDir, "area-badges-second.png")}"],
        });
        Assert.True(there.ExitCode == 0, there.ToString());
        Assert.Equal("A2_Main", there.Dump!.RootElement.GetProperty("scene").GetString());
        Assert.Null(there.TextOf("levelButtonBadgeMark1"));
        Assert.Null(there.TextOf("levelButtonBadgeMark0"));

        // Both areas played: a new start shows no badge.
        var again = DesktopRun.Start(new DesktopRunOptions { Frames = 60, Screenshot = false, DataDir = dataDir });
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Null(again.TextOf("levelButtonBadgeMark1"));
        Assert.Null(again.TextOf("levelButtonBadgeMark0"));
    }
}
