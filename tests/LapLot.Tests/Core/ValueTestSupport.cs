using LapLot.Engine;
using LapLot.Testing;

namespace LapLot.Tests.Core;

/// <summary>
/// Amount arithmetic shares one step counter and the process-wide log, so these tests run on their own, after
/// everything that runs in parallel.
/// </summary>
[CollectionDefinition("Value", DisableParallelization = true)]
public sealed class ValueCollection;

static class ValueLog
{
    /// <summary>The lines the amount arithmetic logs when one of its guards stops a runaway value.</summary>
    public static int SafetyLines(this LogCapture log) => log.Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Safety triggered!");
}
