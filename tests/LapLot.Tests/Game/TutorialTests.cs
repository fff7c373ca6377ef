/*
 * Plays the first-run tutorial in a simulated world and checks the stage, the hints, the refusal
 * messages and the watched flag after each move. Tests within one session use a LevelFixture,
 * often brought to a stage by TutorialPlay; those that cross a restart use SavedGameRestart, which
 * closes the game and opens it again on its save. The tutorial is read through static members of
 * TutorialController, so the classes share the "World" collection, which keeps xUnit from running
 * them side by side. Input is followed by a number of steps, because flights, fades and popups
 * need frames to finish before their results can be checked.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Scenes;
using LapLot.Screens;
using LapLot.Tests.Persistence;

namespace LapLot.Tests.Game;

/// <summary>The first-run tutorial: its steps as a new player meets them, what it refuses, and where it does not run.</summary>
[Collection("World")]
public sealed class TutorialTests
{
    const string Refusal = "Please complete the tutorial";
    const string MergeHelp = "Drag one of the matching cars onto the other";

    /// <summary>
    /// Also reads a hint that has been put away: Find returns inactive objects too, as the buy hint
    /// shows below, with alpha 0 while its object is inactive. A missing hint fails the test with a
    /// null reference.
    /// </summary>
    static float HintAlpha(LevelFixture level, string hint) => level.World.Find(hint)!.GetComponent<FadingGroup>()!.Alpha;

    /// <summary>
    /// Drops the Z of the position. The rest compares directly with SpotCentre, which is in canvas
    /// units, so no camera conversion is needed.
    /// </summary>
    static Vector2 HintAt(LevelFixture level, string hint)
    {
        var p = level.World.Find(hint)!.Position;
        return new Vector2(p.X, p.Y);
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, was {actual}");

    /// <summary>Where the merge hint's finger is now, on the canvas.</summary>
    static Vector2 MergeFinger(LevelFixture level)
    {
        // The hand's position is not where it points, so the offset to the finger tip is added
        // before comparing with the spots.
        var p = level.World.Find("mergeTutorialHand")!.Position;
        return new Vector2(p.X, p.Y) + TutorialHint.FingerTip;
    }

    /// <summary>The merge hint's finger, over a second of its slide, keeps to the line between two spots and covers it.</summary>
    static void AssertMergeHintSlides(LevelFixture level, int from, int to)
    {
        // The two spots must differ: with a zero-length line the projection below divides zero by
        // zero, and the NaN fails the distance check.
        var (a, b) = (level.SpotCentre(from), level.SpotCentre(to));
        var nearFrom = false;
        var nearTo = false;
        // One whole slide is sampled, with two frames to spare. If sampling starts partway along,
        // the slide has to begin again within the window for both ends to be seen.
        for (var i = 0; i < PopupTestKit.Frames(TutorialHint.SlideSeconds) + 2; i++)
        {
            var f = MergeFinger(level);
            // Projects the finger onto the line and clamps it to the stretch between the spots.
            // With a = (100, 0), b = (300, 0) and the finger at (150, 0.5), t is 50 * 200 / 40000
            // = 0.25, the nearest point is (150, 0) and the distance of 0.5 passes. A finger one
            // unit or more past either end fails, as the clamp holds t at 0 or 1.
            var t = Math.Clamp(Vector2.Dot(f - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            Assert.True(Vector2.Distance(f, Vector2.Lerp(a, b, t)) < 1f, $"the finger at {f} is off the line from spot {from} to spot {to}");
            // The flags gather over the whole window, so they tell that both ends were visited,
            // not in which order.
            nearFrom |= Vector2.Distance(f, a) < 30;
            nearTo |= Vector2.Distance(f, b) < 30;
            level.Step();
        }
        Assert.True(nearFrom && nearTo, $"the finger did not slide from spot {from} to spot {to}");
    }

    /// <summary>
    /// One session from the first purchase to the end of the tutorial. Each block makes the
    /// player's move, then checks that the old hint is gone, the next one is fully shown and the
    /// stage has advanced.
    /// </summary>
    [Fact]
    public void A_new_game_walks_through_buying_merging_racing_and_recalling_with_one_hint_at_a_time()
    {
        using var level = new LevelFixture(tutorial: true);
        // Gives the first hint time to fade in completely; the alpha checks are exact, so a fade
        // still under way would fail them.
        level.Step(30);
        Assert.True(TutorialController.IsActive);
        Assert.Equal(TutorialStage.Buy, TutorialController.Stage);
        Assert.Equal(1f, HintAlpha(level, "buyTutorial"));
        Assert.Equal([0f, 0f, 0f], new[] { HintAlpha(level, "mergeTutorial"), HintAlpha(level, "raceTutorial"), HintAlpha(level, "recallTutorial") });
        Assert.Equal("Buy a car", level.TextOf("buyTutorialText"));
        // The boost is a video button: it waits for the tutorial.
        Assert.False(level.World.Find("hypermodeButton")!.ActiveSelf);

        level.BuyTwoCars();
        Assert.Equal(TutorialStage.Merge, TutorialController.Stage);
        Assert.Equal(0f, HintAlpha(level, "buyTutorial"));
        Assert.False(level.World.Find("buyTutorial")!.ActiveSelf, "a hint that faded out is put away");
        Assert.Equal(1f, HintAlpha(level, "mergeTutorial"));
        // Buying is withdrawn during the merge step; the button is checked to be back once the car
        // is recalled.
        Assert.False(level.World.Find("buyButton")!.ActiveSelf);

        level.MergeTheCars();
        Assert.Equal(TutorialStage.Race, TutorialController.Stage);
        Assert.Equal(0f, HintAlpha(level, "mergeTutorial"));
        Assert.Equal(1f, HintAlpha(level, "raceTutorial"));
        // MergeTheCars drops onto spot 0, so that is where the race hint has to point.
        AssertNear(level.SpotCentre(0), HintAt(level, "raceTutorial"));
        // The line keeps its place on the screen wherever its hint was moved to.
        AssertNear(TutorialScreen.LineAt, HintAt(level, "raceTutorialLine"));

        level.SendCarRacing();
        level.Step(30);
        // Sending the car off puts the race hint away but does not advance the stage. That waits
        // for the first paid lap, so for a while the stage is Race with no hint showing.
        Assert.False(TutorialPlay.Tutorial.shownRace);
        Assert.Equal(0f, HintAlpha(level, "raceTutorial"));
        Assert.Equal(TutorialStage.Race, TutorialController.Stage);

        level.WaitForFirstLap();
        level.Step(30);
        Assert.Equal(TutorialStage.Recall, TutorialController.Stage);
        Assert.Equal(1f, HintAlpha(level, "recallTutorial"));
        AssertNear(level.SpotCentre(0), HintAt(level, "recallTutorial"));
        // Reaching the last step does not count as watching; the flag changes with the recall
        // below.
        Assert.Equal(0, level.Game.WatchedTutorial);

        level.Click("RecallButton0");
        // The flag is set by the click itself, while the tutorial is still active, so it does not
        // depend on the closing fade running to its end.
        Assert.Equal(1, level.Game.WatchedTutorial);
        Assert.True(TutorialController.IsActive, "the last hint fades before the tutorial goes");
        Assert.True(level.World.Find("buyButton")!.ActiveSelf);
        // The delay in frames, plus one more so that the frame on which it runs out has been
        // stepped.
        level.Step(PopupTestKit.Frames(TutorialController.DeactivateDelay) + 1);
        Assert.False(TutorialController.IsActive);
        Assert.Equal(TutorialStage.Free, TutorialController.Stage);
        Assert.True(level.World.Find("hypermodeButton")!.ActiveSelf);
    }

    /// <summary>
    /// Each stage gets its own fixture in its own block, so one world is disposed before the next
    /// sets up the static tutorial state. The car is compared by reference, which shows that it
    /// came back to its spot and was not replaced.
    /// </summary>
    [Fact]
    public void Each_step_refuses_what_belongs_to_a_later_one_and_says_so()
    {
        using (var level = TutorialPlay.AtStage(TutorialStage.Buy))
        {
            level.Click("buyButton");
            level.Step(60);
            var car = level.Lot.GetParkingSpotById(0).CurrCar!;

            // Spot 2 is empty, so this is a plain move, which the buy step refuses just as it
            // refuses the race start.
            level.Drag(level.SpotCentre(0), level.SpotCentre(2));
            Assert.Equal(Refusal, level.TextOf("notificationText"));
            level.Step(60);
            Assert.Same(car, level.Lot.GetParkingSpotById(0).CurrCar);

            level.Step(60);
            level.Drag(level.SpotCentre(0), level.StartLine());
            Assert.Equal(Refusal, level.TextOf("notificationText"));
            Assert.False(car.IsRacing);
        }

        using (var level = TutorialPlay.AtStage(TutorialStage.Merge))
        {
            // A player at the merge step is told how to merge, not to finish the tutorial.
            var car = level.Lot.GetParkingSpotById(0).CurrCar!;
            level.Drag(level.SpotCentre(0), level.SpotCentre(2));
            Assert.Equal(MergeHelp, level.TextOf("notificationText"));
            level.Step(60);
            Assert.Equal(TutorialStage.Merge, TutorialController.Stage);
            Assert.Same(car, level.Lot.GetParkingSpotById(0).CurrCar);
            // Both cars are still on the lot, so the refused move neither merged nor lost one.
            Assert.Equal(2, level.Lot.GetCarCount());

            level.Step(60);
            level.Drag(level.SpotCentre(1), level.StartLine());
            Assert.Equal(MergeHelp, level.TextOf("notificationText"));
            Assert.False(level.Lot.GetParkingSpotById(1).CurrCar!.IsRacing);
        }

        using (var level = TutorialPlay.AtStage(TutorialStage.Race))
        {
            // Stops short of WaitForFirstLap on purpose: ten steps are a sixth of a second at 60
            // steps a second, while a lap takes seconds.
            level.SendCarRacing();
            level.Step(10);
            // On the track before its first lap: calling it back is the next step's.
            level.Click("RecallButton0");
            // This refusal appears in a label of its own, not in the notification that the drags
            // use.
            Assert.Equal("Wait for the car to finish", level.TextOf("cantSellMessage"));
            Assert.True(level.Lot.GetParkingSpotById(0).CurrCar!.IsRacing);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Either_tutorial_car_dragged_onto_the_other_merges_and_the_race_hint_finds_the_new_car(int from, int to)
    {
        using var level = TutorialPlay.AtStage(TutorialStage.Merge);
        // Taken before the drag, to show that the merge keeps the car dropped onto and raises its
        // level, while the dragged car leaves its spot.
        var kept = level.Lot.GetParkingSpotById(to).CurrCar!;

        // Repeats the steps of MergeTheCars by hand, because that helper drags spot 1 onto spot 0
        // and one case here goes the other way.
        level.Drag(level.SpotCentre(from), level.SpotCentre(to));
        level.Step(40);
        UnlockPopupController.Instance?.HideUnlockPopup();
        level.Step(PopupTestKit.Settle);

        Assert.Equal(TutorialStage.Race, TutorialController.Stage);
        Assert.Null(level.Lot.GetParkingSpotById(from).CurrCar);
        Assert.Same(kept, level.Lot.GetParkingSpotById(to).CurrCar);
        Assert.Equal(1, kept.CarLevel);
        AssertNear(level.SpotCentre(to), HintAt(level, "raceTutorial"));
        Assert.NotEqual(MergeHelp, level.TextOf("notificationText"));
    }

    /// <summary>
    /// The lot ends up with the special car on spot 0 and the matching pair on spots 1 and 2, so a
    /// hint or rule that assumed the first two spots would fail here.
    /// </summary>
    [Fact]
    public void A_special_car_bought_first_leaves_the_merge_hint_on_the_two_matching_cars_and_only_they_merge()
    {
        using var level = new LevelFixture(tutorial: true);
        level.Step(30);
        // As the purchase shop grants one: it takes the first free spot, ahead of the cars the tutorial buys.
        level.Game.SpawnSpecialCar(0);
        level.Step(40);
        UnlockPopupController.Instance?.HideUnlockPopup();
        level.Step(PopupTestKit.Settle);
        level.BuyTwoCars();
        Assert.Equal(TutorialStage.Merge, TutorialController.Stage);
        var special = level.Lot.GetParkingSpotById(0).CurrCar!;
        Assert.True(special.isSpecialCar);

        // The hint goes from the later purchase to the earlier one and keeps off spot 0.
        AssertMergeHintSlides(level, 2, 1);

        // The special car is tried both as the dragged car and as the target, since either could
        // be let through separately.
        level.Drag(level.SpotCentre(0), level.SpotCentre(1));
        Assert.Equal(MergeHelp, level.TextOf("notificationText"));
        level.Step(60);
        Assert.Same(special, level.Lot.GetParkingSpotById(0).CurrCar);
        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        Assert.Equal(MergeHelp, level.TextOf("notificationText"));
        level.Step(60);
        Assert.Same(special, level.Lot.GetParkingSpotById(0).CurrCar);
        Assert.Equal(TutorialStage.Merge, TutorialController.Stage);

        // Runs against the hint's direction, so the merged car stands on spot 2 and the race hint
        // has to follow it there.
        level.Drag(level.SpotCentre(1), level.SpotCentre(2));
        level.Step(40);
        UnlockPopupController.Instance?.HideUnlockPopup();
        level.Step(PopupTestKit.Settle);
        Assert.Equal(TutorialStage.Race, TutorialController.Stage);
        Assert.Equal(1, level.Lot.GetParkingSpotById(2).CurrCar!.CarLevel);
        AssertNear(level.SpotCentre(2), HintAt(level, "raceTutorial"));
    }

    [Theory]
    [InlineData("a wheel prize")]
    [InlineData("a coin pack")]
    public void Money_no_racing_car_earned_leaves_the_race_step_asking_for_a_race_until_a_lap_is_paid(string what)
    {
        using var level = TutorialPlay.AtStage(TutorialStage.Race);

        if (what == "a wheel prize")
            level.CollectAWheelPrize();
        else
            level.Game.InPurchasingCallBack(1);
        level.Step(30);

        // Money may still be waiting in CurrencyToAdd or already be in the balance, so either
        // counts. Without this check the test would pass even if no money had arrived.
        Assert.True(level.Game.CurrencyToAdd > 0 || level.Game.CurrCurrency > 0, what);
        Assert.Equal(TutorialStage.Race, TutorialController.Stage);
        Assert.True(TutorialController.IsActive, what);
        Assert.Equal(0, level.Game.WatchedTutorial);
        Assert.Equal(1f, HintAlpha(level, "raceTutorial"));
        Assert.Equal(0f, HintAlpha(level, "recallTutorial"));

        // The same session then earns from a lap, which shows that the step was waiting for that
        // and was not stuck.
        level.SendCarRacing();
        level.WaitForFirstLap();
        level.Step(30);
        Assert.Equal(TutorialStage.Recall, TutorialController.Stage);
        Assert.Equal(1f, HintAlpha(level, "recallTutorial"));
    }

    /// <summary>
    /// Each row is the scene to be in and an optional action handed to the fixture. The second row
    /// stays in the main scene and sets ZintraTest.Instance to a bare object, so its presence alone
    /// has to keep the tutorial away.
    /// </summary>
    public static TheoryData<string, Action?> PlacesWithoutTheTutorial => new()
    {
        { GameScenes.SecondLevel, null },
        { GameScenes.Main, () => ZintraTest.Instance = new object() },
    };

    [Theory]
    [MemberData(nameof(PlacesWithoutTheTutorial))]
    public void Another_level_or_a_tuning_panel_never_shows_the_tutorial_and_counts_it_watched(string scene, Action? prepare)
    {
        using var level = new LevelFixture(tutorial: true, prepare: prepare);
        // The fixture starts in the main scene, so just the other scene has to be loaded, with a
        // step for it to start.
        if (scene != GameScenes.Main)
        {
            level.World.Scenes.Load(scene);
            level.Step();
        }

        Assert.Equal(scene, level.World.Scenes.ActiveSceneName);
        Assert.False(TutorialController.IsActive);
        Assert.Equal(TutorialStage.Free, TutorialController.Stage);
        Assert.Equal(1, level.Game.WatchedTutorial);
        level.Click("buyButton");
        Assert.NotEqual(Refusal, level.TextOf("notificationText"));
    }
}

/// <summary>The tutorial across a restart of the game: it starts again from its first step and catches up with the lot.</summary>
[Collection("World")]
public sealed class TutorialRestartTests
{
    /// <summary>
    /// Ten moves with a step after each, so the game handles the press, the travel and the release
    /// in separate frames. From x = 100 to x = 200 the pointer visits 110, 120 and so on; the last
    /// move is already at the target when the release comes.
    /// </summary>
    static void Drag(SavedGameRestart game, Vector2 from, Vector2 to)
    {
        game.World.PointerDown(from);
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            game.World.PointerMove(Vector2.Lerp(from, to, i / 10f));
            game.Step();
        }
        game.World.PointerUp(to);
        game.Step();
    }

    /// <summary>
    /// Pointer input is in canvas units while objects stand in world units, so the camera converts.
    /// </summary>
    static Vector2 Centre(SavedGameRestart game, SceneObject o) => game.World.Camera.WorldToCanvas(o.Position);

    static Vector2 Spot(SavedGameRestart game, int index) => Centre(game, game.Lot.GetParkingSpotById(index).SceneObject);

    /// <summary>
    /// The stage after a restart follows from the cars on the lot: none or one leaves the buy step,
    /// two go straight to the merge.
    /// </summary>
    [Theory]
    [InlineData(0, TutorialStage.Buy)]
    [InlineData(1, TutorialStage.Buy)]
    [InlineData(2, TutorialStage.Merge)]
    public void A_restart_before_the_tutorial_was_watched_starts_it_again_and_two_cars_move_it_to_the_merge(int carsBought, TutorialStage after)
    {
        using var game = new SavedGameRestart { Tutorial = true };
        game.Open();
        for (var i = 0; i < carsBought; i++)
            game.Click("buyButton");
        game.Step(60);

        game.Restart(TimeSpan.FromSeconds(5));

        Assert.True(TutorialController.IsActive);
        Assert.Equal(after, TutorialController.Stage);
        game.Step();
        // The buy button has to be hidden exactly when the restart landed on the merge step, and
        // shown otherwise.
        Assert.Equal(carsBought >= 2, !game.World.Find("buyButton")!.ActiveSelf);
    }

    [Fact]
    public void A_car_racing_when_the_game_closed_mid_tutorial_races_on_after_the_restart_and_the_tutorial_ends_once_it_is_called_back()
    {
        using var game = new SavedGameRestart { Tutorial = true };
        game.Open();
        game.Click("buyButton");
        game.Click("buyButton");
        game.Step(60);
        Drag(game, Spot(game, 1), Spot(game, 0));
        game.Step(40);
        UnlockPopupController.Instance?.HideUnlockPopup();
        game.Step(30);
        Drag(game, Spot(game, 0), Centre(game, game.World.Find("raceStartObject")!));
        // Long enough for the car to pay a lap, which is what brings the recall step.
        game.StepSeconds(10);
        Assert.Equal(TutorialStage.Recall, TutorialController.Stage);

        game.Restart(TimeSpan.FromMinutes(20));
        // After twenty minutes away the idle earnings popup may be open, so it is closed before
        // play goes on.
        if (IdleEarningsPopupController.Instance is { IsOpen: true } earnings)
            earnings.HideEarningsPopup();
        game.StepSeconds(1);

        // Looked up again after the restart rather than kept from before, so the checks are on the
        // car the reopened game holds.
        var car = game.CarOn(0)!;
        Assert.True(car.IsRacing);
        Assert.True(game.Track.CheckIfActiveRacer(car));
        Assert.True(TutorialController.IsActive);
        // The car is already on the track, so the tutorial must not ask for a race again.
        Assert.False(TutorialController.Instance!.shownRace);
        game.StepSeconds(10);
        Assert.Equal(TutorialStage.Recall, TutorialController.Stage);

        game.Click("RecallButton0");
        game.StepSeconds(1);
        Assert.False(TutorialController.IsActive);
        Assert.Equal(1, game.Game.WatchedTutorial);

        // A second restart shows that the watched flag reached the save and was not just set in
        // memory.
        game.Restart(TimeSpan.FromSeconds(5));
        Assert.False(TutorialController.IsActive);
        Assert.Equal(TutorialStage.Free, TutorialController.Stage);
    }

    /// <summary>
    /// Covers the two stages at which a car dragged to the start is refused. SendRacing involves no
    /// drag, and the tutorial must not hold back a car sent that way.
    /// </summary>
    [Theory]
    [InlineData(TutorialStage.Buy)]
    [InlineData(TutorialStage.Merge)]
    public void A_racer_restored_from_the_save_takes_the_track_whatever_step_the_tutorial_is_at(TutorialStage stage)
    {
        using var game = new SavedGameRestart { Tutorial = true };
        game.Open();
        if (stage == TutorialStage.Merge)
        {
            game.Click("buyButton");
            game.Click("buyButton");
            game.Step(60);
        }
        Assert.Equal(stage, TutorialController.Stage);
        var racer = game.PlaceCar(3, 2);

        SavedGameRestart.SendRacing(racer);

        Assert.True(racer.IsRacing);
        Assert.True(game.Track.CheckIfActiveRacer(racer));
    }
}

/// <summary>
/// With the watched flag unset, the highest unlocked car decides. Level 1 is as far as the
/// tutorial's own merge gets, so that player starts it again; level 2 or higher is past it, so the
/// game counts it watched and logs why.
/// </summary>
[Collection("World")]
public sealed class TutorialOlderSaveTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(6, false)]
    public void A_game_saved_unwatched_past_the_tutorials_reach_counts_it_watched(int highestCarLevel, bool tutorial)
    {
        using var game = new SavedGameRestart();
        game.Open();
        // Unlocks each level up to the highest, as play would: for 2, levels 1 and 2.
        for (var level = 1; level <= highestCarLevel; level++)
            game.Game.UnlockCar(level, false);
        // As every game saved before the tutorial existed.
        game.Game.WatchedTutorial = 0;
        game.Data.Save();

        game.Restart(TimeSpan.FromSeconds(5));
        game.Step();

        Assert.Equal(tutorial, TutorialController.IsActive);
        Assert.Equal(tutorial ? 0 : 1, game.Game.WatchedTutorial);
        Assert.Equal(!tutorial, game.Log.Contains("beyond the first-run tutorial"));
    }
}
