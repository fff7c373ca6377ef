using System.Globalization;

namespace LapLot.Desktop.Hosting;

/// <summary>Frame times over a run (the work of a frame, not the wait for the next one) and their percentiles.</summary>
public sealed class FrameStats
{
    readonly List<double> milliseconds = new(4096);

    public int Count => milliseconds.Count;

    public double? FirstFrameMilliseconds { get; set; }

    public void Add(double ms) => milliseconds.Add(ms);

    /// <summary>The nearest-rank percentile (0 to 100); 0 when nothing was measured.</summary>
    public double Percentile(double p)
    {
        if (milliseconds.Count == 0)
            return 0;
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => milliseconds.Count == 0 ? 0 : milliseconds.Max();

    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"Frame time over {Count} frames: p50 {Percentile(50):0.00} ms, p95 {Percentile(95):0.00} ms, max {Max:0.00} ms; first frame shown {FirstFrameMilliseconds ?? 0:0} ms after start");
}
