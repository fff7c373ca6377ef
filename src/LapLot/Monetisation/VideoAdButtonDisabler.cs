using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Persistence;

namespace LapLot.Monetisation;

/// <summary>
/// Keeps a video button in view only while its video can be had, and draws the eye to it. What it watches
/// is set by its flags: <see cref="hyperMode"/> (the boost button: a "HyperAnimate" beat every
/// <see cref="HyperBeatSeconds"/> while no boost runs), <see cref="shopNotification"/> (the shop's free-car
/// badge: shown with an endless swell while a free car waits), <see cref="idleEarnings"/> (hidden once the
/// earnings' video was watched) and <see cref="freeBox"/>.
/// </summary>
/// <remarks>
/// Its object may be hidden and shown by the routines themselves: routines of a hidden object keep running,
/// so the button comes back when its video does.
/// </remarks>
public sealed class VideoAdButtonDisabler : Component
{
    /// <summary>The id of the clips of the button's tween animations that make one beat of attention.</summary>
    public const string HyperAnimateId = "HyperAnimate";

    public const float HyperBeatSeconds = 2.5f;
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 0.25f;

    /// <summary>Seconds between two looks at whether the button's video can be had.</summary>
    public float checkTime = 30;

    public bool hyperMode;
    public bool shopNotification = true;
    public bool idleEarnings;
    public bool freeBox;

    /// <summary>The running swell of a shop notification.</summary>
    public TweenHandle pulse;

    /// <summary>Ends the swell (the shop, once its free car is taken).</summary>
    public void StopTween()
    {
        pulse.Kill();
        pulse = TweenHandle.None;
    }

    protected override void Start()
    {
        if (hyperMode)
            StartRoutine(HyperBeats(SceneObject, () => RV_AdController.Instance is not { CanUseHyperMode: false }));
        if (shopNotification)
            StartPulse();
        StartRoutine(Availability());
        if (!Ad.RewardAdIsAvailable() || !TutorialWatched || shopNotification)
            SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => StopTween();

    static bool TutorialWatched => GameController.Instance is { WatchedTutorial: not 0 };

    /// <summary>
    /// Every <see cref="HyperBeatSeconds"/>, the first after one wait: while <paramref name="beat"/> holds, the
    /// "HyperAnimate" clips on <paramref name="target"/> and under it play again from their start.
    /// </summary>
    internal static IEnumerator<object?> HyperBeats(SceneObject target, Func<bool> beat)
    {
        while (true)
        {
            yield return Wait.Seconds(HyperBeatSeconds);
            if (!beat() || target.IsDestroyed)
                continue;
            TweenAnimation.RestartUnder(target, HyperAnimateId);
        }
    }

    IEnumerator<object?> Availability()
    {
        while (true)
        {
            yield return Wait.Seconds(checkTime);
            if (!shopNotification)
            {
                if (freeBox)
                    Show(true);
                Show(Ad.RewardAdIsAvailable() && TutorialWatched);
                if (hyperMode && RV_AdController.Instance is { CanUseHyperMode: false })
                    Show(true);
            }
            else if (RV_AdController.Instance is { CanGetFreeCar: true } && Ad.RewardAdIsAvailable())
            {
                if (!SceneObject.ActiveSelf)
                {
                    StartPulse();
                    Show(true);
                }
            }
            else
            {
                Show(false);
            }
            if (idleEarnings && IdleEarningsPopupController.Instance is { watchedIdleAd: true })
                Show(false);
        }
    }

    void StartPulse()
    {
        StopTween();
        pulse = World.Tweens.Scale(SceneObject, PulseScale, PulseSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).Handle;
    }

    void Show(bool on)
    {
        if (SceneObject.ActiveSelf != on)
            SceneObject.SetActive(on);
    }
}
