/*
 * Checks how the player's money moves: a pending amount, CurrencyToAdd, passes into the shown
 * balance, CurrCurrency, a share per frame, while lap incomes, coin packs and refused amounts
 * decide what goes in. Each test builds its own level, whose new game holds 1,000, writes an
 * amount between frames and then steps the world. Since a transfer only shifts money between the
 * two properties, many checks compare their sum, which stays fixed however far the transfer has
 * got.
 */
using LapLot.Core;
using LapLot.Lot;
using LapLot.Persistence;

namespace LapLot.Tests.Game;

/// <summary>
/// A level is reached through static instances such as GameController.Instance, so two worlds alive
/// at once would mix. Tests that share an xunit collection do not run in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class MoneyTests
{
    static double Amount(Value v) => LevelFixture.Amount(v);

    /// <summary>Frames until the pending routine has picked up an amount set between frames.</summary>
    static void StepUntilBalanceMoves(LevelFixture level)
    {
        // The loop ends on the first frame that changes the balance, so the caller can measure
        // that first transfer by itself. Five frames without a change fail the test here, before a
        // wrong series is compared.
        var before = Amount(level.Game.CurrCurrency);
        for (var i = 0; i < 5 && Amount(level.Game.CurrCurrency) == before; i++)
            level.Step();
        Assert.NotEqual(before, Amount(level.Game.CurrCurrency));
    }

    [Fact]
    public void Pending_income_rolls_into_the_balance_a_tenth_per_frame()
    {
        using var level = new LevelFixture();
        level.Step(2);
        level.Game.CurrencyToAdd = level.Game.CurrencyToAdd + 1000;

        StepUntilBalanceMoves(level);
        // The first transfer is measured from the starting 1,000, because the helper has already
        // stepped past it. Each later one is a tenth of what is still pending: 1,000 gives 100,
        // the remaining 900 gives 90, then 810 gives 81 and 729 gives 72.9.
        var rises = new List<double> { Amount(level.Game.CurrCurrency) - 1000 };
        var shown = new List<string> { level.TextOf("currency") };
        for (var i = 0; i < 3; i++)
        {
            var before = Amount(level.Game.CurrCurrency);
            level.Step();
            rises.Add(Amount(level.Game.CurrCurrency) - before);
            shown.Add(level.TextOf("currency"));
        }

        Assert.Equal(new[] { 100.0, 90, 81, 72.9 }, rises.Select(r => Math.Round(r, 6)));
        // The label rounds to whole coins: the last balance is 1,343.9 and shows as 1,344.
        Assert.Equal(new[] { "1,100", "1,190", "1,271", "1,344" }, shown);
        Assert.Equal(2000, Amount(level.Game.CurrCurrency) + Amount(level.Game.CurrencyToAdd), 6);

        // A tenth per frame never quite empties the pending amount, but 300 frames shrink the
        // remaining 656.1 far below one coin, so the label reads the full sum.
        level.Step(300);
        Assert.Equal("2,000", level.TextOf("currency"));
    }

    [Fact]
    public void A_debt_found_by_the_idle_routine_drains_the_balance_by_a_fifth_per_frame()
    {
        using var level = new LevelFixture();
        level.Step(2);
        level.Game.CurrencyToAdd = level.Game.CurrencyToAdd - 500;

        StepUntilBalanceMoves(level);
        // Falls are kept positive, as old balance minus new. A fifth of the 500 owed is 100, a
        // fifth of the remaining 400 is 80, and a fifth of 320 is 64.
        var falls = new List<double> { 1000 - Amount(level.Game.CurrCurrency) };
        for (var i = 0; i < 2; i++)
        {
            var before = Amount(level.Game.CurrCurrency);
            level.Step();
            falls.Add(before - Amount(level.Game.CurrCurrency));
        }

        // The fifth is the single-precision 0.2, so each step is a hair above a plain fifth.
        Assert.Equal(new[] { 100.0, 80, 64 }, falls.Select(f => Math.Round(f, 4)));
        Assert.Equal(500, Amount(level.Game.CurrCurrency) + Amount(level.Game.CurrencyToAdd), 6);
        level.Step(300);
        Assert.Equal("500", level.TextOf("currency"));
        // The drain must approach 500 from above; the small allowance covers only floating-point
        // error.
        Assert.True(Amount(level.Game.CurrCurrency) >= 500 - 1e-6);
    }

    [Fact]
    public void A_price_above_the_pending_income_during_a_roll_up_drains_a_tenth_per_frame()
    {
        using var level = new LevelFixture();
        level.Step(2);
        level.Game.CurrencyToAdd = level.Game.CurrencyToAdd + 1000;
        StepUntilBalanceMoves(level);
        // The roll-up must still be running when the price arrives, since a debt met when idle
        // drains by a fifth instead. By now 729 is pending and the balance is 1,271.
        level.Step(2);

        var pendingBefore = Amount(level.Game.CurrencyToAdd);
        level.Game.CurrencyToAdd = level.Game.CurrencyToAdd - 2000;
        // 729 less 2,000 leaves a debt of 1,271, exactly the balance, so the drain ends at zero.
        // The next two frames take 127.1 and then 114.39.
        var debt = pendingBefore - 2000;
        Assert.True(Amount(level.Game.CurrencyToAdd) < 0);

        var before = Amount(level.Game.CurrCurrency);
        level.Step();
        Assert.Equal(debt / 10, Amount(level.Game.CurrCurrency) - before, 6);
        before = Amount(level.Game.CurrCurrency);
        level.Step();
        Assert.Equal(debt * 0.9 / 10, Amount(level.Game.CurrCurrency) - before, 6);

        level.Step(400);
        Assert.Equal(0, Amount(level.Game.CurrCurrency), 3);
        Assert.Equal("0", level.TextOf("currency"));
    }

    /// <summary>
    /// The base is 55 at level 0, doubled per level: level 3 gives 55 × 8 = 440, and a full track
    /// makes it 484. Level -1 earns nothing either way.
    /// </summary>
    [Theory]
    [InlineData(0, false, 55)]
    [InlineData(0, true, 60.5)]
    [InlineData(3, false, 440)]
    [InlineData(3, true, 484)]
    [InlineData(-1, false, 0)]
    [InlineData(-1, true, 0)]
    public void Lap_income_doubles_per_level_with_a_tenth_more_on_a_full_track(int carLevel, bool fullTrack, double expected)
    {
        using var level = new LevelFixture();
        TrackLimitIndicator.Instance!.FullTrack = fullTrack;
        Assert.Equal(expected, Amount(level.Game.GetIncomePerLap(carLevel)), 4);
    }

    [Theory]
    [InlineData(0, 153_600)]
    [InlineData(2, 256_000)]
    [InlineData(3, 307_200)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void Special_lap_income_follows_the_highest_car_level_and_ignores_the_full_track(int specialLevel, double expected)
    {
        using var level = new LevelFixture();
        // The expected incomes hold for a highest car level of 10: they are 51,200 times 3, 5 and
        // 6 for special levels 0, 2 and 3. Levels outside the ladder, 4 and -1, earn zero.
        level.Game.UnlockCar(10, false);
        TrackLimitIndicator.Instance!.FullTrack = true;
        Assert.Equal(expected, Amount(level.Game.GetSpecialIncomePerLap(specialLevel)), 3);
    }

    [Fact]
    public void Each_read_of_the_merge_count_answers_the_next_number()
    {
        using var level = new LevelFixture();
        // Reading ComposeNum advances it, so the property is read exactly three times here; one
        // more read, even in a log line, would shift the numbers.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { level.Game.ComposeNum, level.Game.ComposeNum, level.Game.ComposeNum });
    }

    [Theory]
    [InlineData(1, 3, 7, 2_488_864)]
    [InlineData(2, 3, 7, 14_808_864)]
    [InlineData(3, 3, 7, 36_088_864)]
    [InlineData(4, 3, 7, 80_888_864)]
    [InlineData(5, 3, 7, 8_880_000)]
    [InlineData(6, 3, 7, 28_880_000)]
    // Before the first merge a pack still holds coins: it counts as the second car level.
    [InlineData(1, 0, 0, 88_888)]
    [InlineData(2, 1, 0, 1_057_776)]
    [InlineData(2, 1, 1, 1_057_776)]
    // Far past where a 32-bit product wraps: the pack must still grow, never turn negative.
    [InlineData(4, 999, 29, 83_777_752_000)]
    public void Currency_packs_add_to_the_pending_amount(int pack, int playerLevel, int highestCarLevel, double expected)
    {
        using var level = new LevelFixture();
        level.Game.CurrLevel = playerLevel;
        level.Game.UnlockCar(highestCarLevel, false);
        // No frame runs between this read and the purchase, so nothing rolls into the balance and
        // the difference is the pack alone.
        var pendingBefore = Amount(level.Game.CurrencyToAdd);

        level.Game.InPurchasingCallBack(pack);

        // The tolerance scales with the pack, because a fixed one would be too strict for billions
        // or too loose for 88,888.
        Assert.Equal(expected, Amount(level.Game.CurrencyToAdd) - pendingBefore, expected * 1e-9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_currency_pack_is_logged_and_grants_nothing(int pack)
    {
        using var level = new LevelFixture();
        level.Game.CurrLevel = 3;
        level.Game.UnlockCar(7, false);

        level.Game.InPurchasingCallBack(pack);
        level.Step(60);

        Assert.Equal(0, Amount(level.Game.CurrencyToAdd));
        // The balance is checked as well as the pending amount, since a grant could have rolled
        // over during the 60 frames.
        Assert.Equal("1,000", level.TextOf("currency"));
        Assert.True(level.Log.Contains($"Currency pack {pack}"));
    }

    public static TheoryData<string, Value> NotAmounts => new()
    {
        { "NaN", new Value { coreValue = double.NaN } },
        { "infinity", new Value { coreValue = double.PositiveInfinity, coreExponent = 300 } },
        { "minus infinity", new Value { coreValue = double.NegativeInfinity } },
    };

    [Theory]
    [MemberData(nameof(NotAmounts))]
    public void A_pending_amount_or_balance_that_is_no_number_is_logged_and_ignored(string because, Value bad)
    {
        using var level = new LevelFixture();
        level.Step(2);
        level.Game.CurrencyToAdd = level.Game.CurrencyToAdd + 1000;

        // The 1,000 is still pending when both properties receive the bad value, so the final
        // 2,000 shows that each kept its earlier amount.
        level.Game.CurrencyToAdd = bad;
        level.Game.CurrCurrency = bad;
        level.Step(300);

        Assert.Equal(2000, Amount(level.Game.CurrCurrency) + Amount(level.Game.CurrencyToAdd), 6);
        Assert.Equal("2,000", level.TextOf("currency"));
        Assert.True(level.Log.Contains("is not an amount; it was ignored"), because);
    }

    /// <summary>Grants, each on a balance of 1,000 with nothing pending, and what the player holds after them; NaN for the most a save holds.</summary>
    public static TheoryData<string, Action<GameController>, double> Grants => new()
    {
        { "a grant below zero paid into the balance", gc => gc.CurrCurrency = gc.CurrCurrency + (Value)(-5000), 1000 },
        { "a grant below zero paid as pending income", gc => gc.CurrencyToAdd = gc.CurrencyToAdd + (Value)(-5000), 1000 },
        { "a balance set below zero", gc => gc.CurrCurrency = -1, 1000 },
        { "a grant past the most a save holds, into the balance", gc => gc.CurrCurrency = GameController.MostHeld * (Value)10, double.NaN },
        { "a grant past the most a save holds, as pending income", gc => gc.CurrencyToAdd = GameController.MostHeld, double.NaN },
        { "a grant that fits", gc => gc.CurrCurrency = gc.CurrCurrency + (Value)1e308, 1e308 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void No_grant_leaves_the_player_holding_less_than_nothing_or_more_than_a_save_holds(string because, Action<GameController> grant, double held)
    {
        using var level = new LevelFixture();
        level.Step(2);
        Assert.Equal(1000, Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd));

        grant(level.Game);
        level.Step(300);

        var after = level.Game.CurrCurrency + level.Game.CurrencyToAdd;
        if (double.IsNaN(held))
        {
            Assert.False(after > GameController.MostHeld, because);
            // Staying under the cap is not enough, as a dropped grant would leave 1,000 and pass;
            // the exponent must also lie within three of the largest one saved.
            Assert.InRange(after.coreExponent, GameData.MaxSavedExponent - 3, GameData.MaxSavedExponent);
        }
        else
        {
            Assert.Equal(held, Amount(after), held * 1e-12);
        }
        // The sum could hide a negative balance behind pending income, so the balance is checked
        // separately.
        Assert.True(Amount(level.Game.CurrCurrency) >= 0, because);
    }

    [Fact]
    public void A_price_far_above_the_balance_is_paid_at_its_true_size()
    {
        // Balance and price a hundred orders of magnitude apart: the pending debt sits at exponent 0 with its whole
        // size in the mantissa, and each frame of the drain meets amounts whose exponents are far apart.
        using var level = new LevelFixture();
        level.Step(2);
        level.Game.CurrCurrency = new Value { coreValue = 3_000, coreExponent = 105 };
        level.Game.CurrencyToAdd = level.Game.CurrencyToAdd - new Value { coreValue = 1_000, coreExponent = 105 };

        level.Step(600);

        var left = level.Game.CurrCurrency + level.Game.CurrencyToAdd;
        // Exponent and mantissa are compared separately, because six decimal places mean nothing
        // for a plain number near 1e108. 3,000 less 1,000 must leave 2,000 at the same exponent.
        Assert.Equal(105, left.coreExponent);
        Assert.Equal(2_000, left.coreValue, 6);
        Assert.True(level.Game.CurrCurrency.IsAmount && level.Game.CurrencyToAdd.IsAmount);
    }
}
