/*
 * Feeds unreadable save files to SaveDataUtility.Load and checks that each gives null instead of
 * an exception, logs one error and ends up byte for byte under a ".corrupt" name. Most damage is
 * built from a valid file, which is JSON compressed and then encrypted, by breaking one layer and
 * leaving the layers around it sound. Fixed cases, oversized files, repeated damage and seeded
 * random damage each go through a real file in a temporary folder. AssertLoggedAndSetAside holds
 * the shared checks and expects the log to cover a single load.
 */
using System.Buffers.Binary;
using System.Text;
using LapLot.Persistence;
using LapLot.Testing;

namespace LapLot.Tests.Persistence;

/// <summary>
/// A save file that exists but cannot be read must never end the game nor be lost: it is logged, moved aside
/// byte for byte, and the load gives none.
/// </summary>
[Collection("Log")]
public sealed class DamagedSaveFileTests : IDisposable
{
    /// <summary>
    /// Starts with a slash because it is joined to the folder path by plain concatenation.
    /// </summary>
    const string SavePath = "/LevelData";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log and the folder start
    /// empty every time; the single-error check relies on that.
    /// </summary>
    readonly LogCapture log = new();
    readonly TempFolder folder = new();

    public void Dispose()
    {
        folder.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Compression comes first and encryption last, so a case that passes wrong JSON here gets
    /// through both outer layers and fails only when the JSON is read.
    /// </summary>
    static string Envelope(string json) => EncryptionHelper.Encrypt(StringCompressor.CompressString(json));

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    static string ValidFile => Envelope(LapRecord.Sample().ToJson());

    /// <summary>
    /// Overwrites the first four bytes of the compressed buffer, a little-endian length, and then
    /// encodes and encrypts it again. The cipher and the gzip data stay valid, so only the claimed
    /// length can be at fault.
    /// </summary>
    static byte[] WithLengthPrefix(int claimed)
    {
        byte[] buffer = Convert.FromBase64String(StringCompressor.CompressString(LapRecord.Sample().ToJson()));
        BinaryPrimitives.WriteInt32LittleEndian(buffer, claimed);
        return Bytes(EncryptionHelper.Encrypt(Convert.ToBase64String(buffer)));
    }

    /// <summary>
    /// Counted in UTF-8 bytes, not characters, because the prefix counts bytes; one more or one
    /// less is therefore the smallest possible lie.
    /// </summary>
    static int TrueLength => Encoding.UTF8.GetByteCount(LapRecord.Sample().ToJson());

    /// <summary>
    /// Content is a function, so a case's bytes are built only when its test runs. Error is a
    /// fragment that the logged error must contain.
    /// </summary>
    static readonly Dictionary<string, (Func<byte[]> Content, string Error)> cases = new()
    {
        ["empty"] = (() => [], "Loaded save file is empty."),
        ["plain json, never enciphered"] = (() => Bytes(LapRecord.Sample().ToJson()), ""),
        ["not base64"] = (() => Bytes("this is not a save file"), ""),
        ["wrong base64 padding"] = (() => Bytes(ValidFile.TrimEnd('=') + "="), ""),
        ["random bytes"] = (() => [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 73 + 11))], ""),
        ["base64 of garbage"] = (() => Bytes(Convert.ToBase64String([.. Enumerable.Range(0, 64).Select(i => (byte)(i * 31))])), ""),
        ["cipher of text that is not compressed"] = (() => Bytes(EncryptionHelper.Encrypt("hello, not base64")), ""),
        ["truncated"] = (() => Bytes(ValidFile[..(ValidFile.Length / 2)]), ""),
        ["length prefix too long"] = (() => WithLengthPrefix(TrueLength + 1), "claims"),
        ["length prefix too short"] = (() => WithLengthPrefix(TrueLength - 1), "claims"),
        ["length prefix negative"] = (() => WithLengthPrefix(-1), "claims"),
        ["length prefix huge"] = (() => WithLengthPrefix(int.MaxValue), "claims"),
        ["json null"] = (() => Bytes(Envelope("null")), "null"),
        ["json array"] = (() => Bytes(Envelope("[1, 2]")), ""),
        ["json cut short"] = (() => Bytes(Envelope("{\"name\": \"a\"")), ""),
        ["number where text belongs"] = (() => Bytes(Envelope("{\"name\": 5}")), "name"),
        ["text where a number belongs"] = (() => Bytes(Envelope("{\"count\": \"many\"}")), "count"),
        ["number too big for an int"] = (() => Bytes(Envelope("{\"count\": 99999999999}")), "count"),
        ["vector as an array"] = (() => Bytes(Envelope("{\"position\": [1, 2, 3]}")), "3D vector"),
        ["dictionary counts differ"] = (() => Bytes(Envelope("{\"bests\": {\"keys\": [\"a\", \"b\"], \"values\": [1]}}")), "there are 2 keys and 1 values"),
        ["dictionary key twice"] = (() => Bytes(Envelope("{\"bests\": {\"keys\": [\"a\", \"a\"], \"values\": [1, 2]}}")), ""),
    };

    /// <summary>
    /// Only the names go to xUnit; the test looks the functions up again by name.
    /// </summary>
    public static TheoryData<string> Cases => [.. cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_logged_set_aside_intact_and_loads_as_none(string damage)
    {
        (Func<byte[]> content, string error) = cases[damage];
        byte[] damaged = content();
        File.WriteAllBytes(folder.Path + SavePath, damaged);

        Assert.Null(SaveDataUtility.Load<LapRecord>(folder.Path, SavePath));

        AssertLoggedAndSetAside(damaged, folder.Path + SavePath);
        // The helper has already proved that there is exactly one error, so First is the one this
        // load wrote.
        Assert.Contains(error, log.Errors.First(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(StringCompressor.MaxDecompressedLength + 1, false)]
    [InlineData(64 * 1024 * 1024, false)]
    // Just within the bound: it inflates and is read, yet only the start of it reaches the log.
    [InlineData(StringCompressor.MaxDecompressedLength - 64, true)]
    public void A_file_that_inflates_past_the_bound_is_refused_and_no_file_floods_the_log(int inflatedBytes, bool within)
    {
        // A real record padded with spaces, so its gzip is small and its length prefix true.
        var json = LapRecord.Sample().ToJson();
        // Drops the closing brace, pads with one-byte spaces and puts the brace back. For a record
        // of 300 bytes and a target of 1000 that is 299 + 700 + 1 = 1000. Whitespace before the
        // brace is legal JSON, so the size alone decides the outcome.
        json = json[..^1] + new string(' ', inflatedBytes - Encoding.UTF8.GetByteCount(json)) + "}";
        File.WriteAllText(folder.Path + SavePath, Envelope(json));

        var loaded = SaveDataUtility.Load<LapRecord>(folder.Path, SavePath);

        Assert.Equal(within, loaded is not null);
        if (!within)
        {
            // Builds the envelope a second time to compare with the file, which works only while
            // compression and encryption give the same output for the same input.
            AssertLoggedAndSetAside(Bytes(Envelope(json)), folder.Path + SavePath);
            Assert.Contains("claims", log.Errors.First(), StringComparison.Ordinal);
        }
        Assert.All(log.Sink.Lines, l => Assert.True(l.Message.Length < 1000, $"a log line of {l.Message.Length} characters"));
    }

    [Fact]
    public void The_next_save_does_not_touch_a_file_set_aside()
    {
        byte[] damaged = Bytes("garbage");
        File.WriteAllBytes(folder.Path + SavePath, damaged);
        Assert.Null(SaveDataUtility.Load<LapRecord>(folder.Path, SavePath));

        SaveDataUtility.Save(folder.Path, SavePath, LapRecord.Sample());
        // Puts damage back under the original name, so the second load has to set a file aside
        // while ".corrupt" is already taken.
        File.WriteAllBytes(folder.Path + SavePath, damaged);
        Assert.Null(SaveDataUtility.Load<LapRecord>(folder.Path, SavePath));

        // The full listing also shows that nothing is left under the original name.
        Assert.Equal(["LevelData.corrupt", "LevelData.corrupt1"], folder.Entries());
        Assert.Equal(damaged, File.ReadAllBytes(folder.Path + SavePath + ".corrupt"));
    }

    [Fact]
    public void Randomly_damaged_files_never_escape_the_loader()
    {
        // The fixed seed makes a failing round repeat exactly.
        var random = new Random(20_240_611);
        string valid = ValidFile;
        string expected = LapRecord.Sample().ToJson();
        // Each of these must be refused: one that loaded would not equal the sample record, and
        // the comparison below would fail.
        string[] wrongJson =
        [
            "{\"laps\": {}}", "{\"laps\": [\"fast\"]}", "{\"wrapped\": \"yes\"}", "{\"position\": {\"x\": true}}",
            "{\"pit\": 3}", "{\"bests\": []}", "{\"bests\": {\"keys\": [1], \"values\": [1]}}", "\"text\"", "12", "{",
        ];

        for (int i = 0; i < 400; i++)
        {
            // Gives each kind of damage 80 of the 400 rounds. The cut length is always below the
            // full length and may be 0, which gives an empty file.
            byte[] content = (i % 5) switch
            {
                0 => Bytes(valid[..random.Next(valid.Length)]),
                1 => FlipBits(Bytes(valid), random),
                2 => RandomBytes(random, random.Next(1, 2000)),
                3 => Bytes(Convert.ToBase64String(RandomBytes(random, random.Next(1, 1500)))),
                _ => Bytes(Envelope(wrongJson[random.Next(wrongJson.Length)])),
            };
            // A name per round keeps its ".corrupt" name free; with a shared name, later rounds
            // would get a numbered suffix that the helper does not look for.
            string path = $"{SavePath}{i}";
            File.WriteAllBytes(folder.Path + path, content);
            // Errors from earlier rounds would break the helper's single-error check.
            log.Sink.Clear();

            LapRecord? loaded = SaveDataUtility.Load<LapRecord>(folder.Path, path);

            // A flip in the unused low bits of the last Base64 digit changes nothing that is decoded.
            if (loaded is not null)
            {
                // A file that still loads must give the whole sample record and stay where it was,
                // unchanged.
                Assert.Equal(expected, loaded.ToJson());
                Assert.Equal(content, File.ReadAllBytes(folder.Path + path));
                continue;
            }

            AssertLoggedAndSetAside(content, folder.Path + path);
        }
    }

    /// <summary>
    /// Call it after exactly one failed load on a log that held no errors, and with no earlier
    /// ".corrupt" copy of the same file.
    /// </summary>
    void AssertLoggedAndSetAside(byte[] content, string file)
    {
        Assert.StartsWith("Error loading save file!:", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Contains(log.Sink.Lines, l => l.Message.Contains(file + ".corrupt", StringComparison.Ordinal));
        Assert.False(File.Exists(file));
        Assert.Equal(content, File.ReadAllBytes(file + ".corrupt"));
    }

    /// <summary>
    /// Flips one to four bits in the given array itself. A flip can leave a valid Base64 digit, as
    /// bit 3 turns 'A' (0x41) into 'I' (0x49), or a byte outside ASCII, as bit 7 gives 0xC1. Picks
    /// may repeat, so two flips can cancel out.
    /// </summary>
    static byte[] FlipBits(byte[] content, Random random)
    {
        for (int flips = random.Next(1, 5); flips > 0; flips--)
            content[random.Next(content.Length)] ^= (byte)(1 << random.Next(8));
        return content;
    }

    static byte[] RandomBytes(Random random, int length)
    {
        byte[] bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }
}
