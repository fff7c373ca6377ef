/*
 * Checks that the challenge state written by one run is the state the next run starts with, and
 * that a file that does not fit is repaired or replaced. Most tests follow one path: a first
 * ManagerFixture creates the file, its world is disposed, the decrypted JSON is edited and written
 * back, and Restart opens a second fixture on the same folder, clock and preferences.
 * DailyChallengeManager is static, so Data and Slot show whichever run started last, and the first
 * world has to end before the second begins. The shared "World" collection keeps these tests from
 * running in parallel with others that use the same manager.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine.Files;
using LapLot.Persistence;
using LapLot.Tests.Game;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>The challenge file: its form, a restart reading it back, and files that do not fit.</summary>
[Collection("World")]
public sealed class ChallengeSaveTests
{
    /// <summary>
    /// Four tasks for three slots, so one task stays out of play and a reroll or a repair has
    /// something to draw. Each counts a different stat, which lets a test move one slot without
    /// touching the others. Tests that look up "Merge {X}" or "Burst" need that task to be among
    /// the three drawn, since a lookup by name fails otherwise.
    /// </summary>
    static ChallengeData SomeTasks()
    {
        var settings = ManagerFixture.Settings(
            Task("Merge {X}", StatOptions.CarMerged, goal: 2, coins: 50),
            Task("Burst", StatOptions.CarSpedUp, goal: 4, type: ChallengeTypes.Toggle),
            Task("Pairs", StatOptions.CarMergedOfLevel, goal: 3, second: 2),
            Task("Laps", StatOptions.LapDriven, goal: 9));
        settings.preventActiveDuplicates = true;
        settings.mainRewardActive = true;
        // One main reward, reached at 10 points and worth 500. The edited-value rows lean on both
        // numbers: points load as at most 9, the amount as 500.
        settings.mainRewards = [MainReward(10, 500)];
        settings.mainRewards[0].generalRewardData.rewardType = nameof(TestPrize);
        return settings;
    }

    /// <summary>A second run on the same folder, preferences and clock.</summary>
    static ManagerFixture Restart(ManagerFixture before, ChallengeData settings) =>
        new(settings, services: InCohort(before.Services.DataFolder, before.Clock, before.Preferences));

    /// <summary>
    /// Works only on a file that decrypts to a JSON object. Callers dispose the world first and
    /// edit the returned tree, which changes nothing on disk until they encrypt it and write it
    /// back.
    /// </summary>
    static JsonObject FileJson(ManagerFixture f) =>
        JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(f.SaveFilePath)))!.AsObject();

    /// <summary>
    /// Pins the stored form, because a renamed or reordered field, or an enum written as text,
    /// would change what existing files mean to the loader. One task is finished and collected
    /// first, so that a slot with a running reset time is in the file.
    /// </summary>
    [Fact]
    public void The_file_holds_the_state_as_indented_json_in_declared_order_with_enums_as_numbers_and_packed_local_times()
    {
        using var f = new ManagerFixture(SomeTasks());
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 2, 0);
        // Collecting takes a slot index, and which slot holds the task depends on the draw, so the
        // index is looked up.
        DailyChallengeManager.CollectDailyChallenge(Data.activeChallenges.IndexOf(SlotOf("Merge {X}")));
        DailyChallengeManager.SaveChallengeData();

        var text = EncryptionHelper.Decrypt(File.ReadAllText(f.SaveFilePath));
        var json = JsonNode.Parse(text)!.AsObject();
        var slot = json["activeChallenges"]![0]!.AsObject();

        // A line feed and two spaces before the first key show the indentation. The check is on
        // the text, as a parsed tree no longer has it.
        Assert.Contains("\n  \"activeChallenges\": [", text);
        Assert.Equal(
            ["activeChallenges", "mainRewardActive", "currentReward", "mainRewardProgress", "mainRewardAmount", "mainRewardIndex", "reRollsActive", "reRollsRemaining", "previousReRollResetTime"],
            json.Select(p => p.Key));
        Assert.Equal(
            ["coolDownActive", "challenge", "resetTime", "challengeID", "completed", "collected", "challengeProgress", "finalChallengeGoal", "finalRewardValue", "finalSecondValue"],
            slot.Select(p => p.Key));
        Assert.Equal(
            ["challengeName", "challengeDescription", "statType", "challengeType", "goalData", "hasSecondValue", "specificGoalData", "dailyReward", "mainRewardProgress", "hasUnlockConditions", "unlockConditions"],
            slot["challenge"]!.AsObject().Select(p => p.Key));
        Assert.Equal(["goal", "rewardTitle", "rewardDecription", "generalRewardData"], json["currentReward"]!.AsObject().Select(p => p.Key));

        // Found by name, since the order of the slots follows the draw. Burst is the Toggle task,
        // which is stored as 1.
        var burst = json["activeChallenges"]!.AsArray().Single(s => (string?)s!["challenge"]!["challengeName"] == "Burst")!;
        Assert.Equal(JsonValueKind.Number, burst["challenge"]!["challengeType"]!.GetValueKind());
        Assert.Equal(1, (int)burst["challenge"]!["challengeType"]!);
        Assert.Equal(0, (int)burst["challenge"]!["goalData"]!["goalType"]!);

        var merged = json["activeChallenges"]!.AsArray().Single(s => (string?)s!["challenge"]!["challengeName"] == "Merge {X}")!;
        // Bit 63 is the sign bit of a long, so a packed local time reads as a negative number. The
        // mask 0x3FFF_FFFF_FFFF_FFFF drops the two top bits and leaves the 62 bits of ticks, here
        // those of the start plus the five minutes a collected slot waits.
        var packed = (long)merged["resetTime"]!;
        Assert.True(packed < 0, "a local time is stored with bit 63 set");
        Assert.Equal(Start.AddMinutes(5).Ticks, packed & 0x3FFF_FFFF_FFFF_FFFF);
        // The reroll time is the midnight that began the player's local day, not the moment of the
        // start.
        Assert.Equal(PackedTime.Pack(Start.ToLocalTime().Date), (long)json["previousReRollResetTime"]!);
    }

    /// <summary>
    /// Brings the slots into different states before saving: one collected and cooling down, one
    /// rerolled after 3 of its 4 reports, one untouched. A loader that redrew or reset any of them
    /// would change the compared text.
    /// </summary>
    [Fact]
    public void A_restart_reads_back_every_slot_as_it_was_and_draws_nothing_new()
    {
        var settings = SomeTasks();
        string before;
        ManagerFixture first = new(settings);
        try
        {
            DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 2, 0);
            DailyChallengeManager.UpdateStat(StatOptions.CarSpedUp, 3, 0);
            DailyChallengeManager.CollectDailyChallenge(Data.activeChallenges.IndexOf(SlotOf("Merge {X}")));
            DailyChallengeManager.ReRollChallenge(Data.activeChallenges.IndexOf(SlotOf("Burst")));
            // Taken as text while the first run is still live, because Data shows the second run's
            // state after the restart.
            before = JsonSerializer.Serialize(Data, SaveJson.Options);
            DailyChallengeManager.SaveChallengeData();
            first.World.Dispose();

            using var second = Restart(first, settings);

            Assert.True(DailyChallengeManager.Initialized);
            Assert.Equal(before, JsonSerializer.Serialize(Data, SaveJson.Options));
            // The single point comes from collecting "Merge {X}" and must survive along with the
            // slots.
            Assert.Equal(1, Data.mainRewardProgress);
            Assert.DoesNotContain(second.Log.Lines, l => l.Message.Contains(SaveFile.RepairPrefix, StringComparison.Ordinal));
        }
        finally
        {
            // The second fixture is disposed at the end of the try block, so the first one, whose
            // folder it uses, goes last.
            first.Dispose();
        }
    }

    /// <summary>
    /// No test step calls SaveChallengeData here, so the file and the preference can only come from
    /// the start itself.
    /// </summary>
    [Fact]
    public void The_first_launch_writes_the_file_and_marks_the_preference()
    {
        using var f = new ManagerFixture(SomeTasks());

        Assert.Equal(1, f.Preferences.GetInt(DailyChallengeManager.FirstLaunchKey));
        Assert.True(File.Exists(f.SaveFilePath));
        Assert.True(f.Log.Contains("Starting SaveChallenges! first challenge:"));
    }

    /// <summary>
    /// Text that does not decrypt leaves no slot to rescue, so the whole state is drawn anew. The
    /// unreadable text must still be found under the set-aside name, and the normal path must hold
    /// a readable file again.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_read_is_kept_aside_and_a_fresh_state_is_made()
    {
        using var first = new ManagerFixture(SomeTasks());
        first.World.Dispose();
        // Written once the first world is gone, so that no save of that run can replace it.
        File.WriteAllText(first.SaveFilePath, "not a challenge file");

        using var second = Restart(first, SomeTasks());

        Assert.True(DailyChallengeManager.Initialized);
        Assert.Equal(3, Data.activeChallenges.Count);
        Assert.True(second.Log.Contains(SaveFile.LoadErrorPrefix));
        Assert.Equal("not a challenge file", File.ReadAllText(first.SaveFilePath + AtomicFile.SetAsideSuffix));
        Assert.NotNull(JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(first.SaveFilePath))));
    }

    /// <summary>
    /// Each row names the damage and applies it to the JSON of one slot. A reset time of -1 has
    /// every bit set, so its 62 tick bits hold about 4.6e18, more than the 3.16e18 of the last date
    /// DateTime can hold. The car level row also sets the stat and hasSecondValue, because the slot
    /// may hold a task that ignores its second value.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> DamagedSlots => new()
    {
        { "an unknown event", s => s["challenge"]!["statType"] = "CarPainted" },
        { "an unknown reward kind", s => s["challenge"]!["dailyReward"]!["generalRewardData"]!["rewardType"] = "GoldenTicket" },
        { "a reset time of no moment", s => s["resetTime"] = -1L },
        { "no task", s => s["challenge"] = null },
        { "an unknown challenge type", s => s["challenge"]!["challengeType"] = 7 },
        {
            "a car level beyond the catalogue", s =>
            {
                s["challenge"]!["statType"] = "CarUnlockedOfLevel";
                s["challenge"]!["hasSecondValue"] = true;
                s["finalSecondValue"] = 31;
            }
        },
    };

    /// <summary>
    /// Damages the middle slot, so a loader that stopped at the bad one, or moved later slots up,
    /// would be caught by slot 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSlots))]
    public void A_saved_slot_that_does_not_fit_the_game_gets_a_new_task_and_the_others_load_as_saved(string what, Action<JsonObject> damage)
    {
        using var first = new ManagerFixture(SomeTasks());
        // Gives progress to tasks that may sit in the outer slots, so that loading as saved means
        // more than loading zeros.
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.UpdateStat(StatOptions.CarSpedUp, 3, 0);
        first.World.Dispose();
        var json = FileJson(first);
        var slots = json["activeChallenges"]!.AsArray();
        damage(slots[1]!.AsObject());
        // Kept as compact text for comparing with the loaded slots, which are parsed and printed
        // the same way so that indentation plays no part.
        var kept = new[] { slots[0]!.ToJsonString(), slots[2]!.ToJsonString() };
        var saved = json.ToJsonString();
        File.WriteAllText(first.SaveFilePath, EncryptionHelper.Encrypt(saved));

        using var second = Restart(first, SomeTasks());

        var loaded = JsonNode.Parse(JsonSerializer.Serialize(Data, SaveJson.Options))!["activeChallenges"]!.AsArray();
        Assert.Equal(kept, new[] { loaded[0]!.ToJsonString(), loaded[2]!.ToJsonString() });
        Assert.True(Slot(1).IsRunning, what);
        // A new task starts from nothing: the 1 or 3 reports the damaged slot may have held are
        // not carried over.
        Assert.Equal(0, Slot(1).challengeProgress);
        Assert.True(ChallengeSettingsFile.IsStatName(Slot(1).challenge.statType));
        // Slots are numbered from 0 in this log line, so the middle one is slot 1.
        Assert.True(second.Log.Contains(DailyChallengeManager.RepairPrefix + "challenge slot 1 "));
        // The player keeps the file as it was.
        Assert.Equal(EncryptionHelper.Encrypt(saved), File.ReadAllText(first.SaveFilePath + AtomicFile.SetAsideSuffix));
    }

    /// <summary>
    /// Covers damage that needs no new task in the slot it touches: a negative count becomes 0, and
    /// a list that is too short is filled up to three slots.
    /// </summary>
    [Fact]
    public void Counts_below_zero_and_missing_slots_are_repaired_on_loading()
    {
        using var first = new ManagerFixture(SomeTasks());
        first.World.Dispose();
        var json = FileJson(first);
        json["reRollsRemaining"] = -4;
        json["mainRewardProgress"] = -1;
        // Takes the last slot away. The one made in its place must carry ID 2, the same as its
        // index.
        json["activeChallenges"]!.AsArray().RemoveAt(2);
        json["activeChallenges"]![0]!["challengeProgress"] = double.MinValue;
        File.WriteAllText(first.SaveFilePath, EncryptionHelper.Encrypt(json.ToJsonString()));

        using var second = Restart(first, SomeTasks());

        Assert.Equal(0, Data.reRollsRemaining);
        Assert.Equal(0, Data.mainRewardProgress);
        Assert.Equal(0, Slot(0).challengeProgress);
        Assert.Equal(3, Data.activeChallenges.Count);
        Assert.Equal(2, Slot(2).challengeID);
    }

    /// <summary>
    /// Values an editor puts in the file that no draw or play gives, and what each loads as: the number then read
    /// from the state. The slot edited is the "Merge {X}" task (rewards of 50; the others pay 100, and give one
    /// point each), finished unless the edit says otherwise.
    /// </summary>
    public static TheoryData<string, Action<JsonObject, JsonObject>, Func<double>, double> EditedValues => new()
    {
        { "a finished task's reward of 1e308", (_, s) => s["finalRewardValue"] = 1e308, () => SlotOf("Merge {X}").finalRewardValue, 100 },
        { "a finished task's reward of -5000", (_, s) => s["finalRewardValue"] = -5000, () => SlotOf("Merge {X}").finalRewardValue, 50 },
        { "two billion rerolls", (j, _) => j["reRollsRemaining"] = 2_000_000_000, () => Data.reRollsRemaining, 1 },
        { "a goal of 0", (_, s) => s["finalChallengeGoal"] = 0, () => Data.activeChallenges.Min(a => a.finalChallengeGoal), 2 },
        { "a goal of -1", (_, s) => s["finalChallengeGoal"] = -1, () => Data.activeChallenges.Min(a => a.finalChallengeGoal), 2 },
        { "progress of 2^31-1 on a running task", (_, s) => { s["completed"] = false; s["challengeProgress"] = int.MaxValue; }, () => SlotOf("Merge {X}").challengeProgress, 0 },
        { "30 slots", (j, s) => { var slots = j["activeChallenges"]!.AsArray(); while (slots.Count < 30) slots.Add(s.DeepClone()); }, () => Data.activeChallenges.Count, 3 },
        { "two billion main reward points", (j, _) => j["mainRewardProgress"] = 2_000_000_000, () => Data.mainRewardProgress, 9 },
        { "a main reward of 1e308", (j, _) => j["mainRewardAmount"] = 1e308, () => Data.mainRewardAmount, 500 },
        { "two billion points for a task", (_, s) => s["challenge"]!["mainRewardProgress"] = 2_000_000_000, () => SlotOf("Merge {X}").challenge.mainRewardProgress, 1 },
        { "a reward collected without a goal reached", (_, s) => { s["completed"] = false; s["collected"] = true; }, () => SlotOf("Merge {X}").IsCoolingDown ? 1 : 0, 1 },
    };

    /// <summary>
    /// Shows the limits through the numbers expected. A reward of 1e308 comes down to 100, the
    /// highest any task pays, and -5000 goes up to 50, the lowest. Goals below 1 return to the
    /// task's own 2, which is also the smallest goal in play. Main reward points stop at 9, one
    /// short of the 10 that earn the reward, and rerolls at 1. Impossible progress on a running
    /// task starts over at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(EditedValues))]
    public void Edited_values_no_play_gives_are_brought_within_the_rules_logged_and_the_file_as_it_was_kept(string what, Action<JsonObject, JsonObject> edit, Func<double> read, double expected)
    {
        using var first = new ManagerFixture(SomeTasks());
        // Two merges reach the goal of 2, so the slot is saved as finished. There is no explicit
        // save, so the state has to be in the file by the time the world is disposed.
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 2, 0);
        first.World.Dispose();
        var json = FileJson(first);
        var slot = json["activeChallenges"]!.AsArray().Single(s => (string?)s!["challenge"]!["challengeName"] == "Merge {X}")!.AsObject();
        edit(json, slot);
        var saved = EncryptionHelper.Encrypt(json.ToJsonString());
        File.WriteAllText(first.SaveFilePath, saved);

        using var second = Restart(first, SomeTasks());

        // The value is read through a delegate because it must come from the state after the
        // restart, not from when the row was built.
        Assert.Equal(expected, read());
        Assert.True(second.Log.Contains(DailyChallengeManager.RepairPrefix), what);
        Assert.Equal(saved, File.ReadAllText(first.SaveFilePath + AtomicFile.SetAsideSuffix));

        // What loads is within the rules: the next start finds nothing to repair.
        DailyChallengeManager.SaveChallengeData();
        second.World.Dispose();
        // The second fixture shares the folder of the first, so this start reads what the second
        // run saved.
        using var third = Restart(second, SomeTasks());
        Assert.False(third.Log.Contains(DailyChallengeManager.RepairPrefix), what);
    }

    /// <summary>A smaller reward than today's tasks pay is what an earlier version drew: it loads as saved.</summary>
    [Fact]
    public void A_reward_below_today_s_tasks_but_not_below_nothing_loads_as_saved()
    {
        using var first = new ManagerFixture(SomeTasks());
        first.World.Dispose();
        var json = FileJson(first);
        // 20 is below the 50 of the cheapest task but above zero, so only the upper limit and the
        // sign of a reward are enforced.
        json["activeChallenges"]![0]!["finalRewardValue"] = 20;
        File.WriteAllText(first.SaveFilePath, EncryptionHelper.Encrypt(json.ToJsonString()));

        using var second = Restart(first, SomeTasks());

        Assert.Equal(20, Slot(0).finalRewardValue);
        Assert.False(second.Log.Contains(DailyChallengeManager.RepairPrefix));
    }

    /// <summary>The edited file in play: finished tasks paying 1e308 and -5000 coins pay what real tasks pay, and the balance never falls.</summary>
    [Fact]
    public void Edited_coin_rewards_pay_in_a_level_no_more_than_a_real_task_and_never_take_money()
    {
        // Three tasks with three different rewards, so the total paid shows which limit each
        // edited reward was brought to.
        var settings = Settings(
            Task("Merge", StatOptions.CarMerged, goal: 1, coins: 100),
            Task("Laps", StatOptions.LapDriven, goal: 1, coins: 200),
            Task("Buy", StatOptions.CarBought, goal: 1, coins: 300));
        settings.preventActiveDuplicates = true;
        using var first = new ManagerFixture(settings);
        first.World.Dispose();
        var json = FileJson(first);
        var slots = json["activeChallenges"]!.AsArray();
        // Marks each slot finished as well, since only a finished slot can be collected. Whichever
        // task sits where, the rewards in slot order are 1e308, -5000 and 1e308.
        foreach (var (slot, reward) in slots.Zip(new[] { 1e308, -5000, 1e308 }))
        {
            slot!["completed"] = true;
            slot["challengeProgress"] = 1;
            slot["finalRewardValue"] = reward;
        }
        File.WriteAllText(first.SaveFilePath, EncryptionHelper.Encrypt(json.ToJsonString()));

        // Opens a whole level on the folder of the first run, so the edited file is the one loaded
        // and the coins go to a real balance.
        using var level = Level(settings, InCohort(first.Services.DataFolder, first.Clock, first.Preferences));
        level.Step(2);
        // Coins on their way wait in CurrencyToAdd before they reach CurrCurrency, so only the sum
        // of the two is the full balance at any moment.
        var before = LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);
        for (var i = 0; i < 3; i++)
            DailyChallengeManager.CollectDailyChallenge(i);
        level.Step(300);

        // Each 1e308 pays 300, the highest task reward, and -5000 pays 100, the lowest: 700 in
        // all. The match to six decimals also needs nothing else to earn during the steps.
        Assert.Equal(before + 300 + 100 + 300, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 6);
        Assert.True(level.Log.Contains(DailyChallengeManager.RepairPrefix));
    }

    /// <summary>
    /// The stored reward carries its own title and description, which would go on showing an old
    /// name after the settings change. Only the wording is refreshed: the amount promised to the
    /// player stays.
    /// </summary>
    [Fact]
    public void A_saved_main_reward_takes_the_games_present_name_for_it_and_keeps_what_it_gives()
    {
        var before = SomeTasks();
        before.mainRewards[0].rewardTitle = "Boost hour";
        using var first = new ManagerFixture(before);
        var amount = Data.mainRewardAmount;
        first.World.Dispose();

        var renamed = SomeTasks();
        renamed.mainRewards[0].rewardTitle = "5 min boost";
        renamed.mainRewards[0].rewardDecription = "Five minutes of boost";
        // A new value of 900 in the settings, so that an amount recomputed on loading would differ
        // from the saved one.
        renamed.mainRewards[0].generalRewardData.variableData = Fixed(900);
        using var second = Restart(first, renamed);

        Assert.Equal("5 min boost", Data.currentReward!.rewardTitle);
        Assert.Equal("Five minutes of boost", Data.currentReward.rewardDecription);
        Assert.Equal(amount, Data.mainRewardAmount);
        // A renamed reward is not damage, so no file may be set aside for it.
        Assert.Empty(Directory.GetFiles(second.Services.DataFolder, "*.corrupt*"));
    }
}
