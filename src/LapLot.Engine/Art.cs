namespace LapLot.Engine;

/// <summary>
/// Names what to draw ("car" level 7, "digit" 3, "button/buy"), never pixels: the host turns each
/// reference into a texture of its own. The empty reference draws nothing.
/// </summary>
public readonly record struct Art(string Kind, int Variant = 0)
{
    public static readonly Art None = new(string.Empty);

    public bool IsNone => string.IsNullOrEmpty(Kind);

    public override string ToString() => IsNone ? "none" : Variant == 0 ? Kind : $"{Kind}#{Variant}";
}

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(1f, 1f, 1f, 0f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>From a hex text such as "#FF8800" or "FF8800CC".</summary>
    public static Rgba FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"Not a colour: \"{hex}\"");
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
