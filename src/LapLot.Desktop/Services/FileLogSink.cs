using System.Globalization;
using LapLot.Engine;

namespace LapLot.Desktop.Services;

/// <summary>The desktop log: every line to the console (standard error) and to the log file in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "laplot.log";

    readonly StreamWriter? file;
    readonly object gate = new();

    public FileLogSink(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            file = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] The log file {Path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        var line = level == LogLevel.Info ? message : $"[{level}] {message}";
        lock (gate)
        {
            Console.Error.WriteLine(line);
            file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"));
        }
    }

    public void Dispose()
    {
        lock (gate)
            file?.Dispose();
    }
}
