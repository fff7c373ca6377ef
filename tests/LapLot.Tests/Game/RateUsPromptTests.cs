/*
 * Follows the rating prompt through its requests, its three answers and its removal, together with
 * the counters it leaves in the preferences. The nested Device ties one set of preferences to a
 * running level, and handing the same preferences to a second Device plays a restart. Tests ask
 * through Request, answer through Answer or a plain click, and read the outcome from the window,
 * the opened addresses and the stored keys. The prompt itself is reached through a static instance
 * that becomes null once it has removed itself.
 */
using LapLot.Engine.Services;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>
/// Classes in one xunit collection do not run at the same time. That matters here because the
/// prompt is a static instance, which a level running in parallel would replace.
/// </summary>
[Collection("World")]
public sealed class RateUsPromptTests
{
    /// <summary>A fresh device: the prompt has never been asked for or answered.</summary>
    sealed class Device : IDisposable
    {
        /// <summary>
        /// Without an argument the store is empty, as after an install. Keys that the prompt looks
        /// at when it starts must be in the given store beforehand, as the level is built here.
        /// </summary>
        public Device(MemoryPreferences? preferences = null)
        {
            Preferences = preferences ?? new MemoryPreferences();
            Services = WorldServices.ForTests(preferences: Preferences);
            Level = new LevelFixture(services: Services);
            Level.Game.WatchedTutorial = 1;
        }

        public MemoryPreferences Preferences { get; }

        public WorldServices Services { get; }

        public LevelFixture Level { get; }

        public ImprovedRateUsPrompt? Prompt => ImprovedRateUsPrompt.Instance;

        public RecordingUrlOpener Urls => (RecordingUrlOpener)Services.Urls;

        /// <summary>
        /// Both are needed: the window can still be on the screen, with the thanks up, after the
        /// prompt has been answered.
        /// </summary>
        public bool Showing => Prompt is { isActive: true } && Level.IsShown("rateUsWindow");

        public void Request()
        {
            // Once the prompt has removed itself there is nothing to ask, and the request does
            // nothing. The step after it lets a granted request reach the screen.
            ImprovedRateUsPrompt.Instance?.RequestRateUs();
            Level.Step();
        }

        /// <summary>Presses an answer, then waits until the prompt has gone off the screen.</summary>
        public void Answer(string button)
        {
            Level.Click(button);
            Level.Step(PopupTestKit.Frames(ImprovedRateUsPrompt.RemoveDelaySeconds + 0.5));
        }

        /// <summary>
        /// The fallback tells a missing key from a stored one: asking for CanRequestKey with
        /// fallback 1 gives 0 only if 0 was really written.
        /// </summary>
        public int Pref(string key, int fallback = 0) => Preferences.GetInt(key, fallback);

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void A_fresh_install_shows_the_prompt_at_the_first_request_with_its_three_answers()
    {
        using var device = new Device();
        Assert.NotNull(device.Prompt);
        Assert.False(device.Level.IsShown("rateUsWindow"));
        // Shows that the buy button takes touches at this point before the prompt comes, so the
        // backdrop found there later is the prompt's doing.
        Assert.Equal("buyButton", device.Level.World.HitTest(device.Level.CanvasCentre(device.Level.Object("buyButton")))?.Name);

        device.Request();
        device.Level.Step(PopupTestKit.Settle);

        Assert.True(device.Showing);
        Assert.Equal(["rateUsPrompt"], LapLot.Scenes.GameStateReport.OpenPopups(device.Level.World));
        foreach (var button in new[] { "rateUsRateButton", "rateUsLaterButton", "rateUsNeverButton" })
            Assert.True(device.Level.IsShown(button));
        // The lot under it takes no touches meanwhile.
        Assert.Equal("rateUsBackdrop", device.Level.World.HitTest(device.Level.CanvasCentre(device.Level.Object("buyButton")))?.Name);
    }

    [Fact]
    public void After_later_every_third_counted_request_re_allows_and_the_next_one_shows_as_the_count_never_resets()
    {
        using var device = new Device();
        device.Request();
        device.Answer("rateUsLaterButton");
        Assert.False(device.Showing);
        Assert.Equal(0, device.Pref(ImprovedRateUsPrompt.CanRequestKey, 1));

        var shownAt = new List<int>();
        for (var request = 1; request <= 6; request++)
        {
            device.Request();
            if (device.Showing)
            {
                shownAt.Add(request);
                device.Answer("rateUsLaterButton");
            }
        }

        // 1, 2 counted; 3 re-allows; 4 shows; 5 (count 4, past 3) re-allows; 6 shows.
        Assert.Equal([4, 6], shownAt);
        // Requests 1, 2, 3 and 5 were counted, while 4 and 6 showed the window and were not, which
        // leaves 4.
        Assert.Equal(4, device.Pref(ImprovedRateUsPrompt.TryCountKey));
        Assert.NotNull(device.Prompt);
    }

    [Fact]
    public void Counting_never_re_allows_while_feedback_was_sent()
    {
        // Both keys are set before the device starts: requests are off and feedback has been sent.
        // Eight requests go well past the three that would otherwise allow the prompt again.
        var prefs = new MemoryPreferences();
        prefs.SetInt(ImprovedRateUsPrompt.CanRequestKey, 0);
        prefs.SetInt(ImprovedRateUsPrompt.FeedbackSendKey, 1);
        using var device = new Device(prefs);

        for (var i = 0; i < 8; i++)
            device.Request();

        Assert.False(device.Showing);
        Assert.Equal(8, device.Pref(ImprovedRateUsPrompt.TryCountKey));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Rate_opens_the_store_page_and_ends_the_prompt_only_when_the_network_is_there(bool online, bool endsForGood)
    {
        using var device = new Device();
        ((FixedNetworkStatus)device.Services.Network).IsReachable = online;
        device.Request();
        device.Level.Step(PopupTestKit.Settle);

        device.Level.Click("rateUsRateButton");
        Assert.Equal("THANK YOU FOR RATING US!", device.Level.TextOf("rateUsThankYou"));
        device.Level.Step(PopupTestKit.Frames(ImprovedRateUsPrompt.RemoveDelaySeconds + 0.5));

        // The page is opened whether or not the network is there; only the stored mark and the
        // removal depend on it.
        Assert.Equal(["market://details?id=" + LapLot.GameApplication.Identifier], device.Urls.Opened);
        // After a removal the window no longer exists, and without the network it exists but is
        // hidden. The fallback to false covers the first case.
        Assert.False(device.Level.World.Find("rateUsWindow")?.ActiveInHierarchy ?? false);
        Assert.Equal(endsForGood ? 1 : 0, device.Pref(ImprovedRateUsPrompt.ShownKey));
        Assert.Equal(endsForGood, ImprovedRateUsPrompt.Instance is null);
        Assert.Equal(endsForGood, device.Level.World.Find("rateUsPrompt") is null);
    }

    [Fact]
    public void Never_thanks_the_player_and_removes_the_prompt_for_good_on_this_device()
    {
        var prefs = new MemoryPreferences();
        // The inner block closes the first level before the second one starts on the same
        // preferences, as a real restart would.
        using (var device = new Device(prefs))
        {
            device.Request();
            device.Level.Click("rateUsNeverButton");
            Assert.Equal("THANK YOU FOR YOUR TIME!", device.Level.TextOf("rateUsThankYou"));
            // Answered, the lot takes touches again while the thanks show.
            Assert.Equal("buyButton", device.Level.World.HitTest(device.Level.CanvasCentre(device.Level.Object("buyButton")))?.Name);
            device.Level.Step(PopupTestKit.Frames(ImprovedRateUsPrompt.RemoveDelaySeconds + 0.1));

            Assert.Null(device.Prompt);
            device.Request();
            Assert.Empty(device.Urls.Opened);
        }

        using var restarted = new Device(prefs);
        restarted.Level.Step();
        Assert.Null(restarted.Prompt);
        Assert.Null(restarted.Level.World.Find("rateUsPrompt"));
    }

    [Fact]
    public void Answers_pressed_while_the_prompt_is_hiding_or_hidden_do_nothing()
    {
        using var device = new Device();
        var prompt = device.Prompt!;
        // Called on the component and not clicked, since a hidden window has no button to hit.
        prompt.PressedRateUs();
        prompt.PressedNever();
        Assert.Empty(device.Urls.Opened);
        Assert.False(device.Preferences.HasKey(ImprovedRateUsPrompt.ShownKey));

        device.Request();
        device.Level.Click("rateUsLaterButton");
        // Hiding: the thanks are up and the window still on the screen.
        prompt.PressedRateUs();
        prompt.PressedNever();
        device.Level.Step(PopupTestKit.Frames(2));

        // The earlier answer stands: no page opened, nothing marked as final, and the same prompt
        // still waiting for later requests.
        Assert.Empty(device.Urls.Opened);
        Assert.Equal(0, device.Pref(ImprovedRateUsPrompt.ShownKey));
        Assert.Same(prompt, device.Prompt);
    }

    [Theory]
    [InlineData(ImprovedRateUsPrompt.ShownKey, 1)]
    [InlineData(ImprovedRateUsPrompt.EnabledKey, 0)]
    public void A_prompt_answered_for_good_or_switched_off_removes_itself_at_start(string key, int value)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, value);
        using var device = new Device(prefs);

        device.Request();

        Assert.Null(device.Prompt);
        Assert.Null(device.Level.World.Find("rateUsPrompt"));
        // The key was never written, so the request was not even counted, which is more than the
        // window staying away.
        Assert.False(prefs.HasKey(ImprovedRateUsPrompt.TryCountKey));
    }

    [Fact]
    public void The_testers_switch_starts_the_counters_afresh_and_space_makes_a_request()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ImprovedRateUsPrompt.ShownKey, 1);
        prefs.SetInt(ImprovedRateUsPrompt.TryCountKey, 9);
        // This level serves only as a world to build in; the prompt under test is put together by
        // hand below.
        using var level = new LevelFixture(services: WorldServices.ForTests(preferences: prefs), prepare: null);
        ImprovedRateUsPrompt? prompt = null;
        // The switch and the window are set in the same build as the component, before the first
        // step. The stored ShownKey would otherwise make the prompt remove itself at its start.
        level.World.Build(() =>
        {
            var o = level.World.CreateScreenObject("testPrompt");
            prompt = o.AddComponent<ImprovedRateUsPrompt>();
            prompt.clearRateUsPlayerPrefs = true;
            prompt.window = level.World.CreateScreenObject("testPromptWindow", o);
        });
        level.Step();

        Assert.False(prefs.HasKey(ImprovedRateUsPrompt.TryCountKey));
        Assert.False(prompt!.isActive);
        LapLot.Engine.Input.Keyboard.Current.Press("space");
        level.Step();
        Assert.True(prompt.isActive);
    }

    [Theory]
    [InlineData("upgrade")]
    [InlineData("free car")]
    [InlineData("freecoin")]
    public void The_reward_popups_ask_on_their_first_closing_and_every_fifth_after(string kind)
    {
        using var device = new Device();
        var asked = new List<int>();
        // Eleven closings reach the first request and two more, five closings apart, at 6 and 11.
        for (var closing = 1; closing <= 11; closing++)
        {
            var popup = PopupTestKit.OpenPopup(kind);
            device.Level.Step(PopupTestKit.Settle);
            popup.CloseFromKeyboard();
            device.Level.Step();
            if (device.Showing)
            {
                asked.Add(closing);
                // Answering later turns requests off, so the ones at 6 and 11 are only counted.
                // Two is still short of the three that allow the prompt again.
                device.Prompt!.PressedLater();
            }
            // Leaves time for the answered prompt and the closed popup to go before the next popup
            // opens.
            device.Level.Step(PopupTestKit.Frames(1.5));
        }

        // Asked at 1, 6 and 11; only the first shows (the others are counted while the prompt waits).
        Assert.Equal([1], asked);
        Assert.Equal(2, device.Pref(ImprovedRateUsPrompt.TryCountKey));
    }
}
