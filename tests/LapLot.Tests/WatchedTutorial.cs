using LapLot.Core;
using LapLot.Engine;

namespace LapLot.Tests;

/// <summary>
/// Makes every level a world loads with no save of its own a game whose first-run tutorial was watched, as a
/// saved game records it; what the tests of the rest of the game play. A save's own record still wins: the
/// mark is made as the level's objects wake, before the level's file is applied.
/// </summary>
internal static class WatchedTutorial
{
    public static void ForNewGames(World world) => world.Scenes.SceneLoaded += MarkWatched;

    static void MarkWatched(string sceneName, int buildIndex)
    {
        if (GameController.Instance is { WatchedTutorial: 0 } game)
            game.WatchedTutorial = 1;
    }
}
