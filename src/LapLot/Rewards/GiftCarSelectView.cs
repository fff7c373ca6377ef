using System.Numerics;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Rewards;

/// <summary>One card of the gift choice: its two faces, and on the front the car, its level and the video badge.</summary>
public sealed class CardInfo
{
    public SceneObject? mFront;
    public SceneObject? mBack;
    public SceneObject? video;
    public Text? level;
    public Image? car;
}

public enum CardState
{
    Front = 0,
    Back = 1,
}

/// <summary>
/// The choice a tapped gift box offers: two face-down cards. The first one tapped turns over to the gift's own
/// car, then the other turns to a better car that a video unlocks. Taking the first opens the gift as it is;
/// the other asks for the video, and only a video watched to the end raises the gift before it opens. Either
/// way the view then closes; a gift whose video was not watched stays wrapped, to be tapped again.
/// </summary>
/// <remarks>
/// A card turns in two halves of <see cref="mTime"/>: its back narrows to nothing, then its front widens from
/// nothing. Cards ignore taps while they turn.
/// </remarks>
public sealed class GiftCarSelectView() : ModalPopup<GiftCarSelectView>("GiftCarSelectView", "GiftView", openSound: null, closeSound: null), IGiftChoice
{
    static GiftCarSelectView() => GiftChoice.Find = () => Instance is { IsDestroyed: false } choice ? choice : null;

    public const string LevelPrefix = "Lv:";
    public const string FirstCardEvent = "commom_box";
    public const string TurnHint = "Tap a card to see your car";
    public const string TakeHint = "Tap the car you want";

    /// <summary>The better car is this many levels below the highest unlocked one, once that is above <see cref="LowLevelsUpTo"/>.</summary>
    const int BetterLevelsBelowTop = 2;
    const int LowLevelsUpTo = 4;

    static readonly Vector3 Narrowed = new(0, 1, 1);

    // Scene references.
    public CardInfo[] list = [new(), new()];
    public float mTime = 0.3f;
    public SceneObject? baseView;
    public SceneObject? GiftName_en;
    public SceneObject? GiftName_cn;
    public Text? videoStatus;

    /// <summary>The line under the title: what to tap, face down and then face up.</summary>
    public Text? hint;

    public CardState mCardState = CardState.Back;
    public bool isActive;
    public Car? nowCar;
    public int hightCarLevel;
    public bool firstOpen;
    public int firstNum;

    VideoRequest? video;
    Car? videoCar;
    int videoLevel;
    Routine? turning;

    /// <summary>The better card's video has been asked for and its result has not come.</summary>
    public bool VideoWaiting => video?.IsWaiting ?? false;

    /// <summary>Opens the choice for a tapped gift; both cards lie face down.</summary>
    public void OpenView(Car car)
    {
        Open();
        firstOpen = true;
        StopRoutine(turning);
        turning = null;
        isActive = false;
        mCardState = CardState.Back;
        foreach (var card in list)
        {
            if (card.mFront is { } front)
            {
                World.Tweens.KillTweensOf(front);
                front.LocalScale = Narrowed;
                front.SetActive(false);
            }
            if (card.mBack is { } back)
            {
                World.Tweens.KillTweensOf(back);
                back.LocalScale = Vector3.One;
                back.SetActive(true);
            }
        }
        nowCar = car;
        if (hint is not null)
            Translations.Show(hint, TurnHint);
        GiftName_en?.SetActive(FoldoutMenu.laguaID == 0);
        GiftName_cn?.SetActive(FoldoutMenu.laguaID == 1);
    }

    /// <summary>A face-down card is tapped: the first tap fills both cards in and turns them over, the tapped one first.</summary>
    public void StartFront(int num)
    {
        if (isActive || mCardState == CardState.Front || num is < 0 or > 1 || GameController.Instance is not { } gc || nowCar is null)
            return;
        if (firstOpen)
        {
            firstOpen = false;
            firstNum = num;
            var giftLevel = nowCar.CarLevel;
            ShowCard(list[num], giftLevel, withVideo: false);
            hightCarLevel = BetterLevel(gc, giftLevel, World.Random.Range(0, 2));
            ShowCard(list[1 - num], hightCarLevel, withVideo: true);
        }
        mCardState = CardState.Front;
        turning = StartRoutine(TurnCards(list[num], list[1 - num]));
    }

    /// <summary>
    /// The better card's level: near the top of what the player has made, and always above the gift itself, so the
    /// video is never for the car the gift already holds; a drawn <c>extra</c> of 1 makes it one level more. Only
    /// a gift at the catalogue's end has nothing above it.
    /// </summary>
    static int BetterLevel(GameController gc, int giftLevel, int extra)
    {
        var highest = gc.GetHighestCarLevel();
        var better = Math.Max((highest > LowLevelsUpTo ? highest - BetterLevelsBelowTop : highest) + extra, giftLevel + 1);
        return Math.Clamp(better, 0, Math.Max(gc.CarLevelCount - 1, 0));
    }

    /// <summary>A card face up is tapped: the gift's own car opens the gift; the better car asks for its video.</summary>
    public void GetCar(int num)
    {
        if (isActive || mCardState != CardState.Front || nowCar is not { IsDestroyed: false } car)
            return;
        if (num == firstNum)
        {
            TevraSDK.commonLog(FirstCardEvent, string.Empty);
            car.DetonateGift();
            CloseView();
            return;
        }
        if (RV_AdController.Instance is not { } videos)
        {
            Log.Error("No rewarded-video controller in the scene; the better gift car's video was not requested.");
            return;
        }
        if (VideoWaiting)
            return;
        video ??= videos.RequestFor(VideoKind.GiftHigherCar, this, CompletedAd);
        videoCar = car;
        videoLevel = hightCarLevel;
        if (!videos.ShowVideo(VideoKind.GiftHigherCar, video) && !VideoWaiting)
            videoCar = null;
    }

    /// <summary>The close control.</summary>
    public void CloseView() => Close();

    protected override void Update() => RV_AdController.ShowVideoStatus(videoStatus, VideoWaiting, refused: false);

    protected override void OnDestroy()
    {
        video?.Cancel();
        base.OnDestroy();
    }

    void CompletedAd(bool watched)
    {
        var car = videoCar;
        videoCar = null;
        // A gift opened in the meantime (from its own card) is not raised after the fact.
        if (watched && car is { IsDestroyed: false, IsGiftWrapped: true, pressedGiftBox: false })
        {
            Raise(car, videoLevel);
            car.DetonateGift();
        }
        if (IsOpen && nowCar == car)
            CloseView();
    }

    /// <summary>The gift becomes a car of <paramref name="level"/> as a merge would make it; a crate shows its car when it opens.</summary>
    static void Raise(Car car, int level)
    {
        if (GameController.Instance is not { } gc || level == car.CarLevel)
            return;
        car.CarLevel = level;
        if (car.egg is null)
        {
            car.ActivateModel(level);
            if (car.CurrParkingSpot is { } spot)
                spot.RedrawBadge();
        }
        gc.UnlockCar(level, true);
    }

    void ShowCard(CardInfo card, int carLevel, bool withVideo)
    {
        if (card.level is not null)
            Translations.Show(card.level, LevelPrefix + "{0}", carLevel + 1);
        if (GameController.Instance is { } gc && carLevel >= 0 && carLevel < gc.BuyDragonSprites.Length)
            ShowPicture(card.car, gc.BuyDragonSprites[carLevel]);
        card.video?.SetActive(withVideo);
    }

    IEnumerator<object?> TurnCards(CardInfo tapped, CardInfo other)
    {
        isActive = true;
        Narrow(tapped);
        yield return Wait.Seconds(mTime);
        Widen(tapped);
        Narrow(other);
        yield return Wait.Seconds(mTime);
        Widen(other);
        yield return Wait.Seconds(mTime);
        isActive = false;
        turning = null;
        if (hint is not null)
            Translations.Show(hint, TakeHint);
    }

    void Narrow(CardInfo card)
    {
        if (card.mBack is { } back)
            World.Tweens.Scale(back, Narrowed, mTime).OnComplete(() => back.SetActive(false));
    }

    void Widen(CardInfo card)
    {
        if (card.mFront is not { } front)
            return;
        front.LocalScale = Narrowed;
        front.SetActive(true);
        World.Tweens.Scale(front, Vector3.One, mTime);
    }
}
