using System.Numerics;

namespace LapLot.Engine.Physics;

/// <summary>
/// A rectangle in world units around its object. A trigger area reports contacts; a collider that
/// <see cref="DetectsContacts"/> (a moving body, such as a dragged car) is tested against every trigger
/// area each frame. Any collider whose object handles touches is hit by the pointer.
/// </summary>
public sealed class Collider : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; } = true;

    public bool DetectsContacts { get; set; }

    public Vector2 Min
    {
        get
        {
            var (c, h) = Bounds();
            return c - h;
        }
    }

    public Vector2 Max
    {
        get
        {
            var (c, h) = Bounds();
            return c + h;
        }
    }

    public bool Contains(Vector3 worldPoint)
    {
        var (c, h) = Bounds();
        return Math.Abs(worldPoint.X - c.X) <= h.X && Math.Abs(worldPoint.Y - c.Y) <= h.Y;
    }

    public bool Overlaps(Collider other)
    {
        var (a, ha) = Bounds();
        var (b, hb) = other.Bounds();
        return Math.Abs(a.X - b.X) <= ha.X + hb.X && Math.Abs(a.Y - b.Y) <= ha.Y + hb.Y;
    }

    /// <summary>Where the contact pass found this collider this frame (see <see cref="Contacts"/>).</summary>
    internal Vector2 FrameCentre { get; private set; }

    internal Vector2 FrameHalf { get; private set; }

    /// <summary>Fixes the bounds for this frame's contact pass: nothing moves between this and the overlap tests.</summary>
    internal void CacheBounds() => (FrameCentre, FrameHalf) = Bounds();

    internal bool OverlapsCached(Collider other) =>
        Math.Abs(FrameCentre.X - other.FrameCentre.X) <= FrameHalf.X + other.FrameHalf.X
        && Math.Abs(FrameCentre.Y - other.FrameCentre.Y) <= FrameHalf.Y + other.FrameHalf.Y;

    (Vector2 Centre, Vector2 Half) Bounds()
    {
        SceneObject.GetWorldTransform(out var p, out var s);
        return (new Vector2(p.X + (Offset.X * s.X), p.Y + (Offset.Y * s.Y)), new Vector2(Math.Abs(Size.X * s.X) / 2f, Math.Abs(Size.Y * s.Y) / 2f));
    }
}

/// <summary>Contacts between a moving collider and trigger areas.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
