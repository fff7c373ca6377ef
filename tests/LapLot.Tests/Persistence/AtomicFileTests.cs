/*
 * Checks how AtomicFile replaces, reads and sets aside a file by way of a neighbour named with
 * ".temp". Each test puts the folder into a state that a crash or a failure can leave, makes the
 * call, then checks the folder's entries, the contents and the log. xUnit creates a new instance
 * for each test, so each starts with its own folder and log capture.
 */
using System.Text;
using LapLot.Engine.Files;

namespace LapLot.Tests.Persistence;

/// <summary>
/// AtomicFile is called without a log, so the capture relies on shared state; a common collection
/// keeps these classes from running in parallel.
/// </summary>
[Collection("Log")]
public sealed class AtomicFileTests : IDisposable
{
    readonly LogCapture log = new();
    readonly TempFolder folder = new();

    string FilePath => Path.Combine(folder.Path, "data.txt");

    public void Dispose()
    {
        folder.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Writing_twice_leaves_one_file_with_the_last_text_and_no_temp()
    {
        AtomicFile.Write(FilePath, "first");
        AtomicFile.Write(FilePath, "second, Zoë 🏎");

        Assert.Equal(["data.txt"], folder.Entries());
        // Comparing bytes also rules out a byte order mark, which GetBytes does not add.
        Assert.Equal(Encoding.UTF8.GetBytes("second, Zoë 🏎"), File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_stale_temp_file_from_an_earlier_crash_is_replaced()
    {
        // The leftover is longer than the new text, so a write that did not truncate it would
        // leave a tail.
        File.WriteAllText(FilePath + ".temp", "half of an old sa");

        AtomicFile.Write(FilePath, "new");

        Assert.Equal(["data.txt"], folder.Entries());
        Assert.Equal("new", AtomicFile.ReadText(FilePath));
    }

    [Fact]
    public void When_the_temp_file_cannot_be_written_the_old_file_survives()
    {
        AtomicFile.Write(FilePath, "old");
        // A folder under the temp name makes opening that file fail; the exception type depends on
        // the platform, so either is accepted.
        Directory.CreateDirectory(FilePath + ".temp");

        Exception? error = Record.Exception(() => AtomicFile.Write(FilePath, "new"));

        Assert.True(error is IOException or UnauthorizedAccessException, $"got {error}");
        // Read directly, so that AtomicFile's own recovery cannot influence the result.
        Assert.Equal("old", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Reading_a_missing_file_gives_null_and_touches_nothing()
    {
        Assert.Null(AtomicFile.ReadText(FilePath));
        Assert.Empty(folder.Entries());
        Assert.Empty(log.Sink.Lines);
    }

    [Fact]
    public void A_temp_file_left_between_delete_and_rename_is_taken_as_the_file()
    {
        File.WriteAllText(FilePath + ".temp", "saved just before the crash");

        Assert.Equal("saved just before the crash", AtomicFile.ReadText(FilePath));

        // The recovery is a move: afterwards the text lies under the real name and the temp name
        // is free.
        Assert.Equal(["data.txt"], folder.Entries());
        var (_, message) = Assert.Single(log.Sink.Lines);
        Assert.Contains(FilePath + ".temp", message, StringComparison.Ordinal);
        Assert.Contains("moved into place", message, StringComparison.Ordinal);
    }

    [Fact]
    public void With_both_files_present_the_file_wins()
    {
        File.WriteAllText(FilePath, "complete");
        File.WriteAllText(FilePath + ".temp", "maybe partial");

        Assert.Equal("complete", AtomicFile.ReadText(FilePath));
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_set_aside_file()
    {
        // Bytes that are not valid UTF-8, and an empty file, show that the content is kept without
        // passing through text.
        byte[][] contents = [[0xff, 0x00, 0x41], [0x42], []];
        List<string> targets = [];
        foreach (byte[] content in contents)
        {
            File.WriteAllBytes(FilePath, content);
            targets.Add(AtomicFile.SetAside(FilePath, "not a save"));
        }

        Assert.Equal([FilePath + ".corrupt", FilePath + ".corrupt1", FilePath + ".corrupt2"], targets);
        Assert.Equal(["data.txt.corrupt", "data.txt.corrupt1", "data.txt.corrupt2"], folder.Entries());
        Assert.Equal(contents, targets.Select(File.ReadAllBytes));
        Assert.All(log.Sink.Lines.Zip(targets), pair =>
        {
            Assert.Contains(pair.Second, pair.First.Message, StringComparison.Ordinal);
            Assert.Contains("not a save", pair.First.Message, StringComparison.Ordinal);
        });
    }
}
