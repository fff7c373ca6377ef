namespace LapLot.Engine.Visuals;

/// <summary>
/// A screen button: a touch that starts and ends on it runs its click actions in order, while it is
/// interactable and no fading group above it blocks it.
/// </summary>
public sealed class Button : Component
{
    readonly List<Action> onClick = [];

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<Action> OnClickActions => onClick;

    public void AddOnClick(Action action) => onClick.Add(action);

    public void RemoveAllOnClick() => onClick.Clear();

    /// <summary>Runs the click actions as a touch would; an action that throws is logged and the rest still run.</summary>
    public void Click()
    {
        if (!Interactable)
            return;
        for (var i = 0; i < onClick.Count; i++)
        {
            try
            {
                onClick[i]();
            }
            catch (Exception e)
            {
                Log.Error($"Click on \"{Name}\" failed: {e}");
            }
        }
    }
}

/// <summary>A value bar from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class Slider : Component
{
    float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, MinValue, MaxValue);
    }

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public Rgba FillColor { get; set; } = Rgba.White;

    public Rgba BackColor { get; set; } = new(0f, 0f, 0f, 0.35f);
}

/// <summary>Transparency for an object and everything under it; it can also stop touches to them.</summary>
public sealed class FadingGroup : Component, IFadable
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>A burst or stream of particles; the host animates what <see cref="Style"/> names.</summary>
public sealed class ParticleEffect : Component
{
    public string Style { get; set; } = "sparkle";

    public Rgba Color { get; set; } = Rgba.White;

    public bool Looping { get; set; }

    public float Duration { get; set; } = 0.8f;

    public bool IsPlaying { get; private set; }

    /// <summary>Game time of the last <see cref="Play"/>, for the host's animation.</summary>
    public double StartedAt { get; private set; }

    /// <summary>Counts plays, so a host can tell a replay from a still-running burst.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        StartedAt = World.Time.Time;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (IsPlaying && !Looping && World.Time.Time - StartedAt >= Duration)
            IsPlaying = false;
    }
}

/// <summary>A fading line behind a moving object; the host keeps the points.</summary>
public sealed class Trail : Component
{
    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.3f;

    public float Width { get; set; } = 0.15f;

    public Rgba Color { get; set; } = new(1f, 1f, 1f, 0.6f);

    public bool Emitting { get; set; } = true;
}

/// <summary>Named boolean parameters that select an object's animation ("idle", "IsRun", ...).</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}
