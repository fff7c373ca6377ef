using System.Globalization;
using System.Text;
using LapLot.Engine;

namespace LapLot.Desktop.Services;

/// <summary>
/// The desktop log: every line to the log file in the data folder, and to the console (standard error) when
/// <see cref="Echo"/> is on or the file could not be opened; <see cref="Announce"/> is for the few lines a
/// player needs to read there whatever the setting.
/// The file keeps one previous log beside it: past <see cref="MaxBytes"/> (at start, or while running) the
/// log becomes "laplot.log.1" and a new one begins. Logging never stops the game: a line the file cannot
/// take (a full disk, a removed folder) is dropped, and standard error says so once until writing works again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "laplot.log";

    public const string PreviousSuffix = ".1";

    public const long MaxBytes = 1024 * 1024;

    readonly object gate = new();
    readonly Func<string, Stream> open;
    readonly TextWriter console;
    readonly long maxBytes;
    Stream? file;
    long length;
    bool failing;

    public FileLogSink(string folder)
        : this(System.IO.Path.Combine(folder, FileName), OpenForAppending, Console.Error, MaxBytes)
    {
    }

    /// <param name="path">The log file.</param>
    /// <param name="open">Opens the log file for appending (tests hand in streams that fail).</param>
    /// <param name="console">Where every line is echoed, and where a failure of the file is told.</param>
    /// <param name="maxBytes">The size past which the log starts again.</param>
    public FileLogSink(string path, Func<string, Stream> open, TextWriter console, long maxBytes)
    {
        Path = path;
        this.open = open;
        this.console = console;
        this.maxBytes = maxBytes;
        // Exists reads the file's size with it, so the size is known without a second look that could fail.
        if (new FileInfo(path) is { Exists: true } existing && existing.Length > maxBytes)
            KeepAsPrevious();
        Open();
    }

    public string Path { get; }

    /// <summary>Whether every line is shown on the console too (the player asked for everything).</summary>
    public bool Echo { get; init; } = true;

    /// <summary>Unbuffered, so a line the disk refused is not retried with every later one.</summary>
    public static Stream OpenForAppending(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <summary>A line from the log, which has cut it already: cut again, it would miscount what was left out.</summary>
    public void Write(LogLevel level, string message) => Write(level, message, toConsole: false);

    /// <summary>A line the player is to read on the console, and the log keeps; written here straight, not through the log, so cut here.</summary>
    public void Announce(LogLevel level, string message) => Write(level, Log.Cut(message), toConsole: true);

    void Write(LogLevel level, string message, bool toConsole)
    {
        var line = level == LogLevel.Info ? message : $"[{level}] {message}";
        lock (gate)
        {
            if (toConsole || Echo || file is null)
                Tell(line);
            if (file is null)
                return;
            var bytes = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n"));
            try
            {
                file.Write(bytes);
                file.Flush();
                length += bytes.Length;
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                if (!failing)
                    Tell($"[Warning] The log file {Path} cannot be written ({e.Message}); log lines are dropped from it until it can.");
                failing = true;
                return;
            }
            if (length > maxBytes)
                StartAgain();
        }
    }

    void Open()
    {
        try
        {
            file = open(Path);
            length = file.CanSeek ? file.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file = null;
            Tell($"[Warning] The log file {Path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    void StartAgain()
    {
        Close();
        KeepAsPrevious();
        Open();
    }

    void KeepAsPrevious()
    {
        try
        {
            File.Move(Path, Path + PreviousSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell($"[Warning] The log file {Path} could not be kept as {Path + PreviousSuffix} ({e.Message}); it grows on.");
        }
    }

    void Close()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell($"[Warning] The log file {Path} did not close cleanly ({e.Message}).");
        }
        file = null;
    }

    /// <summary>The console may be gone too (a closed terminal); then there is nobody left to tell.</summary>
    void Tell(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _ = e;
        }
    }

    public void Dispose()
    {
        lock (gate)
            Close();
    }
}
