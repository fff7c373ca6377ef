using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>Colours and paints the art shares, so every picture belongs to the same bright, soft world.</summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.FromHex("#23263A");
    public static readonly Rgba Glass = Rgba.FromHex("#2B3A55");
    public static readonly Rgba GlassShine = new(0.75f, 0.88f, 1f, 0.55f);
    public static readonly Rgba Tyre = Rgba.FromHex("#1A1B22");
    public static readonly Rgba Rim = Rgba.FromHex("#B9C0CC");
    public static readonly Rgba Gold = Rgba.FromHex("#FFC83D");
    public static readonly Rgba GoldDark = Rgba.FromHex("#D98E04");
    public static readonly Rgba Headlight = Rgba.FromHex("#FFF6C8");
    public static readonly Rgba TailLight = Rgba.FromHex("#FF4057");
    public static readonly Rgba Asphalt = Rgba.FromHex("#4A4E5C");
    public static readonly Rgba AsphaltLight = Rgba.FromHex("#5A5F6E");
    public static readonly Rgba Grass = Rgba.FromHex("#6CCB5F");
    public static readonly Rgba GrassDark = Rgba.FromHex("#58B44D");
    public static readonly Rgba Paint = Rgba.FromHex("#F4F6FA");
    public static readonly Rgba Shadow = new(0.05f, 0.06f, 0.12f, 0.35f);

    public static Rgba Grey(float v, float a = 1f) => new(v, v, v, a);

    public static Rgba Scale(Rgba c, float by) => new(Math.Min(c.R * by, 1f), Math.Min(c.G * by, 1f), Math.Min(c.B * by, 1f), c.A);

    public static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Top to bottom between two heights in pixels.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        p => Rgba.Lerp(top, bottom, Math.Clamp((p.Y - y0) / Math.Max(y1 - y0, 1f), 0f, 1f));

    /// <summary>Darker at the rim, lighter inside: the rounded, moulded look of a toy.</summary>
    public static Paint Bevel(Figure figure, Rgba rim, Rgba inside, float depth)
    {
        var d = figure.Distance;
        return p => Rgba.Lerp(rim, inside, SmoothStep(Math.Clamp(-d(p) / Math.Max(depth, 1f), 0f, 1f)));
    }

    /// <summary>A bevel with light from the top left: the upper part brighter than the lower.</summary>
    public static Paint LitBevel(Figure figure, Rgba rim, Rgba inside, float depth, float lightHeight)
    {
        var bevel = Bevel(figure, rim, inside, depth);
        var top = figure.Bounds.Y;
        var span = Math.Max(figure.Bounds.H, 1f);
        return p =>
        {
            var c = bevel(p);
            var lift = lightHeight * (0.5f - ((p.Y - top) / span));
            return new Rgba(Math.Clamp(c.R + lift, 0f, 1f), Math.Clamp(c.G + lift, 0f, 1f), Math.Clamp(c.B + lift, 0f, 1f), c.A);
        };
    }

    public static float SmoothStep(float t) => t * t * (3f - (2f * t));

    /// <summary>A steady pseudo-random value in [0, 1) for a pixel, for grain that looks the same every time.</summary>
    public static float Grain(Vector2 p)
    {
        var h = (uint)((int)p.X * 73856093) ^ (uint)((int)p.Y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65536f;
    }
}
