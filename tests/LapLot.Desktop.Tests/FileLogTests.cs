/*
 * Exercises the log sink against a full disk, an unopenable file, a closed console, oversized
 * files and oversized lines. The sink takes its file opener, console and size limit from outside,
 * so the tests can swap in a stream that refuses writes, a StringWriter or a small limit. Where a
 * test reads the log inside a sink's lifetime, it relies on lines being written through at once;
 * elsewhere the sink is disposed first. Each test has a folder of its own.
 */
using LapLot.Desktop.Services;
using LapLot.Engine;

namespace LapLot.Desktop.Tests;

/// <summary>The log file: never a reason for the game to stop, and never larger than it needs to be.</summary>
public sealed class FileLogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "laplot-log-tests", Guid.NewGuid().ToString("N"));

    public FileLogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string LogPath => Path.Combine(folder, FileLogSink.FileName);

    /// <summary>A disk that fills up after a number of bytes, as a full disk refuses a write.</summary>
    sealed class FillingStream(int room) : MemoryStream
    {
        public bool Full { get; set; }

        /// <summary>
        /// Sends span writes through the array overload, so there is one place that decides whether
        /// the disk is full.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full || Length + count > room)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_full_disk_drops_lines_with_one_word_on_stderr_and_writing_resumes_when_it_can()
    {
        var disk = new FillingStream(10_000);
        var console = new StringWriter();
        // The opener ignores the path and hands out the fake disk, so this test never touches a
        // real log file.
        using var log = new FileLogSink(LogPath, _ => disk, console, FileLogSink.MaxBytes);

        log.Write(LogLevel.Info, "before");
        disk.Full = true;
        // A hundred failed writes in a row should yield a single notice on the console, not one
        // for each line.
        for (var i = 0; i < 100; i++)
            log.Write(LogLevel.Error, "Safety triggered!");
        disk.Full = false;
        log.Write(LogLevel.Info, "after");

        var told = console.ToString().Split('\n').Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToList();
        Assert.Single(told);
        Assert.Contains("No space left on device", told[0], StringComparison.Ordinal);
        var written = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.Contains(" before\n", written, StringComparison.Ordinal);
        Assert.Contains(" after\n", written, StringComparison.Ordinal);
        // Lines refused while the disk was full are dropped for good; they are not held back and
        // written once there is room again.
        Assert.DoesNotContain("Safety", written, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_or_a_console_that_is_gone_stops_nothing()
    {
        var console = new StringWriter();
        // The opener throws as it would on a read-only folder. The sink must still be built, and
        // its lines still reach the console.
        using var log = new FileLogSink(LogPath, _ => throw new UnauthorizedAccessException("read-only"), console, FileLogSink.MaxBytes);
        log.Write(LogLevel.Info, "still here");
        Assert.Contains("still here", console.ToString(), StringComparison.Ordinal);

        var closed = new StringWriter();
        // A disposed StringWriter throws on every write, which stands in for a console that has
        // gone away.
        closed.Dispose();
        using var silent = new FileLogSink(LogPath, FileLogSink.OpenForAppending, closed, FileLogSink.MaxBytes);
        silent.Write(LogLevel.Info, "to the file only");
        // The sink is still open here, so the line must already be on the disk without waiting for
        // Dispose.
        Assert.Contains("to the file only", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Past_its_size_the_log_becomes_the_previous_one_at_start_and_while_running()
    {
        // The old log holds about 2,000 bytes against a limit of 1,000, so opening it moves it to
        // the previous name, replacing "oldest", and starts an empty one.
        File.WriteAllText(LogPath + FileLogSink.PreviousSuffix, "oldest\n");
        File.WriteAllText(LogPath, "last run\n" + new string('x', 2000) + "\n");

        using (var log = new FileLogSink(LogPath, FileLogSink.OpenForAppending, TextWriter.Null, maxBytes: 1000))
        {
            Assert.StartsWith("last run", File.ReadAllText(LogPath + FileLogSink.PreviousSuffix), StringComparison.Ordinal);
            Assert.Equal(0, new FileInfo(LogPath).Length);

            for (var i = 0; i < 30; i++)
                log.Write(LogLevel.Info, $"line {i:00} " + new string('y', 40));
        }

        // Two files at most, neither much past the limit, the newest lines in the current one.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 1100);
        // The previous file has at least 1,000 bytes because a log is swapped only once it has
        // reached the limit; the line that crosses it may take it a little over, hence 1,100.
        Assert.InRange(new FileInfo(LogPath + FileLogSink.PreviousSuffix).Length, 1000, 1100);
        // Splitting a line at spaces gives time stamp, level, the word "line" and the number, so
        // the number is at index 3.
        static int[] Numbers(string path) => [.. File.ReadAllLines(path).Select(l => int.Parse(l.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture))];
        var current = Numbers(LogPath);
        var previous = Numbers(LogPath + FileLogSink.PreviousSuffix);
        Assert.Equal(29, current[^1]);
        // The current file carries on exactly where the previous one stopped, so the swap neither
        // loses a line nor writes one twice.
        Assert.Equal(current[0] - 1, previous[^1]);
    }

    [Fact]
    public void A_huge_line_written_straight_to_the_file_is_cut_on_the_file_and_on_the_console()
    {
        var console = new StringWriter();
        // Announce must reach the console even with Echo off, and has to cut the text itself
        // because it does not come through Log.
        using (var sink = new FileLogSink(LogPath, FileLogSink.OpenForAppending, console, FileLogSink.MaxBytes) { Echo = false })
            sink.Announce(LogLevel.Warning, "object " + new string('x', 10 * 1024 * 1024));

        Assert.False(File.Exists(LogPath + FileLogSink.PreviousSuffix));
        var line = Assert.Single(File.ReadAllLines(LogPath));
        // The text is 7 + 10,485,760 characters long. The first MaxLineChars are kept, "object "
        // included, and the count in brackets is the rest.
        Assert.EndsWith($"[Warning] object {new string('x', Log.MaxLineChars - "object ".Length)}… ({10 * 1024 * 1024 - Log.MaxLineChars + "object ".Length} more characters)", line, StringComparison.Ordinal);
        // The console line is the file's line from the first bracket on, that is, without the time
        // stamp.
        Assert.Equal(line[(line.IndexOf('[', StringComparison.Ordinal))..] + Environment.NewLine, console.ToString());
    }

    [Fact]
    public void A_line_the_log_has_cut_is_kept_as_cut_with_the_count_of_what_was_left_out()
    {
        // A cut line already ends with its count. Cutting it a second time would damage that
        // ending and give a wrong number, so the sink must write it unchanged.
        var cut = Log.Cut("object " + new string('x', 10 * 1024 * 1024));
        using (var sink = new FileLogSink(LogPath, FileLogSink.OpenForAppending, new StringWriter(), FileLogSink.MaxBytes) { Echo = false })
            sink.Write(LogLevel.Warning, cut);

        Assert.EndsWith("[Warning] " + cut, Assert.Single(File.ReadAllLines(LogPath)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_small_log_carries_on_from_the_last_run()
    {
        File.WriteAllText(LogPath, "last run\n");

        // This constructor takes only the folder and uses the sink's own file name and limit. The
        // block closes the file before it is read; the earlier line must still come first, as a
        // log below the limit is appended to.
        using (var log = new FileLogSink(folder))
            log.Write(LogLevel.Info, "this run");

        Assert.False(File.Exists(LogPath + FileLogSink.PreviousSuffix));
        Assert.StartsWith("last run\n", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }
}
