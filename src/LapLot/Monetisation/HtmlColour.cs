/*
 * Converts between HTML colour text and Rgba's float channels: parsing checks the digits, widens
 * short forms to long ones and unpacks a single 32-bit number, while writing drops alpha.
 */
using System.Globalization;
using LapLot.Engine;

namespace LapLot.Monetisation;

/// <summary>Colours as HTML writes them: "#" and 3, 4, 6 or 8 hex digits (red, green, blue, then alpha).</summary>
public static class HtmlColour
{
    public static bool TryParse(string? text, out Rgba colour)
    {
        colour = default;
        if (text is null || text.Length < 2 || text[0] != '#')
            return false;
        var digits = text.AsSpan(1);
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        switch (digits.Length)
        {
            case 3 or 4:
                Span<char> wide = stackalloc char[8];
                // Doubles each digit, so "f80" becomes "ff8800" and a fourth digit becomes the
                // alpha pair.
                for (var i = 0; i < digits.Length; i++)
                    wide[2 * i] = wide[(2 * i) + 1] = digits[i];
                return TryParseLong(wide[..(digits.Length * 2)], out colour);
            case 6 or 8:
                return TryParseLong(digits, out colour);
            default:
                return false;
        }
    }

    /// <summary>The six hex digits of red, green and blue, without "#".</summary>
    public static string ToRgbHex(Rgba colour) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(colour.R):X2}{Byte(colour.G):X2}{Byte(colour.B):X2}");

    static bool TryParseLong(ReadOnlySpan<char> digits, out Rgba colour)
    {
        // Cannot throw, as TryParse passes on only 6 or 8 checked hex digits, which fit 32 bits.
        var v = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        // Without alpha digits the colour is opaque: FF8800 shifts up a byte to FF8800FF.
        if (digits.Length == 6)
            v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Clamping keeps out-of-range channels within two hex digits; 0.5 gives 127.5, rounded to 128
    /// (80 in hex).
    /// </summary>
    static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
