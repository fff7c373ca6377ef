using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;

namespace LapLot.Screens;

/// <summary>
/// The car shop: a scrolling list with one row per car level, opened at the highest row on sale. A row is
/// buyable once the car four levels above it has been unlocked; rows that are not show a cover naming the car
/// that opens them, and levels never reached show their car as a black silhouette. Two video offers sit on the rows: 10% off the highest
/// buyable level (once per purchase of that level), and a free car while the free-car timer has run out.
/// Without the money for a row, its buy button offers the car for a video instead (<see cref="FreeCarPopup"/>).
/// </summary>
public sealed class ShopPopupController() : ModalPopup<ShopPopupController>("CarShop", "Shop", SoundNames.Button)
{
    public const string OpenedShopKey = "OpenedShop";
    public const string OpenEvent = "car_shop";
    public const string BuyEvent = "car_shop_level";

    /// <summary>The discount video's placement number, as the request guard knows it.</summary>
    public const int DiscountPlacement = -2;

    /// <summary>What the row video buttons say when they are offered.</summary>
    public const string DiscountOfferText = "-10%";
    public const string FreeCarOfferText = "Free car";
    public const string WaitingText = "Waiting...";
    public const string TooSoonText = "Too soon";

    /// <summary>How a locked row's cover names the car whose unlock opens it.</summary>
    public const string UnlockingCarText = "Car {0}";

    /// <summary>The name shown for a car level the player has not reached yet.</summary>
    public const string UnknownCarName = "???";

    static readonly Rgba Affordable = GameColours.Cream;
    static readonly Rgba TooDear = Rgba.FromHex("#FFB3A8");

    public int rowId;
    public int carsBelowHighestLevel = GameController.BuyButtonLevelsBelowTop;
    public Image?[] carSilhouettes = [];
    public Text?[] carLevels = [];
    public SceneObject?[] cantBuyButtons = [];
    public SceneObject?[] rows = [];
    public SceneObject?[] adButtons = [];
    public Text? currency;
    public SceneObject? notificationIcon;
    public SceneObject? shopName_en;
    public SceneObject? shopName_cn;
    public ScrollView? scrollView;
    public Value prevCurrency;
    public bool watchedAd;
    public int openedShop;
    public int discountCarLevel;

    /// <summary>The parts of each row the shop changes, by row (= car level).</summary>
    public ShopRow[] rowParts = [];

    VideoRequest? discountVideo;
    VideoRequest? freeCarVideo;
    bool discountRefused;
    int discountVideoRow = -1;
    int freeCarVideoRow = -1;
    (bool FreeCar, int Highest, int Discounts) offers;
    int highestBuyableRow = -1;
    int freeCarRow = -1;

    /// <summary>The row that carries the free-car button now, or -1 when no free car is offered.</summary>
    public int FreeCarRow => freeCarRow;

    /// <summary>The highest row the player can buy now, or -1 when none.</summary>
    public int HighestBuyableRow => highestBuyableRow;

    public bool DiscountVideoWaiting => discountVideo?.IsWaiting ?? false;

    public bool FreeCarVideoWaiting => freeCarVideo?.IsWaiting ?? false;

    /// <summary>The SHOP button.</summary>
    public void ShowShop()
    {
        TevraSDK.commonLog(OpenEvent, string.Empty);
        Open();
        if (openedShop == 0)
        {
            openedShop = 1;
            var prefs = World.Services.Preferences;
            prefs.SetInt(OpenedShopKey, 1);
            prefs.Save();
        }
        if (GameController.Instance is { } gc)
        {
            GameController.SetAmountText(currency, gc.CurrCurrency);
            prevCurrency = gc.CurrCurrency + gc.CurrencyToAdd;
        }
        SetupShop();
        ScrollToRow(highestBuyableRow);
        ShowVideoStates();
        shopName_en?.SetActive(FoldoutMenu.laguaID != 1 || shopName_cn is null);
        shopName_cn?.SetActive(FoldoutMenu.laguaID == 1);
    }

    /// <summary>The close button; also asked by the popups that close the shop after a reward.</summary>
    public void HideShop(bool withoutAd)
    {
        _ = withoutAd;
        Close();
    }

    /// <summary>
    /// Shows every row as the player's progress allows: prices, pictures, covers, the discount and the video
    /// offers. Each part is switched only when its state changes, so rebuilding the rows as money rolls in
    /// costs little.
    /// </summary>
    public void SetupShop()
    {
        if (GameController.Instance is not { } gc)
            return;
        var count = Math.Min(rowParts.Length, gc.CarLevelCount);
        for (var id = 0; id < count; id++)
        {
            var row = rowParts[id];
            var unlocked = gc.CheckCarUnlocked(id);
            if (row.price is { } price)
            {
                GameController.SetAmountText(price, gc.GetShopCarPrice(id));
                price.Color = gc.IsFreeBuy(id) ? Affordable : TooDear;
            }
            if (row.car is { } car)
            {
                car.Art = gc.GetIsoSprite(id);
                car.Color = unlocked ? gc.GetCarColorByLevel(id) : Rgba.Black;
            }
            if (row.name is { } name)
                Translations.Keep(name, unlocked && id < gc.carNames.Length ? gc.carNames[id] : UnknownCarName);
            row.buyable = false;
        }

        // Each unlocked level opens the row four levels below it.
        highestBuyableRow = -1;
        for (var id = 0; id < count; id++)
        {
            if (!gc.CheckCarUnlocked(id))
                continue;
            var k = Math.Clamp(id - carsBelowHighestLevel, 0, count - 1);
            rowParts[k].buyable = true;
            highestBuyableRow = Math.Max(highestBuyableRow, k);
        }

        discountCarLevel = Math.Max(gc.GetHighestCarLevel() - carsBelowHighestLevel, 1);
        var discountOffered = discountCarLevel < count && rowParts[discountCarLevel].buyable && gc.carDiscountCounter[discountCarLevel] < 1;
        freeCarRow = -1;
        if (RV_AdController.Instance is { CanGetFreeCar: true } && highestBuyableRow >= 0)
        {
            freeCarRow = Math.Clamp(highestBuyableRow - 2, 0, 1000);
            if (freeCarRow == discountCarLevel)
                freeCarRow = -1;
        }

        for (var id = 0; id < count; id++)
        {
            var row = rowParts[id];
            if (row.buy is { } buy)
                buy.Interactable = row.buyable;
            SetActive(cantBuyButtons, id, !row.buyable);
            var discounted = row.buyable && gc.carDiscountCounter[id] > 0;
            if (row.discount is { } label)
            {
                if (label.ActiveSelf != discounted)
                    label.SetActive(discounted);
                if (discounted)
                    row.discountText?.Format(DiscountPercent(gc.carDiscountCounter[id]), static (int p, Span<char> d, out int w) => TryFormatDiscount(p, d, out w));
            }
            SetActive(adButtons, id, (id == discountCarLevel && discountOffered) || id == freeCarRow);
        }
        var offerWaits = freeCarRow >= 0 || discountOffered;
        if (notificationIcon is { } icon && icon.ActiveSelf != offerWaits)
            icon.SetActive(offerWaits);
    }

    /// <summary>
    /// Scrolls the list so that <paramref name="row"/> is the first in view, as far as the list goes: the shop opens
    /// at the best car on sale, with the rows it leads to below it.
    /// </summary>
    public void ScrollToRow(int row)
    {
        if (scrollView is not { } view || row < 0 || row >= rows.Length || rows[row] is not { } target || rows[0] is not { } first)
            return;
        view.ScrollTo(target.LocalPosition.Y - first.LocalPosition.Y);
    }

    /// <summary>A row's buy button.</summary>
    public void HandleBuy(int rowId)
    {
        TevraSDK.commonLog(BuyEvent, "car_level=" + rowId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (GameController.Instance is not { } gc)
            return;
        if (ParkingController.Instance?.GetFirstAvailableSpot() is null)
        {
            InformationPopupController.Instance?.ShowNotification("No more space");
            return;
        }
        if (gc.CurrCurrency + gc.CurrencyToAdd < gc.GetShopCarPrice(rowId))
        {
            if (FreeCarPopup.Instance is { IsDestroyed: false } offer)
                offer.ShowFreeCar(rowId);
            else
                InformationPopupController.Instance?.ShowNotification(GameController.NotEnoughMoney);
        }
        else
            gc.SpawnNewCar(rowId, true, false, true);
        SetupShop();
    }

    /// <summary>A row's video button: the discount on the discount row, a free car on the other.</summary>
    public void HandleRewardedVideoButton(int rowId)
    {
        this.rowId = rowId;
        if (rowId == discountCarLevel)
        {
            if (RV_AdController.Instance is not { } videos)
                return;
            discountVideo ??= videos.RequestFor(VideoKind.ShopDiscount, this, CompletedRewardedVideoDiscount);
            // A video already out is not asked again; a press while the guard is closed is refused and says so.
            if (!discountVideo.IsWaiting)
            {
                // Set before asking: a channel may answer within the request.
                discountVideoRow = rowId;
                discountRefused = !videos.ShowVideo(VideoKind.ShopDiscount, discountVideo) && RV_AdController.GuardClosed;
            }
            ShowVideoStates();
            return;
        }
        if (ParkingController.Instance?.GetFirstAvailableSpot() is null)
        {
            InformationPopupController.Instance?.ShowNotification("No more space");
            return;
        }
        if (RV_AdController.Instance is not { } ads)
            return;
        freeCarVideo ??= ads.RequestFor(VideoKind.FreeCar, this, GetFreeCar);
        if (!freeCarVideo.IsWaiting)
        {
            freeCarVideoRow = rowId;
            ads.ShowVideo(VideoKind.FreeCar, freeCarVideo);
        }
        ShowVideoStates();
    }

    /// <summary>The discount video's result: watched, the discount row is 10% off until a car of that level is bought.</summary>
    public void CompletedRewardedVideoDiscount(bool success)
    {
        // The row asked on, not whatever row carries the offer by the time the answer comes.
        var level = discountVideoRow;
        discountVideoRow = -1;
        ShowVideoStates();
        if (!success || GameController.Instance is not { } gc || level < 0 || level >= gc.carDiscountCounter.Count)
            return;
        gc.carDiscountCounter[level] += 1;
        SetupShop();
        ShowVideoStates();
    }

    /// <summary>
    /// The free-car video's result: watched, a car of the row it was asked on arrives unpaid and the shop closes.
    /// The offer then rests until the free-car timer has run again, so one wait gives one car. A lot that filled
    /// while the video played takes no car ("No more space"), and the offer stays for when there is room.
    /// </summary>
    public void GetFreeCar(bool success)
    {
        var level = freeCarVideoRow;
        freeCarVideoRow = -1;
        ShowVideoStates();
        if (!success || GameController.Instance is not { } gc || level < 0)
            return;
        if (gc.SpawnBuyNewCar(level, false, false, true) is null)
            return;
        if (RV_AdController.Instance is { } videos)
            videos.CanGetFreeCar = false;
        notificationIcon?.SetActive(false);
        watchedAd = true;
        HideShop(true);
        SetupShop();
    }

    protected override void Awake()
    {
        base.Awake();
        openedShop = World.Services.Preferences.GetInt(OpenedShopKey);
    }

    protected override void Start()
    {
        SetupShop();
        if (UpgradeCarPopup.Instance is { } upgrade)
            upgrade.hideShop ??= CloseAfterReward;
    }

    protected override void Update()
    {
        if (GameController.Instance is not { } gc)
            return;
        // The offers inside can change with no change of money: the free-car timer, a new level, a purchase.
        var now = (RV_AdController.Instance is { CanGetFreeCar: true }, gc.GetHighestCarLevel(), DiscountsOf(gc, discountCarLevel));
        var changed = now != offers;
        offers = now;
        if (IsOpen)
        {
            var money = gc.CurrCurrency + gc.CurrencyToAdd;
            changed |= money != prevCurrency;
            prevCurrency = money;
        }
        if (changed)
            SetupShop();
        if (!IsOpen)
            return;
        GameController.SetAmountText(currency, gc.CurrCurrency);
        ShowVideoStates();
    }

    protected override void OnClosed() => discountRefused = false;

    protected override void OnDestroy()
    {
        discountVideo?.Cancel();
        freeCarVideo?.Cancel();
        base.OnDestroy();
    }

    void CloseAfterReward() => HideShop(true);

    /// <summary>Each shown video button says whether its video is offered, on its way, or refused as too soon.</summary>
    void ShowVideoStates()
    {
        if (discountRefused && !RV_AdController.GuardClosed)
            discountRefused = false;
        for (var i = 0; i < adButtons.Length && i < rowParts.Length; i++)
        {
            if (adButtons[i] is not { ActiveSelf: true } || rowParts[i].adLabel is not { } label)
                continue;
            string line;
            if (i == discountCarLevel)
                line = DiscountVideoWaiting ? WaitingText : discountRefused ? TooSoonText : DiscountOfferText;
            else
                line = FreeCarVideoWaiting ? WaitingText : FreeCarOfferText;
            Translations.Keep(label, line);
        }
    }

    static int DiscountsOf(GameController gc, int level) => level >= 0 && level < gc.carDiscountCounter.Count ? gc.carDiscountCounter[level] : 0;

    static int DiscountPercent(int videos) => (int)Math.Clamp(Math.Round(videos * 0.1 * 100, 2), 0, 10);

    static bool TryFormatDiscount(int percent, Span<char> d, out int w)
    {
        w = 0;
        if (d.Length < 2 || !percent.TryFormat(d[1..], out var n, default, System.Globalization.CultureInfo.InvariantCulture) || d.Length < n + 2)
            return false;
        d[0] = '-';
        d[n + 1] = '%';
        w = n + 2;
        return true;
    }

    static void SetActive(SceneObject?[] list, int i, bool on)
    {
        if (i >= 0 && i < list.Length && list[i] is { } o && o.ActiveSelf != on)
            o.SetActive(on);
    }
}

/// <summary>The parts of one shop row that change as the player progresses.</summary>
public sealed class ShopRow
{
    public Text? price;
    public Image? car;
    public Text? name;
    public Button? buy;
    public SceneObject? discount;
    public Text? discountText;
    public Text? adLabel;

    /// <summary>Whether the row is on sale now, as the last rebuild found.</summary>
    public bool buyable;
}
