using System.Globalization;

namespace LapLot.Engine.Services;

/// <summary>
/// The text form every preferences store keeps its typed values in: numbers in the invariant culture, a
/// float written so it reads back to the same bits. A text that is not a number of the asked type reads as
/// the caller's fallback, as a missing key does.
/// </summary>
public static class PreferenceText
{
    public static int ToInt(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public static float ToFloat(string? text, float fallback) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
