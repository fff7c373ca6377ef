/*
 * Builds the shop list and the free-car offer as trees of screen objects and stores the parts
 * their scripts later change. BuildShop sizes the shop's per-row arrays first, then BuildRow fills
 * slot i of each, so row number, array index and car art index are the same zero-based number;
 * only displayed levels add one. Rows start in their locked look, with a black car, an unknown
 * name and the cover on. Buttons pass the row number to the shop controller, which handles videos
 * and purchases. The shop button given to Build becomes the parent of the notification badge.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// Builds the car shop (<c>carShop</c>) and the free-car offer that opens over it, under the popups' root,
/// hidden. The shop's rows scroll in <c>shopScroll</c>; row i (car level i + 1) is <c>shopRow{i}</c> with its
/// <c>shopBuyButton{i}</c>, <c>shopPrice{i}</c>, video button <c>shopVideoButton{i}</c> and the cover
/// <c>shopLockedCover{i}</c> of a row that cannot be bought yet.
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// With RowGap this gives a pitch of 244 from one row to the next. Row positions, content size
    /// and scroll height are computed from the two, so change them here only.
    /// </summary>
    public const float RowHeight = 230;
    public const float RowGap = 14;

    /// <summary>
    /// Heights are tied together: the viewport starts 230 below the panel's top and is 1350 tall,
    /// which leaves 60 of the 1640 free at the bottom. Changing either size alone shifts that
    /// margin.
    /// </summary>
    static readonly Vector2 PanelSize = new(980, 1640);
    static readonly Vector2 ViewportSize = new(920, 1350);
    static readonly Vector2 RowSize = new(880, RowHeight);
    static readonly Rgba ListColour = Rgba.FromHex("#C9D8EE");
    static readonly Rgba RowColour = Rgba.FromHex("#F4F8FF");
    static readonly Rgba CoverColour = Rgba.FromHex("#6B7399");
    static readonly Rgba BuyGreen = Rgba.FromHex("#4CAF50");
    static readonly Rgba DiscountRed = Rgba.FromHex("#E94B3C");

    /// <summary>Builds both popups; the shop's button opens the shop from then on.</summary>
    public static ShopPopupController Build(World world, SceneObject popupsRoot, SceneObject shopButton, int levels)
    {
        var shop = BuildShop(world, popupsRoot, shopButton, levels);
        // The returned popup is not kept; RateUsScreen.Build later finds it in the world by its
        // type.
        BuildFreeCarPopup(world, popupsRoot);
        return shop;
    }

    public static ShopPopupController BuildShop(World world, SceneObject parent, SceneObject shopButton, int levels)
    {
        var (shop, panel) = PopupScreens.Frame<ShopPopupController>(world, parent, "carShop", "shop", PanelSize);
        // The panel's origin is its centre and y grows downwards, so the top edge is at -820 and
        // the header is placed by adding to it.
        var top = -PanelSize.Y / 2;
        shop.shopName_en = Label(world, "shopName_en", panel, new Vector2(0, top + 80), new Vector2(640, 90), "Car Shop", 70, PopupScreens.Title).SceneObject;
        var money = Panel(world, "shopMoney", panel, new Vector2(0, top + 175), new Vector2(460, 80), Art.None, Rgba.FromHex("#2B2D42CC"), 40);
        Panel(world, "shopCoin", money, new Vector2(-180, 0), new Vector2(60, 60), new Art(ArtKinds.Coin));
        shop.currency = Label(world, "shopCurrency", money, new Vector2(30, 0), new Vector2(360, 70), "0", 50, Cream);
        PopupScreens.CloseButton(world, panel, "shopCloseButton", new Vector2((PanelSize.X / 2) - 70, top + 70), () => shop.HideShop(false));

        // A child is placed by its centre, hence the half height: -820 + 230 + 675 = 85. The list
        // then spans -590 to 760, starting 15 below the money plate, which ends at -605.
        var viewport = Panel(world, "shopScroll", panel, new Vector2(0, top + 230 + (ViewportSize.Y / 2)), ViewportSize, Art.None, ListColour, 30);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = world.CreateScreenObject("shopRows", viewport);
        content.LocalPosition = new Vector3(0, 0, 0);
        content.Size = new Vector2(RowSize.X, levels * (RowHeight + RowGap));

        // These must all exist before the loop, because BuildRow writes into them by index. Each
        // has one slot per level; with zero levels they are empty and no row is built.
        shop.rows = new SceneObject?[levels];
        shop.rowParts = new ShopRow[levels];
        shop.cantBuyButtons = new SceneObject?[levels];
        shop.adButtons = new SceneObject?[levels];
        shop.carSilhouettes = new Image?[levels];
        shop.carLevels = new Text?[levels];
        // Measured from the viewport's top edge, not the content's: -675 + 14 + 115 = -546. With
        // the content at 0, row 0 thus begins one gap below the top, and row 2 is centred at -546
        // + 2 * 244 = -58.
        var firstRowY = (-ViewportSize.Y / 2) + RowGap + (RowHeight / 2);
        for (var i = 0; i < levels; i++)
            BuildRow(world, shop, content, i, levels, new Vector2(0, firstRowY + (i * (RowHeight + RowGap))));
        // One gap more than the content's own size, since there is a gap above the first row as
        // well as one after each row. Ten levels give 10 * 244 + 14 = 2454.
        scroll.ContentHeight = (levels * (RowHeight + RowGap)) + RowGap;
        scroll.Content = content;
        shop.scrollView = scroll;

        // The badge on the SHOP button that tells a video offer waits inside.
        var badge = Panel(world, "shopNotificationIcon", shopButton, new Vector2(78, -70), new Vector2(56, 56), Art.None, DiscountRed, 28);
        Label(world, "shopNotificationMark", badge, Vector2.Zero, new Vector2(50, 50), "!", 40, Cream);
        var pulse = badge.AddComponent<TweenAnimation>();
        pulse.Add(new TweenClip { Id = "ShopNotification", Property = AnimatedProperty.Scale, From = Vector4.One, To = new Vector4(1.15f, 1.15f, 1, 0), Duration = 0.5f, Ease = Ease.InOutQuad, Loops = -1, AutoPlay = true });
        // The badge belongs to the shop button, outside the popup, so it can show while the shop
        // is closed. It starts hidden, and the shop switches it through notificationIcon.
        badge.SetActive(false);
        shop.notificationIcon = badge;
        return shop;
    }

    static void BuildRow(World world, ShopPopupController shop, SceneObject content, int i, int levels, Vector2 at)
    {
        // The row has three columns that must not overlap: the car from x -425 to -175, the texts
        // and video button from -155 to 95, and the buy button with its cover from 102 to 422. The
        // row itself ends at 440.
        var row = Panel(world, "shopRow" + i, content, at, RowSize, Art.None, RowColour, 34);
        var parts = new ShopRow();
        shop.rows[i] = row;
        shop.rowParts[i] = parts;

        // The black tint turns the car's picture into a silhouette, matching the unknown name set
        // below; the image is kept in parts so that both can be changed later.
        parts.car = Panel(world, "shopCar" + i, row, new Vector2(-300, 0), new Vector2(250, 156), new Art(ArtKinds.Car, i), Rgba.Black).GetComponent<Image>();
        var discount = Panel(world, "shopDiscount" + i, row, new Vector2(-370, -78), new Vector2(120, 56), Art.None, DiscountRed, 28);
        parts.discountText = Label(world, "shopDiscountText" + i, discount, Vector2.Zero, new Vector2(110, 50), "-10%", 36, Cream);
        // The text is a child of the badge, so hiding the badge hides both, and the shop holds a
        // reference to each.
        discount.SetActive(false);
        parts.discount = discount;

        parts.name = Label(world, "shopCarName" + i, row, new Vector2(-30, -62), new Vector2(250, 60), ShopPopupController.UnknownCarName, 42, PopupScreens.Title, TextAlign.Left);
        // Label has no way to pass a number into a term, so it is made blank and Translations.Show
        // fills it with the level: row 0 reads "Level 1".
        Translations.Show(Label(world, "shopLevel" + i, row, new Vector2(-30, -12), new Vector2(250, 46), string.Empty, 34, Ink, TextAlign.Left, bold: false), "Level {0}", i + 1);

        var video = Panel(world, "shopVideoButton" + i, row, new Vector2(-30, 60), new Vector2(250, 80), new Art(ArtKinds.VideoButton), Rgba.White, 40);
        VideoMark(world, video);
        parts.adLabel = VideoLabel(world, "shopVideoLabel" + i, video, ShopPopupController.DiscountOfferText, 34, 60);
        // Both buttons of the row send this zero-based number, so pressing car level 5 passes 4 to
        // the shop.
        var row0 = i;
        ButtonOn(video, () => shop.HandleRewardedVideoButton(row0));
        video.SetActive(false);
        shop.adButtons[i] = video;

        var buy = Panel(world, "shopBuyButton" + i, row, new Vector2(262, 0), new Vector2(300, 150), new Art(ArtKinds.BuyButton), BuyGreen, 36);
        Panel(world, "shopPriceCoin" + i, buy, new Vector2(-105, 0), new Vector2(54, 54), new Art(ArtKinds.Coin));
        parts.price = Label(world, "shopPrice" + i, buy, new Vector2(30, 0), new Vector2(200, 70), "0", 48, Cream);
        parts.buy = ButtonOn(buy, () => shop.HandleBuy(row0));

        // The cover over the buy button of a row not buyable yet: the car whose unlock opens the row, its
        // silhouette and its level as a car ("Car 23"), never the player-level star; past the last car, "?".
        var cover = Panel(world, "shopLockedCover" + i, row, new Vector2(262, 0), new Vector2(320, 200), Art.None, CoverColour, 30);
        cover.GetComponent<Image>()!.RaycastTarget = true;
        Label(world, "shopUnlockHint" + i, cover, new Vector2(0, -70), new Vector2(300, 44), "Unlocks with", 30, Cream, bold: false);
        // The opener is the car four places further on, as a zero-based index, or -1 when there is
        // none. With 30 levels, row 0 gives 4 and shows car 5, row 25 gives 29 and shows car 30,
        // and row 26 gives -1.
        var opener = i + 5 > levels ? -1 : i + 4;
        // Art still needs a valid index when there is no opener, so the last car's silhouette is
        // used, and the label below keeps its "?".
        var hint = Panel(world, "shopHintCar" + i, cover, new Vector2(0, -2), new Vector2(140, 88), new Art(ArtKinds.Car, opener < 0 ? levels - 1 : opener), Rgba.Black);
        shop.carSilhouettes[i] = hint.GetComponent<Image>();
        var hintLevel = Label(world, "shopHintLevel" + i, cover, new Vector2(0, 68), new Vector2(300, 46), "?", 34, Cream);
        if (opener >= 0)
            Translations.Show(hintLevel, ShopPopupController.UnlockingCarText, opener + 1);
        shop.carLevels[i] = hintLevel;
        shop.cantBuyButtons[i] = cover;
    }

    /// <summary>
    /// Two states share one panel: the offer, active at first, and the completed view, inactive at
    /// first. The title and the close button hang on the panel itself and so serve both.
    /// </summary>
    public static FreeCarPopup BuildFreeCarPopup(World world, SceneObject parent)
    {
        var (popup, panel) = PopupScreens.Frame<FreeCarPopup>(world, parent, "freeCarPopup", "freeCar", new Vector2(900, 1000));
        var closeAt = new Vector2(380, -430);
        Label(world, "freeCarTitle", panel, new Vector2(0, -390), PopupScreens.TitleBox(closeAt, 90), "Free car!", 70, PopupScreens.Title);

        var offer = world.CreateScreenObject("freeCarOffer", panel);
        popup.upgrade = offer;
        var showcase = Panel(world, "freeCarShowcase", offer, new Vector2(0, -110), new Vector2(780, 380), Art.None, PopupScreens.Showcase, 44);
        // Picture and name are only starting values; both are stored on the popup, which can then
        // show the car on offer.
        popup.carPicture = Panel(world, "freeCarPicture", showcase, new Vector2(0, -20), new Vector2(440, 275), new Art(ArtKinds.Car)).GetComponent<Image>();
        popup.carName = Label(world, "freeCarName", showcase, new Vector2(0, 150), new Vector2(740, 60), string.Empty, 44, PopupScreens.Title);
        Label(world, "freeCarHint", offer, new Vector2(0, 140), new Vector2(800, 110), "Not enough money? Watch a video\nand this car is yours for free", 40, Ink, bold: false);
        var video = Panel(world, "freeCarVidBtn", offer, new Vector2(0, 310), new Vector2(480, 150), new Art(ArtKinds.VideoButton), Rgba.White, 40);
        VideoMark(world, video);
        popup.rewardVidLabel = VideoLabel(world, "freeCarVidLabel", video, FreeCarPopup.OfferText, 52, 90);
        ButtonOn(video, popup.WatchAdTogetFree);
        popup.rewardVidBtn = video;

        // Its showcase has the same place and size as the offer's, so swapping the two states
        // keeps the frame still while the picture grows from 440 by 275 to 480 by 300.
        var done = world.CreateScreenObject("freeCarComplete", panel);
        popup.upgradeComplete = done;
        var doneShowcase = Panel(world, "freeCarCompleteShowcase", done, new Vector2(0, -110), new Vector2(780, 380), Art.None, PopupScreens.Showcase, 44);
        popup.grantedPicture = Panel(world, "freeCarGrantedPicture", doneShowcase, Vector2.Zero, new Vector2(480, 300), new Art(ArtKinds.Car)).GetComponent<Image>();
        Label(world, "freeCarCompleteText", done, new Vector2(0, 200), new Vector2(780, 90), "The car is yours!", 62, PopupScreens.Reward);
        popup.upgradeCompleteParticles = RewardBurst(world, "freeCarParticles", done, new Vector2(0, -110), new Vector2(780, 380), "confetti");
        done.SetActive(false);

        PopupScreens.CloseButton(world, panel, "freeCarCloseButton", closeAt, popup.HideFreeCar);
        return popup;
    }
}
