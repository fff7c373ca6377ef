/*
 * Builds a saved game with a full lot and a full track, runs the desktop app on it for 240 frames,
 * and judges the layout from the numbers in the state dump, not from pixels. Both tests start with
 * PlayFullTrack and then take the road's middle line and half width from Road. One measures how
 * far each screen control lies from that line; the other compares each racing car's heading with
 * the road's direction beside it. The path counts as a closed loop, so its last point joins its
 * first.
 */
using System.Numerics;
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;
using LapLot.Lot;

namespace LapLot.Desktop.Tests;

/// <summary>The race track of a full game in the real window: the cars turned along the road, and every control clear of it.</summary>
public sealed class TrackLayoutWindowTests
{
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Player level 11 (every spot open, ten places on the track), the lot full and the track full of racing cars.</summary>
    static string WriteFullTrack()
    {
        var dir = NewDataDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            // Raises the level one step at a time up to 11, so each level on the way is assigned
            // in turn.
            for (var level = game.CurrLevel + 1; level <= 11; level++)
                game.CurrLevel = level;
            for (var carLevel = 0; carLevel < 14; carLevel++)
                game.UnlockCar(carLevel, false);
            var lot = ParkingController.Instance!;
            // Runs until no spot is free, so each pass has to fill one. The levels count down from
            // 13 to 0 and then start again at 13, which stays within the 14 unlocked above.
            for (var i = 0; lot.GetFirstAvailableSpot() is not null; i++)
                game.SpawnNewCar(13 - (i % 14), false, false, false);
            world.Step(1f / 60f);
            var track = RaceController.Instance!;
            // Sends out the cars of the first spots, as many as the track takes. Each of these
            // spots must hold a car, which the filling loop has seen to.
            for (var i = 0; i < track.MaxCarsOnTrack; i++)
                lot.parkingSpots[i].CurrCar!.HandleRaceStart(fromLoad: true);
            return 0;
        });
        return dir;
    }

    /// <summary>
    /// Writes a new save in its own folder for each run, and stops the test on a failed exit before
    /// anything reads the dump.
    /// </summary>
    static DesktopRunResult PlayFullTrack(params string[] args)
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 240, DataDir = WriteFullTrack(), Args = args });
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    static (List<Vector2> Path, float HalfWidth) Road(JsonDocument dump)
    {
        var track = dump.RootElement.GetProperty("track");
        var path = track.GetProperty("path").EnumerateArray().Select(p => new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle())).ToList();
        return (path, track.GetProperty("halfWidth").GetSingle());
    }

    /// <summary>How far a rectangle lies from a segment of the road's middle line (0 when the line crosses it).</summary>
    static float Apart(Vector2 min, Vector2 max, Vector2 a, Vector2 b)
    {
        var best = float.MaxValue;
        for (var k = 0; k <= 32; k++)
        {
            // Tests 33 evenly spaced points, both ends included. On each axis the gap is positive
            // only when the point is outside the rectangle: for a rectangle from (0, 0) to (10,
            // 10) and the point (13, 14) the gaps are 3 and 4, so the distance is 5. The result
            // exceeds the true distance by at most half the spacing between points.
            var p = Vector2.Lerp(a, b, k / 32f);
            best = Math.Min(best, Vector2.Max(Vector2.Max(min - p, p - max), Vector2.Zero).Length());
        }
        return best;
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ru")]
    public void No_control_on_the_screen_meets_the_road(string language)
    {
        var run = PlayFullTrack("--language", language);
        using var dump = run.Dump!;
        var (path, halfWidth) = Road(dump);
        // A half width near zero would let almost any layout pass, so the road's figures are
        // checked before they are used.
        Assert.True(path.Count > 50 && halfWidth > 40, $"the dump's track: {path.Count} points, half width {halfWidth}");
        var controls = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("space", out var s) && s.GetString() == "screen").ToList();
        var names = controls.Select(o => o.GetProperty("name").GetString()).ToList();
        // The loop below would pass on an empty list; these names show that the dump really has
        // the controls in question.
        Assert.Contains("hypermodeButton", names);
        Assert.Contains("openPromptButton", names);
        Assert.Contains("purchaseShopButton", names);
        Assert.Contains(names, n => n!.StartsWith("boxButton", StringComparison.Ordinal));
        foreach (var o in controls)
        {
            // The dump's x and y are taken as the control's centre, so half its size goes each
            // way.
            var centre = new Vector2(o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle());
            var half = new Vector2(o.GetProperty("width").GetSingle(), o.GetProperty("height").GetSingle()) / 2f;
            var apart = Enumerable.Range(0, path.Count).Min(i => Apart(centre - half, centre + half, path[i], path[(i + 1) % path.Count]));
            Assert.True(apart > halfWidth, $"{o.GetProperty("name").GetString()} at {centre}, {half * 2} big, meets the road ({apart:0} from its middle line, the road reaches {halfWidth:0})\n{run.ScreenshotPath}");
        }
    }

    [SkippableFact]
    public void Every_racing_car_points_along_the_road_and_the_headings_differ()
    {
        var run = PlayFullTrack();
        using var dump = run.Dump!;
        var (path, _) = Road(dump);
        // An empty spot has a JSON null for its car, so the kind is tested before the racing flag
        // is read.
        var racers = dump.RootElement.GetProperty("spots").EnumerateArray()
            .Select(s => s.GetProperty("car")).Where(c => c.ValueKind == JsonValueKind.Object && c.GetProperty("racing").GetBoolean()).ToList();
        Assert.Equal(10, racers.Count);
        foreach (var car in racers)
        {
            var at = new Vector2(car.GetProperty("x").GetSingle(), car.GetProperty("y").GetSingle());
            var heading = car.GetProperty("heading").GetSingle();
            var nearest = Enumerable.Range(0, path.Count).MinBy(i => Vector2.DistanceSquared(path[i], at));
            // The road's direction is taken from the point before the nearest to the point after
            // it. Adding the count before subtracting 1 keeps the index from going negative: with
            // 60 points and nearest 0, the point before is 59.
            var along = path[(nearest + 1) % path.Count] - path[(nearest + path.Count - 1) % path.Count];
            // The canvas's y points down; headings turn anticlockwise as the player sees them.
            var road = MathF.Atan2(-along.Y, along.X) * 180f / MathF.PI;
            // Brings the difference into the range -180 to 180 before taking its size, so headings
            // on either side of a full turn compare as close. Heading 350 against road 10 gives
            // 340 + 540 = 880, then 160, then -20: 20 degrees off, not 340.
            var off = MathF.Abs(((heading - road + 540f) % 360f) - 180f);
            Assert.True(off < 8f, $"the car at {at} points at {heading:0.0}, the road there runs at {road:0.0}\n{run.ScreenshotPath}");
        }
        var headings = racers.Select(c => c.GetProperty("heading").GetSingle()).ToList();
        // Cars spread round a loop must face different ways; one heading shared by the whole field
        // would fail here.
        Assert.True(headings.Max() - headings.Min() > 150f, $"headings {string.Join(", ", headings)}");
    }
}
