using System.Numerics;
using LapLot.Engine.Visuals;

namespace LapLot.Engine.Tweening;

public enum AnimatedProperty
{
    /// <summary>Local position, as an offset added to where the object stood when the clip was added.</summary>
    Offset,
    Scale,
    Fade,
    Colour,
    Rotate,
}

/// <summary>One authored animation of a <see cref="TweenAnimation"/>: a property going from one value to another.</summary>
public sealed class TweenClip
{
    public required string Id { get; init; }

    public AnimatedProperty Property { get; init; }

    public Vector4 From { get; init; }

    public Vector4 To { get; init; }

    public float Duration { get; init; } = 0.25f;

    public float Delay { get; init; }

    public Ease Ease { get; init; } = Ease.OutQuad;

    /// <summary>-1 loops forever (a pulse); loops go forth and back.</summary>
    public int Loops { get; init; } = 1;

    /// <summary>The object animated; its own object when not set.</summary>
    public SceneObject? Target { get; init; }

    /// <summary>Starts playing forward as soon as the component runs.</summary>
    public bool AutoPlay { get; init; }

    internal float Time { get; set; }

    internal int Direction { get; set; }

    internal float DelayLeft { get; set; }

    internal Vector3 Origin { get; set; }

    /// <summary>Where the clip stands, 0 (start) to 1 (end), before easing.</summary>
    public float Position => Duration <= 0 ? (Direction >= 0 && Time > 0 ? 1 : 0) : Math.Clamp(Time / Duration, 0, 1);

    public bool IsPlaying => Direction != 0;
}

/// <summary>
/// Authored tween animations addressed by id: played forward, backward, or restarted from the start.
/// Several clips may share an id; a call with that id acts on all of them.
/// </summary>
public sealed class TweenAnimation : Component
{
    // Relative to the duration: far below a frame, far above the rounding of summed frame times.
    const float DurationSlack = 1e-5f;

    readonly List<TweenClip> clips = [];

    public IReadOnlyList<TweenClip> Clips => clips;

    public TweenClip Add(TweenClip clip)
    {
        clips.Add(clip);
        clip.Origin = (clip.Target ?? SceneObject).LocalPosition;
        return clip;
    }

    public void PlayForward(string id) => Play(id, 1, restart: false);

    public void PlayBackwards(string id) => Play(id, -1, restart: false);

    public void Restart(string id) => Play(id, 1, restart: true);

    /// <summary>
    /// Restarts, on <paramref name="root"/> and every object under it, the clips of <paramref name="id"/>, or
    /// every clip when no id is given. Objects that are switched off are restarted too and play once shown.
    /// Walks by index, so a restart allocates nothing.
    /// </summary>
    public static void RestartUnder(SceneObject root, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not TweenAnimation animation)
                continue;
            if (id is not null)
                animation.Restart(id);
            else
            {
                foreach (var c in animation.clips)
                    animation.PlayClip(c, 1, restart: true);
            }
        }
        for (var i = 0; i < root.ChildCount; i++)
            RestartUnder(root.GetChild(i), id);
    }

    /// <summary>Jumps the clips of this id to their start without playing.</summary>
    public void Rewind(string id)
    {
        foreach (var c in clips)
        {
            if (c.Id != id)
                continue;
            c.Time = 0;
            c.Direction = 0;
            Apply(c);
        }
    }

    public bool IsPlaying(string id) => clips.Exists(c => c.Id == id && c.IsPlaying);

    public bool Has(string id) => clips.Exists(c => c.Id == id);

    protected override void Start()
    {
        foreach (var c in clips)
        {
            if (c.AutoPlay && c.Direction == 0 && c.Time == 0)
                PlayClip(c, 1, restart: true);
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        foreach (var c in clips)
        {
            if (c.Direction == 0)
                continue;
            var step = dt;
            if (c.DelayLeft > 0)
            {
                c.DelayLeft -= dt;
                if (c.DelayLeft > 0)
                    continue;
                // Only the part of the frame after the delay plays.
                step = -c.DelayLeft;
                c.DelayLeft = 0;
            }
            c.Time += step * c.Direction;
            // Summed frame times fall a hair short of the duration they make up (sixty frames of 1/60 s come
            // to 0.9999997 s), which would end the clip a frame late.
            if (c.Direction > 0 && c.Time < c.Duration && c.Duration - c.Time <= c.Duration * DurationSlack)
                c.Time = c.Duration;
            if (c.Direction > 0 && c.Time >= c.Duration)
            {
                if (c.Loops == -1)
                {
                    c.Time = c.Duration;
                    c.Direction = -1;
                }
                else
                {
                    c.Time = c.Duration;
                    c.Direction = 0;
                }
            }
            else if (c.Direction < 0 && c.Time <= 0)
            {
                c.Time = 0;
                c.Direction = c.Loops == -1 ? 1 : 0;
            }
            Apply(c);
        }
    }

    void Play(string id, int direction, bool restart)
    {
        foreach (var c in clips)
        {
            if (c.Id == id)
                PlayClip(c, direction, restart);
        }
    }

    void PlayClip(TweenClip c, int direction, bool restart)
    {
        if (restart)
            c.Time = 0;
        c.Direction = direction;
        c.DelayLeft = direction > 0 ? c.Delay : 0;
        Apply(c);
    }

    void Apply(TweenClip c)
    {
        var target = c.Target ?? SceneObject;
        var e = Easing.Apply(c.Ease, c.Position);
        var v = c.From + ((c.To - c.From) * e);
        switch (c.Property)
        {
            case AnimatedProperty.Offset:
                target.LocalPosition = c.Origin + new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Rotate:
                target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Fade:
                if (TweenManager.FindFadable(target) is { } f)
                    f.Alpha = v.X;
                break;
            case AnimatedProperty.Colour:
                foreach (var comp in target.Components)
                {
                    if (comp is IColourable col)
                    {
                        col.Color = new Rgba(v.X, v.Y, v.Z, v.W);
                        break;
                    }
                }
                break;
        }
    }
}
