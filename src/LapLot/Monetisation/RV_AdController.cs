using LapLot.Engine;
using LapLot.Screens;

namespace LapLot.Monetisation;

/// <summary>
/// Rewarded videos. Each request is a <see cref="VideoRequest"/>: one completion handler in the ad callback
/// object's list, then one call into the channel SDK; the handler takes the first result that arrives
/// after it, and removes itself. For now this carries the upgrade-car video and the two request flags that
/// follow every video.
/// </summary>
public sealed class RV_AdController : Component
{
    /// <summary>The channel's placement for the upgrade-car video.</summary>
    public const int UpgradeCarVideoPosition = 2;

    public const string UpgradeCarCompleteEvent = "VideoReward:UpgradeCar:Complete";

    public static RV_AdController? Instance { get; private set; }

    public bool justShownAd;
    public float watchedVideoCooldown = 30;
    public float currWatchedVideoCooldown;
    public bool justWatchedVideo;
    public float adCooldown = 0.02f;
    public float currAdCooldown;

    /// <summary>The action of the latest request, run when its video has been watched.</summary>
    public Action? callbackFunction;

    VideoRequest? upgradeCarVideo;

    public bool JustShownAd
    {
        get => justShownAd;
        set => justShownAd = value;
    }

    public bool JustWatchedVideo => justWatchedVideo;

    /// <summary>Asks for the upgrade-car video; <paramref name="callback"/> runs once it has been watched.</summary>
    public void ShowUpgradeCarVideo(Action callback, int adid)
    {
        // The placement number says who asked; the channel only hears the position.
        _ = adid;
        callbackFunction = callback;
        justShownAd = true;
        (upgradeCarVideo ??= new VideoRequest(this, UpgradeCarVideoPosition, CompletedUpgradeCarVideo)).Send();
    }

    public void CompletedUpgradeCarVideo(bool success)
    {
        if (success)
        {
            if (ZintraTest.Instance is null)
                World.Services.Analytics.DesignEvent(UpgradeCarCompleteEvent);
            currWatchedVideoCooldown = 0;
            justWatchedVideo = true;
            callbackFunction?.Invoke();
        }
        else
        {
            UpgradeCarPopup.Instance?.HideUpgradeCar();
            justShownAd = false;
            justWatchedVideo = false;
        }
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void Start() => watchedVideoCooldown = 30;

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
    }

    protected override void OnDestroy()
    {
        upgradeCarVideo?.Cancel();
        if (Instance == this)
            Instance = null;
    }
}
