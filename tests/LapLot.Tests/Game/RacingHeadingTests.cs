/*
 * Drives cars round the lap in a stepped level and checks that their heading, picture, tap area
 * and pay follow the road. Tests get a car either from RacingCar, which puts it straight into a
 * race, or by buying one and dragging it to the start line. RoadHeading then works out the
 * expected angle from the lap itself and Apart measures how far the car is from it. The level has
 * to exist first, because RoadHeading reads the lap from the static RaceController.Instance. Time
 * moves only through Step, at 60 frames to the second.
 */
using System.Numerics;
using LapLot.Lot;
using LapLot.Media;

namespace LapLot.Tests.Game;

/// <summary>Racing cars point along the road, their pictures with them, and are touched and counted by their turned shape.</summary>
[Collection("World")]
public sealed class RacingHeadingTests
{
    /// <summary>The road's direction where the car is, in degrees, read off the lap's middle line.</summary>
    static float RoadHeading(Car car)
    {
        // Tries 2000 evenly spaced points of the lap and keeps the one nearest the car, so the
        // answer owes nothing to the progress the car itself keeps. Squared distance is enough, as
        // only the order matters.
        var lap = RaceController.Instance!.LapPath();
        var best = 0f;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < 2000; i++)
        {
            var d = Vector3.DistanceSquared(lap.PointAt(i / 2000f), car.SceneObject.Position);
            if (d < bestDistance)
                (best, bestDistance) = (i / 2000f, d);
        }
        var dir = lap.DirectionAt(best);
        var a = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        // Atan2 gives angles from -180 to 180, while the result runs from 0 up to 360: a road
        // running straight down comes out as -90 and is returned as 270.
        return a < 0 ? a + 360f : a;
    }

    /// <summary>
    /// Smallest angle between two headings, across the jump from 360 to 0. For 350 and 10: 340 +
    /// 540 = 880, the remainder by 360 is 160, less 180 is -20, so 20 apart and not 340. The 540
    /// also keeps the remainder's operand positive for headings within one turn.
    /// </summary>
    static float Apart(float a, float b) => MathF.Abs(((a - b + 540f) % 360f) - 180f);

    static Car RacingCar(LevelFixture level, int spot, int waypoint)
    {
        var car = level.PlaceCar(spot, 0);
        level.Step();
        car.randomWaypoint = waypoint;
        car.HandleRaceStart(fromLoad: true);
        return car;
    }

    [Fact]
    public void Every_racing_car_and_its_picture_point_along_the_road_all_round_the_lap()
    {
        using var level = new LevelFixture();
        var car = RacingCar(level, 0, 0);
        var headings = new List<float>();
        var lap = level.Game.GetCarSpeedByLevel(0);
        // The lap time in seconds times 60 gives its frames. The counter moves by 7 because the
        // body steps 7 frames, so the loop covers about one lap.
        for (var i = 0; i < (int)(lap * 60); i += 7)
        {
            level.Step(7);
            var picture = car.currentDragModel!;
            Assert.True(Apart(car.Heading, RoadHeading(car)) < 3f, $"heading {car.Heading:0.0} where the road runs at {RoadHeading(car):0.0}");
            Assert.Equal(car.Heading, picture.LocalEulerAngles.Z, 3);
            headings.Add(car.Heading);
        }
        // Once round: every way the road runs.
        Assert.True(headings.Max() - headings.Min() > 300f, $"headings from {headings.Min():0} to {headings.Max():0}");

        level.Click("RecallButton0");
        Assert.Equal(0f, car.Heading);
        Assert.Equal(0f, car.currentDragModel!.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_car_sent_from_the_start_line_turns_onto_the_road_within_half_a_second_of_joining()
    {
        using var level = new LevelFixture();
        level.Click("buyButton");
        level.Step(30);
        var car = level.Lot.GetParkingSpotById(0).CurrCar!;
        level.Drag(level.SpotCentre(0), level.CanvasCentre(level.World.Find("raceStartObject")!));
        // The car joins the race some frames after the drop, so the half second is counted from
        // the frame it becomes an active racer.
        while (!RaceController.Instance!.CheckIfActiveRacer(car))
            level.Step();
        level.Step(30);
        Assert.True(Apart(car.Heading, RoadHeading(car)) < 3f, $"heading {car.Heading:0.0} where the road runs at {RoadHeading(car):0.0}");
    }

    /// <summary>Points a car's length from its middle, along and across the road where it turns the most.</summary>
    [Theory]
    [InlineData(0.45f, 0f, true)]
    [InlineData(-0.45f, 0f, true)]
    [InlineData(0f, 0.45f, false)]
    [InlineData(0f, -0.45f, false)]
    public void A_tap_lands_on_a_racing_car_by_its_turned_shape(float along, float across, bool speedsUp)
    {
        using var level = new LevelFixture();
        var car = RacingCar(level, 0, 0);
        // Round to the right-hand bend, where the car points up the screen.
        for (var i = 0; i < 600 && Apart(car.Heading, 90f) > 2f; i++)
            level.Step();
        // The loop also ends after 600 frames, so this tells a car that reached the bend from one
        // that ran out of time.
        Assert.True(Apart(car.Heading, 90f) <= 2f, $"the car never pointed up: {car.Heading:0.0}");
        var a = car.Heading * MathF.PI / 180f;
        var forward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        // Forward turned a quarter to the left: at heading 90 forward is (0, 1) and side is (-1,
        // 0). Both offsets are 0.45 long, so only the car's turned shape can make one tap hit and
        // the other miss.
        var side = new Vector3(-forward.Y, forward.X, 0);
        var at = car.SceneObject.Position + (forward * along) + (side * across);

        var canvas = level.World.Camera.WorldToCanvas(at);
        level.World.PointerDown(canvas);
        level.World.PointerUp(canvas);
        level.Step();

        Assert.Equal(speedsUp, car.IsSpedUp);
    }

    [Fact]
    public void A_turned_car_pays_once_a_lap()
    {
        using var level = new LevelFixture();
        var car = RacingCar(level, 0, 1);
        var lapFrames = (int)MathF.Round(level.Game.GetCarSpeedByLevel(0) * 60);
        var paid = new List<int>();
        // Four laps and half a second. Five payments a lap apart fit only if the first falls
        // within about the first 30 frames.
        for (var frame = 0; frame < (lapFrames * 4) + 30; frame++)
        {
            var before = level.Sounds.Played.Count(s => s == SoundNames.Finish);
            level.Step();
            if (level.Sounds.Played.Count(s => s == SoundNames.Finish) > before)
                paid.Add(frame);
        }
        Assert.Equal(5, paid.Count);
        // Pairs each payment with the next, giving four gaps. One frame either way is allowed
        // because the lap length was rounded to whole frames.
        Assert.All(paid.Zip(paid.Skip(1)), p => Assert.InRange(p.Second - p.First, lapFrames - 1, lapFrames + 1));
        Assert.True(car.IsRacing);
    }
}
