/*
 * Checks that SerializableDictionary reaches JSON as a list of keys and a list of values and comes
 * back as the same dictionary. OnBeforeSerialize fills the two lists from the entries, and
 * OnAfterDeserialize rebuilds the entries from the lists, pairing them by position. Some tests go
 * through JsonSerializer with SaveJson.Options, which has to trigger both steps; others call a
 * step by hand to see its effect alone.
 */
using System.Text.Json;
using LapLot.Persistence;

namespace LapLot.Tests.Persistence;

public class SerializableDictionaryTests
{
    /// <summary>
    /// A closed subclass, to show that the two-list form also applies to types derived from the
    /// dictionary and to values that are records of their own.
    /// </summary>
    public sealed class BestLaps : SerializableDictionary<string, LapRecord.Pit>;

    public sealed class Timeline
    {
        public string title = "";
        public BestLaps byScene = [];
    }

    [Fact]
    public void Entries_are_written_as_two_arrays_in_matching_order()
    {
        // The keys are in neither alphabetical nor numerical order, so any sorting on the way out
        // would be noticed.
        var dictionary = new SerializableDictionary<string, int> { ["zeta"] = 26, ["alpha"] = 1, ["mu"] = 12 };

        using JsonDocument document = JsonDocument.Parse(JsonSerializer.Serialize(dictionary, SaveJson.Options));

        Assert.Equal(["keys", "values"], document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["zeta", "alpha", "mu"], document.RootElement.GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal([26, 1, 12], document.RootElement.GetProperty("values").EnumerateArray().Select(v => v.GetInt32()));
    }

    [Fact]
    public void A_derived_dictionary_inside_a_record_reads_back_in_order()
    {
        var timeline = new Timeline { title = "season" };
        timeline.byScene["Level 2"] = new() { stops = 2, crew = "B" };
        timeline.byScene["Level 1"] = new() { stops = 1, crew = "A" };

        string json = JsonSerializer.Serialize(timeline, SaveJson.Options);
        Timeline read = JsonSerializer.Deserialize<Timeline>(json, SaveJson.Options)!;

        using JsonDocument document = JsonDocument.Parse(json);
        Assert.Equal(["keys", "values"], document.RootElement.GetProperty("byScene").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["Level 2", "Level 1"], read.byScene.Keys);
        Assert.Equal(["B", "A"], read.byScene.Values.Select(p => p.crew));
        // The key list is still filled after reading and agrees with the entries.
        Assert.Equal(read.byScene.Keys, read.byScene.keys);
    }

    /// <summary>
    /// The lists must be rebuilt on each write. Merely appending would leave the removed b in them
    /// and repeat a and c.
    /// </summary>
    [Fact]
    public void Writing_again_reflects_the_entries_now()
    {
        var dictionary = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        dictionary.OnBeforeSerialize();
        dictionary.Remove("b");
        dictionary["d"] = 4;

        dictionary.OnBeforeSerialize();

        Assert.Equal(dictionary.Keys, dictionary.keys);
        Assert.Equal(dictionary.Values, dictionary.values);
        // Sorted before comparing, because a dictionary does not promise where a new key goes
        // after a removal: d may take the slot that b left.
        Assert.Equal(["a", "c", "d"], dictionary.keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The stale entry has to disappear: the lists replace the contents and are not merged into
    /// them.
    /// </summary>
    [Fact]
    public void Reading_replaces_the_entries_with_the_lists()
    {
        var dictionary = new SerializableDictionary<string, int> { ["stale"] = 9 };
        dictionary.keys = ["x", "y"];
        dictionary.values = [1, 2];

        dictionary.OnAfterDeserialize();

        Assert.Equal([new("x", 1), new KeyValuePair<string, int>("y", 2)], dictionary);
    }

    /// <summary>
    /// A list that is absent from the JSON counts as empty, so the third case reports 1 key and 0
    /// values. Surplus values are refused just like missing ones.
    /// </summary>
    [Theory]
    [InlineData("""{"keys": ["a", "b"], "values": [1]}""", 2, 1)]
    [InlineData("""{"keys": [], "values": [1, 2, 3]}""", 0, 3)]
    [InlineData("""{"keys": ["a"]}""", 1, 0)]
    public void Unequal_counts_fail_with_the_counts_in_the_message(string json, int keys, int values)
    {
        // Throws accepts this exact type only, so the error must come out of the serializer
        // without being wrapped in another exception.
        var error = Assert.Throws<InvalidDataException>(() =>
            JsonSerializer.Deserialize<SerializableDictionary<string, int>>(json, SaveJson.Options));

        Assert.Equal(
            $"there are {keys} keys and {values} values after deserialization. Make sure that both key and value types are serializable.",
            error.Message);
    }
}
