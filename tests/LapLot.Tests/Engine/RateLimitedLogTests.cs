/*
 * Drives a RateLimitedLogSink by hand and checks what reaches the MemoryLogSink behind it. A test
 * builds the sink with Limited, sets now before a write to move the clock, and reads the result
 * back through Texts as "Level message" lines. xUnit makes a new instance for each test, so now
 * starts at 0 every time.
 */
using LapLot.Engine;

namespace LapLot.Tests.Engine;

/// <summary>A line that comes every frame is written once, then counted, with a count a minute.</summary>
public sealed class RateLimitedLogTests
{
    double now;

    /// <summary>
    /// The lambda reads the field at each call, so a later change to now also moves the clock of a
    /// sink already built.
    /// </summary>
    RateLimitedLogSink Limited(MemoryLogSink inner) => new(inner, () => now);

    static string[] Texts(MemoryLogSink sink) => [.. sink.Lines.Select(l => $"{l.Level} {l.Message}")];

    /// <summary>
    /// Frames 0 to 3599 fill the first minute: the error is written at frame 0 and counted 3599
    /// times, and "Saved." comes again at 1000, 2000 and 3000. The second minute holds 3600 errors
    /// and four saves, 4000 to 7000. Nothing flushes the sink, so the third minute's counts are not
    /// in the list.
    /// </summary>
    [Fact]
    public void A_repeated_line_is_written_once_and_then_counted_once_a_minute()
    {
        var inner = new MemoryLogSink();
        var log = Limited(inner);

        // Every frame for three minutes, with another line now and then.
        for (var frame = 0; frame < 3 * 3600; frame++)
        {
            now = frame / 60.0;
            log.Write(LogLevel.Error, "Safety triggered!");
            if (frame % 1000 == 0)
                log.Write(LogLevel.Info, "Saved.");
        }

        Assert.Equal(
        [
            "Error Safety triggered!",
            "Info Saved.",
            "Error \"Safety triggered!\" repeated 3599 times in the last minute",
            "Info \"Saved.\" repeated 3 times in the last minute",
            "Error \"Safety triggered!\" repeated 3600 times in the last minute",
            "Info \"Saved.\" repeated 4 times in the last minute",
        ], Texts(inner));
    }

    [Fact]
    public void Levels_count_apart_a_line_gone_quiet_is_written_again_and_the_end_writes_what_is_open()
    {
        var inner = new MemoryLogSink();
        var log = Limited(inner);

        log.Write(LogLevel.Info, "a");
        log.Write(LogLevel.Warning, "a");
        log.Write(LogLevel.Info, "b");
        // The minute of "a" and "b" is over here, but neither was repeated, so no count line
        // appears.
        now = 61;
        log.Write(LogLevel.Info, "c");
        now = 130;
        // At 130 "b" has been quiet for more than a minute and is written in full. The next one is
        // only counted, and Flush brings that count out.
        log.Write(LogLevel.Info, "b");
        log.Write(LogLevel.Info, "b");
        log.Flush();

        Assert.Equal(["Info a", "Warning a", "Info b", "Info c", "Info b", "Info \"b\" repeated 1 time in the last minute"], Texts(inner));
    }

    [Fact]
    public void Past_the_lines_it_follows_new_lines_are_still_written()
    {
        var inner = new MemoryLogSink();
        var log = Limited(inner);

        for (var i = 0; i < RateLimitedLogSink.MaxTrackedLines + 10; i++)
            log.Write(LogLevel.Info, $"line {i}");
        log.Write(LogLevel.Info, "line 0");

        Assert.Equal(RateLimitedLogSink.MaxTrackedLines + 10, inner.Lines.Count);
    }

    [Fact]
    public void Counting_a_repeat_allocates_nothing()
    {
        var log = Limited(new MemoryLogSink());
        log.Write(LogLevel.Error, "Safety triggered!");
        // The second write takes the counting path once before the measurement, so one-time costs
        // fall outside it.
        log.Write(LogLevel.Error, "Safety triggered!");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            log.Write(LogLevel.Error, "Safety triggered!");

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
