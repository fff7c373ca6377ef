/*
 * Checks the scheduler that runs routines, which are enumerators whose yielded value says what to
 * wait for: null for a frame, a Wait for a time, another enumerator or a Routine for its end. Most
 * tests put a routine into a Runner component, step the world, and compare the frame numbers at
 * which the body marked itself. Starting a routine runs it at once to its first yield; after that
 * it moves on only while the world steps.
 */
using LapLot.Engine;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class SchedulerTests
{
    /// <summary>Starts its body in Start and notes the frame of every step of it.</summary>
    sealed class Runner(Func<Runner, IEnumerator<object?>> body) : Component
    {
        /// <summary>
        /// Null until Start has run in the first step. Bodies that wait on another runner's routine
        /// rely on that runner being created first, so that its Start comes earlier in the frame.
        /// </summary>
        public Routine? Routine { get; private set; }

        public List<long> StepFrames { get; } = [];

        /// <summary>
        /// FrameCount goes up only at the end of a frame, so the frame being run is one more than
        /// it. The first frame is thus noted as 1.
        /// </summary>
        public void Mark() => StepFrames.Add(World.Time.FrameCount + 1);

        protected override void Start() => Routine = StartRoutine(body(this));
    }

    /// <summary>
    /// Marks first and waits after, so the first mark falls in the frame of Start. The wait comes
    /// from a function because each lap asks for a new one. It never ends by itself.
    /// </summary>
    static IEnumerator<object?> Repeating(Runner r, Func<object?> wait)
    {
        while (true)
        {
            r.Mark();
            yield return wait();
        }
    }

    [Fact]
    public void Yielding_nothing_waits_exactly_one_frame()
    {
        using var world = Worlds.Create(out _);
        var runner = world.CreateObject("o").AddComponent(new Runner(r => Repeating(r, () => null)));

        world.StepFrames(4);

        // Mark 2 comes in frame 2 and not in frame 1: a routine started during a frame is not
        // stepped again in that same frame.
        Assert.Equal([1, 2, 3, 4], runner.StepFrames);
    }

    /// <summary>
    /// The frame count is the wait divided by the frame length, rounded up, and at least 1: 0.25 s
    /// at 0.1 s a frame ends at the third frame, since 0.2 is too short. Rounding must not cost an
    /// extra frame either: 1f / 50f lies a little below 0.02, yet one second has to end after 50
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 60f, 1)]
    [InlineData(1f / 60f, 0f, 1)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 2.5f, 150)]
    [InlineData(1f / 50f, 1f, 50)]
    [InlineData(0.1f, 0.25f, 3)]
    public void A_wait_resumes_on_the_first_frame_that_reaches_it(float frame, float seconds, int frames)
    {
        using var world = Worlds.Create(out _);
        var runner = world.CreateObject("o").AddComponent(new Runner(r => Repeating(r, () => Wait.Seconds(seconds))));

        // Three whole waits and the frame of Start, so a wait that ends late loses its last mark
        // and one that ends early adds one.
        world.StepFrames((frames * 3) + 1, frame);

        Assert.Equal([1, 1 + frames, 1 + (2 * frames), 1 + (3 * frames)], runner.StepFrames);
    }

    [Theory]
    [InlineData("one frame")]
    [InlineData("a frame of time")]
    public void A_routine_started_between_frames_resumes_on_the_next_frame(string wait)
    {
        using var world = Worlds.Create(out _);
        world.Step(Worlds.Frame);
        var resumedOn = new List<long>();
        IEnumerator<object?> Body()
        {
            yield return wait == "one frame" ? null : Wait.Seconds(Worlds.Frame);
            resumedOn.Add(world.Time.FrameCount + 1);
        }

        // Starts after frame 1 has ended and before frame 2 begins. Both kinds of wait must then
        // end in frame 2, without losing a frame because no step was running.
        world.Scheduler.Start(Body());
        world.StepFrames(3);

        Assert.Equal([2], resumedOn);
    }

    /// <summary>
    /// Frames last 0.1 s here. At a scale of 0.5 each adds 0.05 s of game time, so one second takes
    /// 20 frames, and at a scale of 2 it takes 5. Real waits ignore the scale, and at 0 they still
    /// end after 10 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 10)]
    [InlineData(0.5f, 1f, false, 20)]
    [InlineData(2f, 1f, false, 5)]
    [InlineData(0f, 1f, true, 10)]
    [InlineData(0.25f, 0.5f, true, 5)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float timeScale, float seconds, bool real, int frames)
    {
        using var world = Worlds.Create(out _);
        world.Time.TimeScale = timeScale;
        var runner = world.CreateObject("o").AddComponent(new Runner(r => Repeating(r, () => real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds))));

        world.StepFrames(frames + 1, 0.1f);

        Assert.Equal([1, 1 + frames], runner.StepFrames);
    }

    [Fact]
    public void A_paused_game_holds_game_time_waits()
    {
        using var world = Worlds.Create(out _);
        world.Time.TimeScale = 0;
        var runner = world.CreateObject("o").AddComponent(new Runner(r => Repeating(r, () => Wait.Seconds(0.1))));

        world.StepFrames(100);

        // The single mark shows that Start still runs while the time scale is 0; only the wait
        // stands still.
        Assert.Equal([1], runner.StepFrames);
    }

    [Fact]
    public void Starting_a_routine_runs_it_up_to_its_first_yield_at_once()
    {
        using var world = Worlds.Create(out _);
        var steps = 0;
        IEnumerator<object?> Body()
        {
            steps++;
            yield return null;
            steps++;
        }

        var routine = world.Scheduler.Start(Body());

        Assert.Equal(1, steps);
        Assert.True(routine.IsRunning);
        world.StepFrames(2);
        Assert.Equal(2, steps);
        Assert.False(routine.IsRunning);
        // A finished routine also leaves the scheduler's list, not just its running state.
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void A_yielded_enumerator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        IEnumerator<object?> Inner()
        {
            journal.Add("inner 1");
            yield return null;
            journal.Add("inner 2");
            yield return Wait.Seconds(0.05);
            journal.Add("inner 3");
        }
        IEnumerator<object?> Outer()
        {
            journal.Add("outer 1");
            yield return Inner();
            journal.Add("outer 2");
        }
        world.CreateObject("o").AddComponent(new Runner(_ => Outer()));

        world.Step(0.05f);
        // Going into the inner enumerator costs no frame: it runs to its own first yield in the
        // same one.
        Assert.Equal(["outer 1", "inner 1"], journal);
        world.Step(0.05f);
        Assert.Equal(["outer 1", "inner 1", "inner 2"], journal);
        world.Step(0.05f);

        // Coming back costs none either. The wait of 0.05 s ends in the third frame, and the outer
        // body goes on right after the inner one has finished.
        Assert.Equal(["outer 1", "inner 1", "inner 2", "inner 3", "outer 2"], journal);
    }

    [Fact]
    public void A_routine_waiting_on_another_goes_on_once_that_one_has_ended()
    {
        using var world = Worlds.Create(out _);
        IEnumerator<object?> Slow(Runner r)
        {
            yield return Wait.Seconds(0.5);
            r.Mark();
        }
        IEnumerator<object?> Waiter(Runner r, Routine other)
        {
            yield return other;
            r.Mark();
        }
        var slow = world.CreateObject("slow").AddComponent(new Runner(Slow));
        // The lambda runs in this runner's Start, when the routine of "slow" already exists
        // because that object was created first.
        var waiter = world.CreateObject("waiter").AddComponent(new Runner(r => Waiter(r, slow.Routine!)));

        world.StepFrames(40);

        // Half a second is 30 frames after the mark-free start in frame 1, so 31. The waiter goes
        // on in that same frame and not one later.
        Assert.Equal([31], slow.StepFrames);
        Assert.Equal([31], waiter.StepFrames);
    }

    [Fact]
    public void A_stopped_routine_never_steps_again_and_routines_waiting_on_it_go_on()
    {
        using var world = Worlds.Create(out _);
        IEnumerator<object?> Waiter(Runner r, Routine other)
        {
            yield return other;
            r.Mark();
        }
        var counting = world.CreateObject("counting").AddComponent(new Runner(r => Repeating(r, () => null)));
        var waiter = world.CreateObject("waiter").AddComponent(new Runner(r => Waiter(r, counting.Routine!)));
        world.StepFrames(2);

        world.Scheduler.Stop(counting.Routine);
        world.StepFrames(3);

        Assert.Equal([1, 2], counting.StepFrames);
        Assert.False(counting.Routine!.IsRunning);
        // The stop falls between frames 2 and 3. A stopped routine counts as ended, so the waiter
        // is released in the next frame and does not hang.
        Assert.Equal([3], waiter.StepFrames);
    }

    [Fact]
    public void Stopping_all_of_a_components_routines_leaves_the_others_running()
    {
        using var world = Worlds.Create(out _);
        var mine = world.CreateObject("mine").AddComponent(new Recorder());
        var theirs = world.CreateObject("theirs").AddComponent(new Recorder());
        static IEnumerator<object?> Forever()
        {
            while (true)
                yield return null;
        }
        // StartRoutine makes the calling component the owner, and StopAllRoutines goes by that
        // owner.
        var a = mine.StartRoutine(Forever());
        var b = mine.StartRoutine(Forever());
        var c = theirs.StartRoutine(Forever());

        mine.StopAllRoutines();
        world.Step(Worlds.Frame);

        Assert.False(a.IsRunning || b.IsRunning);
        Assert.True(c.IsRunning);
        Assert.Equal(1, world.Scheduler.Count);
    }

    [Fact]
    public void A_routine_dies_with_its_owner_but_runs_on_while_the_owner_is_hidden()
    {
        using var world = Worlds.Create(out _);
        var hidden = world.CreateObject("hidden").AddComponent(new Runner(r => Repeating(r, () => null)));
        var destroyed = world.CreateObject("destroyed").AddComponent(new Runner(r => Repeating(r, () => null)));
        world.Step(Worlds.Frame);

        hidden.SceneObject.SetActive(false);
        destroyed.SceneObject.Destroy();
        world.StepFrames(3);

        // Hiding the object does not pause its routine: it has a mark in each of the four frames.
        Assert.Equal([1, 2, 3, 4], hidden.StepFrames);
        Assert.Equal([1], destroyed.StepFrames);
        Assert.False(destroyed.Routine!.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stops_while_the_others_go_on()
    {
        using var world = Worlds.Create(out var log);
        static IEnumerator<object?> Failing()
        {
            // Yields once first, so the exception comes in the scheduler's own pass in frame 2 and
            // not inside Start.
            yield return null;
            throw new InvalidOperationException("broken wheel");
        }
        var failing = world.CreateObject("garage").AddComponent(new Runner(_ => Failing()));
        var counting = world.CreateObject("counting").AddComponent(new Runner(r => Repeating(r, () => null)));

        world.StepFrames(4);

        Assert.False(failing.Routine!.IsRunning);
        Assert.Equal([1, 2, 3, 4], counting.StepFrames);
        var error = Assert.Single(log.Errors());
        // The message has to name the owning object as well as the exception, so that the log
        // tells whose routine failed.
        Assert.Contains("\"garage\"", error, StringComparison.Ordinal);
        Assert.Contains("broken wheel", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_routine_started_by_another_during_the_pass_runs_to_its_first_yield_and_then_waits_a_frame()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        IEnumerator<object?> Child()
        {
            journal.Add($"child {world.Time.FrameCount + 1}");
            yield return null;
            journal.Add($"child {world.Time.FrameCount + 1}");
        }
        IEnumerator<object?> Parent()
        {
            yield return null;
            // Runs in frame 2, in the middle of the scheduler's pass. The child takes its first
            // part at once, but the same pass must not step it again, so its second part comes in
            // frame 3.
            world.Scheduler.Start(Child());
        }
        world.CreateObject("o").AddComponent(new Runner(_ => Parent()));

        world.StepFrames(4);

        Assert.Equal(["child 2", "child 3"], journal);
    }

    [Fact]
    public void A_routine_that_keeps_waiting_allocates_nothing_per_frame()
    {
        using var world = Worlds.Create(out _);
        var laps = 0;
        IEnumerator<object?> Laps()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05);
                laps++;
                yield return null;
            }
        }
        world.CreateObject("lap counter").AddComponent(new Runner(_ => Laps()));
        // Lets the first laps pay for one-time allocations before the measurement starts.
        world.StepFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // A lap takes 4 frames, 3 for the wait of 0.05 s and 1 for the null, so 600 frames make
        // about 150 laps; the check for more than 100 proves that the routine really ran. The body
        // calls Wait.Seconds in each lap and yields it as an object, so 0 bytes also means that no
        // new or boxed wait is made per call.
        world.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(laps > 100);
        Assert.Equal(0, allocated);
    }
}
