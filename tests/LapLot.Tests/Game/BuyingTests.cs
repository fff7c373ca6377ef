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
        Assert.Equal(11, level.Lot.parkingSpots.Count(s => !s.IsUnlocked));
    }

    [Fact]
    public void Three_purchases_fill_the_first_spots_and_the_balance_rolls_down_to_807()
    {
        using var level = new LevelFixture();
        for (var i = 0; i < 3; i++)
            level.Click("buyButton");
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(0, level.Lot.GetParkingSpotById(i).CurrCar?.CarLevel));
        Assert.Null(level.Lot.GetParkingSpotById(3).CurrCar);
        level.Step(240);
        Assert.Equal("807", level.TextOf("currency"));
        Assert.Equal("74", level.TextOf("carPriceText"));
    }
}
