using System.Numerics;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// The recent positions of one trail, newest last, each with the game time it was passed. Points older
/// than the trail's time fall off the end; the buffer is fixed, so a trail allocates nothing per frame.
/// </summary>
public sealed class TrailPath
{
    public const int Capacity = 96;

    readonly Vector3[] points = new Vector3[Capacity];
    readonly double[] times = new double[Capacity];
    int start;

    public int Count { get; private set; }

    /// <summary>The frame the trail was last seen on; paths of trails no longer drawn are dropped.</summary>
    public long SeenFrame { get; set; }

    public Vector3 Point(int i) => points[(start + i) % Capacity];

    public double Time(int i) => times[(start + i) % Capacity];

    public void Add(Vector3 position, double now)
    {
        if (Count > 0 && Vector3.DistanceSquared(Point(Count - 1), position) < 1e-8f)
        {
            times[(start + Count - 1) % Capacity] = now;
            return;
        }
        if (Count == Capacity)
        {
            start = (start + 1) % Capacity;
            Count--;
        }
        points[(start + Count) % Capacity] = position;
        times[(start + Count) % Capacity] = now;
        Count++;
    }

    /// <summary>Drops the points passed more than <paramref name="lifetime"/> seconds ago.</summary>
    public void Expire(double now, float lifetime)
    {
        while (Count > 0 && now - Time(0) > lifetime)
        {
            start = (start + 1) % Capacity;
            Count--;
        }
    }

    public void Clear()
    {
        start = 0;
        Count = 0;
    }
}
