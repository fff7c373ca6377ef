using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The buttons at the bottom of the lot when the player is short of money past car level 5.</summary>
public sealed class BuyWithoutMoneyWindowTests
{
    static IReadOnlyList<string> TouchableObjects(DesktopRunResult run)
    {
        using var dump = run.Dump!;
        return [.. dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()!)];
    }

    [SkippableFact]
    public void Buy_without_the_money_offers_the_car_for_a_video_and_the_shop_button_is_there_to_press()
    {
        var dir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            // Car level 6 made: the level at which the shop would open. A car on the lot, and 10 to spend.
            for (var level = 0; level <= 5; level++)
                game.UnlockCar(level, false);
            game.SpawnNewCarFromLoad(Lot.ParkingController.Instance!.GetParkingSpotById(0), 5, Lot.Car.RestRotation);
            game.CurrCurrency = 10;
            return 0;
        });

        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 75, DataDir = dir, Script = ["60 click buyButton"] });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["FreeCarPopup"], run.Popups);
        Assert.Equal("10", run.TextOf("currency"));
        var touchable = TouchableObjects(run);
        Assert.Contains("freeCarVidBtn", touchable);
        Assert.Contains("shopButton", touchable);
    }
}
