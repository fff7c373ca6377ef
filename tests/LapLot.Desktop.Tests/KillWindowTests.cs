using System.Globalization;
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;
using LapLot.Persistence;
using Xunit.Abstractions;

namespace LapLot.Desktop.Tests;

/// <summary>
/// The real program killed outright (SIGKILL, no chance to save) at random moments of a busy game: buying,
/// merging, racing and going away (each time away saves) while cars are still gliding and merging. Every
/// start after a kill must load a consistent lot holding every car of the last save that completed. The
/// number of kills is LAPLOT_KILL_RUNS (20 by default, so CI stays within a couple of minutes).
/// </summary>
public sealed class KillWindowTests(ITestOutputHelper output)
{
    const string KillRunsVariable = "LAPLOT_KILL_RUNS";

    static int KillRuns =>
        int.TryParse(Environment.GetEnvironmentVariable(KillRunsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;

    /// <summary>Ten rounds of a busy game; each round goes away twice, once right after a merge was dropped.</summary>
    static string[] BusyRounds()
    {
        var lines = new List<string>();
        for (var round = 0; round < 10; round++)
        {
            var f = round * 150;
            lines.AddRange(
            [
                $"{f + 10} click buyButton",
                $"{f + 20} click buyButton",
                $"{f + 40} drag ParkingSpot1 ParkingSpot0 10",
                $"{f + 60} drag ParkingSpot3 ParkingSpot2 10",
                $"{f + 75} click buyButton",
                $"{f + 80} drag ParkingSpot0 raceStartObject 10",
                $"{f + 95} minimise 0.5",
                $"{f + 120} key escape",
                $"{f + 130} minimise 0.2",
            ]);
        }
        return [.. lines];
    }

    /// <summary>The cars of the game file as the game itself reads it (recovery included), spot by spot; null when there is no save yet.</summary>
    static Dictionary<int, (bool Special, int Level)>? SavedCars(string dataDir)
    {
        // A copy, so that reading cannot move anything of the real folder aside.
        var copy = Path.Combine(Path.GetTempPath(), "laplot-kill-read", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var file in Directory.GetFiles(dataDir, "data*"))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            var record = SaveFile.Read<GameData>(Path.Combine(copy, "data.txt"), text => text.TrimStart().StartsWith('{') ? text : EncryptionHelper.Decrypt(text));
            return record?.parkingSpotsData.Where(s => s.hasCar).ToDictionary(
                s => s.spotId,
                s => (s.carData.isSpecialCar, s.carData.isSpecialCar ? s.carData.specialCarLevel : s.carData.carLevel));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    static Dictionary<int, (bool Special, int Level)> ShownCars(JsonDocument dump)
    {
        var cars = new Dictionary<int, (bool, int)>();
        foreach (var spot in dump.RootElement.GetProperty("spots").EnumerateArray())
        {
            var car = spot.GetProperty("car");
            if (car.ValueKind == JsonValueKind.Null)
                continue;
            var special = car.GetProperty("specialLevel").GetInt32();
            // One car per spot: the dump lists each spot once, so a second car would show as a duplicate index.
            cars.Add(spot.GetProperty("index").GetInt32(), special >= 0 ? (true, special) : (false, car.GetProperty("level").GetInt32()));
        }
        return cars;
    }

    [SkippableFact]
    public void Every_start_after_a_kill_loads_the_last_completed_save_whole()
    {
        using var managed = ManagedDisplay.Lease();
        var display = managed.Name;
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("LAPLOT_KILL_SEED"), out var seed) ? seed : Environment.TickCount);
        var script = BusyRounds();
        var compared = 0;
        for (var run = 0; run < KillRuns; run++)
        {
            using (var game = DesktopRun.Launch(new DesktopRunOptions
            {
                Display = display,
                DataDir = dataDir,
                Frames = 1500,
                Screenshot = false,
                DumpState = false,
                Script = script,
                Args = ["--seed", run.ToString(CultureInfo.InvariantCulture)],
            }))
            {
                Assert.True(game.WaitForStderr("First frame shown", TimeSpan.FromSeconds(30)), game.Stderr);
                var delay = random.Next(50, 5000);
                Thread.Sleep(delay);
                if (!game.HasExited)
                    game.Signal(9);
                game.Wait();
                output.WriteLine($"run {run}: killed {delay} ms after the first frame");
            }

            var saved = SavedCars(dataDir);
            var restart = DesktopRun.Start(new DesktopRunOptions { Display = display, DataDir = dataDir, Frames = 5, Screenshot = false });
            Assert.True(restart.ExitCode == 0, $"run {run}: {restart}");
            Assert.DoesNotContain(SaveFile.LoadErrorPrefix, restart.Stderr, StringComparison.Ordinal);
            using var dump = restart.Dump!;
            var shown = ShownCars(dump);
            Assert.All(shown.Values, c => Assert.InRange(c.Level, 0, (c.Special ? LapLot.Core.CarCatalogue.Default.SpecialCars.Count : LapLot.Core.CarCatalogue.Default.Levels.Count) - 1));
            if (saved is null)
                continue;
            compared++;
            var missing = saved.Where(s => !shown.TryGetValue(s.Key, out var c) || c != s.Value).Select(s => $"spot {s.Key}: {s.Value}").ToList();
            Assert.True(missing.Count == 0, $"run {run}: the restart lacks cars of the last completed save: {string.Join(", ", missing)}");
            Assert.Equal(saved.Count, shown.Count);
            File.Delete(restart.DumpPath!);
        }
        Assert.True(compared > 0, "no run left a save to compare with");
        Directory.Delete(dataDir, recursive: true);
    }
}
