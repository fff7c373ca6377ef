using LapLot.Challenges;
using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Tests.Challenges;

/// <summary>A number of the test's choosing, named like a custom value of the scene.</summary>
internal sealed class TestNumber : ChallengeCustomValue
{
    public float value;

    public override float GetValue() => value;
}

/// <summary>A reward kind that only remembers what it granted.</summary>
internal sealed class TestPrize : RewardCustomValue
{
    public readonly List<double> granted = [];

    public override void GrantReward(double amount) => granted.Add(amount);
}

/// <summary>
/// A bare world in the challenge cohort (no level scene) with a test number and a test prize registered and
/// the given settings, for driving the manager directly.
/// </summary>
internal sealed class ManagerFixture : IDisposable
{
    public ManagerFixture(ChallengeData settings, int seed = 3, WorldServices? services = null, bool initialise = true, float number = 0)
    {
        Log = new MemoryLogSink();
        Services = services ?? ChallengeKit.InCohort();
        World = new World(Services, seed, Log);
        ChallengeData.Instance = settings;
        var plugins = World.CreateObject("ChallengePlugins");
        Number = plugins.AddComponent<TestNumber>();
        Number.value = number;
        Prize = plugins.AddComponent<TestPrize>();
        World.Step(1f / 60f);
        if (initialise)
            DailyChallengeManager.InitializeDailyChallengeManager();
    }

    public World World { get; }

    public WorldServices Services { get; }

    public MemoryLogSink Log { get; }

    public TestNumber Number { get; }

    public TestPrize Prize { get; }

    public FakeClock Clock => (FakeClock)Services.UnbiasedClock;

    public MemoryPreferences Preferences => (MemoryPreferences)Services.Preferences;

    public string SaveFilePath => Services.DataFolder + DailyChallengeManager.SavePath;

    /// <summary>Settings drawing only the given tasks, rewarded with the test prize.</summary>
    public static ChallengeData Settings(params Challenge[] tasks)
    {
        foreach (var t in tasks)
            t.dailyReward.generalRewardData.rewardType = nameof(TestPrize);
        return ChallengeKit.Settings(tasks);
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(Services.DataFolder))
            Directory.Delete(Services.DataFolder, recursive: true);
    }
}
