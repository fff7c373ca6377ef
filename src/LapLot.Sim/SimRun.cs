using LapLot.Core;
using LapLot.Persistence;
using LapLot.Sim.Strategies;

namespace LapLot.Sim;

/// <summary>What one strategy did over a run: a row per minute and what broke, if anything did.</summary>
public sealed record SimResult(string Strategy, int Seed, IReadOnlyList<MinuteRow> Rows, long Frames, TimeSpan WallTime, long Errors, IReadOnlyList<string> FirstErrors);

/// <summary>
/// Plays one strategy on a fresh device for a number of hours of the player's clock, at 1/60 s a frame, and
/// writes down the game at every minute. <see cref="EveryMinute"/> runs after each minute is written (the
/// soak checks there and mixes in its restarts, switches and clock jumps).
/// </summary>
public sealed class SimRun(Strategy strategy, int seed, string dataFolder, SimLog log)
{
    const int SecondArea = 1;

    public Action<SimRun, int>? EveryMinute { get; init; }

    /// <summary>
    /// Minutes counted by frames played rather than by the player's clock: the soak's hours are hours of play,
    /// whatever time away and clock changes it mixes in. The report counts the clock, time away included.
    /// </summary>
    public bool CountsPlayOnly { get; init; }

    public SimDevice Device { get; } = new(dataFolder, seed, () => strategy.WatchesVideo(), log);

    public Strategy Strategy => strategy;

    public SimResult Run(double hours)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var rows = new List<MinuteRow>();
        var minutes = (int)Math.Round(hours * 60);
        var device = Device;
        device.Open();
        var nextMinute = 1;
        while (nextMinute <= minutes)
        {
            if (strategy.GoesAway(device) is { } away)
            {
                // The window is minimised: no frames, the clock moves on, each minute written as it stood.
                device.Leave();
                var until = device.Clock.Elapsed + away;
                while (device.Clock.Elapsed < until && nextMinute <= minutes)
                {
                    device.Clock.Jump(TimeSpan.FromMinutes(1));
                    while (nextMinute <= minutes && MinutesSoFar() >= nextMinute)
                        rows.Add(Row(rows, nextMinute++, away: true));
                }
                device.Return();
                continue;
            }
            strategy.BeforeFrame(device);
            device.Step();
            while (nextMinute <= minutes && MinutesSoFar() >= nextMinute)
            {
                log.Stamp = nextMinute.ToString(System.Globalization.CultureInfo.InvariantCulture);
                rows.Add(Row(rows, nextMinute, away: false));
                EveryMinute?.Invoke(this, nextMinute);
                nextMinute++;
            }
        }
        device.Close();
        return new SimResult(strategy.Name, seed, rows, device.Frames, started.Elapsed, log.ErrorCount, log.Errors);
    }

    double MinutesSoFar() => CountsPlayOnly ? Device.Frames / (double)(SimDevice.FramesPerSecond * 60) : Device.Clock.Elapsed.TotalMinutes;

    MinuteRow Row(List<MinuteRow> rows, int minute, bool away)
    {
        var d = Device;
        var game = d.Game;
        var lot = d.Lot;
        // A minute that ends while an area loads shows what the last one did, rather than an empty game.
        if ((game is null || lot is null) && rows.Count > 0)
            return rows[^1] with { Minute = minute, Away = away, Laps = d.Sound.Laps, VideosWatched = d.Sdk.VideosWatched };
        var manager = LevelManager.Instance is { IsDestroyed: false } m && d.IsOpen && m.World == d.World ? m : null;
        var extra = d.ChallengeCoins + d.WheelCoins;
        var paidThisMinute = extra - extraBefore;
        extraBefore = extra;
        var laps = lot is null ? (Value)0 : lot.GetCurrentTotalCurrencyPerSecond() * (Value)60;
        var share = paidThisMinute > (Value)0 ? Ratio(paidThisMinute, paidThisMinute + laps) : 0;
        return new MinuteRow(
            minute,
            game is null ? double.NegativeInfinity : MinuteRow.Log10(game.currCurrency + game.currencyToAdd),
            lot is null ? double.NegativeInfinity : MinuteRow.Log10(lot.GetCurrentTotalCurrencyPerSecond()),
            game is null ? 0 : game.GetHighestCarLevel() + 1,
            game?.CurrLevel ?? 0,
            game?.CarsPurchased ?? 0,
            d.Sound.Laps,
            d.Sdk.VideosWatched,
            d.ChallengesDone,
            manager?.currentLevel ?? 0,
            away,
            manager is not null && manager.levelSettings.Count > SecondArea && manager.levelSettings[SecondArea].unlocked,
            MinuteRow.Log10(d.ChallengeCoins),
            MinuteRow.Log10(d.WheelCoins),
            share);
    }

    Value extraBefore;

    /// <summary>a / b for amounts of any size, through their logarithms.</summary>
    static double Ratio(Value a, Value b) => Math.Pow(10, MinuteRow.Log10(a) - MinuteRow.Log10(b));
}
