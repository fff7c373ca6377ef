using LapLot.Engine;

namespace LapLot.Desktop.Services;

/// <summary>
/// The desktop log, opened on another thread while the window opens: making the file and writing the first
/// line (the console's first use with it) took the main thread several milliseconds before the window could
/// start. Lines logged before the file is open are held and passed on, in order, when <see cref="Open"/> is
/// called; from then on every line goes straight to the file, repeats limited as always. The first line is
/// announced on the console and written first.
/// </summary>
public sealed class OpeningLog : ILogSink, IDisposable
{
    readonly object gate = new();
    readonly Task<FileLogSink> opening;
    List<(LogLevel Level, string Message, bool Announce)>? held = [];
    FileLogSink? file;
    RateLimitedLogSink? limited;
    bool disposed;

    /// <param name="folder">The data folder, already locked for this run.</param>
    /// <param name="verbose">Every line on the console too.</param>
    /// <param name="firstLine">The line the log starts with, which the console shows too.</param>
    public OpeningLog(string folder, bool verbose, string firstLine)
    {
        opening = Task.Run(() =>
        {
            var sink = new FileLogSink(folder) { Echo = verbose };
            sink.Announce(LogLevel.Info, firstLine);
            return sink;
        });
    }

    /// <summary>Waits for the file, if it is not open yet, and writes the lines held meanwhile.</summary>
    public void Open()
    {
        var sink = opening.GetAwaiter().GetResult();
        lock (gate)
        {
            if (held is null)
                return;
            file = sink;
            limited = new RateLimitedLogSink(sink);
            foreach (var (level, message, announce) in held)
            {
                if (announce)
                    sink.Announce(level, message);
                else
                    limited.Write(level, message);
            }
            held = null;
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message, announce: false);

    /// <summary>A line the player is to read on the console, and the log keeps.</summary>
    public void Announce(LogLevel level, string message) => Write(level, message, announce: true);

    void Write(LogLevel level, string message, bool announce)
    {
        // Held and passed on under one lock, so no line can overtake the ones held before it.
        lock (gate)
        {
            if (held is not null)
            {
                held.Add((level, message, announce));
                return;
            }
        }
        if (announce)
            file!.Announce(level, message);
        else
            limited!.Write(level, message);
    }

    /// <summary>Writes what is still held and the repeats still being counted, and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Open();
        limited!.Flush();
        file!.Dispose();
    }
}
