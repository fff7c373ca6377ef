using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Input;

namespace LapLot.Challenges;

/// <summary>One key of the development tester: pressing it reports the stat with a random amount.</summary>
public sealed class MessageTest
{
    /// <summary>The key, by lower-case name ("1", "m", "f6").</summary>
    public string keycode = string.Empty;

    public StatOptions statType;

    public bool hasSecondValue;

    public int secondValue;
}

/// <summary>
/// Development aid, never placed in the player's scenes: reports challenge events from keys, or every event
/// every two seconds, and offers the manager's commands, so the panel can be tried without playing.
/// </summary>
public sealed class DailyChallengeTester : Component
{
    public const float AutomaticSeconds = 2f;

    public readonly List<MessageTest> messages = [];
    public bool automaticallyTestChallenges;

    public static void InitializeManager() => DailyChallengeManager.InitializeDailyChallengeManager();

    public static void Save() => DailyChallengeManager.SaveChallengeData();

    /// <summary>Collects every slot that is ready.</summary>
    public static void CollectAll()
    {
        for (var i = 0; i < ChallengeData.Instance.AmountOfDailyChallenges; i++)
            DailyChallengeManager.CollectDailyChallenge(i);
    }

    public static void PrintChallenges() => DailyChallengeManager.DebugPrintActiveChallenges();

    public static bool ChallengesCompleted() => DailyChallengeManager.ChallengesCompleted();

    protected override void Start()
    {
        if (automaticallyTestChallenges)
            StartRoutine(ReportEverything());
    }

    protected override void Update()
    {
        var keys = Keyboard.Current;
        foreach (var m in messages)
        {
            if (!keys.GetKeyDown(m.keycode))
                continue;
            Log.Info("Updating stat:" + m.statType);
            DailyChallengeManager.UpdateStat(m.statType, World.Random.Range(1, 10), m.hasSecondValue ? m.secondValue : 0);
        }
    }

    IEnumerator<object?> ReportEverything()
    {
        while (true)
        {
            foreach (var stat in Enum.GetValues<StatOptions>())
                DailyChallengeManager.UpdateStat(stat, World.Random.Range(1, 10), World.Random.Range(1, 10));
            yield return Wait.Seconds(AutomaticSeconds);
        }
    }
}
