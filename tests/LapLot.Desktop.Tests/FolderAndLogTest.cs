using LapLot.Engine;
using LapLot.Testing;

namespace LapLot.Desktop.Tests;

/// <summary>
/// A fresh data folder for each test and the log captured while it runs; afterwards the folder is gone and the
/// log goes where it went before. The log sink is process-wide, so subclasses join <see cref="ProcessStateCollection"/>.
/// </summary>
public abstract class FolderAndLogTest : IDisposable
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
    readonly LogCapture capture = new();

    protected FolderAndLogTest() => Directory.CreateDirectory(folder);

    protected MemoryLogSink log => capture.Sink;

    public void Dispose()
    {
        capture.Dispose();
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
