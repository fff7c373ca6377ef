/*
 * Checks how a fade-out that deactivates its object gives way to calls that show the object again.
 * Each test builds its own world and a panel with a FadingGroup, starts the tween through
 * world.Tweens, then steps frames of 1/60 s and looks at the active flag and the alpha. A 0.2 s
 * fade takes 12 such frames, so the panel is still shown after frame 11 and hidden after frame 12.
 */
using LapLot.Engine;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

/// <summary>A fade that hides its object at the end, and everything that may show the object again before then.</summary>
[Collection("World")]
public sealed class FadeAndHideTests
{
    static SceneObject Panel(World world, out FadingGroup group)
    {
        var panel = world.CreateScreenObject("panel");
        group = panel.AddComponent<FadingGroup>();
        return panel;
    }

    [Fact]
    public void Fading_out_ends_hidden_and_then_runs_its_completion()
    {
        using var world = Worlds.Create(out _);
        var panel = Panel(world, out var group);
        bool? activeAtCompletion = null;

        // The completion stores the active flag as it finds it, so false proves that the hide came
        // first. Had the completion not run, the value would stay null and the last assertion
        // would fail.
        world.Tweens.FadeOutAndHide(panel, 0.2f).OnComplete(() => activeAtCompletion = panel.ActiveSelf);
        world.StepFrames(11);
        Assert.True(panel.ActiveSelf);

        world.StepFrames(1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Assert.False(activeAtCompletion);
    }

    /// <summary>
    /// Frames 1 and 11 interrupt the 12-frame fade-out just after it begins and just before it
    /// would hide the panel.
    /// </summary>
    public static TheoryData<string, int> ShowsAgain => new()
    {
        { "fade in", 1 },
        { "fade in", 11 },
        { "plain fade", 6 },
        { "show", 1 },
        { "show", 11 },
        { "fade out again", 6 },
    };

    [Theory]
    [MemberData(nameof(ShowsAgain))]
    public void Showing_the_object_during_its_fade_out_cancels_the_hide_and_its_completion(string how, int afterFrames)
    {
        using var world = Worlds.Create(out _);
        var panel = Panel(world, out var group);
        var completions = 0;
        world.Tweens.FadeOutAndHide(panel, 0.2f).OnComplete(() => completions++);
        world.StepFrames(afterFrames);

        switch (how)
        {
            case "fade in":
                world.Tweens.FadeIn(panel, 1f, 0.2f);
                break;
            case "plain fade":
                world.Tweens.Fade(panel, 1f, 0.2f);
                break;
            case "show":
                // The panel is still active here, so the call has no flag to change and must
                // cancel the pending hide all the same. Alpha is set by hand, and a surviving fade
                // would pull it down again.
                panel.SetActive(true);
                group.Alpha = 1f;
                break;
            case "fade out again":
                // A second fade-out takes over: one hide, at its own end, and only its own completion.
                world.Tweens.FadeOutAndHide(panel, 0.2f);
                // With 6 frames already run, these 11 reach frame 17 of the first fade, past its
                // end at 12, so a panel still shown proves that the first hide is gone.
                world.StepFrames(11);
                Assert.True(panel.ActiveSelf);
                world.StepFrames(1);
                Assert.False(panel.ActiveSelf);
                Assert.Equal(0, completions);
                return;
        }
        world.StepFrames(60);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0, completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Fading_in_a_hidden_object_shows_it_first()
    {
        using var world = Worlds.Create(out _);
        var panel = Panel(world, out var group);
        group.Alpha = 0f;
        panel.SetActive(false);

        world.Tweens.FadeIn(panel, 1f, 0.2f);
        Assert.True(panel.ActiveSelf);
        world.StepFrames(12);

        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Killing_a_fade_out_with_its_end_hides_at_once_and_a_plain_kill_leaves_it_shown()
    {
        using var world = Worlds.Create(out _);
        var a = Panel(world, out _);
        var b = Panel(world, out _);

        // Both kills come before any frame has run, so only the kill itself can hide a. The 30
        // frames then outlast the 12 that b's fade would have needed.
        world.Tweens.FadeOutAndHide(a, 0.2f).Handle.Kill(complete: true);
        world.Tweens.FadeOutAndHide(b, 0.2f).Handle.Kill();
        world.StepFrames(30);

        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void Other_tweens_on_the_object_are_not_touched_by_showing_it()
    {
        using var world = Worlds.Create(out _);
        var panel = Panel(world, out _);
        // The scale needs 30 frames and 43 are run in all, so it must reach 2 although showing the
        // panel at frame 3 cancels the fade.
        world.Tweens.Scale(panel, 2f, 0.5f);
        world.Tweens.FadeOutAndHide(panel, 0.2f);

        world.StepFrames(3);
        panel.SetActive(true);
        world.StepFrames(40);

        Assert.Equal(new System.Numerics.Vector3(2f), panel.LocalScale);
        Assert.True(panel.ActiveSelf);
    }
}
