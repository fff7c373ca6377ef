/*
 * Checks how messages addressed to an object by name are queued, delivered and dropped.
 * SendMessage only queues; world.Step delivers at the end of the frame to the receivers on the
 * named object, and a message that nobody takes leaves a warning in the log. MessageProbe answers
 * true for one method name and journals what it got. The last test takes the same route through
 * the channel SDK used in tests.
 */
using LapLot.Engine.Services;

namespace LapLot.Tests.Engine;

/// <summary>
/// Sharing a collection keeps xUnit from running this class in parallel with the other classes in
/// it.
/// </summary>
[Collection("World")]
public class MessageTests
{
    [Fact]
    public void A_message_reaches_every_receiver_on_the_named_object_at_the_end_of_the_frame()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        var handler = world.CreateObject("PayCallback");
        handler.AddComponent(new MessageProbe(journal));
        // This probe answers false and notes nothing. The two around it both answer true, so the
        // two journal entries show that delivery goes on after a receiver has taken the message.
        handler.AddComponent(new MessageProbe(journal, "other"));
        handler.AddComponent(new MessageProbe(journal));

        world.SendMessage("PayCallback", "handleResult", "1");
        Assert.Empty(journal);
        world.Step(Worlds.Frame);

        Assert.Equal(["PayCallback.handleResult(1)", "PayCallback.handleResult(1)"], journal);
    }

    [Theory]
    [InlineData("nobody by that name")]
    [InlineData("nobody handles the method")]
    [InlineData("receiver destroyed")]
    public void A_message_nobody_takes_is_logged_as_dropped(string why)
    {
        using var world = Worlds.Create(out var log);
        var handler = world.CreateObject("AdVedioCallBack");
        handler.AddComponent(new MessageProbe([], why == "nobody handles the method" ? "other" : "handleResult"));
        // The object is destroyed before the message is sent, so its name must no longer lead to a
        // receiver when the frame delivers.
        if (why == "receiver destroyed")
            handler.Destroy();
        var to = why == "nobody by that name" ? "Nobody" : "AdVedioCallBack";

        world.SendMessage(to, "handleResult", "0");
        world.Step(Worlds.Frame);

        // Single also rules out a second line, so a dropped message is reported once and causes no
        // error entry besides.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LapLot.Engine.LogLevel.Warning, line.Level);
        Assert.Contains($"\"{to}\"", line.Message, StringComparison.Ordinal);
        Assert.Contains("dropped", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_sent_while_messages_are_delivered_waits_for_the_next_frame()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        // The second message is sent from inside the delivery of the first. Were it delivered in
        // the same pass, receivers answering each other could keep a frame from ending.
        world.CreateObject("first").AddComponent(new MessageProbe(journal) { AtReceive = () => world.SendMessage("second", "handleResult", "later") });
        world.CreateObject("second").AddComponent(new MessageProbe(journal));

        world.SendMessage("first", "handleResult", "now");
        world.Step(Worlds.Frame);
        Assert.Equal(["first.handleResult(now)"], journal);
        world.Step(Worlds.Frame);

        Assert.Equal(["first.handleResult(now)", "second.handleResult(later)"], journal);
    }

    [Fact]
    public void The_test_channel_answers_a_video_through_the_ad_handler_within_the_frame()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        // The cast relies on the test services supplying this SDK type; with another type the test
        // stops here.
        var sdk = (InstantChannelSdk)world.Services.ChannelSdk!;
        sdk.Init(world);
        sdk.SetHandleName("AdHandler");
        sdk.SetHandleName("PayHandler");
        world.CreateObject("AdHandler").AddComponent(new MessageProbe(journal));
        world.CreateObject("PayHandler").AddComponent(new MessageProbe(journal));
        world.CreateObject("asker").AddComponent(new Recorder
        {
            AtStart = _ =>
            {
                sdk.NewShowAd(1, 3);
                // The answer changes after the ad call and before the frame delivers. The ad still
                // reports 1, so each request keeps the answer that was set when it was made.
                sdk.Answer = "0";
                sdk.DoChargeForString("coins");
            },
        });

        world.Step(Worlds.Frame);

        Assert.Equal(["AdHandler.handleResult(1)", "PayHandler.handleResult(0)"], journal);
    }
}
