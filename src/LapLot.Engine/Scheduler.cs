namespace LapLot.Engine;

/// <summary>
/// What a routine may yield. The protocol: <c>yield return null</c> waits one frame;
/// <c>yield return Wait.Seconds(s)</c> waits s seconds of game time, <c>Wait.RealSeconds(s)</c> of real
/// time; yielding another <see cref="IEnumerator{T}"/> runs it to its end first; yielding a
/// <see cref="Routine"/> waits until that routine has finished.
/// Waits are recycled by the scheduler once consumed, so yielding them allocates nothing; a wait must
/// be yielded straight away and never kept.
/// </summary>
public sealed class Wait
{
    [ThreadStatic]
    static Stack<Wait>? pool;

    Wait()
    {
    }

    internal double Duration { get; private set; }

    internal bool Real { get; private set; }

    public static Wait Seconds(double seconds) => Take(seconds, real: false);

    public static Wait RealSeconds(double seconds) => Take(seconds, real: true);

    internal static void Recycle(Wait wait) => (pool ??= new Stack<Wait>()).Push(wait);

    static Wait Take(double seconds, bool real)
    {
        var w = pool is { Count: > 0 } ? pool.Pop() : new Wait();
        w.Duration = seconds;
        w.Real = real;
        return w;
    }
}

/// <summary>A running routine; keep it to stop it later.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> Stack = new(2);

    internal Routine(Component? owner, IEnumerator<object?> body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal double ResumeAt { get; set; }

    internal bool ResumeOnRealTime { get; set; }

    internal Routine? WaitingFor { get; set; }

    internal long ResumeFrame { get; set; }
}

/// <summary>
/// Runs routines between frames, after the components' frame hooks. A routine starts at once and runs
/// to its first yield inside <see cref="Start"/>; a wait due at time t resumes on the first frame that
/// reaches t. A routine dies with its owner; routines of inactive objects keep running, as the game's
/// timers (a notification's hide timer, the money roll-up) must not stall while their object is hidden.
/// </summary>
public sealed class Scheduler
{
    // Slack for comparing accumulated frame times with a due time, so that waiting exactly one
    // fixed frame resumes on the next frame and not the one after.
    const double DueTolerance = 1e-7;

    readonly World world;
    readonly List<Routine> routines = [];

    internal Scheduler(World world) => this.world = world;

    public int Count => routines.Count;

    public Routine Start(IEnumerator<object?> body, Component? owner = null)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is not null)
            routine.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
                r.IsRunning = false;
        }
    }

    internal void Tick()
    {
        // Routines started during this pass already ran to their first yield; they wait for the next frame.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && IsDue(r))
                Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    bool IsDue(Routine r)
    {
        if (r.Owner is { IsDestroyed: true })
        {
            r.IsRunning = false;
            return false;
        }
        if (r.WaitingFor is { } other)
            return !other.IsRunning;
        if (r.ResumeFrame > world.Time.FrameCount)
            return false;
        var now = r.ResumeOnRealTime ? world.Time.RealTime : world.Time.Time;
        return now + DueTolerance >= r.ResumeAt;
    }

    long NextFrame => world.Time.FrameCount + (world.Stepping ? 1 : 0);

    void Advance(Routine r)
    {
        r.WaitingFor = null;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of \"{r.Owner?.Name ?? "world"}\" failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = NextFrame;
                    r.ResumeAt = 0;
                    return;
                case Wait w:
                    r.ResumeOnRealTime = w.Real;
                    r.ResumeAt = (w.Real ? world.Time.RealTime : world.Time.Time) + w.Duration;
                    r.ResumeFrame = NextFrame;
                    Wait.Recycle(w);
                    return;
                case IEnumerator<object?> nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                default:
                    r.ResumeFrame = NextFrame;
                    r.ResumeAt = 0;
                    return;
            }
        }
    }
}
