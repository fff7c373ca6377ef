/*
 * Checks the three timed reward boxes: when they become ready, which one is shown, what they pay
 * and how long they rest afterwards. Many tests start from AtLevelThree, press a box button to
 * open the free-coin popup and claim there, while level.Sdk plays the video channel and answers
 * with a chosen result or stays silent. A payment may still be rolling up into the balance, so
 * tests compare Pending before and after it. Rest time passes only as frames are stepped, 60 to
 * the second.
 */
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine.Services;
using LapLot.Monetisation;
using LapLot.Rewards;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>The timed free reward boxes of the main screen and the free-coin popup that pays them.</summary>
[Collection("World")]
public sealed class FreeBoxTests
{
    /// <summary>
    /// The two results a video can send back: the first pays the box, the second leaves it ready
    /// and unpaid.
    /// </summary>
    const string Watched = "1";
    const string Closed = "0";

    static FreeCoinPopup Popup => FreeCoinPopup.Instance ?? throw new InvalidOperationException("No free-coin popup");

    /// <summary>
    /// The index is the box number. Several boxes can be ready at once while only the largest of
    /// them has its button shown, so this is checked apart from Ready.
    /// </summary>
    static bool[] ShownButtons(LevelFixture level) => [.. Enumerable.Range(0, 3).Select(i => level.IsShown("boxButton" + i))];

    static bool[] Ready(GameController gc) => [gc.canEarn_0, gc.canEarn_1, gc.canEarn_2];

    /// <summary>A level at player level 3 whose boxes are all ready, the level-up popup closed.</summary>
    static LevelFixture AtLevelThree(WorldServices? services = null)
    {
        // Raising the player level brings up the level popup, which has to be out of the way
        // before a box is clicked.
        var level = new LevelFixture(services: services);
        level.Game.CurrLevel = 3;
        LevelPopupController.Instance?.HideLevelPopup();
        level.Step(PopupTestKit.Settle);
        return level;
    }

    /// <summary>
    /// Adds the balance and the income still waiting to be rolled up. Rolling up moves money from
    /// one to the other without changing the sum, so a payment counts in full at once.
    /// </summary>
    static double Pending(LevelFixture level) => LevelFixture.Amount(level.Game.currCurrency + level.Game.currencyToAdd);

    /// <summary>
    /// Sends a result to the ad handler by message and runs one frame to let it take effect. It
    /// serves tests that have made the channel silent.
    /// </summary>
    static void Answer(LevelFixture level, string result)
    {
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", result);
        level.Step();
    }

    /// <summary>Taps the box button shown and its claim button; with the instant channel the video answers on the next frame.</summary>
    static void Collect(LevelFixture level, int box)
    {
        // Works only if this box's button is the one shown. The frames afterwards outlast the
        // popup's close delay, so the next box can be clicked directly.
        level.Click("boxButton" + box);
        level.Click("freeCoinVidBtn");
        level.Step(PopupTestKit.Frames(FreeCoinPopup.CloseDelay) + PopupTestKit.Settle);
    }

    [Fact]
    public void Boxes_come_at_player_level_3_the_largest_shown_first_and_each_rests_after_it_paid()
    {
        using var level = new LevelFixture();
        // Ten seconds of play below player level 3 must not bring a box, so it is the level and
        // not the time that starts them.
        level.Step(600);
        Assert.Equal([false, false, false], ShownButtons(level));
        Assert.Equal([false, false, false], Ready(level.Game));

        level.Game.CurrLevel = 3;
        LevelPopupController.Instance?.HideLevelPopup();
        level.Step();
        Assert.Equal([true, true, true], Ready(level.Game));
        Assert.Equal([false, false, true], ShownButtons(level));
        Assert.Equal(3, level.Game.currentShowButtonCount);
        level.Step(PopupTestKit.Settle);

        Collect(level, 2);
        Assert.Equal([false, true, false], ShownButtons(level));
        // With the popup closed no box is selected, which currentID shows as -1; the count falls
        // from 3 to 2 because box 2 is resting.
        Assert.Equal(-1, level.Game.currentID);
        Assert.Equal(2, level.Game.currentShowButtonCount);

        // 180 s of rest, counted from the payment; the frames since then count too.
        var rested = PopupTestKit.Frames(FreeCoinPopup.CloseDelay) + PopupTestKit.Settle + 1;
        // The rest is 180 × 60 = 10,800 frames. Taking off those already spent and 30 more stops
        // half a second before its end, and the 60 frames that follow cross it by half a second.
        level.Step((180 * 60) - rested - 30);
        Assert.Equal([false, true, false], ShownButtons(level));
        level.Step(60);
        Assert.Equal([false, false, true], ShownButtons(level));
    }

    [Fact]
    public void While_the_tutorial_runs_the_boxes_neither_come_nor_rest()
    {
        using var level = AtLevelThree();
        level.Game.RestartFreeBox(1);
        TutorialPlay.ShowTutorial(true);

        // As many frames as the whole 120 s rest of box 1, yet its timer still has to read exactly
        // 120 afterwards. The 121 s after the tutorial are one second more than the rest needs.
        level.Step(120 * 60);

        Assert.Equal(120f, level.Game.currentTimer_1);
        Assert.False(level.Game.canEarn_1);
        TutorialPlay.ShowTutorial(false);
        level.Step(121 * 60);
        Assert.True(level.Game.canEarn_1);
    }

    /// <summary>
    /// A price of 120 gives box 0 120 × 14 = 1,680, plus 10,000 until its first payment: 11,680.
    /// Box 1 gives 120 × 28 + 10,000 = 13,360 and box 2 120 × 56 + 10,000 = 16,720. Their bonus
    /// does not depend on the first-box flag.
    /// </summary>
    [Theory]
    [InlineData(120, 0, false, 11_680)]
    [InlineData(120, 0, true, 1_680)]
    [InlineData(120, 1, false, 13_360)]
    [InlineData(120, 2, true, 16_720)]
    // Past 2^31 / 56: the 32-bit product would have wrapped to a negative amount.
    [InlineData(50_000_000, 2, true, 2_800_010_000)]
    [InlineData(int.MaxValue, 0, true, 30_064_771_058)]
    public void A_box_pays_the_buy_buttons_price_times_14_28_or_56_with_its_bonus(int price, int box, bool firstBoxTaken, long expected)
    {
        using var level = new LevelFixture();
        if (firstBoxTaken)
            level.Services.Preferences.SetInt(GameController.FirstBoxKey, 1);
        level.Game.nowCarPrice = price;

        Assert.Equal(expected, level.Game.FreeBoxAmount(box));
    }

    [Theory]
    [InlineData(21, 0)]
    [InlineData(20, 1)]
    [InlineData(29, 2)]
    public void A_box_pays_its_share_of_a_buy_price_beyond_the_32_bit_range_and_never_takes_money(int highestCar, int box)
    {
        using var level = AtLevelThree();
        // Marks the first box as taken, so box 0 adds no bonus, as the expected amount below
        // assumes.
        level.Services.Preferences.SetInt(GameController.FirstBoxKey, 1);
        for (var car = 1; car <= highestCar; car++)
            level.Game.UnlockCar(car, showPopUp: false);
        level.Game.ChangeBuyButtonSprite();
        // The buy button offers a car a fixed number of levels below the highest one unlocked.
        // ChangeBuyButtonSprite has to run after the unlocks, or the box would still go by the
        // earlier price.
        var price = level.Game.GetShopCarPrice(highestCar - GameController.BuyButtonLevelsBelowTop);
        // Guards the test's own premise: with a price that fits 32 bits the row would prove
        // nothing about larger ones.
        Assert.True(LevelFixture.Amount(price) > int.MaxValue, $"the buy price {price} fits 32 bits");
        var factor = new[] { 14, 28, 56 }[box];
        var expected = LevelFixture.Amount(price) * factor + (box == 0 ? 0 : GameController.VideoBoxBonus);

        // The tolerance is relative, a millionth of the expected amount, because sums this large
        // are not kept to the last coin.
        Assert.Equal(expected, LevelFixture.Amount(level.Game.FreeBoxAmount(box)), expected * 1e-6);

        // Only this box ready, so its button is the one shown.
        var game = level.Game;
        (game.canEarn_0, game.canEarn_1, game.canEarn_2) = (box == 0, box == 1, box == 2);
        (game.currentTimer_0, game.currentTimer_1, game.currentTimer_2) = (1000, 1000, 1000);
        // One frame makes the buttons follow the flags set by hand. The 1000 s timers keep the
        // other two boxes from becoming ready while this one is collected.
        level.Step();
        var before = Pending(level);
        Collect(level, box);
        Assert.Equal(expected, Pending(level) - before, expected * 1e-6);
    }

    [Fact]
    public void A_buy_price_grown_past_the_float_range_leaves_the_boxes_a_finite_positive_amount()
    {
        using var level = AtLevelThree();
        level.Services.Preferences.SetInt(GameController.FirstBoxKey, 1);
        for (var car = 1; car <= 20; car++)
            level.Game.UnlockCar(car, showPopUp: false);
        // 1.15 to the 1,000th power is beyond single precision: the price's growth is infinite.
        level.Game.carsBought[20 - GameController.BuyButtonLevelsBelowTop] = 1000;
        // Takes up the price again after the bought count was raised; the count above is set at
        // the index of the very car the button sells.
        level.Game.ChangeBuyButtonSprite();

        var amount = LevelFixture.Amount(level.Game.FreeBoxAmount(2));

        Assert.True(double.IsFinite(amount) && amount > 0, $"box 2 pays {amount}");
    }

    [Fact]
    public void The_free_box_pays_at_once_with_its_first_time_bonus_once_and_closes()
    {
        using var level = AtLevelThree();
        // Turns off the larger boxes, because box 0 is shown only when neither of them is ready.
        level.Game.canEarn_1 = level.Game.canEarn_2 = false;
        level.Game.currentTimer_1 = level.Game.currentTimer_2 = 1000;
        level.Step();
        Assert.Equal([true, false, false], ShownButtons(level));
        var before = Pending(level);
        var price = level.Game.nowCarPrice;

        level.Click("boxButton0");
        Assert.True(Popup.IsOpen);
        Assert.Equal(FreeCoinPopup.CollectLabel, level.TextOf("freeCoinButtonLabel"));
        Assert.False(level.IsShown("freeCoinVidBtnMark"));
        Assert.Equal([true, false, false], [.. Enumerable.Range(0, 3).Select(i => level.IsShown("freeCoinBox" + i))]);
        level.Click("freeCoinVidBtn");

        Assert.False(Popup.IsOpen);
        Assert.Equal((price * 14) + 10_000, Pending(level) - before);
        Assert.Equal(1, level.Services.Preferences.GetInt(GameController.FirstBoxKey));
        // The free box has to pay without asking the channel for a video.
        Assert.DoesNotContain(level.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));
        Assert.Equal([false, false, false], ShownButtons(level));
        // The rest of 60 s starts with the payment, and the click itself has already run one frame
        // of it.
        Assert.Equal(60f - LevelFixture.Frame, level.Game.currentTimer_0, 3);
        // The first-time bonus is gone from the next offer, which is the bare price times 14.
        Assert.Equal(price * 14, level.Game.FreeBoxAmount(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_video_box_pays_only_for_a_video_watched_to_the_end(int box)
    {
        using var level = AtLevelThree();
        // Box 2 would hide the button of box 1, so it is sent to rest first.
        if (box == 1)
        {
            level.Game.RestartFreeBox(2);
            level.Step();
        }
        var before = Pending(level);
        // Read before the first try, so the amount paid on the second try is compared with what
        // was offered at the start.
        var offered = level.Game.FreeBoxAmount(box);

        level.Sdk.Answer = Closed;
        level.Click("boxButton" + box);
        Assert.Equal(FreeCoinPopup.WatchLabel, level.TextOf("freeCoinButtonLabel"));
        Assert.True(level.IsShown("freeCoinVidBtnMark"));
        level.Click("freeCoinVidBtn");
        level.Step(60);

        // A video closed early changes no money, keeps the box ready and leaves the popup open.
        Assert.Equal(before, Pending(level));
        Assert.True(level.Game.CanEarn(box));
        Assert.True(Popup.IsOpen);
        // The claim button is back, for another try, beside the close button.
        Assert.True(level.IsShown("freeCoinVidBtn"));
        Assert.Equal(FreeCoinPopup.WatchLabel, level.TextOf("freeCoinButtonLabel"));
        Assert.Contains($"commonLog box_reward box_level={box}", level.Sdk.Calls);
        Assert.Equal("newShowAd 5 -1", level.Sdk.Calls.Last(c => c.StartsWith("newShowAd", StringComparison.Ordinal)));
        Assert.True(level.IsShown("boxButton" + box));

        // The request guard has opened again by now (60 frames); the second try is watched and pays.
        level.Sdk.Answer = Watched;
        level.Click("freeCoinVidBtn");
        level.Step();
        Assert.True(level.IsShown("freeCoinComplete"));
        Assert.Equal(offered, Pending(level) - before);
        Assert.False(level.Game.CanEarn(box));
        // Compared in whole seconds, since a frame of the rest may already have passed.
        Assert.Equal(GameController.FreeBoxRestSeconds[box], level.Game.CurrentTimer(box), 0);
        level.Step(PopupTestKit.Frames(FreeCoinPopup.CloseDelay) + 1);
        Assert.False(Popup.IsOpen);
        Assert.False(level.IsShown("boxButton" + box));
    }

    [Fact]
    public void A_late_video_result_pays_the_box_that_asked_once_even_after_the_popup_closed_or_opened_for_another()
    {
        using var level = AtLevelThree();
        var before = Pending(level);
        var offered = level.Game.FreeBoxAmount(2);
        level.Sdk.Silent = true;

        level.Click("boxButton2");
        level.Click("freeCoinVidBtn");
        Assert.True(level.IsShown("freeCoinVideoStatus"));
        Assert.Equal(RV_AdController.WaitingText, level.TextOf("freeCoinVideoStatus"));
        // Closes the popup while the video is still out, so the result has to find its box without
        // the popup's help.
        Popup.HideFreeCoin();
        level.Step(PopupTestKit.Settle);
        // Opened again for another box while the first video is still out: that press asks for nothing more.
        Popup.ShowFreeCoin(level.Game.FreeBoxAmount(1), 1);
        level.Click("freeCoinVidBtn");
        Assert.Single(level.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));

        Answer(level, Watched);
        // The same result sent twice has to pay only once.
        Answer(level, Watched);
        level.Step(PopupTestKit.Frames(FreeCoinPopup.CloseDelay) + 1);

        Assert.Equal(offered, Pending(level) - before);
        // The payment goes to box 2, which asked, and not to box 1, which the popup shows by now.
        // Box 1 therefore stays ready, and the popup stays open for it.
        Assert.False(level.Game.canEarn_2);
        Assert.True(level.Game.canEarn_1);
        Assert.True(Popup.IsOpen);
        Assert.False(level.IsShown("freeCoinVideoStatus"));
    }

    [Fact]
    public void A_video_result_after_the_level_was_left_grants_nothing_and_touches_nothing_gone()
    {
        using var level = AtLevelThree();
        level.Sdk.Silent = true;
        level.Click("boxButton2");
        level.Click("freeCoinVidBtn");

        level.World.Scenes.Load(LapLot.Scenes.GameScenes.FirstScene);
        level.Step();
        // Read after the load, so the checks look at the new level's controller and not the one
        // that asked for the video.
        var fresh = level.Game;
        var before = Pending(level);
        Answer(level, Watched);
        level.Step(60);

        Assert.Equal(before, Pending(level));
        Assert.Equal(-1, fresh.currentID);
        Assert.DoesNotContain(level.Log.Lines, l => l.Message.Contains("failed:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_set_forward_or_back_gives_no_box_before_its_rest_has_been_played()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        using var level = AtLevelThree(LevelFixture.AnsweredRateUs(WorldServices.ForTests(clock: clock)));
        // Collected from the largest down, because a smaller box gets its button only once the
        // larger ones rest.
        Collect(level, 2);
        Collect(level, 1);
        Collect(level, 0);
        Assert.Equal([false, false, false], Ready(level.Game));

        // Each round leaves the app, moves the clock and comes back, as a player changing the
        // device time would. Only the 60 frames at its end may count as rest, one second a round.
        foreach (var jump in new[] { TimeSpan.FromDays(3), TimeSpan.FromDays(-40), TimeSpan.FromHours(5) })
        {
            level.World.ApplicationFocus(false);
            level.World.ApplicationPause(true);
            clock.Advance(jump);
            level.World.ApplicationPause(false);
            level.World.ApplicationFocus(true);
            level.Step(60);
        }

        Assert.Equal([false, false, false], Ready(level.Game));
        // Still above zero although the clock was moved by days: box 0 has used up only the
        // seconds actually played of its 60, and box 2 those of its 180.
        Assert.InRange(level.Game.currentTimer_0, 0.1f, 60f);
        Assert.InRange(level.Game.currentTimer_2, 100f, 180f);
    }

    [Fact]
    public void The_popup_asks_for_a_rating_on_its_first_and_every_fifth_closing()
    {
        using var level = AtLevelThree();
        var asked = new List<int>();
        // Replaces the real request and notes which closing made it. The counter still reads 0, 5
        // and 10 at those moments, so adding one gives closings 1, 6 and 11.
        Popup.requestRateUs = () => asked.Add(Popup.freeCoinShown + 1);

        for (var i = 0; i < 11; i++)
        {
            Popup.ShowFreeCoin(100, 1);
            Popup.HideFreeCoin();
        }

        Assert.Equal([1, 6, 11], asked);
    }
}
