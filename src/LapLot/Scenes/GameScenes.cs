using LapLot.Core;
using LapLot.Engine;
using LapLot.Persistence;

namespace LapLot.Scenes;

/// <summary>
/// Registers every scene of the game with its build index: the two launch scenes at 0 and 1, then the
/// levels in level order.
/// </summary>
public static class GameScenes
{
    public const string Launch = "Launch";
    public const string Preload = "Preload";
    public const string Main = "Main";
    public const string SecondLevel = GameController.SecondLevelScene;

    /// <summary>Where a player's game starts: the splash, which leads to the first level.</summary>
    public const string LaunchScene = Launch;

    /// <summary>The first level, where play starts; loading it directly skips the splash.</summary>
    public const string FirstScene = Main;

    public static void Register(World world) => Register(world, TesterTools.None);

    /// <summary>Registers the scenes, the level scenes with the testers' <paramref name="tools"/>.</summary>
    public static void Register(World world, TesterTools tools)
    {
        world.Scenes.Register(Launch, 0, StartupScenes.BuildLaunch);
        world.Scenes.Register(Preload, 1, StartupScenes.BuildPreload);
        foreach (var theme in LevelThemes.All)
        {
            var sceneName = theme.SceneName;
            world.Scenes.Register(sceneName, theme.BuildIndex, w => LevelScene.Build(w, sceneName, tools));
        }
    }

    /// <summary>
    /// Creates the run's level manager, with its level buttons and loading screen, unless this world has one
    /// already. Every level scene asks, so that whichever level is loaded first brings it.
    /// </summary>
    public static void EnsureLevelManager(World world)
    {
        if (LevelManager.Instance is { IsDestroyed: false } existing && existing.World == world)
            return;
        // Held in one build, so the manager wakes with its settings, buttons and screen in place.
        world.Build(() =>
        {
            var o = world.CreateObject("LevelManager");
            o.SurvivesSceneLoad = true;
            var manager = o.AddComponent<LevelManager>();
            manager.levelSettings = LevelThemes.CreateSettings();
            LoadingScreen.Build(world, manager);
            LevelButtonsScreen.Build(world, manager);
        });
    }
}
