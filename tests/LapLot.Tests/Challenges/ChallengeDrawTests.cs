/*
 * Checks how catalogue entries become slots: an entry must pass its conditions, its variable
 * numbers are computed from values that components supply, and the slot then keeps those results
 * and its own copy of the entry. Most tests build a ManagerFixture from a few small tasks, and
 * initialising it makes the first draw; those that pass initialise: false either need no draw or
 * make it themselves to catch its failure. Rerolls draw again into a chosen slot. The last test
 * uses a full level with the embedded settings. The manager's state is static, so every fixture
 * must be disposed before the next is made.
 */
using LapLot.Challenges;
using LapLot.Core;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>Drawing tasks into slots: the numbers computed, the conditions, duplicates, rerolls and texts.</summary>
[Collection("World")]
public sealed class ChallengeDrawTests
{
    /// <summary>
    /// The operand is a percentage, an amount to add or subtract, ignored for None, or the base
    /// that is doubled value times. 50 percent of 12 is 6; 1000 doubled 12 times is 1000 x 4096 =
    /// 4,096,000, and doubled 0 times stays 1000.
    /// </summary>
    [Theory]
    [InlineData(ModifierType.Percentage, 50f, 12f, 6.0)]
    [InlineData(ModifierType.Add, 2f, 12f, 14.0)]
    [InlineData(ModifierType.Subtract, 2.5f, 12f, 9.5)]
    [InlineData(ModifierType.None, 99f, 12f, 12.0)]
    [InlineData(ModifierType.Doubling, 1000f, 12f, 4_096_000.0)]
    [InlineData(ModifierType.Doubling, 1000f, 0f, 1000.0)]
    public void A_variable_number_is_the_custom_value_changed_by_its_modifier(ModifierType modifier, float operand, float value, double expected)
    {
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged)), initialise: false, number: value);

        var data = new VariableData { goalType = GoalType.Variable, variableGoalType = nameof(TestNumber), variableGoalModifierType = modifier, variableModifier = operand };

        Assert.Equal(expected, DailyChallengeManager.GetVariableValues(data), 6);
        Assert.Equal(7.5, DailyChallengeManager.GetVariableValues(Fixed(7.5)));
        // A goal type outside the enum gives 0, even though a fixed number is present.
        Assert.Equal(0, DailyChallengeManager.GetVariableValues(new VariableData { goalType = (GoalType)9, statValue = 7.5 }));
    }

    [Fact]
    public void A_custom_value_no_component_supplies_fails_with_its_message()
    {
        // TestNumber is the value on offer here, so "Moons" finds no supplier. The call throws
        // instead of returning 0, and the message names the missing type.
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged)), initialise: false);

        var error = Assert.Throws<ChallengeConfigurationException>(() =>
            DailyChallengeManager.GetVariableValues(new VariableData { goalType = GoalType.Variable, variableGoalType = "Moons" }));

        Assert.Equal("Custom challenge value type :Moons could not be found, must be active in the scene", error.Message);
    }

    /// <summary>
    /// The supplied value stands on the left of the comparison and the entry's conditionValue on
    /// the right. Both inequalities are strict, so 5 against 5 fails them.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.Equals, 5f, 5f, true)]
    [InlineData(ConditionType.Equals, 5.5f, 5f, false)]
    [InlineData(ConditionType.GreaterThan, 5f, 5f, false)]
    [InlineData(ConditionType.GreaterThan, 6f, 5f, true)]
    [InlineData(ConditionType.LesserThan, 4f, 5f, true)]
    [InlineData(ConditionType.LesserThan, 5f, 5f, false)]
    public void An_entry_is_drawn_only_when_its_unlock_condition_holds(ConditionType condition, float value, float against, bool eligible)
    {
        var task = Task("Gated", StatOptions.CarMerged);
        task.hasUnlockConditions = true;
        task.unlockConditions = [new UnlockCondition { conditionType = nameof(TestNumber), condition = condition, conditionValue = against }];
        // Initialising is left to the test because, with this one entry locked, it is the call
        // that throws.
        using var f = new ManagerFixture(ManagerFixture.Settings(task).OneSlot(), initialise: false, number: value);

        if (eligible)
        {
            DailyChallengeManager.InitializeDailyChallengeManager();
            Assert.Equal("Gated", Slot(0).challenge.challengeName);
        }
        else
        {
            var error = Assert.Throws<ChallengeConfigurationException>(DailyChallengeManager.InitializeDailyChallengeManager);
            Assert.Equal(DailyChallengeManager.NoChallengeError, error.Message);
            // A failed first draw leaves no half-made state: the manager stays uninitialised and
            // holds no save data.
            Assert.False(DailyChallengeManager.Initialized);
            Assert.Null(DailyChallengeManager.GetSaveData());
        }
    }

    [Fact]
    public void Drawn_numbers_are_fixed_when_drawn_and_the_slot_keeps_its_own_copy_of_the_entry()
    {
        var task = Task("Level {Y} x{X}", StatOptions.CarUnlockedOfLevel, goal: 2, second: 0, coins: 0);
        // With TestNumber at 4 the second value is 4 + 2 = 6, and the reward is 1000 percent of 4
        // = 40.
        task.specificGoalData = new VariableData { goalType = GoalType.Variable, variableGoalType = nameof(TestNumber), variableGoalModifierType = ModifierType.Add, variableModifier = 2 };
        task.dailyReward.generalRewardData.variableData = new VariableData { goalType = GoalType.Variable, variableGoalType = nameof(TestNumber), variableGoalModifierType = ModifierType.Percentage, variableModifier = 1000 };
        var settings = ManagerFixture.Settings(task).OneSlot();
        using var f = new ManagerFixture(settings, number: 4);

        // Both sources change after the draw. Numbers computed on reading would become 11 and 90,
        // and a shared entry would show the new name.
        f.Number.value = 9;
        settings.challenges[0].challengeName = "Changed";

        Assert.Equal(2, Slot(0).finalChallengeGoal);
        Assert.Equal(6, Slot(0).finalSecondValue);
        Assert.Equal(40, Slot(0).finalRewardValue, 4);
        Assert.Equal("Level {Y} x{X}", Slot(0).challenge.challengeName);
        Assert.Equal("Level 6 x2", Slot(0).GetChallengeName());
    }

    /// <summary>
    /// Each {X} in a text is replaced, not just the first. Without a second value {Y} is left as
    /// written, although the slot does hold 2.5.
    /// </summary>
    [Theory]
    [InlineData("Merge {X} cars", false, "Merge 10 cars")]
    [InlineData("Make {X} of level {Y}", true, "Make 10 of level 2.5")]
    [InlineData("Make {X} of level {Y}", false, "Make 10 of level {Y}")]
    [InlineData("{X}/{X}", false, "10/10")]
    [InlineData("No numbers", true, "No numbers")]
    public void Texts_show_the_goal_for_X_and_the_second_value_for_Y_only_when_the_task_has_one(string text, bool hasSecond, string shown)
    {
        var slot = new ActiveChallenge
        {
            challenge = new Challenge { challengeName = text, challengeDescription = text, hasSecondValue = hasSecond },
            finalChallengeGoal = 10,
            finalSecondValue = 2.5,
        };

        Assert.Equal(shown, slot.GetChallengeName());
        Assert.Equal(shown, slot.GetChallengeDescription());
    }

    [Fact]
    public void With_duplicates_prevented_as_many_entries_as_slots_fill_every_slot_and_a_reroll_then_fails_costing_nothing()
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged), Task("B", StatOptions.LapDriven), Task("C", StatOptions.CarBought));
        settings.preventActiveDuplicates = true;
        using var f = new ManagerFixture(settings);
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);
        // The draw order depends on the random numbers, so the slot holding "B" is looked up
        // rather than assumed.
        var lapSlot = Data.activeChallenges.IndexOf(SlotOf("B"));

        Assert.Equal(["A", "B", "C"], Data.activeChallenges.Select(s => s.challenge.challengeName).Order());
        // The ids follow the slot positions, whichever entry landed where.
        Assert.Equal([0, 1, 2], Data.activeChallenges.Select(s => s.challengeID));
        // All three entries are active, the rerolled slot's own included, so no candidate is left
        // and the draw throws.
        var error = Assert.Throws<ChallengeConfigurationException>(() => DailyChallengeManager.ReRollChallenge(lapSlot));

        Assert.Equal(DailyChallengeManager.NoChallengeError, error.Message);
        // The reroll is still there and the old task keeps its one lap of progress. A draw must
        // therefore succeed before the reroll is charged or the slot is overwritten.
        Assert.Equal(1, DailyChallengeManager.GetAvailableRerolls());
        Assert.Equal("B", Slot(lapSlot).challenge.challengeName);
        Assert.Equal(1, Slot(lapSlot).challengeProgress);
    }

    [Fact]
    public void With_duplicates_prevented_a_refilled_or_rerolled_slot_never_gets_its_own_task_back()
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged), Task("B", StatOptions.LapDriven)).OneSlot();
        settings.preventActiveDuplicates = true;
        using var f = new ManagerFixture(settings);
        var first = Slot(0).challenge.challengeName;

        // The task being replaced still counts as active during the draw, so of the two entries
        // only the other one can come out.
        DailyChallengeManager.ReRollChallenge(0);

        Assert.NotEqual(first, Slot(0).challenge.challengeName);
        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());
        Assert.True(f.Log.Contains("Challenge slot:0 rerolled, new Challenge:" + Slot(0).challenge.challengeName + " rerolls remaining:0"));
    }

    [Fact]
    public void A_reroll_replaces_a_running_task_with_progress_zero_and_is_refused_for_finished_slots_or_without_rerolls()
    {
        // Both tasks count merges with a goal of 5, so three merges leave slot 0 running with
        // progress 3 whichever entry it holds.
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged, goal: 5), Task("B", StatOptions.CarMerged, goal: 5));
        settings.dailyChallengeAmount = 2;
        settings.dailyRerolls = 2;
        using var f = new ManagerFixture(settings);
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 3, 0);
        Slot(1).completed = true;

        DailyChallengeManager.ReRollChallenge(1);
        // Index 7 is past the two slots. It is ignored without an exception and costs nothing, as
        // is the finished slot 1.
        DailyChallengeManager.ReRollChallenge(7);
        Assert.Equal(2, DailyChallengeManager.GetAvailableRerolls());

        DailyChallengeManager.ReRollChallenge(0);
        DailyChallengeManager.ReRollChallenge(0);
        // The first two calls use up both rerolls; this third one is refused and only logged.
        DailyChallengeManager.ReRollChallenge(0);

        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());
        Assert.Equal(0, Slot(0).challengeProgress);
        Assert.True(Slot(0).IsRunning);
        Assert.True(f.Log.Contains("Attempting to reroll challenge 0 rerolls available:0"));
    }

    [Fact]
    public void Registering_a_second_kind_of_the_same_class_is_refused_and_its_release_leaves_the_first()
    {
        using var f = new ManagerFixture(ManagerFixture.Settings(Task("A", StatOptions.CarMerged)));
        // Rewards are registered under their class name, so a second TestPrize clashes with the
        // fixture's own.
        var second = f.World.CreateObject("More").AddComponent<TestPrize>();

        Assert.Throws<ArgumentException>(() => DailyChallengeManager.RegisterReward(second));
        // Release goes by instance, not by name: letting go of the refused one must not remove the
        // registered one.
        DailyChallengeManager.ReleaseReward(second);

        Assert.Same(f.Prize, DailyChallengeManager.GetRewardValueByName(nameof(TestPrize)));
        DailyChallengeManager.ReleaseReward(f.Prize);
        Assert.Null(DailyChallengeManager.GetRewardValueByName(nameof(TestPrize)));
        Assert.True(f.Log.Contains("Released reward type:TestPrize customRewardTypes size:0"));
    }

    /// <summary>
    /// A task asking for a car level is drawn only when merges can report that level: cars are made from the second
    /// level to the last of the catalogue, pairs merged from the first to the one below the last.
    /// </summary>
    [Theory]
    [InlineData(StatOptions.CarUnlockedOfLevel, 28f, 2f, true)]
    [InlineData(StatOptions.CarUnlockedOfLevel, 29f, 2f, false)]
    [InlineData(StatOptions.CarUnlockedOfLevel, 0f, 1f, false)]
    [InlineData(StatOptions.CarMergedOfLevel, 28f, 1f, true)]
    [InlineData(StatOptions.CarMergedOfLevel, 29f, 1f, false)]
    [InlineData(StatOptions.CarMergedOfLevel, 2.5f, 0f, false)]
    public void A_task_asking_for_a_car_level_no_merge_reports_is_never_drawn(StatOptions stat, float highest, float above, bool drawable)
    {
        // The level asked for is highest + above, counted from one. For cars made, 28 + 2 = 30 is
        // the last level, while 31 is too high and 1 is never made by a merge. For pairs merged,
        // 28 + 1 = 29 is the last level with a successor, 30 has none, and 2.5 is no level.
        var level = Task("Level", stat, goal: 1, second: 0);
        level.specificGoalData = new VariableData { goalType = GoalType.Variable, variableGoalType = nameof(TestNumber), variableGoalModifierType = ModifierType.Add, variableModifier = above };
        var settings = ManagerFixture.Settings(level, Task("Laps", StatOptions.LapDriven)).OneSlot();
        // The theory's numbers assume 30 levels. This fails first, and plainly, if the catalogue
        // changes size.
        Assert.Equal(30, CarCatalogue.Default.Levels.Count);

        var drawn = 0;
        // Which entry is drawn depends on the seed, so one draw proves little. "Laps" is always
        // open, which lets a draw succeed when "Level" is ruled out.
        for (var seed = 1; seed <= 24; seed++)
        {
            using var f = new ManagerFixture(settings, seed: seed, number: highest);
            if (Slot(0).challenge.challengeName == "Level")
                drawn++;
        }

        // The upper bound of 23 requires "Laps" to appear at least once too, which shows that the
        // seeds really vary the draw.
        if (drawable)
            Assert.InRange(drawn, 1, 23);
        else
            Assert.Equal(0, drawn);
    }

    /// <summary>The authored tasks, drawn for a player who has every car, over many seeds and rerolls.</summary>
    [Fact]
    public void With_every_car_unlocked_no_authored_task_names_a_car_beyond_the_catalogue()
    {
        var names = new HashSet<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var level = Level(ChallengeSettingsFile.LoadEmbedded(), seed: seed);
            level.Step(2);
            var gc = level.Game;
            for (var car = 0; car < gc.CarLevelCount; car++)
                gc.UnlockCar(car, false);
            // Car levels count from zero here, so 29 is the last of the 30.
            Assert.Equal(29, gc.HighestCarLevelUnlock);

            // Enough for the 20 rerolls below, which would otherwise be refused once the daily
            // ones ran out.
            Data.reRollsRemaining = 1000;
            for (var reroll = 0; reroll < 20; reroll++)
            {
                // Goes round the slots in turn, so each is redrawn with every car unlocked.
                DailyChallengeManager.ReRollChallenge(reroll % Data.activeChallenges.Count);
                foreach (var slot in Data.activeChallenges)
                {
                    names.Add(slot.challenge.challengeName);
                    if (slot.challenge.hasSecondValue)
                        Assert.Null(DailyChallengeManager.SecondValueProblem(slot.challenge.statType, slot.finalSecondValue));
                    // 31 is what a task asking for two above the highest car, counted from zero,
                    // would give: 29 + 2.
                    Assert.DoesNotContain("level 31", slot.GetChallengeDescription(), StringComparison.Ordinal);
                }
            }
        }
        // The top of the lot still asks for the last car.
        Assert.Contains("Top of the lot", names);
    }
}
