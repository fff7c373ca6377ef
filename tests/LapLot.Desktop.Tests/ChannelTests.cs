/*
 * Drives DesktopChannelSdk and SdkScreens directly, without starting the game. Make joins them to
 * a Bus that records every answer as text; a test then requests a video or payment, passes time
 * with Update, presses with Pointer or Escape, and compares Bus.Sent with the expected answers.
 * The language tests at the end build a World with the language files and check the wording
 * instead.
 */
using System.Numerics;
using LapLot.Desktop.Channel;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Services;
using LapLot.Media;
using LapLot.Testing;

namespace LapLot.Desktop.Tests;

/// <summary>
/// Tests that share an xunit collection do not run in parallel with one another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ChannelTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so the capture starts before the test body and
    /// Dispose ends it afterwards.
    /// </summary>
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    sealed class Bus : IMessageBus
    {
        public List<string> Sent { get; } = [];

        public void SendMessage(string objectName, string method, string argument) => Sent.Add($"{objectName}.{method}({argument})");
    }

    /// <summary>
    /// Handlers are registered after Init and in the order given, which matters: the first receives
    /// video answers, the second payment answers.
    /// </summary>
    static (DesktopChannelSdk Sdk, SdkScreens Screens, Bus Bus) Make(bool instant, params string[] handlers)
    {
        var screens = new SdkScreens();
        var sdk = new DesktopChannelSdk(screens, instant);
        var bus = new Bus();
        sdk.Init(bus);
        foreach (var h in handlers)
            sdk.SetHandleName(h);
        return (sdk, screens, bus);
    }

    static void Click(SdkScreens screens, string button)
    {
        // Single throws when the button is missing or shown twice, so each click also checks that
        // it is on screen.
        var at = screens.Buttons.Single(b => b.Name == button).Centre;
        screens.Pointer(PointerAction.Down, at);
        screens.Pointer(PointerAction.Up, at);
    }

    [Theory]
    [InlineData(new string[0], "AdVedioCallBack", "PayCallback")]
    [InlineData(new[] { "ads" }, "ads", "PayCallback")]
    [InlineData(new[] { "ads", "pay", "extra" }, "ads", "pay")]
    public void Instant_answers_go_to_the_first_handler_for_videos_and_the_second_for_payments(string[] handlers, string ad, string pay)
    {
        // With no names both defaults answer; with only "ads" payments keep "PayCallback"; a third
        // name receives nothing.
        var (sdk, screens, bus) = Make(true, handlers);

        sdk.NewShowAd(2, 5);
        sdk.DoChargeForString("coins.small");

        Assert.Equal([$"{ad}.handleResult(1)", $"{pay}.handleResult(1)"], bus.Sent);
        Assert.False(screens.IsShowing);
    }

    [Theory]
    [InlineData("watched to the end", 5.1f, null, "1")]
    [InlineData("closed early", 1f, SdkScreens.CloseButton, "0")]
    [InlineData("closed just before the end", 4.9f, SdkScreens.CloseButton, "0")]
    public void A_video_answers_1_only_when_watched_to_the_end(string because, float watched, string? button, string answer)
    {
        var (sdk, screens, bus) = Make(false);
        sdk.NewShowAd(0, 1);
        Assert.Equal(SdkScreens.VideoPopup, screens.PopupName);

        // Steps of 0.1 s, the last one cut to what remains. The 0.001 margin keeps float drift
        // from adding a sliver of a step, so 4.9 stays short of the end and 5.1 passes it.
        for (var t = 0f; t < watched - 0.001f; t += 0.1f)
            screens.Update(Math.Min(0.1f, watched - t));
        if (button is not null)
            Click(screens, button);

        Assert.True(bus.Sent.SequenceEqual([$"AdVedioCallBack.handleResult({answer})"]), because);
        Assert.False(screens.IsShowing);
    }

    [Theory]
    [InlineData(SdkScreens.ConfirmButton, "1")]
    [InlineData(SdkScreens.CancelButton, "0")]
    [InlineData(null, "0")]
    public void A_test_payment_is_confirmed_or_cancelled_by_button_or_by_escape(string? button, string answer)
    {
        var (sdk, screens, bus) = Make(false, "ads", "pay");
        sdk.DoChargeForString("gems.big");
        // A minute goes by without an answer: unlike the video, the payment does not finish by
        // itself.
        screens.Update(60f);
        Assert.Empty(bus.Sent);

        if (button is null)
            Assert.True(screens.Escape());
        else
            Click(screens, button);

        Assert.Equal([$"pay.handleResult({answer})"], bus.Sent);
        // Once answered, nothing is left to close, so a further Escape reports false.
        Assert.False(screens.Escape());
    }

    [Fact]
    public void A_press_that_leaves_its_button_before_the_release_does_nothing()
    {
        var (sdk, screens, bus) = Make(false);
        sdk.DoChargeForString("p");
        var confirm = screens.Buttons.Single(b => b.Name == SdkScreens.ConfirmButton).Centre;

        // Both halves are tried: pressed on the button but released elsewhere, then pressed
        // elsewhere but released on it. A click needs both ends on the button.
        screens.Pointer(PointerAction.Down, confirm);
        screens.Pointer(PointerAction.Up, new Vector2(540, 300));
        screens.Pointer(PointerAction.Down, new Vector2(540, 300));
        screens.Pointer(PointerAction.Up, confirm);

        Assert.Empty(bus.Sent);
        Assert.True(screens.IsShowing);
    }

    [Fact]
    public void Requests_made_while_a_screen_is_up_wait_their_turn()
    {
        var (sdk, screens, bus) = Make(false);
        sdk.NewShowAd(0, 0);
        sdk.DoChargeForString("p");

        // Closing the video answers 0 and brings up the waiting payment; the answers therefore
        // arrive in the order of the requests.
        Click(screens, SdkScreens.CloseButton);
        Assert.Equal(SdkScreens.PaymentPopup, screens.PopupName);
        Click(screens, SdkScreens.ConfirmButton);

        Assert.Equal(["AdVedioCallBack.handleResult(0)", "PayCallback.handleResult(1)"], bus.Sent);
    }

    [Theory]
    [InlineData("Japanese", "ja")]
    [InlineData("Russian", "ru")]
    [InlineData("Chinese Traditional", "zh-TW")]
    public void The_sponsor_screen_and_the_payment_dialog_speak_the_games_language(string name, string code)
    {
        using var world = new World(WorldServices.ForTests(localisation: new FileLocalisation()), 1, new MemoryLogSink());
        var texts = new SdkScreenTexts(world);
        var (sdk, screens, _) = Make(false);
        var file = LanguageFiles.Find(code)!.Texts;
        // The language changes after texts was built, so the terms must follow the world's current
        // language.
        Translations.SetLanguage(world, name, code);

        sdk.DoChargeForString("JF0111");
        // Read before Cancel is clicked, because the dialog's lines are shown only while it is up.
        var payment = texts.Shown(screens).ToDictionary(l => l.Name, l => l.Text);
        Click(screens, SdkScreens.CancelButton);
        sdk.NewShowAd(0, 0);
        // A video that ends at about 5 s has some 3.8 s left here, and the countdown shows 4, not
        // 3.
        screens.Update(1.2f);
        var video = texts.Shown(screens).ToDictionary(l => l.Name, l => l.Text);

        Assert.Equal(file["TEST PAYMENT"], payment["sdkTitle"]);
        Assert.Equal(file["Buy"], payment["sdkBuy"]);
        Assert.Equal(file[SdkScreenTexts.NothingCharged], payment["sdkNote"]);
        Assert.Equal(file["Confirm"], payment[SdkScreens.ConfirmButton + "Label"]);
        Assert.Equal(file["Cancel"], payment[SdkScreens.CancelButton + "Label"]);
        Assert.Equal(file["SPONSORED"], video["sdkSponsored"]);
        Assert.Equal(file["Sparkling cars, every lap."], video["sdkSlogan"]);
        Assert.Equal(file["Reward in {0} s"].Replace("{0}", "4", StringComparison.Ordinal), video["sdkCountdown"]);
        Assert.Equal(file["Reward unlocked!"], texts.Countdown(0));
        Assert.Equal(SdkScreenTexts.Brand, video["sdkBrand"]);
    }

    [Fact]
    public void The_countdown_is_built_once_a_second_and_again_when_the_language_changes()
    {
        using var world = new World(WorldServices.ForTests(localisation: new FileLocalisation()), 1, new MemoryLogSink());
        var texts = new SdkScreenTexts(world);
        // The first call builds the string, so it stays outside the measured stretch.
        var first = texts.Countdown(3);

        // The count covers this thread alone, so work on other threads cannot disturb it. The 120
        // rounds must add nothing to it, Term's first call included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            Assert.Same(first, texts.Countdown(3));
            _ = texts.Term(SdkScreenTexts.Sponsored);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        Assert.Equal("Reward in 2 s", texts.Countdown(2));
        Translations.SetLanguage(world, "German", "de");
        // The second is still 2, so text remembered by the second alone would come back in
        // English.
        Assert.Equal("Belohnung in 2 s", texts.Countdown(2));
    }
}
