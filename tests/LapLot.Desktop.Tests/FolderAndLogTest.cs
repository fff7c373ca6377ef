using LapLot.Engine;

namespace LapLot.Desktop.Tests;

/// <summary>
/// A fresh data folder for each test and the log captured while it runs; afterwards the folder is gone and the
/// log goes where it went before. The log sink is process-wide, so subclasses join <see cref="ProcessStateCollection"/>.
/// </summary>
public abstract class FolderAndLogTest : IDisposable
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
    protected readonly MemoryLogSink log = new();
    readonly ILogSink previous = Log.Sink;

    protected FolderAndLogTest()
    {
        Directory.CreateDirectory(folder);
        Log.Sink = log;
    }

    public void Dispose()
    {
        Log.Sink = previous;
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
