/*
 * Tests TweenAnimation by playing clips over hand-counted frames and reading the values they
 * drive. Panel puts an animation with the given clips on an object at x = 3, and Slide makes the
 * usual clip, which moves it 4 to the right. The tests start, reverse, restart or rewind clips by
 * id, step the world and compare positions, scales or colours exactly. The later ones cover
 * delays, rounding of frame times, and restarting a whole tree of objects.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class TweenAnimationTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of steps carry no rounding error and the
    /// tests can compare floats for equality. A clip of 0.5 takes four steps.
    /// </summary>
    const float Step = 0.125f;

    static (TweenAnimation Animation, SceneObject Panel) Panel(World world, params TweenClip[] clips)
    {
        var panel = world.CreateObject("panel");
        panel.LocalPosition = new(3, 0, 0);
        var animation = panel.AddComponent<TweenAnimation>();
        foreach (var clip in clips)
            animation.Add(clip);
        return (animation, panel);
    }

    /// <summary>
    /// Offset adds to the place where the object stood, so a panel at 3 ends at 7. With linear ease
    /// and the default duration it moves by 1 each step: 4, 5, 6, 7.
    /// </summary>
    static TweenClip Slide(string id = "slide", float duration = 0.5f, float delay = 0f) =>
        new() { Id = id, Property = AnimatedProperty.Offset, To = new Vector4(4, 0, 0, 0), Duration = duration, Delay = delay, Ease = Ease.Linear };

    [Fact]
    public void Playing_forward_runs_the_clips_of_an_id_to_their_end_and_stops_there()
    {
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, Slide());

        animation.PlayForward("slide");
        world.Step(Step);
        Assert.Equal(new Vector3(4, 0, 0), panel.LocalPosition);
        world.StepFrames(3, Step);
        Assert.Equal(new Vector3(7, 0, 0), panel.LocalPosition);
        // Two frames past the end must neither move the panel nor start the clip again.
        world.StepFrames(2, Step);

        Assert.Equal(new Vector3(7, 0, 0), panel.LocalPosition);
        Assert.False(animation.IsPlaying("slide"));
    }

    [Fact]
    public void Playing_backwards_goes_back_from_where_the_clip_stands()
    {
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, Slide());
        animation.PlayForward("slide");
        world.StepFrames(3, Step);

        // Three frames have brought the panel to x = 6. Going back starts from there, so the next
        // frame shows 5, not the 6 that a jump to the end first would give.
        animation.PlayBackwards("slide");
        world.Step(Step);
        Assert.Equal(new Vector3(5, 0, 0), panel.LocalPosition);
        // Two of these four frames reach x = 3. The other two check that the clip stops there.
        world.StepFrames(4, Step);

        Assert.Equal(new Vector3(3, 0, 0), panel.LocalPosition);
        Assert.False(animation.IsPlaying("slide"));
    }

    [Fact]
    public void Restarting_jumps_back_to_the_start_and_plays_forward_again()
    {
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, Slide());
        animation.PlayForward("slide");
        world.StepFrames(3, Step);

        animation.Restart("slide");
        // Read before any step: Restart itself puts the panel back at its start, without waiting
        // for a frame.
        Assert.Equal(new Vector3(3, 0, 0), panel.LocalPosition);
        world.Step(Step);

        Assert.Equal(new Vector3(4, 0, 0), panel.LocalPosition);
        Assert.True(animation.IsPlaying("slide"));
    }

    [Fact]
    public void A_call_by_id_moves_every_clip_with_that_id_and_no_other()
    {
        using var world = Worlds.Create(out _);
        var label = world.CreateObject("label");
        var text = label.AddComponent<Text>();
        var (animation, panel) = Panel(
            world,
            Slide("show"),
            new TweenClip { Id = "show", Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(2, 2, 2, 0), Duration = 0.5f, Ease = Ease.Linear },
            new TweenClip { Id = "hide", Property = AnimatedProperty.Fade, From = Vector4.One, To = Vector4.Zero, Target = label });

        animation.PlayForward("show");
        world.StepFrames(4, Step);

        Assert.Equal(new Vector3(7, 0, 0), panel.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), panel.LocalScale);
        // The "hide" clip would fade this text to 0. Alpha stays 1 because its id was not played.
        Assert.Equal(1f, text.Alpha);
        Assert.True(animation.Has("hide"));
        Assert.False(animation.Has("missing"));
    }

    [Fact]
    public void A_clip_can_drive_another_objects_colour()
    {
        using var world = Worlds.Create(out _);
        var badge = world.CreateObject("badge");
        var sprite = badge.AddComponent<Sprite>();
        // Target sends the clip to the badge instead of the panel that holds the animation. The
        // ease is left at its default, so only the end colour is checked, one frame after the 0.25
        // seconds are over.
        var (animation, _) = Panel(world, new TweenClip
        {
            Id = "flash",
            Property = AnimatedProperty.Colour,
            From = new Vector4(1, 1, 1, 1),
            To = new Vector4(1, 0, 0, 1),
            Duration = 0.25f,
            Target = badge,
        });

        animation.PlayForward("flash");
        world.StepFrames(3, Step);

        Assert.Equal(new Rgba(1, 0, 0, 1), sprite.Color);
    }

    [Fact]
    public void An_endless_clip_pulses_forth_and_back()
    {
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, new TweenClip
        {
            Id = "pulse",
            Property = AnimatedProperty.Scale,
            From = Vector4.One,
            To = new Vector4(2, 2, 2, 0),
            Duration = 0.25f,
            Ease = Ease.Linear,
            Loops = -1,
        });
        animation.PlayForward("pulse");

        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            world.Step(Step);
            seen.Add(panel.LocalScale.X);
        }

        // Each way takes two steps of 0.5. The clip turns round at 2 and at 1 without holding
        // either value for an extra frame.
        Assert.Equal([1.5f, 2f, 1.5f, 1f, 1.5f, 2f], seen);
        Assert.True(animation.IsPlaying("pulse"));
    }

    [Fact]
    public void An_auto_playing_clip_starts_with_the_component_and_a_rewound_one_stands_at_its_start()
    {
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, Slide());
        animation.Add(new TweenClip { Id = "intro", Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(3, 3, 3, 0), Duration = 0.25f, AutoPlay = true });

        // No play call is made for "intro". Two frames cover its whole 0.25 seconds, so it must
        // already advance on the first frame after it was added.
        world.StepFrames(2, Step);
        Assert.Equal(new Vector3(3, 3, 3), panel.LocalScale);

        animation.PlayForward("slide");
        world.Step(Step);
        animation.Rewind("slide");
        // Rewind must also stop the clip: if it were still playing, this frame would move the
        // panel to x = 4.
        world.Step(Step);

        Assert.Equal(new Vector3(3, 0, 0), panel.LocalPosition);
        Assert.False(animation.IsPlaying("slide"));
    }

    [Theory]
    [InlineData(0.25f, 6, 3f)]
    [InlineData(0.1875f, 6, 3.5f)]
    [InlineData(0.0625f, 5, 4.5f)]
    public void A_delayed_clip_waits_before_playing_forward_and_keeps_the_time_left_over(float delay, int framesToEnd, float xAfterTwoFrames)
    {
        // The time left after the delay counts towards the clip. With a delay of 0.1875, two
        // frames make 0.25 and leave 0.0625 of play, which at 8 units a second gives x = 3.5. The
        // end lies at 0.6875, or 5.5 steps, so it is reached on frame 6.
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, Slide(delay: delay));
        animation.PlayForward("slide");

        world.StepFrames(2, Step);
        Assert.Equal(xAfterTwoFrames, panel.LocalPosition.X);
        // Two frames are done and the last is stepped on its own below, so this stops one frame
        // short of the end, where the clip must still be playing.
        world.StepFrames(framesToEnd - 3, Step);
        Assert.True(animation.IsPlaying("slide"));
        world.Step(Step);

        Assert.False(animation.IsPlaying("slide"));
        Assert.Equal(new Vector3(7, 0, 0), panel.LocalPosition);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(2f, 1f / 60f, 120)]
    public void A_clip_ends_on_the_frame_that_reaches_its_duration(float duration, float frame, int frames)
    {
        using var world = Worlds.Create(out _);
        var (animation, panel) = Panel(world, Slide(duration: duration));
        animation.PlayForward("slide");

        // A sixtieth has no exact float, so adding it up can land slightly beside the duration.
        // The clip must still end on the counted frame, neither one early nor one late: after 59
        // frames of a one-second clip it plays, after 60 it is done.
        world.StepFrames(frames - 1, frame);
        Assert.True(animation.IsPlaying("slide"));
        world.Step(frame);

        Assert.False(animation.IsPlaying("slide"));
        Assert.Equal(new Vector3(7, 0, 0), panel.LocalPosition);
    }

    [Fact]
    public void Restarting_under_an_object_restarts_its_clips_and_those_below_it_even_switched_off_and_no_others()
    {
        using var world = Worlds.Create(out _);
        var grow = new TweenClip { Id = "grow", Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(2, 2, 2, 0), Duration = 0.25f, Ease = Ease.Linear };
        var (root, rootPanel) = Panel(world, Slide("pop"));
        var child = world.CreateObject("child", rootPanel);
        var childAnimation = child.AddComponent<TweenAnimation>();
        childAnimation.Add(Slide("pop"));
        childAnimation.Add(grow);
        var hidden = world.CreateObject("hidden", child);
        hidden.AddComponent<TweenAnimation>().Add(Slide("pop"));
        var (outside, outsidePanel) = Panel(world, Slide("pop"));
        // The animations without a "grow" clip get that call too, and it does nothing there.
        foreach (var animation in (TweenAnimation[])[root, childAnimation, hidden.GetComponent<TweenAnimation>()!, outside])
        {
            animation.PlayForward("pop");
            animation.PlayForward("grow");
        }
        // Four frames finish both clips, so whatever plays or stands at its start afterwards was
        // restarted.
        world.StepFrames(4, Step);
        hidden.SetActive(false);

        TweenAnimation.RestartUnder(rootPanel, "pop");

        Assert.Equal(new Vector3(3, 0, 0), rootPanel.LocalPosition);
        // The child and the hidden object were created at local zero, so that is their start,
        // while the root panel goes back to 3. The scale stays at 2 because "grow" has another id.
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.Zero, hidden.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(new Vector3(7, 0, 0), outsidePanel.LocalPosition);
        Assert.True(root.IsPlaying("pop") && childAnimation.IsPlaying("pop") && !childAnimation.IsPlaying("grow"));

        world.StepFrames(4, Step);
        // Without an id the call restarts clips of any id in the tree, so "grow" goes back to
        // scale 1 as well.
        TweenAnimation.RestartUnder(rootPanel);

        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.True(childAnimation.IsPlaying("grow") && childAnimation.IsPlaying("pop"));
        Assert.False(outside.IsPlaying("pop"));
    }

    [Fact]
    public void Restarting_under_an_object_allocates_nothing()
    {
        using var world = Worlds.Create(out _);
        var (_, panel) = Panel(world, Slide("pop"));
        world.CreateObject("child", panel).AddComponent<TweenAnimation>().Add(Slide("pop"));
        // Both forms run once before the measurement, so that anything allocated on a first call
        // alone is not counted.
        TweenAnimation.RestartUnder(panel, "pop");
        TweenAnimation.RestartUnder(panel);

        var before = GC.GetAllocatedBytesForCurrentThread();
        TweenAnimation.RestartUnder(panel, "pop");
        TweenAnimation.RestartUnder(panel);
        // Taken before the assertion, whose own allocations would otherwise be counted. The
        // counter covers this thread alone, so work on other threads does not disturb it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
