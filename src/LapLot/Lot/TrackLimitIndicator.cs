using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Lot;

/// <summary>
/// The track's gauge: one arrow per place in use (the last arrows of the list), filled while a car
/// holds the place, and the bonus sign that lights up when every place of two or more is taken.
/// Places fill from the end of the list and empty from its start.
/// </summary>
public sealed class TrackLimitIndicator : Component
{
    public const string ArrowFillId = "ArrowFill";
    public const string ArrowWrongId = "ArrowWrong";

    public static TrackLimitIndicator? Instance { get; private set; }

    public Image[] arrows = [];
    public Art arrowFill = new(ArtKinds.GaugePlace, 1);
    public Art arrowEmpty = new(ArtKinds.GaugePlace, 0);
    public SceneObject? arrowHolder;

    /// <summary>The plate the arrows sit on; it is as long as the open places need.</summary>
    public SceneObject? gaugeBar;
    public SceneObject? verticalLayout;
    public SceneObject? bonusEarningsSign;
    public Text? signText;
    public SceneObject? fullTrackObject;
    public SceneObject? noFullTrackObject;
    public SceneObject? runAudio;
    public int filledArrows;
    bool fullTrack;

    public bool FullTrack
    {
        get => fullTrack;
        set => fullTrack = value;
    }

    public int ActiveArrowCount => arrows.Count(a => a.SceneObject.ActiveSelf);

    public int FilledArrowCount => arrows.Count(a => a.SceneObject.ActiveSelf && a.Art == arrowFill);

    public void InitArrows()
    {
        var wanted = RaceController.Instance?.MaxCarsOnTrack ?? 1;
        var activated = 0;
        for (var i = arrows.Length - 1; i >= 0 && activated < wanted; i--)
        {
            arrows[i].SceneObject.SetActive(true);
            activated++;
        }
        var active = ActiveArrowCount;
        CentreArrows(active);
        if (active > 1)
            bonusEarningsSign?.SetActive(true);
        if (verticalLayout is not null)
            verticalLayout.Size = new Vector2(41.31f, ((active - 2) * 30) + 125);
        if ((GameController.Instance?.CurrLevel ?? 1) <= 10)
            fullTrack = false;
        HandleSignChange(true);
    }

    /// <summary>Horizontal distance between arrows in the holder, in canvas units.</summary>
    public float arrowSpacing = 38f;

    /// <summary>The plate's margin beyond the first and last arrow's places, in canvas units.</summary>
    const float BarMargin = 14f;

    // The holder lays its arrows out like a layout group: only arrows in use take a place, centred.
    void CentreArrows(int active)
    {
        if (gaugeBar is not null)
            gaugeBar.Size = gaugeBar.Size with { X = (Math.Max(active, 1) * arrowSpacing) + (2 * BarMargin) };
        var slot = 0;
        foreach (var a in arrows)
        {
            if (!a.SceneObject.ActiveSelf)
                continue;
            var x = (slot - ((active - 1) / 2f)) * arrowSpacing;
            a.SceneObject.LocalPosition = a.SceneObject.LocalPosition with { X = x };
            slot++;
        }
    }

    public void EnableFillArrowSprite()
    {
        for (var i = arrows.Length - 1; i >= 0; i--)
        {
            var a = arrows[i];
            if (!a.SceneObject.ActiveSelf || a.Art == arrowFill)
                continue;
            filledArrows++;
            a.SceneObject.GetComponent<TweenAnimation>()?.Restart(ArrowFillId);
            a.Art = arrowFill;
            var active = ActiveArrowCount;
            fullTrack = FilledArrowCount == active && active > 1;
            HandleSignChange(true);
            return;
        }
    }

    public void DisableFillArrowSprite()
    {
        foreach (var a in arrows)
        {
            if (!a.SceneObject.ActiveSelf || a.Art != arrowFill)
                continue;
            filledArrows--;
            a.SceneObject.GetComponent<TweenAnimation>()?.Restart(ArrowFillId);
            a.Art = arrowEmpty;
            fullTrack = false;
            HandleSignChange(false);
            return;
        }
    }

    public void HandleSignChange(bool addCar)
    {
        var signAnimation = bonusEarningsSign?.GetComponent<TweenAnimation>();
        signAnimation?.Restart(addCar ? "AddedCarToTrack" : "RemovedCarFromTrack");
        var particles = bonusEarningsSign?.GetComponentInChildren<ParticleEffect>();
        if (fullTrack)
        {
            World.Services.Sound.Play(SoundNames.OpenGift);
            particles?.Play();
            fullTrackObject?.GetComponentInChildren<TweenAnimation>()?.Restart("FullTrackText");
            signAnimation?.PlayForward("FullTrackColor");
            fullTrackObject?.SetActive(true);
            noFullTrackObject?.SetActive(false);
        }
        else
        {
            particles?.Stop();
            fullTrackObject?.SetActive(false);
            noFullTrackObject?.SetActive(true);
            signAnimation?.PlayBackwards("FullTrackColor");
        }
        var filled = FilledArrowCount;
        if (signText is not null)
            signText.Value = filled + "/" + ActiveArrowCount;
        runAudio?.SetActive(filled > 0);
    }

    public void TrackLimitReached()
    {
        foreach (var a in arrows)
            a.SceneObject.GetComponent<TweenAnimation>()?.Restart(ArrowWrongId);
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        foreach (var a in arrows)
            a.SceneObject.SetActive(false);
        bonusEarningsSign?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
