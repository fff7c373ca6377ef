using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;

namespace LapLot.Screens;

/// <summary>
/// Offers the car the player could not afford, at the buy button or in the shop, for a rewarded video.
/// Offer → waiting for the video → granted (the car arrives unpaid, the popup closes itself 0.8 s later) or
/// not watched, or watched with the lot filled meanwhile (the offer stays, to be taken again or closed). A video
/// watched after the popup was closed still brings its car, once; a result that comes after the level has gone
/// brings nothing.
/// </summary>
public sealed class FreeCarPopup() : RewardOfferPopup<FreeCarPopup>("FreeCarPopup", "Unlock", SoundNames.OpenGift)
{
    public const string CloseEvent = "close_free_reward";
    public const float CloseDelay = 0.8f;
    public const float GrantSoundDelay = 1.1f;

    public const string OfferText = "Get it free";

    // Scene references.
    public Text? rewardVidLabel;
    public Image? carPicture;
    public Image? grantedPicture;
    public Text? carName;

    public int freeCarLevel = -1;
    public int freeIndex;

    VideoRequest? video;
    int videoLevel = -1;

    /// <summary>How many times the popup has been closed this run.</summary>
    public int FreeCarsShown { get; private set; }

    /// <summary>The video has been asked for and its answer has not come.</summary>
    public bool VideoWaiting => video?.IsWaiting ?? false;

    /// <summary>Opens the offer for a car of <paramref name="carLevel"/> (from 0).</summary>
    public void ShowFreeCar(int carLevel)
    {
        Open();
        freeCarLevel = carLevel;
        ShowOffer();
        var gc = GameController.Instance;
        var highest = gc?.GetHighestCarLevel() ?? 0;
        freeIndex = Math.Max(highest - GameController.BuyButtonLevelsBelowTop, 0);
        if (gc is null)
            return;
        ShowPicture(carPicture, gc.GetIsoSprite(carLevel));
        ShowPicture(grantedPicture, gc.GetIsoSprite(carLevel));
        if (carName is not null)
        {
            if (carLevel >= 0 && carLevel < gc.carNames.Length)
                Translations.Show(carName, "Level {0} {1}", carLevel + 1, gc.carNames[carLevel]);
            else
                carName.Value = string.Empty;
        }
        gc.PlayerDragonAuduio(freeIndex);
        ShowVideoState();
    }

    /// <summary>The video button.</summary>
    public void WatchAdTogetFree()
    {
        if (RV_AdController.Instance is not { } videos)
        {
            Log.Error("No rewarded-video controller in the scene; the free-car video was not requested.");
            return;
        }
        video ??= videos.RequestFor(VideoKind.FreeCar, this, OnVideo);
        if (video.IsWaiting)
            return;
        // The car is the one this video was asked for, even if the popup offers another by the time it is watched.
        videoLevel = freeCarLevel;
        videos.ShowVideo(VideoKind.FreeCar, video);
        ShowVideoState();
    }

    /// <summary>The close button.</summary>
    public void HideFreeCar() => Close();

    protected override void OnClosed()
    {
        TevraSDK.commonLog(CloseEvent, string.Empty);
        AskRateUs(FreeCarsShown);
        FreeCarsShown++;
        EndGrant(HideShop);
    }

    protected override void Update()
    {
        if (IsOpen)
            ShowVideoState();
    }

    protected override void OnDestroy()
    {
        video?.Cancel();
        base.OnDestroy();
    }

    void OnVideo(bool watched)
    {
        var level = videoLevel;
        videoLevel = -1;
        if (!watched)
        {
            ShowVideoState();
            return;
        }
        // A lot that filled while the video played takes no car ("No more space"): the offer stays, to be taken
        // again once there is room, rather than telling the player a car came.
        if (level < 0 || GameController.Instance?.SpawnBuyNewCar(level, false, false, true) is null)
        {
            ShowVideoState();
            return;
        }
        if (IsOpen)
        {
            ShowGranted(GrantSoundDelay);
            StartRoutine(CloseSoon());
        }
    }

    IEnumerator<object?> CloseSoon()
    {
        yield return Wait.Seconds(CloseDelay);
        if (IsOpen)
            HideFreeCar();
        else
            closed = true;
    }

    static void HideShop() => ShopPopupController.Instance?.HideShop(true);

    void ShowVideoState()
    {
        if (rewardVidLabel is null)
            return;
        var line = VideoWaiting ? ShopPopupController.WaitingText : OfferText;
        Translations.Keep(rewardVidLabel, line);
    }
}
