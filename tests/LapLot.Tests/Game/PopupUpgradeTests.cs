/*
 * Drives the car upgrade offer from the purchase that opens it to the closing of its popup.
 * OfferUpgrade brings a fresh level to the open offer; a click on the video button then sends a
 * request through the SDK, and AdVedioCallBack passes the result on. A watched video holds the
 * car, raises it about two seconds later and closes the popup about a second after that, while an
 * unwatched one closes it at once. Popup is read from a static instance, so a test has to create
 * its LevelFixture first.
 */
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>
/// xUnit runs the classes of one collection one after another. They read static instances such as
/// UpgradeCarPopup.Instance, which two levels running side by side would mix up.
/// </summary>
[Collection("World")]
public sealed class PopupUpgradeTests
{
    /// <summary>
    /// Looks the instance up at each use, so it follows the level of the running test; without a
    /// level it stops with a clear message.
    /// </summary>
    static UpgradeCarPopup Popup => UpgradeCarPopup.Instance ?? throw new InvalidOperationException("No upgrade popup");

    /// <summary>Buys the tenth top car (a level 1 car once level 5 is unlocked), which opens the offer, and lets it settle.</summary>
    static Car OfferUpgrade(LevelFixture level)
    {
        // With level 5 unlocked the top car on offer is 5 - 4 = 1, the level bought below.
        level.Game.UnlockCar(5, false);
        level.Game.CurrCurrency = 1e12;
        // Nine purchases are already counted, so the one on the next line is the tenth.
        level.Game.carsPurchased = 9;
        var car = level.Game.SpawnNewCar(1, false, false, true) ?? throw new InvalidOperationException("No car bought");
        level.Step(PopupTestKit.Settle);
        return car;
    }

    [Fact]
    public void The_tenth_top_purchase_offers_the_bought_car_and_the_car_it_would_become()
    {
        using var level = new LevelFixture();
        // Has to exist before the offer opens, because the opening is what it counts as
        // Deactivated.
        var foldout = new RecordingFoldout();

        OfferUpgrade(level);

        Assert.True(Popup.IsOpen);
        Assert.True(level.Game.UIIsOpen);
        Assert.Equal(1, foldout.Deactivated);
        Assert.Contains(SoundNames.OpenGift, level.Sounds.Played);
        Assert.Equal(new[] { "UpgradeCarPopup" }, GameStateReport.OpenPopups(level.World));
        Assert.True(level.IsShown("upgrade"));
        Assert.True(level.IsShown("rewardVidBtn"));
        Assert.False(level.IsShown("upgradeComplete"));
        // Two pictures show the bought car at level 1 and two the next at level 2, each in the
        // colour of its own level.
        foreach (var (picture, carLevel) in new[] { (Popup.currentCar, 1), (Popup.currentUpgradeCar, 1), (Popup.upgradedCar, 2), (Popup.currentUpgradedCar, 2) })
        {
            Assert.Equal(new Art(ArtKinds.Car, carLevel), picture!.Art);
            Assert.Equal(level.Game.GetCarColor(carLevel), picture.Color);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 5)]
    [InlineData(20, 16)]
    public void The_display_pair_is_four_levels_below_the_highest_unlocked_and_never_below_zero(int highest, int expected)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(highest, false);

        // The same sprite is passed for each row, so the expected level can come from the unlocked
        // cars alone: 20 gives 16, while 0 would give -4 and is held at 0.
        Popup.ShowUpgradeCar(level.Game.GetTopSprite(0));

        Assert.Equal(expected, Popup.upgradeLevel);
    }

    [Fact]
    public void The_car_it_becomes_is_the_next_level_kept_inside_the_catalogue()
    {
        using var level = new LevelFixture();
        var top = level.Game.CarLevelCount - 1;

        // The picture shows last bought + 1, held between 0 and top: -3 gives -2 and is raised to
        // 0, and top gives top + 1 and is lowered to top.
        foreach (var (lastBought, shown) in new[] { (0, 1), (7, 8), (-3, 0), (top - 1, top), (top, top) })
        {
            level.Game.LastCarLevelPurchased = lastBought;
            Popup.ShowUpgradeCar(level.Game.GetTopSprite(0));

            Assert.Equal(new Art(ArtKinds.Car, shown), Popup.upgradedCar!.Art);
            Assert.Equal(new Art(ArtKinds.Car, shown), Popup.currentUpgradedCar!.Art);
            Assert.Equal(level.Game.GetCarColor(shown), Popup.upgradedCar.Color);
            Popup.HideUpgradeCar();
        }
    }

    [Fact]
    public void A_watched_video_holds_the_car_raises_it_after_two_seconds_and_closes_the_popup_after_three()
    {
        using var level = new LevelFixture();
        var foldout = new RecordingFoldout();
        var car = OfferUpgrade(level);
        // Kept from before the raise, to prove further down that the same car object still stands
        // in the same spot and was raised in place.
        var spot = car.CurrParkingSpot!;
        var analytics = (RecordingAnalytics)level.Services.Analytics;

        level.Click("rewardVidBtn");

        // The SDK answers within the click, so the request is already used up here and the grant
        // has begun without a step in between.
        Assert.Single(level.Sdk.Calls, c => c == "newShowAd 2 -1");
        Assert.Equal(0, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
        Assert.Contains(RV_AdController.UpgradeCarCompleteEvent, analytics.Events);
        Assert.True(RV_AdController.Instance!.JustWatchedVideo);
        Assert.True(level.IsShown("upgradeComplete"));
        Assert.False(level.IsShown("upgrade"));
        Assert.False(level.IsShown("rewardVidBtn"));
        Assert.Equal(1, Popup.upgradeCompleteParticles!.PlayCount);
        Assert.Same(car, Popup.carToUpgrade);
        // The car cannot be dragged while it waits for its new level, so it is still in its spot
        // when the raise comes.
        Assert.False(car.CanDrag);
        Assert.False(Popup.closed);

        // Stops two frames short of two seconds; the three steps after it cross that mark by one
        // frame.
        level.Step(PopupTestKit.Frames(2) - 2);
        Assert.Equal(1, car.CarLevel);
        Assert.True(Popup.watchedAd);

        level.Step(3);
        Assert.Equal(2, car.CarLevel);
        Assert.True(car.CanDrag);
        Assert.False(Popup.watchedAd);
        Assert.Same(car, spot.CurrCar);
        // The level shows in three places that must change together: the car's number, the spot's
        // sprite and the active drag model.
        Assert.Equal(level.Game.GetLevelSprite(2), spot.currentLevelSprite!.Art);
        Assert.True(car.GetDragModel(2).ActiveSelf);
        Assert.False(car.GetDragModel(1).ActiveSelf);
        Assert.True(Popup.IsOpen);

        level.Step(PopupTestKit.Frames(1) + 2);
        Assert.False(Popup.IsOpen);
        Assert.False(level.Game.UIIsOpen);
        Assert.True(Popup.closed);
        Assert.Equal(1, Popup.UpgradesShown);
        Assert.Equal(1, foldout.Activated);
        // IsOpen drops before the window has left the screen, so the window is checked after it
        // has settled.
        level.Step(PopupTestKit.Settle);
        Assert.False(level.IsShown("upgradeWindow"));
        Assert.Equal(2, car.CarLevel);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_closes_the_popup_and_grants_nothing()
    {
        using var level = new LevelFixture();
        var car = OfferUpgrade(level);
        var analytics = (RecordingAnalytics)level.Services.Analytics;
        // Set before the click, since the answer arrives during it.
        level.Sdk.Answer = "0";

        level.Click("rewardVidBtn");

        Assert.False(Popup.IsOpen);
        Assert.False(level.Game.UIIsOpen);
        Assert.Equal(SoundNames.Button, level.LastSound());
        Assert.Equal(1, Popup.UpgradesShown);
        // Both flags are off after an unwatched video, whereas a watched one leaves both set for a
        // while.
        Assert.False(RV_AdController.Instance!.JustShownAd);
        Assert.False(RV_AdController.Instance.JustWatchedVideo);
        Assert.Equal(0, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
        Assert.DoesNotContain(RV_AdController.UpgradeCarCompleteEvent, analytics.Events);
        // Four seconds outlast the three of a granted upgrade, so a raise started by mistake would
        // show here.
        level.Step(PopupTestKit.Frames(4));
        Assert.Equal(1, car.CarLevel);
        Assert.True(car.CanDrag);
        Assert.Equal(1, Popup.UpgradesShown);
    }

    [Fact]
    public void Closing_by_hand_after_the_grant_still_raises_the_car_and_closes_the_shop_once()
    {
        using var level = new LevelFixture();
        var car = OfferUpgrade(level);
        var shopClosed = 0;
        Popup.hideShop = () => shopClosed++;

        level.Click("rewardVidBtn");
        // Settling takes less than the two seconds before the raise, so the popup is closed by
        // hand while the car is still at level 1.
        level.Step(PopupTestKit.Settle);
        level.Click("upgradeCloseButton");

        Assert.False(Popup.IsOpen);
        Assert.Equal(1, shopClosed);
        Assert.Equal(1, car.CarLevel);
        // Carries the clock past both the raise and the popup's own closing, which must not count
        // or close the shop a second time.
        level.Step(PopupTestKit.Frames(3));
        Assert.Equal(2, car.CarLevel);
        Assert.True(car.CanDrag);
        Assert.Equal(1, shopClosed);
        Assert.Equal(1, Popup.UpgradesShown);
        Assert.False(Popup.IsOpen);
    }

    [Fact]
    public void Closing_an_offer_without_a_grant_leaves_the_shop_alone()
    {
        using var level = new LevelFixture();
        OfferUpgrade(level);
        var shopClosed = 0;
        Popup.hideShop = () => shopClosed++;

        level.Click("upgradeCloseButton");

        // The shop is closed along with the popup after a grant; without one the callback stays
        // unused, though the closing still counts.
        Assert.Equal(0, shopClosed);
        Assert.Equal(1, Popup.UpgradesShown);
    }

    [Fact]
    public void The_rate_us_prompt_is_asked_on_the_first_sixth_and_eleventh_closing()
    {
        using var level = new LevelFixture();
        var askedAt = new List<int>();
        // The prompt is asked before UpgradesShown goes up, so adding 1 gives the number of the
        // closing in progress: counts of 0, 5 and 10 become 1, 6 and 11.
        Popup.requestRateUs = () => askedAt.Add(Popup.UpgradesShown + 1);

        for (var i = 0; i < 12; i++)
        {
            Popup.ShowUpgradeCar(level.Game.GetTopSprite(0));
            Popup.HideUpgradeCar();
        }

        Assert.Equal(new[] { 1, 6, 11 }, askedAt);
        Assert.Equal(12, Popup.UpgradesShown);
    }

    [Fact]
    public void A_video_request_takes_exactly_one_result_and_a_second_one_grants_nothing_more()
    {
        using var level = new LevelFixture();
        var car = OfferUpgrade(level);
        // Keeps the SDK from answering, so the request stays waiting and the test can send the
        // results itself.
        level.Sdk.Silent = true;

        level.Click("rewardVidBtn");

        Assert.Equal(1, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
        Assert.True(Popup.IsOpen);
        Assert.False(level.IsShown("rewardVidBtn"));
        Assert.True(level.IsShown("upgrade"));

        level.World.SendMessage(TevraSDK.AdHandlerName, nameof(AdVedioCallBack.handleResult), "1");
        // The first result took the waiting request, so this one finds none and leaves a line in
        // the log.
        level.World.SendMessage(TevraSDK.AdHandlerName, nameof(AdVedioCallBack.handleResult), "1");
        // Two and a half seconds fall after the raise and before the closing; a second grant would
        // have played the particles twice.
        level.Step(PopupTestKit.Frames(2.5));

        Assert.Equal(1, Popup.upgradeCompleteParticles!.PlayCount);
        Assert.Equal(2, car.CarLevel);
        Assert.True(level.Log.Contains("no request waiting"));
    }

    [Fact]
    public void A_failed_video_after_the_player_closed_the_popup_counts_no_second_closing()
    {
        using var level = new LevelFixture();
        OfferUpgrade(level);
        level.Sdk.Silent = true;
        level.Click("rewardVidBtn");
        level.Click("upgradeCloseButton");

        // The closing by hand has been counted already. The late result has to use up the request
        // without closing again.
        level.World.SendMessage(TevraSDK.AdHandlerName, nameof(AdVedioCallBack.handleResult), "0");
        level.Step();

        Assert.False(Popup.IsOpen);
        Assert.Equal(1, Popup.UpgradesShown);
        Assert.Equal(0, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
    }

    [Fact]
    public void A_car_at_the_top_level_is_not_raised_past_the_catalogue()
    {
        using var level = new LevelFixture();
        var top = level.Game.CarLevelCount - 1;
        var car = level.PlaceCar(0, top);
        // Nothing is bought in this test, so the spot and level of the last purchase are set by
        // hand to match the placed car.
        level.Game.LastParkingSpotId = 0;
        level.Game.LastCarLevelPurchased = top;
        Popup.ShowUpgradeCar(level.Game.GetTopSprite(top));

        // Starts the grant directly, with no video request before it.
        Popup.CompletedAd();
        level.Step(PopupTestKit.Frames(3.5));

        Assert.Equal(top, car.CarLevel);
        // The hold on dragging must end even when there is no higher level to give.
        Assert.True(car.CanDrag);
        Assert.False(Popup.IsOpen);
    }

    [Fact]
    public void The_request_flags_clear_themselves_after_their_cooldowns()
    {
        using var level = new LevelFixture();
        OfferUpgrade(level);
        var videos = RV_AdController.Instance!;

        level.Click("rewardVidBtn");
        Assert.True(videos.JustShownAd);
        Assert.True(videos.JustWatchedVideo);

        // JustShownAd clears within three frames, while JustWatchedVideo lasts for
        // watchedVideoCooldown seconds.
        level.Step(3);
        Assert.False(videos.JustShownAd);
        Assert.True(videos.JustWatchedVideo);

        level.Step(PopupTestKit.Frames(videos.watchedVideoCooldown) + 5);
        Assert.False(videos.JustWatchedVideo);
    }
}
