/*
 * Plays level switches through whole runs of the game and checks the loading screen, the saves,
 * the cars and the level buttons before and after them. LevelsGame supplies the run: Click presses
 * a button through the screen and runs one frame, SwitchTo also waits out the load delay and the
 * fade-out, and a direct LevelButtonPressed call reaches the manager without a button. Only
 * stepped frames move game time; the wall clock stands still, so no level gathers time away.
 * WithSecondLevelUnlocked must come before Open, because it only writes preferences for the next
 * launch to find.
 */
using LapLot.Engine.Visuals;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>Going from one level to another with the level buttons, and back.</summary>
[Collection("World")]
public sealed class LevelSwitchTests
{
    [Fact]
    public void Switching_levels_shows_the_loading_screen_saves_the_level_left_and_opens_the_other_with_its_starter_cars()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.PlaceCar(0, 3);

        game.Click("levelButton1");

        Assert.True(game.Manager.IsLoading);
        Assert.Equal(1, game.Manager.currentLevel);
        Assert.True(game.IsShown("LoadingScreenBackground"));
        Assert.Equal(LevelThemes.Night.LoadingScreenColor, game.Object("LoadingScreenBackground").GetComponent<Image>()!.Color);
        Assert.Equal(LevelThemes.Night.LoadingScreenIcon, game.Object("LoadingScreenIcon").GetComponent<Image>()!.Art);
        Assert.Equal(LoadingScreen.LoadingText, game.Object("loadingText").GetComponent<Text>()!.Value);

        // The screen fades in over the lot, which stays until the switch.
        var group = game.Object("LoadingScreen").GetComponent<FadingGroup>()!;
        var alphas = new List<float>();
        // The bound is the world's own time, not the time since the press. The press came a frame
        // or two into the run, so the switch falls due just after SceneLoadDelay; stopping 0.05 s
        // short keeps the old scene standing, and the 0.1 s stepped below carries the run past the
        // switch.
        while (game.World.Time.Time < LevelManager.SceneLoadDelay - 0.05)
        {
            alphas.Add(group.Alpha);
            game.Step();
        }
        // Sorting the samples must change nothing, so the alpha may rest but not drop from one
        // frame to the next.
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(GameScenes.Main, game.Scene);
        // No file yet: the save belongs to leaving the scene, not to the press.
        Assert.False(File.Exists(game.DataFolder + "/data.txt"));

        game.StepSeconds(0.1);

        Assert.Equal(GameScenes.SecondLevel, game.Scene);
        Assert.False(game.Manager.IsLoading);
        // The first level wrote its game file on the way out, with its car in it.
        Assert.True(File.Exists(game.DataFolder + "/data.txt"));
        // The first level held one car of level 3, so four wrapped cars of level 0 can only be the
        // second level's own.
        var cars = game.Cars.ToList();
        Assert.Equal(4, cars.Count);
        Assert.All(cars, c => Assert.Equal(0, c.CarLevel));
        Assert.All(cars, c => Assert.True(c.IsGiftWrapped));

        // Then the screen fades out and goes, and the lot takes touches again.
        Assert.True(game.IsShown("LoadingScreenBackground"));
        game.StepSeconds(game.Manager.fadeDelay + game.Manager.fadeTime + 0.05);
        Assert.Equal(0f, group.Alpha);
        Assert.False(game.IsShown("LoadingScreenBackground"));
        // The image's own alpha is checked apart from the group's. Object still finds the
        // background although it is hidden by now.
        Assert.Equal(0f, game.Object("LoadingScreenBackground").GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void Switching_back_restores_the_first_level_and_the_second_keeps_its_own_cars()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.PlaceCar(0, 3);
        game.PlaceCar(2, 5);
        // No car is sent racing and the clock stands still, so nothing adds to this amount and
        // exactly 4321 is expected back.
        game.Game.CurrCurrency = 4321;

        game.SwitchTo(1);
        game.Game.CurrCurrency = 99;
        game.SwitchTo(0);

        Assert.Equal(GameScenes.Main, game.Scene);
        Assert.Equal(0, game.Manager.currentLevel);
        Assert.Equal(3, game.Lot.GetParkingSpotById(0).CurrCar?.CarLevel);
        Assert.Equal(5, game.Lot.GetParkingSpotById(2).CurrCar?.CarLevel);
        Assert.Equal(2, game.Cars.Count());
        // Money may sit in either field after a load, so the sum is compared and the split does
        // not matter.
        Assert.Equal(4321, LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
        Assert.True(File.Exists(game.DataFolder + "/data_A2.txt"));

        // The second visit has a game file to load: four cars, not eight, and the 99 show that the
        // starters were not dealt again.
        game.SwitchTo(1);

        Assert.Equal(4, game.Cars.Count());
        Assert.Equal(99, LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd));
    }

    [Fact]
    public void Presses_during_a_switch_change_nothing()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // Counting starts after Open, so the load that began the run is left out.
        var loads = 0;
        game.World.Scenes.SceneLoaded += (_, _) => loads++;

        game.Click("levelButton1");
        game.Click("levelButton0");
        // Direct calls try the manager's own guard, even if the loading screen keeps the clicks
        // above from reaching the buttons.
        game.Manager.LevelButtonPressed(0);
        game.Manager.LevelButtonPressed(1);
        game.StepSeconds(2);

        Assert.Equal(1, loads);
        Assert.Equal(GameScenes.SecondLevel, game.Scene);
        Assert.Equal(1, game.Manager.currentLevel);
    }

    [Fact]
    public void The_current_levels_button_switches_nothing_and_its_area_wears_no_badge()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        Assert.False(game.IsShown("levelButtonBadge0"));
        Assert.True(game.IsShown("levelButtonBadge1"));

        game.Click("levelButton0");
        game.StepSeconds(1);

        Assert.False(game.Manager.IsLoading);
        Assert.Equal(GameScenes.Main, game.Scene);
        Assert.False(game.IsShown("LoadingScreenBackground"));
        Assert.True(game.Setting(0).hasBeenClicked);
        Assert.False(game.IsShown("levelButtonBadge0"));
        Assert.True(game.IsShown("levelButtonBadge1"));
    }

    /// <summary>
    /// Levels 0 and 1 are both unlocked, so -1 and 2 are the nearest indexes outside the range. No
    /// button carries them, hence the direct call.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_press_for_no_level_is_logged_and_ignored(int level)
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();

        game.Manager.LevelButtonPressed(level);
        game.StepSeconds(1);

        Assert.False(game.Manager.IsLoading);
        Assert.Equal(GameScenes.Main, game.Scene);
        Assert.True(game.Logged($"Level button {level} names no unlocked level"));
    }

    /// <summary>
    /// Passing index 1 straight to the manager shows that the manager itself holds the lock,
    /// whatever the button does.
    /// </summary>
    [Fact]
    public void A_locked_level_cannot_be_entered_even_by_name()
    {
        using var game = new LevelsGame();
        game.Open();

        game.Manager.LevelButtonPressed(1);
        game.StepSeconds(1);

        Assert.Equal(GameScenes.Main, game.Scene);
        Assert.False(game.Manager.IsLoading);
    }

    [Fact]
    public void The_buttons_fold_away_while_a_popup_is_open_and_come_back_when_it_closes()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        var column = game.Object("levelButtonColumn");
        var home = column.LocalPosition;

        // The flag alone folds the column, so no real popup has to be opened.
        game.Game.UIIsOpen = true;
        game.StepSeconds(0.5);
        Assert.False(LevelButtons.Instance!.expanded);
        // Half the button's width is taken off the centre to get the left edge: a button 200 wide
        // would need its centre beyond 1180 to clear the 1080 canvas.
        Assert.True(column.Position.X - (game.Object("levelButton0").Size.X / 2) > 1080, "the column is still on the canvas");

        // A second popup over the first changes nothing.
        game.Game.UIIsOpen = true;
        game.StepSeconds(0.5);
        Assert.True(column.Position.X > 1080);

        // One false is enough after two trues, so the flag does not count popups. The exact return
        // to home also shows that the second true did not take the folded place for the resting
        // one.
        game.Game.UIIsOpen = false;
        game.StepSeconds(0.5);
        Assert.True(LevelButtons.Instance.expanded);
        Assert.Equal(home, column.LocalPosition);
    }

    [Fact]
    public void The_level_shown_has_its_button_raised()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.StepSeconds(0.5);
        Assert.True(game.Object("levelButton0").LocalScale.X > 1.1f);
        Assert.Equal(1f, game.Object("levelButton1").LocalScale.X);

        game.SwitchTo(1);

        Assert.Equal(1f, game.Object("levelButton0").LocalScale.X);
        Assert.True(game.Object("levelButton1").LocalScale.X > 1.1f);
    }

    /// <summary>
    /// Going back loads the first scene a second time, which is when a second manager, button or
    /// loading screen would show up.
    /// </summary>
    [Fact]
    public void One_level_manager_lives_for_the_run()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        var manager = game.Manager;

        game.SwitchTo(1);
        game.SwitchTo(0);

        Assert.Same(manager, game.Manager);
        Assert.Single(game.World.AllObjects(), o => o.GetComponent<LevelManager>() is not null);
        Assert.Single(game.World.AllObjects(), o => o.Name == "levelButton1");
        Assert.Single(game.World.AllObjects(), o => o.Name == "LoadingScreen");
    }
}
