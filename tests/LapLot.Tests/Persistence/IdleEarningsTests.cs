/*
 * Checks what a player gets for time away: the idle pay after closing the game or leaving it in
 * the background, the popup that announces it and the video that doubles it. A typical test sets
 * cars racing, closes or hides the game, advances the test clock and comes back, then compares the
 * balance with an income worked out from the catalogue or read live beforehand. The last tests
 * skip the restart and hand counted seconds straight to PrestigeEarningsCheck, or ask
 * Earnings.ForAbsence how an absence is split. The game is reached through shared instances, so
 * the tests sit in one collection and do not run side by side.
 */
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine.Visuals;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Tests.Game;
using static LapLot.Tests.Persistence.SavedGameRestart;

namespace LapLot.Tests.Persistence;

/// <summary>What a level pays for the time the game was closed or in the background, and the welcome-back popup.</summary>
[Collection("World")]
public sealed class IdleEarningsTests
{
    /// <summary>
    /// Relative for amounts above 1 and absolute below: an expected 50,000 may be off by 0.05, an
    /// expected 0 by 0.000001.
    /// </summary>
    const double Tolerance = 1e-6;

    /// <summary>Racing levels on the track of the played level below.</summary>
    static readonly int[] RacingLevels = [2, 5];

    /// <summary>
    /// The income per second of the racing cars, from the catalogue: 50 × 2^level × 1.1 per lap, divided by the
    /// level's lap time. The track is not full while they wait to resume, so no full-track bonus.
    /// </summary>
    static double IncomePerSecond(IEnumerable<int> levels) =>
        levels.Sum(l => 50 * Math.Pow(2, l) * 1.1 / CarCatalogue.Default.Levels[l].LapSeconds);

    /// <summary>A level with two cars racing and one parked, closed with a known balance.</summary>
    static (double Balance, double Lifetime) PlayAndClose(SavedGameRestart game)
    {
        game.Open();
        // Room for three with two racing keeps the full-track bonus out of the expected income.
        game.Track.MaxCarsOnTrack = 3;
        SendRacing(game.PlaceCar(0, RacingLevels[0]));
        SendRacing(game.PlaceCar(1, RacingLevels[1]));
        // Parked, so it must add nothing to the idle pay; IncomePerSecond leaves it out.
        game.PlaceCar(2, 7);
        game.Game.CurrCurrency = 50_000;
        // Taken before closing, so it holds no idle pay. Money still waiting in CurrencyToAdd
        // counts as part of the balance.
        var saved = (Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd), Amount(game.Game.LifetimeEarnings));
        game.Close();
        return saved;
    }

    static void AssertClose(double expected, double actual) =>
        Assert.True(Math.Abs(expected - actual) <= Tolerance * Math.Max(1, Math.Abs(expected)), $"expected {expected}, got {actual}");

    /// <summary>
    /// incomeSeconds is how many seconds of full income the absence is worth. From three minutes on
    /// it is the whole minutes away, at most 480, times 1 percent, times a share that falls from 1
    /// towards one half: (2 − minutes / 480) / 2. One hour gives 3,600 × 0.9375 × 0.01 = 33.75,
    /// eight hours give 28,800 × 0.5 × 0.01 = 144, and ten hours give the same 144. Three minutes
    /// are worth about 1.79, while 179 seconds are worth 179.
    /// </summary>
    [Theory]
    [InlineData(60 * 60, 33.75, true)]
    [InlineData(10 * 60 * 60, 144.0, true)]
    [InlineData(480 * 60, 144.0, true)]
    // Three whole minutes is no longer a short absence: 3 minutes at the share reached after them.
    [InlineData(3 * 60, 3 * 60 * (2 - (3.0 / 480)) / 2 * 0.01, true)]
    [InlineData(90 * 60 + 59, 90 * 60 * (2 - (90.0 / 480)) / 2 * 0.01, true)]
    // Shorter than three minutes: every second at the full rate, without a popup.
    [InlineData(2 * 60, 120.0, false)]
    [InlineData(179, 179.0, false)]
    [InlineData(0, 0.0, false)]
    // A clock set back since the save is no time away.
    [InlineData(-2 * 60 * 60, 0.0, false)]
    public void Time_away_pays_the_racing_income_at_the_rate_its_length_earns(int secondsAway, double incomeSeconds, bool popup)
    {
        using var game = new SavedGameRestart();
        var (balance, lifetime) = PlayAndClose(game);

        game.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        game.Open();

        // The cars of levels 2 and 5 bring 220 and 1,760 a lap, each divided by its own lap time.
        var paid = IncomePerSecond(RacingLevels) * incomeSeconds;
        var gc = game.Game;
        AssertClose(balance + paid, Amount(gc.CurrCurrency + gc.CurrencyToAdd));
        AssertClose(lifetime + paid, Amount(gc.LifetimeEarnings));
        // The popup's own flag, its window and the game-wide UI flag have to agree, or the lot
        // would stay blocked or open behind it.
        Assert.Equal(popup, game.Popup.IsOpen);
        Assert.Equal(popup, game.Popup.window!.ActiveSelf);
        Assert.Equal(popup, gc.UIIsOpen);
        if (popup)
        {
            AssertClose(paid, Amount(game.Popup.lastIdleEarnings));
            Assert.Equal(game.Popup.lastIdleEarnings.ValueString, game.TextOf("earnings"));
            Assert.Equal("Welcome back!", game.TextOf("title"));
            Assert.True(game.World.Find("rewardedVideoBtn")!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Coming_back_to_the_foreground_pays_the_time_in_the_background_at_the_live_income()
    {
        using var game = new SavedGameRestart();
        game.Open();
        SendRacing(game.PlaceCar(0, 4));
        game.Step();
        // Read while the car races, because this absence is paid from the live income and not from
        // restored cars.
        var perSecond = Amount(game.Lot.GetCurrentTotalCurrencyPerSecond());
        Assert.True(perSecond > 0);

        game.World.ApplicationFocus(false);
        // Read after focus is lost, so nothing earned before the absence is mistaken for idle pay.
        var balance = Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.World.ApplicationFocus(true);

        AssertClose(perSecond * 33.75, Amount(game.Popup.lastIdleEarnings));
        AssertClose(balance + (perSecond * 33.75), Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
        Assert.True(game.Popup.IsOpen);
    }

    [Fact]
    public void The_same_absence_is_never_paid_twice()
    {
        using var game = new SavedGameRestart();
        PlayAndClose(game);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.Open();
        // Closes the popup of the first payment, so that an open one further down can only come
        // from a second payment.
        game.Popup.HideEarningsPopup();
        var balance = Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);

        // Back from a moment in the background: only that moment is new.
        game.World.ApplicationPause(true);
        game.World.ApplicationPause(false);

        // The clock stood still between pause and resume. Paying the hour again would open the
        // popup and raise the balance.
        Assert.False(game.Popup.IsOpen);
        AssertClose(balance, Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
    }

    [Fact]
    public void A_save_that_could_not_be_written_still_marks_when_the_absence_began()
    {
        using var game = new SavedGameRestart();
        game.Open();
        SendRacing(game.PlaceCar(0, 4));
        game.Step();
        var perSecond = Amount(game.Lot.GetCurrentTotalCurrencyPerSecond());
        // This short trip to the background writes a good save, which leaves an older moment in
        // the file for the failing one to compete with.
        game.World.ApplicationFocus(false);
        game.World.ApplicationFocus(true);

        // An hour of play, then a trip to the background whose save fails: the file keeps the older moment.
        game.Clock.Advance(TimeSpan.FromHours(1));
        // A folder in the place of the temporary file makes the write fail.
        Directory.CreateDirectory(game.SavePath + ".temp");
        game.World.ApplicationFocus(false);
        Assert.True(game.Logged(SaveFile.WriteErrorPrefix));
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.World.ApplicationFocus(true);

        // Only the second hour counts: 33.75 seconds of income. Counted from the older moment in
        // the file it would be two hours, 7,200 × 0.875 × 0.01 = 63.
        AssertClose(perSecond * 33.75, Amount(game.Popup.lastIdleEarnings));
    }

    /// <summary>
    /// Without the video, two minutes would be paid in full, as the first theory shows; after one
    /// they bring nothing. Five minutes are paid with the popup as usual.
    /// </summary>
    [Theory]
    [InlineData(2 * 60, false)]
    [InlineData(5 * 60, true)]
    public void An_absence_that_began_with_a_video_pays_only_once_it_outlasts_a_short_break(int secondsAway, bool paid)
    {
        using var game = new SavedGameRestart();
        game.Open();
        // The rule for a short break after a video is the single-level one; with levels on, the
        // timeline pays a short absence as active time.
        LevelManager.Instance!.ExtraLevelsEnabled = false;
        SendRacing(game.PlaceCar(0, 4));
        game.Step();
        game.World.ApplicationFocus(false);
        // The video's flag clears itself within a few frames, and none run in the background.
        RV_AdController.Instance!.JustShownAd = true;
        var balance = Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);

        game.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        game.World.ApplicationFocus(true);

        // Coming back has to clear the flag in both cases, or it would go on to affect the next
        // absence.
        Assert.False(RV_AdController.Instance!.JustShownAd);
        Assert.Equal(paid, Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd) > balance);
        Assert.Equal(paid, game.Popup.IsOpen);
    }

    [Fact]
    public void A_watched_doubler_video_pays_the_amount_again_shows_it_doubled_and_closes_the_popup()
    {
        using var game = new SavedGameRestart();
        var (balance, _) = PlayAndClose(game);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.Open();
        var shown = game.Popup.lastIdleEarnings;

        // The instant channel answers within the frame of the press.
        game.Click("rewardedVideoBtn");
        // Later waits are measured from this moment, so the time already stepped does not shift
        // the checks that follow.
        var paidAt = game.Time;

        Assert.Contains("commonLog offline_income ", game.Sdk.Calls);
        // Exactly one video is asked for, and the callback queue below is empty again once it has
        // been answered.
        Assert.Equal(["newShowAd 4 -1"], game.Sdk.Calls.Where(c => c.StartsWith("newShowAd", StringComparison.Ordinal)));
        Assert.Equal(0, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
        Assert.True(game.Popup.Ads);
        Assert.False(game.World.Find("rewardedVideoBtn")!.ActiveSelf);
        // Once for the absence and once for the video. The money is there at the press, before the
        // popup shows the doubled sum.
        AssertClose(balance + (2 * Amount(shown)), Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));

        // The text still shows the single amount 0.7 seconds after the press and the doubled one
        // by 0.77.
        game.StepSeconds(0.7);
        Assert.Equal(shown.ValueString, game.TextOf("earnings"));
        game.StepSeconds(paidAt + 0.77 - game.Time);
        Assert.Equal((shown * (Value)2).ValueString, game.TextOf("earnings"));

        // The popup closes by itself about two seconds after the payment: still open at 1.95,
        // closed at 2.02.
        game.StepSeconds(paidAt + 1.95 - game.Time);
        Assert.True(game.Popup.IsOpen);
        game.StepSeconds(paidAt + 2.02 - game.Time);
        Assert.False(game.Popup.IsOpen);
        Assert.False(game.Game.UIIsOpen);
        // The popup counts as closed before its window is switched off, so the window is checked
        // half a second later.
        game.StepSeconds(0.5);
        Assert.False(game.Popup.window!.ActiveSelf);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_leaves_the_popup_open_with_its_offer()
    {
        using var game = new SavedGameRestart();
        var (balance, _) = PlayAndClose(game);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.Open();
        // Has to be set before the press, since the answer arrives within it. Here it stands for a
        // video that earns no reward.
        game.Sdk.Answer = "0";
        var shown = game.Popup.lastIdleEarnings;

        // Checked before the restored racers are back on the track and paying laps.
        game.Click("rewardedVideoBtn");
        // Proves that no lap has been paid yet, so the exact balance below holds nothing but the
        // idle pay.
        Assert.True(game.Time < GameData.RaceResumeDelaySeconds);
        AssertClose(balance + Amount(shown), Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
        Assert.Equal(0, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);

        // Longer than the two seconds after which a rewarded popup closes, so a popup that is
        // still open was really left alone.
        game.StepSeconds(3);
        Assert.True(game.Popup.IsOpen);
        Assert.False(game.Popup.Ads);
        Assert.True(game.World.Find("rewardedVideoBtn")!.ActiveInHierarchy);
        Assert.Equal(shown.ValueString, game.TextOf("earnings"));
    }

    [Fact]
    public void Pressing_the_offer_again_while_its_video_plays_asks_for_no_second_video()
    {
        using var game = new SavedGameRestart();
        PlayAndClose(game);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.Open();
        // With no answer the first request stays pending, and the second press falls into that
        // wait.
        game.Sdk.Silent = true;

        game.Click("rewardedVideoBtn");
        game.Click("rewardedVideoBtn");

        Assert.Single(game.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));
        // One callback is waiting, not two; a second one could pay the reward twice.
        Assert.Equal(1, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
    }

    public enum Closing
    {
        CollectButton,
        Escape,
    }

    [Theory]
    [InlineData(Closing.CollectButton)]
    [InlineData(Closing.Escape)]
    public void Collecting_closes_the_popup_and_gives_the_lot_back(Closing how)
    {
        using var game = new SavedGameRestart();
        var (balance, _) = PlayAndClose(game);
        game.Clock.Advance(TimeSpan.FromHours(2));
        game.Open();
        // The idle pay is already in the balance when the popup opens. Collecting only closes it,
        // so this total must come out unchanged.
        var total = Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);

        if (how == Closing.CollectButton)
            game.Click("collectButton");
        else
            game.Popup.CloseFromKeyboard();
        game.StepSeconds(0.5);

        Assert.False(game.Popup.IsOpen);
        Assert.False(game.Game.UIIsOpen);
        Assert.False(game.Popup.window!.ActiveSelf);
        // Makes sure there was idle pay to begin with; without it the unchanged total would say
        // nothing.
        Assert.True(total > balance);
        AssertClose(total, Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
        Assert.Equal("IdleEarningsPopup", game.Popup.PopupName);
    }

    [Fact]
    public void The_popup_blocks_touches_to_the_lot_behind_it()
    {
        using var game = new SavedGameRestart();
        PlayAndClose(game);
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.Open();

        var backdrop = game.World.Find("idleEarningsBackdrop")!;
        // An image catches touches only if it is a raycast target, active, and large enough to
        // cover what lies behind, hence the three checks.
        Assert.True(backdrop.GetComponent<Image>()!.RaycastTarget);
        Assert.True(backdrop.ActiveInHierarchy);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), backdrop.Size);
    }

    /// <summary>
    /// Active seconds count in full up to 480 minutes, so 20 hours are worth 28,800 seconds. Idle
    /// seconds follow the curve of the first theory, and the two add up: 600 + 33.75 = 633.75. Only
    /// idle time opens the popup, however long the active time was.
    /// </summary>
    [Theory]
    [InlineData(20 * 60, 0, 20 * 60, false)]
    [InlineData(20 * 60 * 60, 0, 480 * 60, false)]
    [InlineData(0, 60 * 60, 33.75, true)]
    [InlineData(10 * 60, 60 * 60, (10 * 60) + 33.75, true)]
    [InlineData(0, 0, 0, false)]
    public void Time_counted_by_the_level_timeline_pays_active_time_in_full_and_idle_time_with_the_popup(
        double activeSeconds, double idleSeconds, double incomeSeconds, bool popup)
    {
        using var level = new LevelFixture();
        LapLot.Lot.RaceController.Instance!.MaxCarsOnTrack = 3;
        SendRacing(level.PlaceCar(0, 3));
        SendRacing(level.PlaceCar(1, 6));
        level.Step();
        // The rate without hypermode, because hypermode time is passed in separately and would
        // otherwise count twice.
        var perSecond = Amount(level.Lot.GetCurrentTotalCurrencyPerSecondIgnoreHyper());
        var balance = Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);

        DataController.Instance!.data.PrestigeEarningsCheck(new Earnings { totalActiveSeconds = activeSeconds, totalIdleSeconds = idleSeconds });

        AssertClose(balance + (perSecond * incomeSeconds), Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd));
        Assert.Equal(popup, IdleEarningsPopupController.Instance!.IsOpen);
    }

    [Fact]
    public void Hypermode_seconds_spent_away_earn_at_double_pace()
    {
        using var level = new LevelFixture();
        SendRacing(level.PlaceCar(0, 3));
        level.Step();
        var perSecond = Amount(level.Lot.GetCurrentTotalCurrencyPerSecondIgnoreHyper());
        var balance = Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);

        // Hypermode seconds lie within the active ones and count once more: 100 + 30 = 130 seconds
        // of income.
        DataController.Instance!.data.PrestigeEarningsCheck(new Earnings { totalActiveSeconds = 100, hyperModeTime = 30 });

        AssertClose(balance + (perSecond * 130), Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd));
    }

    /// <summary>
    /// The limit itself is idle: 179.9 seconds are wholly active, 180 wholly idle. A negative
    /// absence gives zero for both, and the hypermode seconds pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(179.9, 179.9, 0)]
    [InlineData(180, 0, 180)]
    [InlineData(-5, 0, 0)]
    public void An_absence_shorter_than_three_minutes_counts_as_active_time(double seconds, double active, double idle)
    {
        var e = Earnings.ForAbsence(seconds, 12);
        Assert.Equal(active, e.totalActiveSeconds);
        Assert.Equal(idle, e.totalIdleSeconds);
        Assert.Equal(12, e.hyperModeTime);
    }
}
