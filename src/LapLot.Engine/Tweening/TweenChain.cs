namespace LapLot.Engine.Tweening;

/// <summary>
/// Tweens played one after another, begun with <see cref="Tween.Then"/>. Each step starts when the tween of the
/// step before completes, on that same frame. The sequence ends once: completed after its last step, or aborted
/// when a step's tween is killed or its object destroyed, and then the steps after it never start. Built once
/// per sequence; advancing it allocates nothing.
/// </summary>
public sealed class TweenChain
{
    enum State
    {
        Running,
        Completed,
        Aborted,
    }

    readonly List<Func<Tween>> steps = [];
    Action? completed;
    Action? aborted;
    TweenHandle current;
    int nextStep;
    State state;

    internal TweenChain(Tween first) => Follow(first);

    /// <summary>The tween the sequence waits for now; <see cref="TweenHandle.None"/> once it has ended.</summary>
    public TweenHandle Current => state == State.Running ? current : TweenHandle.None;

    public bool IsRunning => state == State.Running;

    public bool IsCompleted => state == State.Completed;

    public bool IsAborted => state == State.Aborted;

    /// <summary>Adds a step: it starts its tweens and returns the one the sequence waits for.</summary>
    public TweenChain Then(Func<Tween> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        RequireRunning();
        steps.Add(next);
        return this;
    }

    /// <summary>Runs once, after the last step's tween completes (and after that tween's own completion).</summary>
    public TweenChain OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RequireRunning();
        if (completed is not null)
            throw new InvalidOperationException("This sequence already has a completion action; one would never run.");
        completed = action;
        return this;
    }

    /// <summary>Runs once, when a step's tween is stopped before its end (after that tween's own abort action).</summary>
    public TweenChain OnAbort(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RequireRunning();
        if (aborted is not null)
            throw new InvalidOperationException("This sequence already has an abort action; one would never run.");
        aborted = action;
        return this;
    }

    /// <summary>Stops the sequence where it is: the current step's tween is killed and the sequence aborts.</summary>
    public void Kill()
    {
        if (state != State.Running)
            return;
        if (current.IsActive)
            current.Kill();
        else
            Abort();
    }

    void RequireRunning()
    {
        if (state != State.Running)
            throw new InvalidOperationException("This sequence has already ended; a step or action added now would never run.");
    }

    void Follow(Tween tween)
    {
        tween.Chain = this;
        current = tween.Handle;
    }

    internal void StepCompleted()
    {
        if (state != State.Running)
            return;
        if (nextStep == steps.Count)
        {
            state = State.Completed;
            completed?.Invoke();
            return;
        }
        Tween next;
        try
        {
            next = steps[nextStep++]();
        }
        catch
        {
            Abort();
            throw;
        }
        if (next is null || !next.Alive)
        {
            // A step that started nothing to wait for, or killed it at once, cannot carry the sequence on.
            Abort();
            return;
        }
        if (next.Chain is not null)
        {
            Abort();
            throw new InvalidOperationException("A step of a sequence returned a tween that is already a step of a sequence.");
        }
        if (next.Loops == -1)
        {
            next.Owner?.Kill(next);
            Abort();
            throw new InvalidOperationException("A step of a sequence returned an endless tween; the steps after it would never start.");
        }
        Follow(next);
    }

    internal void StepAborted()
    {
        if (state == State.Running)
            Abort();
    }

    void Abort()
    {
        state = State.Aborted;
        aborted?.Invoke();
    }
}
