/*
 * Tests the timed boost from both ends: through the button and the SDK's answers, and through
 * direct grants on RV_AdController. The controller holds the time left and GameController the pace
 * and trail length that the cars follow. One button serves two offers: a new boost of 60 seconds
 * when none runs, and 120 more seconds while one runs with less than 150 left, up to 300 in all.
 * Time passes by stepping frames, or by moving the clock while the game is out of focus. A click
 * runs a frame of its own, which the expected times take into account.
 */
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

/// <summary>Hypermode in the main level: the button and its faces, the countdown, the extension, the expiry, the hint.</summary>
[Collection("World")]
public sealed class HypermodeTests
{
    /// <summary>
    /// "1" makes the ad handler grant what was asked for, "0" ends the request with nothing
    /// granted.
    /// </summary>
    const string Watched = "1";
    const string Closed = "0";

    /// <summary>
    /// Reads the static instance at each use, so it needs a live level and follows the controller
    /// when a scene is loaded.
    /// </summary>
    static RV_AdController Videos => RV_AdController.Instance!;

    static Button HyperButton(LevelFixture level) => level.Object("hypermodeButton").GetComponent<Button>()!;

    /// <summary>
    /// The button's image tells which offer it makes, so tests compare it with the Art they expect.
    /// </summary>
    static Art Face(LevelFixture level) => level.Object("hypermodeButton").GetComponent<Image>()!.Art;

    /// <summary>
    /// Counts video requests of every kind; an unchanged count proves that a press asked for
    /// nothing.
    /// </summary>
    static int VideosAsked(LevelFixture level) => level.Sdk.Calls.Count(c => c.StartsWith("newShowAd", StringComparison.Ordinal));

    static RecordingAnalytics Analytics(LevelFixture level) => (RecordingAnalytics)level.Services.Analytics;

    /// <summary>
    /// Delivers a result by hand for tests with a silent SDK, then runs one frame so that the
    /// controller can act on it.
    /// </summary>
    static void Answer(LevelFixture level, string result)
    {
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", result);
        level.Step();
    }

    [Fact]
    public void A_watched_video_doubles_the_pace_for_sixty_seconds_with_the_countdown_and_the_extension_offer_at_once()
    {
        using var level = new LevelFixture();
        var car = level.PlaceCar(0, 0);
        car.HandleRaceStart(fromLoad: true);
        level.Step(30);
        Assert.True(Videos.CanUseHyperMode);
        Assert.Equal(new Art(ArtKinds.HyperButton), Face(level));
        Assert.True(level.IsShown("hypermodeButtonLabel"));

        level.Click("hypermodeButton");
        level.Step();

        Assert.Contains("commonLog accelerate_btn ", level.Sdk.Calls);
        Assert.Equal("newShowAd 2 -1", level.Sdk.Calls.Last(c => c.StartsWith("newShowAd", StringComparison.Ordinal)));
        Assert.False(Videos.CanUseHyperMode);
        Assert.Equal(2f, level.Game.HypermodeTimescale);
        Assert.Equal(0.75f, level.Game.HypermodeTrailTime);
        Assert.Equal(2f, car.RaceTween.TimeScale);
        Assert.Equal(0.75f, car.TR!.Time);
        // One video must report exactly one completion.
        Assert.Single(Analytics(level).Events, RV_AdController.HypermodeCompleteEvent);
        // 60 s is under the extension threshold: the button offers the extension straight away.
        Assert.Equal(new Art(ArtKinds.HyperExtendButton), Face(level));
        Assert.True(HyperButton(level).Interactable);
        Assert.False(level.IsShown("hypermodeButtonLabel"));
        Assert.True(level.IsShown("hypermodeTimeRemainingParent"));
        Assert.True(level.IsShown("hypermodeCanvas"));
        // The label shows the time left before the frame counts it down.
        Assert.Equal("1:00", level.TextOf("hypermodeTimeRemaining"));
        Assert.Equal(60f - LevelFixture.Frame, Videos.currHypermodeDuration, 1e-3f);

        // The label is written before the frame's time is taken off, so it runs one frame behind.
        // After these 30 seconds it shows exactly 30; the next frame shows just under 30, which is
        // cut down to 0:29.
        level.Step(PopupTestKit.Frames(30));
        Assert.Equal("0:30", level.TextOf("hypermodeTimeRemaining"));
        level.Step();
        Assert.Equal("0:29", level.TextOf("hypermodeTimeRemaining"));
        Assert.Equal(2f, car.RaceTween.TimeScale);
    }

    [Fact]
    public void The_first_frame_with_no_time_left_ends_the_boost_and_the_cars_go_back_to_their_pace()
    {
        using var level = new LevelFixture();
        var car = level.PlaceCar(0, 0);
        car.HandleRaceStart(fromLoad: true);
        level.Step(30);
        // A direct grant needs no video, which lets the test choose a length of only a few frames.
        Videos.GrantHypermode(0.04f);
        Assert.False(Videos.CanUseHyperMode);

        // 0.04 s: three frames count it below zero, the fourth finds nothing left and ends it.
        level.Step(3);
        Assert.False(Videos.CanUseHyperMode);
        // The time has run out but the boost still counts as on, since ending it is left to the
        // next frame.
        Assert.True(Videos.currHypermodeDuration <= 0);
        level.Step();

        Assert.True(Videos.CanUseHyperMode);
        Assert.True(Videos.HypermodeFinished);
        // The small overrun, about -0.01 s, is cleared to exactly 0 and so cannot shorten the next
        // boost.
        Assert.Equal(0, Videos.currHypermodeDuration);
        Assert.Equal(1f, level.Game.HypermodeTimescale);
        Assert.Equal(0.05f, level.Game.HypermodeTrailTime);
        Assert.False(level.IsShown("hypermodeTimeRemainingParent"));
        Assert.True(HyperButton(level).Interactable);
        // The car's own pace and the button's face are checked one frame after the controller has
        // ended the boost.
        level.Step();
        Assert.Equal(1f, car.RaceTween.TimeScale);
        Assert.Equal(new Art(ArtKinds.HyperButton), Face(level));
        Assert.True(level.IsShown("hypermodeButtonLabel"));
    }

    /// <summary>
    /// The limit applies to the time after the extension: 20 + 120 = 140 is below 150 and is
    /// offered again, while 40 + 120 = 160 is not.
    /// </summary>
    [Theory]
    [InlineData(40f, 160f, false)]
    [InlineData(149f, 269f, false)]
    [InlineData(100f, 220f, false)]
    [InlineData(20f, 140f, true)]
    public void The_extension_adds_two_minutes_and_the_button_offers_it_again_only_below_150_seconds(float left, float after, bool offeredAgain)
    {
        using var level = new LevelFixture();
        Videos.GrantHypermode(left);
        level.Step();
        Assert.Equal(new Art(ArtKinds.HyperExtendButton), Face(level));
        var before = Videos.currHypermodeDuration;

        level.Click("hypermodeButton");
        level.Step();

        // Two frames counted since the reading, and the click's frame.
        Assert.Equal(Math.Min(before + 120f, 300f) - (2 * LevelFixture.Frame), Videos.currHypermodeDuration, 1e-3f);
        Assert.Equal(after, Videos.currHypermodeDuration, 0.1f);
        // Above the limit the button goes back to its plain face but cannot be pressed, so the
        // face alone does not mean that a boost is on offer.
        Assert.Equal(offeredAgain ? new Art(ArtKinds.HyperExtendButton) : new Art(ArtKinds.HyperButton), Face(level));
        Assert.Equal(offeredAgain, HyperButton(level).Interactable);
        // The accelerate_btn log line belongs to starting a boost; an extension must not write it.
        Assert.DoesNotContain("commonLog accelerate_btn ", level.Sdk.Calls);
    }

    /// <summary>
    /// The sum is capped: 200 + 120 = 320 becomes 300. An overrun is kept in the sum, so -1 + 120
    /// gives 119.
    /// </summary>
    [Theory]
    [InlineData(200f, 300f)]
    [InlineData(299f, 300f)]
    [InlineData(-1f, 119f)]
    public void No_extension_leaves_more_than_300_seconds(float left, float after)
    {
        using var level = new LevelFixture();
        // A boost must be running first, because an extension without one starts a new boost of 60
        // seconds instead of adding 120.
        Videos.GrantHypermode(10);
        level.Step();
        // Set directly, with no frame run before the extension. That keeps the boost on even at -1
        // and lets the result be compared exactly.
        Videos.currHypermodeDuration = left;

        level.Game.CompletedHypermodeExtension(true);

        Assert.Equal(after, Videos.currHypermodeDuration);
    }

    [Fact]
    public void Above_150_seconds_the_button_cannot_be_pressed_and_asks_for_nothing()
    {
        using var level = new LevelFixture();
        Videos.GrantHypermode(200);
        level.Step();
        var asked = VideosAsked(level);

        level.Click("hypermodeButton");
        level.Step();

        Assert.False(HyperButton(level).Interactable);
        Assert.Equal(asked, VideosAsked(level));
        // Three frames have been counted: the one after the grant, the click's own and the one
        // after it.
        Assert.Equal(200f - (3 * LevelFixture.Frame), Videos.currHypermodeDuration, 1e-3f);
        // The controller refuses a second boost while one runs, whoever asks.
        Assert.False(Videos.ShowHypermodeVideo(level.Game.CompletedHypermodeAdWatch, GameController.HypermodeVideoPlacement));
        Assert.Equal(asked, VideosAsked(level));
    }

    [Fact]
    public void An_extension_watched_after_the_boost_ran_out_starts_a_new_one()
    {
        using var level = new LevelFixture();
        Videos.GrantHypermode(1);
        level.Step();
        // With the SDK silent the request stays open, so the boost can run out before the result
        // comes.
        level.Sdk.Silent = true;
        level.Click("hypermodeButton");
        Assert.True(level.Game.HypermodeExtensionWaiting);
        Assert.Equal(RV_AdController.WaitingText, level.TextOf("hypermodeVideoStatus"));
        // Two seconds outlast the one second granted, so the boost has ended while the extension
        // is still waiting.
        level.Step(PopupTestKit.Frames(2));
        Assert.True(Videos.CanUseHyperMode);

        Answer(level, Watched);

        Assert.False(Videos.CanUseHyperMode);
        // The full 60 seconds are left although Answer ran a frame: the boost is granted during
        // that frame and counts down from the next one. It is 60 and not 120 because there was
        // nothing left to extend.
        Assert.Equal(60f, Videos.currHypermodeDuration, 1e-3f);
        Assert.Equal(2f, level.Game.HypermodeTimescale);
        level.Step();
        Assert.False(level.IsShown("hypermodeVideoStatus"));
    }

    [Fact]
    public void A_closed_sponsor_screen_grants_nothing_and_leaves_the_game_at_its_pace()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;

        level.Click("hypermodeButton");
        level.Step();
        // The silent SDK holds the request open long enough to see the waiting state and its text.
        Assert.True(Videos.HypermodeVideoWaiting);
        Assert.True(level.IsShown("hypermodeVideoStatus"));
        Assert.Equal(RV_AdController.WaitingText, level.TextOf("hypermodeVideoStatus"));

        Answer(level, Closed);

        Assert.True(Videos.CanUseHyperMode);
        Assert.False(Videos.JustShownAd);
        Assert.Equal(1f, level.Game.HypermodeTimescale);
        Assert.Equal(0.05f, level.Game.HypermodeTrailTime);
        Assert.Equal(0, Videos.currHypermodeDuration);
        // The closed video must leave no trace of a boost: neither the completion event nor the
        // sound.
        Assert.DoesNotContain(RV_AdController.HypermodeCompleteEvent, Analytics(level).Events);
        Assert.DoesNotContain(SoundNames.Hyper, level.Sounds.Played);
        level.Step();
        Assert.False(level.IsShown("hypermodeVideoStatus"));
        Assert.True(HyperButton(level).Interactable);
    }

    [Fact]
    public void A_second_press_within_two_seconds_is_refused_and_says_so_and_after_the_guard_a_press_asks_again()
    {
        using var level = new LevelFixture();
        // A closed video ends the first request and grants nothing, so only the two-second guard
        // can refuse the next press.
        level.Sdk.Answer = Closed;

        level.Click("hypermodeButton");
        level.Step();
        Assert.Equal(1, VideosAsked(level));
        level.Step(PopupTestKit.Frames(1));
        level.Click("hypermodeButton");

        Assert.Equal(1, VideosAsked(level));
        // The refused press must leave no callback in the queue, or a later result could be
        // matched to it.
        Assert.Equal(0, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
        Assert.True(level.IsShown("hypermodeVideoStatus"));
        Assert.Equal(RV_AdController.TooSoonText, level.TextOf("hypermodeVideoStatus"));

        // A second more takes the test past two seconds since the first press, and the refusal
        // text has gone by then.
        level.Step(PopupTestKit.Frames(1));
        Assert.False(level.IsShown("hypermodeVideoStatus"));
        level.Sdk.Answer = Watched;
        level.Click("hypermodeButton");
        level.Step();
        Assert.Equal(2, VideosAsked(level));
        Assert.False(Videos.CanUseHyperMode);
    }

    [Fact]
    public void A_second_request_while_the_first_video_is_open_asks_for_no_second_video_and_one_result_grants_one_boost()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        level.Click("hypermodeButton");
        // Three seconds is past the two-second guard, so the refusal below can only come from the
        // video still being open.
        level.Step(PopupTestKit.Frames(3));

        level.Click("hypermodeButton");

        Assert.Equal(1, VideosAsked(level));
        // One callback waits, so the single result that follows can pay out only once.
        Assert.Equal(1, AdVedioCallBack.GetinstanceCallBack!.AdTrue.Count);
        Answer(level, Watched);
        Assert.Single(Analytics(level).Events, RV_AdController.HypermodeCompleteEvent);
        Assert.Equal(60f, Videos.currHypermodeDuration, 1e-3f);
    }

    [Fact]
    public void A_result_after_the_level_was_left_grants_nothing_in_the_next_one()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        level.Click("hypermodeButton");
        // The level is left with its request unanswered; the late result must not reach the
        // controller of the level loaded here.
        level.World.Scenes.Load(GameScenes.FirstScene);
        level.Step();

        Answer(level, Watched);
        level.Step();

        Assert.True(Videos.CanUseHyperMode);
        Assert.Equal(1f, level.Game.HypermodeTimescale);
        Assert.DoesNotContain(RV_AdController.HypermodeCompleteEvent, Analytics(level).Events);
        // The late result is not dropped silently: the log says that no request was waiting for
        // it.
        Assert.True(level.Log.Contains("arrived with no request waiting"));
    }

    [Fact]
    public void The_activation_sound_plays_twice_two_and_a_half_seconds_apart()
    {
        using var level = new LevelFixture();
        level.Click("hypermodeButton");
        level.Step();
        Assert.Equal(1, level.Count(SoundNames.Hyper));

        // The checks close in on 2.5 seconds from both sides: still one sound after 2.4, two after
        // 2.6. The five seconds after that show that it does not go on repeating.
        level.Step(PopupTestKit.Frames(2.4));
        Assert.Equal(1, level.Count(SoundNames.Hyper));
        level.Step(PopupTestKit.Frames(0.2));
        Assert.Equal(2, level.Count(SoundNames.Hyper));
        level.Step(PopupTestKit.Frames(5));
        Assert.Equal(2, level.Count(SoundNames.Hyper));
    }

    [Fact]
    public void A_grant_or_debug_start_that_is_not_a_video_runs_no_upgrade_reward()
    {
        using var level = new LevelFixture();
        var upgrades = 0;
        // Leaves a finished upgrade request behind. If its callback were kept, a later grant that
        // comes from no video could run it again.
        Videos.ShowUpgradeCarVideo(() => upgrades++, -1);
        level.Step();
        Assert.Equal(1, upgrades);

        // Starts a boost by the debug switch, without a video; the last assertion shows that it
        // did start.
        Videos.debugHypermode = true;
        level.Step();
        level.Game.CompletedHypermodeExtension(true);

        Assert.Equal(1, upgrades);
        Assert.False(Videos.CanUseHyperMode);
    }

    [Fact]
    public void Time_in_the_background_runs_the_boost_down_and_a_clock_set_back_takes_nothing()
    {
        // A clock moved by hand stands in for real time, so the time away is exact and can also go
        // backwards.
        var clock = new FakeClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        using var level = new LevelFixture(services: WorldServices.ForTests(clock: clock));
        Videos.GrantHypermode(100);
        level.Step();
        var left = Videos.currHypermodeDuration;

        level.World.ApplicationFocus(false);
        clock.Advance(TimeSpan.FromSeconds(30));
        level.World.ApplicationFocus(true);
        // No frame has run since the reading, so the difference is the 30 seconds away and nothing
        // else.
        Assert.Equal(left - 30, Videos.currHypermodeDuration, 1e-3f);

        level.World.ApplicationFocus(false);
        // An hour backwards gives a negative time away. It counts as none; subtracting it would
        // add 3600 seconds to the boost.
        clock.Advance(TimeSpan.FromSeconds(-3600));
        level.World.ApplicationFocus(true);
        Assert.Equal(left - 30, Videos.currHypermodeDuration, 1e-3f);

        level.World.ApplicationFocus(false);
        clock.Advance(TimeSpan.FromHours(5));
        level.World.ApplicationFocus(true);
        // Five hours use up all that was left, but the boost is ended by a frame, so one has to
        // run before the check.
        level.Step();
        Assert.True(Videos.CanUseHyperMode);
        Assert.Equal(0, Videos.currHypermodeDuration);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 reads 0:59, and they are padded to two digits, so 65.4
    /// reads 1:05. The value just below zero matters because the time left can be negative for a
    /// frame before the boost ends.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "0:59")]
    [InlineData(600f, "10:00")]
    [InlineData(65.4f, "1:05")]
    [InlineData(0.4f, "0:00")]
    [InlineData(-0.01f, "0:00")]
    [InlineData(300f, "5:00")]
    public void The_countdown_reads_minutes_and_two_digit_seconds(float seconds, string shown) =>
        Assert.Equal(shown, HypermodeClock.Format(seconds));
}
