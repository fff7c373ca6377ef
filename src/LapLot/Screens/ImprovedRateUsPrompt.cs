using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Screens;

/// <summary>
/// Asks the player to rate the game in the store. Reward popups request it at moments of satisfaction; the
/// prompt decides by itself whether to show, from a few counters in the preferences, and removes itself for
/// good once the player has rated (with the network there) or refused.
/// <para>
/// Allowed → Showing (a request) → Waiting (any answer; requests are counted) → Allowed again once the
/// count reaches <see cref="tryCount"/>. The count is never reset, so after the first counted requests every
/// second request shows the prompt: one re-allows it, the next shows it.
/// </para>
/// The component sits on an object that stays active (its timers run while the prompt is hidden) with the
/// prompt itself as the <see cref="window"/> child that is shown and hidden.
/// </summary>
public sealed class ImprovedRateUsPrompt : Component, IPopup
{
    public const string ShownKey = "RateUs_Shown";
    public const string TryCountKey = "RateUs_TryCount";
    public const string FeedbackSendKey = "RateUs_FeedbackSend";
    public const string CanRequestKey = "RateUs_CanRequest";
    public const string EnabledKey = "rateUsEnabled";

    public const string ShowAnimationId = "ShowRateUs";
    public const string ThankYouAnimationId = "RateUsThankYou";

    public const string RatedThanks = "THANK YOU FOR RATING US!";
    public const string TimeThanks = "THANK YOU FOR YOUR TIME!";

    /// <summary>The store page of an application is this followed by its identifier.</summary>
    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>Seconds the thanks stay before the prompt goes.</summary>
    public const float HideDelaySeconds = 1f;

    /// <summary>Seconds after a final answer until the prompt is removed for good.</summary>
    public const float RemoveDelaySeconds = 1.25f;

    static readonly string[] Keys = [ShownKey, TryCountKey, FeedbackSendKey, CanRequestKey, EnabledKey];

    /// <summary>A tester's switch: the counters start afresh, and the space key makes a request each time.</summary>
    public bool clearRateUsPlayerPrefs;

    /// <summary>Requests counted while waiting before the prompt is allowed again.</summary>
    public int tryCount = 3;

    // Scene references.
    public Button? rateButton;
    public Text? thankYouText;
    public SceneObject? window;
    public TweenAnimation? animations;

    /// <summary>Takes the touches meant for the lot while the prompt waits for an answer.</summary>
    public Image? backdrop;

    /// <summary>The application whose store page "Rate" opens.</summary>
    public string applicationIdentifier = GameApplication.Identifier;

    public bool canRequest;

    /// <summary>The prompt is showing and takes answers.</summary>
    public bool isActive;

    bool removed;
    bool holdsLot;
    Routine? hiding;

    public static ImprovedRateUsPrompt? Instance { get; private set; }

    public string PopupName => "rateUsPrompt";

    public bool IsOpen => isActive;

    /// <summary>Escape answers as "Later" does: the player has not made up their mind.</summary>
    public void CloseFromKeyboard() => PressedLater();

    public string StoreLink => StoreLinkPrefix + applicationIdentifier;

    /// <summary>A feature's request; see the class summary for when it shows the prompt.</summary>
    public void RequestRateUs()
    {
        if (removed || IsDestroyed)
            return;
        var prefs = World.Services.Preferences;
        if (canRequest)
        {
            Show();
            return;
        }
        var tries = prefs.GetInt(TryCountKey) + 1;
        prefs.SetInt(TryCountKey, tries);
        if (prefs.GetInt(FeedbackSendKey) == 0 && tries >= tryCount)
        {
            prefs.SetInt(CanRequestKey, 1);
            canRequest = true;
        }
        prefs.Save();
    }

    /// <summary>"Rate": the store page opens; with the network there the prompt is done for good, without it it stays for later requests.</summary>
    public void PressedRateUs()
    {
        if (!isActive)
            return;
        var link = StoreLink;
        World.Services.Urls.Open(link);
        var reachable = World.Services.Network.IsReachable;
        Log.Info($"Rate us: the store page {link} was asked for; the network is {(reachable ? "reachable, so the prompt is done" : "not reachable, so the prompt stays for later")}.");
        if (reachable)
            RemoveForGood();
        ShowThankYou(RatedThanks);
        Hide();
    }

    public void PressedLater()
    {
        if (!isActive)
            return;
        ShowThankYou(TimeThanks);
        Hide();
    }

    public void PressedNever()
    {
        if (!isActive)
            return;
        ShowThankYou(TimeThanks);
        RemoveForGood();
        Hide();
    }

    protected override void Awake()
    {
        var prefs = World.Services.Preferences;
        if (clearRateUsPlayerPrefs)
        {
            foreach (var key in Keys)
                prefs.DeleteKey(key);
        }
        window?.SetActive(false);
        if (prefs.GetInt(ShownKey) == 1 || prefs.GetInt(EnabledKey, 1) == 0)
        {
            // Gone before it could be asked: removed when its first frame comes.
            removed = true;
            return;
        }
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        canRequest = prefs.GetInt(CanRequestKey, 1) != 0;
        animations?.Rewind(ShowAnimationId);
        animations?.Rewind(ThankYouAnimationId);
    }

    protected override void Start()
    {
        if (removed)
            SceneObject.Destroy();
    }

    protected override void Update()
    {
        if (clearRateUsPlayerPrefs && Keyboard.Current.GetKeyDown("space"))
            RequestRateUs();
    }

    protected override void OnDestroy()
    {
        GiveLotBack();
        if (Instance == this)
            Instance = null;
    }

    void Show()
    {
        if (!holdsLot)
        {
            holdsLot = true;
            OpenPopups.Take();
        }
        isActive = true;
        StopRoutine(hiding);
        hiding = null;
        window?.SetActive(true);
        if (backdrop is not null)
            backdrop.RaycastTarget = true;
        animations?.Rewind(ThankYouAnimationId);
        animations?.PlayForward(ShowAnimationId);
    }

    void ShowThankYou(string term)
    {
        if (thankYouText is not null)
            Translations.Show(thankYouText, term);
        animations?.PlayForward(ThankYouAnimationId);
    }

    void Hide()
    {
        canRequest = false;
        isActive = false;
        // Answered: the lot is the player's again while the thanks show and the prompt goes.
        if (backdrop is not null)
            backdrop.RaycastTarget = false;
        GiveLotBack();
        var prefs = World.Services.Preferences;
        prefs.SetInt(CanRequestKey, 0);
        prefs.Save();
        StopRoutine(hiding);
        hiding = StartRoutine(HideLater());
    }

    IEnumerator<object?> HideLater()
    {
        yield return Wait.Seconds(HideDelaySeconds);
        animations?.PlayBackwards(ThankYouAnimationId);
        animations?.PlayBackwards(ShowAnimationId);
        while (animations is not null && animations.IsPlaying(ShowAnimationId) && animations.SceneObject.ActiveInHierarchy)
            yield return null;
        window?.SetActive(false);
        hiding = null;
    }

    void GiveLotBack()
    {
        if (!holdsLot)
            return;
        holdsLot = false;
        OpenPopups.Give();
    }

    void RemoveForGood()
    {
        var prefs = World.Services.Preferences;
        prefs.SetInt(ShownKey, 1);
        prefs.Save();
        StartRoutine(RemoveLater());
    }

    IEnumerator<object?> RemoveLater()
    {
        yield return Wait.Seconds(RemoveDelaySeconds);
        SceneObject.Destroy();
    }
}
