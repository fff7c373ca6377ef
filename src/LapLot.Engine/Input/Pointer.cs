using System.Numerics;

namespace LapLot.Engine.Input;

/// <summary>Where a touch is, in canvas units and in world units.</summary>
public sealed class PointerEventData
{
    public Vector2 CanvasPosition { get; internal set; }

    public Vector3 WorldPosition { get; internal set; }

    /// <summary>The object the touch went down on.</summary>
    public SceneObject? Pressed { get; internal set; }
}

/// <summary>Touches on an object: down on it, moved while held, released (anywhere).</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData pointer);

    void OnDrag(PointerEventData pointer);

    void OnPointerUp(PointerEventData pointer);
}

public enum PointerAction
{
    Down,
    Move,
    Up,

    /// <summary>The mouse wheel turned over a point; <see cref="PointerInput.Delta"/> holds the notches.</summary>
    Wheel,
}

/// <summary>One touch or wheel turn, queued for the next frame; <c>Delta</c> is the wheel's notches (positive away from the player), 0 for the other actions.</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 CanvasPosition, float Delta = 0f);
