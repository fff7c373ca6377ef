/*
 * Plays a real level by taps, drags, spawns and button clicks, and checks that the game reports
 * each event to the challenges with the right value. Results are read from the active slots, the
 * log, the scheduled notifications or the encrypted save file. The later tests cover when the
 * level saves, and what differs between players inside and outside the cohort. A test steps the
 * level after acting, since races, merges and drops take frames to finish.
 */
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Screens;
using LapLot.Tests.Game;
using static LapLot.Tests.Challenges.ChallengeKit;

namespace LapLot.Tests.Challenges;

/// <summary>Events of real play in a level reach the challenges with the right values, and the level keeps them saved.</summary>
[Collection("World")]
public sealed class ChallengeEventsInPlayTests
{
    /// <summary>One long task per plain event, so each slot shows how often its event was reported.</summary>
    static ChallengeData Counters()
    {
        // Goals of 1000 are far out of reach, so no slot completes and stops the count during a
        // test.
        var settings = Settings(
            Task("Laps", StatOptions.LapDriven, goal: 1000),
            Task("Bought", StatOptions.CarBought, goal: 1000),
            Task("SpedUp", StatOptions.CarSpedUp, goal: 1000),
            Task("Crates", StatOptions.CrateOpened, goal: 1000),
            Task("Merged", StatOptions.CarMerged, goal: 1000));
        // Five slots for five entries without duplicates put every counter in play. A repeated
        // entry would also make ToDictionary in Progress throw on the second equal name.
        settings.dailyChallengeAmount = 5;
        settings.preventActiveDuplicates = true;
        return settings;
    }

    static Dictionary<string, double> Progress() => Data.activeChallenges.ToDictionary(s => s.challenge.challengeName, s => s.challengeProgress);

    /// <summary>
    /// Presses and releases at the same point, so the pointer makes no drag, then runs one step for
    /// the level to react.
    /// </summary>
    static void Tap(LevelFixture level, Car car)
    {
        var at = level.CanvasCentre(car.SceneObject);
        level.World.PointerDown(at);
        level.World.PointerUp(at);
        level.Step();
    }

    [Fact]
    public void A_merge_reports_the_merged_level_then_the_merge_then_the_new_car_s_level_counted_from_one()
    {
        // The goals of 1 make each report complete its task at once, so the order of the
        // completion lines in the log is the order of the reports. The tasks for level two merged
        // and level three made would catch a number that is one too high.
        var settings = Settings(
            Task("OfLevelOne", StatOptions.CarMergedOfLevel, goal: 1, second: 1),
            Task("Merged", StatOptions.CarMerged, goal: 1),
            Task("MadeLevelTwo", StatOptions.CarUnlockedOfLevel, goal: 1, second: 2),
            Task("OfLevelTwo", StatOptions.CarMergedOfLevel, goal: 1, second: 2),
            Task("MadeLevelThree", StatOptions.CarUnlockedOfLevel, goal: 1, second: 3));
        settings.dailyChallengeAmount = 5;
        settings.preventActiveDuplicates = true;
        using var level = Level(settings);
        level.PlaceCar(0, 0);
        level.PlaceCar(1, 0);

        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        level.Step(60);

        // CarLevel counts from zero: two cars of level 0 became one of level 1, which the
        // challenges call level two.
        Assert.Equal(1, level.Lot.GetParkingSpotById(0).CurrCar!.CarLevel);
        var completions = level.Log.Lines.Select(l => l.Message).Where(m => m.EndsWith("Completed! Waiting till reward is claimed on reward screen!", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Challenge OfLevelOne", "Challenge Merged", "Challenge MadeLevelTwo"], completions.Select(m => m[..m.IndexOf(" Completed", StringComparison.Ordinal)]));
        Assert.False(SlotOf("OfLevelTwo").completed);
        Assert.False(SlotOf("MadeLevelThree").completed);
    }

    [Fact]
    public void Every_lap_a_car_drives_is_reported_once()
    {
        using var level = Level(Counters());
        var car = level.PlaceCar(0, 0);
        car.HandleRaceStart(fromLoad: true);

        // Time for three laps at 60 steps a second, plus 120 steps to spare.
        level.Step((int)(level.Game.GetCarSpeedByLevel(0) * 60 * 3) + 120);

        // The laps are worked out from the money earned, a source independent of the challenge
        // count that is compared with it.
        var laps = LevelFixture.Amount(level.Game.LifetimeEarnings) / LevelFixture.Amount(level.Game.GetIncomePerLap(0));
        Assert.True(laps >= 3, $"{laps} laps");
        Assert.Equal(Math.Round(laps), Progress()["Laps"]);
        Assert.Equal(0, Progress()["Bought"]);
    }

    [Fact]
    public void Tapping_a_racing_car_reports_a_speed_up_and_tapping_a_gift_reports_an_opened_crate()
    {
        using var level = Level(Counters());
        var racer = level.PlaceCar(0, 0);
        racer.HandleRaceStart(fromLoad: true);
        level.Step(30);
        var gift = level.Game.SpawnNewCar(0, false, true, true)!;
        // Gives the gift time to arrive before it is tapped.
        level.Step(60);

        Tap(level, racer);
        Tap(level, gift);

        Assert.Equal(1, Progress()["SpedUp"]);
        Assert.Equal(1, Progress()["Crates"]);
        // Neither the placed car nor the gift was paid for.
        Assert.Equal(0, Progress()["Bought"]);
    }

    [Fact]
    public void Only_cars_paid_for_with_currency_count_as_bought()
    {
        using var level = Level(Counters());

        level.Click("buyButton");
        level.Game.SpawnNewCar(0, true, false, true);
        level.Game.SpawnBuyNewCar(0, false, false, true);
        level.Game.SpawnNewCar(0, false, true, true);
        level.Step(30);

        // All four calls deliver a car, so the count of 2 below comes from what is reported and
        // not from a failed spawn. The button gives one of the two, and the gift on the last call
        // gives none.
        Assert.Equal(4, level.Lot.GetCarCount());
        Assert.Equal(2, Progress()["Bought"]);
    }

    [Fact]
    public void Merging_special_cars_reports_nothing()
    {
        using var level = Level(Counters());
        foreach (var spot in new[] { 0, 1 })
            level.Game.SpawnNewSpecialCarFromLoad(level.Lot.GetParkingSpotById(spot), 0, Car.RestRotation);
        level.Step();

        level.Drag(level.SpotCentre(1), level.SpotCentre(0));
        level.Step(60);

        // Shows that the merge did happen; without it, the zero below would prove nothing.
        Assert.Equal(1, level.Lot.GetParkingSpotById(0).CurrCar!.SpecialCarLevel);
        Assert.Equal(0, Progress()["Merged"]);
    }

    /// <summary>
    /// The coins come on top of the 1000 the player starts with, 3.9 crates are cut to 3 cars, and
    /// 500 seconds of hypermode have lost one during the 60 steps after the collect.
    /// </summary>
    [Theory]
    [InlineData(nameof(CurrencyReward), 500, 1000 + 500)]
    [InlineData(nameof(MassCrateDropReward), 3.9, 3)]
    [InlineData(nameof(FreeHypermodeReward), 500, 500 - 1)]
    public void Each_reward_kind_of_the_level_grants_its_reward(string kind, double amount, double expected)
    {
        var settings = Settings(Task("Merge", StatOptions.CarMerged, goal: 1, coins: amount, reward: kind)).OneSlot();
        using var level = Level(settings);
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);

        DailyChallengeManager.CollectDailyChallenge(0);
        level.Step(60);

        double measured = kind switch
        {
            nameof(CurrencyReward) => LevelFixture.Amount(level.Game.CurrCurrency),
            nameof(MassCrateDropReward) => level.Lot.GetCarCount(),
            _ => Monetisation.RV_AdController.Instance!.currHypermodeDuration,
        };
        // Compared as whole numbers, because the running duration need not be exactly 499.
        Assert.Equal(expected, measured, 0);
    }

    [Fact]
    public void The_highest_unlocked_car_is_the_level_s_highest_unlocked_level()
    {
        var task = Task("Next level", StatOptions.CarUnlockedOfLevel, goal: 1, second: 0);
        // Drawn while the highest car is 0, so the second value is 0 + 2 = 2. Unlocking car 6
        // later changes the supplied value but not the slot.
        task.specificGoalData = FromHighestCar(ModifierType.Add, 2);
        var settings = Settings(task).OneSlot();
        using var level = Level(settings);

        Assert.Equal(0, DailyChallengeManager.GetChallengeValueByName(nameof(HighestUnlockedCar)));
        level.Game.UnlockCar(6, false);
        Assert.Equal(6, DailyChallengeManager.GetChallengeValueByName(nameof(HighestUnlockedCar)));
        Assert.Equal(2, Slot(0).finalSecondValue);
        Assert.Equal("Next level", Slot(0).GetChallengeName());
    }

    [Fact]
    public void The_level_saves_the_challenges_when_it_loses_focus_and_when_it_is_destroyed()
    {
        // Held outside the level, because the save file is still read through it after the world
        // is gone.
        var services = InCohort();
        var level = Level(Counters(), services);
        try
        {
            level.Click("buyButton");
            level.World.ApplicationFocus(false);
            Assert.Equal(1, SavedProgress(services, "Bought"));
            level.World.ApplicationFocus(true);

            // A second purchase after the first save, so the 2 below can only have been written
            // when the world was destroyed.
            level.Click("buyButton");
            level.World.Dispose();
            Assert.Equal(2, SavedProgress(services, "Bought"));
        }
        finally
        {
            // After a passing run the world is already disposed here, so disposing the level has
            // to tolerate that.
            level.Dispose();
        }
    }

    [Fact]
    public void Going_away_with_a_resting_slot_schedules_the_challenge_notification_for_the_rest_left()
    {
        var services = InCohort();
        ((FixedPublisherServices)services.Publisher).Join(NotificationManager.CohortName);
        using var level = Level(Counters(), services);
        level.Click("buyButton");
        // Set by hand because the goal of 1000 can't be reached here, and a slot must be complete
        // to be collected.
        Slot(0).completed = true;
        DailyChallengeManager.CollectDailyChallenge(0);
        level.Clock().Advance(TimeSpan.FromSeconds(100.7));

        level.World.ApplicationFocus(false);

        var notifications = ((RecordingNotifications)level.Services.Notifications).Scheduled;
        // A rest of 300 seconds less 100.7 leaves 199.3, which is scheduled as 199 whole seconds.
        Assert.Contains((string.Empty, "You unlocked a new challenge to complete!", 199), notifications);
    }

    [Fact]
    public void Being_in_the_cohort_changes_no_other_random_choice_of_a_seeded_game()
    {
        // Plays the same seed for ten steps and takes the next number from the world's generator.
        // If drawing challenges used that generator, the number would differ inside the cohort.
        static (int Draw, bool Started) NextDraw(WorldServices services)
        {
            using var level = new LevelFixture(seed: 9, services: services, prepare: () => ChallengeData.Instance = Counters());
            level.Step(10);
            return (level.World.Random.Range(0, int.MaxValue), DailyChallengeManager.GetSaveData() is not null);
        }

        var outside = NextDraw(WorldServices.ForTests());
        var inside = NextDraw(InCohort());

        // The two flags confirm that challenges ran only inside the cohort; otherwise equal draws
        // would say nothing.
        Assert.Equal((outside.Draw, false, true), (inside.Draw, outside.Started, inside.Started));
    }

    [Fact]
    public void A_player_outside_the_cohort_plays_without_challenges()
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(), prepare: () => ChallengeData.Instance = Counters());

        // The purchase is still reported although there is no challenge state, and must neither
        // fail nor create one.
        level.Click("buyButton");

        Assert.Null(DailyChallengeManager.GetSaveData());
        Assert.False(File.Exists(level.Services.DataFolder + DailyChallengeManager.SavePath));
    }

    static double SavedProgress(WorldServices services, string name)
    {
        // Reads the file and not the live state, so it shows what was really saved. Single throws
        // if the named task is missing or appears twice.
        var json = System.Text.Json.Nodes.JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(services.DataFolder + DailyChallengeManager.SavePath)))!;
        return (double)json["activeChallenges"]!.AsArray().Single(s => (string?)s!["challenge"]!["challengeName"] == name)!["challengeProgress"]!;
    }
}
