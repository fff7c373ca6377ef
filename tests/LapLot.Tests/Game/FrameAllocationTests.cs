using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine.Services;
using LapLot.Tests.Challenges;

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
        using var level = Steady(new LevelFixture());
        FillTheLot(level);
        level.Step(WarmUpFrames);

        var allocated = AllocatedOver(MeasuredFrames, () => level.Step());

        Assert.Equal(15, level.Lot.GetCarCount());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_ten_cars_racing_income_texts_in_flight_and_three_challenges_counting_allocates_nothing()
    {
        // The recording sound double keeps every name it is asked to play; that is the test's memory, not the game's.
        var services = ChallengeKit.InCohort(sound: new SilentSoundPlayer());
        var challenges = ChallengeKit.Settings(
            ChallengeKit.Task("Laps", StatOptions.LapDriven, goal: 1e9),
            ChallengeKit.Task("Merges", StatOptions.CarMerged, goal: 1e9),
            ChallengeKit.Task("Crates", StatOptions.CrateOpened, goal: 1e9));
        challenges.preventActiveDuplicates = true;
        using var level = Steady(new LevelFixture(services: services, prepare: () => ChallengeData.Instance = challenges));
        FillTheLot(level);
        var track = FillTheTrack(level);
        // A few laps each, so every pool and list has grown to what the race needs.
        level.Step(WarmUpFrames * 4);
        var paidBefore = level.Game.LifetimeEarnings;
        var lapsBefore = ChallengeKit.SlotOf("Laps").challengeProgress;

        var allocated = AllocatedOver(MeasuredFrames * 2, () => level.Step());

        Assert.Equal(10, track.ActiveRacers.Count);
        Assert.True(level.Game.LifetimeEarnings > paidBefore, "no lap was paid while measuring");
        Assert.True(ChallengeKit.SlotOf("Laps").challengeProgress > lapsBefore, "no lap was counted while measuring");
        Assert.All(ChallengeKit.Data.activeChallenges, s => Assert.True(s.IsRunning));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_ten_cars_racing_in_hypermode_and_its_countdown_running_allocates_nothing()
    {
        using var level = Steady(new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer())));
        FillTheLot(level);
        var track = FillTheTrack(level);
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
    public void A_frame_with_the_gold_truck_lapping_and_crates_dropping_allocates_nothing()
    {
        using var level = Steady(new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer())));
        FillTheLot(level, cars: 12);
        var track = FillTheTrack(level);
        // The drops are made here, not by the reward clock (held off by the fixture).
        var rewards = Rewards.RandomRewardController.Instance!;
        var truck = level.World.Instantiate(rewards.goldTruck!, System.Numerics.Vector3.Zero).RequireComponent<Lot.GoldTruck>();
        truck.dissapearTimer = float.MaxValue;
        level.Step(WarmUpFrames * 4);
        rewards.MassCrateDrop(3);
        level.Step(2);
        var falling = level.Lot.GetParkingSpotById(14).CurrCar!;
        var height = falling.SceneObject.Position.Y - falling.CurrParkingSpot!.SceneObject.Position.Y;

        var allocated = AllocatedOver(MeasuredFrames, () => level.Step());

        Assert.True(height > 10, "the crates had landed before measuring");
        Assert.True(falling.giftWrapped);
        Assert.False(truck.HasEnded);
        Assert.True(truck.RaceTween.IsActive);
        Assert.Equal(10, track.ActiveRacers.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_the_free_boxes_resting_and_their_buttons_shown_allocates_nothing()
    {
        using var level = Steady(new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer())));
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
        using var level = Steady(new LevelFixture());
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
    /// <summary>Opens every spot and parks <paramref name="cars"/> cars of six levels in turn.</summary>
    static void FillTheLot(LevelFixture level, int cars = 15)
    {
        for (var i = 0; i < 11; i++)
            level.Lot.UnlockParkingSpot();
        level.Step();
        level.Game.CurrCurrency = 1_000_000;
        for (var i = 0; i < cars; i++)
            level.Game.SpawnNewCar(i % 6, false, false, true);
    }

    /// <summary>Sends the cars of the first ten spots racing, spread over the track.</summary>
    static Lot.RaceController FillTheTrack(LevelFixture level)
    {
        var track = Lot.RaceController.Instance!;
        track.MaxCarsOnTrack = Lot.RaceController.MaxPlaces;
        for (var i = 0; i < Lot.RaceController.MaxPlaces; i++)
        {
            var car = level.Lot.GetParkingSpotById(i).CurrCar!;
            car.randomWaypoint = i % (track.GetRacePointCount() - 1);
            car.HandleRaceStart(fromLoad: true);
        }
        return track;
    }

    /// <summary>
    /// Long runs cross the thirty seconds of an autosave and the 30 to 90 seconds of a random reward; a save
    /// and a new truck or crate are costs of those moments (the save benchmarks measure saves), not of a
    /// steady frame, so both clocks are held off.
    /// </summary>
    static LevelFixture Steady(LevelFixture level)
    {
        LapLot.Persistence.DataController.Instance!.autosaveSeconds = 0;
        var rewards = Rewards.RandomRewardController.Instance!;
        rewards.currTime = 0;
        rewards.randomTime = int.MaxValue;
        return level;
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
