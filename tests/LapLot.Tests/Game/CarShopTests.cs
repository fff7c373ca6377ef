/*
 * Runs the car shop inside a complete level, from opening it to the car standing in the lot.
 * OpenShop brings a level to a given highest car and balance and opens the popup, and the tests
 * then press rows and read labels, counters and spots. A video is a request recorded by the
 * channel SDK followed by a result. By default the result comes by itself; with Silent set, the
 * test sends it as a message to the ad handler, and so chooses what happens in between, such as
 * closing the popup, filling the lot or switching level.
 */
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Media;

using LapLot.Monetisation;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>The car shop: which rows can be bought, its prices and discount, buying from it, and its two video offers.</summary>
[Collection("World")]
public sealed class CarShopTests
{
    /// <summary>
    /// The result message for a video seen to its end. A "0" is sent where the player closes it
    /// early.
    /// </summary>
    const string Watched = "1";

    /// <summary>Unlocks every car level up to <paramref name="highest"/> in order, as merging does, and opens the shop.</summary>
    static ShopPopupController OpenShop(LevelFixture level, int highest, double money = 1e12)
    {
        // Starts at 1 because a new game already sells cars of level 0.
        for (var l = 1; l <= highest; l++)
            level.Game.UnlockCar(l, false);
        level.Game.CurrCurrency = money;
        level.Step();
        level.Click("shopButton");
        // Gives the popup time to finish opening before rows are pressed or positions measured.
        level.Step(PopupTestKit.Settle);
        return ShopPopupController.Instance!;
    }

    /// <summary>
    /// Asks the lot for its count, which the tests compare before and after a press to see whether
    /// a car arrived.
    /// </summary>
    static int CarCount(LevelFixture level) => level.Lot.GetCarCount();

    /// <summary>
    /// Two signs must agree: the button takes presses, and the cover for rows that can't be bought
    /// is hidden.
    /// </summary>
    static bool Buyable(ShopPopupController shop, int row) => shop.rowParts[row].buy!.Interactable && !shop.cantBuyButtons[row]!.ActiveSelf;

    [Theory]
    // The highest level, the highest buyable row, the discount row, the free-car row.
    [InlineData(5, 1, 1, 0)]
    [InlineData(12, 8, 8, 6)]
    public void Rows_up_to_four_levels_below_the_highest_can_be_bought_and_carry_the_two_video_offers(int highest, int topRow, int discountRow, int freeRow)
    {
        // The top row is the highest level less four, 5 - 4 = 1 and 12 - 4 = 8, and the discount
        // goes to that same row. The free car lies two rows lower, 8 - 2 = 6, but for a highest
        // level of 5 it is row 0, the lowest there is.
        using var level = new LevelFixture();
        // Set before the shop opens, because without a free car ready no row would carry that
        // offer.
        RV_AdController.Instance!.canGetFreeCar = true;
        var shop = OpenShop(level, highest);

        Assert.True(shop.IsOpen);
        Assert.Equal(["commonLog car_shop "], level.Sdk.Calls.Where(c => c.StartsWith("commonLog car_shop", StringComparison.Ordinal)));
        var count = level.Game.CarLevelCount;
        for (var row = 0; row < count; row++)
        {
            Assert.Equal(row <= topRow, Buyable(shop, row));
            // Levels not reached yet are black silhouettes; reached ones wear their paint.
            var paint = shop.rowParts[row].car!.Color;
            Assert.Equal(row <= highest ? level.Game.GetCarColorByLevel(row) : Rgba.Black, paint);
            Assert.Equal(row <= highest ? level.Game.carNames[row] : ShopPopupController.UnknownCarName, shop.rowParts[row].name!.Value);
        }
        Assert.Equal(topRow, shop.HighestBuyableRow);
        Assert.Equal(discountRow, shop.discountCarLevel);
        Assert.Equal(freeRow, shop.FreeCarRow);
        var videoRows = Enumerable.Range(0, count).Where(r => shop.adButtons[r]!.ActiveSelf);
        // The filter walks the rows upwards, so the free row comes first. Equality also shows that
        // no third row has a video button.
        Assert.Equal(new[] { freeRow, discountRow }, videoRows);
        Assert.Equal(ShopPopupController.DiscountOfferText, shop.rowParts[discountRow].adLabel!.Value);
        Assert.Equal(ShopPopupController.FreeCarOfferText, shop.rowParts[freeRow].adLabel!.Value);
        Assert.True(level.IsShown("shopNotificationIcon"));
    }

    [Fact]
    public void A_locked_row_names_the_car_that_opens_it_or_a_question_mark_past_the_last_car()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 5);
        var count = level.Game.CarLevelCount;

        // The car that opens the row, by its level as a car, never the player-level star.
        Assert.Equal("Car 7", shop.carLevels[2]!.Value);
        // Row 2 opens four levels higher, at level 6. The text counts cars from one and says "Car
        // 7", while the art is looked up by the level itself.
        Assert.Equal(new Art(ArtKinds.Car, 6), shop.carSilhouettes[2]!.Art);
        // The last row would need a car three levels past the last one, so it gets the question
        // mark and its own silhouette. Row count - 5 is the highest that still names a car: four
        // levels up is count - 1, shown as "Car" and the count.
        Assert.Equal("?", shop.carLevels[count - 1]!.Value);
        Assert.Equal(new Art(ArtKinds.Car, count - 1), shop.carSilhouettes[count - 1]!.Art);
        Assert.Equal("Car " + count.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.carLevels[count - 5]!.Value);
        Assert.Null(level.World.Find("shopHintBadge2"));
        Assert.Equal("Level 10", level.TextOf("shopLevel9"));
    }

    [Fact]
    public void The_free_car_button_waits_for_the_free_car_timer()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 5);
        // Minus one means that no row offers a free car.
        Assert.Equal(-1, shop.FreeCarRow);
        Assert.False(shop.adButtons[0]!.ActiveSelf);

        // 300 s are counted at the start, 900 s make a free car: ten minutes of play.
        level.Step(PopupTestKit.Frames(600) + 2);

        Assert.True(RV_AdController.Instance!.CanGetFreeCar);
        Assert.Equal(0, shop.FreeCarRow);
        Assert.True(shop.adButtons[0]!.ActiveSelf);
    }

    [Fact]
    public void Buying_from_the_shop_pays_the_row_price_and_a_full_lot_buys_nothing()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 5, money: 1_000);
        var price = level.Game.GetShopCarPrice(1);
        Assert.Equal(price.ValueString, level.TextOf("shopPrice1"));

        level.Click("shopBuyButton1");
        level.Step(PopupTestKit.Settle);

        Assert.Equal(1, CarCount(level));
        Assert.Equal(1, level.Game.carsBought[1]);
        // A payment may still be rolling between the balance and the pending amount, so their sum
        // is what has to drop by exactly the price.
        Assert.Equal(1_000 - LevelFixture.Amount(price), LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 6);
        Assert.Contains("commonLog car_shop_level car_level=1", level.Sdk.Calls);
        // The next one of that level costs more, and the row says so.
        Assert.Equal(level.Game.GetShopCarPrice(1).ValueString, level.TextOf("shopPrice1"));
        Assert.True(LevelFixture.Amount(level.Game.GetShopCarPrice(1)) > LevelFixture.Amount(price));

        // Fills the remaining spots directly. The count and the money are noted after this, so
        // that the refused purchase is compared with the full lot.
        while (level.Lot.GetFirstAvailableSpot() is not null)
            level.Game.SpawnNewCar(0, false, true, true);
        var cars = CarCount(level);
        var money = level.Game.CurrCurrency + level.Game.CurrencyToAdd;
        // The shop opened with row 1 at the top of the view, so row 0 must be scrolled in before
        // it can be pressed.
        shop.ScrollToRow(0);
        level.Click("shopBuyButton0");

        Assert.Equal(cars, CarCount(level));
        Assert.Equal(money, level.Game.CurrCurrency + level.Game.CurrencyToAdd);
        Assert.Equal("No more space", level.TextOf("notificationText"));
        Assert.True(shop.IsOpen);
    }

    [Fact]
    public void One_discount_video_takes_ten_percent_off_the_discount_row_until_a_car_of_it_is_bought()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 5);
        var full = level.Game.GetShopCarPrice(1);

        level.Click("shopVideoButton1");
        // The SDK is not silent here, so the result has arrived after one frame and the discount
        // is in force.
        level.Step();

        Assert.Equal(1, level.Game.carDiscountCounter[1]);
        // One watched video leaves nine tenths of the price, so a price of 100 would become 90.
        Assert.Equal(LevelFixture.Amount(full) * 0.9f, LevelFixture.Amount(level.Game.GetShopCarPrice(1)), 6);
        Assert.Equal(level.Game.GetShopCarPrice(1).ValueString, level.TextOf("shopPrice1"));
        Assert.True(level.IsShown("shopDiscount1"));
        Assert.Equal("-10%", level.TextOf("shopDiscountText1"));
        Assert.False(shop.adButtons[1]!.ActiveSelf);
        Assert.Contains("VideoReward:ShopDiscount:Complete", ((RecordingAnalytics)level.Services.Analytics).Events);

        level.Click("shopBuyButton1");

        // The purchase uses up the discount: the counter returns to 0, the tag disappears and the
        // row offers its video again.
        Assert.Equal(0, level.Game.carDiscountCounter[1]);
        Assert.False(level.IsShown("shopDiscount1"));
        Assert.True(shop.adButtons[1]!.ActiveSelf);
    }

    [Fact]
    public void The_discount_button_shows_its_video_waiting_then_a_press_within_two_seconds_is_refused_and_says_so()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 5);
        // From here videos stay unanswered until the test sends a result, which makes the waiting
        // state visible.
        level.Sdk.Silent = true;

        level.Click("shopVideoButton1");
        Assert.True(shop.DiscountVideoWaiting);
        Assert.Equal(ShopPopupController.WaitingText, level.TextOf("shopVideoLabel1"));

        // The player closes the sponsor screen early.
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", "0");
        level.Step();
        Assert.Equal(0, level.Game.carDiscountCounter[1]);
        Assert.Equal(ShopPopupController.DiscountOfferText, level.TextOf("shopVideoLabel1"));

        // Only one frame has passed since the first video ended, so this press falls inside the
        // two seconds. It must change the label without asking the SDK for another video, hence
        // the single request below.
        level.Click("shopVideoButton1");
        Assert.False(shop.DiscountVideoWaiting);
        Assert.Equal(ShopPopupController.TooSoonText, level.TextOf("shopVideoLabel1"));
        Assert.Single(level.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));

        level.Step(PopupTestKit.Frames(2));
        Assert.Equal(ShopPopupController.DiscountOfferText, level.TextOf("shopVideoLabel1"));
    }

    [Fact]
    public void Short_of_money_in_the_shop_the_row_is_offered_for_a_video_and_the_car_comes_unpaid()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 5, money: 10);
        level.Sdk.Silent = true;

        level.Click("shopBuyButton1");
        level.Step(PopupTestKit.Settle);

        var offer = FreeCarPopup.Instance!;
        Assert.True(offer.IsOpen);
        Assert.Equal(1, offer.freeCarLevel);
        // The offer opens on top of the shop and does not replace it. The names are sorted, so the
        // order in which they are reported does not matter.
        Assert.Equal(["CarShop", "FreeCarPopup"], GameStateReport.OpenPopups(level.World).Order());
        Assert.Equal(0, CarCount(level));

        level.Click("freeCarVidBtn");
        Assert.Equal(ShopPopupController.WaitingText, level.TextOf("freeCarVidLabel"));
        Assert.Contains("newShowAd 6 -1", level.Sdk.Calls);
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();

        Assert.Equal(1, CarCount(level));
        Assert.Equal(1, level.Lot.GetParkingSpotById(0).CurrCar!.CarLevel);
        // A car from a video still counts as bought for its level, although the next line shows
        // that the money stayed at 10.
        Assert.Equal(1, level.Game.carsBought[1]);
        Assert.Equal(10, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 6);
        Assert.True(level.IsShown("freeCarComplete"));
        // The offer closes itself, and the shop with it.
        level.Step(PopupTestKit.Frames(FreeCarPopup.CloseDelay) + PopupTestKit.Settle);
        Assert.False(offer.IsOpen);
        Assert.False(shop.IsOpen);
        Assert.False(level.Game.UIIsOpen);
        Assert.Contains("commonLog close_free_reward ", level.Sdk.Calls);
    }

    [Fact]
    public void A_free_car_video_watched_after_its_offer_closed_brings_its_car_once()
    {
        using var level = new LevelFixture();
        level.Game.CurrCurrency = 10;
        level.Game.UnlockCar(5, false);
        level.Step();
        level.Sdk.Silent = true;
        level.Click("buyButton");
        level.Click("freeCarVidBtn");
        // The offer is closed while its video is still unanswered. The result must bring the car
        // all the same, without opening the window again.
        level.Click("freeCarCloseButton");
        level.Step(PopupTestKit.Settle);
        Assert.False(FreeCarPopup.Instance!.IsOpen);

        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();
        // A second result for the same video. The count of one car below shows that the reward was
        // used up by the first.
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step(PopupTestKit.Frames(2));

        Assert.Equal(1, CarCount(level));
        Assert.Equal(1, level.Lot.GetParkingSpotById(0).CurrCar!.CarLevel);
        Assert.False(FreeCarPopup.Instance.IsOpen);
        Assert.False(level.IsShown("freeCarWindow"));
        Assert.False(level.Game.UIIsOpen);
    }

    [Fact]
    public void The_shop_free_car_gives_its_row_once_and_the_offer_rests_until_the_timer_runs_again()
    {
        using var level = new LevelFixture();
        var videos = RV_AdController.Instance!;
        videos.canGetFreeCar = true;
        var shop = OpenShop(level, 12);
        Assert.Equal(6, shop.FreeCarRow);
        level.Sdk.Silent = true;

        // Two presses in a row while the first video is unanswered: one request goes out, and the
        // second press has no effect.
        shop.HandleRewardedVideoButton(6);
        shop.HandleRewardedVideoButton(6);
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step(PopupTestKit.Settle);

        Assert.Single(level.Sdk.Calls, c => c == "newShowAd 6 -1");
        Assert.Equal(1, CarCount(level));
        Assert.Equal(6, level.Lot.GetParkingSpotById(0).CurrCar!.CarLevel);
        Assert.False(shop.IsOpen);
        // Taking the car spends the free-car turn, so the row returns to -1 and its button hides
        // until the timer has run again.
        Assert.False(videos.CanGetFreeCar);
        Assert.Equal(-1, shop.FreeCarRow);
        Assert.False(shop.adButtons[6]!.ActiveSelf);
        // The badge on the SHOP button stays for the discount that still waits inside.
        Assert.True(level.IsShown("shopNotificationIcon"));
    }

    [Theory]
    // The shop's free-car row, and the offer of a row the player could not afford.
    [InlineData(true)]
    [InlineData(false)]
    public void A_free_car_video_answered_with_the_lot_filled_meanwhile_keeps_its_offer_and_gives_the_car_once_there_is_room(bool shopRow)
    {
        using var level = new LevelFixture();
        var videos = RV_AdController.Instance!;
        videos.canGetFreeCar = true;
        // With 10 in hand row 3 can't be paid, so pressing it leads to the video offer. The shop's
        // own free-car row needs no such shortage.
        var shop = OpenShop(level, 12, money: shopRow ? 1e12 : 10);
        level.Sdk.Silent = true;
        // With 12 as the highest level the free row is 6. Row 3 is an ordinary row on sale that
        // carries no video button.
        var row = shopRow ? shop.FreeCarRow : 3;
        if (shopRow)
        {
            shop.HandleRewardedVideoButton(row);
        }
        else
        {
            // The shop opens at row 8, which leaves row 3 above the view and out of reach of a
            // press.
            shop.ScrollToRow(row);
            level.Click("shopBuyButton" + row);
            level.Step(PopupTestKit.Settle);
            level.Click("freeCarVidBtn");
        }

        // Crates fill the lot while the video plays.
        while (level.Lot.GetFirstAvailableSpot() is { } spot)
            level.Game.SpawnNewCarFromLoad(spot, 0, LapLot.Lot.Car.RestRotation);
        var cars = CarCount(level);
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();
        Assert.Equal("No more space", level.TextOf("notificationText"));
        // Waits as long as a successful offer needs to close, so that finding it open afterwards
        // means it was kept and not merely slow.
        level.Step(PopupTestKit.Frames(FreeCarPopup.CloseDelay) + PopupTestKit.Settle);

        Assert.Equal(cars, CarCount(level));
        Assert.True(shop.IsOpen);
        if (shopRow)
        {
            // The reward could not be delivered, so the free-car turn is not spent and the same
            // row goes on offering it.
            Assert.True(videos.CanGetFreeCar);
            Assert.Equal(row, shop.FreeCarRow);
            Assert.True(shop.adButtons[row]!.ActiveSelf);
            Assert.Equal(ShopPopupController.FreeCarOfferText, level.TextOf("shopVideoLabel" + row));
        }
        else
        {
            Assert.True(FreeCarPopup.Instance!.IsOpen);
            Assert.False(level.IsShown("freeCarComplete"));
            Assert.True(level.IsShown("freeCarVidBtn"));
            Assert.Equal(FreeCarPopup.OfferText, level.TextOf("freeCarVidLabel"));
        }

        // A spot comes free: the same offer now brings its car.
        var first = level.Lot.GetParkingSpotById(0);
        var gone = first.CurrCar!;
        // The spot lets go of the car before the car's object is destroyed, so it does not go on
        // holding a car that no longer exists. Being spot 0, it is also where the delivered car is
        // looked for.
        first.Release(gone);
        gone.SceneObject.Destroy();
        level.Step(PopupTestKit.Frames(2));
        if (shopRow)
            shop.HandleRewardedVideoButton(row);
        else
            level.Click("freeCarVidBtn");
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step(PopupTestKit.Frames(FreeCarPopup.CloseDelay) + PopupTestKit.Settle);

        Assert.Equal(row, level.Lot.GetParkingSpotById(0).CurrCar!.CarLevel);
        Assert.False(shop.IsOpen);
        // The shop's free car spends the timer's turn. A car offered for lack of money does not,
        // so there the free car is still available.
        Assert.Equal(!shopRow, videos.CanGetFreeCar);
    }

    [Fact]
    public void Video_results_after_a_level_switch_grant_nothing_in_either_level()
    {
        using var game = new Levels.LevelsGame().WithSecondLevelUnlocked();
        // The rate-us prompt, answered on this device, does not follow the free car's closing.
        game.Preferences.SetInt(ImprovedRateUsPrompt.ShownKey, 1);
        game.Open();
        ((InstantChannelSdk)game.World.Services.ChannelSdk!).Silent = true;
        for (var l = 1; l <= 5; l++)
            game.Game.UnlockCar(l, false);
        // Too little for row 1, so pressing its buy button below opens the free-car offer and does
        // not buy.
        game.Game.CurrCurrency = 10;
        game.Step();
        game.Click("shopButton");
        game.Click("shopVideoButton1");
        game.Click("shopBuyButton1");
        game.Click("freeCarVidBtn");
        var sdk = (InstantChannelSdk)game.World.Services.ChannelSdk!;
        // Both videos, the discount's and the free car's, have been asked for and are unanswered
        // when the level changes.
        Assert.Contains("newShowAd 2 -1", sdk.Calls);
        Assert.Contains("newShowAd 6 -1", sdk.Calls);
        // The level buttons wait for the popups to close.
        game.Click("freeCarCloseButton");
        game.Click("shopCloseButton");
        game.Step(PopupTestKit.Settle);
        game.SwitchTo(1);
        Assert.Equal("A2_Main", game.Scene);
        // Counted in the new level before the late result is sent, so that a car granted here
        // would show.
        var cars = game.Cars.Count();

        game.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        game.Step(PopupTestKit.Frames(2));

        // The discount must not land in the new level, whose counters belong to a different set of
        // cars.
        Assert.All(game.Game.carDiscountCounter, c => Assert.Equal(0, c));
        Assert.Equal(cars, game.Cars.Count());
        Assert.False(game.Game.UIIsOpen);
        // A handler or hook that threw is logged as "... failed: ..."; none did.
        Assert.False(game.Log.Contains("failed:"));
    }

    [Fact]
    public void The_shop_list_scrolls_with_the_wheel_and_a_drag_and_a_drag_over_a_buy_button_buys_nothing()
    {
        using var level = new LevelFixture();
        var shop = OpenShop(level, 12);
        var view = shop.scrollView!;
        var centre = level.CanvasCentre(view.SceneObject);
        // The shop opens at the highest row on sale, the first in view, with the rows it leads to below it.
        var rowStep = ShopScreen.RowHeight + ShopScreen.RowGap;
        // The offset equals the height of the eight rows above, gaps included, which puts row 8 at
        // the top edge of the view.
        Assert.Equal(8 * rowStep, view.Offset, 3);
        // Hit tests tell what a press would really reach: row 8's button, the locked cover over
        // row 9, and not row 7's button, which has been scrolled out above.
        Assert.Equal("shopBuyButton8", level.World.HitTest(level.CanvasCentre(level.Object("shopBuyButton8")))?.Name);
        Assert.Equal("shopLockedCover9", level.World.HitTest(level.CanvasCentre(level.Object("shopLockedCover9")))?.Name);
        Assert.NotEqual("shopBuyButton7", level.World.HitTest(level.CanvasCentre(level.Object("shopBuyButton7")))?.Name);

        // At the top of the list, row 8 starts below the viewport: it can be neither seen nor pressed there.
        level.World.PointerWheel(centre, 100);
        level.Step();
        Assert.Equal(0, view.Offset);
        Assert.NotEqual("shopBuyButton8", level.World.HitTest(level.CanvasCentre(level.Object("shopBuyButton8")))?.Name);

        level.World.PointerWheel(centre, -3);
        level.Step();
        Assert.Equal(3 * view.WheelStep, view.Offset);

        level.World.PointerWheel(centre, 100);
        level.Step();
        Assert.Equal(0, view.Offset);

        var buy = level.CanvasCentre(level.Object("shopBuyButton2"));
        // The drag starts on a buy button and moves up by 600, and the list follows by the same
        // distance. The release must not count as a press, hence no car.
        level.Drag(buy, buy - new System.Numerics.Vector2(0, 600));
        Assert.Equal(600, view.Offset, 3);
        Assert.Equal(0, CarCount(level));

        // The same limit at the other end: the offset stops at the greatest value the view allows.
        level.World.PointerWheel(centre, -1000);
        level.Step();
        Assert.Equal(view.MaxOffset, view.Offset);

        // Back to the top and five notches down brings row 8 into view. An ordinary press there
        // still buys, so the earlier drag blocked its own press and nothing after it.
        level.World.PointerWheel(centre, 1000);
        level.Step();
        level.World.PointerWheel(centre, -5);
        level.Step();
        level.Click("shopBuyButton8");
        Assert.Equal(1, CarCount(level));
        Assert.Equal(8, level.Lot.GetParkingSpotById(0).CurrCar!.CarLevel);
    }

    [Fact]
    public void A_frame_with_the_shop_open_and_scrolling_while_money_rolls_in_allocates_nothing()
    {
        // Uses a silent sound player in place of the recording one, since a list of played sounds
        // that grows would itself allocate.
        using var level = new LevelFixture(services: WorldServices.ForTests(sound: new SilentSoundPlayer()));
        // Set to 0 so that saving does not add its own allocations to the measured frames.
        LapLot.Persistence.DataController.Instance!.autosaveSeconds = 0;
        RV_AdController.Instance!.canGetFreeCar = true;
        var shop = OpenShop(level, 12, money: 1_000);
        // A discount shown on a row, and one still offered on another.
        level.Game.carDiscountCounter[7] = 1;
        var view = shop.scrollView!;
        var centre = level.CanvasCentre(view.SceneObject);
        var frame = 0;
        // Called directly and not turned into a delegate, so the helper adds no allocation of its
        // own.
        void Step()
        {
            var game = level.Game;
            // Adds 0.2% of the balance to the pending money, 2 on a balance of 1,000, so the
            // amount keeps rolling from frame to frame.
            game.CurrencyToAdd = game.currencyToAdd + (game.currCurrency * 0.002);
            // Each 40 frames turn the wheel 25 notches down and 15 up. The list moves both ways
            // but drifts downwards, which is why the offset is above 0 at the end.
            level.World.PointerWheel(centre, frame++ % 40 < 25 ? -1 : 1);
            level.Step();
        }
        // A warm-up as long as the measurement, so that one-time costs such as first calls and
        // growing buffers are paid before the first reading.
        for (var i = 0; i < 300; i++)
            Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
            Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // These checks confirm that the measured frames had the open shop, the scrolled list, the
        // discount and the offer in them. Zero bytes from a closed shop would say nothing.
        Assert.True(shop.IsOpen);
        Assert.True(view.Offset > 0);
        Assert.True(level.IsShown("shopDiscount7"));
        Assert.True(shop.adButtons[8]!.ActiveSelf);
    }
}
