using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Screens;

namespace LapLot.Rewards;

/// <summary>Which ring of the ring screen spins next.</summary>
public enum SpinnerRing
{
    Inner = 0,
    Outer = 1,
}

/// <summary>
/// A simpler ring screen: it opens and closes with its show animations, lets either ring be spun, and
/// settles the spun ring on one of eight 45° segments. It keeps no stock and grants nothing itself; the
/// rings alternate unless a button chooses one. Shown, it holds the lot as every popup does.
/// </summary>
/// <remarks>
/// Ready (<see cref="canSpin"/>) → spinning → settling (the snap animation) → ready. Presses while spinning or
/// settling are ignored, and the screen will not close while a ring spins.
/// </remarks>
public sealed class DoubleSpinnerController : Component, IPopup
{
    public const string ShowAnimationId = "ShowSpinner";
    public const int Segments = 8;
    public const float SegmentDegrees = 45f;

    public float snapRotationTime = 1;
    public Curve spinSpeedFallofCurve = Curve.Constant(1f);
    public float spinTime = 5;

    /// <summary>Degrees a frame at the start of a spin.</summary>
    public float spinSpeed = 50;

    /// <summary>Degrees a frame while the ring waits.</summary>
    public float idleRotationSpeed = 2.5f;

    public SceneObject? innerRing;
    public SceneObject? innerRingRewardsContainer;
    public SceneObject? outerRing;
    public SceneObject? outerRingRewardsContainer;

    /// <summary>The animations played forward to show the screen and backwards to hide it.</summary>
    public List<TweenAnimation> showAnimations = [];

    public SpinnerRing spinnerRing = SpinnerRing.Inner;
    public bool IsSpinning;
    public bool completedSpin;
    public bool canSpin = true;
    public bool isSnapping;
    public float currSpinTimer;
    public float angleRotated;

    SceneObject? spinningRing;
    SceneObject? spinningContainer;
    SceneObject? settlingRing;
    SceneObject? settlingContainer;

    public static DoubleSpinnerController? Instance { get; private set; }

    public bool IsShown { get; private set; }

    public string PopupName => "ringScreen";

    public bool IsOpen => IsShown;

    /// <summary>Escape closes the screen as its own close does, not while a ring spins.</summary>
    public void CloseFromKeyboard() => HideSpinner();

    public void ShowSpinner()
    {
        if (!IsShown)
            OpenPopups.Take();
        IsShown = true;
        foreach (var anim in showAnimations)
            anim.PlayForward(ShowAnimationId);
    }

    /// <summary>Closes the screen; refused while a ring spins.</summary>
    public void HideSpinner()
    {
        if (IsSpinning || !IsShown)
            return;
        IsShown = false;
        OpenPopups.Give();
        foreach (var anim in showAnimations)
            anim.PlayBackwards(ShowAnimationId);
    }

    public void PressedSpinButton() => StartSpin(SpinnerRing.Inner);

    public void PressedBonusSpinButton() => StartSpin(SpinnerRing.Outer);

    /// <summary>The segment under the pointer, 0 to 7, from the angle turned in the last spin.</summary>
    public int GetHighlightedSegmentIndex() =>
        Math.Clamp((int)Math.Round((angleRotated + SegmentDegrees) / SegmentDegrees, MidpointRounding.ToEven) - 1, 0, Segments - 1);

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        // Gone with its scene while shown: the lot is given back.
        if (IsShown)
        {
            IsShown = false;
            OpenPopups.Give();
        }
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (IsSpinning)
            SpinStep();
        else
            Turn(RingOf(spinnerRing), ContainerOf(spinnerRing), idleRotationSpeed);
        if (completedSpin && !isSnapping)
            Settle();
    }

    void StartSpin(SpinnerRing ring)
    {
        if (!canSpin || IsSpinning)
            return;
        spinnerRing = ring;
        IsSpinning = true;
    }

    void SpinStep()
    {
        if (spinningRing is null && spinningContainer is null)
        {
            spinningRing = RingOf(spinnerRing);
            spinningContainer = ContainerOf(spinnerRing);
        }
        if (currSpinTimer < spinTime)
        {
            var step = Math.Clamp(spinSpeed - (currSpinTimer * spinSpeed / spinTime), 0f, spinSpeed) * spinSpeedFallofCurve.Evaluate(currSpinTimer / spinTime);
            angleRotated += step;
            if (angleRotated + (SegmentDegrees / 2f) > 360f)
                angleRotated -= 360f;
            Turn(spinningRing, spinningContainer, step);
            currSpinTimer += World.Time.DeltaTime;
            return;
        }
        completedSpin = true;
        settlingRing = spinningRing;
        settlingContainer = spinningContainer;
        spinningRing = null;
        spinningContainer = null;
        IsSpinning = false;
        canSpin = false;
        currSpinTimer -= spinTime;
        spinnerRing = spinnerRing == SpinnerRing.Inner ? SpinnerRing.Outer : SpinnerRing.Inner;
    }

    void Settle()
    {
        isSnapping = true;
        var r = GetHighlightedSegmentIndex() * SegmentDegrees;
        if (r > 180f)
            r -= 360f;
        Tween? last = null;
        foreach (var target in (ReadOnlySpan<SceneObject?>)[settlingRing, settlingContainer])
        {
            if (target is not null)
                last = World.Tweens.Rotate(target, target.LocalEulerAngles with { Z = r }, snapRotationTime);
        }
        if (last is null)
        {
            Settled();
            return;
        }
        last.OnComplete(Settled);
    }

    void Settled()
    {
        angleRotated = 0;
        completedSpin = false;
        isSnapping = false;
        canSpin = true;
    }

    SceneObject? RingOf(SpinnerRing ring) => ring == SpinnerRing.Inner ? innerRing : outerRing;

    SceneObject? ContainerOf(SpinnerRing ring) => ring == SpinnerRing.Inner ? innerRingRewardsContainer : outerRingRewardsContainer;

    static void Turn(SceneObject? ring, SceneObject? container, float degrees)
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[ring, container])
        {
            if (o is not null)
                o.LocalEulerAngles = o.LocalEulerAngles with { Z = o.LocalEulerAngles.Z + degrees };
        }
    }
}
