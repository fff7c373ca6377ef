using LapLot.Engine;

namespace LapLot.Challenges;

/// <summary>
/// What the daily-challenge manager keeps for the run, held by the world's game state so that the manager's
/// static operations stay and two worlds share nothing.
/// </summary>
internal sealed class DailyChallengeState
{
    public ChallengeData? settings;
    public ChallengeSaveData? challengeSaveData;
    public readonly Dictionary<string, ChallengeCustomValue> customValues = [];
    public readonly Dictionary<string, RewardCustomValue> customRewards = [];
    public bool initialized;
    public Action? challengeCompletedEvent;

    /// <summary>
    /// A save file that could not be read and could not be moved aside either: it stays where it is and no
    /// save may replace it.
    /// </summary>
    public bool unreadableFileInPlace;

    /// <summary>The slots (and -1 for the reroll day) whose stored time was found ahead of a clock set back; each is logged once a run.</summary>
    public readonly HashSet<int> clockBehindLogged = [];

    bool? challengesActive;
    GameRandom? random;

    /// <summary>
    /// The draws of the challenges (shuffles, main rewards), seeded from the world's seed but apart from the
    /// world's own source: whether a player is in the cohort must not change any other random choice of a
    /// seeded game.
    /// </summary>
    public GameRandom Random => random ??= new GameRandom(unchecked((World.Current?.Seed ?? 0) * 7919 + ChallengeSeedOffset));

    const int ChallengeSeedOffset = 104_729;

    /// <summary>The cohort gate, asked once per run: on the first use of the manager in this world.</summary>
    public bool ChallengesActive =>
        challengesActive ??= World.Current?.Services.Publisher.IsInCohort(DailyChallengeManager.CohortName) ?? false;

    public static DailyChallengeState Current => GameState.Current.dailyChallenges;
}
