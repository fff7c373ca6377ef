using System.Globalization;
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>Going to the other area and back in the real window pays the area left once, for the time it was gone.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelSwitchWindowTests
{
    const string ActiveSecondsLine = "active Earning seconds:";

    [SkippableFact]
    public void The_area_left_is_paid_for_the_frames_it_was_gone_and_not_for_its_delay_behind_the_loading_screen()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["LevelManagerSaveExistsKey"] = "1",
            ["UnlockedLevel_0"] = "1",
            ["UnlockedLevel_1"] = "1",
        }));

        // Ten seconds (600 frames) between the two presses; each switch waits the same delay behind its
        // loading screen, so the first area's scene is gone for exactly those ten seconds.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 1000,
            FixedStep = true,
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
}
