/*
 * Writes balances held as a mantissa and a power of ten through a save and a restart, and expects
 * both parts back exactly, without a tolerance. A second test spoils the live balance with NaN and
 * expects the last good amount to stay in the file. SavedGameRestart runs the game, its data
 * folder and its log for both.
 */
using LapLot.Core;

namespace LapLot.Tests.Persistence;

/// <summary>
/// Balances far beyond a double: a player who opens every video box passes 10^308 within hours, and the save must
/// bring such amounts back as they were and never trade them for nothing.
/// </summary>
[Collection("World")]
public sealed class HugeBalanceSaveTests
{
    static Value V(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };

    /// <summary>
    /// The first balance is 1.797693 × 10^308, just inside a double; the second, 1.79769 × 10^309,
    /// is just outside it.
    /// </summary>
    public static TheoryData<double, long, double, long> Amounts => new()
    {
        { 179_769.3, 303, 1_000, 300 },
        { 1_797.69, 306, 999_999, 303 },
        { 5_000, 306, 12_345.678, 309 },
        { 123_456.5, 402, 1_000, 3_003 },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void A_balance_near_and_past_the_double_range_comes_back_from_the_save_as_it_was(
        double balance, long balanceExponent, double lifetime, long lifetimeExponent)
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.Step(2);
        game.Game.CurrCurrency = V(balance, balanceExponent);
        game.Game.LifetimeEarnings = V(lifetime, lifetimeExponent);

        game.Restart(TimeSpan.Zero);
        game.Step(2);

        // Part of the balance may still wait in CurrencyToAdd, so only the sum is comparable.
        var held = game.Game.CurrCurrency + game.Game.CurrencyToAdd;
        Assert.Equal((balance, balanceExponent), (held.coreValue, held.coreExponent));
        Assert.Equal((lifetime, lifetimeExponent), (game.Game.LifetimeEarnings.coreValue, game.Game.LifetimeEarnings.coreExponent));
        Assert.False(game.Logged("could not be written"));
        Assert.False(game.Logged("Safety triggered!"));
    }

    [Fact]
    public void A_balance_that_turned_into_no_number_leaves_the_saved_balance_as_it_was()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.Step(2);
        game.Game.CurrCurrency = V(4_321, 150);
        // Puts a good amount in the file first, which is what the next save has to fall back on.
        game.Data.Save();

        // Past the guards, as a fault elsewhere might leave it.
        game.Game.currCurrency = V(double.NaN, 0);
        game.Data.Save();
        var json = game.ReadSave();

        Assert.Equal(4_321, json["currentCurrencyVal"]!.GetValue<double>());
        Assert.Equal(150, json["currentCurrencyExp"]!.GetValue<long>());
        Assert.True(game.Logged("the save keeps the last one read or written, 4,321Nvq."));
        game.Restart(TimeSpan.Zero);
        var held = game.Game.CurrCurrency + game.Game.CurrencyToAdd;
        Assert.Equal((4_321.0, 150L), (held.coreValue, held.coreExponent));
    }
}
