using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Persistence;

/// <summary>
/// The welcome-back popup: what the level earned while the game was closed, with a "Collect" button and an
/// offer to double the amount for a rewarded video. The amount is already in the balance when the popup
/// opens; collecting only closes it. Modal while open (<see cref="GameController.UIIsOpen"/>); Escape collects.
/// It sits on the popup's own object, which is hidden while the popup is closed.
/// </summary>
public sealed class IdleEarningsPopupController : Component, IPopup
{
    /// <summary>The tween animations that open (forward) and close (backwards) the popup.</summary>
    public const string ShowHideId = "IdleEarnings";

    /// <summary>The tween animation that celebrates the doubled amount.</summary>
    public const string CompletedDoublerId = "CompletedDoubler";

    /// <summary>The placement the channel SDK is told for the doubler video.</summary>
    public const int DoublerVideoPosition = 4;

    public const string DoublerLogEvent = "offline_income";
    public const float DoublerTextDelaySeconds = 0.75f;
    public const float CloseAfterDoublerSeconds = 2f;
    public const int DoublerSoundCount = 5;
    public const float DoublerSoundPitchStep = 0.25f;
    public const float DoublerSoundSpacingSeconds = 0.1f;

    public static IdleEarningsPopupController? Instance { get; private set; }

    public TweenAnimation? bgAnim;
    public Text? earnings;
    public ParticleEffect? doublerParticles;
    public SceneObject? rewardedVideoBtn;
    public FadingGroup? group;

    /// <summary>The amount shown.</summary>
    public Value lastIdleEarnings;

    /// <summary>The doubler video was watched for the amount shown.</summary>
    public bool Ads;

    /// <summary>Read by video buttons that hide once the idle video was watched; cleared whenever the popup hides.</summary>
    public bool watchedIdleAd;

    bool isOpen;
    bool doublerRequested;
    Action<bool>? doublerHandler;
    Routine? afterDoubler;
    Routine? hiding;

    public string PopupName => "IdleEarningsPopup";

    public bool IsOpen => isOpen;

    public void CloseFromKeyboard() => HideEarningsPopup();

    /// <summary>Opens the popup on <paramref name="amount"/>; while it is open a new amount replaces the one shown.</summary>
    public void ShowEarningsPopup(Value amount)
    {
        StopRoutine(hiding);
        StopRoutine(afterDoubler);
        if (GameController.Instance is { } gc)
            gc.UIIsOpen = true;
        World.Services.Sound.Play(SoundNames.OpenGift);
        FoldoutMenu.Instance?.DeactivateFoldout();
        rewardedVideoBtn?.SetActive(true);
        lastIdleEarnings = amount;
        Ads = false;
        SceneObject.SetActive(true);
        if (group is not null)
            group.Interactable = true;
        bgAnim?.PlayForward(ShowHideId);
        if (earnings is not null)
            earnings.Value = amount.ValueString;
        World.Services.Publisher.ShowCrossPromotion();
        isOpen = true;
    }

    /// <summary>The collect button: closes the popup. The amount was paid when it opened.</summary>
    public void HideEarningsPopup()
    {
        if (!isOpen)
            return;
        isOpen = false;
        StopRoutine(afterDoubler);
        if (GameController.Instance is { } gc)
            gc.UIIsOpen = false;
        FoldoutMenu.Instance?.ActivateFoldout();
        World.Services.Notifications.RegisterNotificationTypes();
        if (group is not null)
            group.Interactable = false;
        bgAnim?.PlayBackwards(ShowHideId);
        World.Services.Publisher.HideCrossPromotion();
        hiding = StartRoutine(HideWhenClosed());
    }

    /// <summary>The video button: asks the channel SDK for the doubler video. One request at a time, once per amount.</summary>
    public void ShowDoublerVideo()
    {
        if (!isOpen || Ads || doublerRequested)
            return;
        if (AdVedioCallBack.GetinstanceCallBack is not { } callback)
        {
            Log.Warning("The doubler video was not requested: nothing in the scene receives video results.");
            InformationPopupController.Instance?.ShowNotification("Sorry, Ad is not available");
            return;
        }
        TevraSDK.commonLog(DoublerLogEvent, string.Empty);
        doublerRequested = true;
        // Registered before the request, so that an SDK answering at once still finds it.
        callback.AdTrue.Add(doublerHandler ??= CompletedDoublerAd);
        TevraSDK.newShowAd(DoublerVideoPosition, -1);
    }

    /// <summary>The doubler video's result; a video not watched to the end leaves the popup as it was.</summary>
    public void CompletedDoublerAd(bool success)
    {
        if (doublerHandler is not null)
            AdVedioCallBack.GetinstanceCallBack?.AdTrue.Remove(doublerHandler);
        doublerRequested = false;
        if (!success)
            return;
        Ads = true;
        rewardedVideoBtn?.SetActive(false);
        if (GameController.Instance is { } gc)
        {
            gc.CurrencyToAdd = gc.CurrencyToAdd + lastIdleEarnings;
            gc.LifetimeEarnings = gc.LifetimeEarnings + lastIdleEarnings;
        }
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

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => watchedIdleAd = false;

    protected override void OnDestroy()
    {
        if (doublerHandler is not null)
            AdVedioCallBack.GetinstanceCallBack?.AdTrue.Remove(doublerHandler);
        if (Instance == this)
            Instance = null;
    }

    IEnumerator<object?> CelebrateThenClose()
    {
        yield return Wait.Seconds(DoublerTextDelaySeconds);
        UpdateDoublerText();
        yield return Wait.Seconds(CloseAfterDoublerSeconds - DoublerTextDelaySeconds);
        HideEarningsPopup();
    }

    IEnumerator<object?> HideWhenClosed()
    {
        yield return Wait.Seconds(ShowHideSeconds());
        if (!isOpen)
            SceneObject.SetActive(false);
    }

    float ShowHideSeconds()
    {
        var longest = 0f;
        if (bgAnim is not null)
        {
            foreach (var clip in bgAnim.Clips)
            {
                if (clip.Id == ShowHideId)
                    longest = Math.Max(longest, clip.Duration + clip.Delay);
            }
        }
        return longest;
    }
}
