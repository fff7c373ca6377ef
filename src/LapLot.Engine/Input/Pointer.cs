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
}

public readonly record struct PointerInput(PointerAction Action, Vector2 CanvasPosition);
