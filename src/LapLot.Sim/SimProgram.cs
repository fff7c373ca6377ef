/*
 * Turns the command line into either one soak run or a series of strategy runs followed by a
 * report. Run reads all options first, then checks the strategy names, and only then touches the
 * disk, so a mistyped command leaves no folders behind. The return value is the exit code: 0 for a
 * run without errors, 1 for a failed soak or logged errors, 64 for a command that was not
 * understood.
 */
using System.Globalization;
using LapLot.Sim.Report;
using LapLot.Sim.Soak;
using LapLot.Sim.Strategies;

namespace LapLot.Sim;

/// <summary>
/// The command line: <c>--hours H --seed N --strategy NAME[,NAME...] --out DIR</c> plays each strategy and
/// writes the balance report; <c>--soak</c> plays the random strategy with restarts, switches and clock jumps
/// and checks the game after every minute.
/// </summary>
public static class SimProgram
{
    public const string Usage = "usage: LapLot.Sim [--hours H] [--seed N] [--strategy greedy|idle|videos|random[,...]] [--out DIR] [--soak]";

    /// <summary>Under the output folder: each run's data folder and log.</summary>
    public const string WorkFolder = "work";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        double hours = 1;
        var seed = 1;
        var strategies = new List<string>();
        var outDir = "sim-out";
        var soak = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Looks ahead without consuming: a case that uses the value steps i past it. At the
            // end of the line it is null, which no value-taking case accepts, so a trailing --seed
            // ends in the default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // Accepts more than 0 and up to 720 hours; anything else, such as 0 or 721, fails
                // the guard and is reported as not understood.
                case "--hours" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0 && h <= 24 * 30:
                    hours = h;
                    i++;
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                // Names add up over repeated options and keep their order, which is also the order
                // of play.
                case "--strategy" when value is not null:
                    strategies.AddRange(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    i++;
                    break;
                case "--out" when value is not null:
                    outDir = value;
                    i++;
                    break;
                case "--soak":
                    soak = true;
                    break;
                default:
                    errors.WriteLine($"Not understood: {args[i]}{(value is null ? string.Empty : " " + value)}");
                    errors.WriteLine(Usage);
                    return 64;
            }
        }
        if (strategies.Count == 0)
            strategies.Add(soak ? "random" : "greedy");
        var unknown = strategies.Where(s => !Strategy.Names.Contains(s)).ToList();
        if (unknown.Count > 0)
        {
            errors.WriteLine($"No strategy {string.Join(", ", unknown)}; the strategies are {string.Join(", ", Strategy.Names)}.");
            return 64;
        }

        Directory.CreateDirectory(outDir);
        if (soak)
        {
            var result = SoakRun.Run(seed, hours, Path.Combine(outDir, WorkFolder, "soak"));
            output.WriteLine(result.Summary);
            return result.Passed ? 0 : 1;
        }

        var results = new List<SimResult>();
        foreach (var name in strategies)
        {
            // The game's own files and the run's log: kept for a look, not part of the report.
            var work = Path.Combine(outDir, WorkFolder, name);
            // Files left by an earlier run have to go, or the game would find its old save and the
            // same seed would no longer start from the same state.
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
            Directory.CreateDirectory(work);
            var data = Path.Combine(work, "data");
            // Disposed at the end of each pass, which is when the lines still buffered reach the
            // file.
            using var log = new SimLog(Path.Combine(work, "laplot-sim.log"));
            var run = new SimRun(Strategy.Create(name, seed), seed, data, log);
            var r = run.Run(hours);
            results.Add(r);
            // A run can end without rows: 0.005 hours is 0.3 minutes, which rounds to none. The
            // level figures are then left blank in the summary.
            var last = r.Rows.Count > 0 ? r.Rows[^1] : null;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {hours:0.##} h ({r.Frames:N0} frames) in {r.WallTime.TotalSeconds:0.0} s; car {last?.HighestCarLevel}, player level {last?.PlayerLevel}, {r.Errors} errors logged."));
        }
        BalanceReport.Write(results, outDir);
        output.WriteLine($"Report written to {outDir}.");
        // Logged errors change only the exit code; the report has been written by then, with the
        // failing runs in it.
        return results.Any(r => r.Errors > 0) ? 1 : 0;
    }
}
