using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>Prepares a data folder whose first level is saved at a given player level, written by the game's own save.</summary>
public static class SavedPlayerLevel
{
    /// <summary>Writes the save into <paramref name="dataDir"/> and returns the badge's centre in canvas units.</summary>
    public static Vector2 Write(string dataDir, int playerLevel)
    {
        Directory.CreateDirectory(dataDir);
        // The save is stamped now, so the window that reads it finds no time away worth a popup.
        var services = WorldServices.ForTests(dataDir, new FakeClock(DateTime.UtcNow));
        using var world = new World(services, 1, new MemoryLogSink());
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.FirstScene);
        world.Step(1f / 60f);
        var game = GameController.Instance ?? throw new InvalidOperationException("The level has no game controller.");
        game.CurrLevel = playerLevel;
        var data = DataController.Instance ?? throw new InvalidOperationException("The level has no data controller.");
        data.Save();
        if (!File.Exists(data.SaveFilePath))
            throw new InvalidOperationException($"The game wrote no save at {data.SaveFilePath}.");
        var badge = world.Find("levelImage") ?? throw new InvalidOperationException("The level has no badge.");
        return new Vector2(badge.Position.X, badge.Position.Y);
    }
}
