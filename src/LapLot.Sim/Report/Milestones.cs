using System.Globalization;

namespace LapLot.Sim.Report;

/// <summary>When a run first reached each car level and the second area, in minutes of the player's clock.</summary>
public static class Milestones
{
    /// <summary>The car levels the report names (as the player sees them).</summary>
    public static readonly int[] CarLevels = [5, 10, 15, 20, 25, 30];

    /// <summary>The first minute whose row shows this car level or higher; null when the run never got there.</summary>
    public static int? MinuteToCar(IReadOnlyList<MinuteRow> rows, int carLevel)
    {
        foreach (var r in rows)
        {
            if (r.HighestCarLevel >= carLevel)
                return r.Minute;
        }
        return null;
    }

    public static int? MinuteToSecondArea(IReadOnlyList<MinuteRow> rows)
    {
        foreach (var r in rows)
        {
            if (r.SecondAreaOpen)
                return r.Minute;
        }
        return null;
    }

    /// <summary>
    /// The share of the run's income that challenges and the wheel paid: their coins against those plus the lap
    /// income of every minute at its rate; null for a run with no income.
    /// </summary>
    public static double? ChallengeAndWheelShare(IReadOnlyList<MinuteRow> rows)
    {
        if (rows.Count == 0)
            return null;
        var last = rows[^1];
        var paid = LogSum([last.ChallengeCoinsLog10, last.WheelCoinsLog10]);
        var laps = LogSum(rows.Select(r => r.IncomePerSecondLog10 + Math.Log10(60)));
        var all = LogSum([paid, laps]);
        return double.IsNegativeInfinity(all) ? null : Math.Pow(10, paid - all);
    }

    /// <summary>log10 of a sum of amounts given by their logarithms, without leaving the logarithms.</summary>
    static double LogSum(IEnumerable<double> logs)
    {
        var list = logs.Where(l => !double.IsNegativeInfinity(l)).ToList();
        if (list.Count == 0)
            return double.NegativeInfinity;
        var top = list.Max();
        return top + Math.Log10(list.Sum(l => Math.Pow(10, l - top)));
    }

    static string Percent(double? share) => share is { } s ? string.Create(CultureInfo.InvariantCulture, $"{s * 100:0.#}%") : "-";

    /// <summary>"h:mm", or "-" for never.</summary>
    public static string Format(int? minute) =>
        minute is { } m ? string.Create(CultureInfo.InvariantCulture, $"{m / 60}:{m % 60:00}") : "-";

    /// <summary>The table in markdown: a row per milestone, a column per strategy.</summary>
    public static string Markdown(IReadOnlyList<SimResult> results)
    {
        var w = new System.Text.StringBuilder();
        w.Append("| Milestone (h:mm of play and time away) |");
        foreach (var r in results)
            w.Append(CultureInfo.InvariantCulture, $" {r.Strategy} |");
        w.AppendLine();
        w.Append("|---|");
        foreach (var _ in results)
            w.Append("---:|");
        w.AppendLine();
        foreach (var level in CarLevels)
        {
            w.Append(CultureInfo.InvariantCulture, $"| car {level} |");
            foreach (var r in results)
                w.Append(CultureInfo.InvariantCulture, $" {Format(MinuteToCar(r.Rows, level))} |");
            w.AppendLine();
        }
        w.Append("| second area |");
        foreach (var r in results)
            w.Append(CultureInfo.InvariantCulture, $" {Format(MinuteToSecondArea(r.Rows))} |");
        w.AppendLine();
        w.Append("| challenges and wheel, share of income |");
        foreach (var r in results)
            w.Append(CultureInfo.InvariantCulture, $" {Percent(ChallengeAndWheelShare(r.Rows))} |");
        w.AppendLine();
        return w.ToString();
    }

    /// <summary>The same table as CSV: milestone, then a column of minutes per strategy (empty for never).</summary>
    public static string Csv(IReadOnlyList<SimResult> results)
    {
        var w = new System.Text.StringBuilder("milestone");
        foreach (var r in results)
            w.Append(CultureInfo.InvariantCulture, $",{r.Strategy} minutes");
        w.AppendLine();
        foreach (var level in CarLevels)
        {
            w.Append(CultureInfo.InvariantCulture, $"car {level}");
            foreach (var r in results)
                w.Append(CultureInfo.InvariantCulture, $",{MinuteToCar(r.Rows, level)}");
            w.AppendLine();
        }
        w.Append("second area");
        foreach (var r in results)
            w.Append(CultureInfo.InvariantCulture, $",{MinuteToSecondArea(r.Rows)}");
        w.AppendLine();
        // Not minutes: a share from 0 to 1, in the same columns.
        w.Append("challenges and wheel share of income");
        foreach (var r in results)
            w.Append(CultureInfo.InvariantCulture, $",{ChallengeAndWheelShare(r.Rows):0.####}");
        w.AppendLine();
        return w.ToString();
    }
}
