using System.Numerics;

namespace LapLot.Engine.Physics;

/// <summary>
/// A rectangle in world units around its object, turned with the object's z angle (a racing car on a bend is
/// touched and meets the finish line where it is drawn, not in the box it would fill lying level). A trigger
/// area reports contacts; a collider that <see cref="DetectsContacts"/> (a moving body, such as a dragged car)
/// is tested against every trigger area each frame. Any collider whose object handles touches is hit by the pointer.
/// </summary>
public sealed class Collider : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>From the object's centre, in its own turned frame and scale.</summary>
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; } = true;

    public bool DetectsContacts { get; set; }

    /// <summary>The lower left corner of the level box around the turned rectangle.</summary>
    public Vector2 Min
    {
        get
        {
            var b = Bounds();
            return b.Centre - b.Reach;
        }
    }

    /// <summary>The upper right corner of the level box around the turned rectangle.</summary>
    public Vector2 Max
    {
        get
        {
            var b = Bounds();
            return b.Centre + b.Reach;
        }
    }

    public bool Contains(Vector3 worldPoint) => Bounds().Contains(new Vector2(worldPoint.X, worldPoint.Y));

    public bool Overlaps(Collider other) => Bounds().Overlaps(other.Bounds());

    /// <summary>Where the contact pass found this collider this frame (see <see cref="Contacts"/>).</summary>
    Box frame;

    /// <summary>Fixes the bounds for this frame's contact pass: nothing moves between this and the overlap tests.</summary>
    internal void CacheBounds() => frame = Bounds();

    internal bool OverlapsCached(Collider other) => frame.Overlaps(other.frame);

    Box Bounds()
    {
        SceneObject.GetWorldTransform(out var p, out var s);
        var half = new Vector2(Math.Abs(Size.X * s.X) / 2f, Math.Abs(Size.Y * s.Y) / 2f);
        var angle = SceneObject.AngleZ;
        var (sin, cos) = angle == 0f ? (0f, 1f) : MathF.SinCos(angle * (MathF.PI / 180f));
        var offset = new Vector2(Offset.X * s.X, Offset.Y * s.Y);
        var centre = new Vector2(p.X + (offset.X * cos) - (offset.Y * sin), p.Y + (offset.X * sin) + (offset.Y * cos));
        return new Box(centre, half, cos, sin);
    }

    /// <summary>A rectangle turned anticlockwise (world y up) by the angle whose cosine and sine it keeps.</summary>
    readonly record struct Box(Vector2 Centre, Vector2 Half, float Cos, float Sin)
    {
        bool Level => Sin == 0f;

        /// <summary>Half the size of the level box that holds the turned rectangle.</summary>
        public Vector2 Reach => Level
            ? Half
            : new Vector2((Math.Abs(Cos) * Half.X) + (Math.Abs(Sin) * Half.Y), (Math.Abs(Sin) * Half.X) + (Math.Abs(Cos) * Half.Y));

        public bool Contains(Vector2 point)
        {
            var d = point - Centre;
            var along = (d.X * Cos) + (d.Y * Sin);
            var across = (d.Y * Cos) - (d.X * Sin);
            return Math.Abs(along) <= Half.X && Math.Abs(across) <= Half.Y;
        }

        /// <summary>Separating axes: two rectangles meet unless one of the four edge directions holds them apart.</summary>
        public bool Overlaps(Box other)
        {
            var d = other.Centre - Centre;
            if (Level && other.Level)
                return Math.Abs(d.X) <= Half.X + other.Half.X && Math.Abs(d.Y) <= Half.Y + other.Half.Y;
            return !Separates(new Vector2(Cos, Sin), d, other) && !Separates(new Vector2(-Sin, Cos), d, other)
                && !Separates(new Vector2(other.Cos, other.Sin), d, other) && !Separates(new Vector2(-other.Sin, other.Cos), d, other);
        }

        bool Separates(Vector2 axis, Vector2 d, Box other) =>
            Math.Abs(Vector2.Dot(d, axis)) > ProjectedHalf(axis) + other.ProjectedHalf(axis);

        float ProjectedHalf(Vector2 axis) =>
            (Half.X * Math.Abs((axis.X * Cos) + (axis.Y * Sin))) + (Half.Y * Math.Abs((axis.Y * Cos) - (axis.X * Sin)));
    }
}

/// <summary>Contacts between a moving collider and trigger areas.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
