using BenchmarkDotNet.Attributes;
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Benchmarks;

/// <summary>
/// Reporting one game event to the daily challenges with three slots running: two of them count the event
/// (one of them also matching a second value), one does not. Events arrive on laps and merges, many a
/// second on a busy lot, so the allocated column should read zero.
/// </summary>
[MemoryDiagnoser]
public class ChallengeBenchmarks
{
    World? world;
    WorldServices? services;

    /// <summary>Three running tasks whose goals no run reaches, so they keep counting.</summary>
    internal static ChallengeData ThreeRunning()
    {
        static Challenge Task(string name, StatOptions stat, bool second) => new()
        {
            challengeName = name,
            challengeDescription = name,
            statType = stat.ToString(),
            goalData = new VariableData { goalType = GoalType.Set, statValue = 1e15 },
            hasSecondValue = second,
            specificGoalData = new VariableData { goalType = GoalType.Set, statValue = 3 },
            dailyReward = new DailyRewardData
            {
                generalRewardData = new GeneralRewardData { rewardType = nameof(CurrencyReward), variableData = new VariableData { statValue = 100 } },
            },
        };
        return new ChallengeData
        {
            dailyChallengeAmount = 3,
            challengeResetTime = 5,
            preventActiveDuplicates = true,
            rerollAvailable = true,
            challenges =
            [
                Task("Laps", StatOptions.LapDriven, second: false),
                Task("Merges of level 3", StatOptions.CarMergedOfLevel, second: true),
                Task("Crates", StatOptions.CrateOpened, second: false),
            ],
        };
    }

    /// <summary>Test services whose player is in the challenge cohort.</summary>
    internal static WorldServices InCohort()
    {
        var s = WorldServices.ForTests(sound: new SilentSoundPlayer());
        ((FixedPublisherServices)s.Publisher).Join(DailyChallengeManager.CohortName);
        return s;
    }

    [GlobalSetup]
    public void SetUp()
    {
        services = InCohort();
        world = new World(services, seed: 7, new DiscardingLog());
        ChallengeData.Instance = ThreeRunning();
        DailyChallengeManager.InitializeDailyChallengeManager();
        if (DailyChallengeManager.GetSaveData() is not { activeChallenges.Count: 3 })
            throw new InvalidOperationException("The challenges did not start with three slots.");
        for (var i = 0; i < 1000; i++)
            ReportMergeOfLevelThree();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        if (services is not null && Directory.Exists(services.DataFolder))
            Directory.Delete(services.DataFolder, recursive: true);
        world = null;
        services = null;
    }

    [Benchmark]
    public void ReportMergeOfLevelThree() => DailyChallengeManager.UpdateStat(StatOptions.CarMergedOfLevel, 1, 3);

    [Benchmark]
    public void ReportLap() => DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);

    sealed class DiscardingLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
