/*
 * Drives a two-ring screen, the parser of the wheel's segments and the placing of child objects,
 * each in a bare test world. Tests of the screen get it from RingScreen, wired and stepped once,
 * and dispose the returned world themselves. Time is moved by hand with Step, so a press is
 * followed by a step before its effect is read. The parser test needs a world too, because its log
 * message is read from that world's sink.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Rewards;

namespace LapLot.Tests.Wheel;

/// <summary>The simpler ring screen, the wheel's segments file, and screen objects under a turning parent.</summary>
[Collection("World")]
public sealed class RingScreenAndSegmentsTests
{
    /// <summary>
    /// Loop bounds below are counted in these frames: 200 are about 3.3 seconds against a spin time
    /// of 1, and 120 are 2 seconds against a snap time of 0.5.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The rings and times are set inside the Build callback, so the screen is fully wired before
    /// its first Step. The callback hands the screen out through the captured local.
    /// </summary>
    static (World World, DoubleSpinnerController Screen) RingScreen()
    {
        var world = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        DoubleSpinnerController? screen = null;
        world.Build(() =>
        {
            var o = world.CreateScreenObject("ringScreen");
            screen = o.AddComponent<DoubleSpinnerController>();
            screen.innerRing = world.CreateScreenObject("innerRing", o);
            screen.outerRing = world.CreateScreenObject("outerRing", o);
            screen.spinTime = 1;
            screen.snapRotationTime = 0.5f;
        });
        world.Step(Frame);
        return (world, screen!);
    }

    [Fact]
    public void The_ring_screen_ignores_presses_while_settling_and_will_not_close_while_spinning()
    {
        var (world, screen) = RingScreen();
        using var _ = world;
        screen.ShowSpinner();
        screen.PressedSpinButton();
        world.Step(Frame);
        Assert.True(screen.IsSpinning);
        screen.HideSpinner();
        Assert.True(screen.IsShown, "the screen closed while a ring spun");

        // The bound ends the test even if the ring never stops.
        for (var i = 0; i < 200 && screen.IsSpinning; i++)
            world.Step(Frame);
        Assert.False(screen.canSpin);
        Assert.Equal(SpinnerRing.Outer, screen.spinnerRing);
        // The ring has stopped and the outer one is next, but canSpin stays false until the snap
        // is over, so this press must start nothing. The step gives a wrongly accepted press time
        // to show.
        screen.PressedSpinButton();
        world.Step(Frame);
        Assert.False(screen.IsSpinning);

        for (var i = 0; i < 120 && !screen.canSpin; i++)
            world.Step(Frame);
        Assert.True(screen.canSpin);
        Assert.Equal(0f, screen.angleRotated);
        screen.HideSpinner();
        Assert.False(screen.IsShown);
    }

    /// <summary>
    /// Exact halves go to the odd neighbour: 22.5 is 0.5 segments and gives 1, 67.5 is 1.5 and also
    /// gives 1, 112.5 is 2.5 and gives 3. An angle below zero gives 0 rather than wrapping: -40
    /// does not become 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22.4f, 0)]
    [InlineData(67.5f, 1)]
    [InlineData(22.5f, 1)]
    [InlineData(112.5f, 3)]
    [InlineData(100f, 2)]
    [InlineData(337f, 7)]
    [InlineData(-40f, 0)]
    public void The_highlighted_segment_rounds_the_turned_angle_to_45_degrees(float angle, int segment)
    {
        var (world, screen) = RingScreen();
        using var _ = world;
        screen.angleRotated = angle;
        Assert.Equal(segment, screen.GetHighlightedSegmentIndex());
    }

    [Fact]
    public void The_authored_segments_are_read()
    {
        var segments = WheelSegments.Default;
        Assert.Equal(8, segments.Inner.Count);
        Assert.All(segments.Inner, s => Assert.Equal(RewardEffect.Equals, s.effect));
        Assert.Contains(segments.Outer, s => s is { effect: RewardEffect.Multiply, value: 3 });
    }

    /// <summary>
    /// In order: broken JSON, JSON that holds no object, a single layer, an inner ring with an Add,
    /// a division by zero, and an effect name that does not exist. Each has to be refused as a
    /// whole, which the eight inner segments show, since no case here carries more than two.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("""{"layers":[{"rewards":[{"displayName":"5","effect":"Equals","value":5},{"displayName":"6","effect":"Equals","value":6}]}]}""")]
    [InlineData("""{"layers":[{"rewards":[{"displayName":"5","effect":"Add","value":5},{"displayName":"6","effect":"Equals","value":6}]},{"rewards":[{"displayName":"x2","effect":"Multiply","value":2},{"displayName":"x2","effect":"Multiply","value":2}]}]}""")]
    [InlineData("""{"layers":[{"rewards":[{"displayName":"5","effect":"Equals","value":5},{"displayName":"6","effect":"Equals","value":6}]},{"rewards":[{"displayName":"/0","effect":"Divide","value":0},{"displayName":"x2","effect":"Multiply","value":2}]}]}""")]
    [InlineData("""{"layers":[{"rewards":[{"displayName":"5","effect":"Equals","value":5},{"displayName":"6","effect":"Equals","value":6}]},{"rewards":[{"displayName":"?","effect":"Explode","value":2},{"displayName":"x2","effect":"Multiply","value":2}]}]}""")]
    public void A_damaged_segments_file_is_logged_and_the_built_in_wheel_used(string json)
    {
        var log = new MemoryLogSink();
        // Parse takes no log, so the world holding the sink has to exist before it is called.
        using var world = new World(WorldServices.ForTests(), 1, log);

        var segments = WheelSegments.Parse(json);

        Assert.Equal(8, segments.Inner.Count);
        Assert.True(log.Contains("using the built-in wheel"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_screen_object_under_a_turned_parent_is_placed_and_drawn_turned_while_world_objects_keep_their_place()
    {
        using var world = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        var ring = world.CreateScreenObject("ring");
        ring.LocalPosition = new Vector3(500, 800, 0);
        ring.LocalEulerAngles = new Vector3(0, 0, 90);
        var label = world.CreateScreenObject("label", ring);
        label.LocalPosition = new Vector3(0, -100, 0);

        // A quarter turn anticlockwise carries a label above the axle to its left, lying on its side.
        Assert.Equal(400f, label.Position.X, 3);
        Assert.Equal(800f, label.Position.Y, 3);
        Assert.Equal(90f, label.AngleZ);
        // Setting the world position must undo the parent's turn: the point is (0, 100) from the
        // axle, and turning that back by 90 degrees gives the local (-100, 0).
        label.Position = new Vector3(500, 900, 0);
        Assert.Equal(-100f, label.LocalPosition.X, 3);
        Assert.Equal(0f, label.LocalPosition.Y, 3);

        // World objects ignore the parent's turn: the same 90 degrees would otherwise move the
        // wheel from (1, 0, 0) onto the Y axis.
        var body = world.CreateObject("body");
        body.LocalEulerAngles = new Vector3(0, 0, 90);
        var wheel = world.CreateObject("wheel", body);
        wheel.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), wheel.Position);
        Assert.Equal(0f, wheel.AngleZ);
    }
}
