/*
 * Follows a rewarded video from the button press to its reward, through two popups and through
 * VideoRequest directly. A request puts a handler in AdTrue, calls the channel, and gets its
 * result when handleResult reaches the ad handler object. The tests vary when that answer comes:
 * inside the call, between frames, or, with the SDK silent, when the test sends the message
 * itself. They then check the reward and that no handler is left waiting, including after the
 * popup, the requester or the level has gone.
 */
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>Every rewarded video goes through one request: its order, its waiting, and results that come late.</summary>
[Collection("World")]
public sealed class VideoRequestTests
{
    const string Watched = "1";

    /// <summary>An SDK that answers inside the call, before the call returns; the instant SDK answers between frames.</summary>
    sealed class AnswersInsideTheCall : IChannelSdk
    {
        public void Init(IMessageBus bus)
        {
        }

        public void SetHandleName(string objectName)
        {
        }

        public void OnCreate()
        {
        }

        /// <summary>
        /// Runs the waiting handler before returning, so a request that added its handler only
        /// after calling the channel would miss this answer.
        /// </summary>
        public void NewShowAd(int position, int level) => AdVedioCallBack.GetinstanceCallBack!.handleResult(Watched);

        public void DoChargeForString(string productId)
        {
        }

        public void CommonLog(string logName, string parameters)
        {
        }
    }

    /// <summary>
    /// Copies the services of one ForTests set and swaps only the SDK. A service left out of the
    /// initialiser would not carry over from that set.
    /// </summary>
    static WorldServices WithSdk(IChannelSdk sdk)
    {
        var s = WorldServices.ForTests();
        return new WorldServices
        {
            Clock = s.Clock,
            UnbiasedClock = s.UnbiasedClock,
            Preferences = s.Preferences,
            DataFolder = s.DataFolder,
            Sound = s.Sound,
            Localisation = s.Localisation,
            Analytics = s.Analytics,
            Publisher = s.Publisher,
            Notifications = s.Notifications,
            ChannelSdk = sdk,
            Urls = s.Urls,
            Network = s.Network,
        };
    }

    /// <summary>
    /// Looked up on each use, because each test builds its own level and a stored list could belong
    /// to an earlier one.
    /// </summary>
    static HandlerList Waiting => AdVedioCallBack.GetinstanceCallBack!.AdTrue;

    /// <summary>
    /// AskFor takes any name but "upgrade car" as the idle doubler, so a new name here needs its
    /// own branch there.
    /// </summary>
    public static TheoryData<string> Features => ["upgrade car", "idle doubler"];

    /// <summary>Opens the feature's popup and presses its video button; answers whether its reward was granted.</summary>
    static Func<bool> AskFor(LevelFixture level, string feature)
    {
        if (feature == "upgrade car")
        {
            level.Game.SpawnBuyNewCar(0, false, false, true);
            var popup = UpgradeCarPopup.Instance!;
            popup.ShowUpgradeCar(new Art(Media.ArtKinds.Car, 0));
            level.Step();
            level.Click("rewardVidBtn");
            // Returned as a function so that a test can ask again later: the late-answer test gets
            // false before the message and true after it. For this popup, closed being false is
            // the sign of a grant.
            return () => !popup.closed;
        }
        var idle = IdleEarningsPopupController.Instance!;
        idle.ShowEarningsPopup((Value)100);
        level.Step();
        level.Click("rewardedVideoBtn");
        return () => idle.Ads;
    }

    [Theory]
    [MemberData(nameof(Features))]
    public void The_handler_is_waiting_before_the_channel_is_called_so_an_answer_inside_the_call_is_heard(string feature)
    {
        using var level = new LevelFixture(services: WithSdk(new AnswersInsideTheCall()));

        var granted = AskFor(level, feature);

        // No frame is stepped after the click, so the reward must have been granted during the
        // press itself.
        Assert.True(granted());
        Assert.Equal(0, Waiting.Count);
    }

    [Theory]
    [MemberData(nameof(Features))]
    public void A_request_with_no_answer_keeps_waiting_and_the_late_answer_is_granted_once(string feature)
    {
        using var level = new LevelFixture();
        // Set before the press, since the SDK otherwise answers by itself on a following frame.
        level.Sdk.Silent = true;

        var granted = AskFor(level, feature);
        level.Step(PopupTestKit.Frames(120));

        Assert.False(granted());
        // The handler stays in the list however long the answer takes; it is the only route by
        // which the late message can still grant the reward.
        Assert.Equal(1, Waiting.Count);
        // A second press while the video is out asks for no second one.
        Assert.Single(level.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));

        // Sends the result by object name, so it reaches the handler without the SDK taking part.
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();
        Assert.True(granted());
        Assert.Equal(0, Waiting.Count);
    }

    [Theory]
    [MemberData(nameof(Features))]
    public void Without_an_object_to_hear_the_answer_no_video_is_asked_the_player_is_told_and_it_counts_as_not_watched(string feature)
    {
        using var level = new LevelFixture();
        level.World.Find(TevraSDK.AdHandlerName)!.Destroy();
        // A frame runs after Destroy so that the ad handler object is gone before the button is
        // pressed.
        level.Step();

        var granted = AskFor(level, feature);

        Assert.False(granted());
        // The missing listener is noticed before the channel is called; otherwise a video could
        // play with nobody to reward for it.
        Assert.DoesNotContain(level.Sdk.Calls, c => c.StartsWith("newShowAd", StringComparison.Ordinal));
        Assert.Equal(VideoRequest.NotAvailableMessage, level.TextOf("notificationText"));
        // A video not watched: the upgrade offer closes, the doubler offer stays.
        if (feature == "upgrade car")
            Assert.False(UpgradeCarPopup.Instance!.IsOpen);
        else
            Assert.True(IdleEarningsPopupController.Instance!.IsOpen);
    }

    [Fact]
    public void The_instant_channel_answers_between_frames_not_inside_the_call()
    {
        using var level = new LevelFixture();
        var results = new List<bool>();
        var owner = level.World.CreateObject("videoOwner").AddComponent<Recorder>();
        // The 2 becomes the position in the newShowAd call, and box_reward with the parameters
        // becomes the log entry sent before it.
        var request = new VideoRequest(owner, new VideoKind("boxed", 2, "box_reward"), results.Add) { ChannelEventParameters = "box_level=3" };

        Assert.True(request.Send());
        // The first request is still unanswered, so a second Send is refused with false.
        Assert.False(request.Send());

        Assert.True(request.IsWaiting);
        Assert.Empty(results);
        // Only the last two calls are compared, which leaves out anything the level sent while
        // starting.
        Assert.Equal(["commonLog box_reward box_level=3", "newShowAd 2 -1"], level.Sdk.Calls.TakeLast(2));
        level.Step();
        Assert.Equal([true], results);
        Assert.False(request.IsWaiting);
    }

    [Fact]
    public void A_watched_doubler_that_answers_after_the_popup_closed_pays_once_and_a_repeated_answer_pays_nothing()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        var idle = IdleEarningsPopupController.Instance!;
        idle.ShowEarningsPopup((Value)100);
        level.Step();
        level.Click("rewardedVideoBtn");
        // Collecting closes the popup while the video request is still out, so the answer arrives
        // with the window gone.
        level.Click("collectButton");
        level.Step(PopupTestKit.Settle);
        Assert.False(idle.IsOpen);
        // Taken after collecting, so the ordinary payout is already in it. Adding CurrencyToAdd
        // counts money granted but not yet moved into the balance.
        var before = LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);

        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step(PopupTestKit.Frames(3));

        // The offer was 100, so one doubling adds exactly 100; if the repeated answer paid too,
        // the rise would be 200.
        Assert.Equal(before + 100, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 6);
        Assert.False(idle.IsOpen);
        Assert.False(level.IsShown("idleEarningsWindow"));
    }

    [Fact]
    public void A_result_for_a_requester_that_is_gone_runs_nothing()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        var results = new List<bool>();
        var owner = level.World.CreateObject("videoOwner").AddComponent<Recorder>();
        var request = new VideoRequest(owner, VideoKind.FreeCar, results.Add);
        request.Send();

        // The request outlives its owner here: its handler is still listed when the answer comes,
        // and must be removed without calling results.Add.
        owner.SceneObject.Destroy();
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        level.Step();

        Assert.Empty(results);
        Assert.Equal(0, Waiting.Count);
        Assert.True(level.Log.Contains("after its requester was gone"));
    }

    [Fact]
    public void A_result_after_a_level_switch_grants_nothing_in_either_level_and_touches_nothing_destroyed()
    {
        using var game = new Levels.LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        ((InstantChannelSdk)game.World.Services.ChannelSdk!).Silent = true;
        // Kept in a local because Instance names another popup after the switch, and both are
        // checked at the end.
        var first = IdleEarningsPopupController.Instance!;
        first.ShowEarningsPopup((Value)100);
        game.Step();
        game.Click("rewardedVideoBtn");
        first.HideEarningsPopup();
        game.SwitchTo(1);
        // Read after the switch, so it is the second level's money that the late answer must leave
        // unchanged.
        var balance = Levels.LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd);

        game.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", Watched);
        game.Step(PopupTestKit.Frames(3));

        Assert.False(first.Ads);
        Assert.False(IdleEarningsPopupController.Instance!.Ads);
        Assert.Equal(balance, Levels.LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
        // A handler or hook that threw is logged as "... failed: ..."; none did.
        Assert.False(game.Log.Contains("failed:"));
    }

    /// <summary>
    /// Gives a VideoRequest an owner whose scene object a test can destroy; the results themselves
    /// go to the test's own list.
    /// </summary>
    sealed class Recorder : Component
    {
    }
}
