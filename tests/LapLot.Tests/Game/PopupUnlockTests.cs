/*
 * Checks the unlock popup for ordinary cars, special cars and the new area: what it shows, what it
 * blocks while open and what closing undoes. A test starts a LevelFixture, triggers an unlock
 * through the game or the popup, steps enough frames for the animation and then reads scene
 * objects by name. The popup and the foldout menu are reached through static instances, so the
 * fixture has to be alive first, and a RecordingFoldout has to be installed before the calls it
 * should count.
 */
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class PopupUnlockTests
{
    /// <summary>
    /// Looks the instance up at each use rather than keeping it, because one test destroys the
    /// popup and builds another; a kept reference would point at the destroyed one.
    /// </summary>
    static UnlockPopupController Popup => UnlockPopupController.Instance ?? throw new InvalidOperationException("No unlock popup");

    /// <summary>
    /// The picture is a separate object named after its display, so "dragonUnlockShow3" has its car
    /// in "dragonUnlockShow3Car".
    /// </summary>
    static Image CarOf(LevelFixture level, string display) => level.Object(display + "Car").GetComponent<Image>()!;

    [Fact]
    public void A_new_car_level_shows_its_picture_and_its_display_in_the_catalogue_colour()
    {
        using var level = new LevelFixture();
        var foldout = new RecordingFoldout();

        level.Game.UnlockCar(3, true);
        level.Step(PopupTestKit.Settle);

        Assert.True(Popup.IsOpen);
        Assert.True(level.Game.UIIsOpen);
        Assert.Equal(1, foldout.Deactivated);
        Assert.Contains(SoundNames.Unlock, level.Sounds.Played);
        Assert.Equal(new[] { "UnlockPopup" }, GameStateReport.OpenPopups(level.World));
        Assert.Equal(UnlockPopupController.CarTitle, level.TextOf("unlockTitle"));
        Assert.True(level.IsShown("unlockedObject"));
        Assert.False(level.IsShown("postCardObject"));
        Assert.Equal(new Art(ArtKinds.Car, 3), Popup.unlockedObject!.Art);
        Assert.Equal(level.Game.GetCarColor(3), Popup.unlockedObject.Color);
        // Levels count from zero in the object names and from one in the text: car level 3 uses
        // display 3 but is announced as "Level 4".
        Assert.True(level.IsShown("dragonUnlockShow3"));
        Assert.False(level.IsShown("dragonUnlockShow2"));
        Assert.Equal(new Art(ArtKinds.Car, 3), CarOf(level, "dragonUnlockShow3").Art);
        Assert.Equal(level.Game.GetCarColor(3), CarOf(level, "dragonUnlockShow3").Color);
        Assert.Equal(3, Popup.currentUnlockLevel);
        Assert.False(level.Game.areaUnlocked);
        // The car is named, and what it earns on a lap is said in the game's amount format.
        Assert.Equal($"Level 4 {level.Game.carNames[3]}", level.TextOf("unlockCarName"));
        Assert.Equal(level.Game.GetIncomePerLap(3).ValueString + " per lap", level.TextOf("unlockCarIncome"));
        // The line above compares with the game's own calculation; this fixed figure also fails if
        // that calculation changes.
        Assert.Equal("440 per lap", level.TextOf("unlockCarIncome"));
    }

    [Fact]
    public void A_special_car_shows_its_own_display_and_leaves_the_last_car_picture_as_it_was()
    {
        // An ordinary car is unlocked and closed first, so the shared picture holds car 2. The
        // special car uses its own display and must leave that picture alone.
        using var level = new LevelFixture();
        level.Game.UnlockCar(2, true);
        level.Step(PopupTestKit.Settle);
        Popup.HideUnlockPopup();
        level.Step(PopupTestKit.Settle);

        level.Game.UnlockSpecialCar(1, true);
        level.Step(PopupTestKit.Settle);

        Assert.True(Popup.IsOpen);
        Assert.Equal(UnlockPopupController.SpecialCarTitle, level.TextOf("unlockTitle"));
        Assert.True(level.IsShown("specialCarUnlockShow1"));
        Assert.Equal(new Art(ArtKinds.SpecialCar, 1), CarOf(level, "specialCarUnlockShow1").Art);
        // The colour of special car 1 is looked up with the negative index -2, apart from the
        // ordinary car levels.
        Assert.Equal(level.Game.GetCarColor(-2), CarOf(level, "specialCarUnlockShow1").Color);
        Assert.Equal(1, Popup.currentUnlockSpecialLevel);
        Assert.Equal(level.Game.specialCarNames[1], level.TextOf("unlockCarName"));
        Assert.Equal(level.Game.GetSpecialIncomePerLap(1).ValueString + " per lap", level.TextOf("unlockCarIncome"));
        Assert.Equal(new Art(ArtKinds.Car, 2), Popup.unlockedObject!.Art);
        Assert.True(level.IsShown("unlockedObject"));
    }

    /// <summary>
    /// Level 14 is the first that announces the area and 13 the last that does not. An area already
    /// unlocked is not announced again, even at level 20.
    /// </summary>
    [Theory]
    [InlineData(14, false, true)]
    [InlineData(20, false, true)]
    [InlineData(13, false, false)]
    [InlineData(20, true, false)]
    public void A_popup_created_with_the_highest_level_at_the_area_level_announces_the_new_area(int highest, bool alreadyUnlocked, bool announced)
    {
        using var level = new LevelFixture();
        level.Game.UnlockCar(highest, false);
        level.Game.areaUnlocked = alreadyUnlocked;

        // The popup decides about the area when it is created, so the progress is set first and
        // the fixture's popup is then replaced by a new one under the same parent.
        Popup.SceneObject.Destroy();
        level.World.Build(() => PopupScreens.BuildUnlockPopup(level.World, level.Object("Popups")));
        level.Step(PopupTestKit.Settle);

        Assert.Equal(announced, Popup.IsOpen);
        Assert.Equal(announced, level.Game.UIIsOpen);
        // Announcing the area also marks it unlocked. At level 13 the flag stays false, and a flag
        // that was already true stays true.
        Assert.Equal(announced || alreadyUnlocked, level.Game.areaUnlocked);
        Assert.Equal(announced, level.IsShown("postCardObject"));
        if (!announced)
            return;
        Assert.Equal(UnlockPopupController.AreaTitle, level.TextOf("unlockTitle"));
        Assert.Equal(level.Game.unlockArea, Popup.postCardObject!.Art);
        Assert.False(level.IsShown("unlockedObject"));
        Assert.False(level.IsShown("unlockCarName"));
        Assert.False(level.IsShown("unlockCarIncome"));
        Assert.Contains(SoundNames.Unlock, level.Sounds.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_hides_the_shown_displays_only_when_there_is_a_foldout_menu(bool withFoldout)
    {
        using var level = new LevelFixture();
        var foldout = withFoldout ? new RecordingFoldout() : null;
        // Without this the fixture's own menu could still be installed, and the case of no menu
        // would not be tested.
        if (!withFoldout)
            FoldoutMenu.Instance = null;
        level.Game.UnlockCar(3, true);
        level.Game.UnlockSpecialCar(1, true);
        level.Step(PopupTestKit.Settle);

        level.Click("unlockCloseButton");

        Assert.False(Popup.IsOpen);
        Assert.False(level.Game.UIIsOpen);
        Assert.Equal(SoundNames.Button, level.LastSound());
        Assert.False(Popup.backdrop!.RaycastTarget);
        // ActiveSelf is read because IsShown also depends on the parents: once the window is
        // hidden, it would be false for a display that is itself still switched on.
        Assert.Equal(!withFoldout, level.Object("dragonUnlockShow3").ActiveSelf);
        Assert.Equal(!withFoldout, level.Object("specialCarUnlockShow1").ActiveSelf);
        Assert.Equal(withFoldout ? 1 : 0, foldout?.Activated ?? 0);
        // Two unlocks deactivate the menu twice, while the single close activates it once.
        Assert.Equal(withFoldout ? 2 : 0, foldout?.Deactivated ?? 0);
        // IsOpen turns false at once, but the window disappears only when the closing animation
        // has run.
        level.Step(PopupTestKit.Settle);
        Assert.False(level.IsShown("unlockWindow"));
        Assert.Empty(GameStateReport.OpenPopups(level.World));
    }

    [Fact]
    public void A_level_without_a_display_still_opens_the_popup_and_says_so_in_the_log()
    {
        using var level = new LevelFixture();

        // The popup is opened first and the display chosen by a second call. Level 99 has no
        // display, which is logged with the one-based number 100 and leaves the popup open and
        // closable.
        Popup.ShowUnlockObject(level.Game.GetIsoSprite(1), false, false, false);
        Popup.ShowUnlockObjectAnimation(99);

        Assert.True(Popup.IsOpen);
        Assert.Equal(99, Popup.currentUnlockLevel);
        Assert.True(level.Log.Contains("no display for level 100"));
        Popup.HideUnlockPopup();
        Assert.False(Popup.IsOpen);
    }
}
