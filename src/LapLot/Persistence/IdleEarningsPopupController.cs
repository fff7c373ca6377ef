using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Persistence;

/// <summary>
/// The welcome-back popup: what the level earned while the game was closed, with a "Collect" button and an
/// offer to double the amount for a rewarded video. The amount is already in the balance when the popup
/// opens; collecting only closes it, and makes no sound of its own. Modal while open
/// (<see cref="GameController.UIIsOpen"/>); Escape collects.
/// </summary>
public sealed class IdleEarningsPopupController() : ModalPopup<IdleEarningsPopupController>("IdleEarningsPopup", ShowHideId, SoundNames.OpenGift, closeSound: null)
{
    /// <summary>The tween animations that open (forward) and close (backwards) the popup.</summary>
    public const string ShowHideId = "IdleEarnings";

    /// <summary>The tween animation that celebrates the doubled amount.</summary>
    public const string CompletedDoublerId = "CompletedDoubler";

    public const float DoublerTextDelaySeconds = 0.75f;
    public const float CloseAfterDoublerSeconds = 2f;
    public const int DoublerSoundCount = 5;
    public const float DoublerSoundPitchStep = 0.25f;
    public const float DoublerSoundSpacingSeconds = 0.1f;

    public Text? earnings;
    public ParticleEffect? doublerParticles;
    public SceneObject? rewardedVideoBtn;

    /// <summary>The amount shown.</summary>
    public Value lastIdleEarnings;

    /// <summary>The doubler video was watched for the amount shown.</summary>
    public bool Ads;

    /// <summary>Read by video buttons that hide once the idle video was watched; cleared whenever the popup hides.</summary>
    public bool watchedIdleAd;

    VideoRequest? doublerVideo;
    Routine? afterDoubler;

    VideoRequest DoublerVideo => doublerVideo ??= new VideoRequest(this, VideoKind.IdleDoubler, CompletedDoublerAd);

    /// <summary>Opens the popup on <paramref name="amount"/>; while it is open a new amount replaces the one shown.</summary>
    public void ShowEarningsPopup(Value amount)
    {
        StopRoutine(afterDoubler);
        Open();
        rewardedVideoBtn?.SetActive(true);
        lastIdleEarnings = amount;
        Ads = false;
        if (earnings is not null)
            earnings.Value = amount.ValueString;
        World.Services.Publisher.ShowCrossPromotion();
    }

    /// <summary>The collect button: closes the popup. The amount was paid when it opened.</summary>
    public void HideEarningsPopup() => Close();

    protected override void OnClosed()
    {
        StopRoutine(afterDoubler);
        watchedIdleAd = false;
        NotificationManager.RegisterNotificationTypes();
        World.Services.Publisher.HideCrossPromotion();
    }

    /// <summary>
    /// The video button: asks for the doubler video, once per amount. A video that is watched after the
    /// popup has closed still doubles the amount it was asked for.
    /// </summary>
    public void ShowDoublerVideo()
    {
        if (!IsOpen || Ads)
            return;
        DoublerVideo.Send();
    }

    /// <summary>The doubler video's result; a video not watched to the end leaves the popup as it was.</summary>
    public void CompletedDoublerAd(bool success)
    {
        if (!success || Ads)
            return;
        Ads = true;
        rewardedVideoBtn?.SetActive(false);
        if (GameController.Instance is { } gc)
        {
            gc.CurrencyToAdd = gc.CurrencyToAdd + lastIdleEarnings;
            gc.LifetimeEarnings = gc.LifetimeEarnings + lastIdleEarnings;
        }
        // Watched after the popup closed: the amount is paid, with nothing left on the screen to celebrate it.
        if (!IsOpen)
            return;
        StopRoutine(afterDoubler);
        afterDoubler = StartRoutine(CelebrateThenClose());
    }

    /// <summary>Shows the doubled amount with its sounds, particles and pulse.</summary>
    public void UpdateDoublerText()
    {
        StartRoutine(PlayIdleDoublerSounds());
        doublerParticles?.Play();
        if (Ads && earnings is not null)
            earnings.Value = (lastIdleEarnings * (Value)2).ValueString;
        bgAnim?.Restart(CompletedDoublerId);
    }

    /// <summary>A rising run of coin sounds.</summary>
    public IEnumerator<object?> PlayIdleDoublerSounds()
    {
        for (var i = 0; i < DoublerSoundCount; i++)
        {
            World.Services.Sound.Play(SoundNames.IdleEarnings, 1f, 1f + (i * DoublerSoundPitchStep));
            yield return Wait.Seconds(DoublerSoundSpacingSeconds);
        }
    }

    protected override void OnDestroy()
    {
        doublerVideo?.Cancel();
        base.OnDestroy();
    }

    IEnumerator<object?> CelebrateThenClose()
    {
        yield return Wait.Seconds(DoublerTextDelaySeconds);
        UpdateDoublerText();
        yield return Wait.Seconds(CloseAfterDoublerSeconds - DoublerTextDelaySeconds);
        HideEarningsPopup();
    }
}
