/*
 * Measures how the video buttons pulse and when they come into view, by stepping a level and
 * reading an object's scale and active flag. LargestScale steps the level itself, so each
 * measurement also moves time on, and the frame counts within a test add up. OnNewButton builds a
 * button whose flags a test chooses, while the last test builds its own target and shower. The
 * counts take 60 frames as one second.
 */
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Monetisation;
using LapLot.Persistence;

namespace LapLot.Tests.Game;

/// <summary>The video buttons' attention: the boost button's beat, the free-car badge's swell, and when each button is in view.</summary>
[Collection("World")]
public sealed class VideoButtonAttentionTests
{
    static RV_AdController Videos => RV_AdController.Instance ?? throw new InvalidOperationException("No video controller");

    /// <summary>The largest scale the object reaches over these frames.</summary>
    static float LargestScale(LevelFixture level, SceneObject o, int frames)
    {
        // Starts below any beat and reads the scale only after a step, so the scale before the
        // first step is not counted.
        var largest = 0f;
        for (var i = 0; i < frames; i++)
        {
            level.Step();
            largest = Math.Max(largest, o.LocalScale.X);
        }
        return largest;
    }

    [Fact]
    public void The_boost_button_beats_every_two_and_a_half_seconds_while_no_boost_runs_and_rests_during_one()
    {
        using var level = new LevelFixture();
        var button = level.Object("hypermodeButton");

        // 2.5 s is frame 150: the first 140 frames must hold exactly 1, and the next 20 reach
        // frame 160 and so catch the beat.
        Assert.Equal(1f, LargestScale(level, button, 140));
        Assert.InRange(LargestScale(level, button, 20), 1.15f, 1.181f);
        level.Step(60);
        Assert.InRange(button.LocalScale.X, 0.999f, 1.001f);
        // A window of 150 frames is one whole period, so it holds a beat wherever it starts.
        Assert.InRange(LargestScale(level, button, 150), 1.15f, 1.181f);

        Videos.GrantHypermode(20);
        // 19 s of frames stay inside the 20 s boost; the 120 that follow bring the total to 21 s,
        // past its end.
        Assert.InRange(LargestScale(level, button, 19 * 60), 0.9f, 1.001f);

        // The boost over, the beats come back.
        level.Step(120);
        Assert.True(Videos.CanUseHyperMode);
        Assert.InRange(LargestScale(level, button, 160), 1.15f, 1.181f);
    }

    /// <summary>
    /// The flags are set inside the Build callback, before the first step, so no frame runs with
    /// them unset.
    /// </summary>
    static VideoAdButtonDisabler OnNewButton(LevelFixture level, Action<VideoAdButtonDisabler> flags)
    {
        VideoAdButtonDisabler? disabler = null;
        level.World.Build(() =>
        {
            var o = level.World.CreateScreenObject("videoButton");
            disabler = o.AddComponent<VideoAdButtonDisabler>();
            disabler.checkTime = 1;
            flags(disabler);
        });
        level.Step();
        return disabler!;
    }

    [Fact]
    public void The_free_car_badge_hides_until_a_free_car_waits_then_swells_until_the_shop_stops_it()
    {
        using var level = new LevelFixture();
        var badge = OnNewButton(level, _ => { });
        Videos.CanGetFreeCar = false;
        Assert.False(badge.SceneObject.ActiveSelf);

        // 70 frames outlast the checkTime of 1, so the badge has been checked and is still hidden,
        // not merely unchecked.
        level.Step(70);
        Assert.False(badge.SceneObject.ActiveSelf);

        Videos.CanGetFreeCar = true;
        level.Step(60);
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.InRange(LargestScale(level, badge.SceneObject, 30), 1.09f, 1.1001f);

        badge.StopTween();
        // StopTween may leave the badge at any point of its swell, so the test compares with the
        // scale held there, not with 1.
        var held = badge.SceneObject.LocalScale.X;
        level.Step(30);
        Assert.Equal(held, badge.SceneObject.LocalScale.X);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void A_video_button_shows_once_the_tutorial_is_watched_and_the_earnings_doubler_hides_once_its_video_was(bool freeBox, bool idleWatched, bool shown)
    {
        using var level = new LevelFixture();
        level.Game.WatchedTutorial = 0;
        var button = OnNewButton(level, b =>
        {
            // With idleEarnings set in each row, only idleWatched decides the result: the third
            // row stays hidden although the tutorial is watched.
            b.shopNotification = false;
            b.freeBox = freeBox;
            b.idleEarnings = true;
        });
        Assert.False(button.SceneObject.ActiveSelf);

        level.Step(70);
        Assert.False(button.SceneObject.ActiveSelf);

        level.Game.WatchedTutorial = 1;
        IdleEarningsPopupController.Instance!.watchedIdleAd = idleWatched;
        level.Step(60);
        Assert.Equal(shown, button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_show_after_component_brings_its_target_into_view_later_and_beats_it_even_during_a_boost()
    {
        using var level = new LevelFixture();
        SceneObject? target = null;
        level.World.Build(() =>
        {
            target = level.World.CreateScreenObject("later");
            // Starting at 2 sets this beat apart from the boost button's, which peaks near 1.18.
            target.AddComponent<TweenAnimation>().Add(new TweenClip { Id = VideoAdButtonDisabler.HyperAnimateId, Property = AnimatedProperty.Scale, From = new System.Numerics.Vector4(2, 2, 1, 0), To = System.Numerics.Vector4.One, Duration = 0.2f });
            target.SetActive(false);
            var shower = level.World.CreateScreenObject("shower").AddComponent<showHyperModeButton>();
            shower.target = target;
            shower.checkTime = 2;
            shower.hyperMode = true;
        });
        Videos.GrantHypermode(100);

        // A checkTime of 2 falls at frame 120: the target is hidden at 100 and shown at 130, well
        // within the 100 s boost.
        level.Step(100);
        Assert.False(target!.ActiveSelf);
        level.Step(30);
        Assert.True(target.ActiveSelf);
        Assert.InRange(LargestScale(level, target, 40), 1.9f, 2f);
    }
}
