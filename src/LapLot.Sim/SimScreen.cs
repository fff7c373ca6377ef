using System.Numerics;
using LapLot.Engine;
using LapLot.Scenes;

namespace LapLot.Sim;

/// <summary>What a player sees and where it is on the canvas.</summary>
public static class SimScreen
{
    public static SceneObject? FindActive(World world, string name) => SceneQueries.FindActive(world, name);

    public static Vector2 Centre(World world, SceneObject o) => SceneQueries.CanvasCentre(world, o);

    public static Vector2? Centre(World world, string name) => FindActive(world, name) is { } o ? Centre(world, o) : null;

    public static bool IsShown(World world, string name) => FindActive(world, name) is not null;

    /// <summary>The names of the open popups.</summary>
    public static List<string> OpenPopups(World world) => SceneQueries.OpenPopups(world);
}
