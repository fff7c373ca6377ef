/*
 * Moves a settable clock forwards, backwards and far ahead, and checks when a collected slot
 * reopens and when the daily rerolls refill. Moving the clock does nothing by itself: a test must
 * then call UpdateDailyChallenges or report a stat before it looks at the slots. The manager is
 * static, so a ManagerFixture has to exist before it is used and is disposed at the end of the
 * test, and the shared "World" collection keeps these tests from running in parallel with others
 * in it.
 */
using LapLot.Challenges;
using LapLot.Core;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>Rest periods and daily rerolls against the unbiased clock, including clocks that jump.</summary>
[Collection("World")]
public sealed class ChallengeClockTests
{
    /// <summary>
    /// Returns a fixture whose one slot is finished, collected and resting for restMinutes. The
    /// caller owns the fixture and must dispose it.
    /// </summary>
    static ManagerFixture CollectedSlot(int restMinutes = 5)
    {
        var settings = ManagerFixture.Settings(Task("Merge", StatOptions.CarMerged, goal: 1), Task("Laps", StatOptions.LapDriven, goal: 3)).OneSlot();
        settings.challengeResetTime = restMinutes;
        var f = new ManagerFixture(settings);
        // Either task may have been drawn, so both are reported up to their goals, one merge and
        // three laps. Whichever is in the slot is then complete and can be collected.
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 3, 0);
        DailyChallengeManager.CollectDailyChallenge(0);
        return f;
    }

    [Fact]
    public void A_rested_slot_gets_a_new_running_task_at_the_first_report_after_its_rest_not_before()
    {
        using var f = CollectedSlot();

        f.Clock.Advance(TimeSpan.FromMinutes(4));
        DailyChallengeManager.UpdateStat(StatOptions.CarBought, 1, 0);
        Assert.True(Slot(0).IsCoolingDown);
        // Four of the five minutes are gone, which leaves 60 seconds.
        Assert.Equal(60, DailyChallengeManager.GetEarliestChallengeTime(), 3);

        f.Clock.Advance(TimeSpan.FromMinutes(1));
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);

        Assert.True(Slot(0).IsRunning);
        Assert.False(Slot(0).collected);
        // The report that reopens the slot also counts towards the task just drawn: one lap gives
        // 1 if that task is "Laps", and 0 if it is "Merge". The goal of three laps keeps the slot
        // running either way.
        Assert.Equal(Slot(0).challenge.statType == "LapDriven" ? 1 : 0, Slot(0).challengeProgress);
        Assert.Equal(0, DailyChallengeManager.GetEarliestChallengeTime());
        Assert.True(f.Log.Contains("Challenge slot:0 updated new Challenge:"));
    }

    [Fact]
    public void The_notification_time_is_the_longest_rest_left_not_the_shortest()
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged, goal: 1), Task("B", StatOptions.CarMerged, goal: 1), Task("C", StatOptions.LapDriven, goal: 5));
        settings.challengeResetTime = 10;
        using var f = new ManagerFixture(settings);
        var now = Start.ToLocalTime();
        foreach (var (slot, seconds) in new[] { (Slot(0), 60), (Slot(1), 600) })
        {
            // The resting state is set by hand so two slots can have different rests, 60 and 600
            // seconds. The third slot keeps running and must not affect the answer.
            slot.completed = slot.collected = slot.coolDownActive = true;
            slot.SetResetTime(now.AddSeconds(seconds));
        }

        Assert.Equal(600, DailyChallengeManager.GetEarliestChallengeTime(), 3);
    }

    public static TheoryData<string> SetBacks => ClockSetBacks.Names;

    /// <summary>
    /// The theory data carries names, and this turns a name into the amount by which the clock goes
    /// back.
    /// </summary>
    static TimeSpan SetBack(string name) => ClockSetBacks.Of(name);

    [Theory]
    [MemberData(nameof(SetBacks))]
    public void A_clock_set_back_then_put_right_opens_the_rest_when_it_really_ends(string setBack)
    {
        using var f = CollectedSlot();
        var restEnd = Slot(0).GetResetTime();
        var collectedAt = f.Clock.UtcNow;

        f.Clock.UtcNow = collectedAt - SetBack(setBack);
        DailyChallengeManager.UpdateDailyChallenges();
        // The timer stops at one rest, the slot does not open, and its rest end stays.
        Assert.Equal(300, DailyChallengeManager.GetEarliestChallengeTime(), 3);
        Assert.True(Slot(0).IsCoolingDown);
        Assert.Equal(restEnd, Slot(0).GetResetTime());
        // One such line means the rest was started once, by the collect. A second would show that
        // the wrong clock had started a new rest; the repeated update checks that this doesn't
        // come later either.
        Assert.Equal(1, f.Log.Lines.Count(l => l.Message.Contains("Challenge slot:0 rests until", StringComparison.Ordinal)));
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.Equal(1, f.Log.Lines.Count(l => l.Message.Contains("Challenge slot:0 rests until", StringComparison.Ordinal)));

        // Right again, a minute after the collect: the rest still has four minutes to go.
        f.Clock.UtcNow = collectedAt + TimeSpan.FromMinutes(1);
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.True(Slot(0).IsCoolingDown);
        Assert.Equal(240, DailyChallengeManager.GetEarliestChallengeTime(), 3);
        // Five minutes after the collect is exactly the rest end noted at the start, so the slot
        // opens at that moment and not later.
        f.Clock.UtcNow = collectedAt + TimeSpan.FromMinutes(5);
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.True(Slot(0).IsRunning);
    }

    [Theory]
    [MemberData(nameof(SetBacks))]
    public void A_clock_set_back_then_put_right_gives_no_second_refill_the_same_day(string setBack)
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged), Task("B", StatOptions.LapDriven)).OneSlot();
        using var f = new ManagerFixture(settings);
        // Spends the single daily reroll, so a refill during the rest of the test would show as a
        // count of 1.
        DailyChallengeManager.ReRollChallenge(0);
        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());
        var refilled = Data.GetPreviousRerollTime();
        var start = f.Clock.UtcNow;

        f.Clock.UtcNow = start - SetBack(setBack);
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());
        // The stored refill day must not follow the clock back. If it did, putting the clock right
        // would look like a new day and give a second reroll.
        Assert.Equal(refilled, Data.GetPreviousRerollTime());

        f.Clock.UtcNow = start + TimeSpan.FromMinutes(1);
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());

        // The next day refills, as it would have without the wrong clock.
        f.Clock.UtcNow = start + TimeSpan.FromDays(1);
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.Equal(1, DailyChallengeManager.GetAvailableRerolls());
    }

    [Theory]
    // No moment at all, the year 1601 (a file time of 0) and the year 3000: none is a time the game stores.
    [InlineData(unchecked((long)0xC000_0000_0000_0000))]
    [InlineData(504_911_232_000_000_000L | 0x4000_0000_0000_0000)]
    [InlineData(946_392_768_000_000_000L | 0x4000_0000_0000_0000)]
    public void A_rest_end_or_refill_day_that_is_no_stored_moment_counts_as_no_time(long packed)
    {
        using var f = CollectedSlot();
        // With none left, an unwanted refill would be visible. The same packed value goes into
        // both stored times, so one update has to cope with both.
        Data.reRollsRemaining = 0;
        Slot(0).resetTime = packed;
        Data.previousReRollResetTime = packed;

        DailyChallengeManager.UpdateDailyChallenges();

        // The rest begins again and the rerolls wait for tomorrow.
        Assert.True(Slot(0).IsCoolingDown);
        // A full rest of five minutes is counted from the present clock, not from the unusable
        // value.
        Assert.Equal(f.Clock.UtcNow.ToLocalTime().AddMinutes(5), Slot(0).GetResetTime());
        Assert.Equal(0, DailyChallengeManager.GetAvailableRerolls());
        // Today is stored as the refill day although nothing was refilled, which is what makes the
        // rerolls wait until tomorrow.
        Assert.Equal(f.Clock.UtcNow.ToLocalTime().Date, Data.GetPreviousRerollTime());
    }

    [Fact]
    public void Rerolls_left_over_are_replaced_by_the_day_s_rerolls_not_added_to()
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged), Task("B", StatOptions.LapDriven));
        settings.dailyRerolls = 2;
        using var f = new ManagerFixture(settings);
        // More than the daily two, so replacing and adding give different results: 2 against 7.
        Data.reRollsRemaining = 5;

        f.Clock.Advance(TimeSpan.FromHours(1));
        DailyChallengeManager.UpdateDailyChallenges();
        // An hour later it is still the same day, so the surplus stays untouched.
        Assert.Equal(5, DailyChallengeManager.GetAvailableRerolls());

        f.Clock.Advance(TimeSpan.FromDays(1));
        DailyChallengeManager.UpdateDailyChallenges();
        Assert.Equal(2, DailyChallengeManager.GetAvailableRerolls());
        Assert.Equal(f.Clock.UtcNow.ToLocalTime().Date, Data.GetPreviousRerollTime());
    }

    [Fact]
    public void A_jump_of_many_days_refills_the_rerolls_once_and_opens_the_rested_slot()
    {
        using var f = CollectedSlot();
        DailyChallengeManager.ReRollChallenge(0);
        // Emptied by hand, so the 1 expected below can come only from the refill.
        Data.reRollsRemaining = 0;

        f.Clock.Advance(TimeSpan.FromDays(40));
        DailyChallengeManager.UpdateDailyChallenges();
        // The second update falls on the same day and must add nothing. Forty days passed still
        // give 1 reroll, not 40.
        DailyChallengeManager.UpdateDailyChallenges();

        Assert.Equal(1, DailyChallengeManager.GetAvailableRerolls());
        Assert.True(Slot(0).IsRunning);
    }

    [Fact]
    public void A_state_made_with_rerolls_off_still_gets_the_day_s_rerolls_at_its_first_refresh()
    {
        var settings = ManagerFixture.Settings(Task("A", StatOptions.CarMerged));
        settings.rerollAvailable = false;
        settings.dailyRerolls = 3;
        using var f = new ManagerFixture(settings);
        // With rerolls off the state starts at 0 instead of 3, so the 3 below comes from the
        // refresh.
        Assert.Equal(0, Data.reRollsRemaining);

        DailyChallengeManager.UpdateDailyChallenges();

        Assert.Equal(3, DailyChallengeManager.GetAvailableRerolls());
    }
}
