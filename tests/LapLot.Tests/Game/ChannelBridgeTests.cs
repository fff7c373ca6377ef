/*
 * Drives the static TevraSDK calls against the fixture's recording SDK and checks how its answers
 * reach the handlers waiting for a video or payment result. A test sets the answer, registers
 * handlers in the Ads or Payments list, makes the call and then steps the level, because results
 * are handed out during a frame and not inside the call. Handlers take themselves off their list
 * when called, so the list counts show who is still waiting. Other tests cover a silent channel, a
 * missing SDK, the trace lines and a repeated start.
 */
using LapLot.Channel;
using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Tests.Game;

/// <summary>
/// The handler lists and TevraSDK are reached through statics, so these tests must not overlap with
/// others that start a level; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("World")]
public sealed class ChannelBridgeTests
{
    /// <summary>A requester's handler as the video and purchase features write it: it takes itself off the list.</summary>
    sealed class Request(HandlerList list)
    {
        /// <summary>
        /// Keeps every delivery in order, so a handler called twice shows up as two entries.
        /// </summary>
        public List<bool> Results { get; } = [];

        public Request Register()
        {
            list.Add(OnResult);
            return this;
        }

        void OnResult(bool ok)
        {
            // Removal happens while the list is handing out its result, so the list has to cope
            // with shrinking during delivery.
            list.Remove(OnResult);
            Results.Add(ok);
        }
    }

    /// <summary>
    /// Looked up on each use, so it follows the callback object of the level now running; a fixture
    /// must exist first.
    /// </summary>
    static HandlerList Ads => AdVedioCallBack.GetinstanceCallBack!.AdTrue;

    static HandlerList Payments => PayCallback.GetinstanceCallBack!.PayTrue;

    /// <summary>
    /// Only the exact answer "1" counts as watched: "10" and " 1" both give false, and the handlers
    /// are still called with that false.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("error", false)]
    [InlineData("", false)]
    [InlineData("10", false)]
    [InlineData(" 1", false)]
    public void A_video_result_reaches_each_waiting_handler_once_between_frames(string answer, bool watched)
    {
        using var level = new LevelFixture();
        level.Sdk.Answer = answer;
        var first = new Request(Ads).Register();
        var second = new Request(Ads).Register();

        TevraSDK.newShowAd(3, -1);
        // The SDK has its answer ready, yet nothing may arrive before the next frame.
        Assert.Empty(first.Results);
        level.Step();

        Assert.Equal(new[] { watched }, first.Results);
        Assert.Equal(new[] { watched }, second.Results);
        Assert.Equal(0, Ads.Count);
        Assert.Contains("newShowAd 3 -1", level.Sdk.Calls);
        // Five more frames would expose a second delivery of the same result.
        level.Step(5);
        Assert.Single(first.Results);
    }

    /// <summary>
    /// Unlike a video, a payment needs only a leading "1", so "1|order-77" and even "10" succeed,
    /// while " 1" fails because of the space in front.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("1|order-77", true)]
    [InlineData("10", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(" 1", false)]
    [InlineData("error", false)]
    public void A_payment_succeeds_for_any_result_that_begins_with_1(string answer, bool paid)
    {
        using var level = new LevelFixture();
        level.Sdk.Answer = answer;
        var request = new Request(Payments).Register();

        TevraSDK.doCharge("JF0112");
        level.Step();

        Assert.Equal(new[] { paid }, request.Results);
        Assert.Equal(0, Payments.Count);
        Assert.Contains("doChargeForString JF0112", level.Sdk.Calls);
    }

    [Fact]
    public void A_handler_registered_while_results_are_handed_out_waits_for_the_next_result()
    {
        // Chain swaps itself for the later request in the middle of a delivery. After the first
        // result the list holds one handler with no results; the second call then reaches it.
        using var level = new LevelFixture();
        var later = new Request(Ads);
        void Chain(bool ok)
        {
            Ads.Remove(Chain);
            later.Register();
        }
        Ads.Add(Chain);

        TevraSDK.newShowAd(1, -1);
        level.Step();
        Assert.Empty(later.Results);
        Assert.Equal(1, Ads.Count);

        TevraSDK.newShowAd(1, -1);
        level.Step();
        Assert.Equal(new[] { true }, later.Results);
    }

    [Fact]
    public void A_failing_handler_does_not_keep_the_others_from_their_result()
    {
        using var level = new LevelFixture();
        void Throws(bool ok)
        {
            // Leaves the list before throwing, so the failure under test is the exception alone
            // and not a handler left behind.
            Ads.Remove(Throws);
            throw new InvalidOperationException("broken handler");
        }
        Ads.Add(Throws);
        // Registered after the throwing handler, so its result shows that delivery went on past
        // the exception.
        var request = new Request(Ads).Register();

        TevraSDK.newShowAd(1, -1);
        level.Step();

        Assert.Equal(new[] { true }, request.Results);
        Assert.True(level.Log.Contains("broken handler"));
    }

    [Fact]
    public void A_video_result_with_nobody_waiting_is_dropped_with_a_log_line()
    {
        using var level = new LevelFixture();
        // Drops the lines of the launch, so that the checks below see only what this result
        // causes.
        level.Log.Clear();

        TevraSDK.newShowAd(2, -1);
        level.Step();

        Assert.True(level.Log.Contains("dropped"));
        // The bare "error" line is what an unclaimed payment logs; an unclaimed video must not
        // produce it.
        Assert.DoesNotContain(level.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "error");
        Assert.Equal(0, Ads.Count);
    }

    [Fact]
    public void A_payment_result_with_nobody_waiting_logs_error_and_changes_nothing()
    {
        using var level = new LevelFixture();
        level.Log.Clear();
        // A waiting video handler shows that the payment result does not stray into the other
        // list.
        var ad = new Request(Ads).Register();

        TevraSDK.doCharge("JF0111");
        level.Step();

        Assert.Contains((LogLevel.Error, "error"), level.Log.Lines);
        Assert.Empty(ad.Results);
        Assert.Equal(1, Ads.Count);
    }

    [Fact]
    public void A_silent_channel_leaves_the_handlers_waiting()
    {
        using var level = new LevelFixture();
        level.Sdk.Silent = true;
        var ad = new Request(Ads).Register();
        var payment = new Request(Payments).Register();

        TevraSDK.newShowAd(1, -1);
        TevraSDK.doCharge("JF0113");
        // Sixty frames without an answer must neither call the handlers nor remove them.
        level.Step(60);

        Assert.Empty(ad.Results);
        Assert.Empty(payment.Results);
        Assert.Equal(1, Ads.Count);
        Assert.Equal(1, Payments.Count);
    }

    /// <summary>The test services of a platform without the channel: no SDK to talk to.</summary>
    static WorldServices WithoutChannel()
    {
        var t = WorldServices.ForTests();
        // Services are copied one by one so that the channel SDK alone can be left out; a service
        // not named here keeps its WorldServices default.
        return LevelFixture.AnsweredRateUs(new WorldServices
        {
            Clock = t.Clock,
            UnbiasedClock = t.UnbiasedClock,
            Preferences = t.Preferences,
            DataFolder = t.DataFolder,
            Sound = t.Sound,
            Localisation = t.Localisation,
            Analytics = t.Analytics,
            Publisher = t.Publisher,
            Notifications = t.Notifications,
            Urls = t.Urls,
            Network = t.Network,
        });
    }

    [Fact]
    public void Without_a_channel_sdk_every_call_only_logs()
    {
        using var level = new LevelFixture(services: WithoutChannel());
        var ad = new Request(Ads).Register();
        TevraSDK.newShowAd(4, -1);
        TevraSDK.doCharge("JF0114");
        TevraSDK.commonLog("car_shop", string.Empty);
        // Starting again with no SDK must leave mAdClass null instead of failing.
        TevraSDK.initSdk(level.World);
        level.Step(10);

        Assert.Null(TevraSDK.mAdClass);
        Assert.Empty(ad.Results);
        Assert.True(level.Log.Contains("showAd()4"));
        Assert.True(level.Log.Contains("doCharge()JF0114"));
        Assert.True(level.Log.Contains("commonLog()"));
    }

    [Fact]
    public void The_trace_of_each_call_is_logged_at_the_lowest_level_and_the_platform_is_named_as_it_is()
    {
        using var level = new LevelFixture();
        // Both results need a taker here, since an unclaimed payment would log an error and break
        // the check for no error lines.
        var ad = new Request(Ads).Register();
        var payment = new Request(Payments).Register();
        TevraSDK.newShowAd(4, -1);
        TevraSDK.doCharge("JF0114");
        TevraSDK.commonLog("car_shop", string.Empty);
        level.Step();
        Assert.Equal([true], ad.Results);
        Assert.Equal([true], payment.Results);

        // Filtering the log down to these messages and comparing whole sequences checks order and
        // count together: a missing, repeated or swapped trace fails.
        string[] traces = ["initSdk()", "init ad", "init ad curActivity", "init ad setHandleName", "init pay", "init pay curActivity", "init pay setHandleName", "showAd()4", "doCharge()JF0114", "commonLog()"];
        Assert.Equal(traces, level.Log.Lines.Where(l => traces.Contains(l.Message)).Select(l => l.Message));
        Assert.All(level.Log.Lines.Where(l => traces.Contains(l.Message)), l => Assert.Equal(LogLevel.Info, l.Level));
        Assert.DoesNotContain(level.Log.Lines, l => l.Level == LogLevel.Error);

        // Worked out from the system running the tests, so the same test holds on Windows, macOS
        // and Linux.
        var running = OperatingSystem.IsWindows() ? Platform.STANDALONE_WIN : OperatingSystem.IsMacOS() ? Platform.STANDALONE_OSX : Platform.STANDALONE_LINUX;
        Assert.Equal(running, PlatformDefines.platform);
        Assert.Equal(LogLevel.Info, Assert.Single(level.Log.Lines, l => l.Message.StartsWith("platform", StringComparison.Ordinal)).Level);
        Assert.True(level.Log.Contains("platform" + running));
    }

    [Fact]
    public void Starting_the_channel_again_repeats_the_four_calls_in_order()
    {
        using var level = new LevelFixture();
        string[] launch = ["init", "setHandleName AdVedioCallBack", "onCreate", "setHandleName PayCallback"];
        // The fixture has already started the channel once, so these four calls are there before
        // the test does anything.
        Assert.Equal(launch, level.Sdk.Calls);

        TevraSDK.initSdk(level.World);

        Assert.Equal([.. launch, .. launch], level.Sdk.Calls);
        // After two starts one answer must still arrive once; a doubled callback would give two
        // results.
        var ad = new Request(Ads).Register();
        TevraSDK.newShowAd(1, -1);
        level.Step();
        Assert.Equal(new[] { true }, ad.Results);
    }

    [Fact]
    public void Log_events_pass_their_name_and_parameters_through()
    {
        using var level = new LevelFixture();

        TevraSDK.commonLog("compose_num", "compose_num=3");

        // Reads the last recorded call, because the launch calls come before it.
        Assert.Equal("commonLog compose_num compose_num=3", level.Sdk.Calls[^1]);
    }
}
