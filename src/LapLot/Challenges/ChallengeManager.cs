namespace LapLot.Challenges;

/// <summary>Game events that daily challenges count.</summary>
public enum StatOptions
{
    CarMerged = 0,
    CarBought = 1,
    LapDriven = 2,
    CarSpedUp = 3,
    CrateOpened = 4,
    CarUnlockedOfLevel = 5,
    CarMergedOfLevel = 6,
}

/// <summary>
/// Counts game events for the daily challenges. Until the challenges themselves exist it only keeps
/// the tallies, so reporting code is in place and testable. One lives for the whole run: it is made with
/// the world's first report and goes with the world.
/// </summary>
public sealed class ChallengeManager
{
    readonly Dictionary<StatOptions, double> totals = [];

    public static ChallengeManager Instance => GameState.Current.challenges;

    public IReadOnlyDictionary<StatOptions, double> Totals => totals;

    public void UpdateStat(StatOptions stat, double value, int secondValue = 0)
    {
        _ = secondValue;
        totals[stat] = totals.GetValueOrDefault(stat) + value;
    }

    /// <summary>Seconds until the next challenge slot opens again, or 0 when none is resting.</summary>
    public double GetEarliestChallengeTime() => 0;
}
