using LapLot.Engine.Services;
using LapLot.Core;

namespace LapLot.Tests.Game;

/// <summary>
/// A frame of the main level in steady state allocates nothing, so the collector never interrupts a
/// running game: not with the lot full, and not while the balance text changes from frame to frame.
/// </summary>
[Collection("World")]
public sealed class FrameAllocationTests
{
    const int WarmUpFrames = 300;
    const int MeasuredFrames = 300;

    /// <summary>Added to the pending income each frame, as a share of the balance, so the shown balance
    /// changes whenever the roll-up pays out, however large it has grown.</summary>
    static readonly Value IncomeShare = 0.002;

    [Fact]
    public void A_frame_with_the_lot_full_allocates_nothing()
    {
        using var level = new LevelFixture();
        FillTheLot(level);
        level.Step(WarmUpFrames);

        var allocated = AllocatedOver(MeasuredFrames, () => level.Step());

        Assert.Equal(15, level.Lot.GetCarCount());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_ten_cars_racing_and_income_texts_in_flight_allocates_nothing()
    {
        // The recording sound double keeps every name it is asked to play; that is the test's memory, not the game's.
        using var level = new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer()));
        // The run crosses the thirty seconds of an autosave, which writes the file like any save does; saves are
        // measured by the save benchmarks, steady frames here.
        LapLot.Persistence.DataController.Instance!.autosaveSeconds = 0;
        FillTheLot(level);
        var track = Lot.RaceController.Instance!;
        track.MaxCarsOnTrack = Lot.RaceController.MaxPlaces;
        for (var i = 0; i < Lot.RaceController.MaxPlaces; i++)
        {
            var car = level.Lot.GetParkingSpotById(i).CurrCar!;
            car.randomWaypoint = i % (track.GetRacePointCount() - 1);
            car.HandleRaceStart(fromLoad: true);
        }
        // A few laps each, so every pool and list has grown to what the race needs.
        level.Step(WarmUpFrames * 4);
        var paidBefore = level.Game.LifetimeEarnings;

        var allocated = AllocatedOver(MeasuredFrames * 2, () => level.Step());

        Assert.Equal(10, track.ActiveRacers.Count);
        Assert.True(level.Game.LifetimeEarnings > paidBefore, "no lap was paid while measuring");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_ten_cars_racing_in_hypermode_and_its_countdown_running_allocates_nothing()
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer()));
        // Crosses an autosave too (see above).
        LapLot.Persistence.DataController.Instance!.autosaveSeconds = 0;
        FillTheLot(level);
        var track = Lot.RaceController.Instance!;
        track.MaxCarsOnTrack = Lot.RaceController.MaxPlaces;
        for (var i = 0; i < Lot.RaceController.MaxPlaces; i++)
        {
            var car = level.Lot.GetParkingSpotById(i).CurrCar!;
            car.randomWaypoint = i % (track.GetRacePointCount() - 1);
            car.HandleRaceStart(fromLoad: true);
        }
        level.Click("hypermodeButton");
        level.Game.CompletedHypermodeExtension(true);
        level.Game.CompletedHypermodeExtension(true);
        level.Step(WarmUpFrames * 4);
        var shownBefore = level.TextOf("hypermodeTimeRemaining");

        var allocated = AllocatedOver(MeasuredFrames * 2, () => level.Step());

        Assert.Equal(10, track.ActiveRacers.Count);
        Assert.False(Monetisation.RV_AdController.Instance!.CanUseHyperMode);
        Assert.Equal(2f, track.ActiveRacers[0].RaceTween.TimeScale);
        Assert.NotEqual(shownBefore, level.TextOf("hypermodeTimeRemaining"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_the_free_boxes_resting_and_their_buttons_shown_allocates_nothing()
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer()));
        LapLot.Persistence.DataController.Instance!.autosaveSeconds = 0;
        FillTheLot(level);
        level.Game.CurrLevel = 3;
        Screens.LevelPopupController.Instance?.HideLevelPopup();
        level.Step(WarmUpFrames);
        level.Game.RestartFreeBox(2);
        level.Game.RestartFreeBox(1);
        level.Step(WarmUpFrames);
        var restBefore = level.Game.currentTimer_2;

        var allocated = AllocatedOver(MeasuredFrames, () => level.Step());

        Assert.True(level.Game.currentTimer_2 < restBefore);
        Assert.True(level.Game.canEarn_0);
        Assert.True(level.World.Find("boxButton0")!.ActiveInHierarchy);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_while_the_balance_rolls_up_allocates_nothing()
    {
        using var level = new LevelFixture();
        for (var i = 0; i < WarmUpFrames; i++)
            StepWithIncome(level);

        var shown = level.TextOf("currency");
        var lastVersion = level.Game.currency!.Version;
        var changes = 0;
        var allocated = AllocatedOver(MeasuredFrames, () =>
        {
            StepWithIncome(level);
            var version = level.Game.currency!.Version;
            if (version != lastVersion)
                changes++;
            lastVersion = version;
        });

        // The roll-up pauses for a frame or two whenever it has paid out what was pending when it began.
        Assert.NotEqual(shown, level.TextOf("currency"));
        Assert.InRange(changes, MeasuredFrames * 3 / 4, MeasuredFrames);
        Assert.Equal(0, allocated);
    }

    /// <summary>All fifteen spots open, each holding a car; the levels repeat so some could merge.</summary>
    static void FillTheLot(LevelFixture level)
    {
        for (var i = 0; i < 11; i++)
            level.Lot.UnlockParkingSpot();
        level.Step();
        level.Game.CurrCurrency = 1_000_000;
        for (var i = 0; i < 15; i++)
            level.Game.SpawnNewCar(i % 6, false, false, true);
    }

    static void StepWithIncome(LevelFixture level)
    {
        var game = level.Game;
        game.CurrencyToAdd = game.currencyToAdd + (game.currCurrency * IncomeShare);
        level.Step();
    }

    /// <summary>Bytes allocated on this thread over the frames; the warm-up before has compiled what they run.</summary>
    static long AllocatedOver(int frames, Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
