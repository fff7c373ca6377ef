using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// When each step of start-up ended, measured from the start of the process (runtime start-up included),
/// so the log shows where the time before the first frame goes.
/// </summary>
public sealed class StartupTimeline
{
    readonly DateTime processStart;
    readonly Stopwatch clock;
    readonly double startedAt;
    readonly List<(string Step, double At)> steps = [];

    public StartupTimeline()
    {
        processStart = Process.GetCurrentProcess().StartTime;
        startedAt = (DateTime.Now - processStart).TotalMilliseconds;
        // Started only now: finding out when the process started (the first look at the local time zone
        // included) takes a few milliseconds that are in startedAt already, and would otherwise count twice.
        clock = Stopwatch.StartNew();
        steps.Add(("runtime", startedAt));
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => startedAt + clock.Elapsed.TotalMilliseconds;

    /// <summary>Notes that a step has just ended.</summary>
    public void Mark(string step) => steps.Add((step, Now));

    /// <summary>Each step with its own duration, e.g. "runtime 52 ms, window 70 ms, ..."; the last step ends at <see cref="Now"/>.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        var previous = 0.0;
        foreach (var (step, at) in steps)
        {
            if (text.Length > 0)
                text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{step} {at - previous:0} ms");
            previous = at;
        }
        return text.ToString();
    }
}
