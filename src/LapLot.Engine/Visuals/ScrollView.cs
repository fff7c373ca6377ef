using System.Numerics;
using LapLot.Engine.Input;

namespace LapLot.Engine.Visuals;

/// <summary>
/// A window onto content taller than itself: the object's rectangle is the viewport, <see cref="Content"/> (a
/// child) slides up and down under it, and only what lies inside the viewport is drawn or touched. The mouse
/// wheel scrolls it (<see cref="Wheel"/>), and so does a drag that starts anywhere on it, over its rows and
/// buttons too: a press that moves further than <see cref="DragThreshold"/> becomes a scroll, and the button
/// it began on is not clicked.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    SceneObject? content;
    float restY;
    float offset;
    Vector2 pressAt;
    float offsetAtPress;
    bool pressedOnIt;

    /// <summary>The sliding part; its local position when it is set is the top of the scroll.</summary>
    public SceneObject? Content
    {
        get => content;
        set
        {
            content = value;
            restY = value?.LocalPosition.Y ?? 0f;
            Apply();
        }
    }

    /// <summary>The height of everything in <see cref="Content"/>, in the viewport's units.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float WheelStep { get; set; } = 150f;

    /// <summary>How far a press must move before it is a scroll rather than a tap.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>How far the content is scrolled up, from 0 (its top in view) to <see cref="MaxOffset"/>.</summary>
    public float Offset => offset;

    public float MaxOffset => Math.Max(0f, ContentHeight - SceneObject.Size.Y);

    /// <summary>The press now held has moved far enough to be a scroll.</summary>
    public bool IsDragging { get; private set; }

    public void ScrollTo(float value)
    {
        offset = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxOffset) : 0f;
        Apply();
    }

    public void ScrollBy(float delta) => ScrollTo(offset + delta);

    /// <summary>Wheel notches as the mouse reports them: positive turns away from the player and shows what is above.</summary>
    public void Wheel(float notches) => ScrollBy(-notches * WheelStep);

    /// <summary>Whether a canvas point lies inside the viewport, where the content can be seen and touched.</summary>
    public bool Contains(Vector2 canvas)
    {
        var o = SceneObject;
        var pos = o.Position;
        var s = o.LossyScale;
        return Math.Abs(canvas.X - pos.X) <= Math.Abs(o.Size.X * s.X) / 2f
            && Math.Abs(canvas.Y - pos.Y) <= Math.Abs(o.Size.Y * s.Y) / 2f;
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        pressedOnIt = true;
        IsDragging = false;
        pressAt = pointer.CanvasPosition;
        offsetAtPress = offset;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (!pressedOnIt)
            return;
        var dy = pointer.CanvasPosition.Y - pressAt.Y;
        if (!IsDragging && Math.Abs(dy) < DragThreshold)
            return;
        IsDragging = true;
        var scale = Math.Abs(SceneObject.LossyScale.Y);
        ScrollTo(offsetAtPress - (dy / (scale > 1e-4f ? scale : 1f)));
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        _ = pointer;
        pressedOnIt = false;
        IsDragging = false;
    }

    /// <summary>The nearest scroll view at or above <paramref name="o"/> that is on the screen, or null.</summary>
    public static ScrollView? Above(SceneObject? o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view)
                return view;
        }
        return null;
    }

    /// <summary>The nearest scroll view strictly above <paramref name="o"/>: the one whose viewport clips it.</summary>
    public static ScrollView? ClipOf(SceneObject o) => Above(o.Parent);

    /// <summary>
    /// Whether <paramref name="o"/> is cut away at <paramref name="canvas"/>: it lies in a scroll view's content
    /// and the point is outside that viewport (or outside any viewport further out).
    /// </summary>
    public static bool ClippedAt(SceneObject o, Vector2 canvas)
    {
        for (var view = ClipOf(o); view is not null; view = ClipOf(view.SceneObject))
        {
            if (!view.Contains(canvas))
                return true;
        }
        return false;
    }

    void Apply()
    {
        if (content is null)
            return;
        var p = content.LocalPosition;
        content.LocalPosition = new Vector3(p.X, restY - offset, p.Z);
    }
}
