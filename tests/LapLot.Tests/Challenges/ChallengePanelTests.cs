/*
 * Drives the challenge panel inside a running level, through button clicks and direct calls on the
 * prompt, and checks what the player would see. Most tests start with OpenLevel or Level, step the
 * world so that queued work and movement can happen, then compare named scene objects with the
 * manager's save data. The prompt, the manager and the settings are reached through static
 * members, so only one level may be alive at a time. The shared "World" collection keeps xUnit
 * from running these tests in parallel with others of that collection.
 */
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Media;
using LapLot.Scenes;
using LapLot.Screens;
using LapLot.Tests.Game;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>The challenge panel in a level: its entry, opening and hiding, the slot views and what their buttons do.</summary>
[Collection("World")]
public sealed class ChallengePanelTests
{
    /// <summary>
    /// Read afresh on each use, so it follows the level that is running now and not one disposed
    /// earlier.
    /// </summary>
    static DailyChallengePrompt Prompt => DailyChallengePrompt.Instance ?? throw new InvalidOperationException("No challenge panel");

    static ChallengeSaveData Data => DailyChallengeManager.GetSaveData() ?? throw new InvalidOperationException("No challenge state");

    /// <summary>Three slots of a short merge task each (the first drawn is the one that can be finished in a merge or two).</summary>
    static ChallengeData ThreeTasks(int restMinutes = 5)
    {
        // Four tasks compete for three slots, so one is left over for a reroll. Only the merge
        // task has a goal of 1, which lets a single report finish it; its 2 points move the main
        // reward from 0/5 to 2/5.
        var settings = Settings(
            Task("Merge {X} cars", StatOptions.CarMerged, goal: 1, coins: 100, points: 2),
            Task("Drive {X} laps", StatOptions.LapDriven, goal: 50, coins: 300),
            Task("Buy {X} cars", StatOptions.CarBought, goal: 40, coins: 200),
            Task("Open {X} crates", StatOptions.CrateOpened, goal: 30, coins: 400));
        // Keeps the three slots on different tasks, so that finding a slot by task name is
        // unambiguous.
        settings.preventActiveDuplicates = true;
        settings.challengeResetTime = restMinutes;
        settings.mainRewardActive = true;
        settings.mainRewards = [MainReward(5, 1000, "Coin chest")];
        return settings;
    }

    static LevelFixture OpenLevel(ChallengeData? settings = null)
    {
        var level = Level(settings ?? ThreeTasks());
        // The level needs steps before the click for the entry to be ready, and more after it for
        // the panel to finish opening. Callers that need the panel closed use Level instead.
        level.Step(2);
        level.Click("openPromptButton");
        level.Step(30);
        return level;
    }

    /// <summary>
    /// Gives -1 when no slot holds the task. Callers use the result as an index and in object
    /// names, so they depend on the task having been drawn.
    /// </summary>
    static int SlotOf(string name) => Data.activeChallenges.FindIndex(s => s.challenge.challengeName == name);

    /// <summary>
    /// A missing object counts as inactive. A false result therefore also comes from a misspelled
    /// name, which is why the same names are expected to be active in some other assertion.
    /// </summary>
    static bool Active(LevelFixture level, string name) => level.World.Find(name)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// The unit depends on the reward kind. Hypermode time stays in seconds at 60 and 90 but turns
    /// into minutes at 300, crates get an "x" in front, and currency gets only its thousands
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(nameof(FreeHypermodeReward), 60, "60 s")]
    [InlineData(nameof(FreeHypermodeReward), 90, "90 s")]
    [InlineData(nameof(FreeHypermodeReward), 300, "5 min")]
    [InlineData(nameof(MassCrateDropReward), 3, "x3")]
    [InlineData(nameof(CurrencyReward), 2000, "2,000")]
    public void A_slots_reward_card_shows_its_amount_with_what_it_counts(string kind, double amount, string shown)
    {
        using var level = OpenLevel(Settings(Task("Merge {X} cars", StatOptions.CarMerged, goal: 5, coins: amount, reward: kind)).OneSlot());

        Assert.Equal(shown, level.TextOf("rewardAmount0"));
    }

    [Fact]
    public void A_player_outside_the_cohort_has_no_entry_button_and_cannot_open_the_panel()
    {
        // The settings are valid and the services have not joined the cohort, so the missing
        // cohort alone explains the refusals below.
        using var level = new LevelFixture(services: WorldServices.ForTests(), prepare: () => ChallengeData.Instance = ThreeTasks());
        level.Step(2);

        Assert.False(level.World.Find("openPromptButton")!.ActiveSelf);
        // The entry button is off, so the open and toggle methods are called directly to show that
        // they refuse by themselves. The thirty steps give a delayed opening time to show up
        // before the checks.
        Prompt.OpenPrompt();
        Prompt.TogglePrompt();
        level.Step(30);

        Assert.False(Prompt.IsOpen);
        Assert.False(Prompt.Prompt!.ActiveSelf);
        Assert.Empty(Prompt.Layouts);
        Assert.False(DailyChallengeManager.Initialized);
        Assert.DoesNotContain(SoundNames.ButtonPress, level.Sounds.Played);
    }

    [Fact]
    public void The_entry_opens_the_panel_with_the_main_reward_and_one_view_per_slot_and_the_close_control_takes_it_away()
    {
        using var level = OpenLevel();

        Assert.True(Prompt.IsOpen);
        Assert.True(level.Game.UIIsOpen);
        // The last sound played must be the press, which ties it to the click made by OpenLevel.
        Assert.Equal(SoundNames.ButtonPress, level.Sounds.Played[^1]);
        Assert.Equal(3, Prompt.Layouts.Count);
        for (var i = 0; i < 3; i++)
        {
            // Which task lands in which slot is up to the draw, so the expected texts come from
            // the slot's own data and not from fixed strings.
            var slot = Data.activeChallenges[i];
            Assert.Equal(slot.GetChallengeDescription(), level.TextOf("challengeName" + i));
            Assert.Equal("0/" + slot.finalChallengeGoal, level.TextOf("challengeProgress" + i));
            // Converting to Value applies the game's amount format, the same one the panel is
            // expected to use.
            Assert.Equal(((LapLot.Core.Value)slot.finalRewardValue).ValueString, level.TextOf("rewardAmount" + i));
            // A fresh task can be rerolled but neither claimed nor timed, so just one of these
            // three controls is visible.
            Assert.True(Active(level, "rerollButton" + i));
            Assert.False(Active(level, "claimRewardButton" + i));
            Assert.False(Active(level, "challengeTimerParent" + i));
        }
        Assert.Equal("Coin chest", level.TextOf("mainRewardText"));
        Assert.Equal("0/5", level.TextOf("mainRewardProgress"));
        Assert.Equal("Rerolls left today: 1", level.TextOf("rerollsLeft"));

        level.Click("challengeCloseButton");
        // Closing takes time, and the panel object is checked for being inactive only after these
        // steps.
        level.Step(60);

        Assert.False(Prompt.IsOpen);
        Assert.False(Prompt.PromptOpen);
        Assert.False(Prompt.Prompt!.ActiveSelf);
        Assert.False(level.Game.UIIsOpen);
        // One press belongs to the opening click and one to the closing click.
        Assert.Equal(2, level.Sounds.Played.Count(s => s == SoundNames.ButtonPress));
    }

    /// <summary>
    /// Amounts keep up to four digits before the suffix: 1,234,567 is 1,234.567 thousand and rounds
    /// to 1,235K, and 2.5e12 is 2,500 billion, shown as 2,500B.
    /// </summary>
    [Theory]
    [InlineData(300, "300")]
    [InlineData(1_234_567, "1,235K")]
    [InlineData(2.5e12, "2,500B")]
    public void Reward_amounts_show_in_the_game_s_amount_format(double reward, string shown)
    {
        using var level = OpenLevel();
        Data.activeChallenges[0].finalRewardValue = reward;

        // The reward was written straight into the slot, which does not redraw the panel, so the
        // update is requested here.
        Prompt.UpdatePrompt();
        level.Step();

        Assert.Equal(shown, level.TextOf("rewardAmount0"));
    }

    /// <summary>A task drawn without a second value may keep the last task's in its slot; the panel shows "{Y}" as written, as the slot's own text does.</summary>
    [Fact]
    public void A_task_without_a_second_value_shows_its_Y_as_written_and_not_a_leftover_value()
    {
        using var level = OpenLevel();
        var slot = Data.activeChallenges[0];
        slot.challenge.challengeDescription = "Make {X} of level {Y}";
        slot.challenge.hasSecondValue = false;
        // This stands for the leftover. If the panel looked at the value and not at
        // hasSecondValue, the text would end in "level 7".
        slot.finalSecondValue = 7;

        Prompt.UpdatePrompt();
        level.Step();

        Assert.Equal("Make " + slot.finalChallengeGoal + " of level {Y}", level.TextOf("challengeName0"));
        Assert.Equal(slot.GetChallengeDescription(), level.TextOf("challengeName0"));
    }

    /// <summary>
    /// The count never drops below zero, so a show without a hide is not saved up: "show show hide"
    /// ends at 1 and hidden, not at -1. "hide hide show" goes 1, 2, 1 and stays hidden, since every
    /// hide needs its own show.
    /// </summary>
    [Theory]
    [InlineData("hide hide show", true, 1)]
    [InlineData("hide hide show show", false, 0)]
    [InlineData("show", false, 0)]
    [InlineData("show show hide", true, 1)]
    [InlineData("hide show hide show", false, 0)]
    public void Hide_requests_are_counted_and_the_entry_slides_out_and_back(string requests, bool hidden, int count)
    {
        using var level = Level(ThreeTasks());
        level.Step(2);
        var entry = level.World.Find("openPromptButton")!;
        // Taken before the first request, so it is the resting place that both outcomes are
        // measured against.
        var home = entry.LocalPosition;

        foreach (var r in requests.Split(' '))
        {
            if (r == "hide")
                Prompt.HideHUD();
            else
                Prompt.ShowHUD();
            // Each slide gets time to end before the next request, so overlapping requests are not
            // covered here.
            level.Step(30);
        }

        Assert.Equal(hidden, Prompt.IsHidden);
        Assert.Equal(count, Prompt.IsHiddenCount);
        // A hidden entry sits 260 units to the left of home, whatever the count is. The comparison
        // uses three decimals because the position comes from a movement.
        Assert.Equal(hidden ? home.X - 260 : home.X, entry.LocalPosition.X, 3);
    }

    [Fact]
    public void Opening_while_hidden_does_nothing_and_a_hide_while_open_closes_the_panel_first()
    {
        using var level = OpenLevel();

        // On an open panel the hide first starts closing it: IsOpen turns false at once, while
        // IsHidden follows only after the panel is gone.
        Prompt.HideHUD();
        Assert.False(Prompt.IsOpen);
        Assert.False(Prompt.IsHidden);
        level.Step(60);
        Assert.True(Prompt.IsHidden);
        Assert.False(Prompt.Prompt!.ActiveSelf);

        // The entry is hidden now, so the request is dropped and not kept for later; the panel
        // stays shut until it is asked for again after ShowHUD.
        Prompt.OpenPrompt();
        level.Step();
        Assert.False(Prompt.IsOpen);
        Assert.False(Prompt.Prompt!.ActiveSelf);

        Prompt.ShowHUD();
        Prompt.OpenPrompt();
        Assert.True(Prompt.IsOpen);
        // The number in each message is the count after the change, so one hide and one show log 1
        // and then 0.
        Assert.Contains(level.Log.Lines, l => l.Message == "HideHUD!isHiddenCount:1");
        Assert.Contains(level.Log.Lines, l => l.Message == "ShowHUD!isHiddenCount:0");
    }

    [Fact]
    public void A_show_that_comes_before_the_panel_has_closed_keeps_the_entry_in_view()
    {
        using var level = OpenLevel();

        // No step lies between the two calls, so the show arrives while the hide is still waiting
        // for the panel to close. The pair has to cancel out, or the entry would slide away later
        // with nothing left to bring it back.
        Prompt.HideHUD();
        Prompt.ShowHUD();
        level.Step(60);

        Assert.False(Prompt.IsHidden);
        Assert.Equal(ChallengeParts.EntryAt.X, level.World.Find("openPromptButton")!.LocalPosition.X, 3);
    }

    [Fact]
    public void Other_popups_hide_the_entry_while_they_are_open_each_once_and_the_panel_does_not_hide_itself()
    {
        using var level = Level(ThreeTasks());
        level.Step(2);
        var shop = ShopPopupController.Instance!;
        var upgrade = UpgradeCarPopup.Instance!;

        // The second call finds the shop already open and must not add another hide, because
        // closing the shop gives only one show back.
        shop.ShowShop();
        shop.ShowShop();
        level.Step();
        Assert.Equal(1, Prompt.IsHiddenCount);
        upgrade.ShowUpgradeCar(new Art(ArtKinds.Car, 0));
        level.Step();
        // One hide from the shop plus one from the upgrade popup. Closing the upgrade popup takes
        // the count to 1, so the entry stays away until the shop closes as well.
        Assert.Equal(2, Prompt.IsHiddenCount);

        upgrade.HideUpgradeCar();
        level.Step(30);
        Assert.True(Prompt.IsHidden);
        shop.HideShop(true);
        level.Step(30);
        Assert.False(Prompt.IsHidden);
        Assert.Equal(0, Prompt.IsHiddenCount);

        // Opening the challenge panel also opens a popup, but it must not count as a hide, since a
        // hide closes the panel.
        Prompt.OpenPrompt();
        Assert.Equal(0, Prompt.IsHiddenCount);
    }

    /// <summary>
    /// The text is the hour part and the minute part plus one, with seconds and whole days left
    /// out. 1:05:20 gives 01:06, 1:59:30 gives 01:60 because the extra minute is not carried into
    /// the hour, and three full days give 00:01.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 20, "01:06")]
    [InlineData(0, 1, 59, 30, "01:60")]
    [InlineData(0, 0, 2, 10, "00:03")]
    [InlineData(1, 2, 5, 20, "02:06")]
    [InlineData(3, 0, 0, 0, "00:01")]
    public void The_rest_timer_shows_the_hours_of_the_day_and_the_minutes_rounded_up(int days, int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, DailyChallengeLayout.RestTimerText(new TimeSpan(days, hours, minutes, seconds)));

    /// <summary>
    /// A rest that ended 90 seconds ago reads the same as a rest of zero length.
    /// </summary>
    [Fact]
    public void A_rest_already_over_shows_no_negative_time() =>
        Assert.Equal("00:01", DailyChallengeLayout.RestTimerText(TimeSpan.FromSeconds(-90)));

    [Fact]
    public void A_finished_task_is_collected_once_keeps_its_finished_look_for_the_delay_then_rests_and_comes_back()
    {
        // A rest of 65 minutes puts a value in both the hour and the minute part of the timer.
        using var level = OpenLevel(ThreeTasks(restMinutes: 65));
        var i = SlotOf("Merge {X} cars");
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1);
        level.Step(60);
        Assert.True(Active(level, "claimRewardButton" + i));
        Assert.True(Active(level, "challengeComplete" + i));
        Assert.False(Active(level, "rerollButton" + i));
        // A reward may still be waiting in CurrencyToAdd instead of CurrCurrency, so the sum is
        // compared and the time of the transfer does not matter.
        var before = LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);

        // The claim is made twice, by the button and by a direct call, and the checks below allow
        // one payment of 100 and one log line.
        level.Click("claimRewardButton" + i);
        Prompt.Layouts[i].ClaimRewardPressed();
        level.Step(60);

        Assert.Equal(before + 100, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 6);
        Assert.Equal(1, level.Log.Lines.Count(l => l.Message == "Collecting reward for challenge:Merge {X} cars"));
        // Sixty steps after the claim the slot still looks finished, although the payment and the
        // main reward progress have already gone through.
        Assert.True(Active(level, "claimRewardButton" + i));
        Assert.False(Active(level, "challengeTimerParent" + i));
        Assert.Equal("2/5", level.TextOf("mainRewardProgress"));

        // By 130 steps after the claim the delay has run out and the timer replaces the task. The
        // rest is still 65 full minutes, which reads 01:06.
        level.Step(70);
        Assert.False(Active(level, "challengeInfoParent" + i));
        Assert.True(Active(level, "challengeTimerParent" + i));
        Assert.Equal("01:06", level.TextOf("resetTimer" + i));
        // Leaves 1:04:40, so the label drops to 01:05. The steps that follow give it time to
        // refresh.
        level.Clock().Advance(TimeSpan.FromSeconds(20));
        level.Step(61);
        Assert.Equal("01:05", level.TextOf("resetTimer" + i));

        // With the earlier 20 seconds this makes exactly 65 minutes, so the slot has to come back
        // when the rest ends and not a moment later.
        level.Clock().Advance(TimeSpan.FromMinutes(64) + TimeSpan.FromSeconds(40));
        level.Step(61);
        Assert.True(Active(level, "challengeInfoParent" + i));
        Assert.False(Data.activeChallenges[i].completed);
        Assert.Equal(Data.activeChallenges[i].GetChallengeDescription(), level.TextOf("challengeName" + i));
    }

    [Fact]
    public void A_reroll_gives_the_slot_another_task_and_takes_the_reroll_buttons_away_when_none_is_left()
    {
        using var level = OpenLevel();
        var old = Data.activeChallenges[1].challenge.challengeName;

        // The settings allow one reroll a day, so this click uses it up and the reroll button has
        // to go from all three slots, not just from the one clicked.
        level.Click("rerollButton1");
        level.Step();

        Assert.NotEqual(old, Data.activeChallenges[1].challenge.challengeName);
        Assert.Equal(Data.activeChallenges[1].GetChallengeDescription(), level.TextOf("challengeName1"));
        Assert.Equal("Rerolls left today: 0", level.TextOf("rerollsLeft"));
        for (var i = 0; i < 3; i++)
            Assert.False(Active(level, "rerollButton" + i));
    }

    /// <summary>
    /// One running state in which the reroll button is offered, and four states that each take it
    /// away for a different reason.
    /// </summary>
    public enum SlotCase
    {
        Running,
        RerollsOff,
        NoneLeft,
        Finished,
        Resting,
    }

    [Theory]
    [InlineData(SlotCase.Running, true)]
    [InlineData(SlotCase.RerollsOff, false)]
    [InlineData(SlotCase.NoneLeft, false)]
    [InlineData(SlotCase.Finished, false)]
    [InlineData(SlotCase.Resting, false)]
    public void The_reroll_button_shows_only_on_a_running_task_while_rerolls_are_on_and_left(SlotCase slotCase, bool shown)
    {
        var settings = ThreeTasks();
        // Set before the level starts because it belongs to the settings; the other cases change
        // the state of the running manager.
        settings.rerollAvailable = slotCase != SlotCase.RerollsOff;
        using var level = OpenLevel(settings);
        var i = SlotOf("Merge {X} cars");
        switch (slotCase)
        {
            case SlotCase.NoneLeft:
                Data.reRollsRemaining = 0;
                break;
            case SlotCase.Finished:
                DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1);
                break;
            case SlotCase.Resting:
                // A slot rests only after its reward is collected, so the task is finished first;
                // collecting an unfinished one would do nothing.
                DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1);
                DailyChallengeManager.CollectDailyChallenge(i);
                break;
        }

        // Redraws at once, so the button is checked without stepping the level.
        Prompt.UpdatePrompt();

        Assert.Equal(shown, Active(level, "rerollButton" + i));
    }

    [Fact]
    public void The_badge_lights_when_a_task_is_finished_in_play_goes_out_while_the_panel_is_open_and_comes_back_on_closing()
    {
        // The panel stays closed here, because the badge is not lit while it is open.
        using var level = Level(ThreeTasks());
        level.Step(2);
        Assert.False(Active(level, "challengeIndicator"));

        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1);
        level.Step();
        Assert.True(Active(level, "challengeIndicator"));

        level.Click("openPromptButton");
        Assert.False(Active(level, "challengeIndicator"));
        // The finished task has not been collected, so the badge returns as soon as the panel
        // closes.
        Prompt.ClosePrompt();
        Assert.True(Active(level, "challengeIndicator"));

        Prompt.OpenPrompt();
        // Collecting before closing leaves nothing to claim, and the badge stays off this time.
        Prompt.Layouts[SlotOf("Merge {X} cars")].ClaimRewardPressed();
        Prompt.ClosePrompt();
        Assert.False(Active(level, "challengeIndicator"));
    }

    [Fact]
    public void Losing_focus_and_leaving_the_level_save_the_challenges()
    {
        using var level = Level(ThreeTasks());
        level.Step(2);
        var path = level.Services.DataFolder + DailyChallengeManager.SavePath;
        // Starting the level may already have saved, so the file is removed; finding it again
        // proves that the next event wrote it.
        File.Delete(path);

        level.World.ApplicationFocus(false);
        Assert.True(File.Exists(path));

        File.Delete(path);
        // Loading the active scene again counts as leaving the level. The steps let the change of
        // scene take place.
        level.World.Scenes.Load(level.World.Scenes.ActiveSceneName);
        level.Step(2);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// An empty text means the toggle is offered. When both conditions fail the two reasons are
    /// joined, the one about playing first.
    /// </summary>
    [Theory]
    [InlineData(true, true, "")]
    [InlineData(false, true, DailyChallengePrompt.NotPlayingReason)]
    [InlineData(true, false, DailyChallengePrompt.NotInCohortReason)]
    [InlineData(false, false, DailyChallengePrompt.NotPlayingReason + DailyChallengePrompt.NotInCohortReason)]
    public void The_developer_toggle_says_why_it_is_not_offered(bool playing, bool inCohort, string reason) =>
        Assert.Equal(reason, DailyChallengePrompt.DebugToggleUnavailableReason(playing, inCohort));

    [Fact]
    public void The_developer_toggle_opens_and_closes_the_panel_of_the_running_level_and_refuses_outside_the_cohort()
    {
        // The block ends the first level before the second is created, since both would share the
        // static prompt and manager.
        using (var level = Level(ThreeTasks()))
        {
            level.Step(2);
            Assert.True(DailyChallengePrompt.DebugTogglePrompt());
            Assert.True(Prompt.IsOpen);
            // The result tells whether the toggle was carried out, not whether the panel is open,
            // so closing also returns true.
            Assert.True(DailyChallengePrompt.DebugTogglePrompt());
            Assert.False(Prompt.IsOpen);
        }

        using var outside = new LevelFixture(services: WorldServices.ForTests());
        outside.Step(2);
        Assert.False(DailyChallengePrompt.DebugTogglePrompt());
        // The reason is logged without its trailing white space, hence the trimmed comparison.
        Assert.Contains(outside.Log.Lines, l => l.Message == DailyChallengePrompt.NotInCohortReason.TrimEnd());
        Assert.False(Prompt.IsOpen);
    }
}
