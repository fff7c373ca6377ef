using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>Prepares a data folder whose first level holds a chosen game, written by the game's own save.</summary>
public static class SavedPlayerLevel
{
    /// <summary>The first level's game file in a data folder.</summary>
    public const string FirstLevelSave = "data.txt";

    /// <summary>Writes a save at this player level and returns the badge's centre in canvas units.</summary>
    public static Vector2 Write(string dataDir, int playerLevel) =>
        WriteGame(dataDir, (world, game) =>
        {
            game.CurrLevel = playerLevel;
            var badge = world.Find("levelImage") ?? throw new InvalidOperationException("The level has no badge.");
            return new Vector2(badge.Position.X, badge.Position.Y);
        });

    /// <summary>
    /// Builds the first level headless, lets <paramref name="change"/> set it up, and saves it into
    /// <paramref name="dataDir"/> as closing the game would. Answers what <paramref name="change"/> answered.
    /// The game has its first-run tutorial behind it unless <paramref name="change"/> sets
    /// <see cref="GameController.WatchedTutorial"/> back to 0.
    /// </summary>
    public static T WriteGame<T>(string dataDir, Func<World, GameController, T> change) => WriteGame(dataDir, TimeSpan.Zero, change);

    /// <summary>
    /// As <see cref="WriteGame{T}(string, Func{World, GameController, T})"/>, with the save stamped
    /// <paramref name="ago"/> before now: the window that reads it finds that much time away.
    /// </summary>
    public static T WriteGame<T>(string dataDir, TimeSpan ago, Func<World, GameController, T> change)
    {
        // A world is the process's running one: tests outside the window collection may write saves at the same time.
        lock (Writing)
            return Write(dataDir, ago, change);
    }

    static readonly Lock Writing = new();

    static T Write<T>(string dataDir, TimeSpan ago, Func<World, GameController, T> change)
    {
        Directory.CreateDirectory(dataDir);
        // Stamped now, the window that reads the save finds no time away worth a popup.
        var services = WorldServices.ForTests(dataDir, new FakeClock(DateTime.UtcNow - ago));
        using var world = new World(services, 1, new MemoryLogSink());
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.FirstScene);
        world.Step(1f / 60f);
        var game = GameController.Instance ?? throw new InvalidOperationException("The level has no game controller.");
        game.WatchedTutorial = 1;
        var answer = change(world, game);
        var data = DataController.Instance ?? throw new InvalidOperationException("The level has no data controller.");
        data.Save();
        if (!File.Exists(data.SaveFilePath))
            throw new InvalidOperationException($"The game wrote no save at {data.SaveFilePath}.");
        return answer;
    }

    /// <summary>
    /// Marks the device in <paramref name="dataDir"/> as one whose player has answered the rate-us prompt for
    /// good, so that it does not come up when a reward popup first closes. Other preferences there are kept.
    /// </summary>
    public static void AnswerRateUs(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "preferences.json");
        var preferences = File.Exists(path)
            ? System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!
            : [];
        preferences[Screens.ImprovedRateUsPrompt.ShownKey] = "1";
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(preferences));
    }
}
