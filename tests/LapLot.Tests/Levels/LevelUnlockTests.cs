/*
 * Follows the second level from locked to unlocked and through a restart. Merging cars in the
 * first level raises the flag in memory, losing focus writes it to the preferences, and the next
 * opening reads it back. The tests either play the merge by dragging or set the preferences by
 * hand before opening. An unlock popup follows a merge and has to be closed before a level can be
 * switched.
 */
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>When the second level opens, which buttons show, and what a restart keeps.</summary>
[Collection("World")]
public sealed class LevelUnlockTests
{
    /// <summary>Merges two cars of <paramref name="level"/> into one of the next level on <paramref name="spot"/>, as a player does.</summary>
    static void Merge(LevelsGame game, int level, int spot = 0)
    {
        // Both this spot and the next must be free. The second car is dropped on the first, so the
        // merged car stays on the lower spot, and 30 frames give the merge half a second to
        // finish.
        game.PlaceCar(spot, level);
        game.PlaceCar(spot + 1, level);
        game.Drag(spot + 1, spot);
        game.Step(30);
    }

    [Theory]
    // The car that opens the second level is of level 14 (shown to the player as 15).
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void A_merge_into_a_car_of_the_unlock_level_in_the_first_level_unlocks_the_second(int mergedLevel, bool unlocks)
    {
        using var game = new LevelsGame();
        game.Open();
        // Pins the number the cases rest on: two cars of level 12 make a 13, one short, and two of
        // level 13 make the 14 that unlocks.
        Assert.Equal(14, game.Game.unlockCarLevel);

        Merge(game, mergedLevel);

        Assert.Equal(mergedLevel + 1, game.Lot.GetParkingSpotById(0).CurrCar?.CarLevel);
        Assert.Equal(unlocks, game.Setting(1).unlocked);
        // The merge's unlock popup is open over the lot, so the buttons are there but folded away.
        Assert.Equal(unlocks, game.IsShown("levelButton0"));
        Assert.Equal(unlocks, game.IsShown("levelButton1"));
        Assert.False(LevelButtons.Instance!.expanded);

        game.Click("unlockCloseButton");
        game.StepSeconds(0.5);
        Assert.True(LevelButtons.Instance.expanded);
        Assert.Equal(unlocks, game.IsShown("levelButtonBadge1"));
    }

    [Fact]
    public void The_unlock_is_kept_in_the_preferences_when_the_game_next_leaves_the_foreground()
    {
        using var game = new LevelsGame();
        game.Open();
        Merge(game, 13);
        // The unlock lives only in memory until the game loses focus, so the key must still be
        // missing here.
        Assert.False(game.Preferences.HasKey(LevelManager.LevelUnlockedPrefix + "1"));

        game.World.ApplicationFocus(false);

        Assert.Equal(1, game.Preferences.GetInt(LevelManager.LevelUnlockedPrefix + "0"));
        Assert.Equal(1, game.Preferences.GetInt(LevelManager.LevelUnlockedPrefix + "1"));
        Assert.Equal(1, game.Preferences.GetInt(LevelManager.SaveExistsKey));
    }

    [Fact]
    public void In_the_last_level_a_car_of_the_unlock_level_unlocks_nothing()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.SwitchTo(1);
        Assert.Equal(GameScenes.SecondLevel, game.Scene);

        // Beside the four starter cars.
        Merge(game, 13, spot: 4);

        Assert.Equal(14, game.Lot.GetParkingSpotById(4).CurrCar?.CarLevel);
        // Level 2 would lie past the end of the two settings, so the merge must change nothing and
        // must not reach for it.
        Assert.Equal([true, true], game.Manager.levelSettings.Select(l => l.unlocked));
        Assert.Equal(2, game.Manager.levelSettings.Count);
        // A hook or a click that threw is logged as failed.
        Assert.False(game.Logged(" failed: "));
    }

    [Fact]
    public void After_a_restart_the_unlocked_levels_stay_unlocked_and_the_game_starts_in_the_first()
    {
        using var game = new LevelsGame();
        game.Open();
        Merge(game, 13);
        // Needed before the switch, because the manager ignores level presses while a popup is
        // open.
        game.Click("unlockCloseButton");
        game.SwitchTo(1);
        Assert.Equal(1, game.Manager.currentLevel);

        game.Restart();

        Assert.Equal(GameScenes.Main, game.Scene);
        // The unlock flags outlast the restart but the current level does not: it was 1 before
        // closing and is 0 again.
        Assert.Equal(0, game.Manager.currentLevel);
        Assert.True(game.Setting(1).unlocked);
        Assert.True(game.IsShown("levelButton0"));
        Assert.True(game.IsShown("levelButton1"));
    }

    public static TheoryData<string, string[]> StoredPreferences() => new()
    {
        { "a new device", [] },
        { "the first level's flag alone", [LevelManager.LevelUnlockedPrefix + "0", LevelManager.SaveExistsKey] },
        // A level's flag counts only once the manager has saved at all.
        { "a level flag without the saved mark", [LevelManager.LevelUnlockedPrefix + "0", LevelManager.LevelUnlockedPrefix + "1"] },
    };

    [Theory]
    [MemberData(nameof(StoredPreferences))]
    public void With_one_unlocked_level_no_level_button_shows(string because, string[] keys)
    {
        using var game = new LevelsGame();
        // A flag counts as set when its stored value is 1.
        foreach (var key in keys)
            game.Preferences.SetInt(key, 1);

        game.Open();

        // The first level is open even with empty preferences, so a new device has somewhere to
        // start.
        Assert.True(game.Setting(0).unlocked, because);
        Assert.False(game.Setting(1).unlocked, because);
        Assert.False(game.IsShown("levelButton0"), because);
        Assert.False(game.IsShown("levelButton1"), because);
        // Shows that the buttons are hidden because there is no second level to go to, not because
        // extra levels are turned off.
        Assert.True(game.Manager.ExtraLevelsEnabled, because);
    }

    [Fact]
    public void Each_level_has_its_own_scene_game_file_and_analytics_name()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        Assert.Equal(("Main", 2, string.Empty), (game.Scene, game.World.Scenes.ActiveSceneBuildIndex, game.Data.filenameSuffix));
        game.Game.UnlockCar(3, true);
        // Car levels count from 0 in code and from 1 in the event, so level 3 is reported as 4.
        Assert.Contains("CarLevel:4", ((LapLot.Engine.Services.RecordingAnalytics)game.World.Services.Analytics).Events);
        game.Click("unlockCloseButton");

        game.SwitchTo(1);

        Assert.Equal(("A2_Main", 3, "_A2"), (game.Scene, game.World.Scenes.ActiveSceneBuildIndex, game.Data.filenameSuffix));
        Assert.Equal("A2", game.Manager.GetAnalyticsName());
        game.Game.UnlockCar(3, true);
        // The same unlock now carries the level's name in front. The earlier event without it
        // cannot satisfy this check, since a whole entry has to match.
        Assert.Contains("A2:CarLevel:4", ((LapLot.Engine.Services.RecordingAnalytics)game.World.Services.Analytics).Events);
    }
}
