using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>A world with the main level loaded and stepped at a fixed 60 frames per second.</summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// <paramref name="prepare"/> runs in the new world before its level is built: game state the level must find at
    /// its start. <paramref name="tools"/> are the testers' tools the level scenes get (none by default, as in a
    /// player's run). A new game has its first-run tutorial behind it unless <paramref name="tutorial"/> asks for it:
    /// every level the fixture loads with no save of its own is a game whose tutorial was watched, as a saved game
    /// records it.
    /// </summary>
    public LevelFixture(int seed = 7, WorldServices? services = null, Action? prepare = null, TesterTools? tools = null, bool tutorial = false)
    {
        Log = new MemoryLogSink();
        Services = services ?? AnsweredRateUs(WorldServices.ForTests());
        World = new World(Services, seed, Log);
        prepare?.Invoke();
        if (!tutorial)
            WatchedTutorial.ForNewGames(World);
        GameScenes.Register(World, tools ?? TesterTools.None);
        World.Scenes.Load(GameScenes.FirstScene);
        Step();
    }

    /// <summary>
    /// A device on which the player has already answered the rate-us prompt for good, so that it does not
    /// come up over the lot when a reward popup first closes. Tests of the prompt bring their own services.
    /// </summary>
    public static WorldServices AnsweredRateUs(WorldServices services)
    {
        services.Preferences.SetInt(ImprovedRateUsPrompt.ShownKey, 1);
        return services;
    }

    public World World { get; }

    public WorldServices Services { get; }

    public MemoryLogSink Log { get; }

    public GameController Game => GameController.Instance ?? throw new InvalidOperationException("No game controller");

    public ParkingController Lot => ParkingController.Instance ?? throw new InvalidOperationException("No parking controller");

    public InstantChannelSdk Sdk => (InstantChannelSdk)Services.ChannelSdk!;

    public RecordingSoundPlayer Sounds => (RecordingSoundPlayer)Services.Sound;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    public string TextOf(string objectName) =>
        World.Find(objectName)?.GetComponent<Text>()?.Value ?? throw new InvalidOperationException($"No text \"{objectName}\"");

    /// <summary>Presses and releases on an object's centre, as a click of the host does.</summary>
    public void Click(string objectName)
    {
        var centre = CanvasCentre(World.Find(objectName) ?? throw new InvalidOperationException($"No object \"{objectName}\""));
        World.PointerDown(centre);
        World.PointerUp(centre);
        Step();
    }

    /// <summary>The amount a value stands for, as a plain number to compare with.</summary>
    public static double Amount(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    /// <summary>Puts a car of this level on the spot as a restored save does: no money, no counters.</summary>
    public Car PlaceCar(int spotIndex, int carLevel)
    {
        var spot = Lot.GetParkingSpotById(spotIndex);
        spot.SceneObject.SetActive(true);
        return Game.SpawnNewCarFromLoad(spot, carLevel, Car.RestRotation) ?? throw new InvalidOperationException($"No car of level {carLevel}");
    }

    /// <summary>Presses at one canvas point, moves in even steps, and releases at the other, as a player's drag.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        World.PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            World.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        World.PointerUp(to);
        Step();
    }

    public Vector2 SpotCentre(int index) => CanvasCentre(Lot.GetParkingSpotById(index).SceneObject);

    public Vector2 CanvasCentre(SceneObject o) =>
        o.Space == Space.Screen ? new Vector2(o.Position.X, o.Position.Y) : World.Camera.WorldToCanvas(o.Position);

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(Services.DataFolder))
            Directory.Delete(Services.DataFolder, recursive: true);
    }
}
