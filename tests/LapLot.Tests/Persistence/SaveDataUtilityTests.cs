/*
 * Checks that SaveDataUtility writes a record to disk and reads it back, down to the layers of the
 * file. Each test gets its own temporary folder and log capture, because xunit builds a new
 * instance per test, and Dispose clears both afterwards. Crashes and failed writes are staged by
 * moving or blocking the ".temp" file beside the save.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using LapLot.Engine;
using LapLot.Persistence;
using LapLot.Testing;

namespace LapLot.Tests.Persistence;

[Collection("Log")]
public sealed class SaveDataUtilityTests : IDisposable
{
    const string SavePath = "/LevelData";

    readonly LogCapture log = new();
    readonly TempFolder folder = new();

    /// <summary>
    /// SavePath starts with a slash, so the two are joined as plain text; Path.Combine would take
    /// it as rooted and drop the folder.
    /// </summary>
    string FilePath => folder.Path + SavePath;

    public void Dispose()
    {
        folder.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_saved_record_loads_back_and_both_ways_log_the_json()
    {
        LapRecord record = LapRecord.Sample();

        SaveDataUtility.Save(folder.Path, SavePath, record);
        LapRecord? loaded = SaveDataUtility.Load<LapRecord>(folder.Path, SavePath);

        Assert.NotNull(loaded);
        Assert.Equal(record.ToJson(), loaded.ToJson());
        // The whole log is compared, in order, so an extra line fails this as surely as a missing
        // one.
        Assert.Equal(["Save data:" + SaveFile.Excerpt(record.ToJson()), "Loaded data:" + SaveFile.Excerpt(record.ToJson())], log.Sink.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_file_is_cipher_over_base64_of_length_and_gzip_of_the_json()
    {
        LapRecord record = LapRecord.Sample();

        SaveDataUtility.Save(folder.Path, SavePath, record);

        // The layers come off from the outside in: cipher to UTF-16 bytes, those to base64 text,
        // that to a length and a gzip stream.
        byte[] utf16 = CipherByHand.DecryptToBytes(File.ReadAllText(FilePath));
        byte[] compressed = Convert.FromBase64String(Encoding.Unicode.GetString(utf16));
        byte[] json = Encoding.UTF8.GetBytes(record.ToJson());
        // The first four bytes hold the length of the JSON in UTF-8 bytes before compression.
        Assert.Equal(json.Length, BinaryPrimitives.ReadInt32LittleEndian(compressed));
        using var gzip = new GZipStream(new MemoryStream(compressed[4..]), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        Assert.Equal(json, inflated.ToArray());
    }

    [Fact]
    public void Saving_twice_leaves_one_file_and_no_temp()
    {
        LapRecord record = LapRecord.Sample();
        SaveDataUtility.Save(folder.Path, SavePath, record);
        // The two saves must differ, or a second save that did nothing would pass.
        record.count++;

        SaveDataUtility.Save(folder.Path, SavePath, record);

        Assert.Equal(["LevelData"], folder.Entries());
        Assert.Equal(record.count, SaveDataUtility.Load<LapRecord>(folder.Path, SavePath)?.count);
    }

    [Fact]
    public void No_file_loads_as_none_without_an_error()
    {
        Assert.Null(SaveDataUtility.Load<LapRecord>(folder.Path, SavePath));

        Assert.Empty(log.Errors);
        Assert.Empty(folder.Entries());
    }

    [Fact]
    public void A_save_interrupted_before_its_rename_is_recovered_on_load()
    {
        LapRecord record = LapRecord.Sample();
        SaveDataUtility.Save(folder.Path, SavePath, record);
        // Leaves the disk as a crash just before the rename would: whole content, but only under
        // the temporary name.
        File.Move(FilePath, FilePath + ".temp");

        Assert.Equal(record.ToJson(), SaveDataUtility.Load<LapRecord>(folder.Path, SavePath)?.ToJson());

        Assert.Equal(["LevelData"], folder.Entries());
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(".temp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_old_file()
    {
        SaveDataUtility.Save(folder.Path, SavePath, LapRecord.Sample());
        byte[] before = File.ReadAllBytes(FilePath);
        // A folder under the temporary name makes the write fail while the real file stays within
        // reach.
        Directory.CreateDirectory(FilePath + ".temp");

        SaveDataUtility.Save(folder.Path, SavePath, new LapRecord());

        Assert.StartsWith("Error writing save file!:", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void Extreme_numbers_survive_a_round_trip()
    {
        var record = new LapRecord { name = "", count = int.MinValue, laps = [float.MaxValue, float.Epsilon, -0f], position = new(float.MinValue, 0, 1e-30f) };

        SaveDataUtility.Save(folder.Path, SavePath, record);
        LapRecord loaded = SaveDataUtility.Load<LapRecord>(folder.Path, SavePath)!;

        Assert.Equal((record.count, record.position), (loaded.count, loaded.position));
        // Bits are compared because -0f equals 0f as a number, so a lost sign would go unnoticed.
        Assert.Equal(record.laps.Select(BitConverter.SingleToInt32Bits), loaded.laps.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(JsonSerializer.Serialize(record, SaveJson.Options), loaded.ToJson());
    }
}
