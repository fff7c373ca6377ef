/*
 * Checks the rules behind cars and prices by calling level.Game directly: how prices grow, which
 * spawn calls cost money or count as purchases, what unlocking a level reports, and how cars are
 * restored or refused. Three counters are kept apart: carsBought per level drives the price,
 * CarsOwned counts cars obtained by purchase or video, and CarsPurchased counts only top purchases
 * and leads to the upgrade offer. Spawning changes counters and pending money at once, while
 * labels and positions follow as frames are stepped.
 */
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Media;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class CatalogueTests
{
    static double Amount(LapLot.Core.Value v) => LevelFixture.Amount(v);

    static int CarCount(LevelFixture level) => level.World.AllObjects().Count(o => o.GetComponent<Car>() is not null);

    /// <summary>
    /// Level 0 grows by 7% per purchase: 60 × 1.07^10 = 118.03, or 106.23 with a tenth off. Level 3
    /// grows by 15%: 1620 × 1.15² = 2142.45, and × 0.9 = 1928.21. Two, five or twelve videos give
    /// the same price as one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 60.0000024)]
    [InlineData(0, 10, 0, 118.0290)]
    [InlineData(0, 10, 1, 106.2261)]
    [InlineData(3, 0, 0, 1620.0001)]
    [InlineData(3, 2, 1, 1928.2050)]
    [InlineData(3, 2, 2, 1928.2050)]
    [InlineData(3, 2, 5, 1928.2050)]
    [InlineData(3, 2, 12, 1928.2050)]
    [InlineData(3, 3, 0, 2463.8175)]
    public void Prices_grow_per_purchase_and_one_discount_video_takes_a_tenth_off(int carLevel, int bought, int videos, double expected)
    {
        using var level = new LevelFixture();
        level.Game.carsBought[carLevel] = bought;
        level.Game.carDiscountCounter[carLevel] = videos;
        // The tolerance is relative, two millionths of the price, because the factors are single
        // precision and their error grows with the amount.
        Assert.Equal(expected, Amount(level.Game.GetShopCarPrice(carLevel)), expected * 2e-6);
    }

    [Theory]
    // Single precision runs out at 1.15^636; the growth goes on from there, one purchase at a time.
    [InlineData(635)]
    [InlineData(636)]
    [InlineData(5000)]
    public void A_price_bought_past_the_float_range_still_grows_by_its_rate_and_stays_finite(int bought)
    {
        using var level = new LevelFixture();
        const int car = 3;
        level.Game.carsBought[car] = bought;
        var price = level.Game.GetShopCarPrice(car);
        level.Game.carsBought[car] = bought + 1;
        var next = level.Game.GetShopCarPrice(car);

        Assert.True(double.IsFinite(price.coreValue) && double.IsFinite(next.coreValue), $"{price} then {next}");
        // A Value is a number with a separate power of ten, so the ratio is worked out from
        // logarithms. At these sizes the plain amounts could leave the range of a double.
        var ratio = Math.Pow(10, Log10Of(next) - Log10Of(price));
        Assert.Equal(level.Game.shopMultiplier, ratio, 1e-3);
    }

    static double Log10Of(LapLot.Core.Value v) => Math.Log10(v.coreValue) + v.coreExponent;

    [Fact]
    public void A_purchase_ends_the_discount_and_counts_towards_the_next_price()
    {
        using var level = new LevelFixture();
        level.Game.CurrCurrency = 1_000_000;
        level.Game.carsBought[3] = 2;
        level.Game.carDiscountCounter[3] = 1;
        // The payment is compared with the pending amount before and after, with no frame in
        // between, since a step would start rolling it into the balance.
        var pending = Amount(level.Game.CurrencyToAdd);

        var car = level.Game.SpawnNewCar(3, true, false, true);

        Assert.NotNull(car);
        Assert.Equal(pending - 1928.2050, Amount(level.Game.CurrencyToAdd), 1e-2);
        Assert.Equal(3, level.Game.carsBought[3]);
        Assert.Equal(0, level.Game.carDiscountCounter[3]);
        // The third purchase counts and the discount is gone: 1620 × 1.15³ = 2463.82, the full
        // price.
        Assert.Equal(2463.8175, Amount(level.Game.GetShopCarPrice(3)), 1e-2);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(12, 8)]
    public void The_buy_button_sells_four_levels_below_the_highest_from_level_five_on(int highest, int sold)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(highest, false);
        level.Game.CurrCurrency = 1e12;
        // The button's price and picture are refreshed by a frame, not by the unlock itself.
        level.Step();

        Assert.Equal(level.Game.GetShopCarPrice(sold).ValueString, level.TextOf("carPriceText"));
        Assert.Equal(level.Game.BuyDragonSprites[sold], level.Game.currentBuyDragon!.Art);
        level.Click("buyButton");

        Assert.Equal(sold, level.Lot.GetParkingSpotById(0).CurrCar?.CarLevel);
        Assert.Equal(1, level.Game.carsBought[sold]);
    }

    /// <summary>
    /// With highest 10 the button sells level 6, so 3 does not count while 6 and 9 do. Level 0 is
    /// not counted even at highest 4, where the button sells it, but level 1 is.
    /// </summary>
    [Theory]
    [InlineData(5, 1, false, 1)]
    [InlineData(4, 0, false, 0)]
    [InlineData(4, 1, true, 1)]
    [InlineData(5, 0, false, 0)]
    [InlineData(10, 3, true, 0)]
    [InlineData(10, 6, true, 1)]
    [InlineData(10, 9, true, 1)]
    public void Only_purchases_at_or_above_the_buy_button_level_count_as_top_purchases(int highest, int carLevel, bool viaShop, int counted)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(highest, false);
        level.Game.CurrCurrency = 1e12;

        level.Game.SpawnNewCar(carLevel, viaShop, false, true);

        Assert.Equal(counted, level.Game.CarsPurchased);
        Assert.Equal(1, level.Game.CarsOwned);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_tenth_top_purchase_offers_the_upgrade_once_level_five_is_unlocked(bool levelFiveUnlocked, int offers)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(levelFiveUnlocked ? 5 : 4, false);
        level.Game.CurrCurrency = 1e12;
        // One short of ten, so the first spawn reaches the tenth purchase and the second goes past
        // it. The second must not bring another offer.
        level.Game.carsPurchased = 9;

        level.Game.SpawnNewCar(1, false, false, true);
        level.Game.SpawnNewCar(1, false, false, true);

        Assert.Equal(11, level.Game.CarsPurchased);
        Assert.Equal(offers, UpgradeCarPopup.Instance!.OffersShown);
        // The popup remembers the count at which it made its offer, 10, and not the 11 reached
        // afterwards.
        Assert.Equal(levelFiveUnlocked ? 10 : 0, UpgradeCarPopup.Instance.prevPurchased);
    }

    [Fact]
    public void A_car_earned_by_a_video_is_bookkept_as_bought_but_costs_nothing_and_is_not_a_top_purchase()
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(5, false);
        var priceBefore = Amount(level.Game.GetShopCarPrice(1));

        var car = level.Game.SpawnBuyNewCar(1, false, false, true);
        // Two seconds of frames would let a wrongly charged price roll into the balance, so the
        // 1,000 below is a real check.
        level.Step(120);

        Assert.NotNull(car);
        Assert.False(car.IsGiftWrapped);
        Assert.Equal(1, level.Game.carsBought[1]);
        Assert.Equal(1, level.Game.CarsOwned);
        Assert.Equal(0, level.Game.CarsPurchased);
        Assert.Equal("1,000", level.TextOf("currency"));
        Assert.True(Amount(level.Game.GetShopCarPrice(1)) > priceBefore);
        Assert.Contains(SoundNames.Purchase, level.Sounds.Played);
    }

    /// <summary>
    /// The third argument makes the car a wrapped gift. It cannot be dragged while wrapped, and it
    /// plays no purchase sound.
    /// </summary>
    [Fact]
    public void A_crate_car_arrives_wrapped_and_free_without_counting_as_bought()
    {
        using var level = new LevelFixture();

        var car = level.Game.SpawnNewCar(2, false, true, true);
        level.Step(120);

        Assert.NotNull(car);
        Assert.True(car.IsGiftWrapped);
        Assert.False(car.CanDrag);
        Assert.Equal(0, level.Game.GetTotalCarsBought());
        Assert.Equal(0, level.Game.CarsOwned);
        // The last level and spot are recorded for gifts too, although no purchase is counted.
        Assert.Equal(2, level.Game.LastCarLevelPurchased);
        Assert.Equal(0, level.Game.LastParkingSpotId);
        Assert.Equal("1,000", level.TextOf("currency"));
        Assert.DoesNotContain(SoundNames.Purchase, level.Sounds.Played);
    }

    [Fact]
    public void Unlocking_a_level_twice_reports_it_once()
    {
        using var level = new LevelFixture();
        var analytics = (RecordingAnalytics)level.Services.Analytics;

        level.Game.UnlockCar(3, true);
        level.Game.UnlockCar(3, true);

        // Analytics counts levels from 1: the start reports level 0 as CarLevel:1, and unlocking 3
        // gives CarLevel:4. The SDK log below keeps the number from 0.
        Assert.Equal(new[] { "CarLevel:1", "CarLevel:4" }, analytics.Events);
        Assert.Equal(1, UnlockPopupController.Instance!.ShowCount);
        Assert.Equal(3, UnlockPopupController.Instance.currentUnlockLevel);
        Assert.Equal(new[] { 0, 3 }, level.Game.unlockedCars);
        Assert.Single(level.Sdk.Calls, c => c == "commonLog hight_car_level highest_level=3");
    }

    [Fact]
    public void Unlocking_a_lower_level_later_keeps_the_highest_level_and_logs_nothing_new()
    {
        using var level = new LevelFixture();

        level.Game.UnlockCar(6, false);
        level.Game.UnlockCar(2, false);

        Assert.Equal(6, level.Game.HighestCarLevelUnlock);
        // The two getters part here: HighestCarLevelUnlock stays at 6, while GetHighestCarLevel
        // follows the later unlock and gives 2.
        Assert.Equal(2, level.Game.GetHighestCarLevel());
        Assert.Single(level.Sdk.Calls, c => c.StartsWith("commonLog hight_car_level", StringComparison.Ordinal));
        // Passing false as the second argument leaves out the analytics event, so only the one
        // from the start remains. The SDK log is still written for the new highest level.
        Assert.Equal(new[] { "CarLevel:1" }, ((RecordingAnalytics)level.Services.Analytics).Events);
    }

    [Theory]
    [InlineData(3, true, false)]
    [InlineData(4, true, false)]
    [InlineData(5, true, true)]
    [InlineData(9, true, true)]
    // Without a shop to open, the SHOP button would be a dead button: it stays hidden.
    [InlineData(5, false, false)]
    [InlineData(9, false, false)]
    public void The_shop_button_appears_with_the_first_level_above_five_when_there_is_a_shop(int unlocked, bool shopExists, bool shown)
    {
        using var level = new LevelFixture();
        var button = level.World.Find("shopButton")!;
        Assert.False(button.ActiveSelf);
        Assert.NotNull(level.Game.carShop);
        // Removed before the unlock, because that call decides at once whether the button appears;
        // no frame is stepped before the check.
        if (!shopExists)
            level.Game.carShop = null;

        level.Game.UnlockCar(unlocked, false);

        Assert.Equal(shown, button.ActiveSelf);
    }

    /// <summary>
    /// The sound is the level's remainder by ten, plus one: level 9 gives 10, level 10 starts again
    /// at 1, and 23 gives 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, "sfx_dragon_1")]
    [InlineData(9, "sfx_dragon_10")]
    [InlineData(10, "sfx_dragon_1")]
    [InlineData(23, "sfx_dragon_4")]
    public void Ten_car_sounds_serve_every_level(int carLevel, string sound)
    {
        using var level = new LevelFixture();
        level.Game.PlayerDragonAuduio(carLevel);
        Assert.Equal(sound, level.Sounds.Played[^1]);
    }

    [Fact]
    public void A_level_beyond_the_catalogue_is_logged_and_nothing_is_spawned_or_paid()
    {
        using var level = new LevelFixture();
        var spot = level.Lot.GetParkingSpotById(0);

        Assert.Null(level.Game.SpawnNewCar(99, false, false, true));
        // CarLevelCount is the first index past the end, and so is 4 for the special cars, which
        // run from 0 to 3. The refusal must come before a spot is taken or money is moved.
        Assert.Null(level.Game.SpawnBuyNewCar(level.Game.CarLevelCount, false, false, true));
        Assert.Null(level.Game.SpawnNewCarFromLoad(spot, 99, Car.RestRotation));
        Assert.Null(level.Game.SpawnNewSpecialCarFromLoad(spot, 4, Car.RestRotation));
        level.Step(60);

        // The log counts levels from 1, so index 99 appears as 100.
        Assert.True(level.Log.Contains("level 100"));
        Assert.Equal(0, CarCount(level));
        Assert.False(spot.IsTaken);
        Assert.Equal(0, level.Game.CarsOwned);
        Assert.Equal("1,000", level.TextOf("currency"));
    }

    [Fact]
    public void A_restored_car_stands_on_its_spot_at_once_without_money_or_counters()
    {
        using var level = new LevelFixture();
        var spot = level.Lot.GetParkingSpotById(2);
        var rotation = new System.Numerics.Vector3(45, 170, 0);

        var car = level.Game.SpawnNewCarFromLoad(spot, 7, rotation);

        Assert.NotNull(car);
        // Spot and car must point at each other. No frame is stepped, so a restored car stands in
        // place at once instead of gliding in.
        Assert.Same(car, spot.CurrCar);
        Assert.Same(spot, car.CurrParkingSpot);
        Assert.Equal(spot.SceneObject.Position, car.SceneObject.Position);
        Assert.Equal(rotation, car.makerRota);
        Assert.Equal(7, car.CarLevel);
        Assert.Equal(0, level.Game.GetTotalCarsBought());
        Assert.Equal(0, level.Game.CarsOwned);
        Assert.Empty(level.Sounds.Played);
    }

    [Fact]
    public void A_bought_car_glides_from_the_buy_button_to_its_spot()
    {
        using var level = new LevelFixture();
        level.Click("buyButton");
        var car = level.Lot.GetParkingSpotById(0).CurrCar!;
        var spot = level.Lot.GetParkingSpotById(0).SceneObject.Position;
        var buyButton = level.World.Camera.CanvasToWorld(level.CanvasCentre(level.World.Find("buyButton")!));

        var start = System.Numerics.Vector3.Distance(car.SceneObject.Position, spot);
        // Compares x and y only, since the button's canvas point says nothing about the car's
        // depth. The car must start well nearer to the button than to its spot.
        Assert.True(System.Numerics.Vector2.Distance(new(car.SceneObject.Position.X, car.SceneObject.Position.Y), new(buyButton.X, buyButton.Y)) < start / 2,
            "a new car starts near the buy button");
        var distances = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            level.Step();
            distances.Add(System.Numerics.Vector3.Distance(car.SceneObject.Position, spot));
        }

        Assert.True(distances[0] < start);
        // The distance may stay the same between two frames but must not grow, so a car that
        // overshoots its spot and comes back fails.
        Assert.All(distances.Zip(distances.Skip(1)), p => Assert.True(p.Second <= p.First));
        Assert.True(distances[^1] < 0.15f, $"still {distances[^1]} from the spot after a second");
    }
}
