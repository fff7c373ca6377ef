using LapLot.Sim;
using LapLot.Sim.Report;
using LapLot.Sim.Strategies;

namespace LapLot.Tests.Simulation;

/// <summary>The simulated player: what each strategy makes of the real game, minute by minute.</summary>
[Collection("World")]
public sealed class SimRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder, and Dispose
    /// removes it with the saves inside.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("laplot-sim-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The name picks the subfolder. Two runs of the same strategy within one test need different
    /// names, or they would share a folder and the save in it.
    /// </summary>
    SimResult Play(string strategy, double hours, int seed = 3, string? name = null)
    {
        using var log = new SimLog();
        return new SimRun(Strategy.Create(strategy, seed), seed, Path.Combine(folder, name ?? strategy), log).Run(hours);
    }

    [Fact]
    public void The_greedy_player_earns_buys_merges_and_races_through_the_real_game()
    {
        var result = Play("greedy", hours: 0.25);

        Assert.Equal(15, result.Rows.Count);
        Assert.Equal(0, result.Errors);
        var first = result.Rows[0];
        var last = result.Rows[^1];
        // The greedy player spends what it has at once, so the balance at any one minute says little; what it
        // earns shows in its income (close to a hundredfold: its first minute already has cars on the track) and in
        // the most it held.
        Assert.True(last.IncomePerSecondLog10 > first.IncomePerSecondLog10 + 1.9, $"income 1e{first.IncomePerSecondLog10:0.0}/s to 1e{last.IncomePerSecondLog10:0.0}/s");
        // Measured from the starting balance: the first minute's already holds its first challenges and spins.
        var most = result.Rows.Max(r => r.BalanceLog10);
        var start = MinuteRow.Log10(LapLot.Core.GameController.StartingBalance);
        Assert.True(most > start + 2, $"balance 1e{start:0.0} at the start, at most 1e{most:0.0}");
        Assert.True(last.HighestCarLevel >= 10, $"car {last.HighestCarLevel} after a quarter of an hour");
        Assert.True(last.CarsBought > 10 && last.Laps > 100 && last.PlayerLevel > 3, last.ToString());
        Assert.Equal(0, last.VideosWatched);
        // It collects its finished challenges and spins the wheel, and the report says what they paid.
        Assert.True(last.ChallengesDone > 0 && last.ChallengeCoinsLog10 > 3 && last.WheelCoinsLog10 > 3, last.ToString());
        Assert.Contains(result.Rows, r => r.ChallengeAndWheelShare is > 0 and < 1);
        // Car levels come in steps and never go back within the first area.
        Assert.True(result.Rows.Zip(result.Rows.Skip(1)).All(p => p.Second.HighestCarLevel >= p.First.HighestCarLevel));
    }

    [Fact]
    public void The_player_who_watches_every_video_keeps_a_balance_that_grows_and_comes_back_from_the_save()
    {
        // Every box video pays many times the buy price, so this balance passes 10^100 within two hours: the
        // amounts a hundred orders of magnitude apart that the roll-up then meets once turned it into NaN.
        using var log = new SimLog();
        // Built here and not through Play, because the device is needed again after the run.
        var run = new SimRun(Strategy.Create("videos", 1), 1, Path.Combine(folder, "videos"), log);

        var result = run.Run(hours: 2);

        Assert.Equal(0, result.Errors);
        Assert.All(result.Rows, r => Assert.True(double.IsFinite(r.BalanceLog10), $"minute {r.Minute}: balance 1e{r.BalanceLog10}"));
        var last = result.Rows[^1];
        Assert.True(last.BalanceLog10 > 120, $"balance 1e{last.BalanceLog10:0.0} after two hours");
        run.Device.Open();
        run.Device.Play(5);
        Assert.True(run.Device.Data is { DoneLoading: true });
        var game = run.Device.Game!;
        // Income still rolling in is part of what was earned, so it is added before comparing with
        // the last row.
        var reloaded = MinuteRow.Log10(game.CurrCurrency + game.CurrencyToAdd);
        run.Device.Close();
        // Rounded to two decimals of the power of ten, the balances may differ by at most about
        // 2.3 percent in money.
        Assert.Equal(last.BalanceLog10, reloaded, 2);
    }

    /// <summary>
    /// Compares all rows of two separate runs, so a choice or a payout that did not depend on the
    /// seed alone would show up in some minute.
    /// </summary>
    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var a = Play("random", hours: 0.1, seed: 5, name: "a");
        var b = Play("random", hours: 0.1, seed: 5, name: "b");

        Assert.Equal(a.Rows, b.Rows);
    }

    [Fact]
    public void The_idle_player_is_paid_for_the_time_away_on_coming_back()
    {
        var idle = Play("idle", hours: 3.5);

        var played = IdleStrategy.PlayTime.TotalMinutes;
        var back = (int)(played + IdleStrategy.AwayTime.TotalMinutes);
        var rows = idle.Rows;
        Assert.All(rows.Where(r => r.Minute > played + 1 && r.Minute < back), r => Assert.True(r.Away));
        var atLeaving = rows[back - 2].BalanceLog10;
        Assert.Equal(atLeaving, rows[back - 1].BalanceLog10);
        // Back, the player spends the payment within minutes: the most it holds in the first three shows it.
        var after = rows.Skip(back).Take(3).Max(r => r.BalanceLog10);
        Assert.True(after > atLeaving + 0.5, $"1e{atLeaving:0.00} before coming back, at most 1e{after:0.00} after");
    }

    [Fact]
    public void The_milestone_table_names_the_first_minute_of_each_car_level_and_never_for_one_not_reached()
    {
        // Only the minute, the car level and the second area vary; the other columns hold fixed
        // values that these milestones do not depend on.
        MinuteRow Row(int minute, int car, bool secondArea = false) => new(minute, 3, 1, car, 1, 0, 0, 0, 0, 0, false, secondArea);
        // Level 5 appears in minutes 2 and 3 and only the first counts, giving 0:02. Minute 75 is
        // shown as 1:15, and level 20, which no row reaches, gets a dash.
        var result = new SimResult("greedy", 1, [Row(1, 4), Row(2, 5), Row(3, 5), Row(75, 10), Row(76, 15, secondArea: true)], 0, TimeSpan.Zero, 0, []);

        var table = Milestones.Markdown([result]);

        Assert.Contains("| car 5 | 0:02 |", table);
        Assert.Contains("| car 10 | 1:15 |", table);
        Assert.Contains("| car 15 | 1:16 |", table);
        Assert.Contains("| car 20 | - |", table);
        Assert.Contains("| second area | 1:16 |", table);
    }

    [Fact]
    public void The_milestone_table_gives_the_share_of_income_the_challenges_and_the_wheel_paid()
    {
        // Two minutes at 1 coin a second (120 from laps), then 60 coins from challenges and 20 from the wheel in all.
        MinuteRow Row(int minute, double challenges, double wheel) =>
            new(minute, 3, 0, 5, 1, 0, 0, 0, 0, 0, false, false, Math.Log10(challenges), Math.Log10(wheel));
        var result = new SimResult("greedy", 1, [Row(1, 10, 5), Row(2, 60, 20)], 0, TimeSpan.Zero, 0, []);

        Assert.Equal(0.4, Milestones.ChallengeAndWheelShare(result.Rows)!.Value, 9);
        Assert.Contains("| challenges and wheel, share of income | 40% |", Milestones.Markdown([result]));
        Assert.Contains("challenges and wheel share of income,0.4", Milestones.Csv([result]));
    }
}
