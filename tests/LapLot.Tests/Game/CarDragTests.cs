/*
 * Checks what dropping a dragged car does: merge with an equal car, move to a free spot, swap with
 * a car of another level, or sell. WithCars buys the cars through the buy button, which fills the
 * spots from 0 upwards, and a test then drags between canvas points and steps frames before it
 * looks at the lot.
 */
using System.Numerics;
using LapLot.Lot;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class CarDragTests
{
    static LevelFixture WithCars(int count)
    {
        var level = new LevelFixture();
        for (var i = 0; i < count; i++)
            level.Click("buyButton");
        // One second of frames lets the bought cars glide to their spots, where the drags expect
        // to pick them up.
        level.Step(60);
        return level;
    }

    [Fact]
    public void Dropping_a_car_on_an_equal_car_merges_them_on_the_target_spot()
    {
        using var level = WithCars(2);
        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        level.Step(60);
        Assert.Equal(1, level.Lot.GetParkingSpotById(0).CurrCar?.CarLevel);
        Assert.Null(level.Lot.GetParkingSpotById(1).CurrCar);
        Assert.False(level.Lot.GetParkingSpotById(1).IsTaken);
        Assert.Equal(1, level.Game.CurrExp);
        Assert.Contains(1, level.Game.unlockedCars);
        Assert.Equal(1, level.World.AllObjects().Count(o => o.GetComponent<Car>() is not null));
    }

    [Fact]
    public void Dropping_a_car_on_a_free_spot_moves_it_there()
    {
        using var level = WithCars(1);
        level.Drag(level.SpotCentre(0), level.SpotCentre(2));
        level.Step(60);
        Assert.Null(level.Lot.GetParkingSpotById(0).CurrCar);
        Assert.Equal(0, level.Lot.GetParkingSpotById(2).CurrCar?.CarLevel);
    }

    [Fact]
    public void Dropping_on_a_car_of_another_level_swaps_them()
    {
        using var level = WithCars(3);
        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        level.Step(60);
        // The merge unlocked level 1 and opened the unlock popup, which has to be closed before
        // the next drag. Spot 0 now holds level 1 and spot 2 level 0, so the drop finds unequal
        // cars.
        level.Click("unlockCloseButton");
        level.Drag(level.SpotCentre(2), level.SpotCentre(0));
        level.Step(60);
        Assert.Equal(0, level.Lot.GetParkingSpotById(0).CurrCar?.CarLevel);
        Assert.Equal(1, level.Lot.GetParkingSpotById(2).CurrCar?.CarLevel);
    }

    /// <summary>
    /// The zone reaches less than 60 to each tested side and less than 70 up or down: (59, -69) is
    /// inside on both axes, while 60 or 70 alone is already outside.
    /// </summary>
    [Theory]
    [InlineData(59, -69, true)]
    [InlineData(60, 0, false)]
    [InlineData(0, 70, false)]
    public void The_sell_zone_is_strict(float dx, float dy, bool sells)
    {
        // Two cars are needed, because the last one cannot be sold and the inside case would fail
        // for that reason.
        using var level = WithCars(2);
        var sell = level.CanvasCentre(level.World.Find("sellButton")!);
        level.Drag(level.SpotCentre(1), sell + new Vector2(dx, dy));
        level.Step(120);
        Assert.Equal(sells ? 1 : 2, level.Lot.GetCarCount());
    }

    [Fact]
    public void Selling_pays_half_the_current_price_and_the_last_car_is_kept()
    {
        using var level = WithCars(2);
        // Balance and pending are added so that the result does not depend on how far the money
        // has rolled. After two purchases this is 875.80, and half of the 68.69 price brings it to
        // about 910.15.
        var before = level.Game.currCurrency + level.Game.currencyToAdd;
        var half = level.Game.GetShopCarPrice(0) / (LapLot.Core.Value)2;
        var sell = level.CanvasCentre(level.World.Find("sellButton")!);
        level.Drag(level.SpotCentre(1), sell);
        level.Step(5);
        Assert.Equal((before + half).ToLong(), (level.Game.currCurrency + level.Game.currencyToAdd).ToLong());

        level.Drag(level.SpotCentre(0), sell);
        Assert.Equal("Can't sell your last car", level.TextOf("cantSellMessage"));
        level.Step(60);
        Assert.Equal(1, level.Lot.GetCarCount());
    }
}
