/*
 * Reports events to the static DailyChallengeManager without building a level and checks how slots
 * count, finish, pay out and rest. A ManagerFixture prepares each test: it takes the settings,
 * normally starts the manager, and offers a log, a clock, a save path and a test prize that
 * records every amount granted. A typical test sends UpdateStat until a task is finished, calls
 * CollectDailyChallenge on its slot, and reads the save data through ChallengeKit. The order
 * matters, because collecting before the goal is reached has no effect.
 */
using LapLot.Challenges;
using LapLot.Core;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>How reports advance, complete and pay the challenge slots.</summary>
[Collection("World")]
public sealed class ChallengeProgressTests
{
    [Fact]
    public void A_fill_goal_of_ten_point_seven_completes_at_ten_shows_ten_and_tells_the_listeners_once()
    {
        // The goal is cut down to a whole number, so 10.7 becomes 10 and the tenth report of 1
        // completes the task.
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 10.7)).OneSlot());
        var heard = 0;
        DailyChallengeManager.AddOnChallengeCompleteListener(() => heard++);

        // Nine reports stop one short of the goal, which shows that completion does not come
        // early.
        for (var i = 0; i < 9; i++)
            DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        Assert.False(Slot(0).completed);
        Assert.False(DailyChallengeManager.ChallengesCompleted());

        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        // The eleventh report meets a finished slot: progress stays at 10 and the listener is not
        // called again.
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);

        Assert.True(Slot(0).completed);
        Assert.Equal(10, Slot(0).challengeProgress);
        Assert.Equal(1, heard);
        Assert.True(DailyChallengeManager.ChallengesCompleted());
        Assert.True(f.Log.Contains("Challenge Merge Completed! Waiting till reward is claimed on reward screen!"));
    }

    [Fact]
    public void A_listener_that_fails_does_not_stop_the_report_reaching_the_other_slots()
    {
        // Two tasks, two slots and no duplicates mean that both tasks are active, and a single lap
        // finishes both in the same report.
        var settings = ManagerFixture.Settings(Task("A", StatOptions.LapDriven, goal: 1), Task("B", StatOptions.LapDriven, goal: 1));
        settings.dailyChallengeAmount = 2;
        settings.preventActiveDuplicates = true;
        using var f = new ManagerFixture(settings);
        // This throws on every completion. The manager has to catch and log it, or the first slot
        // to finish would keep the report from reaching the other one.
        DailyChallengeManager.AddOnChallengeCompleteListener(() => throw new InvalidOperationException("indicator gone"));

        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);

        Assert.True(SlotOf("A").completed && SlotOf("B").completed);
        Assert.True(f.Log.Contains("indicator gone"));
    }

    [Fact]
    public void A_toggle_task_keeps_only_the_latest_value()
    {
        // The goal of 5 equals the sum of the two reports below, so a task that added up 3 and 2
        // would complete; replacing the value leaves 2.
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Burst", StatOptions.CarSpedUp, goal: 5, type: ChallengeTypes.Toggle)).OneSlot());

        DailyChallengeManager.UpdateStat(StatOptions.CarSpedUp, 3, 0);
        DailyChallengeManager.UpdateStat(StatOptions.CarSpedUp, 2, 0);

        Assert.Equal(2, Slot(0).challengeProgress);
        Assert.False(Slot(0).completed);
    }

    /// <summary>
    /// The event and the second value must both match. Of the four rows only CarMergedOfLevel with
    /// 5 counts; the others differ in the level or in the event, even where the second value is
    /// right.
    /// </summary>
    [Theory]
    [InlineData(StatOptions.CarMergedOfLevel, 4, 0)]
    [InlineData(StatOptions.CarMergedOfLevel, 5, 1)]
    [InlineData(StatOptions.CarUnlockedOfLevel, 5, 0)]
    [InlineData(StatOptions.CarMerged, 5, 0)]
    public void Only_reports_of_the_task_s_event_and_second_value_count(StatOptions reported, int second, double progress)
    {
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Pairs", StatOptions.CarMergedOfLevel, goal: 3, second: 5)).OneSlot());

        DailyChallengeManager.UpdateStat(reported, 1, second);

        Assert.Equal(progress, Slot(0).challengeProgress);
    }

    [Fact]
    public void One_report_advances_every_running_slot_of_its_event_but_not_finished_ones()
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.LapDriven, goal: 1), Task("B", StatOptions.LapDriven, goal: 3), Task("C", StatOptions.LapDriven, goal: 3));
        settings.preventActiveDuplicates = true;
        using var f = new ManagerFixture(settings);

        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);
        // Task A was finished by the first report and stays at 1, while B and C go on to 2 of 3.
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);

        Assert.Equal(1, SlotOf("A").challengeProgress);
        Assert.Equal(2, SlotOf("B").challengeProgress);
        Assert.Equal(2, SlotOf("C").challengeProgress);
    }

    [Fact]
    public void Collecting_grants_once_then_rests_the_slot_and_feeds_the_main_reward()
    {
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1, coins: 250, points: 2)).OneSlot();
        settings.mainRewardActive = true;
        settings.mainRewards = [MainReward(5, 1000)];
        // The main reward pays into the same test prize as the task, so a main reward granted too
        // early would show up in the list of grants.
        settings.mainRewards[0].generalRewardData.rewardType = nameof(TestPrize);
        using var f = new ManagerFixture(settings);

        // The task is not finished yet, so this collects nothing and leaves the slot running.
        DailyChallengeManager.CollectDailyChallenge(0);
        Assert.Empty(f.Prize.granted);
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.CollectDailyChallenge(0);
        // The slot is already collected here. The next two calls use indexes on either side of the
        // only slot, and all three have to be ignored without throwing.
        DailyChallengeManager.CollectDailyChallenge(0);
        DailyChallengeManager.CollectDailyChallenge(-1);
        DailyChallengeManager.CollectDailyChallenge(1);

        Assert.Equal([250.0], f.Prize.granted);
        var slot = Slot(0);
        Assert.True(slot.completed && slot.collected && slot.coolDownActive);
        // The reset time is kept in local time, so the UTC start is converted before the five
        // minutes of rest are added.
        Assert.Equal(Start.ToLocalTime().AddMinutes(5), slot.GetResetTime());
        Assert.Equal(2, Data.mainRewardProgress);
        // A collected task no longer counts as completed here, because nothing is waiting to be
        // claimed.
        Assert.False(DailyChallengeManager.ChallengesCompleted());
        Assert.True(f.Log.Contains("Collecting reward for challenge:Merge"));
    }

    /// <summary>A main reward that follows the game pays what it stands for when won, not what it was worth when chosen.</summary>
    [Fact]
    public void A_main_reward_that_follows_the_custom_value_is_reckoned_when_won()
    {
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1, coins: 10, points: 5)).OneSlot();
        settings.mainRewardActive = true;
        settings.mainRewards = [MainReward(5, 0)];
        settings.mainRewards[0].generalRewardData.rewardType = nameof(TestPrize);
        // Doubling multiplies 1000 by two to the power of the test number: 0 gives 1000 and 10
        // gives 1000 * 1024.
        settings.mainRewards[0].generalRewardData.variableData = new VariableData { goalType = GoalType.Variable, variableGoalType = nameof(TestNumber), variableGoalModifierType = ModifierType.Doubling, variableModifier = 1000 };
        using var f = new ManagerFixture(settings, number: 0);
        // The amount stored when the reward was chosen. It is out of date once the number changes
        // below, and the grant must not use it.
        Assert.Equal(1000, Data.mainRewardAmount);

        f.Number.value = 10;
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.CollectDailyChallenge(0);

        // The task pays its fixed 10 first, and the main reward follows with the value worked out
        // at that moment.
        Assert.Equal([10.0, 1000.0 * 1024], f.Prize.granted);
    }

    [Fact]
    public void A_main_reward_progress_of_seven_against_a_goal_of_five_grants_once_and_leaves_two()
    {
        // A single task worth 7 points passes the goal of 5 in one step, leaving 7 - 5 = 2 for the
        // next reward.
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1, coins: 10, points: 7)).OneSlot();
        settings.mainRewardActive = true;
        settings.mainRewards = [MainReward(5, 1000, "First"), MainReward(3, 2000, "Second")];
        foreach (var m in settings.mainRewards)
            m.generalRewardData.rewardType = nameof(TestPrize);
        using var f = new ManagerFixture(settings);

        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.CollectDailyChallenge(0);

        // The surplus of 2 would not reach the next goal of 3 anyway, and one check grants at most one.
        Assert.Equal([10.0, 1000.0], f.Prize.granted);
        Assert.Equal(2, Data.mainRewardProgress);
        // The surplus already counts towards the second entry, whose title and amount have been
        // loaded as the current reward.
        Assert.Equal(1, Data.mainRewardIndex);
        Assert.Equal("Second", Data.currentReward!.rewardTitle);
        Assert.Equal(2000, Data.mainRewardAmount);
        Assert.True(f.Log.Contains("Main reward is completed! Granting reward! Progress:7 goal:5"));
    }

    [Fact]
    public void Main_rewards_in_list_order_stop_at_the_last_one_which_repeats()
    {
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1, coins: 0, points: 5)).OneSlot();
        // Without a rest the slot can be filled again straight away, so each turn of the loop can
        // finish and collect a new task.
        settings.challengeResetTime = 0;
        settings.mainRewardActive = true;
        settings.mainRewards = [MainReward(5, 1, "First"), MainReward(5, 2, "Last")];
        foreach (var m in settings.mainRewards)
            m.generalRewardData.rewardType = nameof(TestPrize);
        using var f = new ManagerFixture(settings);

        for (var i = 0; i < 3; i++)
        {
            DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
            DailyChallengeManager.CollectDailyChallenge(0);
        }

        // Each round grants the task's 0 and then a main reward, since 5 points meet every goal
        // exactly. The second entry is paid in rounds two and three because there is none after
        // it.
        Assert.Equal([0.0, 1.0, 0.0, 2.0, 0.0, 2.0], f.Prize.granted);
        Assert.Equal("Last", Data.currentReward!.rewardTitle);
    }

    [Fact]
    public void One_main_reward_in_random_order_without_repeats_is_granted_then_no_next_one_can_be_found()
    {
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1, coins: 10, points: 6)).OneSlot();
        settings.mainRewardActive = true;
        // Random order without repeats needs a second entry to move on to. The list has only one,
        // so the search after the grant has to fail.
        settings.mainRewardRandomOrder = true;
        settings.mainRewardRepeatPossible = false;
        settings.mainRewards = [MainReward(5, 1000)];
        settings.mainRewards[0].generalRewardData.rewardType = nameof(TestPrize);
        using var f = new ManagerFixture(settings);
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);

        // The failure comes after the payment: both grants are recorded, 6 - 5 = 1 point remains,
        // and the old reward amount stays in place.
        var error = Assert.Throws<ChallengeConfigurationException>(() => DailyChallengeManager.CollectDailyChallenge(0));

        Assert.Equal("No new reward could be found in 2000 tries, please check your challenge settings.", error.Message);
        Assert.Equal([10.0, 1000.0], f.Prize.granted);
        Assert.Equal(1, Data.mainRewardProgress);
        Assert.Equal(1000, Data.mainRewardAmount);
        // The slot still rests: the fault of the main reward cannot leave it stuck between running and resting.
        Assert.True(Slot(0).coolDownActive);
    }

    [Fact]
    public void A_reward_kind_no_component_supplies_fails_with_its_message_and_the_slot_stays_ready()
    {
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1)).OneSlot();
        using var f = new ManagerFixture(settings);
        // Changed after the manager has started, so it is the collecting and not the start that
        // meets the unknown kind.
        Slot(0).challenge.dailyReward.generalRewardData.rewardType = "GoldenTicket";
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);

        var error = Assert.Throws<ChallengeConfigurationException>(() => DailyChallengeManager.CollectDailyChallenge(0));

        Assert.Equal("Custom reward type :GoldenTicket could not be found, must be active in the scene", error.Message);
        // The reward is looked up before the slot is marked as collected, so the failure costs the
        // player nothing and the claim can be repeated.
        Assert.True(Slot(0).IsReadyToCollect);
    }

    [Fact]
    public void A_report_of_a_value_that_is_not_a_number_is_dropped_so_the_state_stays_savable()
    {
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Laps", StatOptions.LapDriven, goal: 3)).OneSlot());

        // Added to the progress, NaN would stay there for good, since NaN plus any number is NaN.
        // The final progress of 1 shows that neither this value nor the infinity got in.
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, double.NaN, 0);
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, double.PositiveInfinity, 0);
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);
        // Removing any earlier save makes the last check prove that this call to SaveChallengeData
        // wrote a file.
        File.Delete(f.SaveFilePath);
        DailyChallengeManager.SaveChallengeData();

        Assert.Equal(1, Slot(0).challengeProgress);
        Assert.True(File.Exists(f.SaveFilePath));
    }

    [Fact]
    public void Reports_before_the_manager_starts_are_dropped()
    {
        // The manager is left unstarted, so the report below arrives when there are no slots. It
        // is not queued: after the start the progress is 0 and not 1.
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 3)).OneSlot(), initialise: false);

        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.InitializeDailyChallengeManager();

        Assert.Equal(0, Slot(0).challengeProgress);
    }

    [Fact]
    public void Outside_the_cohort_the_manager_does_nothing()
    {
        // These services never join the cohort, so the manager does not start even though the
        // settings are valid.
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1)), services: LapLot.Engine.Services.WorldServices.ForTests());

        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.SaveChallengeData();

        Assert.False(DailyChallengeManager.ChallengesActive);
        Assert.False(DailyChallengeManager.Initialized);
        // The queries answer with null, 0 or false and do not throw, so callers need no cohort
        // check of their own. No preference key or save file is left behind either.
        Assert.Null(DailyChallengeManager.GetSaveData());
        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());
        Assert.Equal(0, DailyChallengeManager.GetEarliestChallengeTime());
        Assert.False(DailyChallengeManager.ChallengesCompleted());
        Assert.Null(DailyChallengeManager.GetRewardValueByName(nameof(TestPrize)));
        Assert.False(f.Preferences.HasKey(DailyChallengeManager.FirstLaunchKey));
        Assert.False(File.Exists(f.SaveFilePath));
    }

    [Fact]
    public void A_report_never_throws_when_a_rested_slot_cannot_be_refilled_it_logs_and_counts_nothing()
    {
        // Two tasks for two slots without duplicates leave no spare task, so a slot that has
        // rested finds nothing to take.
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1), Task("Laps", StatOptions.LapDriven, goal: 5));
        settings.dailyChallengeAmount = 2;
        settings.preventActiveDuplicates = true;
        using var f = new ManagerFixture(settings);
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.CollectDailyChallenge(Data.activeChallenges.IndexOf(SlotOf("Merge")));
        // One minute longer than the rest, so the next report is the one that tries to refill the
        // slot.
        f.Clock.Advance(TimeSpan.FromMinutes(6));

        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);

        Assert.True(f.Log.Contains("Challenge report of LapDriven dropped: No challenge available to unlock, make sure the challenge data settings are valid."));
        // The refill comes before the counting. When it fails the whole report is dropped, so even
        // the running laps task gets nothing, and the rested slot stays as it was.
        Assert.Equal(0, SlotOf("Laps").challengeProgress);
        Assert.True(SlotOf("Merge").coolDownActive);
    }

    [Fact]
    public void Reporting_an_event_to_three_running_challenges_allocates_nothing()
    {
        // Goals of 1e9 are far out of reach for 1100 reports, so no completion, with its logging
        // and listeners, falls into the measured part.
        var settings = ManagerFixture.Settings(
            Task("Laps", StatOptions.LapDriven, goal: 1e9),
            Task("Pairs", StatOptions.CarMergedOfLevel, goal: 1e9, second: 3),
            Task("Toggle", StatOptions.CarMergedOfLevel, goal: 1e9, type: ChallengeTypes.Toggle));
        settings.preventActiveDuplicates = true;
        using var f = new ManagerFixture(settings);
        // The clock moves on before the warm-up, so work caused by the new day or by first calls
        // is done before the measurement starts.
        f.Clock.Advance(TimeSpan.FromDays(1));
        for (var i = 0; i < 100; i++)
            Report();

        // Counts only what this thread allocates, so other threads cannot disturb the result. The
        // assertions come after the second reading because they may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            Report();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 100 warm-up reports plus 1000 measured ones, which proves that the reports were counted
        // and not dropped cheaply.
        Assert.Equal(1100, SlotOf("Laps").challengeProgress);
        Assert.Equal(1100, SlotOf("Pairs").challengeProgress);
        Assert.Equal(0, allocated);

        // Covers a plain task, a task with a matching second value, a toggle, and an event that no
        // slot follows. Being static it captures nothing, so the helper adds no allocation of its
        // own.
        static void Report()
        {
            DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);
            DailyChallengeManager.UpdateStat(StatOptions.CarMergedOfLevel, 1, 3);
            DailyChallengeManager.UpdateStat(StatOptions.CarBought, 1, 0);
        }
    }
}
