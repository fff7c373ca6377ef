/*
 * Runs the kinds of video through one path: Ask creates a Screen in the world, builds its request
 * with RequestFor and hands it to ShowVideo, and the result comes back into Screen.Results. The
 * SDK answers by itself unless Silent is set, in which case a test sends the result through
 * Answer. Later tests cover the two-second guard between requests, the free-car timer and the
 * length of the hypermode boost, all kept by the controller behind Videos. That controller is a
 * static instance, so a LevelFixture must come first.
 */
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Monetisation;

namespace LapLot.Tests.Game;

/// <summary>
/// What the rewarded-video controller gives the screens that ask for videos: each kind's placement and
/// channel event, the request guard where the kind passes it, the analytics event of a watched video, and
/// the free-car timer.
/// </summary>
[Collection("World")]
public sealed class VideoKindTests
{
    static RV_AdController Videos => RV_AdController.Instance!;

    /// <summary>
    /// Rows carry the kind's name, a string that xUnit can print and serialise, and Kind turns it
    /// back into the object. A null last column means that no channel event is checked for that
    /// kind.
    /// </summary>
    public static TheoryData<string, string, string?> ScreenKinds => new()
    {
        { VideoKind.ShopDiscount.Name, "newShowAd 2 -1", null },
        { VideoKind.WheelSpin.Name, "newShowAd 2 -1", null },
        { VideoKind.GiftHigherCar.Name, "newShowAd 4 -1", "commonLog box_video " },
        { VideoKind.FreeCoins.Name, "newShowAd 5 -1", "commonLog box_reward box_level=2" },
        { VideoKind.FreeCar.Name, "newShowAd 6 -1", null },
    };

    /// <summary>
    /// Single throws on an unknown name and on one shared by two kinds, so a wrong row fails at
    /// once.
    /// </summary>
    static VideoKind Kind(string name) => VideoKind.All.Single(k => k.Name == name);

    /// <summary>
    /// A component, because a request is tied to its requester: once the object is destroyed, a
    /// result no longer reaches Results.
    /// </summary>
    sealed class Screen : Component
    {
        /// <summary>
        /// Keeps each result in order, so one delivered twice shows as two entries.
        /// </summary>
        public readonly List<bool> Results = [];

        public VideoRequest Request(VideoKind kind)
        {
            var request = Videos.RequestFor(kind, this, Results.Add);
            // The free coins event carries the box level: 2 gives the box_level=2 expected in the
            // rows above.
            if (kind == VideoKind.FreeCoins)
                request.ChannelEventParameters = VideoKind.FreeCoinsParameters(2);
            return request;
        }
    }

    static (Screen Screen, VideoRequest Request) Ask(LevelFixture level, VideoKind kind)
    {
        var screen = level.World.CreateObject("screen").AddComponent<Screen>();
        var request = screen.Request(kind);
        // A refused request fails here, so the tests that use Ask begin with an accepted video.
        Assert.True(Videos.ShowVideo(kind, request));
        return (screen, request);
    }

    /// <summary>
    /// Meant for a silent SDK, where the request is still waiting: "1" stands for a watched video
    /// and "0" for one closed early.
    /// </summary>
    static void Answer(LevelFixture level, string result)
    {
        level.World.SendMessage(TevraSDK.AdHandlerName, "handleResult", result);
        level.Step();
    }

    static RecordingAnalytics Analytics(LevelFixture level) => (RecordingAnalytics)level.Services.Analytics;

    [Theory]
    [MemberData(nameof(ScreenKinds))]
    public void Each_kind_asks_at_its_placement_with_its_channel_event_and_a_watched_video_reaches_its_screen_once(string name, string call, string? channelEvent)
    {
        using var level = new LevelFixture();
        var kind = Kind(name);
        var (screen, _) = Ask(level, kind);
        level.Step();

        // The prefix leaves out the commonLog calls, which are recorded in the same list.
        Assert.Equal(call, level.Sdk.Calls.Last(c => c.StartsWith("newShowAd", StringComparison.Ordinal)));
        if (channelEvent is not null)
            Assert.Contains(channelEvent, level.Sdk.Calls);
        Assert.Equal([true], screen.Results);
        // The shop discount alone sends a reward event; for the other kinds the list must be
        // empty.
        Assert.Equal(kind == VideoKind.ShopDiscount ? [VideoKind.ShopDiscount.CompleteEvent!] : [], Analytics(level).Events.Where(e => e.StartsWith("VideoReward", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(ScreenKinds))]
    public void A_closed_sponsor_screen_reaches_the_screen_as_not_watched_and_sends_no_reward_event(string name, string call, string? channelEvent)
    {
        // The rows are shared with the test above; the discard marks the two columns this test has
        // no use for.
        _ = (call, channelEvent);
        using var level = new LevelFixture();
        // Must be set before Ask, since the SDK may answer as soon as the video is shown.
        level.Sdk.Answer = "0";

        var (screen, _) = Ask(level, Kind(name));
        level.Step();

        Assert.Equal([false], screen.Results);
        Assert.DoesNotContain(Analytics(level).Events, e => e.StartsWith("VideoReward", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ScreenKinds))]
    public void A_result_after_the_screen_is_gone_grants_nothing(string name, string call, string? channelEvent)
    {
        _ = (call, channelEvent);
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        var (screen, request) = Ask(level, Kind(name));

        screen.SceneObject.Destroy();
        // The step lets the destruction take effect before the result is sent.
        level.Step();
        Answer(level, "1");

        Assert.Empty(screen.Results);
        // The request is finished even though nobody received its result, so it does not stay
        // waiting.
        Assert.False(request.IsWaiting);
        Assert.True(level.Log.Contains("arrived after its requester was gone"));
        Assert.DoesNotContain(Analytics(level).Events, e => e.StartsWith("VideoReward", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_discount_passes_the_two_second_guard_and_the_free_car_does_not()
    {
        using var level = new LevelFixture();
        var (discountScreen, discount) = Ask(level, VideoKind.ShopDiscount);
        level.Step();
        var freeCarScreen = level.World.CreateObject("freeCarScreen").AddComponent<Screen>();
        var freeCar = freeCarScreen.Request(VideoKind.FreeCar);

        // Within 2 s of the discount video: a second discount is refused, the free car is not held back.
        Assert.False(Videos.ShowVideo(VideoKind.ShopDiscount, discount));
        Assert.True(Videos.ShowVideo(VideoKind.FreeCar, freeCar));
        level.Step();
        // One entry shows that the refused second request brought no result of its own.
        Assert.Equal([true], discountScreen.Results);
        Assert.Equal([true], freeCarScreen.Results);

        level.Step(PopupTestKit.Frames(2));
        // The same request object can be shown again once its earlier result has come and the two
        // seconds are over.
        Assert.True(Videos.ShowVideo(VideoKind.ShopDiscount, discount));
        level.Step();
        Assert.Equal([true, true], discountScreen.Results);
    }

    [Fact]
    public void An_upgrade_video_refused_as_too_soon_after_the_boosts_keeps_its_offer_and_says_so()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        // The boost's video is the first newShowAd call, and it starts the two seconds that hold
        // back the upgrade video.
        level.Click("hypermodeButton");
        level.Game.SpawnBuyNewCar(0, false, false, true);
        var popup = Screens.UpgradeCarPopup.Instance!;
        popup.ShowUpgradeCar(new Art(Media.ArtKinds.Car, 0));
        level.Step();

        level.Click("rewardVidBtn");

        Assert.Equal(1, level.Sdk.Calls.Count(c => c.StartsWith("newShowAd", StringComparison.Ordinal)));
        // The button stays after a refusal, so the player can try again; it disappears once a
        // request is accepted, as the last line checks.
        Assert.True(level.IsShown("rewardVidBtn"));
        Assert.Equal(RV_AdController.TooSoonText, level.TextOf("notificationText"));

        level.Step(PopupTestKit.Frames(2));
        level.Click("rewardVidBtn");
        Assert.Equal(2, level.Sdk.Calls.Count(c => c.StartsWith("newShowAd", StringComparison.Ordinal)));
        Assert.False(level.IsShown("rewardVidBtn"));
    }

    [Fact]
    public void With_a_tuning_panel_a_watched_discount_sends_no_analytics_event()
    {
        using var level = new LevelFixture();
        // Its presence is what matters here, so a plain object will do. It is set before Ask so
        // that it is in place when the result arrives.
        ZintraTest.Instance = new object();

        var (screen, _) = Ask(level, VideoKind.ShopDiscount);
        level.Step();

        // The tuning panel holds back the analytics event but not the reward.
        Assert.Equal([true], screen.Results);
        Assert.DoesNotContain(VideoKind.ShopDiscount.CompleteEvent!, Analytics(level).Events);
    }

    [Fact]
    public void The_free_car_comes_after_600_seconds_of_play_from_the_first_300_and_stays()
    {
        using var level = new LevelFixture();
        Assert.False(Videos.CanGetFreeCar);
        // The count starts at 300 and the car comes at 900, so the first wait is 600 seconds. The
        // tolerance allows for frames already run.
        Assert.Equal(300f, Videos.CurrFreeCarCooldown, 0.1f);

        // Counted in single precision frame by frame, the 600 s come to a few frames more.
        level.Step(PopupTestKit.Frames(599));
        Assert.False(Videos.CanGetFreeCar);
        level.Step(PopupTestKit.Frames(1.5));
        Assert.True(Videos.CanGetFreeCar);

        level.Step(PopupTestKit.Frames(1000));
        Assert.True(Videos.CanGetFreeCar);

        // Taken away, it starts counting again from nothing.
        Videos.CanGetFreeCar = false;
        // Clearing the flag also sets the count to 0, so this wait is the full 900 seconds: not
        // yet at 899, there a second and a half later.
        Assert.Equal(0, Videos.CurrFreeCarCooldown);
        level.Step(PopupTestKit.Frames(899));
        Assert.False(Videos.CanGetFreeCar);
        level.Step(PopupTestKit.Frames(1.5));
        Assert.True(Videos.CanGetFreeCar);
    }

    /// <summary>
    /// The result is left + extra: 20 + 60 = 80, and 280 + 500 = 780 is not cut down.
    /// </summary>
    [Theory]
    [InlineData(20f, 60f, 80f)]
    [InlineData(0f, 60f, 60f)]
    [InlineData(280f, 500f, 780f)]
    public void A_challenge_reward_extends_the_boost_or_starts_one_without_a_cap(float left, float extra, float after)
    {
        using var level = new LevelFixture();
        // With nothing left no boost is granted first, so that row tests starting one from
        // nothing.
        if (left > 0)
            Videos.GrantHypermode(left);

        Videos.ExtendHypermode(extra);

        // No frame is stepped between the calls, so none of the boost has run off and the sum is
        // exact.
        Assert.Equal(after, Videos.currHypermodeDuration);
        Assert.False(Videos.CanUseHyperMode);
        Assert.Equal(2f, level.Game.HypermodeTimescale);
    }
}
