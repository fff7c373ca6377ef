using LapLot.Channel;
using LapLot.Engine.Files;
using LapLot.Engine.Services;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Screens;
using LapLot.Testing;
using static LapLot.Tests.Levels.PaidOrders;

namespace LapLot.Tests.Levels;

/// <summary>
/// A paid order is delivered once for the whole game: whichever area is open when it is handed over, whichever
/// area's save holds the grant, wherever the program is killed and whichever write fails on the way.
/// </summary>
[Collection("World")]
public sealed class PaidOrderOnceTests
{

    /// <summary>Both areas visited, the second one open: the state in which a pack is bought there.</summary>
    static LevelsGame InSecondArea()
    {
        var game = new LevelsGame().WithSecondLevelUnlocked();
        OpenPlaying(game);
        game.SwitchTo(1);
        game.Game.WatchedTutorial = 1;
        return game;
    }

    /// <summary>
    /// A pack paid in the second area, granted and saved there, and the program killed after the store's record
    /// could not be written to forget the order: it still holds it.
    /// </summary>
    static LevelsGame KilledAfterAForgetThatFailed()
    {
        var game = InSecondArea();
        game.Orders.Unwritable = true;
        PayWithNoPurchaseWaiting(game, "JF0120");
        game.StepSeconds(SettleSeconds);
        game.Kill();
        game.Orders.Unwritable = false;
        return game;
    }

    /// <summary>The money of both areas as saved, once the game has started afresh and settled.</summary>
    static (double First, double Second) MoneyOfBothAreas(LevelsGame game)
    {
        OpenPlaying(game);
        game.StepSeconds(SettleSeconds);
        var first = Money(game);
        game.SwitchTo(1);
        game.StepSeconds(SettleSeconds);
        var second = Money(game);
        game.Close();
        return (first, second);
    }

    /// <summary>What the channel does with a payment whose purchase the game has forgotten: records it and answers "paid".</summary>
    static PaidOrder PayWithNoPurchaseWaiting(LevelsGame game, string productId)
    {
        var order = game.Orders.Pay(productId);
        PayCallback.GetinstanceCallBack!.handleResult("1");
        return order;
    }

    [Fact]
    public void Killed_after_the_second_area_saved_a_pack_and_before_the_channel_forgot_it_the_first_area_is_not_paid_again()
    {
        using var game = InSecondArea();
        var order = PayWithNoPurchaseWaiting(game, "JF0120");
        game.Orders.Unwritable = true;
        game.StepSeconds(SettleSeconds);
        Assert.Equal(StartMoney + Pack5, Money(game));
        Assert.Single(game.Orders.Held);
        game.Kill();
        game.Orders.Unwritable = false;

        var (first, second) = MoneyOfBothAreas(game);

        Assert.Equal(StartMoney, first);
        Assert.Equal(StartMoney + Pack5, second);
        Assert.Empty(game.Orders.Held);
        Assert.Equal([order.Id], game.Orders.Confirmed);
    }

    [Fact]
    public void A_forget_that_failed_then_a_switch_to_the_other_area_grants_nothing_there()
    {
        using var game = InSecondArea();
        game.Orders.Unwritable = true;
        PayWithNoPurchaseWaiting(game, "JF0120");
        game.StepSeconds(SettleSeconds);

        game.SwitchTo(0);
        game.StepSeconds(SettleSeconds);
        Assert.Equal(StartMoney, Money(game));
        game.Orders.Unwritable = false;
        game.SwitchTo(1);
        game.StepSeconds(SettleSeconds);
        Assert.Equal(StartMoney + Pack5, Money(game));
        game.Close();

        Assert.Equal((StartMoney, StartMoney + Pack5), MoneyOfBothAreas(game));
        Assert.Empty(game.Orders.Held);
    }

    public static TheoryData<string, WriteStep> GrantWrites()
    {
        var data = new TheoryData<string, WriteStep>();
        foreach (var file in new[] { "data_A2.txt", OrderLedger.FileName })
        {
            foreach (var step in Enum.GetValues<WriteStep>())
                data.Add(file, step);
        }
        return data;
    }

    /// <summary>
    /// The grant's writes in order: the area's save (money and order id in one file), the ledger of delivered
    /// orders, the channel forgetting the order. A kill at any step of the first two, and a forget that never
    /// reached the disk, each leave the pack paid exactly once over both areas.
    /// </summary>
    [Theory]
    [MemberData(nameof(GrantWrites))]
    public void A_kill_at_any_write_step_of_a_grant_in_the_second_area_pays_the_pack_once_over_both_areas(string file, WriteStep step)
    {
        using var game = InSecondArea();
        var crash = new CrashingFileOperations(file, step);
        using (AtomicFile.UseOperations(crash))
        {
            PayWithNoPurchaseWaiting(game, "JF0120");
            game.StepSeconds(SettleSeconds);
            Assert.True(crash.Crashed);
            game.Kill();
        }

        var (first, second) = MoneyOfBothAreas(game);
        Assert.Equal(2 * StartMoney + Pack5, first + second);
        Assert.Empty(game.Orders.Held);

        Assert.Equal((first, second), MoneyOfBothAreas(game));
    }

    [Fact]
    public void A_kill_after_a_forget_that_did_not_reach_the_disk_pays_the_pack_once_over_both_areas()
    {
        using var game = KilledAfterAForgetThatFailed();

        Assert.Equal((StartMoney, StartMoney + Pack5), MoneyOfBothAreas(game));
        Assert.Equal((StartMoney, StartMoney + Pack5), MoneyOfBothAreas(game));
        Assert.Empty(game.Orders.Held);
    }

    [Fact]
    public void An_order_id_listed_in_an_older_save_of_the_other_area_is_not_granted_again()
    {
        // The form of the saves before the ledger: the area's game file lists the id, nothing else does.
        using var game = InSecondArea();
        using (AtomicFile.UseOperations(new CrashingFileOperations(OrderLedger.FileName, WriteStep.Create)))
        {
            PayWithNoPurchaseWaiting(game, "JF0120");
            game.StepSeconds(SettleSeconds);
            game.Kill();
        }
        Assert.DoesNotContain(OrderLedger.FileName, game.Files());
        Assert.Contains("data_A2.txt", game.Files());

        Assert.Equal((StartMoney, StartMoney + Pack5), MoneyOfBothAreas(game));
        Assert.Contains(OrderLedger.FileName, game.Files());
        Assert.Empty(game.Orders.Held);
    }

    [Fact]
    public void A_ledger_that_cannot_be_read_is_set_aside_and_the_saves_still_protect_what_they_list()
    {
        using var game = KilledAfterAForgetThatFailed();
        File.WriteAllText(Path.Combine(game.DataFolder, OrderLedger.FileName), "{ not json");

        Assert.Equal((StartMoney, StartMoney + Pack5), MoneyOfBothAreas(game));
        Assert.Contains(OrderLedger.FileName + AtomicFile.SetAsideSuffix, game.Files());
        Assert.Empty(game.Orders.Held);
    }

    [Fact]
    public void Two_purchases_in_flight_each_grant_their_own_pack_once()
    {
        using var game = new LevelsGame();
        OpenPlaying(game);
        game.Game.highestCarLevelUnlock = 1;
        var sdk = (InstantChannelSdk)game.World.Services.ChannelSdk!;
        sdk.Silent = true;
        game.Click("purchaseShopButton");
        game.Step(30);

        // Pack 1 asked for, then pack 5 before the first answer came.
        game.Click("pack1");
        game.Click("pack5");
        game.Orders.Pay("JF0111");
        PayCallback.GetinstanceCallBack!.handleResult("1");
        game.Step();
        game.Orders.Pay("JF0120");
        PayCallback.GetinstanceCallBack!.handleResult("1");
        game.StepSeconds(SettleSeconds);

        var granted = StartMoney + (88_888d * 2 * 1) + Pack5;
        Assert.Equal(granted, Money(game));
        Assert.Empty(game.Orders.Held);
        game.Restart();
        game.StepSeconds(SettleSeconds);
        Assert.Equal(granted, Money(game));
    }

    static int[] SpecialCars(LevelsGame game) => [.. game.Cars.Where(c => c.isSpecialCar).Select(c => c.SpecialCarLevel)];

    static void FillLot(LevelsGame game)
    {
        while (game.Lot.GetFirstAvailableSpot() is { } spot)
            game.PlaceCar(spot.ParkingIndex, 0);
    }

    static void CloseUnlockPopup(LevelsGame game)
    {
        if (game.IsShown("unlockCloseButton"))
            game.Click("unlockCloseButton");
    }

    static string Shown(LevelsGame game) => InformationPopupController.Instance!.notificationText!.Value;

    [Fact]
    public void A_special_car_paid_with_the_lot_full_is_owed_across_a_restart_and_placed_once_when_a_spot_frees()
    {
        using var game = new LevelsGame();
        OpenPlaying(game);
        FillLot(game);
        game.Close();
        OpenPlaying(game);
        var order = PayWithNoPurchaseWaiting(game, "JF0118");
        game.Step();

        Assert.Equal(KBRSDK.CarOwedNotice, Shown(game));
        Assert.Contains(2, game.Game.unlockedSpecialCars);
        Assert.Empty(SpecialCars(game));
        game.StepSeconds(SettleSeconds);
        Assert.Empty(game.Orders.Held);
        Assert.Equal([order.Id], game.Orders.Confirmed);

        game.Kill();
        OpenPlaying(game);
        game.StepSeconds(2);
        Assert.Empty(SpecialCars(game));
        Assert.Contains(2, game.Game.unlockedSpecialCars);

        // The merge frees a spot; the owed car takes it and the level saves it, but the ledger never learns it.
        var crash = new CrashingFileOperations(OrderLedger.FileName, WriteStep.Create);
        using (AtomicFile.UseOperations(crash))
        {
            game.Drag(0, 1);
            game.StepSeconds(DataControllerCheck);
            Assert.Empty(SpecialCars(game));
            CloseUnlockPopup(game);
            game.StepSeconds(DataControllerCheck);
            Assert.Equal([2], SpecialCars(game));
            Assert.Equal(KBRSDK.CarPlacedNotice, Shown(game));
            Assert.True(crash.Crashed);
            game.Kill();
        }

        for (var run = 0; run < 2; run++)
        {
            OpenPlaying(game);
            game.Drag(2, 3);
            CloseUnlockPopup(game);
            game.StepSeconds(DataControllerCheck);
            Assert.Equal([2], SpecialCars(game));
            game.Close();
        }
    }

    [Fact]
    public void A_special_car_owed_in_one_area_is_placed_in_the_other_when_that_one_has_a_free_spot()
    {
        using var game = InSecondArea();
        FillLot(game);
        PayWithNoPurchaseWaiting(game, "JF0116");
        game.StepSeconds(SettleSeconds);
        Assert.Empty(SpecialCars(game));
        CloseUnlockPopup(game);

        game.SwitchTo(0);
        game.StepSeconds(DataControllerCheck);
        Assert.Equal([0], SpecialCars(game));
        game.Close();

        OpenPlaying(game);
        game.StepSeconds(DataControllerCheck);
        Assert.Equal([0], SpecialCars(game));
        game.SwitchTo(1);
        game.StepSeconds(DataControllerCheck);
        Assert.Empty(SpecialCars(game));
        Assert.Contains(0, game.Game.unlockedSpecialCars);
        Assert.Empty(game.Orders.Held);
    }

    /// <summary>Long enough for the level's look for a free spot for an owed car, and the save after it.</summary>
    const double DataControllerCheck = DataController.OwedCarCheckSeconds + 0.2;
}
