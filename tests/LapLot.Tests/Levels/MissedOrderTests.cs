/*
 * Follows a paid order from the channel's record into the saved game. Pay puts an order in Held.
 * Opening the level, or a payment result that finds no purchase waiting, adds what was bought to
 * the running game, and the save comes after that. Only then does the channel forget the order,
 * which moves its id to Confirmed. The tests end the program between these steps with Kill, Close
 * or Restart, and compare the money with a single grant.
 */
using LapLot.Channel;
using static LapLot.Tests.Levels.PaidOrders;

namespace LapLot.Tests.Levels;

/// <summary>
/// Orders the channel was paid for while the game never heard the result: granted once when the purchase shop
/// first runs, however the program ends around the grant, and never again on later starts.
/// </summary>
[Collection("World")]
public sealed class MissedOrderTests
{

    /// <summary>
    /// The money is there as soon as the level is open, while the order is still held; the forget
    /// comes only after SettleSeconds, with the save. A second grant on either restart would show
    /// 17,761,000 instead of 8,881,000.
    /// </summary>
    [Fact]
    public void A_held_pack_is_granted_at_start_forgotten_after_the_save_and_not_granted_again()
    {
        using var game = new LevelsGame();
        var order = game.Orders.Pay("JF0120");

        OpenPlaying(game);
        Assert.Equal(StartMoney + Pack5, Money(game));
        Assert.Single(game.Orders.Held);
        game.StepSeconds(SettleSeconds);

        Assert.Empty(game.Orders.Held);
        Assert.Equal([order.Id], game.Orders.Confirmed);
        for (var run = 0; run < 2; run++)
        {
            game.Restart();
            game.StepSeconds(SettleSeconds);
            Assert.Equal(StartMoney + Pack5, Money(game));
        }
        // The save lists a delivered order only as long as the channel could offer it again, so
        // the list is empty at the end.
        Assert.Empty(game.Data.deliveredOrders);
    }

    [Fact]
    public void A_pack_handed_over_into_a_saved_game_is_granted_once_though_the_level_rereads_its_file_at_start()
    {
        using var game = new LevelsGame();
        // This first run leaves a game file behind. The next opening therefore reads saved money,
        // which would wipe out a grant made before the file was read.
        OpenPlaying(game);
        game.Close();
        var order = game.Orders.Pay("JF0120");

        OpenPlaying(game);
        game.StepSeconds(SettleSeconds);
        Assert.Equal([order.Id], game.Orders.Confirmed);
        game.Restart();
        game.StepSeconds(SettleSeconds);

        Assert.Equal(StartMoney + Pack5, Money(game));
    }

    [Fact]
    public void Killed_before_the_grant_was_saved_the_next_start_grants_it_once()
    {
        using var game = new LevelsGame();
        game.Orders.Pay("JF0120");
        OpenPlaying(game);
        Assert.Equal(StartMoney + Pack5, Money(game));

        // No frame is stepped between opening and Kill, so the pack was only in memory. The order
        // must still be held, or the payment would be lost.
        game.Kill();
        Assert.Single(game.Orders.Held);
        OpenPlaying(game);
        game.StepSeconds(SettleSeconds);
        game.Restart();

        Assert.Equal(StartMoney + Pack5, Money(game));
        Assert.Empty(game.Orders.Held);
    }

    [Fact]
    public void Killed_after_the_grant_was_saved_but_before_the_channel_forgot_it_nothing_is_granted_twice()
    {
        using var game = new LevelsGame();
        var order = game.Orders.Pay("JF0120");
        // Only the channel's record refuses writes; the game's own save still succeeds. After
        // settling, the order is thus both saved as granted and still held.
        game.Orders.Unwritable = true;
        OpenPlaying(game);
        game.StepSeconds(SettleSeconds);
        Assert.Single(game.Orders.Held);
        game.Kill();

        game.Orders.Unwritable = false;
        OpenPlaying(game);
        // Checked before settling: the held order is recognised from the save at once, and adds
        // nothing.
        Assert.Equal(StartMoney + Pack5, Money(game));
        game.StepSeconds(SettleSeconds);
        Assert.Empty(game.Orders.Held);
        Assert.Equal([order.Id], game.Orders.Confirmed);

        game.Restart();
        Assert.Equal(StartMoney + Pack5, Money(game));
    }

    [Fact]
    public void A_live_purchase_whose_order_the_channel_holds_is_saved_then_forgotten_at_once()
    {
        using var game = new LevelsGame();
        OpenPlaying(game);
        game.Game.highestCarLevelUnlock = 1;
        game.Click("purchaseShopButton");
        game.Step(30);
        // What the desktop channel does on a confirmed payment: the order is on record before the result is sent.
        var order = game.Orders.Pay("JF0111");

        game.Click("pack1");

        // 88,888 × 2 × 1 = 177,776, so the expected total is 178,776.
        var granted = StartMoney + (88_888d * 2 * 1);
        Assert.Equal(granted, Money(game));
        // No frame has been stepped since the click, so grant, save and forget all happened inside
        // it. The Kill that follows shows the money had reached the disk.
        Assert.Equal([order.Id], game.Orders.Confirmed);
        game.Kill();
        OpenPlaying(game);
        Assert.Equal(granted, Money(game));
    }

    [Fact]
    public void A_payment_result_that_finds_no_purchase_waiting_hands_over_the_held_order()
    {
        using var game = new LevelsGame();
        OpenPlaying(game);
        game.Orders.Pay("JF0121");

        // The level opened before the payment, so the look for held orders at start found nothing.
        // This answer logs an error for want of a purchase, yet still hands over the order.
        PayCallback.GetinstanceCallBack!.handleResult("1");

        Assert.True(game.Logged("error"));
        Assert.Equal(StartMoney + 28_880_000, Money(game));
        game.StepSeconds(SettleSeconds);
        Assert.Empty(game.Orders.Held);
    }

    [Fact]
    public void A_missed_special_car_is_unlocked_and_placed_once_and_then_forgotten()
    {
        using var game = new LevelsGame();
        var order = game.Orders.Pay("JF0117");

        OpenPlaying(game);
        game.StepSeconds(SettleSeconds);
        Assert.Empty(game.Orders.Held);
        Assert.Equal([order.Id], game.Orders.Confirmed);
        for (var run = 0; run < 2; run++)
        {
            // The first pass looks at the running game, the second at the one restarted from its
            // save. The money stays at 1,000, since this product gives a car and no cash.
            Assert.Equal([1], game.Cars.Where(c => c.isSpecialCar).Select(c => c.SpecialCarLevel));
            Assert.Contains(1, game.Game.unlockedSpecialCars);
            Assert.Equal(StartMoney, Money(game));
            game.Restart();
            game.StepSeconds(SettleSeconds);
        }
    }

    [Fact]
    public void A_held_order_for_a_product_the_game_does_not_sell_grants_nothing_and_stays_on_the_channels_record()
    {
        using var game = new LevelsGame();
        var order = game.Orders.Pay("JF0199");

        OpenPlaying(game);
        game.StepSeconds(SettleSeconds);
        game.Restart();
        game.StepSeconds(SettleSeconds);

        Assert.Equal(StartMoney, Money(game));
        Assert.DoesNotContain(game.Cars, c => c.isSpecialCar);
        // An unknown product id is neither granted nor confirmed, even over two starts, so the
        // record of the payment is kept.
        Assert.Equal([order], game.Orders.Held);
        Assert.True(game.Logged($"missed order {order.Id} for \"JF0199\" is no product of the game"));
    }
}
