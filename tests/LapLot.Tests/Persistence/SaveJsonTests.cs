/*
 * Pins down the JSON that SaveJson.Options produces and accepts, using small nested types whose
 * members each stand for a case. The writing tests check key order, skipped members and the exact
 * text; the reading tests check a round trip, defaults and malformed vectors. KeysOf serializes a
 * value and parses the text again, so order is judged on the real output. A change to the options
 * that breaks one of these tests also changes how save data is written or read.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using LapLot.Persistence;

namespace LapLot.Tests.Persistence;

public class SaveJsonTests
{
#pragma warning disable CS0169 // private fields that are there only to be written or skipped
    public class Vehicle
    {
        public int wheels = 4;
        public string Maker { get; set; } = "";
        public float mass;
    }

    public class RaceCar : Vehicle
    {
        public int level;
        public int Number { get; set; }
        public bool racing;
        /// <summary>
        /// Has no setter, and is expected after the writable members although it is declared before
        /// serial and spot.
        /// </summary>
        public int Doubled => level * 2;
        /// <summary>
        /// The attribute opts this private field in, while the plain private field secret below
        /// stays out.
        /// </summary>
        [JsonInclude] int serial;
        public int spot;
        int secret;
        public static int sharedCount;
        public DateTime boughtAt;
        public DateTimeOffset? soldAt;
    }

    /// <summary>
    /// The positional parameters become properties and are expected ahead of the fields in the
    /// body.
    /// </summary>
    public record Lap(int number, float seconds)
    {
        public string driver = "";
        public bool best;
    }
#pragma warning restore CS0169

    /// <summary>
    /// The initial values differ from the type defaults, so a value kept from here can be told from
    /// one reset to zero or null.
    /// </summary>
    public class Defaults
    {
        public int count = 7;
        public string name = "unnamed";
        public List<int> laps = [1, 2];
        public Vector3 position = new(1, 2, 3);
    }

    [Fact]
    public void Keys_follow_declaration_order_base_type_first()
    {
        Assert.Equal(
            ["wheels", "Maker", "mass", "level", "Number", "racing", "serial", "spot", "Doubled"],
            KeysOf(new RaceCar()));
        Assert.Equal(["number", "seconds", "driver", "best"], KeysOf(new Lap(1, 2)));
    }

    [Fact]
    public void Private_static_and_date_time_members_are_not_written()
    {
        // boughtAt gets a real value, so its absence cannot come from being left at its default;
        // soldAt stays null.
        string json = JsonSerializer.Serialize(new RaceCar { boughtAt = DateTime.UnixEpoch }, SaveJson.Options);

        Assert.DoesNotContain("secret", json, StringComparison.Ordinal);
        Assert.DoesNotContain("sharedCount", json, StringComparison.Ordinal);
        Assert.DoesNotContain("boughtAt", json, StringComparison.Ordinal);
        Assert.DoesNotContain("soldAt", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_is_written_as_indented_json_with_lower_case_vectors()
    {
        // The name holds characters that the default System.Text.Json encoder would escape; the
        // expected text has them as they are.
        var record = new LapRecord
        {
            name = "Zoë + Ana <3",
            count = 2,
            laps = [1.5f, 2],
            position = new Vector3(1.5f, -2f, 0.25f),
            wrapped = true,
            bests = new() { ["oval"] = 1 },
            pit = new() { stops = 1, crew = "Al" },
        };

        // Whole floats lose their fraction (2f becomes 2), and the dictionary becomes parallel
        // keys and values arrays. Line endings are normalised on both sides, since the literal
        // takes those of the source file.
        Assert.Equal(
            """
            {
              "name": "Zoë + Ana <3",
              "count": 2,
              "laps": [
                1.5,
                2
              ],
              "position": {
                "x": 1.5,
                "y": -2,
                "z": 0.25
              },
              "wrapped": true,
              "bests": {
                "keys": [
                  "oval"
                ],
                "values": [
                  1
                ]
              },
              "pit": {
                "stops": 1,
                "crew": "Al"
              }
            }
            """.ReplaceLineEndings("\n"),
            record.ToJson().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Reading_gives_back_what_was_written()
    {
        LapRecord record = LapRecord.Sample();

        LapRecord read = JsonSerializer.Deserialize<LapRecord>(record.ToJson(), SaveJson.Options)!;

        // Comparing the text covers what is written without relying on how LapRecord defines
        // equality.
        Assert.Equal(record.ToJson(), read.ToJson());
        Assert.Equal(record.position, read.position);
        Assert.Equal(record.bests, read.bests);
    }

    /// <summary>
    /// A vector that is present replaces the default as a whole: {"y": 5} gives (0, 5, 0), not (1,
    /// 5, 3). Only a missing "position" key keeps (1, 2, 3).
    /// </summary>
    [Theory]
    [InlineData("{}", 7, "unnamed", "[1,2]", 1, 2, 3)]
    [InlineData("""{"count": 3}""", 3, "unnamed", "[1,2]", 1, 2, 3)]
    [InlineData("""{"position": {"y": 5}}""", 7, "unnamed", "[1,2]", 0, 5, 0)]
    [InlineData("""{"extra": {"deep": [1, {"a": null}]}, "name": "kept", "more": [true]}""", 7, "kept", "[1,2]", 1, 2, 3)]
    [InlineData("""{"position": {"x": 1, "w": {"q": 1}, "z": 9}, "laps": []}""", 7, "unnamed", "[]", 1, 0, 9)]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored(string json, int count, string name, string laps, float x, float y, float z)
    {
        Defaults read = JsonSerializer.Deserialize<Defaults>(json, SaveJson.Options)!;

        // The list is serialized with the default options, so it comes out compact, as in "[1,2]",
        // and can be matched with a string from the attribute.
        Assert.Equal((count, name, laps, new Vector3(x, y, z)), (read.count, read.name, JsonSerializer.Serialize(read.laps), read.position));
    }

    /// <summary>
    /// 1e60 is a valid JSON number but beyond the float range of about 3.4e38, so it has to be
    /// refused and not read as infinity.
    /// </summary>
    [Theory]
    [InlineData("""{"position": [1, 2, 3]}""")]
    [InlineData("""{"position": {"x": "1"}}""")]
    [InlineData("""{"position": {"x": 1e60}}""")]
    [InlineData("""{"position": 4}""")]
    public void A_vector_of_the_wrong_shape_is_a_json_error(string json) =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Defaults>(json, SaveJson.Options));

    static string[] KeysOf(object value)
    {
        using JsonDocument document = JsonDocument.Parse(JsonSerializer.Serialize(value, SaveJson.Options));
        // The names are copied into an array before the document is disposed; a lazy query would
        // read it too late.
        return [.. document.RootElement.EnumerateObject().Select(p => p.Name)];
    }
}
