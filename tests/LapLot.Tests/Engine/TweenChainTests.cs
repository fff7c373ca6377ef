/*
 * Drives sequences of tweens built with Then through a real world, frame by frame, and checks how
 * they end. Callbacks on the steps and on the sequence write to a list or counter, and the tests
 * compare that record with the expected order after stepping the world. The next step is a
 * function, so its tween exists once the sequence reaches it, and tests that need its handle
 * capture it inside that function. Further tests cover misuse at configuration, steps that cannot
 * continue the sequence, failing abort actions and allocation while running.
 */
using System.Numerics;
using LapLot.Engine.Tweening;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class TweenChainTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames hit the durations without
    /// rounding: 4 × 0.125 is exactly 0.5. The frame numbers and interpolated values expected below
    /// rely on that.
    /// </summary>
    const float Step = 0.125f;

    // Two steps of half a second each, at 1/8 s a frame: the first ends on frame 4, the second on frame 8.
    const int MidFirst = 2;
    /// <summary>
    /// Frame 6 is 0.75 s in: the first step ended at 0.5 s and the second is half done.
    /// </summary>
    const int MidSecond = 6;

    /// <summary>
    /// The name picks both the moment and the manner of the ending in the test below, and the array
    /// is the complete event order. Its last entry also decides whether the chain must report
    /// completed or aborted, so it has to be one of the two sequence events.
    /// </summary>
    public static TheoryData<string, string[]> Endings => new()
    {
        { "runs to the end", ["first done", "second started", "second done", "sequence done"] },
        { "first killed", ["first aborted", "sequence aborted"] },
        { "first killed to its end", ["first aborted", "sequence aborted"] },
        { "first's object destroyed", ["first aborted", "sequence aborted"] },
        { "sequence killed during the first", ["first aborted", "sequence aborted"] },
        { "second killed", ["first done", "second started", "second aborted", "sequence aborted"] },
        { "second killed by id", ["first done", "second started", "second aborted", "sequence aborted"] },
        { "second's object destroyed", ["first done", "second started", "second aborted", "sequence aborted"] },
        { "sequence killed during the second", ["first done", "second started", "second aborted", "sequence aborted"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_ends_once_completed_or_aborted_and_stops_at_the_step_that_was_aborted(string ending, string[] expected)
    {
        using var world = Worlds.Create(out var log);
        var tweens = world.Tweens;
        var car = world.CreateObject("car");
        var truck = world.CreateObject("truck");
        var events = new List<string>();
        var first = tweens.Move(car, new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("first done")).OnAbort(() => events.Add("first aborted"));
        var firstHandle = first.Handle;
        // The second tween does not exist until its step runs. When the first is aborted this
        // stays None, and the later Kill on it must do nothing.
        var secondHandle = TweenHandle.None;
        var chain = first
            .Then(() =>
            {
                events.Add("second started");
                var second = tweens.Move(truck, new Vector3(0, 4, 0), 0.5f).SetEase(Ease.Linear).SetId("drive")
                    .OnComplete(() => events.Add("second done")).OnAbort(() => events.Add("second aborted"));
                secondHandle = second.Handle;
                return second;
            })
            .OnComplete(() => events.Add("sequence done"))
            .OnAbort(() => events.Add("sequence aborted"));

        // The case name sets the moment: names that start with "first" or end with "the first"
        // stop at frame 2, the others at frame 6. A new case must follow this wording or its kill
        // lands in the wrong step.
        world.StepFrames(ending.StartsWith("first", StringComparison.Ordinal) || ending.EndsWith("the first", StringComparison.Ordinal) ? MidFirst : MidSecond, Step);
        switch (ending)
        {
            case "runs to the end":
                break;
            case "first killed":
                firstHandle.Kill();
                break;
            case "first killed to its end":
                // Killing to the end still counts as an abort: the expected events have no "first
                // done", and the second step does not start.
                firstHandle.Kill(complete: true);
                break;
            case "first's object destroyed":
                car.Destroy();
                break;
            case "second killed":
                secondHandle.Kill();
                break;
            case "second killed by id":
                // The id was given to the second tween when its step ran, so one match is expected
                // and the count proves the kill found it.
                Assert.Equal(1, tweens.KillTweensOf(truck, "drive"));
                break;
            case "second's object destroyed":
                truck.Destroy();
                break;
            // Takes both cases that kill the sequence itself. They differ in the frame reached
            // above, and the running step must be told before the sequence.
            default:
                chain.Kill();
                break;
        }
        // Twenty frames are 2.5 s, more than the whole second of the sequence, so an uninterrupted
        // run finishes and an aborted one has time to show a step that wrongly went on.
        world.StepFrames(20, Step);
        // A copy, because the callbacks keep appending to the list. Comparing both later tells a
        // wrong ending from an event that came after it.
        var ended = events.ToArray();

        // Whatever happens afterwards, nothing more is told, and recycled tweens carry nothing of the old ones.
        chain.Kill();
        firstHandle.Kill();
        secondHandle.Kill(complete: true);
        tweens.KillTweensOf(car);
        tweens.KillTweensOf(truck);
        // New tweens may take over pooled instances of the old ones. If an old callback or
        // sequence link survived, finishing or killing these would add an event. In the
        // destroyed-object cases they are also started on an object already gone, and the log must
        // still hold no error.
        tweens.Move(car, Vector3.Zero, 0.25f);
        tweens.Move(truck, Vector3.Zero, 0.25f).Handle.Kill();
        car.Destroy();
        world.StepFrames(20, Step);

        Assert.Equal(expected, ended);
        Assert.Equal(expected, events);
        Assert.Equal(expected[^1] == "sequence done", chain.IsCompleted);
        Assert.Equal(expected[^1] == "sequence aborted", chain.IsAborted);
        Assert.False(chain.IsRunning);
        Assert.False(chain.Current.IsActive);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Each_step_starts_on_the_frame_the_step_before_completes_and_runs_at_its_own_pace()
    {
        using var world = Worlds.Create(out _);
        var tweens = world.Tweens;
        var value = 0f;
        var completedOn = new List<int>();
        // Declared outside the loop because the completion callbacks read it while the world
        // steps, and so record the frame they run in.
        var frame = 0;
        tweens.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear)
            .Then(() => tweens.Float(1, 2, 0.25f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completedOn.Add(frame)))
            .Then(() => tweens.Float(2, 3, 0.25f, v => value = v).SetEase(Ease.Linear))
            .OnComplete(() => completedOn.Add(frame));

        var values = new List<float>();
        for (frame = 1; frame <= 9; frame++)
        {
            world.Step(Step);
            values.Add(value);
        }

        // The first step takes 4 frames of 0.25 each and ends on 1. The second covers its distance
        // in 2 frames, 1.5 and 2, and the third likewise, 2.5 and 3. Frame 9 shows that the value
        // then rests.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.5f, 2f, 2.5f, 3f, 3f], values);
        // The 6 comes from the second step's own completion, the 8 from the sequence's, which
        // falls on the frame its last step ends.
        Assert.Equal([6, 8], completedOn);
    }

    /// <summary>
    /// Each name selects an arm of the switch below, except "no abort action", which takes the
    /// default arm. A new name needs an arm of its own, or it would test the null abort action
    /// again.
    /// </summary>
    public static TheoryData<string> Nonsense =>
    [
        "a sequence after an endless tween", "endless after a sequence", "a sequence after an ended tween",
        "a second sequence on one tween", "no step", "two completions", "two aborts", "a step after the end",
        "no abort action",
    ];

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void Nonsense_sequences_throw_when_they_are_configured(string what)
    {
        using var world = Worlds.Create(out _);
        var o = world.CreateObject("o");
        var tweens = world.Tweens;
        Func<Tween> step = () => tweens.Scale(o, 2, 0.25f);
        // Choosing the case builds a delegate and runs nothing, so the exception arises inside
        // Record.Exception below.
        Action configure = what switch
        {
            "a sequence after an endless tween" => () => tweens.Move(o, Vector3.One, 1).SetLoops(-1).Then(step),
            "endless after a sequence" => () =>
            {
                var t = tweens.Move(o, Vector3.One, 1);
                t.Then(step);
                t.SetLoops(-1);
            }
            ,
            "a sequence after an ended tween" => () =>
            {
                var t = tweens.Move(o, Vector3.One, 0.125f);
                // The tween lasts one frame, so after two it has ended and Then comes too late.
                world.StepFrames(2, Step);
                t.Then(step);
            }
            ,
            "a second sequence on one tween" => () =>
            {
                var t = tweens.Move(o, Vector3.One, 1);
                t.Then(step);
                t.Then(step);
            }
            ,
            "no step" => () => tweens.Move(o, Vector3.One, 1).Then(null!),
            "two completions" => () => tweens.Move(o, Vector3.One, 1).Then(step).OnComplete(() => { }).OnComplete(() => { }),
            "two aborts" => () => tweens.Move(o, Vector3.One, 1).Then(step).OnAbort(() => { }).OnAbort(() => { }),
            "a step after the end" => () =>
            {
                var chain = tweens.Move(o, Vector3.One, 0.125f).Then(step);
                // The move takes one frame and the scale two, so the chain is over well before the
                // tenth.
                world.StepFrames(10, Step);
                chain.Then(step);
            }
            ,
            _ => () => tweens.Move(o, Vector3.One, 1).OnAbort(null!),
        };

        var thrown = Record.Exception(configure);

        // Either exception type is accepted, ArgumentNullException included as a subclass. With
        // nothing thrown the pattern fails on null and the message says so.
        Assert.True(thrown is ArgumentException or InvalidOperationException, $"{what}: {thrown?.GetType().Name ?? "nothing thrown"}");
    }

    public static TheoryData<string> BadSteps => ["throws", "returns an endless tween", "returns a step of another sequence", "kills what it returns"];

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void A_step_that_cannot_carry_the_sequence_on_aborts_it_there(string what)
    {
        using var world = Worlds.Create(out var log);
        var tweens = world.Tweens;
        var o = world.CreateObject("o");
        // Its first step lasts 5 s and the test runs 2.5 s, so it is still live when the chain
        // under test asks for its current tween. The last assertion checks that this borrowing did
        // not abort it.
        var other = tweens.Scale(o, 3, 5).Then(() => tweens.Scale(o, 1, 1));
        var events = new List<string>();
        var chain = tweens.Move(o, Vector3.One, 0.25f)
            .Then(() => what switch
            {
                "throws" => throw new InvalidOperationException("flat tyre"),
                "returns an endless tween" => tweens.Rotate(o, Vector3.UnitZ, 1).SetLoops(-1),
                "returns a step of another sequence" => other.Current.Tween!,
                _ => Killed(tweens.Rotate(o, Vector3.UnitZ, 1)),
            })
            .Then(() =>
            {
                events.Add("third started");
                return tweens.Rotate(o, Vector3.UnitZ, 1);
            })
            .OnComplete(() => events.Add("sequence done"))
            .OnAbort(() => events.Add("sequence aborted"));

        world.StepFrames(20, Step);

        Assert.Equal(["sequence aborted"], events);
        Assert.True(chain.IsAborted);
        // A step that returns a tween it has killed aborts the sequence without an error. The
        // other three cases must leave one in the log.
        Assert.Equal(what != "kills what it returns", log.Errors().Any());
        Assert.True(other.IsRunning || other.IsCompleted);
    }

    /// <summary>
    /// Hands back the same tween after killing it, so the sequence receives a step that has already
    /// ended.
    /// </summary>
    static Tween Killed(Tween t)
    {
        t.Handle.Kill();
        return t;
    }

    [Fact]
    public void A_failing_abort_action_is_logged_and_the_kill_goes_on_to_its_sequence_and_the_other_tweens()
    {
        using var world = Worlds.Create(out var log);
        var car = world.CreateObject("car");
        var aborted = 0;
        var chain = world.Tweens.Move(car, Vector3.One, 1).OnAbort(() => throw new InvalidOperationException("no brakes"))
            .Then(() => world.Tweens.Move(car, Vector3.Zero, 1))
            .OnAbort(() => aborted++);
        world.Tweens.Scale(car, 2, 1).OnAbort(() => aborted++);

        // Both running tweens count, the move and the scale, although the move's abort action
        // throws. The second step has not started and is not part of the number.
        Assert.Equal(2, world.Tweens.KillTweensOf(car));

        // One abort is the sequence's and the other the scale's. No frame has been stepped, so
        // both were told during the kill call.
        Assert.Equal(2, aborted);
        Assert.True(chain.IsAborted);
        Assert.False(world.Tweens.IsTweening(car));
        Assert.Contains(log.Errors(), e => e.Contains("\"car\"", StringComparison.Ordinal) && e.Contains("no brakes", StringComparison.Ordinal));
    }

    [Fact]
    public void An_abort_action_may_start_a_tween_on_the_object_whose_tweens_are_being_killed()
    {
        using var world = Worlds.Create(out _);
        var car = world.CreateObject("car");
        world.Tweens.Move(car, Vector3.One, 1).OnAbort(() => world.Tweens.Scale(car, 2, 0.25f));

        // The scale started from inside the abort action is neither counted nor killed. It then
        // needs 2 of the 4 frames to reach its end value.
        Assert.Equal(1, world.Tweens.KillTweensOf(car));
        world.StepFrames(4, Step);

        Assert.Equal(new Vector3(2), car.LocalScale);
    }

    [Fact]
    public void Running_a_built_sequence_to_its_end_allocates_nothing()
    {
        using var world = Worlds.Create(out _);
        var tweens = world.Tweens;
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        // A step starts its tweens before the ones just ended are back in the pool: warm it for three at once.
        for (var i = 0; i < 3; i++)
        {
            tweens.Move(a, Vector3.One * i, 0.05f);
            tweens.Move(b, Vector3.One * i, 0.05f);
            tweens.Scale(b, 1, 0.05f);
            world.StepFrames(10);
        }
        var done = false;
        var chain = tweens.Move(a, Vector3.UnitX, 0.25f)
            .Then(() =>
            {
                tweens.Shake(a, Vector3.One, 0.25f);
                return tweens.Shake(b, Vector3.One, 0.25f);
            })
            .Then(() => tweens.Move(b, Vector3.UnitY, 0.25f))
            .OnComplete(() => done = true);

        // The chain and its delegates are built before this reading, so the difference covers the
        // run alone, including the tweens that later steps start. The counter is per thread, which
        // keeps other threads out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the run went through all its steps. Zero bytes from a sequence that stalled
        // would prove nothing.
        Assert.True(done && chain.IsCompleted);
        Assert.Equal(Vector3.UnitY, b.Position);
        Assert.Equal(0, allocated);
    }
}
