/*
 * Builds challenge settings in code and starts levels or services that use them. InCohort makes
 * services whose player has joined the cohort, and Level passes these to a LevelFixture with a
 * callback that puts the given settings into the static ChallengeData.Instance. Data, Slot and
 * SlotOf then read the static state of DailyChallengeManager, so they work only once the manager
 * has started and see whichever world is running at that moment.
 */
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine.Services;
using LapLot.Tests.Game;

namespace LapLot.Tests.Challenges;

/// <summary>Small challenge settings built in code, and worlds whose player is in the challenge cohort.</summary>
internal static class ChallengeKit
{
    /// <summary>
    /// Expected times are computed from this value, such as a rest ending at Start plus five
    /// minutes in local time, so changing the clock's start elsewhere breaks those assertions.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Test services whose player is in the challenge cohort, on a clock at <see cref="Start"/>.</summary>
    public static WorldServices InCohort(string? dataFolder = null, FakeClock? clock = null, MemoryPreferences? preferences = null, ISoundPlayer? sound = null)
    {
        var services = WorldServices.ForTests(dataFolder, clock ?? new FakeClock(Start), preferences, sound);
        ((FixedPublisherServices)services.Publisher).Join(DailyChallengeManager.CohortName);
        return services;
    }

    /// <summary>
    /// The cast fails for services built on another kind of clock; InCohort supplies a FakeClock
    /// when none is given.
    /// </summary>
    public static FakeClock Clock(this LevelFixture level) => (FakeClock)level.Services.UnbiasedClock;

    /// <summary>A level in the cohort with these settings, the manager started by the level.</summary>
    public static LevelFixture Level(ChallengeData settings, WorldServices? services = null, int seed = 7) =>
        new(seed, services ?? InCohort(), () => ChallengeData.Instance = settings);

    public static ChallengeData Settings(params Challenge[] challenges) => new()
    {
        challenges = [.. challenges],
        dailyChallengeAmount = 3,
        challengeResetTime = 5,
        rerollAvailable = true,
        dailyRerolls = 1,
    };

    /// <summary>The same settings with one slot.</summary>
    public static ChallengeData OneSlot(this ChallengeData settings)
    {
        // Changes the given object and returns the same one, so calls can be chained.
        settings.dailyChallengeAmount = 1;
        return settings;
    }

    /// <summary>
    /// The name also becomes the description, so "{X}" in it is a placeholder on screen while
    /// SlotOf still looks for the raw text. Leaving out second stores 0 but clears hasSecondValue.
    /// </summary>
    public static Challenge Task(
        string name,
        StatOptions stat,
        double goal = 10,
        ChallengeTypes type = ChallengeTypes.Fill,
        double? second = null,
        double coins = 100,
        int points = 1,
        string reward = nameof(CurrencyReward)) => new()
        {
            challengeName = name,
            challengeDescription = name,
            statType = stat.ToString(),
            challengeType = type,
            goalData = Fixed(goal),
            hasSecondValue = second.HasValue,
            specificGoalData = Fixed(second ?? 0),
            dailyReward = new DailyRewardData { generalRewardData = new GeneralRewardData { rewardType = reward, variableData = Fixed(coins) } },
            mainRewardProgress = points,
        };

    public static VariableData Fixed(double value) => new() { goalType = GoalType.Set, statValue = value };

    public static VariableData FromHighestCar(ModifierType modifier, float operand) => new()
    {
        goalType = GoalType.Variable,
        variableGoalType = nameof(HighestUnlockedCar),
        variableGoalModifierType = modifier,
        variableModifier = operand,
    };

    public static MainRewardData MainReward(int goal, double coins, string title = "Jackpot") => new()
    {
        goal = goal,
        rewardTitle = title,
        rewardDecription = title,
        generalRewardData = new GeneralRewardData { rewardType = nameof(CurrencyReward), variableData = Fixed(coins) },
    };

    /// <summary>
    /// Throws instead of returning null, so a test that forgot to start the manager stops with a
    /// clear message.
    /// </summary>
    public static ChallengeSaveData Data => DailyChallengeManager.GetSaveData() ?? throw new InvalidOperationException("The challenges are not started");

    public static ActiveChallenge Slot(int index) => Data.activeChallenges[index];

    /// <summary>The first slot holding the task of that name.</summary>
    public static ActiveChallenge SlotOf(string name) =>
        Data.activeChallenges.First(s => s.challenge.challengeName == name);
}
