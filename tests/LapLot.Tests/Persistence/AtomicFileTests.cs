/*
 * Pins down how AtomicFile replaces a file so that a crash leaves readable text. The new text goes
 * to a file ending in ".temp", the old file is deleted, and the temp file takes its name. ReadText
 * completes a replacement cut short between the last two steps, and SetAside moves an unreadable
 * file out of the way. The tests share one path in a temporary folder and a captured log, and
 * StepRecorder passes calls on to the real disk while noting their order.
 */
using System.Text;
using LapLot.Engine.Files;
using LapLot.Testing;

namespace LapLot.Tests.Persistence;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps their log lines from
/// mixing. It also builds a new instance for each test, so folder and log start empty.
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
        // Bytes are compared rather than text, so a byte order mark would fail the test. The name
        // and the emoji cover characters of two and four bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("second, Zoë 🏎"), File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_stale_temp_file_from_an_earlier_crash_is_replaced()
    {
        // The leftover is longer than the new text; writing over it without cutting it first would
        // leave its tail in the file.
        File.WriteAllText(FilePath + ".temp", "half of an old sa");

        AtomicFile.Write(FilePath, "new");

        Assert.Equal(["data.txt"], folder.Entries());
        Assert.Equal("new", AtomicFile.ReadText(FilePath));
    }

    /// <summary>The real disk, noting each step taken on a path in one folder (other tests may write elsewhere meanwhile).</summary>
    sealed class StepRecorder(string folder) : IFileOperations
    {
        readonly DiskFileOperations disk = DiskFileOperations.Instance;
        /// <summary>
        /// Write and Flush receive only a stream, so Create remembers which path each one belongs
        /// to. A stream not opened through this recorder would throw here.
        /// </summary>
        readonly Dictionary<Stream, string> streams = [];

        public List<string> Steps { get; } = [];

        void Note(string step, string path)
        {
            // Paths are noted relative to the folder, so the folder itself appears as "." in the
            // steps.
            if (path.StartsWith(folder, StringComparison.Ordinal))
                Steps.Add($"{step} {Path.GetRelativePath(folder, path)}");
        }

        public Stream Create(string path)
        {
            // The step is noted before the disk is touched, so an operation that fails is still on
            // the list.
            Note("create", path);
            var stream = disk.Create(path);
            streams[stream] = path;
            return stream;
        }

        public void Write(Stream stream, ReadOnlySpan<byte> bytes)
        {
            Note("write", streams[stream]);
            disk.Write(stream, bytes);
        }

        public void Flush(Stream stream)
        {
            Note("flush", streams[stream]);
            disk.Flush(stream);
        }

        public void Delete(string path)
        {
            Note("delete", path);
            disk.Delete(path);
        }

        public void Move(string from, string to)
        {
            // The target path decides whether the step is recorded; the source appears by file
            // name only.
            Note($"rename {Path.GetFileName(from)} to", to);
            disk.Move(from, to);
        }

        public void FlushFolder(string folder)
        {
            Note("flush folder", folder);
            disk.FlushFolder(folder);
        }
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_so_the_new_name_survives_a_power_cut()
    {
        // Written before the recorder is in use, so that there is an old file to delete and the
        // list holds just the second write.
        AtomicFile.Write(FilePath, "old");
        var recorder = new StepRecorder(folder.Path);

        using (AtomicFile.UseOperations(recorder))
            AtomicFile.Write(FilePath, "new");

        // The order is the guarantee. The temp file is flushed before the old one is deleted, so
        // one complete file exists at every moment; the folder comes last, because a rename still
        // in memory could be lost.
        string[] expected =
        [
            "create data.txt.temp",
            "write data.txt.temp",
            "flush data.txt.temp",
            "delete data.txt",
            "rename data.txt.temp to data.txt",
            "flush folder .",
        ];
        Assert.Equal(expected, recorder.Steps);
        Assert.Equal("new", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_folder_that_cannot_be_flushed_is_a_failed_write()
    {
        var missing = Path.Combine(folder.Path, "gone");

        var error = Record.Exception(() => DiskFileOperations.Instance.FlushFolder(missing));

        // Windows must accept the call even for a missing folder. Elsewhere the error has to be
        // exactly IOException, as IsType rejects derived types such as DirectoryNotFoundException,
        // and must name the folder.
        if (OperatingSystem.IsWindows())
            Assert.Null(error);
        else
            Assert.Contains(missing, Assert.IsType<IOException>(error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void When_the_temp_file_cannot_be_written_the_old_file_survives()
    {
        AtomicFile.Write(FilePath, "old");
        // A directory of that name blocks the temp file on every platform, though the exception
        // type differs. The failure comes before the delete, so the old text is untouched.
        Directory.CreateDirectory(FilePath + ".temp");

        Exception? error = Record.Exception(() => AtomicFile.Write(FilePath, "new"));

        Assert.True(error is IOException or UnauthorizedAccessException, $"got {error}");
        Assert.Equal("old", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Reading_a_missing_file_gives_null_and_touches_nothing()
    {
        Assert.Null(AtomicFile.ReadText(FilePath));
        Assert.Empty(folder.Entries());
        // A missing file is an ordinary case, such as a first start, and is not logged.
        Assert.Empty(log.Sink.Lines);
    }

    [Fact]
    public void A_temp_file_left_between_delete_and_rename_is_taken_as_the_file()
    {
        // A temp file on its own means the old file was already deleted, which happens only after
        // the flush, so its text is complete.
        File.WriteAllText(FilePath + ".temp", "saved just before the crash");

        Assert.Equal("saved just before the crash", AtomicFile.ReadText(FilePath));

        Assert.Equal(["data.txt"], folder.Entries());
        var (_, message) = Assert.Single(log.Sink.Lines);
        Assert.Contains(FilePath + ".temp", message, StringComparison.Ordinal);
        Assert.Contains("moved into place", message, StringComparison.Ordinal);
    }

    [Fact]
    public void With_both_files_present_the_file_wins()
    {
        File.WriteAllText(FilePath, "complete");
        // While the old file still exists, the temp file may have been cut off in mid-write, so it
        // is not used.
        File.WriteAllText(FilePath + ".temp", "maybe partial");

        Assert.Equal("complete", AtomicFile.ReadText(FilePath));
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_set_aside_file()
    {
        // Bytes that are not valid UTF-8, one plain byte and an empty file: each must be moved
        // unchanged, without being read as text.
        byte[][] contents = [[0xff, 0x00, 0x41], [0x42], []];
        List<string> targets = [];
        foreach (byte[] content in contents)
        {
            File.WriteAllBytes(FilePath, content);
            targets.Add(AtomicFile.SetAside(FilePath, "not a save"));
        }

        // The first name has no number, and counting starts at 1 with the second.
        Assert.Equal([FilePath + ".corrupt", FilePath + ".corrupt1", FilePath + ".corrupt2"], targets);
        Assert.Equal(["data.txt.corrupt", "data.txt.corrupt1", "data.txt.corrupt2"], folder.Entries());
        Assert.Equal(contents, targets.Select(File.ReadAllBytes));
        // Log lines and targets are paired in order, so each message must name its own new file
        // and repeat the reason given.
        Assert.All(log.Sink.Lines.Zip(targets), pair =>
        {
            Assert.Contains(pair.Second, pair.First.Message, StringComparison.Ordinal);
            Assert.Contains("not a save", pair.First.Message, StringComparison.Ordinal);
        });
    }
}
