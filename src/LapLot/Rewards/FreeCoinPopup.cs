using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Rewards;

/// <summary>
/// The popup of the timed free reward boxes: it shows the coins a box offers; box 0 pays at the press of its
/// button, boxes 1 and 2 after a video watched to the end. A box that paid rests (its timer restarts) and the
/// popup closes; a video closed early pays nothing and the box stays ready for another try.
/// </summary>
/// <remarks>
/// The video result may come after the popup closed or was opened again for another box: the coins and the
/// box are the ones of the press that asked for the video, and one video pays once.
/// </remarks>
public sealed class FreeCoinPopup() : RewardOfferPopup<FreeCoinPopup>("FreeCoinPopup", "Unlock", SoundNames.OpenGift), IFreeCoinOffer
{
    static FreeCoinPopup() => FreeCoinOffer.Find = () => Instance;

    public const float CloseDelay = 0.8f;
    public const float LargestBoxSoundDelay = 1.1f;

    public const string CollectLabel = "Collect";
    public const string WatchLabel = "Watch";

    // Scene references.
    public Text? freeCurrency;
    public Text? rewardAmount;
    public Text? buttonLabel;

    /// <summary>How far right the button's label sits beside the video badge; without the badge it is centred.</summary>
    public float videoLabelShift;
    public Text? videoStatus;
    public SceneObject? boxes;
    public Art watchSprite = new(ArtKinds.VideoButton);
    public Art openSprite = new(ArtKinds.RoundButton);
    public Image? image;
    public SceneObject? doubleReward;
    public SceneObject? freeChinese;
    public SceneObject? freeEnglish;

    /// <summary>Closes the car shop behind the popup after a grant, where the scene has one.</summary>
    public Action? hideShop;

    public int rewardID;
    public int freeCoinShown;

    Value currCurrency;
    VideoRequest? video;
    int videoBox = -1;
    Value videoCoins;
    bool videoRefused;

    /// <summary>The coins offered; setting it shows them.</summary>
    public Value CurrCurrency
    {
        get => currCurrency;
        set
        {
            currCurrency = value;
            GameController.SetAmountText(freeCurrency, value);
        }
    }

    /// <summary>The box's video has been asked for and its result has not come.</summary>
    public bool VideoWaiting => video?.IsWaiting ?? false;

    /// <summary>Opens for box <paramref name="id"/> offering <paramref name="coins"/>.</summary>
    public void ShowFreeCoin(long coins, int id) => ShowFreeCoin((Value)(double)coins, id);

    /// <summary>Opens for box <paramref name="id"/> offering <paramref name="coins"/>, an amount of any size.</summary>
    public void ShowFreeCoin(Value coins, int id)
    {
        Open();
        CurrCurrency = coins;
        rewardID = id;
        if (GameController.Instance is { WatchButtonSprite.Kind: { Length: > 0 } } gc)
            openSprite = gc.WatchButtonSprite;
        var videoBoxShown = id != 0;
        if (image is not null)
            image.Art = videoBoxShown ? watchSprite : openSprite;
        if (rewardVidBtn is { ChildCount: > 0 } button)
            button.GetChild(0).SetActive(videoBoxShown);
        if (buttonLabel is not null)
        {
            Translations.Show(buttonLabel, videoBoxShown ? WatchLabel : CollectLabel);
            var at = buttonLabel.SceneObject.LocalPosition;
            buttonLabel.SceneObject.LocalPosition = at with { X = videoBoxShown ? videoLabelShift : 0 };
        }
        ShowOffer();
        videoRefused = false;
        freeEnglish?.SetActive(FoldoutMenu.laguaID == 0);
        freeChinese?.SetActive(FoldoutMenu.laguaID == 1);
        doubleReward?.SetActive(true);
        if (boxes is not null)
        {
            for (var i = 0; i < boxes.ChildCount; i++)
                boxes.GetChild(i).SetActive(i == id);
        }
    }

    /// <summary>The claim button: box 0 pays now, a video box asks for its video.</summary>
    public void WatchAdTogetFree()
    {
        rewardVidBtn?.SetActive(false);
        if (rewardID == 0)
        {
            CollectFreeBox();
            return;
        }
        if (RV_AdController.Instance is not { } videos)
        {
            Log.Error("No rewarded-video controller in the scene; the free box video was not requested.");
            rewardVidBtn?.SetActive(true);
            return;
        }
        if (VideoWaiting)
            return;
        video ??= videos.RequestFor(VideoKind.FreeCoins, this, CompletedAd);
        video.ChannelEventParameters = VideoKind.FreeCoinsParameters(rewardID);
        videoBox = rewardID;
        videoCoins = currCurrency;
        if (videos.ShowVideo(VideoKind.FreeCoins, video) || VideoWaiting)
            return;
        // Nothing was asked (no receiver, or a closed request guard): the offer stays for another press.
        videoBox = -1;
        rewardVidBtn?.SetActive(true);
        videoRefused = RV_AdController.GuardClosed;
    }

    /// <summary>The close button.</summary>
    public void HideFreeCoin() => Close();

    protected override void OnClosed()
    {
        AskRateUs(freeCoinShown);
        freeCoinShown++;
        EndGrant(hideShop);
    }

    protected override void Update() => ShowVideoStatus();

    protected override void OnDestroy()
    {
        video?.Cancel();
        base.OnDestroy();
    }

    void CollectFreeBox()
    {
        var prefs = World.Services.Preferences;
        if (!prefs.HasKey(GameController.FirstBoxKey))
        {
            prefs.SetInt(GameController.FirstBoxKey, 1);
            prefs.Save();
        }
        if (GameController.Instance is { } gc)
        {
            gc.CurrencyToAdd = gc.currencyToAdd + currCurrency;
            gc.RestartFreeBox(0);
        }
        World.Services.Sound.Play(SoundNames.OpenGift);
        Close();
    }

    void CompletedAd(bool watched)
    {
        var box = videoBox;
        videoBox = -1;
        if (!watched)
        {
            // The button went away with the press; an offer left open gets it back, to try again or close.
            if (IsOpen)
                rewardVidBtn?.SetActive(true);
            return;
        }
        if (box < 0)
            return;
        if (GameController.Instance is { IsDestroyed: false } gc)
        {
            gc.CurrencyToAdd = gc.currencyToAdd + videoCoins;
            gc.RestartFreeBox(box);
        }
        GameController.SetAmountText(rewardAmount, videoCoins);
        ShowGranted(box == 2 ? LargestBoxSoundDelay : 0f);
        StartRoutine(CloseAfterGrant(box));
    }

    /// <summary>Closes the popup that showed the paid box; one the player closed or opened for another box is left alone.</summary>
    IEnumerator<object?> CloseAfterGrant(int box)
    {
        yield return Wait.Seconds(CloseDelay);
        if (IsOpen && rewardID == box)
            HideFreeCoin();
        else
            closed = true;
    }

    void ShowVideoStatus()
    {
        if (videoRefused && !RV_AdController.GuardClosed)
            videoRefused = false;
        RV_AdController.ShowVideoStatus(videoStatus, VideoWaiting, videoRefused);
    }
}
