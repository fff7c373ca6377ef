using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;

namespace LapLot.Sim;

/// <summary>What a player sees and where it is on the canvas.</summary>
public static class SimScreen
{
    public static SceneObject? FindActive(World world, string name)
    {
        foreach (var o in world.AllObjects())
        {
            if (o.Name == name && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    public static Vector2 Centre(World world, SceneObject o) =>
        o.Space == Space.Screen ? new Vector2(o.Position.X, o.Position.Y) : world.Camera.WorldToCanvas(o.Position);

    public static Vector2? Centre(World world, string name) => FindActive(world, name) is { } o ? Centre(world, o) : null;

    public static bool IsShown(World world, string name) => FindActive(world, name) is not null;

    /// <summary>The names of the open popups.</summary>
    public static List<string> OpenPopups(World world)
    {
        var names = new List<string>();
        foreach (var o in world.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is IPopup { IsOpen: true } popup && !c.IsDestroyed && !names.Contains(popup.PopupName))
                    names.Add(popup.PopupName);
            }
        }
        return names;
    }
}
