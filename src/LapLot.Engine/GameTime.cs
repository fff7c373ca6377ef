namespace LapLot.Engine;

/// <summary>
/// Frame clock of one world. It only moves inside <see cref="World.Step"/>: nothing here reads the
/// wall clock, so a test that steps fixed frames sees the same times on every run.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the world started (scaled by <see cref="TimeScale"/>).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world started (not scaled).</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of frames completed before the current one (0 during the first frame).</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        RealTime += dt;
    }

    internal void EndFrame() => FrameCount++;
}
