using LapLot.Monetisation;
using LapLot.Rewards;
using static LapLot.Tests.Persistence.SavedGameRestart;

namespace LapLot.Tests.Levels;

/// <summary>
/// A start with the clock set back, then a start with the clock right again: the second start finds the money,
/// crates, spins and boost that the real time since the last right start earns, as if the start with the wrong
/// clock had not happened.
/// </summary>
[Collection("World")]
public sealed class ClockSetBackTests
{
    /// <summary>Real time between closing the game and the start with the clock right again.</summary>
    static readonly TimeSpan Away = TimeSpan.FromMinutes(25);

    const float BoostSeconds = 1800;

    const int FreeSpots = 5;

    public static TheoryData<string> SetBacks => ClockSetBacks.Names;

    sealed record Outcome(double Balance, double Lifetime, int Crates, int Spins, DateTime NextSpin, float Boost, string Log);

    /// <summary>
    /// A lot with a car racing, free spots, three spins left and a boost running, closed; then, when told, a start
    /// ten minutes later by a clock set back by <paramref name="setBack"/>; then a start with the clock right,
    /// <see cref="Away"/> after closing.
    /// </summary>
    static Outcome Play(TimeSpan? setBack)
    {
        using var game = new LevelsGame();
        game.Open();
        game.Game.CurrCurrency = 50_000;
        // One car racing: the track of a first game takes one.
        SendRacing(game.PlaceCar(0, 5));
        for (var i = 1; game.Lot.GetAmountOfOpenSpots() > FreeSpots; i++)
        {
            if (game.Lot.GetParkingSpotById(i) is { IsUnlocked: true, IsTaken: false })
                game.PlaceCar(i, 0);
        }
        var wheel = DoubleSpinner.Instance!;
        wheel.SpinCount = 3;
        game.Step();
        RV_AdController.Instance!.currHypermodeDuration = BoostSeconds;
        game.Step();
        game.Close();
        var leftAt = game.Clock.UtcNow;
        var setBackLog = string.Empty;

        if (setBack is { } back)
        {
            game.Clock.UtcNow = leftAt + TimeSpan.FromMinutes(10) - back;
            game.Open();
            // Long enough for the restored cars to be back on the track, so the close saves them racing.
            game.StepSeconds(0.25);
            setBackLog = string.Join("\n", game.Log.Lines.Select(l => l.Message));
            game.Close();
        }

        game.Clock.UtcNow = leftAt + Away;
        game.Open();
        game.Step();
        var held = game.Game.CurrCurrency + game.Game.CurrencyToAdd;
        var crates = game.Lot.parkingSpots.Count(s => s.CurrCar is { giftWrapped: true, isGiftBox: false });
        wheel = DoubleSpinner.Instance!;
        return new Outcome(LevelsGame.Amount(held), LevelsGame.Amount(game.Game.LifetimeEarnings), crates, wheel.SpinCount,
            wheel.NewSpinTime, RV_AdController.Instance!.currHypermodeDuration, setBackLog);
    }

    [Theory]
    [MemberData(nameof(SetBacks))]
    public void A_start_with_the_clock_set_back_then_one_with_it_right_ends_as_one_right_start(string setBack)
    {
        var single = Play(null);
        var twice = Play(ClockSetBacks.Of(setBack));

        // The single start itself: two crates for 25 minutes, no spin regrown yet, the boost 25 minutes shorter.
        Assert.Equal(2, single.Crates);
        Assert.Equal(3, single.Spins);
        Assert.Equal(BoostSeconds - (float)Away.TotalSeconds, single.Boost, 0.5f);

        Assert.Equal(single.Crates, twice.Crates);
        Assert.Equal(single.Spins, twice.Spins);
        Assert.Equal(single.NextSpin, twice.NextSpin);
        Assert.Equal(single.Boost, twice.Boost, 0.5f);
        Assert.Equal(single.Balance, twice.Balance, single.Balance * 1e-6);
        Assert.Equal(single.Lifetime, twice.Lifetime, single.Lifetime * 1e-6);
        Assert.Contains("the clock reads earlier", twice.Log, StringComparison.Ordinal);
    }
}
