/*
 * Builds the shop popup once and wires its buttons to the InPurchasingShopController that
 * PopupScreens.Frame creates. Build adds the title and close control, then passes the controller
 * and panel to BuildPacks and BuildSpecialCars, which lay out the cells and leave in the
 * controller's fields the labels and images it needs later. BuyButton makes the price button for
 * both kinds of cell. Clicks go straight to the controller, and no purchase logic lives here.
 * Positions are offsets from the parent's centre, with y growing downwards.
 */
using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;
using static LapLot.Scenes.SceneKit;

namespace LapLot.Scenes;

/// <summary>
/// Builds the purchase shop (<c>purchaseShop</c>) under the popups' root, hidden, and its entry button
/// <c>purchaseShopButton</c> in the grass right of the track, under the prize wheel. Packs 1 to 6 are bought with
/// <c>pack1</c>..<c>pack6</c> (their amounts in <c>packAmount1</c>.., their badges <c>packBadge2</c>.., their
/// prices <c>packPrice1</c>..), the special cars with <c>specialCar0</c>..<c>specialCar3</c> (prices
/// <c>specialCarPrice0</c>..); <c>purchaseShopCloseButton</c> closes it.
/// </summary>
public static class PurchaseShopScreen
{
    public static readonly Vector2 EntryButtonCentre = SideControls.GemAt;
    public static readonly Vector2 EntryButtonSize = SideControls.GemSize;

    static readonly Vector2 PanelSize = new(980, 1560);
    static readonly Vector2 PackCellSize = new(290, 360);
    static readonly Vector2 CarCellSize = new(215, 330);
    static readonly Rgba CellColour = Rgba.FromHex("#F4F8FF");
    static readonly Rgba PackBlue = Rgba.FromHex("#DCE8F8");
    static readonly Rgba BuyGreen = Rgba.FromHex("#4CAF50");

    public static InPurchasingShopController Build(World world, SceneObject popupsRoot, SceneObject hud)
    {
        var (shop, panel) = PopupScreens.Frame<InPurchasingShopController>(world, popupsRoot, "purchaseShop", "purchase", PanelSize);
        // Children are placed from the panel's centre, so its top edge is at minus half the
        // height: 1560 gives -780.
        var top = -PanelSize.Y / 2;

        var plaque = Panel(world, "inpurchasingTitleImage", panel, new Vector2(0, top + 90), new Vector2(620, 120), new Art(ArtKinds.PurchaseTitle, 0));
        shop.inpurchasingTitleImage = plaque.GetComponent<Image>();
        // Index 0 is the art the plaque starts with, so the two must stay in step.
        shop.inpurchasingTitle = [new Art(ArtKinds.PurchaseTitle, 0), new Art(ArtKinds.PurchaseTitle, 1)];
        var title = Label(world, "purchaseShopTitle", plaque, new Vector2(0, -4), new Vector2(560, 90), "Coin packs", 64, Cream);
        title.Outline = Ink;
        PopupScreens.CloseButton(world, panel, "purchaseShopCloseButton", new Vector2((PanelSize.X / 2) - 70, top + 70), () => shop.HidePurchasingShop(false));

        // These offsets are tied to the cell sizes. Six packs make two rows of 360 with 20
        // between, ending 210 + 740 = 950 below the top edge; the car banner, 90 high and centred
        // at 1010, starts at 965. Taller pack cells or a third row would run into it.
        BuildPacks(world, shop, panel, top + 210);
        BuildSpecialCars(world, shop, panel, top + 1010);

        // The entry hangs from the hud, not from the popup's window, so it stays on screen while
        // the shop is hidden.
        var entry = Panel(world, "purchaseShopButton", hud, EntryButtonCentre, EntryButtonSize, new Art(ArtKinds.PurchaseShopButton), Rgba.White, 60);
        ButtonOn(entry, shop.ShownPurchasingShop);
        return shop;
    }

    static void BuildPacks(World world, InPurchasingShopController shop, SceneObject panel, float gridTop)
    {
        for (var i = 0; i < PurchaseProducts.PackCount; i++)
        {
            // A fresh local for each pass, because the click handler captures it; capturing i
            // would give every button the loop's final value.
            var pack = i + 1;
            // Three columns 310 apart, filled row by row. Pack 5 has i = 4: column 1 gives x = 0,
            // and row 1 lies 380 below the first.
            var at = new Vector2((i % 3 - 1) * 310, gridTop + (PackCellSize.Y / 2) + (i / 3 * (PackCellSize.Y + 20)));
            var cell = Panel(world, "packCell" + pack, panel, at, PackCellSize, Art.None, CellColour, 30);
            Panel(world, "packPicture" + pack, cell, new Vector2(0, -70), new Vector2(230, 170), new Art(ArtKinds.CurrencyPack, pack));
            var amount = Label(world, "packAmount" + pack, cell, new Vector2(18, 50), new Vector2(220, 60), "0", 46, PopupScreens.Reward);
            Panel(world, "packCoin" + pack, cell, new Vector2(-112, 50), new Vector2(44, 44), new Art(ArtKinds.Coin));
            // What each pack holds, its badge and its price are shown each time the shop opens; pack 1 is what
            // the badges measure by, so it carries none.
            var entry = new GoodInfo { income = amount };
            // For pack 1 the entry's discout and badgeText are left unset, so code walking the
            // list must allow for that.
            if (pack > 1)
            {
                var badge = Panel(world, "packBadge" + pack, cell, new Vector2(88, -125), InPurchasingShopController.BadgeSize, new Art(ArtKinds.DiscountBadge));
                entry.discout = badge.GetComponent<Image>();
                entry.badgeText = Label(world, "packBadgeText" + pack, badge, new Vector2(0, 2), new Vector2(96, 50), string.Empty, 38, Cream);
                entry.badgeText.Outline = Rgba.FromHex("#8A1020");
                badge.SetActive(false);
            }
            entry.price = BuyButton(world, cell, "pack" + pack, "packPrice" + pack, new Vector2(0, 130), new Vector2(240, 100), () => shop.HandlePurchasingBuy(pack));
            // Entries are added in pack order, so pack n sits at index n - 1.
            shop.list.Add(entry);
        }
    }

    static void BuildSpecialCars(World world, InPurchasingShopController shop, SceneObject panel, float rowTop)
    {
        var banner = Panel(world, "super_en", panel, new Vector2(0, rowTop), new Vector2(700, 90), new Art(ArtKinds.PurchaseTitle, 0));
        shop.super_en = banner;
        Label(world, "super_enText", banner, new Vector2(0, -3), new Vector2(640, 70), "Special cars", 52, Cream).Outline = Ink;
        var bannerCn = Panel(world, "super_cn", panel, new Vector2(0, rowTop), new Vector2(700, 90), new Art(ArtKinds.PurchaseTitle, 1));
        shop.super_cn = bannerCn;
        Label(world, "super_cnText", bannerCn, new Vector2(0, -3), new Vector2(640, 70), "Special cars", 52, Cream).Outline = Ink;
        // Both banners occupy the same spot, so one has to be inactive; super_en is the one
        // showing at first.
        bannerCn.SetActive(false);

        var specials = CarCatalogue.Default.SpecialCars;
        shop.specialCarPrices = new Text?[PurchaseProducts.SpecialCarCount];
        for (var level = 0; level < PurchaseProducts.SpecialCarCount; level++)
        {
            // Captured by the click handler in place of the loop variable, as with the packs.
            var id = level;
            // Subtracting 1.5 centres a row of four: with a step of 230 the cells fall at x =
            // -345, -115, 115 and 345. Another count would need another middle.
            var at = new Vector2((level - 1.5f) * (CarCellSize.X + 15), rowTop + 80 + (CarCellSize.Y / 2));
            var cell = Panel(world, "specialCarCell" + level, panel, at, CarCellSize, Art.None, PackBlue, 30);
            // The count of cells comes from PurchaseProducts and the colours from the catalogue,
            // so a level beyond the catalogue's end falls back to white instead of indexing past
            // it.
            var colour = level < specials.Count ? Rgba.FromHex(specials[level].Colour) : Rgba.White;
            Panel(world, "specialCarPicture" + level, cell, new Vector2(0, -80), new Vector2(190, 120), new Art(ArtKinds.SpecialCar, level), colour);
            // A special car earns this many times the lap income of the player's best car.
            var multiple = GameController.GetSpecialCarMultiple(level).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Label(world, "specialCarIncome" + level, cell, new Vector2(0, 20), new Vector2(190, 56), "×" + multiple, 46, PopupScreens.Reward);
            shop.specialCarPrices[level] = BuyButton(world, cell, "specialCar" + level, "specialCarPrice" + level, new Vector2(0, 110), new Vector2(180, 90), () => shop.HandlePurchasingCar(id));
        }
    }

    /// <summary>A green button named <paramref name="name"/> whose label (<paramref name="labelName"/>) says the price, or "Buy".</summary>
    static Text BuyButton(World world, SceneObject cell, string name, string labelName, Vector2 at, Vector2 size, Action onClick)
    {
        // A corner of half the height rounds the ends fully: 50 on a button 100 high.
        var button = Panel(world, name, cell, at, size, new Art(ArtKinds.BuyButton), BuyGreen, size.Y / 2);
        var label = Label(world, labelName, button, new Vector2(0, -4), size - new Vector2(30, 30), InPurchasingShopController.BuyText, 44, Cream);
        label.Outline = Rgba.FromHex("#1E5E2A");
        ButtonOn(button, onClick);
        // The label is returned, not the button, so that the controller can replace the starting
        // text with a price.
        return label;
    }
}
