/*
 * Checks the tween system of a world: easing, exact end values, frame-accurate timing, loops, time
 * scales, handles, killing, shakes, fading and allocation. A test typically starts a tween through
 * the world's Tweens, configures it by chained calls, steps the world by hand and compares the
 * target or the value passed to a setter. Handles stand for tweens that may since have ended, so
 * several tests look at what a handle still does then. Many expected numbers rest on linear easing
 * and on frame lengths that are exact in binary.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class TweenTests
{
    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> Eases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_maps_the_start_to_zero_and_the_end_to_one(Ease ease)
    {
        // Both ends are compared without tolerance, because an ease that only came close to 1
        // would leave its target beside the end value.
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
    }

    /// <summary>
    /// Coordinates such as 0.3 and -7.1 are not exact in binary, so start + (end - start) can
    /// differ from the end in its last bit. The exact comparison below only holds if the last frame
    /// arrives at the given end itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Eases))]
    public void A_tween_lands_exactly_on_its_end_value_whatever_its_ease(Ease ease)
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        car.Position = new(0.3f, -2f, 0);
        var to = new Vector3(3.3f, -7.1f, 0.7f);
        world.Tweens.Move(car, to, 0.7f).SetEase(ease);

        world.StepFrames(60);

        Assert.Equal(to, car.Position);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// These names pick both the tween to start and the assertion to make in the test below.
    /// "float" has no case of its own and falls to the default arm of both switches, so a new name
    /// needs a case in each.
    /// </summary>
    public static TheoryData<string> Kinds => ["move", "local move", "scale", "rotate", "fade", "colour", "float"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_lands_exactly_on_its_end_even_with_an_overshooting_ease(string kind)
    {
        using var world = Worlds.Create(out _);
        var o = world.CreateObject("o");
        o.LocalPosition = new(-0.7f, 0.3f, 0.1f);
        var sprite = o.AddComponent<Sprite>();
        var value = 0f;
        var end = new Vector3(1.1f, -2.3f, 0.9f);
        var colour = new Rgba(0.2f, 0.4f, 0.6f, 0.8f);
        // The rotation ends at about (110, -230, 90) degrees. One of these lies beyond half a
        // turn, so the angles must come back as given and not wrapped into another range.
        var tween = kind switch
        {
            "move" => world.Tweens.Move(o, end, 0.5f),
            "local move" => world.Tweens.LocalMove(o, end, 0.5f),
            "scale" => world.Tweens.Scale(o, end, 0.5f),
            "rotate" => world.Tweens.Rotate(o, end * 100, 0.5f),
            "fade" => world.Tweens.Fade(o, 0.35f, 0.5f),
            "colour" => world.Tweens.Colour(o, colour, 0.5f),
            _ => world.Tweens.Float(3f, end.X, 0.5f, v => value = v),
        };
        // OutBack runs past the end and then returns, so the values just before the finish lie
        // beyond it. Landing there by easing alone would show any rounding.
        tween.SetEase(Ease.OutBack);

        world.StepFrames(40);

        switch (kind)
        {
            case "move":
                Assert.Equal(end, o.Position);
                break;
            case "local move":
                Assert.Equal(end, o.LocalPosition);
                break;
            case "scale":
                Assert.Equal(end, o.LocalScale);
                break;
            case "rotate":
                Assert.Equal(end * 100, o.LocalEulerAngles);
                break;
            case "fade":
                Assert.Equal(0.35f, sprite.Alpha);
                break;
            case "colour":
                Assert.Equal(colour, sprite.Color);
                break;
            default:
                Assert.Equal(end.X, value);
                break;
        }
    }

    /// <summary>
    /// Frames are duration / frame, for example 1 / (1/50) = 50. Rounding in the summed frame times
    /// must not cost an extra frame. A duration of zero completes on the first step, not at
    /// creation.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(2f, 1f / 60f, 120)]
    [InlineData(1f, 1f / 50f, 50)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0f, 1f / 60f, 1)]
    public void A_tween_completes_on_the_frame_that_reaches_its_duration(float duration, float frame, int frames)
    {
        using var world = Worlds.Create(out _);
        var completions = 0;
        world.Tweens.Float(0, 1, duration, _ => { }).OnComplete(() => completions++);

        // Stops one frame short. For the zero-length tween this is no frame at all, so the check
        // below shows that creating it does not call the completion.
        world.StepFrames(frames - 1, frame);
        Assert.Equal(0, completions);
        world.Step(frame);

        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_linear_tween_is_where_the_elapsed_time_puts_it_on_every_frame()
    {
        using var world = Worlds.Create(out _);
        // Starts outside the tween's range of 2 to 12, so a setter that was never called cannot
        // pass for a result.
        var value = -1f;
        world.Tweens.Float(2, 12, 1, v => value = v).SetEase(Ease.Linear);

        for (var frame = 1; frame <= 8; frame++)
        {
            world.Step(0.125f);
            // Frame 3, for example, gives 2 + 10 × 0.375 = 5.75. The 5 allows for rounding after
            // the fifth decimal.
            Assert.Equal(2 + (10 * frame * 0.125f), value, 5);
        }
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_its_target_is_when_the_delay_ends_and_keeps_the_overshoot()
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        world.Tweens.Move(car, new Vector3(10, 0, 0), 1).SetDelay(0.1875f).SetEase(Ease.Linear);

        world.Step(0.125f);
        Assert.Equal(Vector3.Zero, car.Position);
        // Moving the car during the delay tells the two possible starting points apart. The second
        // frame reaches 0.25 s, which is 0.0625 s past the delay, so x = 2 + (10 - 2) × 0.0625 =
        // 2.5. A start remembered from creation would give 0.625.
        car.Position = new Vector3(2, 0, 0);
        world.Step(0.125f);

        Assert.Equal(new Vector3(2.5f, 0, 0), car.Position);
    }

    /// <summary>
    /// Each row holds the loop count, the loop type, the frame length and the value after every
    /// frame. In the first, the elapsed times 0.75, 1.5, 2.25 and 3 leave 0.75, 0.5 and 0.25 of a
    /// run, and then the end value 1 rather than a fresh 0. A yoyo of two runs ends at 0 and one of
    /// three at 1.
    /// </summary>
    public static TheoryData<int, LoopType, float, float[]> LoopRuns => new()
    {
        { 3, LoopType.Restart, 0.75f, [0.75f, 0.5f, 0.25f, 1f] },
        { 2, LoopType.Yoyo, 0.25f, [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f] },
        { 3, LoopType.Yoyo, 0.5f, [0.5f, 1f, 0.5f, 0f, 0.5f, 1f] },
    };

    [Theory]
    [MemberData(nameof(LoopRuns))]
    public void Loops_carry_their_overshoot_into_the_next_run_and_complete_once_at_the_end(int loops, LoopType type, float frame, float[] expected)
    {
        using var world = Worlds.Create(out _);
        var value = -1f;
        var completions = 0;
        world.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            world.Step(frame);
            seen.Add(value);
            // The completion belongs to the last run only, so the count stays at 0 through the
            // turns between runs.
            Assert.Equal(i == expected.Length - 1 ? 1 : 0, completions);
        }
        // Extra frames after the end would reveal a second completion or a tween that was still
        // held as active.
        world.StepFrames(10, frame);

        Assert.Equal(expected, seen);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_tween_keeps_going()
    {
        using var world = Worlds.Create(out _);
        var value = -1f;
        var handle = world.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Handle;

        // 41 frames of 0.25 s make 10.25 runs. Ten whole runs are an even number, so the eleventh
        // goes forward and stands at 0.25.
        world.StepFrames(41, 0.25f);

        Assert.True(handle.IsActive);
        Assert.Equal(0.25f, value);
    }

    /// <summary>
    /// Without the flag a frame advances the tween by 0.125 × world scale × tween scale. At 0.5 and
    /// 2 that is 0.125, so one second takes 8 frames. With the flag the world scale drops out: the
    /// last row needs 1 / (0.125 × 0.5) = 16 frames, where applying 0.25 as well would take 64.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 8)]
    [InlineData(0.5f, 1f, false, 16)]
    [InlineData(1f, 2f, false, 4)]
    [InlineData(0.5f, 2f, false, 8)]
    [InlineData(0f, 1f, true, 8)]
    [InlineData(0.25f, 0.5f, true, 16)]
    public void A_tween_runs_at_its_own_time_scale_on_top_of_the_worlds_unless_it_ignores_the_world(float worldScale, float tweenScale, bool ignoresWorld, int frames)
    {
        using var world = Worlds.Create(out _);
        world.Time.TimeScale = worldScale;
        var done = false;
        world.Tweens.Float(0, 1, 1, _ => { }).SetTimeScale(tweenScale).SetUpdate(ignoresWorld).OnComplete(() => done = true);

        Assert.Equal(frames, world.StepUntil(() => done, 0.125f));
    }

    [Fact]
    public void A_handle_changes_the_time_scale_of_a_running_tween()
    {
        using var world = Worlds.Create(out _);
        var done = false;
        var handle = world.Tweens.Float(0, 1, 1, _ => { }).OnComplete(() => done = true).Handle;
        world.StepFrames(2, 0.125f);

        // Two frames have used 0.25 s. The remaining 0.75 s passes at 0.375 s a frame, hence two
        // more frames. The new scale applies from here on and does not rescale time already
        // played.
        handle.TimeScale = 3;

        Assert.Equal(2, world.StepUntil(() => done, 0.125f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killed_tween_stops_where_it_is_or_jumps_to_its_end_and_never_completes(bool complete)
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        var completions = 0;
        var handle = world.Tweens.Move(car, new Vector3(8, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => completions++).Handle;
        world.StepFrames(2, 0.25f);

        // Half of the second has passed, so the car is at x = 4. The frames that follow would
        // carry a surviving tween to its end and raise the completion, which a kill must not do
        // even when it jumps to 8.
        handle.Kill(complete);
        world.StepFrames(8, 0.25f);

        Assert.Equal(complete ? new Vector3(8, 0, 0) : new Vector3(4, 0, 0), car.Position);
        Assert.Equal(0, completions);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void A_handle_goes_stale_when_its_tween_is_recycled_and_then_leaves_the_new_tween_alone()
    {
        using var world = Worlds.Create(out _);
        var old = world.Tweens.Float(0, 1, 0.1f, _ => { }).Handle;
        world.StepFrames(10);
        Assert.False(old.IsActive);
        // An ended tween can be reused for a later one, so the old handle gives null rather than
        // an object that may now belong to someone else.
        Assert.Null(old.Tween);

        var value = 0f;
        var fresh = world.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).Handle;
        // Both calls must have no effect. If they reached the new tween, it would be inactive or,
        // at a scale of 100, already finished instead of standing at 0.25.
        old.Kill();
        old.TimeScale = 100;
        world.Step(0.25f);

        Assert.True(fresh.IsActive);
        Assert.Equal(0.25f, value);
    }

    [Fact]
    public void A_tween_started_by_a_completion_runs_at_its_own_pace()
    {
        using var world = Worlds.Create(out _);
        var second = 0f;
        // The completion fires on the fourth frame and starts a tween lasting 1 s. That tween gets
        // no time from the frame it was born in: four further frames bring it to 0.5, not 0.625.
        world.Tweens.Float(0, 1, 0.5f, _ => { }).SetEase(Ease.Linear)
            .OnComplete(() => world.Tweens.Float(0, 1, 1, v => second = v).SetEase(Ease.Linear));
        world.StepFrames(4, 0.125f);

        world.StepFrames(4, 0.125f);

        Assert.Equal(0.5f, second);
    }

    [Fact]
    public void A_failing_completion_is_logged_with_the_targets_name_and_leaves_later_tweens_intact()
    {
        using var world = Worlds.Create(out var log);
        var car = world.CreateObject("car");
        world.Tweens.Move(car, Vector3.One, 0.125f).OnComplete(() => throw new InvalidOperationException("no brakes"));
        world.Step(0.125f);

        // Two tweens are started right after the failure. If the failed one had been released
        // twice, both calls could be given the same object, and each would overwrite the other.
        var a = world.Tweens.Float(0, 1, 1, _ => { });
        var b = world.Tweens.Float(0, 1, 1, _ => { });

        Assert.NotSame(a, b);
        Assert.True(a.Handle.IsActive && b.Handle.IsActive);
        Assert.Contains(log.Errors(), e => e.Contains("\"car\"", StringComparison.Ordinal) && e.Contains("no brakes", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two names cover the same contradiction in both orders: an endless tween has no
    /// completion, so whichever call comes second must throw.
    /// </summary>
    public static TheoryData<string> Nonsense =>
    [
        "negative duration", "NaN duration", "NaN destination", "NaN float end", "negative delay", "NaN delay",
        "zero loops", "loops below -1", "completion on an endless tween", "endless after a completion",
    ];

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void Nonsense_configuration_throws_when_it_is_given(string what)
    {
        using var world = Worlds.Create(out _);
        var o = world.CreateObject("o");
        var tweens = world.Tweens;
        // Each case is wrapped in a delegate so that nothing runs until Record.Exception calls it.
        // The world is never stepped, so the exception has to come from the configuring call
        // itself.
        Action configure = what switch
        {
            "negative duration" => () => tweens.Move(o, Vector3.One, -1),
            "NaN duration" => () => tweens.Scale(o, 2, float.NaN),
            "NaN destination" => () => tweens.Move(o, new Vector3(1, float.NaN, 0), 1),
            "NaN float end" => () => tweens.Float(0, float.NaN, 1, _ => { }),
            "negative delay" => () => tweens.Move(o, Vector3.One, 1).SetDelay(-0.1f),
            "NaN delay" => () => tweens.Move(o, Vector3.One, 1).SetDelay(float.NaN),
            "zero loops" => () => tweens.Move(o, Vector3.One, 1).SetLoops(0),
            "loops below -1" => () => tweens.Move(o, Vector3.One, 1).SetLoops(-2),
            "completion on an endless tween" => () => tweens.Move(o, Vector3.One, 1).SetLoops(-1).OnComplete(() => { }),
            _ => () => tweens.Move(o, Vector3.One, 1).OnComplete(() => { }).SetLoops(-1),
        };

        var thrown = Record.Exception(configure);

        // The type test also accepts derived exceptions such as ArgumentOutOfRangeException. The
        // message names the case and what was thrown, if anything.
        Assert.True(thrown is ArgumentException or InvalidOperationException, $"{what}: {thrown?.GetType().Name ?? "nothing thrown"}");
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_dropped_quietly()
    {
        using var world = Worlds.Create(out var log);
        var car = world.CreateObject("car");
        var completions = 0;
        var handle = world.Tweens.Move(car, Vector3.One, 1).OnComplete(() => completions++).Handle;
        world.Step(Worlds.Frame);

        // Destroying the target ends the tween without its completion, and the log must stay
        // empty: losing a target is an ordinary event, not an error.
        car.Destroy();
        world.StepFrames(100);

        Assert.False(handle.IsActive);
        Assert.Equal(0, completions);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Killing_the_tweens_of_an_object_can_pick_them_by_id()
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        var other = world.CreateObject("other");
        // The same id is used on two objects and the car also has a tween without one. This shows
        // that object and id must both match, and that leaving out the id takes whatever remains
        // on the object.
        var bounce = world.Tweens.Scale(car, 2, 1).SetId("bounce").Handle;
        var drive = world.Tweens.Move(car, Vector3.One, 1).Handle;
        var elsewhere = world.Tweens.Scale(other, 2, 1).SetId("bounce").Handle;

        Assert.Equal(1, world.Tweens.KillTweensOf(car, "bounce"));
        Assert.False(bounce.IsActive);
        Assert.True(drive.IsActive && elsewhere.IsActive);
        Assert.Equal(1, world.Tweens.KillTweensOf(car));
        Assert.False(world.Tweens.IsTweening(car));
        Assert.True(world.Tweens.IsTweening(other));
    }

    /// <summary>
    /// The first three endings let the shake run for some frames beforehand. The last one is killed
    /// before any step, when the shake has not yet moved its target.
    /// </summary>
    public static TheoryData<string> ShakeEndings => ["runs out", "killed", "killed and completed", "completed before its first frame"];

    [Theory]
    [MemberData(nameof(ShakeEndings))]
    public void A_shake_always_settles_back_where_it_started(string ending)
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        var origin = new Vector3(3, 4, 0);
        car.LocalPosition = origin;
        var handle = world.Tweens.Shake(car, new Vector3(0.5f, 0.5f, 0), 1).Handle;

        if (ending != "completed before its first frame")
        {
            world.StepFrames(7);
            // Makes sure the car really is displaced, otherwise the final check would pass for a
            // shake that did nothing.
            Assert.NotEqual(origin, car.LocalPosition);
        }
        switch (ending)
        {
            case "runs out":
                world.StepFrames(60);
                break;
            case "killed":
                // A plain kill leaves a move where it stands, but a shake has to put its target
                // back, as its offsets lead nowhere.
                handle.Kill();
                break;
            default:
                handle.Kill(complete: true);
                break;
        }

        Assert.Equal(origin, car.LocalPosition);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Fading_drives_the_first_fadable_part_of_the_target()
    {
        using var world = Worlds.Create(out _);
        var panel = world.CreateScreenObject("panel");
        // The order of the two components matters: the group is added first and so takes the fade,
        // while the image keeps its own alpha of 1.
        var group = panel.AddComponent<FadingGroup>();
        var image = panel.AddComponent<Image>();

        world.Tweens.Fade(panel, 0, 0.5f);
        world.StepFrames(40);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, image.Alpha);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        var sign = world.CreateObject("sign");
        sign.AddComponent<Sprite>();
        var value = 0f;
        // The delegate is created once, before measuring, so that the test's own code adds nothing
        // to the count.
        Action<float> setter = v => value = v;
        var path = new CatmullRomPath([new(0, 0, 0), new(5, 0, 0), new(5, 5, 0), new(0, 5, 0)], closed: true);
        world.Tweens.Path(world.CreateObject("racer"), path, 2).SetLoops(-1).SetOrientToPath();
        world.Tweens.Move(car, new Vector3(10, 0, 0), 1).SetLoops(-1, LoopType.Yoyo);
        world.Tweens.Shake(world.CreateObject("shaken"), Vector3.One, 1000);
        world.Tweens.Rotate(sign, new Vector3(0, 0, 360), 1).SetLoops(-1);
        world.Tweens.Colour(sign, Rgba.Black, 1).SetLoops(-1, LoopType.Yoyo);
        world.Tweens.Float(0, 1, 1, setter).SetLoops(-1).SetDelay(0.5f);
        // Warm-up frames let starts, the delay and first-use allocations happen before the counter
        // is read.
        world.StepFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five endless tweens and a shake of 1000 s must all still be running, or the zero below
        // would say nothing about busy frames.
        Assert.Equal(6, world.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Starting_a_tween_after_warm_up_allocates_nothing()
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        // Each round starts a tween and gives it ten frames to finish, so later ones can reuse
        // what it leaves behind. The measured part below covers starting, running and ending a
        // fourth.
        for (var i = 0; i < 3; i++)
        {
            world.Tweens.Move(car, Vector3.One * i, 0.05f);
            world.StepFrames(10);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Tweens.Move(car, Vector3.UnitX, 0.05f);
        world.StepFrames(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms that the measured tween did its work, so the zero was not reached by skipping
        // it.
        Assert.Equal(Vector3.UnitX, car.Position);
        Assert.Equal(0, allocated);
    }
}
