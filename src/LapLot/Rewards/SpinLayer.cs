using LapLot.Engine;

namespace LapLot.Rewards;

/// <summary>
/// One ring of the prize wheel: the object that turns, its segments spaced evenly round it, and its spin.
/// Segment i sits under the pointer when the ring's angle is i × (−360/n): its label is laid out at
/// i × 360/n, so the turn brings it back to the top.
/// </summary>
/// <remarks>
/// A spin turns the ring at full speed for a random time, slows it along the spinner's fall-off curve, then
/// carries it on at the last speed to the nearest segment ahead and stops exactly there. Angles are kept in
/// [0, 360) and compared the short way round, so a segment just past 0° is as near as one just before it.
/// </remarks>
public sealed class SpinLayer
{
    public string layerName = string.Empty;

    /// <summary>The ring object that turns; its labels are its children and turn with it.</summary>
    public SceneObject? RingTransform;

    /// <summary>The template of one segment label: an object whose text sits above its pivot, at the ring's rim.</summary>
    public Prefab? RingReward;

    public List<SpinReward> Rewards = [];

    public bool IsSpinning;

    /// <summary>The full-speed phase may go on; <see cref="StopSpin"/> ends it early.</summary>
    public bool spinEnabled;

    /// <summary>The idle turning is paused (the ring holds its result while the prize is shown).</summary>
    public bool onHold;

    /// <summary>The segment the ring last landed on.</summary>
    public SpinReward? spunReward;

    internal DoubleSpinner? spinner;
    Routine? idle;

    /// <summary>The index of the segment the ring last landed on, or −1 before its first landing.</summary>
    public int SpunIndex { get; private set; } = -1;

    /// <summary>The ring's angle in degrees, in [0, 360).</summary>
    public float Angle => RingTransform?.LocalEulerAngles.Z ?? 0f;

    /// <summary>Degrees between neighbouring segments.</summary>
    public float SegmentAngle => Rewards.Count > 0 ? 360f / Rewards.Count : 360f;

    /// <summary>The segment whose place is nearest the pointer at the ring's present angle.</summary>
    public int SegmentUnderPointer
    {
        get
        {
            if (Rewards.Count == 0)
                return -1;
            var i = (int)MathF.Round(-Angle / SegmentAngle) % Rewards.Count;
            return i < 0 ? i + Rewards.Count : i;
        }
    }

    /// <summary>The ring's angle at which segment <paramref name="index"/> is under the pointer, in [0, 360).</summary>
    public float LandingAngle(int index) => Normalise(index * -SegmentAngle);

    /// <summary>Begins a spin of this ring; ignored while it is spinning.</summary>
    public void Spin(bool ccw)
    {
        if (IsSpinning || spinner is null || RingTransform is null || Rewards.Count == 0)
            return;
        spinEnabled = true;
        IsSpinning = true;
        spinner.StartRoutine(Spinning(spinner, ccw));
    }

    /// <summary>Ends the full-speed phase; the ring still slows down and lands.</summary>
    public void StopSpin() => spinEnabled = false;

    public void SetOnHold() => onHold = true;

    public void UnsetOnHold() => onHold = false;

    /// <summary>Starts the ring's idle turning, which goes on for the ring's life whenever it is neither spinning nor on hold.</summary>
    public void StandardSpin(bool ccw)
    {
        if (spinner is null || idle is { IsRunning: true })
            return;
        idle = spinner.StartRoutine(Idling(spinner, ccw));
    }

    /// <summary>The nearest segment that a further turn by <paramref name="step"/> brings closer (ties keep the lower index).</summary>
    public int ChooseLanding(float step)
    {
        var angle = Angle;
        var best = -1;
        var bestDistance = 360f;
        for (var i = 0; i < Rewards.Count; i++)
        {
            var target = LandingAngle(i);
            var now = Distance(angle, target);
            if (Distance(angle + step, target) < now && now < bestDistance)
            {
                best = i;
                bestDistance = now;
            }
        }
        return best;
    }

    internal void Turn(float degrees)
    {
        if (RingTransform is { } ring)
            ring.LocalEulerAngles = ring.LocalEulerAngles with { Z = Normalise(ring.LocalEulerAngles.Z + degrees) };
    }

    /// <summary>A spin turn, with a tick each time another segment comes under the pointer while the wheel is on the screen.</summary>
    void SpinTurn(DoubleSpinner owner, float degrees)
    {
        var before = SegmentUnderPointer;
        Turn(degrees);
        if (SegmentUnderPointer != before && owner.IsOpen)
            owner.World.Services.Sound.Play(Media.SoundNames.WheelTick, 0.6f);
    }

    static float Normalise(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f)
            a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>The angle between two directions the short way round, 0 to 180.</summary>
    static float Distance(float from, float to)
    {
        var d = Normalise(to - from);
        return d > 180f ? 360f - d : d;
    }

    IEnumerator<object?> Spinning(DoubleSpinner owner, bool ccw)
    {
        var time = owner.World.Time;
        var s = owner.SpinSpeed * DoubleSpinner.FixedTimeStep * (ccw ? 1f : -1f);
        var s0 = s;
        var fullSpeedTime = owner.World.Random.Range(owner.SpinTimeMin, owner.SpinTimeMax);

        var elapsed = 0f;
        while (spinEnabled && elapsed <= fullSpeedTime)
        {
            elapsed += time.DeltaTime;
            SpinTurn(owner, s);
            yield return null;
        }

        var fallTime = owner.SpinSpeedFallTime;
        for (var t = 0f; fallTime > 0f && t < fallTime;)
        {
            t += time.DeltaTime;
            s = s0 * owner.SpinSpeedFallCurve.Evaluate(Math.Min(t / fallTime, 1f));
            SpinTurn(owner, s);
            yield return null;
        }

        // A fall-off that ends at or below zero would never reach a segment: the ring creeps on instead.
        var slowest = Math.Abs(s0) * DoubleSpinner.SlowestLandingShare;
        if (!(Math.Abs(s) >= slowest))
        {
            Log.Warning($"The wheel ring \"{layerName}\" slowed to {s} degrees a frame; it lands at {slowest} degrees a frame instead.");
            s = ccw ? slowest : -slowest;
        }

        var index = ChooseLanding(s);
        if (index < 0)
            index = SegmentUnderPointer;
        var target = LandingAngle(index);
        while (Distance(Angle, target) > Math.Abs(s))
        {
            SpinTurn(owner, s);
            yield return null;
        }

        if (RingTransform is { } ring)
            ring.LocalEulerAngles = ring.LocalEulerAngles with { Z = target };
        SpunIndex = index;
        spunReward = Rewards[index];
        owner.cumulativeReward.ApplyModification(spunReward.effect, spunReward.value);
        IsSpinning = false;
        owner.SpinCheck();
    }

    IEnumerator<object?> Idling(DoubleSpinner owner, bool ccw)
    {
        while (true)
        {
            if (!IsSpinning && !onHold)
                Turn(owner.SpinSpeedSlow * DoubleSpinner.FixedTimeStep * (ccw ? 1f : -1f));
            yield return null;
        }
    }
}
