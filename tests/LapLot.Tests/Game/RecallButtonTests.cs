using System.Numerics;

namespace LapLot.Tests.Game;

/// <summary>The recall button of a racing car, whatever the timing of recalling and racing again.</summary>
[Collection("World")]
public sealed class RecallButtonTests
{
    static Vector2 StartLine(LevelFixture level) => level.CanvasCentre(level.World.Find("raceStartObject")!);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(30)]
    public void A_car_sent_back_to_the_track_right_after_a_recall_has_its_recall_button(int framesAfterRecall)
    {
        using var level = new LevelFixture();
        level.Click("buyButton");
        level.Step(30);
        var spot = level.Lot.GetParkingSpotById(0);
        var car = spot.CurrCar!;
        level.Drag(level.SpotCentre(0), StartLine(level));
        level.Step(30);
        level.Click("RecallButton0");
        Assert.False(car.IsRacing);

        // The car is picked up on its way back to the spot, while the button's fade-out still runs.
        level.Step(framesAfterRecall);
        level.Drag(level.CanvasCentre(car.SceneObject), StartLine(level), steps: 2);
        Assert.True(car.IsRacing);
        level.Step(60);

        var button = level.World.Find("RecallButton0")!;
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal(1f, spot.recallCanvas!.Alpha);
        Assert.True(spot.canRecall);

        level.Click("RecallButton0");
        Assert.False(car.IsRacing);
        level.Step(60);
        Assert.False(button.ActiveSelf);
    }
}
