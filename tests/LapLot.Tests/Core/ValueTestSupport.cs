using LapLot.Engine;

namespace LapLot.Tests.Core;

/// <summary>
/// Amount arithmetic shares one step counter and the process-wide log, so these tests run on their own, after
/// everything that runs in parallel.
/// </summary>
[CollectionDefinition("Value", DisableParallelization = true)]
public sealed class ValueCollection;

/// <summary>Points the log at memory for the length of a test and puts the previous sink back.</summary>
sealed class LogCapture : IDisposable
{
    readonly ILogSink previous = Log.Sink;

    public LogCapture() => Log.Sink = Lines;

    public MemoryLogSink Lines { get; } = new();

    public int SafetyLines => Lines.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Safety triggered!");

    public void Dispose() => Log.Sink = previous;
}
