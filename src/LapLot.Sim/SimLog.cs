using LapLot.Engine;
using LapLot.Screens;

namespace LapLot.Sim;

/// <summary>
/// The log of a simulated run: warnings and errors go to a file (the run's own laplot log) when one is
/// given, and errors are also kept in memory so a check can say which one broke the run.
/// </summary>
public sealed class SimLog(string? path = null) : ILogSink, IDisposable
{
    const int KeptErrors = 20;

    readonly StreamWriter? file = path is null ? null : new StreamWriter(path, append: false) { AutoFlush = false };
    readonly List<string> errors = [];

    /// <summary>
    /// Lines written at error level for every declined payment of the purchase shop (the bot declines them all):
    /// a trace, not a fault.
    /// </summary>
    static readonly string[] ChannelTraces = [InPurchasingShopController.PaymentFailedLine];

    /// <summary>Errors logged, leaving out the declined payments.</summary>
    public long ErrorCount { get; private set; }

    /// <summary>The first errors of the run, at most twenty.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>The minute label written before each line, set by the run as it goes.</summary>
    public string Stamp { get; set; } = "0";

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !IsChannelTrace(message))
        {
            ErrorCount++;
            if (errors.Count < KeptErrors)
                errors.Add($"minute {Stamp}: {message}");
        }
        if (level != LogLevel.Info && !IsChannelTrace(message))
            file?.WriteLine($"[{Stamp}] [{level}] {message}");
    }

    /// <summary>A line of the run itself (what the soak did), written to the file only.</summary>
    public void Note(string message) => file?.WriteLine($"[{Stamp}] [run] {message}");

    public void Dispose() => file?.Dispose();

    static bool IsChannelTrace(string message)
    {
        foreach (var trace in ChannelTraces)
        {
            if (message.StartsWith(trace, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
