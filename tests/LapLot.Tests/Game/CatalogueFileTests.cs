/*
 * Builds small catalogue files as JSON text, parses them with CarCatalogue.Parse and checks both
 * the catalogue and the log lines that come out. Level makes one entry, File wraps entries
 * together with the shared special cars, and Parse runs the parser under a log capture. Broken
 * input has to give an error line and the built-in levels, while good input has to come through
 * unchanged and unlogged. The last test loads the embedded catalogue and compares it with the
 * tables of a started level.
 */
using LapLot.Core;
using LapLot.Engine;
using LapLot.Testing;

namespace LapLot.Tests.Game;

/// <summary>The authored catalogue file: what it must hold, and that a bad one never stops the game.</summary>
[Collection("World")]
public sealed class CatalogueFileTests
{
    /// <summary>
    /// A bare property without outer braces, so that File can splice it in after the levels. It
    /// holds four entries because a file with three counts as broken.
    /// </summary>
    const string Specials = """
        "specialCars": [
          { "name": "S1", "lapSeconds": 4, "colour": "#FFD54F" },
          { "name": "S2", "lapSeconds": 3.8, "colour": "#FFD54F" },
          { "name": "S3", "lapSeconds": 3.6, "colour": "#FFD54F" },
          { "name": "S4", "lapSeconds": 3.4, "colour": "#FFD54F" }
        ]
        """;

    /// <summary>
    /// Name, colour and lap are pasted in as raw JSON, so a string must bring its own quotes, while
    /// null or 0 can be passed to break one field.
    /// </summary>
    static string Level(string name, double price, string colour = "\"#E94B3C\"", string lap = "6") =>
        $$"""{ "name": {{name}}, "price": {{price}}, "lapSeconds": {{lap}}, "colour": {{colour}} }""";

    /// <summary>
    /// Entries are joined unchecked, which lets a case pass the bare word null as a level.
    /// </summary>
    static string File(params string[] levels) => $$"""{ "levels": [ {{string.Join(", ", levels)}} ], {{Specials}} }""";

    /// <summary>
    /// Capturing ends when this returns; the sink is handed back so the caller can read the lines
    /// afterwards.
    /// </summary>
    static (CarCatalogue Catalogue, MemoryLogSink Log) Parse(string json)
    {
        using var log = new LogCapture();
        return (CarCatalogue.Parse(json), log.Sink);
    }

    /// <summary>
    /// The first value only labels the case in a failure message. Prices must rise strictly: 100,
    /// 100 is refused, and so is 100, 300, 200, where just the last step falls.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "broken JSON", "{ \"levels\": [" },
        { "empty file", "null" },
        { "not an object", "[1, 2, 3]" },
        { "one level", File(Level("\"A\"", 100)) },
        { "no levels", """{ "specialCars": [] }""" },
        { "equal prices", File(Level("\"A\"", 100), Level("\"B\"", 100)) },
        { "falling prices", File(Level("\"A\"", 100), Level("\"B\"", 300), Level("\"C\"", 200)) },
        { "zero price", File(Level("\"A\"", 0), Level("\"B\"", 100)) },
        { "no name", File(Level("\"A\"", 100), Level("\"\"", 300)) },
        { "zero lap", File(Level("\"A\"", 100), Level("\"B\"", 300, lap: "0")) },
        { "bad colour", File(Level("\"A\"", 100), Level("\"B\"", 300, "\"#12\"")) },
        { "missing colour", File(Level("\"A\"", 100), Level("\"B\"", 300, "null")) },
        { "a null level", File(Level("\"A\"", 100), "null") },
        { "three special cars", """{ "levels": [ { "name": "A", "price": 1, "lapSeconds": 6, "colour": "#FFFFFF" }, { "name": "B", "price": 2, "lapSeconds": 6, "colour": "#FFFFFF" } ], "specialCars": [ { "name": "S", "lapSeconds": 4, "colour": "#FFFFFF" }, { "name": "S", "lapSeconds": 4, "colour": "#FFFFFF" }, { "name": "S", "lapSeconds": 4, "colour": "#FFFFFF" } ] }""" },
        { "special car without colour", """{ "levels": [ { "name": "A", "price": 1, "lapSeconds": 6, "colour": "#FFFFFF" }, { "name": "B", "price": 2, "lapSeconds": 6, "colour": "#FFFFFF" } ], "specialCars": [ { "name": "S", "lapSeconds": 4 }, { "name": "S", "lapSeconds": 4, "colour": "#FFFFFF" }, { "name": "S", "lapSeconds": 4, "colour": "#FFFFFF" }, { "name": "S", "lapSeconds": 4, "colour": "#FFFFFF" } ] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_bad_catalogue_is_logged_and_the_built_in_thirty_levels_are_used(string what, string json)
    {
        var (catalogue, log) = Parse(json);

        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("Car catalogue", StringComparison.Ordinal)), what);
        Assert.Equal(30, catalogue.Levels.Count);
        Assert.Equal(4, catalogue.SpecialCars.Count);
        // Zipping the list with itself shifted by one compares neighbours, 29 pairs for 30 levels.
        Assert.All(catalogue.Levels.Zip(catalogue.Levels.Skip(1)), p => Assert.True(p.Second.Price > p.First.Price));
        Assert.Equal(30, catalogue.Colours.Count);
    }

    [Fact]
    public void A_good_catalogue_is_taken_as_written()
    {
        // The eight-digit colour carries alpha in its last pair, hex 80, hence 128 / 255 below.
        // The price 1e30 is too large for any 64-bit integer, so it shows that prices stay
        // doubles.
        var (catalogue, log) = Parse(File(Level("\"A\"", 100), Level("\"B\"", 250.5, "\"#00FF0080\""), Level("\"C\"", 1e30)));

        Assert.Empty(log.Lines);
        Assert.Equal(new[] { "A", "B", "C" }, catalogue.Levels.Select(l => l.Name));
        Assert.Equal(new[] { 100, 250.5, 1e30 }, catalogue.Levels.Select(l => l.Price));
        Assert.Equal(new Rgba(0, 1, 0, 128 / 255f), catalogue.Colours[1]);
        Assert.Equal(4, catalogue.SpecialCars.Count);
    }

    [Fact]
    public void The_shipped_catalogue_is_valid_and_fills_one_entry_per_level()
    {
        // Level counts are compared with the shipped file instead of a fixed number, so levels can
        // be added without touching this test. The four special cars and the first price of 100
        // are fixed.
        using var level = new LevelFixture();
        var shipped = CarCatalogue.LoadEmbedded();

        Assert.False(level.Log.Contains("Car catalogue"));
        Assert.Equal(shipped.Levels.Count, level.Game.CarLevelCount);
        Assert.Equal(shipped.Levels.Count, level.Game.shopStartPrices.Count);
        Assert.Equal(shipped.Levels.Count, level.Game.carDiscountCounter.Count);
        Assert.Equal(shipped.Levels.Count, level.Game.carSpeeds.Length);
        Assert.Equal(4, level.Game.SpecialCarLevelCount);
        Assert.Equal(100, LevelFixture.Amount(level.Game.shopStartPrices[0]));
    }
}
