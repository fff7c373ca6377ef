/*
 * Checks that OpeningLog holds the lines logged before Open and writes them behind its first line.
 * Each test logs into a folder of its own under the temp directory, disposes the log, and only
 * then reads the file back through Lines. The cases cover writes before and after Open, a log
 * disposed without Open, and four tasks writing while Open runs.
 */
using LapLot.Desktop.Services;
using LapLot.Engine;

namespace LapLot.Desktop.Tests;

/// <summary>The log while its file is being opened beside the window: nothing logged meanwhile is lost or reordered.</summary>
public sealed class OpeningLogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "laplot-opening-log-tests", Guid.NewGuid().ToString("N"));

    public OpeningLogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Cuts each line just after its second space, so "a b held one" gives "held one"; later spaces
    /// belong to the message and stay.
    /// </summary>
    string[] Lines() => File.ReadAllLines(Path.Combine(folder, FileLogSink.FileName))
        .Select(l => l[(l.IndexOf(' ', l.IndexOf(' ', StringComparison.Ordinal) + 1) + 1)..])
        .ToArray();

    [Fact]
    public void Lines_logged_before_the_file_opens_follow_the_first_line_in_order_and_repeats_are_still_counted()
    {
        using (var log = new OpeningLog(folder, verbose: false, "starting"))
        {
            log.Write(LogLevel.Info, "held one");
            log.Announce(LogLevel.Error, "held announced");
            log.Write(LogLevel.Warning, "held two");
            log.Open();
            log.Write(LogLevel.Info, "after");
            // This repeat gets no line of its own; it comes out as the count that ends the file.
            log.Write(LogLevel.Info, "after");
        }

        Assert.Equal(["starting", "held one", "[Error] held announced", "[Warning] held two", "after", "\"after\" repeated 1 time in the last minute"], Lines());
    }

    [Fact]
    public void A_run_that_ends_before_the_window_opens_still_writes_what_it_logged()
    {
        // Open is not called here, so Dispose alone has to get both lines into the file.
        using (var log = new OpeningLog(folder, verbose: false, "starting"))
            log.Announce(LogLevel.Error, "The script cannot be read");

        Assert.Equal(["starting", "[Error] The script cannot be read"], Lines());
    }

    [Fact]
    public async Task Lines_from_other_threads_while_it_opens_all_arrive_each_thread_in_its_own_order()
    {
        var log = new OpeningLog(folder, verbose: false, "starting");
        var writers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
                log.Write(LogLevel.Info, $"{t}:{i}");
        })).ToArray();
        log.Open();
        await Task.WhenAll(writers);
        log.Dispose();

        var lines = Lines();
        Assert.Equal("starting", lines[0]);
        // The four tasks may interleave freely, so only the order within one task's lines is
        // checked.
        for (var t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"{t}:{i}"), lines.Where(l => l.StartsWith($"{t}:", StringComparison.Ordinal)));
    }
}
