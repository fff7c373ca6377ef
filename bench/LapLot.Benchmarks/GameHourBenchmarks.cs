using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Scenes;

namespace LapLot.Benchmarks;

/// <summary>
/// One hour of game time, 216,000 frames of 1/60 s, on a level with every spot taken and ten cars lapping
/// the track, as the simulator plays it: autosaves every 30 s and the reward clock (gold trucks, crates) left
/// on, as in real play. Each run carries on the same game for another hour.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GameHourBenchmarks
{
    const float Frame = 1f / 60f;
    const int FramesPerHour = 60 * 60 * 60;
    const int SpotsToUnlock = 11;
    const int CarLevels = 6;

    World? world;
    WorldServices? services;

    [GlobalSetup]
    public void SetUp()
    {
        services = WorldServices.ForTests(sound: new SilentSoundPlayer());
        world = new World(services, seed: 7, new DiscardingLog());
        GameScenes.Register(world);
        // A player long past the first-run tutorial.
        world.Scenes.SceneLoaded += (_, _) => GameController.Instance!.WatchedTutorial = 1;
        world.Scenes.Load(GameScenes.FirstScene);
        world.Step(Frame);
        var game = GameController.Instance ?? throw new InvalidOperationException("The level has no game controller.");
        var lot = ParkingController.Instance ?? throw new InvalidOperationException("The level has no parking lot.");
        for (var i = 0; i < SpotsToUnlock; i++)
            lot.UnlockParkingSpot();
        world.Step(Frame);
        game.CurrCurrency = 1_000_000;
        for (var i = 0; i < lot.parkingSpots.Count; i++)
            game.SpawnNewCar(i % CarLevels, false, false, true);
        var track = RaceController.Instance ?? throw new InvalidOperationException("The level has no track.");
        track.MaxCarsOnTrack = RaceController.MaxPlaces;
        for (var i = 0; i < RaceController.MaxPlaces; i++)
        {
            var car = lot.parkingSpots[i].CurrCar!;
            car.randomWaypoint = i % (track.GetRacePointCount() - 1);
            car.HandleRaceStart(fromLoad: true);
        }
        if (lot.GetAmountOfOpenSpots() != 0 || track.ActiveRacers.Count != RaceController.MaxPlaces)
            throw new InvalidOperationException($"{lot.GetAmountOfOpenSpots()} spots free, {track.ActiveRacers.Count} racers.");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        if (services is not null && Directory.Exists(services.DataFolder))
            Directory.Delete(services.DataFolder, recursive: true);
    }

    [Benchmark]
    public void OneHourOfGameTime()
    {
        var w = world!;
        for (var i = 0; i < FramesPerHour; i++)
            w.Step(Frame);
    }

    sealed class DiscardingLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
