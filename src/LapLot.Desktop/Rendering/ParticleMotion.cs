using System.Numerics;

namespace LapLot.Desktop.Rendering;

/// <summary>One particle at one moment: where it is from its effect's centre (canvas units), how big and how visible.</summary>
public readonly record struct ParticleState(Vector2 Offset, float Size, float Alpha, float Rotation);

/// <summary>
/// The motion of effect particles, worked out from the time since the effect started: the host keeps no
/// particle state, so an effect looks the same however the frames fall and costs nothing when it is idle.
/// A burst throws its particles out once over its duration; a looping effect keeps releasing them.
/// </summary>
public static class ParticleMotion
{
    public const int Count = 16;

    public enum Look
    {
        Sparkle,
        Coins,
        Confetti,
        Smoke,
    }

    public static Look LookOf(string style)
    {
        static bool Has(string s, string part) => s.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (Has(style, "coin") || Has(style, "money") || Has(style, "cash"))
            return Look.Coins;
        if (Has(style, "confetti") || Has(style, "celebrat") || Has(style, "unlock"))
            return Look.Confetti;
        if (Has(style, "smoke") || Has(style, "dust") || Has(style, "exhaust"))
            return Look.Smoke;
        return Look.Sparkle;
    }

    /// <summary>
    /// Particle <paramref name="index"/> of an effect that started <paramref name="elapsed"/> seconds ago,
    /// or null when it is not showing. <paramref name="seed"/> tells effects and their replays apart.
    /// </summary>
    public static ParticleState? At(Look look, int index, int seed, double elapsed, float duration, bool looping, float spread)
    {
        duration = Math.Max(duration, 0.05f);
        float progress;
        var cycle = 0;
        if (looping)
        {
            var phase = (elapsed / duration) + (index / (double)Count);
            cycle = (int)Math.Floor(phase);
            progress = (float)(phase - cycle);
        }
        else
        {
            progress = (float)(elapsed / duration);
            if (progress is < 0f or >= 1f)
                return null;
        }
        var r1 = Hash(seed, index, cycle, 1);
        var r2 = Hash(seed, index, cycle, 2);
        var r3 = Hash(seed, index, cycle, 3);
        var angle = (index + (r1 * 0.8f)) * (MathF.Tau / Count);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var speed = 0.55f + (0.45f * r2);
        var outward = 1f - ((1f - progress) * (1f - progress));
        var size = spread * (0.16f + (0.1f * r3));
        switch (look)
        {
            case Look.Coins:
                {
                    // Thrown up and out, then falling: y grows downward on the canvas.
                    var x = dir.X * spread * speed * progress;
                    var y = (-spread * (0.9f + (0.5f * r2)) * progress) + (spread * 1.6f * progress * progress);
                    return new ParticleState(new Vector2(x, y), size * 1.2f, 1f - (progress * progress * progress), 0f);
                }
            case Look.Confetti:
                {
                    var drift = new Vector2(dir.X * spread * speed * outward * 1.2f, (dir.Y * spread * speed * outward) + (spread * 0.8f * progress * progress));
                    return new ParticleState(drift, size * 0.7f, 1f - (progress * progress), (r1 * 360f) + (progress * 540f * (r2 - 0.5f)));
                }
            case Look.Smoke:
                return new ParticleState(dir * spread * 0.5f * speed * outward + new Vector2(0f, -spread * 0.3f * progress), size * (1f + (2f * progress)), 0.5f * (1f - progress), 0f);
            default:
                {
                    var twinkle = 0.6f + (0.4f * MathF.Sin((progress * 12f) + (r3 * 6f)));
                    return new ParticleState(dir * spread * speed * outward, size * twinkle * (1f - (0.4f * progress)), 1f - (progress * progress), progress * 90f);
                }
        }
    }

    /// <summary>A steady value in [0, 1) for these numbers.</summary>
    static float Hash(int a, int b, int c, int d)
    {
        var h = (uint)HashCode.Combine(a, b, c, d);
        h ^= h >> 16;
        h *= 0x7feb352d;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
