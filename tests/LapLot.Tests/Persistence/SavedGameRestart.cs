using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Persistence;

/// <summary>
/// The main level on a device that keeps its data folder, preferences and clock across restarts: each
/// <see cref="Open"/> starts the game afresh in a new world, as launching the program does, and
/// <see cref="Restart"/> closes it as the window's close does, lets time pass and opens it again.
/// </summary>
internal sealed class SavedGameRestart : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    readonly TempFolder folder = new();
    readonly int seed;
    World? world;

    public SavedGameRestart(int seed = 7) => this.seed = seed;

    /// <summary>A new game shows its first-run tutorial; otherwise every new game starts with it watched.</summary>
    public bool Tutorial { get; init; }

    public FakeClock Clock { get; } = new(Start);

    public MemoryPreferences Preferences { get; } = new();

    public string DataFolder => folder.Path;

    public string SavePath => DataFolder + "/data.txt";

    public string SetAsidePath => SavePath + ".corrupt";

    public World World => world ?? throw new InvalidOperationException("The game is not open.");

    public WorldServices Services { get; private set; } = null!;

    public MemoryLogSink Log { get; private set; } = new();

    /// <summary>Seconds of game time since the game was last opened.</summary>
    public double Time => World.Time.Time;

    public GameController Game => GameController.Instance ?? throw new InvalidOperationException("No game controller");

    public ParkingController Lot => ParkingController.Instance ?? throw new InvalidOperationException("No parking controller");

    public RaceController Track => RaceController.Instance ?? throw new InvalidOperationException("No race controller");

    public DataController Data => DataController.Instance ?? throw new InvalidOperationException("No data controller");

    public IdleEarningsPopupController Popup => IdleEarningsPopupController.Instance ?? throw new InvalidOperationException("No idle earnings popup");

    public InstantChannelSdk Sdk => (InstantChannelSdk)Services.ChannelSdk!;

    /// <summary>The device says its first read of a game file is behind it, as after any earlier session.</summary>
    public SavedGameRestart AsReturningDevice()
    {
        Preferences.SetInt(DataController.FirstLaunchKey, 0);
        return this;
    }

    /// <summary>Launches the game and runs its first frame. <paramref name="afterBuild"/> may change the level as its scene builds.</summary>
    public void Open(Action<World>? afterBuild = null)
    {
        if (world is not null)
            throw new InvalidOperationException("The game is already open.");
        Log = new MemoryLogSink();
        Services = WorldServices.ForTests(DataFolder, Clock, Preferences);
        world = new World(Services, seed, Log);
        if (!Tutorial)
            WatchedTutorial.ForNewGames(world);
        if (afterBuild is null)
        {
            GameScenes.Register(world);
        }
        else
        {
            world.Scenes.Register(GameScenes.Main, 2, w =>
            {
                LevelScene.Build(w, GameScenes.Main);
                afterBuild(w);
            });
        }
        world.Scenes.Load(GameScenes.FirstScene);
        Step();
    }

    /// <summary>Closes the game as the window's close button does: focus lost, paused, quit.</summary>
    public void Close()
    {
        World.Leave();
        World.Dispose();
        world = null;
    }

    public void Restart(TimeSpan away)
    {
        Close();
        Clock.Advance(away);
        Open();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> more have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = Time + seconds;
        while (Time < until)
            World.Step(Frame);
    }

    public Car PlaceCar(int spotIndex, int carLevel)
    {
        var spot = Lot.GetParkingSpotById(spotIndex);
        spot.SceneObject.SetActive(true);
        return Game.SpawnNewCarFromLoad(spot, carLevel, Car.RestRotation) ?? throw new InvalidOperationException($"No car of level {carLevel}");
    }

    /// <summary>Puts the car on the track at once, as a restored racer does.</summary>
    public static void SendRacing(Car car) => car.HandleRaceStart(fromLoad: true);

    public Car? CarOn(int spotIndex) => Lot.GetParkingSpotById(spotIndex).CurrCar;

    public int OpenSpots => Lot.parkingSpots.Count(s => s.IsUnlocked);

    public string TextOf(string objectName) =>
        World.Find(objectName)?.GetComponent<Text>()?.Value ?? throw new InvalidOperationException($"No text \"{objectName}\"");

    public void Click(string objectName)
    {
        var o = World.Find(objectName) ?? throw new InvalidOperationException($"No object \"{objectName}\"");
        var centre = new Vector2(o.Position.X, o.Position.Y);
        World.PointerDown(centre);
        World.PointerUp(centre);
        Step();
    }

    public bool Logged(string fragment) => Log.Contains(fragment);

    /// <summary>The JSON inside the game file, deciphered by the documented recipe.</summary>
    public JsonObject ReadSave() => JsonNode.Parse(Encoding.Unicode.GetString(CipherByHand.DecryptToBytes(File.ReadAllText(SavePath))))!.AsObject();

    /// <summary>Writes a game file as the game does: the record's JSON, enciphered.</summary>
    public void WriteSave(JsonNode json) => File.WriteAllText(SavePath, EncryptionHelper.Encrypt(json.ToJsonString()));

    /// <summary>The level's own files in the data folder; the level timeline ("LevelData") is the level manager's.</summary>
    public string[] Files() => [.. folder.Entries().Where(f => !f.StartsWith("LevelData", StringComparison.Ordinal))];

    /// <summary>The amount a value stands for, as a plain number.</summary>
    public static double Amount(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    public void Dispose()
    {
        world?.Dispose();
        world = null;
        folder.Dispose();
    }
}
