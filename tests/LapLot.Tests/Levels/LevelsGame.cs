using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>
/// The game's levels on one device: the data folder, preferences and clock outlive each run, and each
/// <see cref="Open"/> starts the program afresh in a new world (in the first level, or through the launch
/// scenes), as launching it does.
/// </summary>
internal sealed class LevelsGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly DateTime Start = new(2026, 5, 2, 18, 0, 0, DateTimeKind.Utc);

    readonly string folder = Directory.CreateTempSubdirectory("laplot-levels-").FullName;
    World? world;

    public FakeClock Clock { get; } = new(Start);

    public MemoryPreferences Preferences { get; } = new();

    /// <summary>The channel's paid orders; like the data folder, they outlive each run.</summary>
    public MemoryOrderBook Orders { get; } = new();

    public string DataFolder => folder;

    public string TimelinePath => folder + "/LevelData";

    public World World => world ?? throw new InvalidOperationException("The game is not open.");

    public MemoryLogSink Log { get; private set; } = new();

    public LevelManager Manager => LevelManager.Instance ?? throw new InvalidOperationException("No level manager");

    public GameController Game => GameController.Instance ?? throw new InvalidOperationException("No game controller");

    public ParkingController Lot => ParkingController.Instance ?? throw new InvalidOperationException("No parking controller");

    public DataController Data => DataController.Instance ?? throw new InvalidOperationException("No data controller");

    public string Scene => World.Scenes.ActiveSceneName;

    /// <summary>Launches the game in <paramref name="scene"/> (the first level unless told) and runs its first frame.</summary>
    public void Open(string scene = GameScenes.FirstScene)
    {
        if (world is not null)
            throw new InvalidOperationException("The game is already open.");
        Log = new MemoryLogSink();
        var services = WorldServices.ForTests(folder, Clock, Preferences, orders: Orders);
        world = new World(services, 7, Log);
        WatchedTutorial.ForNewGames(world);
        GameScenes.Register(world);
        world.Scenes.Load(scene);
        Step();
    }

    /// <summary>Closes the game as the window's close button does: focus lost, paused, quit.</summary>
    public void Close()
    {
        World.Leave();
        World.Dispose();
        world = null;
    }

    /// <summary>Ends the program outright, as a kill does: nothing is told and nothing is saved.</summary>
    public void Kill()
    {
        World.Dispose();
        world = null;
    }

    public void Restart()
    {
        Close();
        Open();
    }

    /// <summary>The level's second unlocked, as a previous run would have left the preferences.</summary>
    public LevelsGame WithSecondLevelUnlocked()
    {
        Preferences.SetInt(LevelManager.LevelUnlockedPrefix + "0", 1);
        Preferences.SetInt(LevelManager.LevelUnlockedPrefix + "1", 1);
        Preferences.SetInt(LevelManager.SaveExistsKey, 1);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = World.Time.Time + seconds;
        while (World.Time.Time < until)
            World.Step(Frame);
    }

    public SceneObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\"");

    public bool IsShown(string name) => World.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Presses and releases on a screen object's centre, as a click of the host does, and runs that frame.</summary>
    public void Click(string name)
    {
        var o = Object(name);
        var centre = new Vector2(o.Position.X, o.Position.Y);
        World.PointerDown(centre);
        World.PointerUp(centre);
        Step();
    }

    /// <summary>Presses a level button and waits out the whole switch: the loading screen in, the new scene, the screen out.</summary>
    public void SwitchTo(int level)
    {
        Click("levelButton" + level);
        StepSeconds(LevelManager.SceneLoadDelay + 0.1);
        StepSeconds(Manager.fadeDelay + Manager.fadeTime + 0.1);
    }

    /// <summary>Drags the car of one spot onto another, through the same touches a player makes.</summary>
    public void Drag(int fromSpot, int toSpot)
    {
        var from = SpotCentre(fromSpot);
        var to = SpotCentre(toSpot);
        World.PointerDown(from);
        Step();
        for (var i = 1; i <= 10; i++)
        {
            World.PointerMove(Vector2.Lerp(from, to, i / 10f));
            Step();
        }
        World.PointerUp(to);
        Step();
    }

    public Vector2 SpotCentre(int index) => World.Camera.WorldToCanvas(Lot.GetParkingSpotById(index).SceneObject.Position);

    /// <summary>Puts a car of this level on the spot as a restored save does: no money, no counters, no unlocks.</summary>
    public Car PlaceCar(int spotIndex, int carLevel)
    {
        var spot = Lot.GetParkingSpotById(spotIndex);
        spot.SceneObject.SetActive(true);
        return Game.SpawnNewCarFromLoad(spot, carLevel, Car.RestRotation) ?? throw new InvalidOperationException($"No car of level {carLevel}");
    }

    public IEnumerable<Car> Cars => Lot.parkingSpots.Where(s => s.CurrCar is not null).Select(s => s.CurrCar!);

    public LevelSetting Setting(int level) => Manager.levelSettings[level];

    public bool Logged(string fragment) => Log.Contains(fragment);

    public string[] Files() => [.. Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>The timeline file as the game reads it.</summary>
    public LevelSaveData? ReadTimeline() => SaveDataUtility.Load<LevelSaveData>(folder, "/LevelData");

    /// <summary>The amount a value stands for, as a plain number.</summary>
    public static double Amount(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    public void Dispose()
    {
        world?.Dispose();
        world = null;
        Directory.Delete(folder, recursive: true);
    }
}
