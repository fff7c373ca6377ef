using System.Globalization;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>Coming back to the game after an hour, with the program started under a shifted clock.</summary>
public sealed class IdleEarningsWindowTests
{
    [SkippableFact]
    public void An_hour_away_with_a_car_racing_shows_the_idle_earnings_popup()
    {
        // An hour and half a minute (in seconds): time away is paid by whole minutes, and the first run's clock,
        // a frame's 1/60 s at a time, ends up to its 200 frames' 3.3 s ahead of the wall's when it draws them faster.
        var away = FakeTime.Ahead("+3630");

        // A new game past its tutorial, written by the game's own save: the window must write its own over it.
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        SavedPlayerLevel.WriteGame(dataDir, (_, _) => true);
        var seeded = File.ReadAllText(Path.Combine(dataDir, SavedPlayerLevel.FirstLevelSave));
        var first = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 200,
            DataDir = dataDir,
            Script = ["10 click buyButton", "80 drag ParkingSpot0 raceStartObject 20"],
        });
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(File.ReadAllText(Path.Combine(first.DataDir, SavedPlayerLevel.FirstLevelSave)) != seeded, "closing the window wrote no game file");

        var second = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 60,
            DataDir = first.DataDir,
            Environment = away,
        });
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("IdleEarningsPopup", second.Popups);

        // A level-0 car earns 55 a lap of 6 s; an hour away pays 33.75 seconds' worth of that.
        var shown = double.Parse(second.TextOf("earnings")!, NumberStyles.Number, CultureInfo.InvariantCulture);
        Assert.InRange(shown, 309.375 * 0.99, 309.375 * 1.01);
        using var dump = second.Dump!;
        var car = dump.RootElement.GetProperty("spots")[0].GetProperty("car");
        Assert.Equal(0, car.GetProperty("level").GetInt32());
        Assert.True(car.GetProperty("racing").GetBoolean(), "the racing car did not resume racing");
    }
}
