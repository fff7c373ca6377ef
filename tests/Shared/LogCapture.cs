using LapLot.Engine;

namespace LapLot.Testing;

/// <summary>
/// Points the process-wide log at a fresh memory sink for the length of a test and puts the previous sink back.
/// The log is shared by the whole process, so a test that captures it runs in a collection that is not run in
/// parallel with other log users. Compiled into both test projects.
/// </summary>
sealed class LogCapture : IDisposable
{
    readonly ILogSink previous = Log.Sink;

    public LogCapture() => Log.Sink = Sink;

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Errors => Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Log.Sink = previous;
}
