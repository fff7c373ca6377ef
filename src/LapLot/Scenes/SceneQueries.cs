using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Physics;
using LapLot.Engine.Visuals;

namespace LapLot.Scenes;

/// <summary>Questions about what is on the screen, asked by scripts and the state dump.</summary>
public static class SceneQueries
{
    /// <summary>The first active object with this name, in the engine's object order.</summary>
    public static SceneObject? FindActive(World world, string name)
    {
        foreach (var o in world.AllObjects())
        {
            if (o.Name == name && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    /// <summary>An object's centre on the canvas: screen objects are there already, world objects go through the camera.</summary>
    public static Vector2 CanvasCentre(World world, SceneObject o) =>
        o.Space == Space.Screen ? new Vector2(o.Position.X, o.Position.Y) : world.Camera.WorldToCanvas(o.Position);

    /// <summary>
    /// The size on the canvas of the rectangle a touch lands in: a screen object's own, a world object's collider
    /// (the level box around it when the object is turned).
    /// </summary>
    public static Vector2 CanvasSize(World world, SceneObject o)
    {
        if (o.Space == Space.Screen)
        {
            var s = o.LossyScale;
            return new Vector2(Math.Abs(o.Size.X * s.X), Math.Abs(o.Size.Y * s.Y));
        }
        return o.GetComponent<Collider>() is { } body ? (body.Max - body.Min) * world.Camera.Scale : Vector2.Zero;
    }

    /// <summary>Whether a touch can land on the object: what the engine's hit test looks for.</summary>
    public static bool TakesTouches(SceneObject o)
    {
        var handler = false;
        var collider = false;
        var screenTarget = false;
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            handler |= c is IPointerHandler;
            collider |= c is Collider;
            screenTarget |= c is Button || (c is Image { RaycastTarget: true });
        }
        return o.Space == Space.Screen ? handler || screenTarget : handler && collider;
    }

    /// <summary>The names of the popups that are open, in object order.</summary>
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

    /// <summary>The open popup drawn last, which is the one Escape closes.</summary>
    public static IPopup? TopmostOpenPopup(World world, List<SceneObject> scratch)
    {
        scratch.Clear();
        world.CollectScreenDrawOrder(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            foreach (var c in scratch[i].Components)
            {
                if (c is IPopup { IsOpen: true } popup && c.IsActiveAndEnabled)
                    return popup;
            }
        }
        // A popup whose own object is not on the screen (a controller elsewhere) still counts.
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (c is IPopup { IsOpen: true } popup && !c.IsDestroyed)
                    return popup;
            }
        }
        return null;
    }
}
