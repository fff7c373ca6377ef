namespace LapLot.Engine;

/// <summary>The world's seeded random source; every random choice of the game goes through it.</summary>
public sealed class GameRandom(int seed)
{
    readonly Random random = new(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.
    /// An empty range answers its lower bound.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float between the bounds, both included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
            return minInclusive;
        // NextDouble never reaches 1; spreading over one extra step lets the upper bound come up too.
        var t = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        // min + (max - min) rounds to either side of max (-0.2 + 0.3 > 0.1; -0.3 + 1.3 < 1).
        return t >= 1f ? maxInclusive : Math.Min(minInclusive + ((maxInclusive - minInclusive) * t), maxInclusive);
    }

    /// <summary>A float in [0, 1], both included.</summary>
    public float Value => Range(0f, 1f);
}
