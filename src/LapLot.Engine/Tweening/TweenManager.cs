using System.Numerics;
using LapLot.Engine.Visuals;

namespace LapLot.Engine.Tweening;

/// <summary>
/// Creates and advances the world's tweens, after the scheduled routines of each frame. Tweens come
/// from a pool, so starting one allocates nothing once the pool has warmed up.
/// </summary>
public sealed class TweenManager
{
    // Relative to the duration: far below a frame, far above the rounding of summed frame times.
    const float DurationSlack = 1e-5f;

    readonly World world;
    readonly List<Tween> active = [];
    readonly Stack<Tween> pool = new();
    int hidingFades;

    internal TweenManager(World world) => this.world = world;

    public int ActiveCount => active.Count;

    public Tween Move(SceneObject target, Vector3 to, float duration) => Create(TweenKind.Move, target, duration, new Vector4(to, 0));

    public Tween LocalMove(SceneObject target, Vector3 to, float duration) => Create(TweenKind.LocalMove, target, duration, new Vector4(to, 0));

    public Tween Scale(SceneObject target, Vector3 to, float duration) => Create(TweenKind.Scale, target, duration, new Vector4(to, 0));

    public Tween Scale(SceneObject target, float to, float duration) => Scale(target, new Vector3(to), duration);

    public Tween Rotate(SceneObject target, Vector3 toEuler, float duration) => Create(TweenKind.Rotate, target, duration, new Vector4(toEuler, 0));

    /// <summary>
    /// Fades the target's fading group, or else its first fadable component (a sprite, an image or a text).
    /// A fade that would still hide the target is cancelled: the new fade is what the target does now.
    /// </summary>
    public Tween Fade(SceneObject target, float to, float duration)
    {
        CancelHide(target);
        return Create(TweenKind.Fade, target, duration, new Vector4(to, 0, 0, 0));
    }

    /// <summary>
    /// Fades the target out and deactivates it at the end. Until then the hide is only pending: showing the
    /// target again (<see cref="SceneObject.SetActive"/>, <see cref="FadeIn"/>, any new fade) cancels it and
    /// its completion action, so a show that comes during the fade-out is never undone by it.
    /// </summary>
    public Tween FadeOutAndHide(SceneObject target, float duration)
    {
        KillFades(target);
        var t = Create(TweenKind.Fade, target, duration, Vector4.Zero);
        t.HidesTarget = true;
        hidingFades++;
        return t;
    }

    /// <summary>Activates the target, cancelling a pending hide, and fades it to <paramref name="to"/>.</summary>
    public Tween FadeIn(SceneObject target, float to, float duration)
    {
        target.SetActive(true);
        KillFades(target);
        return Create(TweenKind.Fade, target, duration, new Vector4(to, 0, 0, 0));
    }

    // Showing and hiding take the target's transparency over: a fade still running would fight them.
    void KillFades(SceneObject target)
    {
        // Indexed up to the count at the start: an abort action may start tweens, which join the list's end.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Alive && t.Kind == TweenKind.Fade && t.Target == target)
                Abort(t);
        }
    }

    public Tween Colour(SceneObject target, Rgba to, float duration) => Create(TweenKind.Colour, target, duration, new Vector4(to.R, to.G, to.B, to.A));

    /// <summary>Shakes the position by up to <paramref name="strength"/> and settles back where it was.</summary>
    public Tween Shake(SceneObject target, Vector3 strength, float duration) => Create(TweenKind.Shake, target, duration, new Vector4(strength, 0));

    /// <summary>Drives a number from one value to another; the setter receives each value.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        var t = Create(TweenKind.Float, null, duration, new Vector4(to, 0, 0, 0));
        t.From = new Vector4(from, 0, 0, 0);
        t.FromGiven = true;
        t.FloatSetter = setter;
        return t;
    }

    /// <summary>Moves along a Catmull-Rom curve through the waypoints at constant speed.</summary>
    public Tween Path(SceneObject target, CatmullRomPath path, float duration)
    {
        var t = Create(TweenKind.Path, target, duration, Vector4.Zero);
        t.PathData = path;
        return t;
    }

    public void Kill(Tween tween, bool complete = false)
    {
        if (!tween.Alive)
            return;
        if (complete)
        {
            // Killed before its first frame, it has no start yet: a shake would settle at the world's origin.
            if (!tween.StartCaptured)
            {
                CaptureStart(tween);
                tween.StartCaptured = true;
            }
            tween.Elapsed = tween.Duration;
            Apply(tween, 1f);
            if (tween.HidesTarget)
                tween.Target?.SetActive(false);
        }
        Abort(tween);
    }

    /// <summary>Aborts, without their completion, the fades that would hide the target when they end.</summary>
    internal void CancelHide(SceneObject target)
    {
        if (hidingFades == 0)
            return;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Alive && t.HidesTarget && t.Target == target)
                Abort(t);
        }
    }

    /// <summary>Kills (aborts) every tween on the target, optionally only those with the given id.</summary>
    public int KillTweensOf(SceneObject target, string? id = null)
    {
        var killed = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Alive && t.Target == target && (id is null || t.Id == id))
            {
                Abort(t);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in active)
        {
            if (t.Alive && t.Target == target)
                return true;
        }
        return false;
    }

    internal void Tick()
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Alive)
                continue;
            // Read now: a completion action runs after its tween was retired and cleared.
            var target = t.Target;
            if (target is { IsDestroyed: true })
            {
                Abort(t);
                continue;
            }
            try
            {
                Advance(t);
            }
            catch (Exception e)
            {
                Log.Error($"Tween on \"{target?.Name ?? "value"}\" failed: {e}");
                if (t.Alive)
                    Abort(t);
            }
        }
        // Compact in place. Retired tweens go back to the pool only here, as they leave the list: pooled any
        // earlier, a tween started by a completion action could reuse one still listed and be advanced twice a frame.
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            if (active[read].Alive)
                active[write++] = active[read];
            else
                pool.Push(active[read]);
        }
        active.RemoveRange(write, active.Count - write);
    }

    Tween Create(TweenKind kind, SceneObject? target, float duration, Vector4 to)
    {
        if (duration < 0 || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween lasts zero seconds or more.");
        if (float.IsNaN(to.X) || float.IsNaN(to.Y) || float.IsNaN(to.Z) || float.IsNaN(to.W))
            throw new ArgumentException("A tween cannot head for NaN.", nameof(to));
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Reset();
        t.Owner = this;
        t.Kind = kind;
        t.Target = target;
        t.Duration = duration;
        t.To = to;
        t.Alive = true;
        active.Add(t);
        return t;
    }

    /// <summary>Ends a tween before its end: its abort action runs, and its sequence stops there.</summary>
    void Abort(Tween t)
    {
        // Read before retiring clears them; run after, so that an action may start tweens from the pool.
        var aborted = t.Aborted;
        var chain = t.Chain;
        var name = t.Target?.Name;
        Retire(t);
        // Whoever killed the tween goes on: a kill is often one of many in a loop or a teardown. A failing abort
        // action of the step still ends its sequence.
        try
        {
            aborted?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"The abort action of a tween on \"{name ?? "value"}\" failed: {e}");
        }
        try
        {
            chain?.StepAborted();
        }
        catch (Exception e)
        {
            Log.Error($"The abort action of a tween sequence on \"{name ?? "value"}\" failed: {e}");
        }
    }

    void Retire(Tween t)
    {
        if (t.HidesTarget)
            hidingFades--;
        if (t.Kind == TweenKind.Shake && t.StartCaptured && t.Target is { IsDestroyed: false } target)
            target.LocalPosition = t.ShakeOrigin;
        t.Alive = false;
        t.Version++;
        t.Reset();
    }

    void Advance(Tween t)
    {
        var dt = (t.IgnoresTimeScale ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime) * t.TimeScale;
        if (t.DelayLeft > 0)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0)
                return;
            dt = -t.DelayLeft;
            t.DelayLeft = 0;
        }
        if (!t.StartCaptured)
        {
            CaptureStart(t);
            t.StartCaptured = true;
        }
        t.Elapsed += dt;
        // Frame times summed in floats fall a hair short of the duration they make up (sixty frames of
        // 1/60 s come to 0.9999997 s), which would end the run a frame late.
        if (t.Duration > 0 && t.Elapsed < t.Duration && t.Duration - t.Elapsed <= t.Duration * DurationSlack)
            t.Elapsed = t.Duration;
        while (t.Duration > 0 && t.Elapsed >= t.Duration && (t.Loops == -1 || t.LoopsDone + 1 < t.Loops))
        {
            // A finished run of a looping tween carries its overshoot into the next run.
            t.Elapsed -= t.Duration;
            t.LoopsDone++;
        }
        var p = t.Progress;
        var finished = p >= 1f && t.Loops != -1 && t.LoopsDone + 1 >= t.Loops;
        var forward = t.LoopType != LoopType.Yoyo || (t.LoopsDone % 2) == 0;
        var eased = Easing.Apply(t.Ease, forward ? p : 1f - p);
        Apply(t, eased);
        if (finished)
        {
            var done = t.Completed;
            var chain = t.Chain;
            var hidden = t.HidesTarget ? t.Target : null;
            Retire(t);
            hidden?.SetActive(false);
            try
            {
                done?.Invoke();
            }
            catch
            {
                // The step failed on its way out: the rest of its sequence must not run on a half-done state.
                chain?.StepAborted();
                throw;
            }
            chain?.StepCompleted();
        }
    }

    static void CaptureStart(Tween t)
    {
        var target = t.Target;
        if (target is null)
            return;
        if (t.Kind == TweenKind.Shake)
            t.ShakeOrigin = target.LocalPosition;
        if (t.FromGiven)
            return;
        t.From = t.Kind switch
        {
            TweenKind.Move => new Vector4(target.Position, 0),
            TweenKind.LocalMove => new Vector4(target.LocalPosition, 0),
            TweenKind.Scale => new Vector4(target.LocalScale, 0),
            TweenKind.Rotate => new Vector4(target.LocalEulerAngles, 0),
            TweenKind.Fade => new Vector4(FindFadable(target)?.Alpha ?? 1f, 0, 0, 0),
            TweenKind.Colour => FindColourable(target) is { } c ? new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A) : Vector4.One,
            _ => Vector4.Zero,
        };
    }

    static void Apply(Tween t, float e)
    {
        var target = t.Target;
        // From + (To - From) can round off the end value; the end is the end value itself.
        var v = e == 1f ? t.To : t.From + ((t.To - t.From) * e);
        switch (t.Kind)
        {
            case TweenKind.Float:
                t.FloatSetter?.Invoke(v.X);
                return;
            case TweenKind.Move:
                target!.Position = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenKind.LocalMove:
                target!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenKind.Scale:
                target!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenKind.Rotate:
                target!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenKind.Fade:
                if (FindFadable(target!) is { } f)
                    f.Alpha = v.X;
                return;
            case TweenKind.Colour:
                if (FindColourable(target!) is { } c)
                    c.Color = new Rgba(v.X, v.Y, v.Z, v.W);
                return;
            case TweenKind.Shake:
                {
                    // A decaying wobble: deterministic, so a shake looks the same on every run.
                    var decay = 1f - t.Progress;
                    var phase = t.Elapsed * 40f;
                    var offset = new Vector3(MathF.Sin(phase) * t.To.X, MathF.Cos(phase * 1.3f) * t.To.Y, MathF.Sin(phase * 0.7f) * t.To.Z) * decay;
                    target!.LocalPosition = t.Progress >= 1f ? t.ShakeOrigin : t.ShakeOrigin + offset;
                    return;
                }
            case TweenKind.Path:
                {
                    var path = t.PathData!;
                    var fraction = Math.Clamp(e, 0f, 1f);
                    target!.Position = path.PointAt(fraction);
                    if (t.OrientsToPath)
                    {
                        var d = path.DirectionAt(fraction);
                        var angles = target.LocalEulerAngles;
                        target.LocalEulerAngles = angles with { Z = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI };
                    }
                    return;
                }
        }
    }

    // Indexed: the components are seen through an interface, whose enumerator would be boxed on every frame.
    /// <summary>A fading group wins over pictures and texts: fading a group fades everything under it.</summary>
    internal static IFadable? FindFadable(SceneObject target)
    {
        var components = target.Components;
        IFadable? first = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is FadingGroup group)
                return group;
            if (first is null && components[i] is IFadable f)
                first = f;
        }
        return first;
    }

    static IColourable? FindColourable(SceneObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IColourable col)
                return col;
        }
        return null;
    }
}
