using BenchmarkDotNet.Attributes;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Benchmarks;

/// <summary>
/// Saving and loading a full level: all fifteen spots hold a car and ten of them race. <see cref="Save"/> is
/// what leaving the foreground costs (the record filled from the level, JSON, cipher, a flushed write);
/// <see cref="ReadRecord"/> is the file back to a checked record; <see cref="OpenSavedLevel"/> builds the
/// level's scene and applies the save to it, against <see cref="OpenEmptyLevel"/>, the same scene with no save.
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmarks
{
    const float Frame = 1f / 60f;
    const int CarLevels = 8;
    const int Racers = 10;

    World? world;
    WorldServices? services;
    DataController? controller;
    string path = "";
    LevelShape shape;

    [GlobalSetup(Targets = [nameof(Save), nameof(ReadRecord), nameof(OpenSavedLevel)])]
    public void SetUpFullLevel()
    {
        Open();
        var game = GameController.Instance ?? throw new InvalidOperationException("The level has no game controller.");
        // A player long past the first-run tutorial, as the saved level says.
        game.WatchedTutorial = 1;
        var lot = ParkingController.Instance ?? throw new InvalidOperationException("The level has no parking lot.");
        var track = RaceController.Instance ?? throw new InvalidOperationException("The level has no track.");
        while (lot.GetFirstInactiveSpot() is not null)
            lot.UnlockParkingSpot();
        for (var level = 1; level < CarLevels; level++)
            game.UnlockCar(level, false);
        // Ten places on the track come with the tenth player level; a save with fewer levels would be repaired.
        game.CurrLevel = Racers;
        track.MaxCarsOnTrack = Racers;
        foreach (var spot in lot.parkingSpots)
        {
            var car = game.SpawnNewCarFromLoad(spot, spot.ParkingIndex % CarLevels, Car.RestRotation)
                ?? throw new InvalidOperationException("A car could not be placed.");
            if (spot.ParkingIndex < Racers)
                car.HandleRaceStart(fromLoad: true);
        }
        world!.Step(Frame);
        controller = DataController.Instance ?? throw new InvalidOperationException("The level has no data controller.");
        path = controller.SaveFilePath;
        shape = LevelShape.OfLiveLevel() ?? throw new InvalidOperationException("The level has no shape.");
        controller.Save();
        if (!File.Exists(path))
            throw new InvalidOperationException("The level was not saved.");
        if (SaveFile.Read<GameData>(path, EncryptionHelper.Decrypt)?.Repair(shape) is not { Count: 0 })
            throw new InvalidOperationException("The saved level needs repairs; the benchmark would measure them.");
    }

    [GlobalSetup(Target = nameof(OpenEmptyLevel))]
    public void SetUpEmptyLevel() => Open();

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        if (services is not null && Directory.Exists(services.DataFolder))
            Directory.Delete(services.DataFolder, recursive: true);
        world = null;
        services = null;
        controller = null;
    }

    [Benchmark]
    public void Save() => controller!.Save();

    [Benchmark]
    public GameData? ReadRecord()
    {
        var record = SaveFile.Read<GameData>(path, EncryptionHelper.Decrypt);
        return record?.Repair(shape) is { Count: 0 } ? record : null;
    }

    [Benchmark]
    public void OpenSavedLevel() => Reload();

    [Benchmark(Baseline = true)]
    public void OpenEmptyLevel() => Reload();

    void Reload()
    {
        world!.Scenes.Load(GameScenes.Main);
        world.Step(Frame);
    }

    void Open()
    {
        services = WorldServices.ForTests();
        // A device past its first read, so the file is deciphered as on every later launch.
        services.Preferences.SetInt(DataController.FirstLaunchKey, 0);
        world = new World(services, seed: 7, new DiscardingLog());
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.FirstScene);
        world.Step(Frame);
    }

    sealed class DiscardingLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
