/*
 * Checks Catmull-Rom paths and the tweens that move an object along them. The path tests sample
 * PointAt over 0 to 1 or read Length, while the tween tests step a world and read the racer's
 * position and rotation. Most use the same uneven track, open or closed, to show that progress
 * follows the length of the curve and not the number of waypoints.
 */
using System.Numerics;
using LapLot.Engine.Tweening;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class PathTweenTests
{
    // Unevenly spaced, so that walking each segment in the same time would change speed threefold.
    static readonly Vector3[] Track = [new(0, 0, 0), new(2, 0, 0), new(8, 1, 0), new(9, 5, 0), new(5, 8, 0), new(-1, 5, 0)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_tween_covers_equal_lengths_of_curve_in_equal_times(bool closed)
    {
        using var world = Worlds.Create(out _);
        var path = new CatmullRomPath(Track, closed);
        var racer = world.CreateObject("racer");
        world.Tweens.Path(racer, path, 1).SetEase(Ease.Linear);
        const int frames = 100;
        // The tween lasts 1 s and runs in 100 steps of 0.01 s, so each step should cover a
        // hundredth of the length.
        var expectedStep = path.Length / frames;

        var previous = Track[0];
        for (var i = 0; i < frames; i++)
        {
            world.Step(1f / frames);
            // This measures the straight line between two positions, which is slightly shorter
            // than the curve between them; the 3% tolerance leaves room for that.
            var step = Vector3.Distance(previous, racer.Position);
            Assert.InRange(step, expectedStep * 0.97f, expectedStep * 1.03f);
            previous = racer.Position;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_goes_through_every_waypoint(bool closed)
    {
        var path = new CatmullRomPath(Track, closed);
        const int samples = 20_000;

        foreach (var waypoint in Track)
        {
            var nearest = float.MaxValue;
            for (var i = 0; i <= samples; i++)
                nearest = Math.Min(nearest, Vector3.Distance(waypoint, path.PointAt(i / (float)samples)));
            // Neighbouring samples lie about Length / 20,000 apart, so a curve through the
            // waypoint has a sample within half of that. The limit is one whole spacing.
            Assert.True(nearest < path.Length / samples, $"{waypoint} is {nearest} from the curve");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_tween_starts_on_the_first_waypoint_and_ends_on_the_last_or_back_at_the_start_when_closed(bool closed)
    {
        using var world = Worlds.Create(out _);
        var path = new CatmullRomPath(Track, closed);
        var racer = world.CreateObject("racer");
        var done = false;
        world.Tweens.Path(racer, path, 2).SetEase(Ease.InOutSine).OnComplete(() => done = true);

        // One millisecond of a two-second tween, eased in slowly, leaves the racer practically at
        // the start.
        world.Step(0.001f);
        Assert.True(Vector3.Distance(Track[0], racer.Position) < 0.01f);
        world.StepUntil(() => done);

        // A closed path runs on from the last waypoint to the first, so it ends where it began.
        var end = closed ? Track[0] : Track[^1];
        Assert.True(Vector3.Distance(end, racer.Position) < 1e-4f, $"ended at {racer.Position}");
    }

    [Fact]
    public void An_overshooting_ease_stays_on_the_path()
    {
        using var world = Worlds.Create(out _);
        var path = new CatmullRomPath(Track, closed: false);
        var racer = world.CreateObject("racer");
        // OutBack goes beyond 1 before it settles, which would carry the racer past the last
        // waypoint if progress were not kept within the path.
        world.Tweens.Path(racer, path, 1).SetEase(Ease.OutBack);

        for (var i = 0; i < 70; i++)
        {
            world.Step(Worlds.Frame);
            // The waypoints span -1 to 9 in X and 0 to 8 in Y; the extra 0.5 on each side allows
            // for the curve bulging between them.
            Assert.InRange(racer.Position.X, -1.5f, 9.5f);
            Assert.InRange(racer.Position.Y, -0.5f, 8.5f);
        }
        Assert.True(Vector3.Distance(Track[^1], racer.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    public void A_path_tween_can_turn_its_target_to_face_the_way_it_goes(float dx, float dy, float angle)
    {
        using var world = Worlds.Create(out _);
        var path = new CatmullRomPath([Vector3.Zero, new Vector3(dx, dy, 0) * 5, new Vector3(dx, dy, 0) * 10], closed: false);
        var racer = world.CreateObject("racer");
        // X and Y start at values other than zero so that the last assertion can show that
        // orienting changes only Z.
        racer.LocalEulerAngles = new Vector3(10, 20, 0);
        world.Tweens.Path(racer, path, 1).SetOrientToPath();

        // The path is straight, so the heading is the same all along it, and 20 of the 60 frames
        // leave the tween still running.
        world.StepFrames(20);

        Assert.Equal(angle, racer.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector2(10, 20), new Vector2(racer.LocalEulerAngles.X, racer.LocalEulerAngles.Y));
    }

    [Fact]
    public void A_path_reset_to_fewer_waypoints_forgets_the_old_ones()
    {
        var path = new CatmullRomPath(Track, closed: true);

        // The new path is the long side of a 3-4-5 triangle: length 5, with its middle at (1.5,
        // 2). Leftover waypoints or a leftover closing segment would change the count, the length
        // or the end point.
        path.Reset([new Vector3(0, 0, 0), new Vector3(3, 4, 0)], isClosed: false);

        Assert.Equal(2, path.WaypointCount);
        Assert.Equal(5f, path.Length, 3);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), path.PointAt(1)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 2, 0), path.PointAt(0.5f)) < 1e-3f);
    }

    [Fact]
    public void A_path_needs_two_waypoints()
    {
        // A single point spans no segment, so the constructor itself refuses it.
        Assert.Throws<ArgumentException>(() => new CatmullRomPath([Vector3.One], closed: false));
    }
}
