/*
 * Follows cars from their parking spots to the track and back, with the money and levels that come
 * of it. Most tests set up a lot by buying or placing cars, start a race by a drag to the start
 * line or by HandleRaceStart, and step frames until laps are paid. RaceController holds the number
 * of cars on the track and its limit, which decides whether a car may start and whether the
 * full-track bonus applies. Further tests cover selling a car and the experience needed to leave a
 * level.
 */
using System.Numerics;
using LapLot.Core;
using LapLot.Lot;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class RacingTests
{
    /// <summary>
    /// Gives a canvas position, the kind of point that Drag takes as its target.
    /// </summary>
    static Vector2 StartLine(LevelFixture level) => level.CanvasCentre(level.World.Find("raceStartObject")!);

    /// <summary>
    /// Adds both fields, so a payment counts whichever of the two it is in at that moment.
    /// </summary>
    static Value Balance(LevelFixture level) => level.Game.currCurrency + level.Game.currencyToAdd;

    [Fact]
    public void A_car_dropped_on_the_start_line_races_and_pays_at_every_finish_line()
    {
        using var level = new LevelFixture();
        level.Click("buyButton");
        level.Click("buyButton");
        level.Step(30);
        // Dropping one new car on the other merges them into a level 1 car. That opens the unlock
        // popup, which is closed before the next drag.
        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        level.Step(60);
        Assert.True(Screens.UnlockPopupController.Instance!.IsOpen);
        level.Click("unlockCloseButton");
        Assert.False(level.Game.UIIsOpen);
        var car = level.Lot.GetParkingSpotById(0).CurrCar!;
        Assert.Equal(1, car.CarLevel);

        level.Drag(level.SpotCentre(0), StartLine(level));
        Assert.True(car.IsRacing);
        // A racing car keeps its spot, so it has a place to return to and no other car can take
        // it.
        Assert.True(level.Lot.GetParkingSpotById(0).IsTaken);
        Assert.NotNull(level.Lot.GetParkingSpotById(0).currentTakenDrag);
        Assert.True(level.World.Find("RecallButton0")!.ActiveSelf);
        Assert.Equal(1, RaceController.Instance!.CurrCarsOnTrack);

        // Laps pay 50 × 2 × 1.1 each; count the payments over several laps.
        var before = Balance(level);
        // The value is the length of a lap in seconds; at 60 frames a second, three laps and 120
        // spare frames are stepped.
        var lap = level.Game.GetCarSpeedByLevel(1);
        level.Step((int)(lap * 60 * 3) + 120);
        var earned = (long)Math.Round((Balance(level) - before).ToFloat());
        // One lap pays 110, so the sum must be a whole number of laps and at least three of them,
        // 330.
        Assert.True(earned % 110 == 0 && earned >= 330, $"earned {earned}");
        Assert.Equal(earned, level.Game.LifetimeEarnings.ToLong());

        // With a single car racing, the rate shown is its income per lap divided by the seconds of
        // that lap.
        var perSecond = level.Game.GetIncomePerLap(1) / (Value)(double)lap;
        Assert.Equal(perSecond.ValueStringDecimal, level.TextOf("currencyPerSec"));
    }

    [Fact]
    public void The_track_refuses_a_car_beyond_its_capacity()
    {
        using var level = new LevelFixture();
        level.Click("buyButton");
        level.Click("buyButton");
        level.Step(30);
        level.Drag(level.SpotCentre(0), StartLine(level));
        level.Step(30);
        // A new level has room for one car on the track and the first car holds it, so this one
        // stays in its spot.
        level.Drag(level.SpotCentre(1), StartLine(level));
        Assert.False(level.Lot.GetParkingSpotById(1).CurrCar!.IsRacing);
        Assert.Equal("No room on the track", level.TextOf("notificationText"));
    }

    [Fact]
    public void Recall_brings_the_car_back_and_frees_its_place()
    {
        using var level = new LevelFixture();
        level.Click("buyButton");
        level.Step(30);
        level.Drag(level.SpotCentre(0), StartLine(level));
        level.Step(120);
        level.Click("RecallButton0");
        var car = level.Lot.GetParkingSpotById(0).CurrCar!;
        Assert.False(car.IsRacing);
        // The track place is free as soon as the button is clicked, before the car has driven
        // back.
        Assert.Equal(0, RaceController.Instance!.CurrCarsOnTrack);
        level.Step(120);
        Assert.True(Vector3.Distance(car.SceneObject.Position, level.Lot.GetParkingSpotById(0).SceneObject.Position) < 0.2f);
    }

    [Fact]
    public void Five_merges_at_level_one_gain_one_level_with_a_spot_and_a_track_place()
    {
        using var level = new LevelFixture();
        // Leaving level 1 takes 5 points: four change nothing, and the fifth raises the level and
        // sets the points back to 0.
        for (var i = 0; i < 4; i++)
            level.Game.CurrExp += 1;
        Assert.Equal(1, level.Game.CurrLevel);
        level.Game.CurrExp += 1;
        Assert.Equal(2, level.Game.CurrLevel);
        Assert.Equal(0, level.Game.CurrExp);
        Assert.True(level.Lot.GetParkingSpotById(4).IsUnlocked);
        Assert.False(level.Lot.GetParkingSpotById(5).IsUnlocked);
        Assert.Equal(2, RaceController.Instance!.MaxCarsOnTrack);
        Assert.True(Screens.LevelPopupController.Instance!.IsOpen);

        // 100 is far more than the 7 needed to leave level 2, yet one assignment gains a single
        // level.
        level.Game.CurrExp = 100;
        Assert.Equal(3, level.Game.CurrLevel);
    }

    [Fact]
    public void A_full_track_of_two_pays_the_bonus_on_every_lap_and_loses_it_when_a_car_leaves()
    {
        using var level = new LevelFixture();
        RaceController.Instance!.MaxCarsOnTrack = 2;
        var a = level.PlaceCar(0, 0);
        var b = level.PlaceCar(1, 0);
        level.Step();
        a.HandleRaceStart(fromLoad: true);
        Assert.False(TrackLimitIndicator.Instance!.FullTrack);
        b.HandleRaceStart(fromLoad: true);
        Assert.True(TrackLimitIndicator.Instance.FullTrack);
        Assert.Equal("2/2", level.TextOf("signText"));
        // A level 0 lap pays 50 × 1.1 = 55, and a full track multiplies that by 1.1 again, giving
        // 60.5.
        Assert.Equal(60.5, LevelFixture.Amount(level.Game.GetIncomePerLap(0)), 4);

        level.Step(5);
        level.Click("RecallButton1");
        Assert.False(TrackLimitIndicator.Instance.FullTrack);
        Assert.Equal("1/2", level.TextOf("signText"));
        Assert.Equal(55, LevelFixture.Amount(level.Game.GetIncomePerLap(0)), 6);
    }

    [Fact]
    public void A_restored_racing_car_starts_part_way_round_and_its_first_lap_does_not_loop()
    {
        using var level = new LevelFixture();
        var car = level.PlaceCar(0, 0);
        level.Step();
        var track = RaceController.Instance!;
        // Half of the way points puts the car near the middle of the lap, hence a progress between
        // 0.4 and 0.6.
        car.randomWaypoint = track.GetRacePointCount() / 2;
        car.HandleRaceStart(fromLoad: true);
        Assert.Equal(track.GetRacePoint(car.randomWaypoint), car.SceneObject.Position);
        var first = car.RaceTween.Tween!;
        Assert.Equal(1, first.Loops);
        Assert.InRange(first.Progress, 0.4f, 0.6f);

        // The rest of the first lap, then the car goes on with an endless lap and reaches the finish line.
        var lap = level.Game.GetCarSpeedByLevel(0) * 60;
        level.Step((int)(lap * 0.6f) + 5);
        Assert.True(car.RaceTween.IsActive);
        Assert.Equal(-1, car.RaceTween.Tween!.Loops);
        // Together with the stretch before, the car has driven 1.1 laps from its halfway start,
        // and one lap's 55 has been paid.
        level.Step((int)(lap * 0.5f));
        Assert.Equal(55, LevelFixture.Amount(level.Game.LifetimeEarnings), 4);
    }

    [Fact]
    public void Selling_a_level_five_car_pays_half_its_price()
    {
        using var level = new LevelFixture();
        level.PlaceCar(0, 0);
        level.PlaceCar(1, 5);
        level.Step(2);
        var before = level.Game.currCurrency + level.Game.currencyToAdd;
        var half = LevelFixture.Amount(level.Game.GetShopCarPrice(5)) / 2;
        var sell = level.CanvasCentre(level.World.Find("sellButton")!);
        level.Drag(level.SpotCentre(1), sell);
        level.Step(5);
        // The payment may still be in currencyToAdd, so both sides compare the sum of the two
        // fields.
        Assert.Equal(LevelFixture.Amount(before) + half, LevelFixture.Amount(level.Game.currCurrency + level.Game.currencyToAdd), 3);
        Assert.Equal(1, level.Lot.GetCarCount());
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    [InlineData(3, 8)]
    [InlineData(10, 38)]
    public void Whole_merges_needed_to_leave_a_level(int playerLevel, int merges)
    {
        // The two checks pin the smallest whole number that reaches the threshold, which may
        // itself be a fraction: at level 2, 7 is enough and 6 is not.
        Assert.True(merges >= GameController.ExperienceToLeave(playerLevel));
        Assert.True(merges - 1 < GameController.ExperienceToLeave(playerLevel));
    }
}
