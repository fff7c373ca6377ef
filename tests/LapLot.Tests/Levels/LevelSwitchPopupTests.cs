using LapLot.Persistence;
using LapLot.Scenes;
using LapLot.Screens;
using LapLot.Tests.Game;

namespace LapLot.Tests.Levels;

/// <summary>Level switches and the popups over the lot: no switch under a popup, and a popup that goes with its scene gives the lot back.</summary>
[Collection("World")]
public sealed class LevelSwitchPopupTests
{
    public static TheoryData<string> Popups => ["unlock", "upgrade", "level", "idle"];

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_level_button_does_nothing_while_a_popup_is_open_and_switches_once_it_is_closed(string kind)
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        var popup = PopupTestKit.OpenPopup(kind);
        game.Step(30);
        Assert.False(LevelButtons.Instance!.expanded);

        game.Manager.LevelButtonPressed(1);
        game.StepSeconds(LevelManager.SceneLoadDelay + 0.2);

        Assert.Equal(GameScenes.Main, game.Scene);
        Assert.False(game.Manager.IsLoading);
        Assert.Equal(0, game.Manager.currentLevel);
        Assert.False(game.IsShown("LoadingScreenBackground"));
        Assert.True(popup.IsOpen);

        popup.CloseFromKeyboard();
        game.Step();
        AnswerRateUs(game);
        Assert.True(LevelButtons.Instance.expanded);
        game.SwitchTo(1);
        Assert.Equal(GameScenes.SecondLevel, game.Scene);
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_popup_that_opens_during_a_switch_and_goes_with_its_scene_gives_back_the_buttons_the_flag_and_the_foldout(string kind)
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        var foldout = new RecordingFoldout();

        game.Manager.LevelButtonPressed(1);
        game.Step(5);
        PopupTestKit.OpenPopup(kind);
        Assert.True(game.Game.UIIsOpen);
        Assert.False(LevelButtons.Instance!.expanded);
        game.StepSeconds(LevelManager.SceneLoadDelay + game.Manager.fadeDelay + game.Manager.fadeTime + 0.2);

        Assert.Equal(GameScenes.SecondLevel, game.Scene);
        Assert.True(LevelButtons.Instance.expanded);
        Assert.False(game.Game.UIIsOpen);
        Assert.Equal(foldout.Deactivated, foldout.Activated);
        Assert.True(game.Log.Contains("went with its scene while open"));

        // The new level's popups open and close as on a fresh start, and the way back is open.
        var popup = PopupTestKit.OpenPopup(kind);
        game.Step(30);
        popup.CloseFromKeyboard();
        game.Step();
        AnswerRateUs(game);
        Assert.False(game.Game.UIIsOpen);
        Assert.True(LevelButtons.Instance.expanded);
        game.SwitchTo(0);
        Assert.Equal(GameScenes.Main, game.Scene);
    }

    /// <summary>
    /// A reward popup's closing may bring up the rate-us prompt, a popup of its own: the lot and the level
    /// buttons wait for its answer.
    /// </summary>
    static void AnswerRateUs(LevelsGame game)
    {
        if (ImprovedRateUsPrompt.Instance is not { isActive: true } rateUs)
            return;
        Assert.True(game.Game.UIIsOpen);
        Assert.False(LevelButtons.Instance!.expanded);
        rateUs.PressedLater();
        game.Step();
    }
}
