/*
 * Loads the car levels and special cars from an embedded JSON resource and serves them with their
 * colours already parsed. Default runs LoadEmbedded once, when the type is initialised;
 * LoadEmbedded hands the text to Parse, which deserialises it into a CatalogueFile, has Validate
 * check it and builds the catalogue. A missing resource, unreadable text or a broken rule each
 * ends in Fallback, which computes its data in code. Levels and Colours run in parallel by index,
 * as do SpecialCars and SpecialColours.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using LapLot.Engine;

namespace LapLot.Core;

/// <summary>One car level as authored: what it is called, what it costs first, how long a lap takes, its paint.</summary>
public sealed record CarLevelInfo(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("price")] double Price,
    [property: JsonPropertyName("lapSeconds")] float LapSeconds,
    [property: JsonPropertyName("colour")] string Colour);

/// <summary>
/// Carries no price, so special cars stand outside the rising price order that Validate demands of
/// the levels.
/// </summary>
public sealed record SpecialCarInfo(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("lapSeconds")] float LapSeconds,
    [property: JsonPropertyName("colour")] string Colour);

/// <summary>
/// The car levels of the game, read from the authored content file. A file that cannot be read or
/// breaks the catalogue's rules is logged and the built-in fallback is used instead, so the game runs.
/// </summary>
public sealed class CarCatalogue
{
    public const string ResourceName = "LapLot.Content.cars.json";

    /// <summary>
    /// Checks no rules itself and keeps the lists it is given, so callers must pass valid ones and
    /// leave them unchanged: the colours are parsed once, here, and would not follow a later edit.
    /// </summary>
    public CarCatalogue(IReadOnlyList<CarLevelInfo> levels, IReadOnlyList<SpecialCarInfo> specialCars)
    {
        Levels = levels;
        SpecialCars = specialCars;
        Colours = [.. levels.Select(l => Rgba.FromHex(l.Colour))];
        SpecialColours = [.. specialCars.Select(s => Rgba.FromHex(s.Colour))];
    }

    public IReadOnlyList<CarLevelInfo> Levels { get; }

    public IReadOnlyList<SpecialCarInfo> SpecialCars { get; }

    public IReadOnlyList<Rgba> Colours { get; }

    public IReadOnlyList<Rgba> SpecialColours { get; }

    public static CarCatalogue Default { get; } = LoadEmbedded();

    public static CarCatalogue LoadEmbedded()
    {
        using var stream = typeof(CarCatalogue).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"Car catalogue \"{ResourceName}\" is missing from the game; using the built-in catalogue.");
            return Fallback();
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads a catalogue text; anything wrong with it is logged and answered with the fallback.</summary>
    public static CarCatalogue Parse(string json)
    {
        try
        {
            // The JSON literal null deserialises to a null object; throwing here sends it through
            // the same catch as malformed text.
            var file = JsonSerializer.Deserialize<CatalogueFile>(json) ?? throw new JsonException("the file is empty");
            var problem = Validate(file);
            if (problem is null)
                return new CarCatalogue(file.Levels!, file.SpecialCars!);
            Log.Error($"Car catalogue rejected: {problem}; using the built-in catalogue.");
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            Log.Error($"Car catalogue could not be read: {e.Message}; using the built-in catalogue.");
        }
        return Fallback();
    }

    /// <summary>
    /// Returns the first problem found, or null when the file is good. A property missing from the
    /// JSON arrives as null or 0, which is why even non-nullable members are tested.
    /// </summary>
    static string? Validate(CatalogueFile file)
    {
        if (file.Levels is not { Count: >= 2 })
            return "it needs at least two car levels";
        if (file.SpecialCars is not { Count: 4 })
            return "it needs exactly four special cars";
        for (var i = 0; i < file.Levels.Count; i++)
        {
            var l = file.Levels[i];
            if (l is null || string.IsNullOrWhiteSpace(l.Name))
                return $"level {i + 1} has no name";
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too.
            if (!(l.Price > 0) || double.IsInfinity(l.Price))
                return $"level {i + 1} has no valid price";
            // Prices must rise strictly: 100, 300, 300 stops at i = 2 with "level 3 is not dearer
            // than level 2".
            if (i > 0 && l.Price <= file.Levels[i - 1].Price)
                return $"level {i + 1} is not dearer than level {i}";
            if (!(l.LapSeconds > 0))
                return $"level {i + 1} has no valid lap time";
            if (l.Colour is null)
                return $"level {i + 1} has no colour";
            // Only the parsing matters, not the result: a FormatException raised here is caught by
            // Parse and leads to the fallback.
            _ = Rgba.FromHex(l.Colour);
        }
        foreach (var s in file.SpecialCars)
        {
            if (s is null || !(s.LapSeconds > 0))
                return "a special car has no valid lap time";
            if (s.Colour is null)
                return "a special car has no colour";
            _ = Rgba.FromHex(s.Colour);
        }
        return null;
    }

    static CarCatalogue Fallback()
    {
        var levels = new List<CarLevelInfo>();
        double price = 100;
        for (var i = 0; i < 30; i++)
        {
            // Since 37 and 360 share no factor, the 30 hues all differ; i = 10 wraps from 370 to
            // 10.
            var hue = i * 37 % 360;
            levels.Add(new CarLevelInfo($"Car {i + 1}", price, 6f - (i * 0.07f), HueToHex(hue)));
            // Tripling from 100 keeps the prices strictly rising, up to about 6.9 × 10^15 at level
            // 30.
            price *= 3;
        }
        var special = Enumerable.Range(0, 4).Select(i => new SpecialCarInfo($"Special {i + 1}", 4f - (i * 0.2f), "#FFD54F")).ToList();
        return new CarCatalogue(levels, special);
    }

    /// <summary>
    /// Expects a hue from 0 to 359. Each channel lands between 40 and 240, so it always fills two
    /// hex digits: hue 0 gives #F02828, and hue 37 has x ≈ 0.617 and gives #F0A328.
    /// </summary>
    static string HueToHex(int hue)
    {
        var h = hue / 60f;
        var x = 1 - Math.Abs((h % 2) - 1);
        var (r, g, b) = ((int)h) switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        return $"#{(int)(r * 200) + 40:X2}{(int)(g * 200) + 40:X2}{(int)(b * 200) + 40:X2}";
    }

    sealed class CatalogueFile
    {
        [JsonPropertyName("levels")]
        public List<CarLevelInfo>? Levels { get; set; }

        [JsonPropertyName("specialCars")]
        public List<SpecialCarInfo>? SpecialCars { get; set; }
    }
}
