using LapLot.Engine;

namespace LapLot.Scenes;

/// <summary>Registers every scene of the game with its build index.</summary>
public static class GameScenes
{
    public const string Main = "Main";

    /// <summary>The scene the game opens first.</summary>
    public const string FirstScene = Main;

    public static void Register(World world)
    {
        world.Scenes.Register(Main, 2, w => LevelScene.Build(w, Main));
    }
}
