using System.Numerics;

namespace LapLot.Engine.Tweening;

public enum TweenKind
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    Fade,
    Colour,
    Shake,
    Float,
    Path,
}

/// <summary>
/// One running tween. Tweens are recycled when they end, so keep a <see cref="TweenHandle"/>
/// (<see cref="Handle"/>) rather than the tween itself. Values are computed from elapsed time
/// (progress = elapsed / duration, clamped), so the last frame lands exactly on the end value.
/// Start values are taken when the tween starts, after its delay.
/// </summary>
public sealed class Tween
{
    internal CatmullRomPath? PathData;
    internal TweenManager? Owner;
    internal Action? Completed;
    internal Action? Aborted;
    // The sequence this tween is a step of; told when the tween ends either way.
    internal TweenChain? Chain;
    internal Action<float>? FloatSetter;
    internal Vector4 From;
    internal Vector4 To;
    internal Vector3 ShakeOrigin;
    internal float Elapsed;
    internal float DelayLeft;
    internal int LoopsDone;
    internal bool StartCaptured;
    internal bool FromGiven;
    // A fade-out that deactivates its target when it ends; showing the target again cancels it.
    internal bool HidesTarget;

    internal Tween()
    {
    }

    public TweenKind Kind { get; internal set; }

    public SceneObject? Target { get; internal set; }

    public string? Id { get; private set; }

    public float Duration { get; internal set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of runs; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public bool IgnoresTimeScale { get; private set; }

    /// <summary>Path tweens only: turn the target's z angle to face along the path.</summary>
    public bool OrientsToPath { get; private set; }

    internal int Version { get; set; }

    internal bool Alive { get; set; }

    public TweenHandle Handle => new(this, Version);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), "A tween delay must be zero or more.");
        DelayLeft = seconds;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), "Loops are -1 (forever) or a positive count.");
        if (loops == -1 && Completed is not null)
            throw new InvalidOperationException("An endless tween never completes; its completion action would never run.");
        if (loops == -1 && Chain is not null)
            throw new InvalidOperationException("An endless tween never completes; the steps after it would never start.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    public Tween SetId(string id)
    {
        Id = id;
        return this;
    }

    public Tween SetTimeScale(float scale)
    {
        TimeScale = scale;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetOrientToPath(bool orient = true)
    {
        OrientsToPath = orient;
        return this;
    }

    /// <summary>
    /// Runs once when the tween reaches its end (never on an endless loop, never when killed). A fade-out that
    /// hides its object has hidden it by then, and is killed, completion and all, if the object is shown again.
    /// </summary>
    public Tween OnComplete(Action action)
    {
        if (Loops == -1)
            throw new InvalidOperationException("An endless tween never completes; its completion action would never run.");
        Completed = action;
        return this;
    }

    /// <summary>
    /// Runs once when the tween is stopped before its end: killed (even to its end), its object destroyed,
    /// replaced by a new fade, or its hide cancelled by a show. Never together with the completion: a tween ends
    /// one way or the other.
    /// </summary>
    public Tween OnAbort(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Aborted = action;
        return this;
    }

    /// <summary>
    /// Starts a sequence: when this tween completes, <paramref name="next"/> starts the next step and returns
    /// the tween that step waits for (others it starts run alongside). A step that is aborted ends the
    /// sequence there: the steps after it never start and the sequence's abort action runs.
    /// </summary>
    public TweenChain Then(Func<Tween> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (!Alive)
            throw new InvalidOperationException("A tween that has ended cannot start a sequence.");
        if (Chain is not null)
            throw new InvalidOperationException("This tween is already a step of a sequence; add the next step to that sequence.");
        if (Loops == -1)
            throw new InvalidOperationException("An endless tween never completes; the steps after it would never start.");
        var chain = new TweenChain(this);
        return chain.Then(next);
    }

    /// <summary>Overrides the start value taken when the tween starts.</summary>
    public Tween From4(Vector4 from)
    {
        From = from;
        FromGiven = true;
        return this;
    }

    /// <summary>Jumps into the run: the tween goes on from this many seconds after its start.</summary>
    public Tween Goto(float seconds)
    {
        Elapsed = Math.Clamp(seconds, 0f, Duration);
        return this;
    }

    /// <summary>Progress of the current run, 0 to 1, before easing.</summary>
    public float Progress => Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    internal void Reset()
    {
        PathData = null;
        Completed = null;
        Aborted = null;
        Chain = null;
        FloatSetter = null;
        Target = null;
        Id = null;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        TimeScale = 1f;
        IgnoresTimeScale = false;
        OrientsToPath = false;
        Elapsed = 0;
        DelayLeft = 0;
        LoopsDone = 0;
        StartCaptured = false;
        FromGiven = false;
        HidesTarget = false;
        From = To = Vector4.Zero;
        ShakeOrigin = Vector3.Zero;
    }
}

/// <summary>A safe reference to a tween that may since have ended and been recycled.</summary>
public readonly struct TweenHandle(Tween? tween, int version)
{
    public static readonly TweenHandle None = default;

    public bool IsActive => tween is not null && tween.Alive && tween.Version == version;

    public Tween? Tween => IsActive ? tween : null;

    public float TimeScale
    {
        get => Tween?.TimeScale ?? 1f;
        set
        {
            if (Tween is { } t)
                t.TimeScale = value;
        }
    }

    /// <summary>
    /// Stops the tween where it is; with <paramref name="complete"/> it jumps to its end first. Either way it is
    /// aborted: its abort action runs, not its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Tween is { } t)
            t.Owner?.Kill(t, complete);
    }
}
