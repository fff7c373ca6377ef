namespace LapLot.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines end up: a file and the console on the desktop, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide log. Static because plain value types (money arithmetic) log too and have no world
/// to ask; each <see cref="World"/> points it at its own sink when it is created.
/// </summary>
public static class Log
{
    static ILogSink sink = new ConsoleLogSink();

    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? new ConsoleLogSink();
    }

    /// <summary>
    /// The longest line the log takes, in characters. Lines carry texts from outside (file contents, object names
    /// from a script, exception messages); a hostile or damaged one must not fill the disk or memory, so a line is
    /// cut here, where every line passes, and says how much was left out. An exception's trace fits.
    /// </summary>
    public const int MaxLineChars = 2_000;

    public static void Info(string message) => sink.Write(LogLevel.Info, Cut(message));

    public static void Warning(string message) => sink.Write(LogLevel.Warning, Cut(message));

    public static void Error(string message) => sink.Write(LogLevel.Error, Cut(message));

    /// <summary><paramref name="message"/> as the log keeps it: whole up to <see cref="MaxLineChars"/>, past that its start.</summary>
    public static string Cut(string message) => Excerpt(message, MaxLineChars);

    /// <summary>
    /// The start of <paramref name="text"/>, at most <paramref name="length"/> characters and never half a character,
    /// saying how much was left out.
    /// </summary>
    public static string Excerpt(string text, int length)
    {
        if (text.Length <= length)
            return text;
        var kept = length > 0 && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return string.Concat(text.AsSpan(0, kept), $"… ({text.Length - kept} more characters)");
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string fragment) => lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => lines.Clear();
}

/// <summary>
/// Writes a line the first time it comes, then only counts its repeats and writes how many there were once
/// a minute: a fault that logs every frame then costs a line a minute instead of megabytes an hour. A repeat
/// is the same text at the same level, not only the line just before it. Counting a repeat allocates
/// nothing, so a frame that logs the same line again stays free of garbage.
/// </summary>
public sealed class RateLimitedLogSink : ILogSink
{
    /// <summary>How often the repeats of a line are summed up, in the time source's seconds.</summary>
    public const double WindowSeconds = 60;

    /// <summary>Distinct lines followed at once; past that, new lines are written as they come until the minute ends.</summary>
    public const int MaxTrackedLines = 512;

    readonly ILogSink inner;
    readonly Func<double> seconds;
    readonly Dictionary<(LogLevel, string), int> repeats = [];
    readonly List<(LogLevel, string)> scratch = [];
    readonly object gate = new();
    double windowStart;

    /// <param name="inner">Where the lines that pass go.</param>
    /// <param name="seconds">A monotonic time source in seconds (tests pass a fake one).</param>
    public RateLimitedLogSink(ILogSink inner, Func<double>? seconds = null)
    {
        this.inner = inner;
        this.seconds = seconds ?? MonotonicSeconds;
        windowStart = this.seconds();
    }

    static double MonotonicSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public void Write(LogLevel level, string message)
    {
        bool write;
        lock (gate)
        {
            SumUpIfDue();
            var key = (level, message);
            if (repeats.TryGetValue(key, out var count))
            {
                repeats[key] = count + 1;
                write = false;
            }
            else
            {
                if (repeats.Count < MaxTrackedLines)
                    repeats[key] = 0;
                write = true;
            }
        }
        if (write)
            inner.Write(level, message);
    }

    /// <summary>Writes the counts still open, for the end of the program.</summary>
    public void Flush()
    {
        lock (gate)
            SumUp();
    }

    void SumUpIfDue()
    {
        if (seconds() - windowStart >= WindowSeconds)
            SumUp();
    }

    void SumUp()
    {
        windowStart = seconds();
        if (repeats.Count == 0)
            return;
        scratch.Clear();
        scratch.AddRange(repeats.Keys);
        foreach (var key in scratch)
        {
            var count = repeats[key];
            if (count == 0)
            {
                // Not repeated in the last minute: the next time it comes it is written again.
                repeats.Remove(key);
                continue;
            }
            repeats[key] = 0;
            inner.Write(key.Item1, $"\"{key.Item2}\" repeated {count} {(count == 1 ? "time" : "times")} in the last minute");
        }
    }
}
