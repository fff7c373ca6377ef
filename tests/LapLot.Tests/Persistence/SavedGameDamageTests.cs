/*
 * Feeds broken game files to the level and checks that it starts from defaults, sets the file
 * aside and can save again. GoodSave plays a short game to get a real file and its JSON, and
 * DamagedFiles derives the broken variants from both. For type errors, WrongType picks a node from
 * the list built by Collect, and ReplaceAt puts a value of another kind at that path in a copy.
 * Collect and ReplaceAt must therefore agree on how a path is spelled.
 */
using System.Text;
using System.Text.Json.Nodes;
using LapLot.Core;
using LapLot.Persistence;
using static LapLot.Tests.Persistence.SavedGameRestart;

namespace LapLot.Tests.Persistence;

/// <summary>
/// A game file that cannot be deciphered or parsed never ends the game and is never lost: the level starts from its
/// defaults, the file is kept beside the save byte for byte, and the next save writes a good file.
/// </summary>
[Collection("World")]
public sealed class SavedGameDamageTests
{
    /// <summary>
    /// Applies to the four random kinds in the loop: 4 × 6 = 24 cases, plus the seven fixed ones
    /// after it, makes 31.
    /// </summary>
    const int VariantsPerKind = 6;

    /// <summary>A played level's game file as the game wrote it, and its JSON.</summary>
    internal static (string File, JsonObject Json) GoodSave()
    {
        // The values set here differ from a fresh level's (987,654 against 1000, level 4 against
        // 1, two cars on the track against one), so any that leak through a failed load show up in
        // the tests.
        using var game = new SavedGameRestart();
        game.Open();
        game.Track.MaxCarsOnTrack = 2;
        game.Lot.UnlockParkingSpot();
        SendRacing(game.PlaceCar(0, 3));
        game.PlaceCar(4, 5).EnableAsCrate();
        game.Game.CurrCurrency = 987_654;
        game.Game.CurrLevel = 4;
        // Closing writes the save, so the file is read only afterwards. Both results are taken
        // before the using disposes the data folder.
        game.Close();
        return (File.ReadAllText(game.SavePath), game.ReadSave());
    }

    /// <summary>Damaged files of every kind, drawn from a fixed seed so every run tries the same ones.</summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var (good, json) = GoodSave();
        // The draws share one sequence, so adding, removing or reordering a call changes the cases
        // that come after it.
        var random = new Random(20260314);
        var data = new TheoryData<string, byte[]>();
        byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
        byte[] Enciphered(JsonNode node) => Bytes(EncryptionHelper.Encrypt(node.ToJsonString()));

        for (var i = 0; i < VariantsPerKind; i++)
        {
            // The upper bound of Next is exclusive, so the cut keeps at least one character and
            // drops at least two; it never yields an empty or a whole file.
            var cut = random.Next(1, good.Length - 1);
            data.Add($"truncated at {cut} of {good.Length}", Bytes(good[..cut]));

            var noise = new byte[random.Next(1, 4000)];
            random.NextBytes(noise);
            data.Add($"{noise.Length} random bytes", noise);

            // Between 16 and 3184 bytes, always a multiple of 16. The Base64 itself is valid, so
            // the damage lies in the bytes it holds.
            var garbage = new byte[random.Next(1, 200) * 16];
            random.NextBytes(garbage);
            data.Add($"Base64 of {garbage.Length} bytes of garbage", Bytes(Convert.ToBase64String(garbage)));

            var (path, wrong) = WrongType(json, random);
            // ReplaceAt changes a copy, so json stays whole for the later rounds.
            data.Add($"{path} as {wrong.ToJsonString()}", Enciphered(ReplaceAt(json, path, wrong)));
        }

        data.Add("empty", []);
        data.Add("whitespace", Bytes("  \n "));
        data.Add("enciphered garbage", Bytes(EncryptionHelper.Encrypt("not a saved game")));
        data.Add("enciphered JSON null", Bytes(EncryptionHelper.Encrypt("null")));
        data.Add("enciphered JSON array", Bytes(EncryptionHelper.Encrypt("[1, 2, 3]")));
        // Cut before enciphering, so the text deciphers properly and it is the JSON that breaks,
        // having lost its last three characters.
        data.Add("enciphered JSON cut short", Bytes(EncryptionHelper.Encrypt(json.ToJsonString()[..^3])));
        data.Add("enciphered with another secret", Bytes(EncryptionHelper.Encrypt(json.ToJsonString(), new CipherSettings { Passphrase = "another" })));

        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_game_file_is_kept_aside_and_the_level_starts_from_its_defaults(string damage, byte[] content)
    {
        // The label only names the case in the test report; the discard counts as a use of the
        // parameter.
        _ = damage;
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        File.WriteAllBytes(game.SavePath, content);

        game.Open();
        game.StepSeconds(0.5);

        Assert.True(game.Logged(SaveFile.LoadErrorPrefix));
        Assert.Equal(content, File.ReadAllBytes(game.SetAsidePath));
        // The file is moved and not copied: its bytes sit under the set-aside name, and the save
        // path stays empty until the next save.
        Assert.False(File.Exists(game.SavePath));
        Assert.True(game.Data.DoneLoading);
        Assert.Equal(1000, Amount(game.Game.CurrCurrency));
        Assert.Equal(1, game.Game.CurrLevel);
        Assert.Equal(4, game.OpenSpots);
        Assert.Equal(0, game.Lot.GetCarCount());
        Assert.Equal(1, game.Track.MaxCarsOnTrack);
        Assert.False(game.Popup.IsOpen);

        // The game plays on and saves a good file beside the kept one.
        game.PlaceCar(1, 2);
        game.Close();
        // The exact list also shows that saving leaves no temporary file behind.
        Assert.Equal(["data.txt", "data.txt.corrupt"], game.Files());
        Assert.Equal(content, File.ReadAllBytes(game.SetAsidePath));
        Assert.Equal(2, game.ReadSave()["parkingSpotsData"]![1]!["carData"]!["carLevel"]!.GetValue<int>());
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first()
    {
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        File.WriteAllText(game.SavePath, "first");
        game.Open();
        game.Close();
        // Replaces the good file that Close has just written, so the second Open meets new damage
        // while "first" is still set aside.
        File.WriteAllText(game.SavePath, "second");

        game.Open();

        Assert.Equal("first", File.ReadAllText(game.SetAsidePath));
        // The plain set-aside name is taken, so the second file gets a "1" at its end and the
        // first is not overwritten.
        Assert.Equal("second", File.ReadAllText(game.SetAsidePath + "1"));
    }

    [Fact]
    public void A_load_that_fails_part_way_sets_the_file_aside_and_builds_the_level_again_from_its_defaults()
    {
        var (good, _) = GoodSave();
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        File.WriteAllText(game.SavePath, good);

        // A level that cannot make cars fails after its spots were opened, half-way through the save.
        game.Open(w => w.FindComponent<GameController>()!.carTemplate = null);
        game.Step();

        Assert.Equal(good, File.ReadAllText(game.SetAsidePath));
        Assert.True(game.Logged("failed part-way"));
        // The save holds 987,654 and level 4, so defaults here mean that whatever the failed load
        // had already applied was undone.
        Assert.Equal(4, game.OpenSpots);
        Assert.Equal(1000, Amount(game.Game.CurrCurrency));
        Assert.Equal(1, game.Game.CurrLevel);
    }

    /// <summary>A leaf of the record and a value of a type it cannot take.</summary>
    static (string Path, JsonNode Wrong) WrongType(JsonObject json, Random random)
    {
        // The list holds objects and arrays as well as plain values, so the pick can be a whole
        // section of the record.
        var leaves = new List<(string Path, JsonNode Node)>();
        Collect(json, string.Empty, leaves);
        var (path, node) = leaves[random.Next(leaves.Count)];
        // No candidate has the JSON kind of the node it replaces; a number may become the string
        // "12", for example. The nodes are made anew on each call because a JsonNode can have only
        // one parent.
        JsonNode[] candidates = node.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.Number => [JsonValue.Create("12"), new JsonArray(1), new JsonObject(), JsonValue.Create(true)],
            System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => [JsonValue.Create(1), JsonValue.Create("true"), new JsonArray()],
            System.Text.Json.JsonValueKind.String => [JsonValue.Create(5), new JsonArray("a"), new JsonObject()],
            System.Text.Json.JsonValueKind.Array => [JsonValue.Create(5), JsonValue.Create("list"), new JsonObject()],
            _ => [JsonValue.Create(5), JsonValue.Create("thing"), new JsonArray()],
        };
        return (path, candidates[random.Next(candidates.Length)]);
    }

    /// <summary>
    /// Walks the tree depth first and lists a container before its children. Names are joined with
    /// dots and indexes put in brackets, the form ReplaceAt reads.
    /// </summary>
    internal static void Collect(JsonNode node, string path, List<(string, JsonNode)> leaves)
    {
        switch (node)
        {
            case JsonObject o:
                // The root has an empty path and is left out, since ReplaceAt needs at least one
                // step to replace something.
                if (path.Length > 0)
                    leaves.Add((path, o));
                foreach (var (key, child) in o)
                {
                    // Null members are skipped, so a path to one is never offered for replacement.
                    if (child is not null)
                        Collect(child, path.Length == 0 ? key : path + "." + key, leaves);
                }
                break;
            case JsonArray a:
                leaves.Add((path, a));
                for (var i = 0; i < a.Count; i++)
                    Collect(a[i]!, $"{path}[{i}]", leaves);
                break;
            default:
                leaves.Add((path, node));
                break;
        }
    }

    /// <summary>A copy of the record with the node at a path such as "parkingSpotsData[3].carData.carLevel" replaced.</summary>
    internal static JsonObject ReplaceAt(JsonObject json, string path, JsonNode? value)
    {
        var copy = json.DeepClone().AsObject();
        JsonNode parent = copy;
        // The dot put before each bracket makes an index a step of its own:
        // "parkingSpotsData[3].carData.carLevel" splits into "parkingSpotsData", "[3]", "carData"
        // and "carLevel". Property names must not contain dots or brackets.
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            var last = i == steps.Length - 1;
            if (step.StartsWith('['))
            {
                // Drops the brackets, so "[3]" becomes 3.
                var index = int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                if (last)
                    parent.AsArray()[index] = value;
                else
                    parent = parent.AsArray()[index]!;
            }
            else if (last)
            {
                // The last step assigns through the parent, so a null value writes a JSON null and
                // an absent key is added. The earlier steps must already exist.
                parent.AsObject()[step] = value;
            }
            else
            {
                parent = parent.AsObject()[step]!;
            }
        }
        return copy;
    }
}
