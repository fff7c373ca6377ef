/*
 * Draws the report's four line charts as PNG files, with one line per strategy, from the minute
 * rows of each run. WriteAll is the way in; each chart method builds its own Plot, turns minutes
 * into hours and leaves the labels, legend and saving to Finish. Hours gives the charts a common
 * time span, so they can be compared by eye. The list of results must not be empty, because taking
 * the maximum of no runs throws.
 */
using System.Globalization;
using ScottPlot;

namespace LapLot.Sim.Report;

/// <summary>The report's pictures, every strategy of the run side by side in each.</summary>
public static class Plots
{
    const int Width = 1200;
    const int Height = 700;

    public const string BalanceFile = "balance.png";
    public const string IncomeFile = "income-per-second.png";
    public const string CarLevelFile = "highest-car-level.png";
    public const string TimeToLevelFile = "time-to-car-level.png";

    public static void WriteAll(IReadOnlyList<SimResult> results, string folder)
    {
        LogOverTime(results, r => r.BalanceLog10, "Balance", "balance (log scale)", Path.Combine(folder, BalanceFile));
        LogOverTime(results, r => r.IncomePerSecondLog10, "Income per second of the cars on the track", "income per second (log scale)", Path.Combine(folder, IncomeFile));
        CarLevelOverTime(results, Path.Combine(folder, CarLevelFile));
        TimeToCarLevel(results, Path.Combine(folder, TimeToLevelFile));
    }

    /// <summary>
    /// Expects a selector whose values are already base-10 logarithms: they are plotted as they
    /// are, on a linear axis.
    /// </summary>
    static void LogOverTime(IReadOnlyList<SimResult> results, Func<MinuteRow, double> log10, string title, string axis, string path)
    {
        var plot = new Plot();
        foreach (var r in results)
        {
            // Minutes with nothing (no income yet, a level loading) have no place on a log axis.
            var points = r.Rows.Where(row => double.IsFinite(log10(row))).ToArray();
            var line = plot.Add.Scatter(points.Select(p => p.Minute / 60.0).ToArray(), points.Select(log10).ToArray());
            line.LegendText = r.Strategy;
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        // The axis counts exponents, so a tick at 6 reads 1e6. Ticks stay on whole numbers because
        // the label rounds: one at 6.4 would read 1e6 as well.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            IntegerTicksOnly = true,
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            LabelFormatter = y => string.Create(CultureInfo.InvariantCulture, $"1e{y:0}"),
        };
        plot.Axes.SetLimitsX(0, Hours(results));
        Finish(plot, title, "hours", axis, path);
    }

    static void CarLevelOverTime(IReadOnlyList<SimResult> results, string path)
    {
        var plot = new Plot();
        foreach (var r in results)
        {
            var line = plot.Add.Scatter(r.Rows.Select(p => p.Minute / 60.0).ToArray(), r.Rows.Select(p => (double)p.HighestCarLevel).ToArray());
            // A car level holds until a later row raises it, so the line goes in steps; a slope
            // would show levels between two whole ones.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LegendText = r.Strategy;
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        plot.Axes.SetLimitsX(0, Hours(results));
        // A run without rows counts as 1, since the maximum of no rows would throw. The extra 1
        // leaves room above the line: a best level of 12 gives an axis from 0 to 13.
        plot.Axes.SetLimitsY(0, results.Max(r => r.Rows.Count == 0 ? 1 : r.Rows.Max(x => x.HighestCarLevel)) + 1);
        Finish(plot, "Highest car level", "hours", "car level", path);
    }

    static void TimeToCarLevel(IReadOnlyList<SimResult> results, string path)
    {
        var plot = new Plot();
        foreach (var r in results)
        {
            var levels = new List<double>();
            var hours = new List<double>();
            var top = r.Rows.Count == 0 ? 0 : r.Rows.Max(x => x.HighestCarLevel);
            for (var level = 1; level <= top; level++)
            {
                // A level for which no minute is found gets no point, and the line runs straight
                // between its neighbours.
                if (Milestones.MinuteToCar(r.Rows, level) is { } m)
                {
                    levels.Add(level);
                    hours.Add(m / 60.0);
                }
            }
            var line = plot.Add.Scatter(levels.ToArray(), hours.ToArray());
            line.LegendText = r.Strategy;
            line.MarkerSize = 6;
            line.LineWidth = 2;
        }
        plot.Axes.SetLimitsY(0, Hours(results));
        Finish(plot, "Time to reach each car level", "car level", "hours", path);
    }

    /// <summary>
    /// Reads the last row as the latest, which relies on rows being in rising minute order. A last
    /// minute of 90 gives 1.5 hours; the floor of one minute keeps the axis from having no width
    /// when no run has rows.
    /// </summary>
    static double Hours(IReadOnlyList<SimResult> results) => Math.Max(1, results.Max(r => r.Rows.Count == 0 ? 0 : r.Rows[^1].Minute)) / 60.0;

    static void Finish(Plot plot, string title, string x, string y, string path)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }
}
