using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>Each level keeps its own boost: it runs on while the player is elsewhere or the game is closed.</summary>
[Collection("World")]
public sealed class HypermodeAcrossLevelsTests
{
    static RV_AdController Videos => RV_AdController.Instance ?? throw new InvalidOperationException("No rewarded-video controller");

    /// <summary>Game time and the device clock move on together, as they do while playing.</summary>
    static void Play(LevelsGame game, double seconds)
    {
        game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        game.StepSeconds(seconds);
    }

    [Fact]
    public void A_boost_stays_with_its_level_and_has_run_down_by_the_time_spent_in_the_other()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        Videos.GrantHypermode(100);
        game.Step();

        game.SwitchTo(1);

        Assert.Equal(GameScenes.SecondLevel, game.Scene);
        Assert.True(Videos.CanUseHyperMode);
        Assert.Equal(1f, game.Game.HypermodeTimescale);
        var left = game.Manager.levelSaveData.levelData[GameScenes.FirstScene].hyperModeLeft;
        Assert.InRange(left, 99f, 100f);
        Assert.Equal(NotificationReason.HypermodeFinished, game.Setting(0).notificationReason);

        Play(game, 40);
        game.SwitchTo(0);

        // The clock says 40 s passed between the save and the load; the time left was stored as the level
        // was left, after its 0.7 s behind the loading screen, and the boost also counted down in the 0.85 s
        // of the switch back after its load.
        Assert.False(Videos.CanUseHyperMode);
        Assert.Equal(2f, game.Game.HypermodeTimescale);
        Assert.InRange(Videos.currHypermodeDuration, left - 40 - 0.95f, left - 40 - 0.75f);
        Assert.False(game.IsShown("hypermodeIndicator"));
        Assert.False(game.IsShown("levelButtonBadge0"));
    }

    [Fact]
    public void A_boost_that_ran_out_elsewhere_raises_the_badge_and_the_hint_greets_the_return_for_three_seconds()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // The current level's button only clears its badge.
        game.Click("levelButton0");
        Videos.GrantHypermode(5);
        game.Step();
        game.SwitchTo(1);
        Play(game, 3);
        Assert.False(game.IsShown("levelButtonBadge0"));

        Play(game, 3);
        Assert.True(game.IsShown("levelButtonBadge0"));
        game.SwitchTo(0);

        Assert.True(Videos.CanUseHyperMode);
        Assert.Equal(0, Videos.currHypermodeDuration);
        Assert.True(game.IsShown("hypermodeIndicator"));
        game.StepSeconds(3);
        Assert.False(game.IsShown("hypermodeIndicator"));
        Assert.Equal(NotificationReason.None, game.Game.notificationReason);
        game.StepSeconds(5);
        Assert.False(game.IsShown("hypermodeIndicator"));
    }

    [Fact]
    public void A_restart_during_a_boost_resumes_the_time_left_less_the_time_away_without_the_video_effects()
    {
        using var game = new LevelsGame();
        game.Open();
        game.Click("hypermodeButton");
        game.Step();
        Play(game, 20);
        var left = Videos.currHypermodeDuration;
        Assert.InRange(left, 39f, 40f);

        game.Close();
        game.Clock.Advance(TimeSpan.FromSeconds(10));
        game.Open();

        Assert.False(Videos.CanUseHyperMode);
        Assert.False(Videos.withHypermodeAnimation);
        Assert.Equal(left - 10 - LevelsGame.Frame, Videos.currHypermodeDuration, 1e-3f);
        Assert.Equal(2f, game.Game.HypermodeTimescale);
        Assert.True(game.IsShown("hypermodeTimeRemainingParent"));
        Assert.DoesNotContain(RV_AdController.HypermodeCompleteEvent, ((RecordingAnalytics)game.World.Services.Analytics).Events);
        game.Step();
        Assert.Equal("0:29", game.World.Find("hypermodeTimeRemaining")!.GetComponent<Text>()!.Value);
    }
}
