using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Levels;

/// <summary>The badge on a level's button: when a level left behind raises it, and when it is no longer needed.</summary>
[Collection("World")]
public sealed class LevelBadgeTests
{
    [Theory]
    // Four open spots filling with a crate every two minutes: eight minutes.
    [InlineData(4, 2f, 0f, 480f, NotificationReason.None)]
    [InlineData(4, 2f, 100f, 100f, NotificationReason.HypermodeFinished)]
    [InlineData(4, 2f, 600f, 480f, NotificationReason.None)]
    [InlineData(1, 0.5f, 30f, 30f, NotificationReason.HypermodeFinished)]
    // A full lot waits for nothing but the boost.
    [InlineData(0, 2f, 100f, 100f, NotificationReason.HypermodeFinished)]
    [InlineData(0, 2f, 0f, 0f, NotificationReason.None)]
    public void A_level_left_behind_deserves_its_badge_when_its_lot_fills_or_its_hypermode_ends(
        int openSpots, float crateMinutes, float hypermodeLeft, float seconds, NotificationReason why)
    {
        // The earlier of two waits wins, and a wait of zero does not compete. Four spots at 2
        // minutes give 4 * 2 * 60 = 480 s, so a boost of 100 s wins and one of 600 s loses. One
        // spot at half a minute ties with a boost of 30 s, and the tie is reported as the boost.
        var wait = LevelManager.IndicatorDelay(openSpots, crateMinutes, hypermodeLeft, out var reason);
        Assert.Equal((seconds, why), (wait, reason));
    }

    [Fact]
    public void Only_an_area_with_something_new_wears_the_badge_and_never_the_area_the_player_is_in()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // The second area has never been entered: that is news. The first is where the player is.
        Assert.False(game.IsShown("levelButtonBadge0"));
        Assert.True(game.IsShown("levelButtonBadge1"));

        game.SwitchTo(1);
        Assert.False(game.IsShown("levelButtonBadge1"));
        Assert.False(game.IsShown("levelButtonBadge0"));
        // A badge timer that ends while the player is in its area raises nothing there.
        game.Manager.StartIndicatorTimer(1, 1);
        game.StepSeconds(1.5);
        Assert.False(game.IsShown("levelButtonBadge1"));
        Assert.True(game.Setting(1).hasBeenClicked);

        // After a restart both areas have been played: no badge on either, in whichever area the game opens.
        game.Restart();
        Assert.False(game.IsShown("levelButtonBadge0"));
        Assert.False(game.IsShown("levelButtonBadge1"));
        Assert.True(game.IsShown("levelButton1"));
    }

    [Fact]
    public void A_badge_timer_raises_the_badge_after_its_seconds_of_real_time()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // Visiting the second level and coming back clears its badge, so a badge seen later can
        // only come from the timer.
        game.Click("levelButton1");
        game.StepSeconds(2);
        game.Click("levelButton0");
        game.StepSeconds(2);
        Assert.False(game.IsShown("levelButtonBadge1"));

        game.Manager.StartIndicatorTimer(1, 3);
        game.StepSeconds(2.9);
        Assert.False(game.IsShown("levelButtonBadge1"));
        Assert.True(game.Setting(1).hasBeenClicked);

        // Brings the total to 3.1 s, just past the 3 s timer; the check before it stood at 2.9 s.
        game.StepSeconds(0.2);
        Assert.True(game.IsShown("levelButtonBadge1"));
        Assert.False(game.Setting(1).hasBeenClicked);
        // A finished timer removes its own entry, and no other level has one pending.
        Assert.Empty(game.Manager.CrateDropRoutines);
    }

    [Fact]
    public void Going_to_a_level_before_its_badge_rises_stops_its_timer()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        game.Manager.StartIndicatorTimer(1, 3);

        game.SwitchTo(1);
        // Runs past the moment the stopped timer would have fired.
        game.StepSeconds(3);

        Assert.False(game.Manager.CrateDropRoutines.ContainsKey(1));
        Assert.False(game.IsShown("levelButtonBadge1"));
        Assert.True(game.Setting(1).hasBeenClicked);
    }

    [Fact]
    public void A_level_left_behind_times_its_badge_by_its_open_spots_and_crate_frequency()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // Both levels visited once, so neither shows the badge of a level never seen.
        game.SwitchTo(1);
        game.SwitchTo(0);
        var openSpots = game.Lot.GetAmountOfOpenSpots();
        Assert.True(openSpots > 0);
        Assert.False(game.IsShown("levelButtonBadge0"));

        game.Click("levelButton1");
        var left = game.World.Time.Time;
        // Seconds until the lot is full; three open spots at ten minutes each would give 1800.
        var wait = openSpots * LevelScene.CrateSpawnMinutes * 60;

        // The badge rises when the crates dropping while away would have filled the lot: one per ten minutes.
        Assert.True(game.Manager.CrateDropRoutines.ContainsKey(0));
        Assert.Equal(NotificationReason.None, game.Setting(0).notificationReason);
        // Subtracts the time already gone since the press, so the step ends 0.1 s before the badge
        // is due and the next one crosses it.
        game.StepSeconds(left + wait - 0.1 - game.World.Time.Time);
        Assert.False(game.IsShown("levelButtonBadge0"));
        game.StepSeconds(0.2);
        Assert.True(game.IsShown("levelButtonBadge0"));
    }

    [Fact]
    public void A_level_left_with_its_lot_full_and_no_boost_running_times_no_badge()
    {
        using var game = new LevelsGame().WithSecondLevelUnlocked();
        game.Open();
        // Fills the free spots in order of id until none is open, which leaves no crate to wait
        // for.
        for (var spot = 0; game.Lot.GetAmountOfOpenSpots() > 0; spot++)
        {
            if (!game.Lot.GetParkingSpotById(spot).IsTaken)
                game.PlaceCar(spot, 0);
        }

        game.SwitchTo(1);

        // With neither open spots nor a boost the delay is zero, and no timer is started rather
        // than one that fires at once.
        Assert.Empty(game.Manager.CrateDropRoutines);
        Assert.Equal(NotificationReason.None, game.Setting(0).notificationReason);
    }
}
