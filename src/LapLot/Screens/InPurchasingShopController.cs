using System.Globalization;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;

namespace LapLot.Screens;

/// <summary>One pack entry of the purchase shop: the label with the pack's amount, its badge and its price; any may be absent.</summary>
public sealed class GoodInfo
{
    public Text? income;
    public Image? discout;

    /// <summary>The badge's "+N%", on the badge.</summary>
    public Text? badgeText;
    public Text? price;
}

/// <summary>
/// The purchase shop: currency packs and special cars bought for real money through the channel SDK. The game
/// never handles the money: it asks the channel to charge a product and grants the product when the payment
/// result says it went through. A purchase waits for its result without blocking another; every purchase
/// waiting receives the next result, and <see cref="NowId"/> and <see cref="level"/> hold the last button pressed.
/// Orders paid while the game could not hear the result are handed over by the publisher when the shop first
/// runs (<see cref="KBRSDK"/>) and granted like a live purchase, with the progress of that moment. Where the
/// channel keeps its paid orders, a success delivers those orders, each its own product, not the last button.
/// </summary>
public sealed class InPurchasingShopController() : ModalPopup<InPurchasingShopController>("PurchaseShop", "purchase", SoundNames.Button)
{
    public const string OpenEvent = "internal_shop";
    public const string BuyEvent = "internal_num";
    public const string BuyEventParameter = "btn_num=";

    /// <summary>The error line of a pack payment that failed or was cancelled.</summary>
    public const string PaymentFailedLine = "付费失败";

    /// <summary>What a buy button says when the store's price of its product is not known.</summary>
    public const string BuyText = "Buy";

    /// <summary>The badges are drawn at this size, whatever their frame in the scene.</summary>
    public static readonly System.Numerics.Vector2 BadgeSize = new(130, 130);

    public SceneObject? super_en;
    public SceneObject? super_cn;
    public List<GoodInfo> list = [];

    /// <summary>The price label of each special car's button, by special level.</summary>
    public Text?[] specialCarPrices = [];
    public Image? inpurchasingTitleImage;
    public Art[] inpurchasingTitle = [];
    public int level;
    public int NowId;

    /// <summary>The player level and highest car the amounts on show were reckoned with.</summary>
    (int PlayerLevel, int HighestCar) shownProgress = (-1, -1);

    /// <summary>The purchase-shop button.</summary>
    public void ShownPurchasingShop()
    {
        TevraSDK.commonLog(OpenEvent, string.Empty);
        Open();
        ShowAmounts();
    }

    /// <summary>The close button. <paramref name="withoutAd"/> is not used.</summary>
    public void HidePurchasingShop(bool withoutAd)
    {
        _ = withoutAd;
        Close();
    }

    /// <summary>Pack buttons 1 to 6.</summary>
    public void HandlePurchasingBuy(int productId)
    {
        TevraSDK.commonLog(BuyEvent, BuyEventParameter + productId.ToString(CultureInfo.InvariantCulture));
        NowId = productId;
        if (productId is < 1 or > PurchaseProducts.PackCount)
        {
            Log.Error($"Currency pack {productId} is not sold; nothing was charged.");
            return;
        }
        TevraSDK.doCharge(PurchaseProducts.PackProductId(productId));
        PayCallback.GetinstanceCallBack?.PayTrue.Add(InPurchasing);
    }

    /// <summary>Special car buttons 0 to 3.</summary>
    public void HandlePurchasingCar(int id)
    {
        level = id;
        TevraSDK.commonLog(BuyEvent, BuyEventParameter + (id + PurchaseProducts.SpecialCarButtonOffset).ToString(CultureInfo.InvariantCulture));
        if (id is < 0 or >= PurchaseProducts.SpecialCarCount)
        {
            Log.Error($"Special car {id} is not sold; nothing was charged.");
            return;
        }
        TevraSDK.doCharge(PurchaseProducts.SpecialCarProductId(id));
        PayCallback.GetinstanceCallBack?.PayTrue.Add(specialCar);
    }

    /// <summary>The payment result of a pack.</summary>
    public void InPurchasing(bool success)
    {
        PayCallback.GetinstanceCallBack?.PayTrue.Remove(InPurchasing);
        if (!success)
        {
            Log.Error(PaymentFailedLine);
            return;
        }
        if (KBRSDK.KeepsOrders)
            KBRSDK.PaymentSucceeded();
        else
            GameController.Instance?.InPurchasingCallBack(NowId);
    }

    /// <summary>
    /// The payment result of a special car: the car goes on the lot, and its special level is unlocked even when
    /// the lot is full. Where the channel keeps its paid orders, a car that finds the lot full is owed and placed
    /// when a spot frees.
    /// </summary>
    public void specialCar(bool success)
    {
        PayCallback.GetinstanceCallBack?.PayTrue.Remove(specialCar);
        if (!success)
            return;
        if (KBRSDK.KeepsOrders)
        {
            KBRSDK.PaymentSucceeded();
            return;
        }
        if (GameController.Instance is not { } gc)
            return;
        gc.SpawnSpecialCar(level);
        gc.UnlockSpecialCar(level, true);
    }

    /// <summary>
    /// Each pack as the player's progress stands now: its amount is what paying for it grants, its badge the
    /// extra coins it gives for its price over pack 1 (none when it gives no more), and each button its
    /// store price.
    /// </summary>
    public void ShowAmounts()
    {
        if (GameController.Instance is not { } gc)
            return;
        shownProgress = (gc.CurrLevel, gc.HighestCarLevelUnlock);
        var badgeLanguage = FoldoutMenu.laguaID == 0 ? 0 : 1;
        for (var i = 0; i < list.Count && i < PurchaseProducts.PackCount; i++)
        {
            var pack = i + 1;
            var entry = list[i];
            if (entry.income is { } income && gc.PackAmount(pack) is { } amount)
                GameController.SetAmountText(income, amount);
            if (entry.discout is { } badge)
            {
                var percent = PurchaseProducts.BadgePercent(gc, StorePrices.Default, pack);
                badge.SceneObject.SetActive(percent > 0);
                badge.Art = new Art(ArtKinds.DiscountBadge, ArtKinds.DiscountBadgeVariant(0, badgeLanguage));
                badge.SceneObject.Size = BadgeSize;
                if (percent > 0 && entry.badgeText is { } share)
                    share.Value = "+" + percent.ToString(CultureInfo.InvariantCulture) + "%";
            }
            ShowPrice(entry.price, PurchaseProducts.PackProductId(pack));
        }
        for (var id = 0; id < specialCarPrices.Length && id < PurchaseProducts.SpecialCarCount; id++)
            ShowPrice(specialCarPrices[id], PurchaseProducts.SpecialCarProductId(id));
    }

    /// <summary>While the shop is open, a level up or a new car changes what the growing packs hold, and the shop says so.</summary>
    protected override void Update()
    {
        if (IsOpen && GameController.Instance is { } gc && (gc.CurrLevel, gc.HighestCarLevelUnlock) != shownProgress)
            ShowAmounts();
    }

    /// <summary>A button with a known store price shows it; one without says "Buy".</summary>
    void ShowPrice(Text? label, string productId)
    {
        if (label is null)
            return;
        if (StorePrices.Default.PriceOf(productId) is null)
            Translations.Keep(label, BuyText);
        else
            StorePrices.Default.Show(label, productId);
    }

    /// <summary>A missed order, as the publisher hands it: the decimal text of a pack number.</summary>
    void GrantMissedOrder(string pack)
    {
        if (!int.TryParse(pack, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id is < 1 or > PurchaseProducts.PackCount)
        {
            Log.Warning($"A missed order for \"{pack}\" is no currency pack; nothing was granted.");
            return;
        }
        Log.Info($"Missed order granted: currency pack {id}.");
        GameController.Instance?.InPurchasingCallBack(id);
    }

    protected override void Start()
    {
        KBRSDK.SetMissedOrderHandler(GrantMissedOrder);
        ChooseLanguageArt();
    }

    /// <summary>The banners and title of the picture language; the badges follow it when the amounts are shown.</summary>
    void ChooseLanguageArt()
    {
        var language = FoldoutMenu.laguaID;
        if (language == 0)
        {
            super_en?.SetActive(true);
            super_cn?.SetActive(false);
            ShowTitle(0);
        }
        else
        {
            super_cn?.SetActive(language == 1);
            ShowTitle(1);
        }
        ShowAmounts();
    }

    void ShowTitle(int index)
    {
        if (inpurchasingTitleImage is not null && index < inpurchasingTitle.Length)
            inpurchasingTitleImage.Art = inpurchasingTitle[index];
    }
}
