using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Monetisation;

/// <summary>
/// Rewarded videos and the timers that follow them: the one hypermode timer (start, countdown, extension,
/// expiry, resume after a restart), the free-car timer, and the short quiet times after a request and after
/// a watched video. Every video is a <see cref="VideoRequest"/>: its handler waits in the ad callback's list
/// before the channel SDK is called, takes the first result, and grants nothing once its requester is gone.
/// </summary>
/// <remarks>
/// Hypermode is Idle (<see cref="CanUseHyperMode"/>) until a watched video, an extension, a grant or a
/// restored save starts it; it runs until the countdown reaches zero. Only one hypermode runs at a time:
/// while it runs, another hypermode video is refused and extensions add time instead.
/// </remarks>
public sealed class RV_AdController : Component
{
    public const string UpgradeCarCompleteEvent = "VideoReward:UpgradeCar:Complete";
    public const string HypermodeCompleteEvent = "VideoReward:Hypermode:Complete";
    public const string ShopInterstitialEvent = "AdShown:Interstitial:ShopOpen";

    /// <summary>What a video button says while its video is out, and when the request guard refused it.</summary>
    public const string WaitingText = "Waiting for the video...";
    public const string TooSoonText = "Too soon, try again";

    /// <summary>Racing pace and trail length without and with hypermode.</summary>
    public const float NormalTimescale = 1f;
    public const float HypermodeTimescale = 2f;
    public const float NormalTrailTime = 0.05f;
    public const float HypermodeTrailTime = 0.75f;

    public static RV_AdController? Instance { get; private set; }

    public bool justShownAd;
    public float shopInterstitialCooldown;
    public bool canShowShopInterstitial = true;
    public float currShopInterstitialCooldown;
    public bool doubledEarnings;
    public int hypermodeDuration = 60;
    public float currHypermodeDuration;
    public bool hypermodeFinished;
    public bool canUseHypermode = true;
    public bool hypermodeSuccess;
    public float freeCarCooldown = 900;
    public float currFreeCarCooldown = 300;
    public bool canGetFreeCar;
    public float watchedVideoCooldown = 30;
    public float currWatchedVideoCooldown;
    public bool justWatchedVideo;
    public float adCooldown = 0.02f;
    public float currAdCooldown;
    public bool debugHypermode;

    /// <summary>
    /// The action of the latest hypermode request, run after each successful start; a start without its own
    /// request (an extension after the boost ended, the debug switch) runs it too.
    /// </summary>
    public Action? callbackFunction;

    /// <summary>Set by the first hypermode request and never cleared; until then a start is a resume, with no effects and no event.</summary>
    public bool withHypermodeAnimation;

    // The upgrade offer's action, kept apart from the boost's so neither result runs the other's reward.
    Action? upgradeCarCallback;

    VideoRequest? hypermodeVideo;
    VideoRequest? upgradeCarVideo;
    bool hypermodeRefused;
    DateTime? awaySince;

    public bool JustShownAd
    {
        get => justShownAd;
        set => justShownAd = value;
    }

    public bool JustWatchedVideo => justWatchedVideo;

    public bool CanShowShopInterstitial => canShowShopInterstitial;

    public float CurrShopInterstitialCooldown => currShopInterstitialCooldown;

    public bool DoubledEarnings
    {
        get => doubledEarnings;
        set => doubledEarnings = value;
    }

    public bool HypermodeFinished => hypermodeFinished;

    /// <summary>No hypermode runs.</summary>
    public bool CanUseHyperMode => canUseHypermode;

    /// <summary>A hypermode runs now: the racing cars go at its pace.</summary>
    public bool HypermodeRunning => !canUseHypermode && !hypermodeFinished;

    public float HypermodeTimeLeft => hypermodeDuration - currHypermodeDuration;

    public float CurrFreeCarCooldown
    {
        get => currFreeCarCooldown;
        set => currFreeCarCooldown = value;
    }

    /// <summary>A free car is on offer. Taking it away also restarts its count.</summary>
    public bool CanGetFreeCar
    {
        get => canGetFreeCar;
        set
        {
            canGetFreeCar = value;
            if (!value)
                currFreeCarCooldown = 0;
        }
    }

    /// <summary>The hypermode video has been asked for and its result has not come.</summary>
    public bool HypermodeVideoWaiting => hypermodeVideo?.IsWaiting ?? false;

    /// <summary>The latest press of the hypermode button came while the request guard was closed, and it still is.</summary>
    public bool HypermodeVideoRefused => hypermodeRefused && GuardClosed;

    VideoRequest HypermodeVideo => hypermodeVideo ??= new VideoRequest(this, VideoKind.Hypermode, CompletedHypermodeVideo);

    /// <summary>
    /// The hypermode button's request: refused (false, nothing asked) while a hypermode runs. Otherwise asks
    /// for the video through the request guard and answers the result of the previous grant; this video's
    /// result comes later, to <see cref="CompletedHypermodeVideo"/>.
    /// </summary>
    public bool ShowHypermodeVideo(Action callback, int adid)
    {
        if (!canUseHypermode)
            return false;
        withHypermodeAnimation = true;
        hypermodeRefused = !ShowThroughGuard(HypermodeVideo, adid);
        callbackFunction = callback;
        justShownAd = true;
        return hypermodeSuccess;
    }

    /// <summary>
    /// A hypermode video's result. Watched: the boost starts (a video asked for from the button gives a fresh
    /// <see cref="hypermodeDuration"/>; a resume keeps the restored time). Not watched: the game stays at its
    /// normal pace.
    /// </summary>
    public void CompletedHypermodeVideo(bool success)
    {
        if (!success)
        {
            hypermodeSuccess = false;
            SetPace(false);
            canUseHypermode = true;
            ParkingController.Instance?.SetHypermode(false);
            justWatchedVideo = false;
            justShownAd = false;
            return;
        }
        if (withHypermodeAnimation)
        {
            // A video asked for from the button: a whole fresh boost.
            GrantHypermode(hypermodeDuration);
            return;
        }
        // A resume: the restored time, no event, and the quiet time after a video does not start.
        hypermodeSuccess = true;
        callbackFunction?.Invoke();
        StartBoost();
    }

    /// <summary>Adds <paramref name="duration"/> seconds to a running hypermode, or starts one that long. No upper bound.</summary>
    public void ExtendHypermode(float duration)
    {
        currWatchedVideoCooldown = 0;
        hypermodeSuccess = true;
        currHypermodeDuration = currHypermodeDuration > 0 ? currHypermodeDuration + duration : duration;
        StartBoost();
    }

    /// <summary>Starts a hypermode of <paramref name="duration"/> seconds as a watched video would.</summary>
    public void GrantHypermode(float duration)
    {
        hypermodeSuccess = true;
        if (ZintraTest.Instance is null && withHypermodeAnimation)
            World.Services.Analytics.DesignEvent(HypermodeCompleteEvent);
        callbackFunction?.Invoke();
        justWatchedVideo = true;
        currWatchedVideoCooldown = 0;
        currHypermodeDuration = duration;
        StartBoost();
    }

    /// <summary>
    /// Asks for the upgrade-car video; <paramref name="callback"/> runs once it has been watched. Answers false
    /// when nothing was asked (the request guard was closed, or the video is already out).
    /// </summary>
    public bool ShowUpgradeCarVideo(Action callback, int adid)
    {
        upgradeCarCallback = callback;
        justShownAd = true;
        return ShowThroughGuard(upgradeCarVideo ??= new VideoRequest(this, VideoKind.UpgradeCar, CompletedUpgradeCarVideo), adid);
    }

    /// <summary>The guard refused the last request and is still closed.</summary>
    public static bool GuardClosed => Ad.Instance is { GuardClosed: true };

    public void CompletedUpgradeCarVideo(bool success)
    {
        if (success)
        {
            if (ZintraTest.Instance is null)
                World.Services.Analytics.DesignEvent(UpgradeCarCompleteEvent);
            currWatchedVideoCooldown = 0;
            justWatchedVideo = true;
            upgradeCarCallback?.Invoke();
        }
        else
        {
            UpgradeCarPopup.Instance?.HideUpgradeCar();
            justShownAd = false;
            justWatchedVideo = false;
        }
    }

    /// <summary>
    /// A request for a video of <paramref name="kind"/> for a screen: made once by the screen and sent with
    /// <see cref="ShowVideo"/> at each press. <paramref name="completed"/> runs once per video with its result,
    /// after the kind's analytics event when it was watched, and never once <paramref name="owner"/> is gone.
    /// </summary>
    public VideoRequest RequestFor(VideoKind kind, Component owner, Action<bool> completed)
    {
        if (kind.CompleteEvent is not { } completeEvent)
            return new VideoRequest(owner, kind, completed);
        return new VideoRequest(owner, kind, watched =>
        {
            if (watched && ZintraTest.Instance is null)
                World.Services.Analytics.DesignEvent(completeEvent);
            completed(watched);
        });
    }

    /// <summary>
    /// Sends a screen's request: kinds with a guarded placement pass the request guard, the others go straight
    /// to the channel. Answers whether a video was asked for (false: refused by the guard, already waiting, or
    /// no receiver for the result).
    /// </summary>
    public bool ShowVideo(VideoKind kind, VideoRequest request)
    {
        justShownAd = true;
        if (kind.GuardedPlacement is { } placement)
            return ShowThroughGuard(request, placement);
        return request.Send();
    }

    /// <summary>Refused without a watched tutorial, right after a request or a watched video.</summary>
    public void ShowInterstitial(int adid)
    {
        if (GameController.Instance is not { WatchedTutorial: > 0 } || justShownAd || justWatchedVideo)
            return;
        Ad.ShowInterstitialAd(null, adid);
        justShownAd = true;
    }

    public void ShowShopInterstitial(int adid)
    {
        if (!canShowShopInterstitial || justWatchedVideo)
            return;
        World.Services.Analytics.DesignEvent(ShopInterstitialEvent);
        Ad.ShowInterstitialAd(null, adid);
        justShownAd = true;
        canShowShopInterstitial = false;
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        KBRSDK.init(World);
    }

    /// <summary>A hypermode restored from the save resumes with its time; as no video was asked for yet, without its effects.</summary>
    protected override void Start()
    {
        watchedVideoCooldown = 30;
        if (currHypermodeDuration > 0)
        {
            CompletedHypermodeVideo(true);
            GameController.Instance?.CompletedHypermodeAdWatch();
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        // Each flag clears one cooldown after it was set; time past the cooldown carries over.
        if (justShownAd)
        {
            if (currAdCooldown < adCooldown)
                currAdCooldown += dt;
            else
            {
                currAdCooldown -= adCooldown;
                justShownAd = false;
            }
        }
        if (justWatchedVideo)
        {
            if (currWatchedVideoCooldown < watchedVideoCooldown)
                currWatchedVideoCooldown += dt;
            else
            {
                currWatchedVideoCooldown -= watchedVideoCooldown;
                justWatchedVideo = false;
            }
        }
        if (debugHypermode)
        {
            CompletedHypermodeVideo(true);
            debugHypermode = false;
        }
        if (!canShowShopInterstitial)
        {
            if (currShopInterstitialCooldown < shopInterstitialCooldown)
                currShopInterstitialCooldown += dt;
            else
            {
                currShopInterstitialCooldown -= shopInterstitialCooldown;
                canShowShopInterstitial = true;
            }
        }
        if (!canUseHypermode)
            CountDownHypermode(dt);
        if (!canGetFreeCar)
        {
            if (currFreeCarCooldown < freeCarCooldown)
                currFreeCarCooldown += dt;
            else
                canGetFreeCar = true;
        }
    }

    // The game stops while it is away; the boost runs on, as it does while the game is closed.
    protected override void OnApplicationFocus(bool hasFocus) => NoteAway(!hasFocus);

    protected override void OnApplicationPause(bool paused) => NoteAway(paused);

    protected override void OnDestroy()
    {
        hypermodeVideo?.Cancel();
        upgradeCarVideo?.Cancel();
        if (Instance == this)
            Instance = null;
    }

    void NoteAway(bool away)
    {
        var now = World.Services.UnbiasedClock.UtcNow;
        if (away)
        {
            awaySince ??= now;
            return;
        }
        if (awaySince is not { } since)
            return;
        awaySince = null;
        // A clock set back counts as no time away.
        var seconds = Persistence.StoredTime.Since(since, now).TotalSeconds;
        if (!canUseHypermode && seconds > 0)
            currHypermodeDuration = (float)Math.Max(0, currHypermodeDuration - seconds);
    }

    void CountDownHypermode(float dt)
    {
        var gc = GameController.Instance;
        if (gc?.hypermodeTimeRemaining is { } label)
            label.Format(currHypermodeDuration, static (float seconds, Span<char> d, out int w) => HypermodeClock.TryFormat(seconds, d, out w));
        if (currHypermodeDuration > 0)
        {
            currHypermodeDuration -= dt;
            return;
        }
        SetPace(false);
        gc?.hypermodeTimeRemainingParent?.SetActive(false);
        if (gc?.HypermodeButton is { } button)
            button.Interactable = true;
        hypermodeFinished = true;
        currHypermodeDuration = 0;
        ParkingController.Instance?.SetHypermode(false);
        canUseHypermode = true;
    }

    void StartBoost()
    {
        hypermodeFinished = false;
        canUseHypermode = false;
        SetPace(true);
        ParkingController.Instance?.SetHypermode(true);
        var gc = GameController.Instance;
        if (gc?.HypermodeButton is { } button)
            button.Interactable = false;
        gc?.hypermodeTimeRemainingParent?.SetActive(true);
    }

    /// <summary>
    /// A video button's status line: shown saying the video is on its way, or that the request guard refused
    /// it as too soon; hidden otherwise.
    /// </summary>
    public static void ShowVideoStatus(Text? status, bool waiting, bool refused)
    {
        if (status is null)
            return;
        var line = waiting ? WaitingText : refused ? TooSoonText : null;
        if (line is not null)
            Translations.Keep(status, line);
        var o = status.SceneObject;
        if (o.ActiveSelf != line is not null)
            o.SetActive(line is not null);
    }

    static void SetPace(bool boosted)
    {
        if (GameController.Instance is not { } gc)
            return;
        gc.HypermodeTimescale = boosted ? HypermodeTimescale : NormalTimescale;
        gc.HypermodeTrailTime = boosted ? HypermodeTrailTime : NormalTrailTime;
    }

    static bool ShowThroughGuard(VideoRequest request, int adid)
    {
        if (Ad.Instance is not { IsDestroyed: false } guard)
        {
            Log.Error($"No video request guard in the scene; the video (placement {adid}) was not requested.");
            return false;
        }
        return guard.ShowRewardAd(request, adid);
    }
}

/// <summary>The hypermode countdown as the player reads it: whole minutes, then two-digit seconds ("1:05").</summary>
public static class HypermodeClock
{
    public static bool TryFormat(float seconds, Span<char> destination, out int written)
    {
        written = 0;
        // The label is written before the frame counts down, so the frame that expires the boost may see a hair below zero.
        var left = Math.Max(0f, seconds);
        var minutes = (int)MathF.Floor(left / 60f);
        var secs = Math.Clamp((int)MathF.Floor(left - (60f * minutes)), 0, 59);
        if (!minutes.TryFormat(destination, out var m, default, System.Globalization.CultureInfo.InvariantCulture) || destination.Length < m + 3)
            return false;
        destination[m] = ':';
        destination[m + 1] = (char)('0' + (secs / 10));
        destination[m + 2] = (char)('0' + (secs % 10));
        written = m + 3;
        return true;
    }

    public static string Format(float seconds)
    {
        Span<char> buffer = stackalloc char[16];
        return TryFormat(seconds, buffer, out var w) ? new string(buffer[..w]) : string.Empty;
    }
}
