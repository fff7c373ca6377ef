/*
 * Shows that the rules of LotCheck accept a sound lot and report a broken one. A rule returns null
 * when all is well and otherwise a text describing the problem, so each test breaks one thing on
 * purpose and looks for the words that name it. TrackPlaces also takes a set of cars still on
 * their way to the lap, which the caller keeps from one check to the next.
 */
using LapLot.Lot;
using LapLot.Sim.Soak;
using LapLot.Tests.Game;

namespace LapLot.Tests.Simulation;

/// <summary>The soak's rules catch the faults they are there for: each is broken on purpose in a small lot.</summary>
[Collection("World")]
public sealed class LotCheckTests
{
    [Fact]
    public void A_whole_lot_passes_every_rule()
    {
        using var level = new LevelFixture();
        level.PlaceCar(0, 2);
        level.PlaceCar(1, 3);
        level.Step(30);

        Assert.Null(LotCheck.CarsOnSpots(level.World, level.Lot));
        Assert.Null(LotCheck.TrackPlaces(level.Lot, RaceController.Instance!, TrackLimitIndicator.Instance, []));
        // Reads the lot twice, so two separate readings of an unchanged lot have to compare as
        // equal.
        Assert.Null(LotCheck.Difference(LotCheck.Live(level.Lot), LotCheck.Live(level.Lot), "same"));
    }

    [Fact]
    public void A_car_on_a_locked_spot_or_on_no_spot_is_caught()
    {
        using var level = new LevelFixture();
        var locked = level.Lot.GetFirstInactiveSpot()!;
        var car = level.PlaceCar(0, 2);
        level.Step();

        // The car is still on spot 0 as well, but the locked spot is what gets reported.
        locked.Place(car);
        Assert.Contains("locked spot", LotCheck.CarsOnSpots(level.World, level.Lot));

        locked.Release(car);
        // Both spots must let go of the car before it stands on none, which is the second fault
        // looked for.
        level.Lot.GetParkingSpotById(0).Release(car);
        Assert.Contains("is on 0 spots", LotCheck.CarsOnSpots(level.World, level.Lot));
    }

    [Fact]
    public void A_racing_car_the_track_does_not_count_is_caught()
    {
        using var level = new LevelFixture();
        var car = level.PlaceCar(0, 2);
        level.Step();

        // Setting the flag directly goes around the track, which therefore still counts no place
        // taken: 0 places against 1 car racing.
        car.IsRacing = true;

        Assert.Contains("track places 0, cars racing 1", LotCheck.TrackPlaces(level.Lot, RaceController.Instance!, TrackLimitIndicator.Instance, []));
    }

    [Fact]
    public void A_racer_still_unlisted_a_minute_after_it_was_sent_is_caught()
    {
        using var level = new LevelFixture();
        var car = level.PlaceCar(0, 2);
        // Dragging the car to the start sends it off the way a player does, so the track counts
        // it, unlike a flag set by hand.
        level.Drag(level.SpotCentre(0), level.CanvasCentre(level.World.Find("raceStartObject")!), steps: 2);
        var track = RaceController.Instance!;
        Assert.True(car.IsRacing);
        // The drive to the lap's entry: racing, counted, not yet listed. Tolerated once.
        var entering = new HashSet<Car>();
        Assert.False(track.CheckIfActiveRacer(car));
        Assert.Null(LotCheck.TrackPlaces(level.Lot, track, TrackLimitIndicator.Instance, entering));

        // The next check finds it unlisted still: the track lost it.
        Assert.Contains("without the track listing it", LotCheck.TrackPlaces(level.Lot, track, TrackLimitIndicator.Instance, [.. entering]));

        // In the game the drive takes seconds, and a minute later the car is listed.
        level.Step(60 * 60);
        // After 3,600 steps, a minute of play, the car is listed. The set still remembers it from
        // the first check, but for a listed car that no longer matters.
        Assert.True(track.CheckIfActiveRacer(car));
        Assert.Null(LotCheck.TrackPlaces(level.Lot, track, TrackLimitIndicator.Instance, entering));
    }

    [Fact]
    public void A_saved_lot_that_differs_from_the_one_on_screen_names_the_spot()
    {
        using var level = new LevelFixture();
        level.PlaceCar(3, 4);
        level.Step();
        var live = LotCheck.Live(level.Lot);
        // Works on a copy, so the change to spot 3 does not reach the live list it is compared
        // with.
        var changed = live.ToList();
        changed[3] = changed[3] with { CarLevel = 5 };

        var problem = LotCheck.Difference(live, changed, "saved");

        Assert.Contains("spot 3", problem);
        // The message gives the value from the changed list, level 5, and not the level 4 that is
        // on screen.
        Assert.Contains("car level 5", problem);
    }
}
