/*
 * Plays the main screen's buy button in a complete level and checks what a purchase, or its
 * refusal, does to money, cars, texts, sounds and popups. Tests press the button through the
 * fixture or call the game directly, then step frames so that rolling numbers and labels catch up
 * before they are read. The refusals covered are a full lot, too little money with and without a
 * video offer in the scene, and a tutorial stage that does not allow buying.
 */
using LapLot.Lot;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class BuyingTests
{
    [Fact]
    public void A_new_game_shows_its_starting_money_and_the_first_price()
    {
        using var level = new LevelFixture();
        level.Step(2);
        Assert.Equal("1,000", level.TextOf("currency"));
        Assert.Equal("0.00", level.TextOf("currencyPerSec"));
        Assert.Equal("60", level.TextOf("carPriceText"));
        Assert.Equal(4, level.Lot.GetAmountOfOpenSpots());
        // Four open and eleven locked make fifteen spots. The four open ones are the limit that
        // the full-lot test fills.
        Assert.Equal(11, level.Lot.parkingSpots.Count(s => !s.IsUnlocked));
    }

    [Fact]
    public void Three_purchases_fill_the_first_spots_and_the_balance_rolls_down_to_807()
    {
        using var level = new LevelFixture();
        for (var i = 0; i < 3; i++)
            level.Click("buyButton");
        // An empty spot gives null here, which does not equal 0, so this checks that the spot is
        // taken as well as the car's level.
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(0, level.Lot.GetParkingSpotById(i).CurrCar?.CarLevel));
        Assert.Null(level.Lot.GetParkingSpotById(3).CurrCar);
        // The shown balance rolls towards its new value, so it is read after 240 frames. Going
        // from 1,000 to 807 makes about 193 for three cars: 60 for the first, and the rest for two
        // dearer ones. The next costs 74.
        level.Step(240);
        Assert.Equal("807", level.TextOf("currency"));
        Assert.Equal("74", level.TextOf("carPriceText"));
    }

    /// <summary>
    /// Counts car components in the whole world, not the occupied spots, so a car that was created
    /// but found no place would show up too.
    /// </summary>
    static int CarCount(LevelFixture level) => level.World.AllObjects().Count(o => o.GetComponent<Car>() is not null);

    [Fact]
    public void A_full_lot_refuses_every_new_car_with_no_more_space_and_takes_no_money()
    {
        using var level = new LevelFixture();
        for (var i = 0; i < 4; i++)
            level.Click("buyButton");
        // Lets the balance finish rolling before it is noted. Otherwise the comparison at the end
        // would fail on the four real purchases.
        level.Step(240);
        Assert.Null(level.Lot.GetFirstAvailableSpot());
        var balance = level.TextOf("currency");
        var price = level.TextOf("carPriceText");

        level.Click("buyButton");

        Assert.Equal("No more space", level.TextOf("notificationText"));
        Assert.True(InformationPopupController.Instance!.IsActive);
        // The other ways to get a car must meet the same limit: the spawn calls return null, and
        // receiving a special car leaves none unlocked.
        Assert.Null(level.Game.SpawnNewCar(0, true, false, true));
        Assert.Null(level.Game.SpawnBuyNewCar(0, false, false, true));
        Assert.Null(level.Game.SpawnSpecialCar(0));
        level.Game.ReceiveSpecialCar();
        level.Step(240);

        Assert.Equal(4, CarCount(level));
        Assert.Equal(4, level.Game.carsBought[0]);
        Assert.Equal(4, level.Game.CarsOwned);
        Assert.Empty(level.Game.unlockedSpecialCars);
        Assert.Equal(balance, level.TextOf("currency"));
        Assert.Equal(price, level.TextOf("carPriceText"));
        // One sound for each of the four cars that were bought. The refused press adds none.
        Assert.Equal(4, level.Sounds.Played.Count(s => s == SoundNames.Purchase));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    public void Without_the_money_the_buy_button_offers_its_car_for_a_video(int highest, int offered)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(highest, false);
        // One short of the first car's price of 60.
        level.Game.CurrCurrency = 59;
        level.Step();

        level.Click("buyButton");

        var popup = FreeCarPopup.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Equal(offered, popup.freeCarLevel);
        Assert.True(level.Game.UIIsOpen);
        // The offer itself tells the player why nothing was bought: no message over it.
        Assert.False(InformationPopupController.Instance!.IsActive);
        Assert.Equal(0, CarCount(level));
        Assert.Equal("59", level.TextOf("currency"));
    }

    [Fact]
    public void Without_the_money_and_with_no_offer_in_the_scene_the_buy_button_says_why_nothing_was_bought()
    {
        using var level = new LevelFixture();
        // With the popup gone there is nothing to open, so the press has to fall back on the
        // message and the cancel sound.
        level.World.Find("freeCarPopup")!.Destroy();
        level.Game.CurrCurrency = 59;
        level.Step();

        level.Click("buyButton");

        Assert.False(level.Game.UIIsOpen);
        Assert.True(InformationPopupController.Instance!.IsActive);
        Assert.Equal("Not enough money", level.TextOf("notificationText"));
        Assert.Equal(SoundNames.Cancel, level.Sounds.Played[^1]);
        Assert.Equal(0, CarCount(level));
    }

    [Fact]
    public void Balance_and_pending_together_pay_for_a_car()
    {
        using var level = new LevelFixture();
        level.Game.CurrCurrency = 30;
        // Together 60.0001, just over the price of 60, while neither half would do alone. Money
        // still waiting to be added therefore counts as spendable.
        level.Game.CurrencyToAdd = 30.0001;

        level.Click("buyButton");

        Assert.Equal(1, CarCount(level));
        Assert.False(FreeCarPopup.Instance!.IsOpen);
    }

    [Theory]
    [InlineData(TutorialStage.Merge, false)]
    [InlineData(TutorialStage.Race, false)]
    [InlineData(TutorialStage.Buy, true)]
    public void During_the_tutorial_the_buy_button_works_only_at_its_buying_stage(TutorialStage stage, bool buys)
    {
        using var level = TutorialPlay.AtStage(stage);
        // A tutorial stage may begin with cars already in the lot, so the test compares with this
        // count and not with zero.
        var before = CarCount(level);

        // Past the buying step the button is hidden; a press that reaches it all the same is refused.
        level.Game.BuyButtonPressed();
        level.Step();

        Assert.Equal(before + (buys ? 1 : 0), CarCount(level));
        Assert.Equal(buys ? string.Empty : "Please complete the tutorial", level.TextOf("notificationText"));
    }
}
