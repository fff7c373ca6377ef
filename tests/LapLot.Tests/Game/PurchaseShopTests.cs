/*
 * Checks the purchase shop from the button on the lot to the coins or car a payment delivers,
 * along with the names, prices and badges shown beforehand. Most tests open the shop at a chosen
 * progress, click a pack or special car and compare the texts, the recorded SDK calls and the
 * change in money. The payment answer comes from the fixture's SDK, so a test that wants a refusal
 * sets it before clicking. Other tests read PurchaseProducts and StorePrices directly, without a
 * click on a product.
 */
using System.Globalization;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class PurchaseShopTests
{
    static InPurchasingShopController Shop => InPurchasingShopController.Instance!;

    /// <summary>The main level with the tutorial behind the player and this progress, the shop open and popped up.</summary>
    static LevelFixture OpenShop(int highestCarLevel = 0, int playerLevel = 1)
    {
        var level = new LevelFixture();
        level.Game.WatchedTutorial = 1;
        // Progress is set before the shop opens, so a level-up popup has been closed by the time
        // the shop button is clicked.
        SetProgress(level, highestCarLevel, playerLevel);
        level.Click("purchaseShopButton");
        // Thirty frames are half a second, enough for the opening animation. The caller owns the
        // returned fixture and disposes it.
        level.Step(30);
        return level;
    }

    static void SetProgress(LevelFixture level, int highestCarLevel, int playerLevel)
    {
        level.Game.highestCarLevelUnlock = highestCarLevel;
        // An unchanged player level leaves no level-up popup to close, so the rest is skipped. The
        // highest car level is already set by then.
        if (level.Game.CurrLevel == playerLevel)
            return;
        // A new player level opens its level-up popup, which would cover the shop.
        level.Game.CurrLevel = playerLevel;
        LevelPopupController.Instance!.HideLevelPopup();
        // Lets the closing animation finish before the caller clicks anything under the popup.
        level.Step(30);
    }

    static string Shown(double amount) => ((Value)amount).ValueString;

    /// <summary>
    /// Adds coins still waiting in CurrencyToAdd to the balance, so a grant is counted whether or
    /// not it has reached CurrCurrency yet.
    /// </summary>
    static double Money(LevelFixture level) => LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);

    [Fact]
    public void The_shop_opens_over_the_lot_and_closes_with_its_button_or_escape()
    {
        using var level = OpenShop();
        Assert.True(Shop.IsOpen);
        Assert.True(level.Game.UIIsOpen);
        Assert.Contains("commonLog internal_shop ", level.Sdk.Calls);
        Assert.Equal(SoundNames.Button, level.Sounds.Played[^1]);

        level.Click("purchaseShopCloseButton");
        Assert.False(Shop.IsOpen);
        Assert.False(level.Game.UIIsOpen);

        // The closing animation has to finish before the shop button is clicked again.
        level.Step(30);
        level.Click("purchaseShopButton");
        Shop.CloseFromKeyboard();
        Assert.False(level.Game.UIIsOpen);
    }

    /// <summary>
    /// Packs 1 to 4 grant a base amount × (player level + 1) × highest car level, with a highest
    /// level of 0 counted as 1. The second row gives 88,888 × 2 × 3 = 533,328. Packs 5 and 6 grant
    /// a fixed amount whatever the progress.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, 88_888d * 6 * 1)] // a first car only: counted as the second level, so the pack is not empty
    [InlineData(1, 3, 1, 88_888d * 2 * 3)]
    [InlineData(2, 2, 4, 528_888d * 5 * 2)]
    [InlineData(3, 6, 2, 1_288_888d * 3 * 6)]
    [InlineData(4, 10, 9, 2_888_888d * 10 * 10)]
    [InlineData(5, 0, 1, 8_880_000d)]
    [InlineData(5, 12, 30, 8_880_000d)]
    [InlineData(6, 7, 3, 28_880_000d)]
    public void A_paid_pack_grants_the_amount_it_shows(int pack, int highestCarLevel, int playerLevel, double grant)
    {
        using var level = OpenShop(highestCarLevel, playerLevel);
        // The shown amount, the balance and the payment text are taken before the click, so they
        // describe the offer and not the state after the purchase.
        var shown = level.TextOf("packAmount" + pack);
        var before = Money(level);
        // Pack numbers start at 1 and the array at 0. The ids are not consecutive, jumping from
        // JF0114 to JF0120, so they cannot be computed from the pack number.
        var productId = new[] { "JF0111", "JF0112", "JF0113", "JF0114", "JF0120", "JF0121" }[pack - 1];
        // The payment screen names the same amount as the shop.
        var asked = PurchaseProducts.WhatIsBought(level.World, productId);

        level.Click("pack" + pack);

        Assert.Equal(before + grant, Money(level), 6);
        Assert.Equal(((Value)grant).ValueString, shown);
        Assert.Equal(shown + " coins", asked);
        Assert.Contains("doChargeForString " + productId, level.Sdk.Calls);
        Assert.Contains("commonLog internal_num btn_num=" + pack, level.Sdk.Calls);
        Assert.Equal(0, PayCallback.GetinstanceCallBack!.PayTrue.Count);
    }

    /// <summary>
    /// With highest car level 3 and player level 1, pack 1 is worth 88,888 × 2 × 3 = 533,328 coins.
    /// Special cars are named by their translated name, and an unknown id such as JF9999 comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Japanese", "ja", "JF0111", "533,328コイン")]
    [InlineData("Russian", "ru", "JF0121", "28,880K монет")]
    [InlineData("Japanese", "ja", "JF0116", "ゴールデンアロー")]
    [InlineData("Russian", "ru", "JF0119", "Изумрудный король")]
    [InlineData("German", "de", "JF0117", "Silbergeist")]
    [InlineData("Russian", "ru", "JF9999", "JF9999")]
    public void What_a_payment_buys_is_named_in_the_players_language(string name, string code, string productId, string named)
    {
        // The translated names come from FileLocalisation, which is passed in here in place of the
        // default test localisation.
        using var level = new LevelFixture(services: WorldServices.ForTests(localisation: new FileLocalisation()));
        level.Game.WatchedTutorial = 1;
        SetProgress(level, 3, 1);
        Translations.SetLanguage(level.World, name, code);

        Assert.Equal(named, PurchaseProducts.WhatIsBought(level.World, productId));
    }

    /// <summary>
    /// Runs parallel to packPrices: index 0 belongs to pack 1 in both, so the two lists must keep
    /// the same order.
    /// </summary>
    static readonly string[] packIds = ["JF0111", "JF0112", "JF0113", "JF0114", "JF0120", "JF0121"];

    /// <summary>The price list as authored: pack 1 at $0.99 up to pack 6 at $99.99.</summary>
    static readonly double[] packPrices = [0.99, 5.99, 12.99, 26.99, 49.99, 99.99];

    /// <summary>
    /// In the first row pack 1 gives 177,776 coins for $0.99, about 179,572 per dollar, and pack 6
    /// gives 28,880,000 for $99.99, about 288,829 per dollar: 60.8% more, shown as "+60%". In the
    /// second row pack 1 has grown to 799,992 coins, about 808,073 per dollar, so pack 6 is now the
    /// worse deal and has no badge.
    /// </summary>
    [Theory]
    // A new game, then later and later: the fixed packs fall behind pack 1 and lose their badges.
    [InlineData(0, 1, "+10%", "+19%", "", "+60%")]
    [InlineData(3, 2, "+10%", "+19%", "", "")]
    [InlineData(9, 6, "+10%", "+19%", "", "")]
    [InlineData(14, 12, "+10%", "+19%", "", "")]
    [InlineData(27, 25, "+10%", "+19%", "", "")]
    public void Each_pack_shows_what_paying_for_it_grants_its_store_price_and_a_badge_true_of_its_coins_for_the_money(
        int highestCarLevel, int playerLevel, string badge3, string badge4, string badge5, string badge6)
    {
        using var level = OpenShop(highestCarLevel, playerLevel);
        var shown = new string[6];
        var badges = new string[6];
        var granted = new double[6];
        for (var pack = 1; pack <= 6; pack++)
        {
            shown[pack - 1] = level.TextOf("packAmount" + pack);
            // Pack 1 is the yardstick for the others, so no badge is looked up for it. A hidden
            // badge is recorded as an empty text.
            badges[pack - 1] = pack > 1 && level.IsShown("packBadge" + pack) ? level.TextOf("packBadgeText" + pack) : "";
            Assert.Equal("$" + packPrices[pack - 1].ToString("0.00", CultureInfo.InvariantCulture), level.TextOf("packPrice" + pack));
            // The grant is measured as the change in money caused by the click, not worked out
            // from a formula, so the badges are checked against what was really paid out.
            var before = Money(level);
            level.Click("pack" + pack);
            granted[pack - 1] = Money(level) - before;
            // The payment screen asks the same amount and the same price.
            Assert.Equal(shown[pack - 1] + " coins", PurchaseProducts.WhatIsBought(level.World, packIds[pack - 1]));
            Assert.Equal(level.TextOf("packPrice" + pack), PurchaseProducts.PriceShown(level.World, packIds[pack - 1]));
        }

        Assert.Equal(granted.Select(g => ((Value)g).ValueString), shown);
        // A badge is the extra coins a pack gives for its price over pack 1 for its own, rounded down.
        var perDollar = granted.Select((g, i) => g / packPrices[i]).ToArray();
        // The 1e-9 keeps a result that floating point leaves a hair under a whole percent from
        // being floored one too low. Gains below 1% and losses give no badge.
        var truth = perDollar.Select((d, i) => Math.Floor((((d / perDollar[0]) - 1) * 100) + 1e-9) is var p && i > 0 && p >= 1 ? $"+{p}%" : "");
        Assert.Equal(truth, badges);
        // The line above checks the badges against the measured grants; this one pins them to
        // fixed texts, so an error shared by shop and calculation would still show.
        Assert.Equal(["", "", badge3, badge4, badge5, badge6], badges);
    }

    [Fact]
    public void A_level_up_while_the_shop_is_open_shows_the_growing_packs_anew()
    {
        using var level = OpenShop(highestCarLevel: 4, playerLevel: 2);
        Assert.Equal(Shown(88_888d * 3 * 4), level.TextOf("packAmount1"));

        // The field is changed while the shop stays open, and a single frame must be enough to
        // redraw. Pack 1 goes from 88,888 × 3 × 4 = 1,066,656 to 88,888 × 3 × 5 = 1,333,320.
        level.Game.highestCarLevelUnlock = 5;
        level.Step();

        Assert.Equal(Shown(88_888d * 3 * 5), level.TextOf("packAmount1"));
        Assert.Equal(Shown(2_888_888d * 3 * 5), level.TextOf("packAmount4"));
    }

    [Theory]
    [InlineData("Japanese", "ja", "$0.99", "$99.99")]
    [InlineData("Chinese Simplified", "zh-CH", "US$0.99", "US$99.99")]
    [InlineData("Russian", "ru", "0,99 $", "99,99 $")]
    [InlineData("French", "fr", "0,99 $US", "99,99 $US")]
    public void Prices_are_written_as_the_players_language_writes_dollars(string name, string code, string first, string last)
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(localisation: new FileLocalisation()));
        level.Game.WatchedTutorial = 1;
        level.Click("purchaseShopButton");
        level.Step(30);
        // The language changes after the shop has opened and no frame is stepped afterwards, so
        // the visible prices must be rewritten at once.
        Translations.SetLanguage(level.World, name, code);

        Assert.Equal(first, level.TextOf("packPrice1"));
        Assert.Equal(last, level.TextOf("packPrice6"));
        Assert.Equal(first, PurchaseProducts.PriceShown(level.World, "JF0111"));
    }

    /// <summary>
    /// A bad price drops only its own product: in the first row 0.99 survives beside -1, 0.999 and
    /// 5000. A currency in lower case, a price that is not a number or text that is not JSON leaves
    /// the whole list without prices.
    /// </summary>
    [Theory]
    [InlineData("""{ "currency": "USD", "prices": { "JF0111": 0.99, "JF0112": -1, "JF0113": 0.999, "JF0114": 5000 } }""", "0.99", "The store price 0.999 of \"JF0113\" is not a price")]
    [InlineData("""{ "currency": "usd", "prices": { "JF0111": 0.99 } }""", null, "no currency code")]
    [InlineData("""{ "currency": "USD", "prices": { "JF0111": "cheap" } }""", null, "could not be read")]
    [InlineData("not json", null, "could not be read")]
    public void A_price_list_that_cannot_be_used_is_logged_and_its_products_show_no_price(string json, string? firstPrice, string logged)
    {
        var log = new LapLot.Engine.MemoryLogSink();
        // Parse takes only the text, so the world is created first to give its messages a log to
        // arrive in.
        using var world = new LapLot.Engine.World(WorldServices.ForTests(), 1, log);

        var prices = StorePrices.Parse(json);

        Assert.Equal(firstPrice, prices.PriceOf("JF0111")?.ToString(CultureInfo.InvariantCulture));
        Assert.Null(prices.PriceOf("JF0112"));
        Assert.Null(prices.PriceOf("JF0113"));
        Assert.Null(prices.PriceOf("JF0114"));
        Assert.True(log.Contains(logged));
    }

    [Fact]
    public void The_game_prices_every_product_it_sells()
    {
        var prices = StorePrices.Default;
        Assert.Equal(StorePrices.Dollars, prices.Currency);
        // Packs are numbered from 1 and special cars below from 0. The cast from double to decimal
        // rounds to about 15 significant digits, so 0.99 becomes exactly 0.99 and can be compared
        // for equality.
        for (var pack = 1; pack <= PurchaseProducts.PackCount; pack++)
            Assert.Equal((decimal)packPrices[pack - 1], prices.PriceOf(PurchaseProducts.PackProductId(pack)));
        for (var car = 0; car < PurchaseProducts.SpecialCarCount; car++)
            Assert.NotNull(prices.PriceOf(PurchaseProducts.SpecialCarProductId(car)));
    }

    [Fact]
    public void The_growing_packs_show_the_progress_of_each_opening_and_the_fixed_ones_do_not_change()
    {
        using var level = OpenShop(highestCarLevel: 2, playerLevel: 1);
        // Saved as text before the shop closes, because the same objects are filled with new
        // amounts at the next opening.
        var first = (level.TextOf("packAmount1"), level.TextOf("packAmount4"), level.TextOf("packAmount5"), level.TextOf("packAmount6"));
        level.Click("purchaseShopCloseButton");
        level.Step(30);

        SetProgress(level, highestCarLevel: 5, playerLevel: 3);
        level.Click("purchaseShopButton");

        // The first opening has factors 2 × 2, from player level 1 + 1 and car level 2; the second
        // has 4 × 5, from 3 + 1 and 5. Pack 1 thus goes from 355,552 to 1,777,760.
        Assert.Equal((Shown(88_888d * 2 * 2), Shown(2_888_888d * 2 * 2), Shown(8_880_000), Shown(28_880_000)), first);
        Assert.Equal((Shown(88_888d * 5 * 4), Shown(2_888_888d * 5 * 4), Shown(8_880_000), Shown(28_880_000)), (level.TextOf("packAmount1"), level.TextOf("packAmount4"), level.TextOf("packAmount5"), level.TextOf("packAmount6")));
        // Guards against both amounts being shortened to the same text, which would let the
        // comparisons above pass without any visible change.
        Assert.NotEqual(first.Item1, level.TextOf("packAmount1"));
    }

    [Fact]
    public void A_cancelled_payment_grants_nothing_and_a_pack_logs_the_failure()
    {
        using var level = OpenShop(highestCarLevel: 4, playerLevel: 2);
        // The answer "0" makes the SDK report the payment as not made, and it applies to both
        // purchases below.
        level.Sdk.Answer = "0";
        var before = Money(level);
        var cars = level.Lot.parkingSpots.Count(s => s.CurrCar is not null);

        level.Click("pack3");
        Assert.True(level.Log.Contains("付费失败"));
        // The log is emptied so that the last log check sees only the special car's payment: a
        // cancelled pack writes the failure line, a cancelled special car does not.
        level.Log.Clear();
        level.Click("specialCar1");

        Assert.Equal(before, Money(level));
        Assert.Equal(cars, level.Lot.parkingSpots.Count(s => s.CurrCar is not null));
        Assert.DoesNotContain(1, level.Game.unlockedSpecialCars);
        Assert.False(level.Log.Contains("付费失败"));
        Assert.Equal(0, PayCallback.GetinstanceCallBack!.PayTrue.Count);
    }

    /// <summary>
    /// Special cars continue the button numbers after the six packs, so level 0 is button 7 and
    /// level 3 is button 10.
    /// </summary>
    [Theory]
    [InlineData(0, "JF0116", 7)]
    [InlineData(3, "JF0119", 10)]
    public void A_paid_special_car_parks_on_the_lot_and_unlocks_its_level(int specialLevel, string productId, int buttonNumber)
    {
        using var level = OpenShop();

        level.Click("specialCar" + specialLevel);

        // Single demands exactly one special car on the lot, so a purchase that parked two would
        // fail as well.
        var special = Assert.Single(level.Lot.parkingSpots, s => s.CurrCar is { isSpecialCar: true })!.CurrCar!;
        Assert.Equal(specialLevel, special.SpecialCarLevel);
        Assert.Contains(specialLevel, level.Game.unlockedSpecialCars);
        Assert.True(UnlockPopupController.Instance!.IsOpen);
        Assert.Contains("doChargeForString " + productId, level.Sdk.Calls);
        Assert.Contains("commonLog internal_num btn_num=" + buttonNumber, level.Sdk.Calls);
    }

    [Fact]
    public void A_special_car_bought_with_a_full_lot_places_nothing_but_still_unlocks()
    {
        using var level = OpenShop();
        // Parks ordinary cars until no spot is free. The loop ends only because each spawned car
        // takes the spot it was given.
        while (level.Lot.GetFirstAvailableSpot() is { } spot)
            level.Game.SpawnNewCarFromLoad(spot, 0, Car.RestRotation);
        var cars = level.Lot.parkingSpots.Count(s => s.CurrCar is not null);

        level.Click("specialCar2");

        // With no free spot the player gets a notice instead of a parked car, but the level is
        // still unlocked and its popup opens, so the purchase is not lost.
        Assert.Equal("No more space", level.TextOf("notificationText"));
        Assert.Equal(cars, level.Lot.parkingSpots.Count(s => s.CurrCar is not null));
        Assert.DoesNotContain(level.Lot.parkingSpots, s => s.CurrCar is { isSpecialCar: true });
        Assert.Contains(2, level.Game.unlockedSpecialCars);
        Assert.True(UnlockPopupController.Instance!.IsOpen);
    }
}
