using System.Globalization;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;

namespace LapLot.Screens;

/// <summary>One pack entry of the purchase shop: the label with the pack's amount and its badge; either may be absent.</summary>
public sealed class GoodInfo
{
    public Text? income;
    public Image? discout;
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

    /// <summary>The badges are drawn at this size, whatever their frame in the scene.</summary>
    public static readonly System.Numerics.Vector2 BadgeSize = new(130, 130);

    public SceneObject? super_en;
    public SceneObject? super_cn;
    public List<GoodInfo> list = [];
    public Art[] discountSpriteEN = [];
    public Art[] discountSpriteCN = [];
    public Image? inpurchasingTitleImage;
    public Art[] inpurchasingTitle = [];
    public float[] goodsRatio = [];
    public int level;
    public int NowId;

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

    /// <summary>Each pack's amount as the player's progress stands now: the growing packs follow it, the fixed ones keep their labels.</summary>
    public void ShowAmounts()
    {
        if (GameController.Instance is not { } gc)
            return;
        Value goods = (double)gc.GoodsInfo;
        for (var i = 0; i < list.Count && i < goodsRatio.Length; i++)
        {
            if (list[i].income is { } income)
                GameController.SetAmountText(income, goods * (Value)(double)goodsRatio[i]);
        }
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

    void ChooseLanguageArt()
    {
        var language = FoldoutMenu.laguaID;
        Art[] badges;
        if (language == 0)
        {
            super_en?.SetActive(true);
            super_cn?.SetActive(false);
            ShowTitle(0);
            badges = discountSpriteEN;
        }
        else
        {
            super_cn?.SetActive(language == 1);
            ShowTitle(1);
            badges = discountSpriteCN;
        }
        for (var i = 0; i < list.Count && i < badges.Length; i++)
        {
            if (list[i].discout is not { } badge)
                continue;
            badge.Art = badges[i];
            badge.SceneObject.Size = BadgeSize;
        }
    }

    void ShowTitle(int index)
    {
        if (inpurchasingTitleImage is not null && index < inpurchasingTitle.Length)
            inpurchasingTitleImage.Art = inpurchasingTitle[index];
    }
}
