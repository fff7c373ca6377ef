/*
 * Checks how a wheel's stock of spins grows with the clock and survives being stored. Each test
 * builds a WheelFixture, which starts the level on a fake clock and a preference store held in
 * memory, then moves the clock, steps the level so the spinner reacts, and reads the count, the
 * next regrowth time and the texts. Growth has two paths: a catch-up from the stored time when the
 * level starts, which may pass five, and growth during play, which stops at five. Restarts are
 * played by copying the preferences of one fixture into a second. The fixture reaches the spinner
 * through the shared DoubleSpinner.Instance, so the first is disposed before the second is built.
 */
using LapLot.Media;
using LapLot.Rewards;

namespace LapLot.Tests.Wheel;

/// <summary>The wheel's stock of spins: the first start, regrowth on the device clock, the cap, and clocks that jump.</summary>
[Collection("World")]
public sealed class SpinStockTests
{
    [Fact]
    public void A_first_start_gives_five_spins_and_the_next_in_four_hours()
    {
        using var wheel = new WheelFixture();

        Assert.Equal(5, wheel.Spinner.SpinCount);
        Assert.Equal(WheelFixture.Start + WheelFixture.Period, wheel.Spinner.NewSpinTime);
        Assert.Equal("Spins: 5", wheel.Level.TextOf("SpinCounterText"));
    }

    /// <summary>
    /// With 3 spins and the next due at hour 4, nine hours away pass the marks at hours 4 and 8,
    /// giving 5, and the next falls at hour 12. With 4 spins, thirteen hours pass hours 4, 8 and
    /// 12, giving 7, with the next at hour 16.
    /// </summary>
    [Theory]
    [InlineData(3, 9, 5)]
    [InlineData(4, 13, 7)]
    public void Spins_regrow_one_a_period_while_away_even_past_the_cap(int left, int hoursAway, int expected)
    {
        var leftAt = WheelFixture.Start;
        var back = leftAt + TimeSpan.FromHours(hoursAway);
        using var wheel = new WheelFixture(stored: WheelFixture.Stored(left, leftAt + WheelFixture.Period), now: back);

        Assert.Equal(expected, wheel.Spinner.SpinCount);
        // The catch-up leaves the next regrowth three hours after coming back; at the cap the period then waits.
        Assert.Equal(back + TimeSpan.FromHours(3), wheel.StoredNext);
        Assert.Equal(expected, wheel.Prefs.GetInt(DoubleSpinner.SpinCountKey));
    }

    /// <summary>
    /// The same nine hours that grow two spins in the catch-up grow none here, because the level is
    /// running and the stock is full. The due time is a full period from the current clock, so a
    /// spin spent now waits the whole four hours.
    /// </summary>
    [Fact]
    public void At_the_cap_no_spin_regrows_and_the_regrowth_time_keeps_moving()
    {
        using var wheel = new WheelFixture();
        wheel.Clock.Advance(TimeSpan.FromHours(9));
        wheel.Level.Step();

        Assert.Equal(5, wheel.Spinner.SpinCount);
        Assert.Equal("No new spins currently available!", wheel.Level.TextOf("NewSpinText"));
        Assert.Equal(wheel.Clock.Now + WheelFixture.Period, wheel.Spinner.NewSpinTime);
    }

    [Fact]
    public void Below_the_cap_the_countdown_runs_and_a_spin_regrows_when_it_ends()
    {
        using var wheel = new WheelFixture();
        wheel.Spinner.OnSpinPress();
        wheel.Land();
        wheel.Spinner.OnCollectPress();
        Assert.Equal(4, wheel.Spinner.SpinCount);
        var due = wheel.Spinner.NewSpinTime;

        // Setting the clock relative to the due time leaves exactly 61.5 seconds; the half second
        // is cut off, not rounded up.
        wheel.Clock.UtcNow = due - TimeSpan.FromSeconds(61.5);
        wheel.Level.Step();
        Assert.Equal("New spin available afer 00:01:01", wheel.Level.TextOf("NewSpinText"));

        // The clock stands exactly on the due time, so a spin must grow at that moment and not
        // only after it.
        wheel.Clock.UtcNow = due;
        wheel.Level.Step();
        Assert.Equal(5, wheel.Spinner.SpinCount);
        Assert.Equal("No new spins currently available!", wheel.Level.TextOf("NewSpinText"));
    }

    [Fact]
    public void A_press_with_no_spin_left_says_so_and_when_the_next_comes_until_it_has_grown()
    {
        // 3661.5 seconds are one hour, one minute and 1.5 seconds, shown as 01:01:01.
        using var wheel = new WheelFixture(stored: WheelFixture.Stored(0, WheelFixture.Start + TimeSpan.FromSeconds(3661.5)));
        wheel.Spinner.ShowWheel();
        wheel.Level.Step(30);

        wheel.Spinner.OnSpinPress();
        wheel.Level.Step();

        Assert.Equal("No spins left! Next spin in 01:01:01", wheel.Level.TextOf("RewardText"));
        Assert.Equal(SoundNames.Cancel, wheel.Level.Sounds.Played[^1]);
        Assert.Equal(0, wheel.Spinner.SpinCount);
        Assert.False(wheel.Spinner.WaitingForSpinResult);

        // There is no second press: the refusal text has to count down by itself with each step.
        wheel.Clock.Advance(TimeSpan.FromSeconds(60));
        wheel.Level.Step();
        Assert.Equal("No spins left! Next spin in 01:00:01", wheel.Level.TextOf("RewardText"));

        // 1.1 hours are 3960 seconds against the 3601.5 left, so one spin grows and the one after
        // it is still hours away. The refusal text must then clear.
        wheel.Clock.Advance(TimeSpan.FromHours(1.1));
        wheel.Level.Step();
        Assert.Equal(1, wheel.Spinner.SpinCount);
        Assert.Equal(string.Empty, wheel.Level.TextOf("RewardText"));
    }

    [Theory]
    [InlineData(14400, 4 * 3600 - 0.1, "03:59:59")]
    [InlineData(14400, 0.4, "00:00:00")]
    [InlineData(3 * 86400, (26 * 3600) + (3 * 60) + 4.7, "1.02:03:04")]
    [InlineData(3 * 86400, (2 * 86400) + 5, "2.00:00:05")]
    public void The_countdown_shows_whole_seconds_with_days_in_front(float period, double secondsLeft, string shown)
    {
        using var wheel = new WheelFixture();
        // The longer cases need a period of three days, since a countdown is shown as no more than
        // one period, as the set-back test below relies on. The stock of 2 keeps the wheel below
        // the cap, where the countdown is shown.
        wheel.Spinner.NewSpinAfterSeconds = period;
        wheel.Spinner.SpinCount = 2;
        wheel.Spinner.NewSpinTime = wheel.Clock.Now + TimeSpan.FromSeconds(secondsLeft);
        wheel.Level.Step();

        Assert.Equal("New spin available afer " + shown, wheel.Level.TextOf("NewSpinText"));
    }

    public static TheoryData<string> SetBacks => ["an hour", "a day", "ten years"];

    /// <summary>
    /// A name without its own arm runs as ten years, so a name added to SetBacks needs an arm here
    /// too.
    /// </summary>
    static TimeSpan SetBack(string name) => name switch
    {
        "an hour" => TimeSpan.FromHours(1),
        "a day" => TimeSpan.FromDays(1),
        _ => TimeSpan.FromDays(3652),
    };

    [Theory]
    [MemberData(nameof(SetBacks))]
    public void A_clock_set_back_grows_no_spins_and_the_clock_put_right_grows_only_what_the_real_time_earns(string setBack)
    {
        // Two spins left, the next due in an hour; the clock is set back, then right again two hours on.
        var due = WheelFixture.Start + TimeSpan.FromHours(1);
        Dictionary<string, string> kept;
        // The due time must stay as stored under the wrong clock. Were it moved to four hours
        // after a clock set back a day, it would lie 22 hours before the moment the second wheel
        // starts, and six spins would grow instead of one.
        using (var wheel = new WheelFixture(stored: WheelFixture.Stored(2, due), now: WheelFixture.Start - SetBack(setBack)))
        {
            wheel.Level.Step();
            Assert.Equal(2, wheel.Spinner.SpinCount);
            Assert.Equal(due, wheel.StoredNext);
            // Set back an hour, the due time is two hours off, an ordinary wait. A day makes it 25
            // hours, longer than a period can be, so the text is held at four hours and the
            // set-back is logged once, not again at the step.
            if (SetBack(setBack) + TimeSpan.FromHours(1) > WheelFixture.Period)
            {
                Assert.Equal("New spin available afer 04:00:00", wheel.Level.TextOf("NewSpinText"));
                Assert.Equal(1, wheel.Level.Log.Lines.Count(l => l.Message.Contains("the clock was set back", StringComparison.Ordinal)));
            }
            kept = new Dictionary<string, string>(wheel.Prefs.Values);
        }

        // The due time passed an hour ago, so one spin joins the two and the next is due four
        // hours after that time, not after the restart.
        using var right = new WheelFixture(stored: kept, now: WheelFixture.Start + TimeSpan.FromHours(2));
        Assert.Equal(3, right.Spinner.SpinCount);
        Assert.Equal(due + WheelFixture.Period, right.StoredNext);
    }

    [Fact]
    public void A_full_stock_under_a_clock_set_back_keeps_its_regrowth_time()
    {
        using var wheel = new WheelFixture();
        var next = wheel.Spinner.NewSpinTime;
        // Only a clock moving forward pushes the due time of a full stock along.
        wheel.Clock.Advance(TimeSpan.FromDays(-3652));
        wheel.Level.Step();

        Assert.Equal(next, wheel.Spinner.NewSpinTime);
    }

    [Theory]
    [InlineData(0, 2020, 9999)]
    [InlineData(4, 2099, 9999)]
    public void A_huge_jump_forward_catches_up_without_overflow(int left, int storedYear, int nowYear)
    {
        var storedNext = new DateTime(storedYear, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Noon on the last day leaves room for the next due time, at most four hours later, to
        // stay within the range of DateTime.
        var now = new DateTime(nowYear, 12, 31, 12, 0, 0, DateTimeKind.Utc);
        using var wheel = new WheelFixture(stored: WheelFixture.Stored(left, storedNext), now: now);

        // The due time itself earns a spin, hence the one added to the whole periods since. Noon
        // falls exactly on a period mark, so the next is a full period away and the upper bound
        // below has to include it.
        var periods = ((now - storedNext).Ticks / WheelFixture.Period.Ticks) + 1;
        Assert.Equal((int)Math.Min(int.MaxValue, left + periods), wheel.Spinner.SpinCount);
        Assert.True(wheel.StoredNext > now && wheel.StoredNext <= now + WheelFixture.Period, $"next regrowth {wheel.StoredNext:O}");
    }

    /// <summary>
    /// A negative count is refused just like one that is no number, and the stored regrowth time is
    /// then dropped along with it.
    /// </summary>
    [Theory]
    [InlineData("-3", "0")]
    [InlineData("lots", "0")]
    public void An_unreadable_stock_is_logged_and_the_wheel_starts_as_on_a_first_start(string count, string next)
    {
        var stored = new Dictionary<string, string> { [DoubleSpinner.SpinCountKey] = count, [DoubleSpinner.SpinCountNewKey] = next };
        using var wheel = new WheelFixture(stored: stored);

        Assert.Equal(5, wheel.Spinner.SpinCount);
        Assert.Equal(WheelFixture.Start + WheelFixture.Period, wheel.Spinner.NewSpinTime);
        Assert.Contains(wheel.Level.Log.Lines, l => l.Message.Contains("the wheel starts with 5", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("-1")]
    [InlineData("")]
    // The years 1 and 1601, and the year 3000, as stored moments: none is one the game stores.
    [InlineData("0")]
    [InlineData("5116597250427387904")]
    [InlineData("5558078786427387904")]
    public void A_regrowth_time_that_is_no_stored_moment_counts_as_no_time_away(string next)
    {
        // The count is readable and is kept; only the wait starts over, a full period from now,
        // and the new time is written back to the store.
        var stored = new Dictionary<string, string> { [DoubleSpinner.SpinCountKey] = "2", [DoubleSpinner.SpinCountNewKey] = next };
        using var wheel = new WheelFixture(stored: stored);

        Assert.Equal(2, wheel.Spinner.SpinCount);
        Assert.Equal(WheelFixture.Start + WheelFixture.Period, wheel.Spinner.NewSpinTime);
        Assert.Equal(WheelFixture.Start + WheelFixture.Period, wheel.StoredNext);
        Assert.Contains(wheel.Level.Log.Lines, l => l.Message.Contains("it counts as no time away", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spent_spin_is_written_to_disk_at_once_and_the_stock_survives_a_restart()
    {
        Dictionary<string, string> kept;
        using (var wheel = new WheelFixture())
        {
            var writes = wheel.Prefs.SaveCount;
            // The spin is charged at the press, with a single save, before the wheel lands.
            // Closing the level in the middle of the spin therefore does not give it back.
            wheel.Spinner.OnSpinPress();
            Assert.Equal(writes + 1, wheel.Prefs.SaveCount);
            Assert.Equal("4", wheel.Prefs.GetString(DoubleSpinner.SpinCountKey));
            kept = new Dictionary<string, string>(wheel.Prefs.Values);
        }

        // One hour of the four has passed, so the restart must show three left and not begin a new
        // period.
        using var again = new WheelFixture(stored: kept, now: WheelFixture.Start + TimeSpan.FromHours(1));
        Assert.Equal(4, again.Spinner.SpinCount);
        Assert.Equal(WheelFixture.Start + WheelFixture.Period, again.Spinner.NewSpinTime);
        Assert.Equal("New spin available afer 03:00:00", again.Level.TextOf("NewSpinText"));
    }
}
