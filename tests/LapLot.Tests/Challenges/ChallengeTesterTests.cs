/*
 * Drives DailyChallengeTester inside a fixture's world and reads the outcome from the manager's
 * saved state. The Tester helper attaches the component and sets it up, World.Step lets it run,
 * and Progress shows which slot counted the report. Reported values vary from 1 to 9, so the tests
 * check ranges and keep the first reading for comparison. The tester's static commands need no
 * component and are called directly.
 */
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine.Input;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>The development tester: keys and the automatic mode report events; its commands reach the manager.</summary>
[Collection("World")]
public sealed class ChallengeTesterTests
{
    /// <summary>
    /// One step of 1/60 second. Key presses are checked frame by frame, and the two-second interval
    /// is counted in these steps.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>One slot per task, each counting one stat.</summary>
    static ChallengeData Counters()
    {
        // At most 9 is added per report, so a goal of 100,000 is never reached here and the
        // progress keeps counting.
        var settings = ManagerFixture.Settings(
            Task("Merged", StatOptions.CarMerged, goal: 100_000),
            Task("Laps", StatOptions.LapDriven, goal: 100_000),
            Task("PairsOfThree", StatOptions.CarMergedOfLevel, goal: 100_000, second: 3));
        settings.preventActiveDuplicates = true;
        return settings;
    }

    static double Progress(string name) =>
        DailyChallengeManager.GetSaveData()!.activeChallenges.Single(s => s.challenge.challengeName == name).challengeProgress;

    /// <summary>
    /// The fields are set after the component is added and before the caller's first step, so the
    /// settings are in place when its first update reads them.
    /// </summary>
    static DailyChallengeTester Tester(ManagerFixture f, bool automatic = false, params MessageTest[] keys)
    {
        var tester = f.World.CreateObject("DailyChallengeTester").AddComponent<DailyChallengeTester>();
        tester.messages.AddRange(keys);
        tester.automaticallyTestChallenges = automatic;
        return tester;
    }

    [Fact]
    public void A_key_reports_its_stat_once_per_press_with_a_value_from_one_to_nine_and_its_second_value()
    {
        using var f = new ManagerFixture(Counters());
        Tester(
            f,
            false,
            new MessageTest { keycode = "m", statType = StatOptions.CarMerged },
            new MessageTest { keycode = "3", statType = StatOptions.CarMergedOfLevel, hasSecondValue = true, secondValue = 3 },
            new MessageTest { keycode = "2", statType = StatOptions.CarMergedOfLevel, hasSecondValue = true, secondValue = 2 });
        // Lets the component start before a key goes down.
        f.World.Step(Frame);

        Keyboard.Current.Press("m");
        f.World.Step(Frame);
        var first = Progress("Merged");
        // A second frame without a new press must add nothing.
        f.World.Step(Frame);
        Assert.InRange(first, 1, 9);
        Assert.Equal(first, Progress("Merged"));
        Assert.Contains(f.Log.Lines, l => l.Message == "Updating stat:CarMerged");

        // Key 2 reports a merge of level 2. The task wants level 3, so it stays at 0 until key 3
        // is pressed.
        Keyboard.Current.Press("2");
        f.World.Step(Frame);
        Assert.Equal(0, Progress("PairsOfThree"));
        Keyboard.Current.Press("3");
        f.World.Step(Frame);
        Assert.InRange(Progress("PairsOfThree"), 1, 9);

        Keyboard.Current.Press("x");
        f.World.Step(Frame);
        // Key x is bound to nothing. The unchanged value also shows that the level merges reported
        // by keys 2 and 3 did not count as CarMerged.
        Assert.Equal(first, Progress("Merged"));
        Assert.Equal(0, Progress("Laps"));
    }

    [Fact]
    public void The_automatic_mode_reports_every_stat_at_start_and_every_two_seconds()
    {
        using var f = new ManagerFixture(Counters());
        Tester(f, automatic: true);
        f.World.Step(Frame);
        var first = Progress("Laps");
        Assert.InRange(first, 1, 9);
        Assert.InRange(Progress("Merged"), 1, 9);

        // 110 more frames are about 1.83 seconds, still short of the second report. The 20 after
        // them bring it to about 2.17 seconds, past the mark.
        for (var i = 0; i < 110; i++)
            f.World.Step(Frame);
        Assert.Equal(first, Progress("Laps"));

        for (var i = 0; i < 20; i++)
            f.World.Step(Frame);
        Assert.InRange(Progress("Laps") - first, 1, 9);
    }

    [Fact]
    public void The_commands_collect_every_ready_slot_and_tell_whether_any_is_ready()
    {
        var settings = ManagerFixture.Settings(
            Task("One", StatOptions.CarMerged, goal: 1, coins: 10),
            Task("Two", StatOptions.LapDriven, goal: 1, coins: 20),
            Task("Three", StatOptions.CarBought, goal: 1, coins: 30));
        settings.preventActiveDuplicates = true;
        // The manager is left unstarted so that the tester's own command has to start it.
        using var f = new ManagerFixture(settings, initialise: false);
        DailyChallengeTester.InitializeManager();
        Assert.True(DailyChallengeManager.Initialized);
        Assert.False(DailyChallengeTester.ChallengesCompleted());

        // Two of the three tasks are finished, so CollectAll must pass over the one that is still
        // running.
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1);
        DailyChallengeManager.UpdateStat(StatOptions.CarBought, 1);
        Assert.True(DailyChallengeTester.ChallengesCompleted());
        DailyChallengeTester.CollectAll();

        // Sorted, because the order of payment follows the slots and those follow the draw.
        Assert.Equal([10.0, 30.0], f.Prize.granted.Order());
        Assert.False(DailyChallengeTester.ChallengesCompleted());
        DailyChallengeTester.Save();
        Assert.True(File.Exists(f.SaveFilePath));
        // Counts the lines so far, because only the increase belongs to the command: one line for
        // each of the three slots, collected or not.
        int Printed() => f.Log.Lines.Count(l => l.Message.StartsWith("Challenge running!:", StringComparison.Ordinal));
        var before = Printed();
        DailyChallengeTester.PrintChallenges();
        Assert.Equal(before + 3, Printed());
    }
}
