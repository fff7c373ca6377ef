using LapLot.Engine.Services;

namespace LapLot.Sim;

/// <summary>
/// The device clock of a simulated run: it moves by exactly one step a frame and jumps by the time the player
/// is away (or by a clock change), so a run reads the same times whatever machine runs it.
/// </summary>
public sealed class SimClock(DateTime startUtc, int stepsPerSecond = 60) : IClock, IUnbiasedClock
{
    readonly DateTime start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    long steps;
    TimeSpan jumped;

    public DateTime Now => UtcNow;

    // From the count of steps, not a running sum, so a minute of steps is a minute to the tick.
    public DateTime UtcNow => start.AddTicks(steps * TimeSpan.TicksPerSecond / stepsPerSecond) + jumped;

    /// <summary>Time since the run began: frames played plus time away.</summary>
    public TimeSpan Elapsed => UtcNow - start;

    public void Step() => steps++;

    public void Jump(TimeSpan by) => jumped += by;
}
