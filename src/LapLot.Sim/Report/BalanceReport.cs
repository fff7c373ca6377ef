/*
 * Turns finished runs into one folder of files, all from the rows and totals already held in each
 * SimResult. The minute CSVs come first, then the plots, then the milestone tables. The markdown
 * page links the plots by bare file name, so they must stay beside it.
 */
using System.Globalization;
using System.Text;

namespace LapLot.Sim.Report;

/// <summary>Writes a run's report folder: a CSV per strategy, the plots, and the milestone table.</summary>
public static class BalanceReport
{
    public const string MilestonesMarkdown = "milestones.md";
    public const string MilestonesCsv = "milestones.csv";

    /// <summary>
    /// Strategy names must be unique and valid in file names: a repeated one overwrites the earlier
    /// CSV.
    /// </summary>
    public static string CsvFile(string strategy) => strategy + ".csv";

    public static void Write(IReadOnlyList<SimResult> results, string folder)
    {
        // An existing folder is kept, so a rerun replaces only files of the same name.
        Directory.CreateDirectory(folder);
        foreach (var r in results)
        {
            var csv = new StringBuilder();
            csv.AppendLine(MinuteRow.CsvHeader);
            foreach (var row in r.Rows)
                csv.AppendLine(row.ToCsv());
            File.WriteAllText(Path.Combine(folder, CsvFile(r.Strategy)), csv.ToString());
        }
        Plots.WriteAll(results, folder);
        File.WriteAllText(Path.Combine(folder, MilestonesCsv), Milestones.Csv(results));
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        foreach (var r in results)
        {
            // Invariant culture fixes the separators: 12345 frames prints as 12,345 on any
            // machine.
            md.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"- `{r.Strategy}`, seed {r.Seed}: {r.Rows.Count} minutes, {r.Frames:N0} frames played in {r.WallTime.TotalSeconds:0.0} s; {r.Errors} errors logged."));
        }
        md.AppendLine();
        md.Append(Milestones.Markdown(results));
        md.AppendLine();
        foreach (var file in new[] { Plots.BalanceFile, Plots.IncomeFile, Plots.CarLevelFile, Plots.TimeToLevelFile })
            md.AppendLine($"![{Path.GetFileNameWithoutExtension(file)}]({file})");
        File.WriteAllText(Path.Combine(folder, MilestonesMarkdown), md.ToString());
    }
}
