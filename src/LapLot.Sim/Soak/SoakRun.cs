using System.Globalization;
using LapLot.Core;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Sim.Strategies;

namespace LapLot.Sim.Soak;

/// <summary>How a soak ended: passed, or the seed and minute of the first broken rule.</summary>
public sealed record SoakResult(int Seed, double Hours, bool Passed, int? FailedMinute, string Summary);

/// <summary>
/// The random player for hours of play, with restarts, area switches, time away and clock
/// changes mixed in at random minutes, and the game checked after every minute: nothing logged as an error,
/// every car on exactly one spot and none on a locked one, track places = racers = filled gauge places, the
/// balance never below zero once settled, and the level's save deciphering to the lot on screen (and the
/// lot coming back the same after a restart). The first broken rule ends the run with its seed and minute.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Per cent of minutes that end with each disturbance.</summary>
    const int RestartChance = 6;
    const int SwitchChance = 6;
    const int AwayChance = 4;
    const int ClockChangeChance = 3;

    /// <summary>Seconds a restarted game plays before its lot is compared: the splash, the load, the racers' return.</summary>
    const double RestartSettleSeconds = 5;

    const string LevelManagerTimeline = "/LevelData";

    readonly Random random;
    readonly HashSet<Car> entering = [];
    string? lastScene;
    int restarts;
    int switches;
    int absences;
    int clockChanges;
    readonly int seed;
    int? failedMinute;
    string? failure;

    SoakRun(int seed)
    {
        this.seed = seed;
        random = new Random(unchecked(seed * 31 + 17));
    }

    public static SoakResult Run(int seed, double hours, string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        using var log = new SimLog(Path.Combine(folder, "soak.log"));
        var soak = new SoakRun(seed);
        var run = new SimRun(new RandomStrategy(seed), seed, Path.Combine(folder, "data"), log) { EveryMinute = soak.AfterMinute, CountsPlayOnly = true };
        // A returning player's machine, with both areas reached, so the area buttons switch from the start.
        var prefs = run.Device.Preferences;
        prefs.SetInt(LevelManager.LevelUnlockedPrefix + "0", 1);
        prefs.SetInt(LevelManager.LevelUnlockedPrefix + "1", 1);
        prefs.SetInt(LevelManager.SaveExistsKey, 1);
        SimResult? played = null;
        try
        {
            played = run.Run(hours);
        }
        catch (SoakFailure)
        {
            run.Device.Close();
        }
        var where = soak.failedMinute is { } m ? string.Create(CultureInfo.InvariantCulture, $"seed {seed}, minute {m}: {soak.failure}") : null;
        return new SoakResult(
            seed,
            hours,
            where is null,
            soak.failedMinute,
            where is null
                ? string.Create(CultureInfo.InvariantCulture, $"Soak passed: seed {seed}, {hours:0.##} h of the random player, every minute checked; {soak.restarts} restarts, {soak.switches} changes of area, {soak.absences} times away, {soak.clockChanges} clock changes, {played?.Rows[^1].Laps} laps, car {played?.Rows.Max(r => r.HighestCarLevel)} at best.")
                : $"Soak failed at {where} (replay: dotnet run --project src/LapLot.Sim -c Release -- --soak --seed {seed} --hours {hours.ToString(CultureInfo.InvariantCulture)})");
    }

    void AfterMinute(SimRun run, int minute)
    {
        Check(run, minute);
        var device = run.Device;
        var roll = random.Next(100);
        if (roll < RestartChance)
        {
            device.Log.Note("restart");
            restarts++;
            Restart(device, minute);
        }
        else if ((roll -= RestartChance) < SwitchChance)
        {
            var area = random.Next(2);
            device.Log.Note("area button " + area);
            device.Click("levelButton" + area);
        }
        else if ((roll -= SwitchChance) < AwayChance)
        {
            var away = TimeSpan.FromMinutes(random.Next(1, 10 * 60));
            device.Log.Note($"away for {away}");
            absences++;
            device.Away(away);
        }
        else if ((roll -= AwayChance) < ClockChangeChance)
        {
            // The player sets the machine's clock: forward up to two hours, or back up to one.
            var by = TimeSpan.FromMinutes(random.Next(2) == 0 ? random.Next(1, 120) : -random.Next(1, 60));
            device.Log.Note($"clock moved by {by}");
            clockChanges++;
            device.Clock.Jump(by);
        }
    }

    void Check(SimRun run, int minute)
    {
        var device = run.Device;
        var scene = device.World.Scenes.ActiveSceneName;
        if (scene != lastScene)
        {
            device.Log.Note("playing in " + scene);
            if (lastScene is not null)
                switches++;
            lastScene = scene;
        }
        if (device.Log.ErrorCount > 0)
            Fail(minute, "an error was logged: " + (device.Log.Errors.Count > 0 ? device.Log.Errors[^1] : "(beyond the first twenty)"));
        // While a level loads there is no lot to look at; the next minute checks it.
        if (device.Game is not { } game || device.Lot is not { } lot || device.Track is not { } track || device.Data is not { DoneLoading: true } data
            || LevelManager.Instance is { IsLoading: true })
        {
            return;
        }
        Expect(minute, LotCheck.CarsOnSpots(device.World, lot));
        Expect(minute, LotCheck.TrackPlaces(lot, track, TrackLimitIndicator.Instance, entering));
        Value nothing = 0;
        if (game.currencyToAdd == nothing && game.currCurrency < nothing)
            Fail(minute, $"the settled balance is {game.currCurrency.ValueString}");
        if (game.currCurrency + game.currencyToAdd < nothing)
            Fail(minute, $"balance {game.currCurrency.ValueString} plus pending {game.currencyToAdd.ValueString} is below zero");
        data.Save();
        var saved = SavedFiles.ReadGame(device.DataFolder + data.GetSavePath(), out var problem);
        Expect(minute, problem);
        Expect(minute, LotCheck.Difference(LotCheck.Live(lot), LotCheck.Saved(saved!), "the saved lot against the lot on screen"));
        if (File.Exists(device.DataFolder + LevelManagerTimeline))
            Expect(minute, SavedFiles.TimelineProblem(device.DataFolder + LevelManagerTimeline));
    }

    void Restart(SimDevice device, int minute)
    {
        var scene = device.World.Scenes.ActiveSceneName;
        var path = device.Data?.GetSavePath();
        device.Close();
        entering.Clear();
        GameData? saved = null;
        if (path is not null)
        {
            saved = SavedFiles.ReadGame(device.DataFolder + path, out var problem);
            Expect(minute, problem);
        }
        device.Open();
        device.Play(RestartSettleSeconds);
        // The game starts in the first area; a lot of another area is compared when the player goes back to it.
        if (saved is not null && device.World.Scenes.ActiveSceneName == scene && device.Lot is { } lot)
            Expect(minute, LotCheck.Difference(LotCheck.Saved(saved), LotCheck.Live(lot), "the lot after a restart against the one saved on closing"));
    }

    void Expect(int minute, string? problem)
    {
        if (problem is not null)
            Fail(minute, problem);
    }

    void Fail(int minute, string problem)
    {
        failedMinute = minute;
        failure = problem;
        throw new SoakFailure();
    }

    sealed class SoakFailure : Exception;
}
