/*
 * Drives the host's demo scene in a real window with scripted clicks, drags and keys, then reads
 * the outcome from the dump of the last frame. The scene counts purchases in one text and shows
 * the last channel answer in another, so a touch that went astray shows up as a wrong count or
 * answer. Script steps begin with a frame number, and the total frame count must leave room for
 * the last step to take effect. Each test starts its own run, so no count carries over.
 */
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// Input end to end on the host's demo scene, which has no game rules: clicks and drags reach the right
/// objects through the letterbox, Escape closes the topmost popup, and the channel screens answer.
/// </summary>
public sealed class DemoSceneTests
{
    /// <summary>
    /// Every run made here shows the demo scene; tests that need another switch, such as the
    /// instant setting, build their options themselves.
    /// </summary>
    static DesktopRunResult Demo(int frames, params string[] script) =>
        DesktopRun.Start(new DesktopRunOptions { Frames = frames, Script = script, Args = ["--demo-scene"] });

    [SkippableFact]
    public void Clicks_by_name_and_by_point_reach_the_button_under_them()
    {
        // buyButton is at canvas (540, 1790), 460 x 170: the point click lands inside it, off its centre.
        var run = Demo(20, "2 click buyButton", "6 click 700 1760", "10 click 540 100");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Bought 2", run.TextOf("boughtText"));
    }

    [SkippableFact]
    public void A_drag_that_ends_off_the_button_does_not_click_it()
    {
        // The first drag is released at (540, 900), well above the button, and buys nothing. The
        // second moves but is released at (560, 1800), still on the button, and counts as a click.
        var run = Demo(30, "2 drag buyButton 540,900 6", "12 drag buyButton 560,1800 6");

        Assert.Equal("Bought 1", run.TextOf("boughtText"));
    }

    [SkippableFact]
    public void Escape_closes_the_open_popup_and_does_nothing_when_none_is_open()
    {
        // Escape comes first, with nothing open, and must not spoil the later opening of the shop.
        var open = Demo(12, "1 key escape", "3 click shopButton");
        Assert.Contains("DemoShop", open.Popups);

        // The first Escape closes the shop and the second finds no popup; the exit code shows that
        // the spare key press does not end the run in an error.
        var closed = Demo(16, "3 click shopButton", "8 key escape", "10 key escape");
        Assert.DoesNotContain("DemoShop", closed.Popups);
        Assert.True(closed.ExitCode == 0, closed.ToString());
    }

    [SkippableFact]
    public void The_open_popup_takes_the_touches_meant_for_what_is_under_it()
    {
        // The click is aimed at where buyButton lies, but the shop opened five frames earlier is
        // on top. The count stays at 0, and the popup is not closed by the touch either.
        var run = Demo(20, "3 click shopButton", "8 click buyButton");

        Assert.Equal("Bought 0", run.TextOf("boughtText"));
        Assert.Contains("DemoShop", run.Popups);
    }

    /// <summary>
    /// The frame count is part of each case: the full video gets 400 frames to reach its end
    /// untouched, while the cases that close it act at frame 20 of 40. The instant case has no
    /// click on a confirm button, because no screen is expected.
    /// </summary>
    [SkippableTheory]
    [InlineData("a video closed early answers 0", new[] { "2 click videoButton", "20 click sdkCloseButton" }, 40, false, "AdVedioCallBack 0")]
    [InlineData("a video watched to the end answers 1", new[] { "2 click videoButton" }, 400, false, "AdVedioCallBack 1")]
    [InlineData("Escape closes a video early", new[] { "2 click videoButton", "20 key escape" }, 40, false, "AdVedioCallBack 0")]
    [InlineData("a confirmed payment answers 1", new[] { "2 click sellButton", "10 click sdkConfirmButton" }, 30, false, "PayCallback 1")]
    [InlineData("a cancelled payment answers 0", new[] { "2 click sellButton", "10 click sdkCancelButton" }, 30, false, "PayCallback 0")]
    [InlineData("the instant setting answers 1 without a screen", new[] { "2 click sellButton" }, 12, true, "PayCallback 1")]
    public void Channel_screens_answer_the_game(string because, string[] script, int frames, bool instant, string expected)
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = frames, Script = script, Args = instant ? ["--demo-scene", "--instant-sdk"] : ["--demo-scene"] });

        // True is used rather than Equal so that the failure message can carry the reason for the
        // case and the whole run.
        Assert.True(expected == run.TextOf("sdkAnswerText"), because + "\n" + run);
        Assert.Empty(run.Popups);
    }

    [SkippableFact]
    public void A_channel_screen_is_listed_with_its_controls_and_blocks_the_game_while_it_is_up()
    {
        // The payment screen is left unanswered on purpose, so it is still up in the dump and
        // still covers the game when buyButton is clicked at frame 8.
        var run = Demo(20, "2 click sellButton", "8 click buyButton");

        Assert.Contains("TestPayment", run.Popups);
        Assert.Equal("Bought 0", run.TextOf("boughtText"));
        using var dump = run.Dump!;
        var names = dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("sdkConfirmButton", names);
        Assert.Contains("sdkCancelButton", names);
    }

    [SkippableFact]
    public void The_dump_lists_texts_and_touchable_objects_at_their_canvas_centres()
    {
        var run = Demo(10);

        using var dump = run.Dump!;
        var root = dump.RootElement;
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        // Single also fails if two objects carry the name, which would make a click by name
        // ambiguous.
        var buy = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "buyButton");
        // These are canvas units and the centre of the button, the same coordinates that the
        // scripted clicks and drags use, whatever size the window has.
        Assert.Equal((540.0, 1790.0), (buy.GetProperty("x").GetDouble(), buy.GetProperty("y").GetDouble()));
        Assert.Equal("12.58K", run.TextOf("moneyText"));
        Assert.Equal("+12/s", run.TextOf("income0"));
        Assert.True(root.GetProperty("texts").GetArrayLength() >= 20);
    }
}
