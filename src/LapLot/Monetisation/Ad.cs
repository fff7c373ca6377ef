using LapLot.Engine;

namespace LapLot.Monetisation;

/// <summary>
/// The front that rewarded videos asked for by the boost, the upgrade offer and the shop pass through: after
/// each request it stays closed for <see cref="cooldownTime"/> seconds of game time, so a burst of presses
/// asks for one video. A request it drops asks for nothing and registers no handler.
/// </summary>
public sealed class Ad : Component
{
    public static Ad? Instance { get; private set; }

    public bool cooldownFinished = true;
    public float cooldownTime = 2;

    Routine? cooldown;

    /// <summary>The guard is closed: a request now would be dropped.</summary>
    public bool GuardClosed => !cooldownFinished;

    /// <summary>
    /// Asks for <paramref name="request"/>'s video unless the guard is closed. <paramref name="adid"/> says who
    /// asks (−4 hypermode, −2 shop discount, −1 upgrade car); the channel hears only the request's position.
    /// Answers false when the guard dropped the request.
    /// </summary>
    public bool ShowRewardAd(VideoRequest request, int adid)
    {
        if (!cooldownFinished)
        {
            Log.Info($"A video request (placement {adid}) came within {cooldownTime} s of the previous one and was dropped.");
            return false;
        }
        cooldownFinished = false;
        StopRoutine(cooldown);
        cooldown = StartRoutine(ReopenAfterCooldown());
        AdsFacade.ShowRewardedVideo(request);
        return true;
    }

    public void CooldownFinished() => cooldownFinished = true;

    public static bool RewardAdIsAvailable() => AdsFacade.IsRewardedVideoAvailable();

    /// <summary>Interstitials are never shown; without a tuning panel the completion runs at once.</summary>
    public static void ShowInterstitialAd(Action? onComplete, int adid)
    {
        if (ZintraTest.Instance is null)
            AdsFacade.ShowInterstitial(onComplete, adid);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    IEnumerator<object?> ReopenAfterCooldown()
    {
        yield return Wait.Seconds(cooldownTime);
        CooldownFinished();
    }
}

/// <summary>The advertisement entry points of the publisher's services as the game uses them.</summary>
public static class AdsFacade
{
    public static void ShowRewardedVideo(VideoRequest request) => request.Send();

    /// <summary>A video is always offered; a channel with nothing to play answers "not watched".</summary>
    public static bool IsRewardedVideoAvailable() => true;

    public static void ShowInterstitial(Action? onComplete, int adid)
    {
        _ = adid;
        onComplete?.Invoke();
    }
}
