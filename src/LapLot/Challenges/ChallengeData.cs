namespace LapLot.Challenges;

/// <summary>
/// The authored settings of the daily challenges: the catalogue of tasks, the slots, the rest time, the
/// rerolls and the main rewards. Read from the game's content file on first use in a world.
/// </summary>
public sealed class ChallengeData
{
    public List<Challenge> challenges = [];

    /// <summary>Minutes a slot rests after its reward is collected.</summary>
    public int challengeResetTime;

    public int dailyChallengeAmount;

    /// <summary>An entry named as a task already in a slot is not drawn.</summary>
    public bool preventActiveDuplicates;

    public bool rerollAvailable;

    public int dailyRerolls = 1;

    public bool mainRewardActive;

    public bool mainRewardRandomOrder;

    /// <summary>Should it be possible to get the same reward you just completed.</summary>
    public bool mainRewardRepeatPossible;

    public List<MainRewardData> mainRewards = [];

    /// <summary>The settings of the running world, read from the content file when none are held.</summary>
    public static ChallengeData Instance
    {
        get => DailyChallengeState.Current.settings ??= ChallengeSettingsFile.LoadEmbedded();
        internal set => DailyChallengeState.Current.settings = value;
    }

    public int AmountOfDailyChallenges => dailyChallengeAmount;

    public List<Challenge> GetAllChallenges => challenges;

    public int ChallengeResetTime => challengeResetTime;

    public bool DailyRerollsAvailbe => rerollAvailable;

    public int RerollsPerDay => dailyRerolls;

    public bool PreventActiveDuplicates => preventActiveDuplicates;

    public bool MainRewardActive => mainRewardActive;
}
