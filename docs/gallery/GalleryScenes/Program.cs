using LapLot.Core;
using LapLot.Desktop.Services;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Scenes;

// Writes the data folder the gallery's busy pictures start from: a first area whose lot is full and whose
// track is full of racing cars, and an opened second area with a few cars of its own. Everything is
// written by the game's own saves and preferences, as a long session of play would leave them.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: GalleryScenes DATA_DIR");
    return 64;
}

var dataDir = Path.GetFullPath(args[0]);
Directory.CreateDirectory(dataDir);
var preferences = new MemoryPreferences();

Play(GameScenes.FirstScene, (world, game) =>
{
    // Player level 11: every spot of the lot open and all ten track places.
    for (var level = game.CurrLevel + 1; level <= 11; level++)
        game.CurrLevel = level;
    game.CurrCurrency = (Value)4.2e13;
    var lot = ParkingController.Instance ?? throw new InvalidOperationException("The level has no parking lot.");
    for (var carLevel = 0; carLevel < 14; carLevel++)
        game.UnlockCar(carLevel, false);
    for (var i = 0; lot.GetFirstAvailableSpot() is not null; i++)
        game.SpawnNewCar(13 - (i % 14), false, false, false);
    world.Step(Frame);
    var track = RaceController.Instance ?? throw new InvalidOperationException("The level has no track.");
    for (var i = 0; i < track.MaxCarsOnTrack && i < lot.parkingSpots.Count; i++)
    {
        var car = lot.parkingSpots[i].CurrCar ?? throw new InvalidOperationException($"Spot {i} holds no car.");
        car.randomWaypoint = i * (track.GetRacePointCount() - 1) / track.MaxCarsOnTrack;
        car.HandleRaceStart(fromLoad: true);
    }
});

preferences.SetInt(LevelManager.SaveExistsKey, 1);
preferences.SetInt(LevelManager.LevelUnlockedPrefix + "0", 1);
preferences.SetInt(LevelManager.LevelUnlockedPrefix + "1", 1);

Play(GameScenes.SecondLevel, (world, game) =>
{
    for (var level = game.CurrLevel + 1; level <= 4; level++)
        game.CurrLevel = level;
    game.CurrCurrency = (Value)3.5e6;
    for (var carLevel = 0; carLevel < 3; carLevel++)
        game.UnlockCar(carLevel, false);
    foreach (var carLevel in new[] { 2, 1, 1, 0, 0 })
        game.SpawnNewCar(carLevel, false, false, false);
    world.Step(Frame);
    // The crates that dropped while the area waited stay on the lot, as they would for a player coming back.
    var lot = ParkingController.Instance!;
    lot.parkingSpots.Select(s => s.CurrCar).First(c => c is { IsGiftWrapped: false })!.HandleRaceStart(fromLoad: true);
});

var saved = new JsonFilePreferences(dataDir);
foreach (var (key, value) in preferences.Values)
    saved.SetString(key, value);
saved.Save();
Console.WriteLine($"Gallery scenes written to {dataDir}");
return 0;

void Play(string scene, Action<World, GameController> setUp)
{
    // Stamped now, the window that reads the saves finds no time away worth a popup.
    var services = WorldServices.ForTests(dataDir, new FakeClock(DateTime.UtcNow), preferences);
    using var world = new World(services, 1, new MemoryLogSink());
    GameScenes.Register(world);
    world.Scenes.Load(scene);
    world.Step(Frame);
    var game = GameController.Instance ?? throw new InvalidOperationException($"{scene} has no game controller.");
    // A long session of play has the first-run tutorial far behind it.
    game.WatchedTutorial = 1;
    setUp(world, game);
    var data = DataController.Instance ?? throw new InvalidOperationException($"{scene} has no data controller.");
    data.Save();
    if (!File.Exists(data.SaveFilePath))
        throw new InvalidOperationException($"{scene} wrote no save at {data.SaveFilePath}.");
}

static partial class Program
{
    const float Frame = 1f / 60f;
}
