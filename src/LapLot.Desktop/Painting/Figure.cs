using System.Numerics;

namespace LapLot.Desktop.Painting;

/// <summary>
/// A shape with the rectangle that holds it, so the painter only visits the pixels a shape can touch.
/// Distances are in pixels; combinations keep the distance good enough for a one-pixel anti-aliased edge.
/// </summary>
public sealed record Figure(Shape Distance, RectangleF Bounds)
{
    public static Figure Circle(Vector2 centre, float radius) =>
        new(p => Vector2.Distance(p, centre) - radius, RectangleF.Around(centre, new Vector2(radius)));

    /// <summary>An ellipse; the distance is scaled by the smaller radius, which is exact enough at the edge.</summary>
    public static Figure Ellipse(Vector2 centre, Vector2 radii) =>
        new(p =>
        {
            var q = (p - centre) / radii;
            return (q.Length() - 1f) * Math.Min(radii.X, radii.Y);
        }, RectangleF.Around(centre, radii));

    public static Figure RoundRect(Vector2 centre, Vector2 halfSize, float radius)
    {
        halfSize = Vector2.Max(halfSize, Vector2.Zero);
        var r = Math.Clamp(radius, 0f, Math.Min(halfSize.X, halfSize.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - centre) - halfSize + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
        }, RectangleF.Around(centre, halfSize));
    }

    public static Figure Rect(RectangleF r, float radius = 0f) => RoundRect(r.Centre, new Vector2(r.W / 2f, r.H / 2f), radius);

    /// <summary>A line segment with round ends: a stroke of a pen <paramref name="radius"/> wide on each side.</summary>
    public static Figure Capsule(Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var len2 = Math.Max(ab.LengthSquared(), 1e-6f);
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        return new(p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - radius;
        }, new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>Any simple polygon, convex or not, points in order.</summary>
    public static Figure Polygon(params Vector2[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var v in points)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return new(p => PolygonDistance(points, p), new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>A ring: the band of <paramref name="width"/> pixels centred on this figure's edge.</summary>
    public Figure Outline(float width)
    {
        var half = width / 2f;
        var d = Distance;
        return new(p => Math.Abs(d(p)) - half, Bounds.Inflate(half));
    }

    /// <summary>The figure grown (positive) or shrunk (negative) by that many pixels.</summary>
    public Figure Grow(float by)
    {
        var d = Distance;
        return new(p => d(p) - by, Bounds.Inflate(Math.Max(by, 0f)));
    }

    public Figure Offset(Vector2 by)
    {
        var d = Distance;
        return new(p => d(p - by), Bounds with { X = Bounds.X + by.X, Y = Bounds.Y + by.Y });
    }

    /// <summary>Both figures as one.</summary>
    public Figure Or(Figure other)
    {
        var a = Distance;
        var b = other.Distance;
        var x0 = Math.Min(Bounds.X, other.Bounds.X);
        var y0 = Math.Min(Bounds.Y, other.Bounds.Y);
        var x1 = Math.Max(Bounds.Right, other.Bounds.Right);
        var y1 = Math.Max(Bounds.Bottom, other.Bounds.Bottom);
        return new(p => Math.Min(a(p), b(p)), new RectangleF(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>This figure where the other one is.</summary>
    public Figure And(Figure other)
    {
        var a = Distance;
        var b = other.Distance;
        return new(p => Math.Max(a(p), b(p)), Bounds);
    }

    /// <summary>This figure with the other one cut out of it.</summary>
    public Figure Minus(Figure other)
    {
        var a = Distance;
        var b = other.Distance;
        return new(p => Math.Max(a(p), -b(p)), Bounds);
    }

    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / Math.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            d = Math.Min(d, (w - (e * t)).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (e.X * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }
}
