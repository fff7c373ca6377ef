using System.Numerics;

namespace LapLot.Engine.Tweening;

/// <summary>
/// A Catmull-Rom curve through waypoints, walked at constant speed: positions are looked up by the
/// fraction of the curve's length, through an arc-length table built once.
/// </summary>
public sealed class CatmullRomPath
{
    const int SamplesPerSegment = 24;

    Vector3[] points = [];
    float[] lengths = [];
    int count;
    bool closed;

    public CatmullRomPath(ReadOnlySpan<Vector3> waypoints, bool closed) => Reset(waypoints, closed);

    public float Length { get; private set; }

    public int WaypointCount => count;

    public bool Closed => closed;

    public Vector3 Waypoint(int i) => points[i];

    public void Reset(ReadOnlySpan<Vector3> waypoints, bool isClosed)
    {
        if (waypoints.Length < 2)
            throw new ArgumentException("A path needs at least two waypoints.", nameof(waypoints));
        count = waypoints.Length;
        closed = isClosed;
        if (points.Length < count)
            points = new Vector3[count];
        waypoints.CopyTo(points);
        var segments = Segments;
        var samples = (segments * SamplesPerSegment) + 1;
        if (lengths.Length < samples)
            lengths = new float[samples];
        lengths[0] = 0;
        var prev = points[0];
        for (var i = 1; i < samples; i++)
        {
            var p = Evaluate(i / (float)SamplesPerSegment);
            lengths[i] = lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        Length = lengths[samples - 1];
    }

    int Segments => closed ? count : count - 1;

    /// <summary>How far along the curve, as a fraction of its length, waypoint <paramref name="index"/> lies.</summary>
    public float FractionAtWaypoint(int index)
    {
        if (index <= 0 || Length <= 0)
            return 0f;
        return Math.Min(1f, lengths[Math.Min(index, Segments) * SamplesPerSegment] / Length);
    }

    /// <summary>The point at the given fraction (0 to 1) of the curve's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        var segments = Segments;
        var samples = (segments * SamplesPerSegment) + 1;
        var target = Math.Clamp(fraction, 0f, 1f) * Length;
        var index = Array.BinarySearch(lengths, 0, samples, target);
        if (index < 0)
            index = ~index;
        if (index <= 0)
            return points[0];
        if (index >= samples)
            return Evaluate(segments);
        var a = lengths[index - 1];
        var b = lengths[index];
        var local = b > a ? (target - a) / (b - a) : 0f;
        return Evaluate((index - 1 + local) / SamplesPerSegment);
    }

    /// <summary>The unit direction of travel at the given fraction.</summary>
    public Vector3 DirectionAt(float fraction)
    {
        const float step = 0.002f;
        var a = PointAt(closed ? Wrap(fraction - step) : Math.Max(0, fraction - step));
        var b = PointAt(closed ? Wrap(fraction + step) : Math.Min(1, fraction + step));
        var d = b - a;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    static float Wrap(float f) => f - MathF.Floor(f);

    // s runs from 0 to the number of segments; segment k goes from waypoint k to waypoint k + 1.
    Vector3 Evaluate(float s)
    {
        var segments = Segments;
        var k = Math.Clamp((int)MathF.Floor(s), 0, segments - 1);
        var t = s - k;
        var p1 = points[k];
        var p2 = points[Index(k + 1)];
        var p0 = closed || k > 0 ? points[Index(k - 1)] : p1 + (p1 - p2);
        var p3 = closed || k + 2 < count ? points[Index(k + 2)] : p2 + (p2 - p1);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    int Index(int i) => ((i % count) + count) % count;
}
