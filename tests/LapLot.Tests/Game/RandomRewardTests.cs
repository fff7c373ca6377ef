/*
 * Checks the rewards that arrive unasked: their timing, their limits and what a crate holds. Most
 * tests open the parking spots, take up some of them with plain cars, then either let the
 * controller's timer run or call the controller directly, and count the wrapped cars standing on
 * the lot. Crates are found through the parking spots and trucks by their object name in the
 * world. The helpers work on the level passed in, while the controller is reached through its
 * static instance, so a LevelFixture must be alive before Rewards is used.
 */
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Rewards;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

/// <summary>Crates and gold trucks that come by themselves: when, what they hold, and where a full lot stops them.</summary>
[Collection("World")]
public sealed class RandomRewardTests
{
    /// <summary>
    /// Looked up at each use and not kept, so a test gets the controller of the level it has just
    /// built, and a missing one fails with a clear message.
    /// </summary>
    static RandomRewardController Rewards => RandomRewardController.Instance ?? throw new InvalidOperationException("No random reward controller");

    /// <summary>
    /// OfType leaves out empty spots, whose car is null. A crate is a car that is gift wrapped
    /// without being a gift box, so both flags are needed to tell it from other wrapped cars.
    /// </summary>
    static List<Car> Crates(LevelFixture level) =>
        [.. level.Lot.parkingSpots.Select(s => s.CurrCar).OfType<Car>().Where(c => c is { giftWrapped: true, isGiftBox: false })];

    static void OpenEverySpot(LevelFixture level)
    {
        // Goes on until no spot is locked, so it depends on each call unlocking a further one.
        while (level.Lot.parkingSpots.Exists(s => !s.IsUnlocked))
            level.Lot.UnlockParkingSpot();
        level.Step();
    }

    /// <summary>Fills free spots with plain cars until only <paramref name="free"/> are left.</summary>
    static void LeaveFree(LevelFixture level, int free)
    {
        // Walks the spot numbers upwards and skips locked or taken ones. When the lot already has
        // no more than the wanted number free, nothing is placed.
        for (var i = 0; level.Lot.GetAmountOfOpenSpots() > free; i++)
        {
            if (level.Lot.GetParkingSpotById(i) is { IsUnlocked: true, IsTaken: false })
                level.PlaceCar(i, 0);
        }
    }

    [Fact]
    public void Every_kind_of_the_enum_has_its_row_in_the_table_at_its_number_and_a_level_offers_the_crate_and_the_truck()
    {
        // GetValues returns the kinds in order of their numbers, so equal sequences mean that a
        // kind's number is also its index in the table.
        Assert.Equal(Enum.GetValues<RandomReward>(), RandomRewardController.Kinds.Select(k => k.Kind));
        Assert.Equal([RandomReward.CrateDrop, RandomReward.GoldTruck], RandomRewardController.Kinds.Where(k => k.OfferedFromStart).Select(k => k.Kind));

        using var level = new LevelFixture();
        Assert.Equal([true, true, false], Rewards.possibleReward);
    }

    [Fact]
    public void Over_a_quarter_hour_crates_and_trucks_come_between_30_and_90_seconds_apart()
    {
        // The fixed seed makes the drawn waits, and the mix of crates and trucks, the same on each
        // run.
        using var level = new LevelFixture(seed: 3);
        OpenEverySpot(level);
        var start = level.World.Time.Time;
        var rewardTimes = new List<double>();
        // Holds the first wait from the beginning, so drawn[0] belongs to the first reward and
        // drawn[i + 1] to gaps[i].
        var drawn = new List<int> { Rewards.randomTime };
        var crates = 0;
        var trucks = 0;
        var lastTime = Rewards.currTime;
        var lastTruck = (SceneObject?)null;
        var lastCrates = 0;

        while (level.World.Time.Time - start < 15 * 60)
        {
            level.Step();
            // The timer only falls when it is set back after a reward, so a drop marks the frame
            // of the reward. By then the next wait has been drawn, which is why randomTime is read
            // here.
            if (Rewards.currTime < lastTime)
            {
                rewardTimes.Add(level.World.Time.Time - start);
                drawn.Add(Rewards.randomTime);
            }
            lastTime = Rewards.currTime;
            // A truck stays in the world for many frames, so it counts only when it is a different
            // object from the last one seen.
            if (level.World.Find(GoldTruckTemplate.Name) is { } truck && truck != lastTruck)
            {
                trucks++;
                lastTruck = truck;
            }
            var now = Crates(level).Count;
            // Adds only increases, so a crate leaving the lot would not lower the total.
            crates += Math.Max(0, now - lastCrates);
            lastCrates = now;
        }

        Assert.InRange(rewardTimes[0], 30, 90);
        var gaps = rewardTimes.Zip(rewardTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 30, 90));
        // Each wait is the time drawn for it, the rest after the reward before included, to within a frame or two.
        for (var i = 0; i < gaps.Count; i++)
            Assert.InRange(gaps[i] - drawn[i + 1], 0, 2.5 * LevelFixture.Frame);
        // Ties the two ways of counting together: each timer reset must have brought exactly one
        // crate or truck.
        Assert.Equal(rewardTimes.Count, crates + trucks);
        Assert.True(crates > 0 && trucks > 0, $"{crates} crates and {trucks} trucks");
    }

    [Fact]
    public void No_reward_comes_during_the_tutorial_or_under_a_popup_and_the_first_comes_within_5_seconds_after()
    {
        using var level = new LevelFixture();
        OpenEverySpot(level);
        TutorialPlay.ShowTutorial(true);
        level.Game.WatchedTutorial = 0;
        // Puts the timer past its drawn wait, so a reward is already due and only the tutorial,
        // and later the open popup, can be holding it back.
        Rewards.currTime = Rewards.randomTime + 1;
        level.Step(60 * 30);
        Assert.Empty(Crates(level));
        Assert.Null(level.World.Find(GoldTruckTemplate.Name));

        TutorialPlay.ShowTutorial(false);
        level.Game.WatchedTutorial = 1;
        level.Game.UIIsOpen = true;
        level.Step(60 * 30);
        Assert.Empty(Crates(level));
        Assert.Null(level.World.Find(GoldTruckTemplate.Name));

        level.Game.UIIsOpen = false;
        level.Step(60 * 5);
        // Exactly one, of either kind: none would mean the wait began anew, and two would mean the
        // held-back time was paid out more than once.
        Assert.True(Crates(level).Count + (level.World.Find(GoldTruckTemplate.Name) is null ? 0 : 1) == 1, "no reward within 5 s");
    }

    /// <summary>
    /// The expected number is the smaller of free and asked, and never below zero: 6 free and 5
    /// asked drop 5, while 4 free and -2 asked drop none.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2)]
    [InlineData(6, 5, 5)]
    [InlineData(0, 3, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, -2, 0)]
    public void A_batch_of_crates_fills_the_free_spots_and_stops_quietly_at_a_full_lot(int free, int asked, int dropped)
    {
        using var level = new LevelFixture();
        OpenEverySpot(level);
        LeaveFree(level, free);

        Rewards.MassCrateDrop(asked);

        Assert.Equal(dropped, Crates(level).Count);
        Assert.Equal(free - dropped, level.Lot.GetAmountOfOpenSpots());
        // A full lot must be silent in both places where the message could appear, the log and the
        // notification on the screen.
        Assert.False(level.Log.Contains("No more space"));
        Assert.DoesNotContain(level.World.AllObjects(), o => o.Name == "notificationText" && o.GetComponent<Text>()!.Value == "No more space");
    }

    [Fact]
    public void A_crate_drops_from_above_onto_its_spot_holding_a_hidden_free_car_that_a_tap_opens()
    {
        using var level = new LevelFixture();
        // Taken before the drop, to show further down that a crate's car does not count as one the
        // player bought.
        var bought = level.Game.CarsOwned;

        Assert.True(Rewards.SpawnCrateObject());

        var crate = Assert.Single(Crates(level));
        var spot = crate.CurrParkingSpot!;
        // Read before any step, while the crate still hangs at its starting height; 90 frames
        // later it must lie within 0.05 of its spot.
        Assert.True(crate.SceneObject.Position.Y > spot.SceneObject.Position.Y + 40);
        Assert.True(crate.IsGiftWrapped);
        Assert.Equal(new Art(ArtKinds.Crate), crate.giftWrapping!.Art);
        Assert.True(crate.egg!.ActiveSelf);
        Assert.False(crate.currentDragModel!.ActiveSelf);
        Assert.True(spot.currentLevelSprite!.Art.IsNone);
        Assert.Equal(bought, level.Game.CarsOwned);

        level.Step(90);
        Assert.True(System.Numerics.Vector3.Distance(crate.SceneObject.Position, spot.SceneObject.Position) < 0.05f);
        // A tap offers the two cards; the one tapped first turns to the crate's own car, and a second tap takes it.
        level.Click(spot.SceneObject.Name);
        level.Step(10);
        level.Click("giftCard0");
        level.Step(60);
        level.Click("giftCard0");
        level.Step(60);
        Assert.False(crate.IsGiftWrapped);
        Assert.True(crate.currentDragModel!.ActiveSelf);
    }

    /// <summary>
    /// Highest unlocked level, then the expected share of each crate level from 0 up; levels past
    /// the end of the array should not come at all. With 10 unlocked, levels 1 to 4 take 0.225
    /// each, 0.9 together, and level 5 takes the remaining 0.1.
    /// </summary>
    public static TheoryData<int, double[]> CrateLevelShares() => new()
    {
        // Below five levels unlocked every crate holds the first car.
        { 3, [1] },
        { 5, [1] },
        { 8, [0.45, 0.45, 0.1] },
        { 10, [0, 0.225, 0.225, 0.225, 0.225, 0.1] },
        { 14, [0, 0, 0, 0.225, 0.225, 0.225, 0.225, 0.1] },
    };

    [Theory]
    [MemberData(nameof(CrateLevelShares))]
    public void The_top_crate_level_comes_a_tenth_of_the_time_and_the_levels_under_it_share_the_rest(int highest, double[] shares)
    {
        using var level = new LevelFixture();
        for (var l = 0; l <= highest; l++)
            level.Game.UnlockCar(l, false);
        // With 8000 draws a share of 0.45 has a standard deviation of about 0.0056, so the margin
        // of 0.02 is over three of them wide. Fewer draws would need a wider margin.
        const int draws = 8000;
        var counts = new int[highest + 1];

        for (var i = 0; i < draws; i++)
            counts[Rewards.GetCarLevel()]++;

        for (var l = 0; l <= highest; l++)
        {
            var share = l < shares.Length ? shares[l] : 0;
            Assert.InRange(counts[l] / (double)draws, share - 0.02, share + 0.02);
        }
    }

    [Theory]
    // 130 minutes at one crate per 30: four crates, or as many as the lot has room for.
    [InlineData(130, 30, 6, 4)]
    [InlineData(130, 30, 2, 2)]
    [InlineData(29, 30, 6, 0)]
    // Days away, or a clock that jumped ahead: never more crates than free spots.
    [InlineData(60 * 24 * 400, 10, 6, 6)]
    // A clock put back: the last visit lies in the future, which is no time away at all.
    [InlineData(-60 * 24, 10, 6, 0)]
    // No crates for the time away in this level.
    [InlineData(130, 0, 6, 0)]
    public void Crates_earned_while_away_drop_one_per_interval_up_to_the_free_spots(int minutesAway, int frequency, int free, int dropped)
    {
        using var level = new LevelFixture();
        OpenEverySpot(level);
        LeaveFree(level, free);
        Rewards.crateSpawnFrequency = frequency;
        var now = level.Services.UnbiasedClock.UtcNow;

        // Called directly with an earlier visit, so no time has to be stepped through. A negative
        // number of minutes away puts that visit after now.
        Rewards.CalculateOfflineCreateDrops(now.AddMinutes(-minutesAway));

        Assert.Equal(dropped, Crates(level).Count);
    }

    [Fact]
    public void A_level_never_saved_has_no_time_away_to_drop_crates_for()
    {
        using var level = new LevelFixture();
        // One crate a minute is the most telling setting: the default date is the first day of
        // year 1, and counting from there would fill the lot. Zero would give no crates whatever
        // the date.
        Rewards.crateSpawnFrequency = 1;

        Rewards.CalculateOfflineCreateDrops(default);

        Assert.Empty(Crates(level));
    }
}
