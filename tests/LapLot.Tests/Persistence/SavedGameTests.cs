/*
 * Closes and reopens the main level through SavedGameRestart and compares what comes back with
 * what was there. Some tests play a level, restart and inspect the controllers. Others write a
 * save built by SaveWith and Spot and open the game on it, which reaches states that are awkward
 * to play into. A few read the file itself for its fields and values. Every Open builds a new
 * world, so controllers and cars must be fetched again after a restart; those held from before
 * belong to the closed one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using LapLot.Core;
using LapLot.Lot;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Screens;
using static LapLot.Tests.Persistence.SavedGameRestart;

namespace LapLot.Tests.Persistence;

/// <summary>What a level saves when the game closes and how it comes back when the game opens again.</summary>
[Collection("World")]
public sealed class SavedGameTests
{
    /// <summary>
    /// The three angles differ and none is zero, so a swapped or dropped axis shows up.
    /// </summary>
    static readonly Vector3 Tilted = new(30, 200, 5);

    /// <summary>
    /// A level with seven open spots: normal cars of several levels (two of them racing), a special car and a
    /// tilted car; a balance with income still rolling in; a raised player level; counters of every kind.
    /// </summary>
    static void PlayALevel(SavedGameRestart game)
    {
        var gc = game.Game;
        // Starts at 1 because a new game already has level 0 unlocked.
        for (var level = 1; level <= 6; level++)
            gc.UnlockCar(level, false);
        gc.UnlockSpecialCar(0, false);
        gc.UnlockSpecialCar(1, false);
        gc.CurrLevel = 6;
        gc.CurrExp = 3;
        while (game.OpenSpots < 7)
            game.Lot.UnlockParkingSpot();
        game.Track.MaxCarsOnTrack = 3;

        // Spot 5 stays empty while spot 6 is filled, so a restore that closed up the gap would be
        // caught. The racers on 1 and 3 stand between parked cars for the same reason.
        game.PlaceCar(0, 2);
        SendRacing(game.PlaceCar(1, 5));
        game.PlaceCar(2, 5);
        SendRacing(game.PlaceCar(3, 0));
        game.PlaceCar(4, 6).makerRota = Tilted;
        game.Game.SpawnNewSpecialCarFromLoad(game.Lot.GetParkingSpotById(6), 1, Car.RestRotation);

        gc.CurrCurrency = 12_345;
        gc.CurrencyToAdd = 655;
        gc.LifetimeEarnings = 4.5e15;
        gc.CarsOwned = 9;
        gc.CarsPurchased = 12;
        gc.carsBought[0] = 5;
        gc.carsBought[2] = 3;
        gc.carDiscountCounter[1] = 1;
        gc.WatchedTutorial = 1;
        gc.FreeSpinCooldown = 1_000;
        gc.areaUnlocked = true;
        UpgradeCarPopup.Instance!.UpgradesShown = 4;
    }

    [Fact]
    public void A_restart_brings_back_the_money_the_lot_the_player_level_and_the_counters()
    {
        using var game = new SavedGameRestart();
        game.Open();
        PlayALevel(game);
        // Copied before the restart, so the lists can be compared with those of the new world's
        // controller.
        var bought = game.Game.carsBought.ToArray();
        var discounts = game.Game.carDiscountCounter.ToArray();

        game.Restart(TimeSpan.Zero);

        var gc = game.Game;
        // The file holds a single balance, so income still rolling in is added to it: 12,345 + 655
        // = 13,000. Only the sum is checked, not how it is split after loading.
        Assert.Equal(13_000, Amount(gc.CurrCurrency + gc.CurrencyToAdd));
        // The amount is a coefficient times a power of ten, so a little rounding is allowed: 1,000
        // in 4.5e15.
        Assert.Equal(4.5e15, Amount(gc.LifetimeEarnings), 1e3);
        Assert.Equal(7, game.OpenSpots);
        Assert.True(game.Lot.parkingSpots.Take(7).All(s => s.IsUnlocked));
        // Each entry is car level, special level and whether the car is special. The level that
        // does not apply is -1, and null is a spot without a car.
        Assert.Equal(
            new (int, int, bool)?[] { (2, -1, false), (5, -1, false), (5, -1, false), (0, -1, false), (6, -1, false), null, (-1, 1, true) },
            Enumerable.Range(0, 7).Select(i => game.CarOn(i) is { } car ? (car.CarLevel, car.SpecialCarLevel, car.isSpecialCar) : ((int, int, bool)?)null));
        Assert.Equal(Tilted, game.CarOn(4)!.makerRota);
        Assert.Equal(6, gc.CurrLevel);
        Assert.Equal(3, gc.CurrExp);
        Assert.Equal(3, game.Track.MaxCarsOnTrack);
        Assert.Equal(9, gc.CarsOwned);
        Assert.Equal(12, gc.CarsPurchased);
        Assert.Equal(bought, gc.carsBought);
        Assert.Equal(discounts, gc.carDiscountCounter);
        // The file keeps only the highest level, so the list is rebuilt as every level from 0 up
        // to it.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], gc.unlockedCars);
        Assert.Equal([0, 1], gc.unlockedSpecialCars);
        Assert.Equal(1, gc.WatchedTutorial);
        Assert.Equal(1_000, gc.FreeSpinCooldown);
        Assert.True(gc.areaUnlocked);
        Assert.Equal(4, UpgradeCarPopup.Instance!.UpgradesShown);
        Assert.True(game.Data.DoneLoading);
    }

    [Fact]
    public void Restoring_the_player_level_shows_no_level_up()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.Game.CurrLevel = 9;
        // One point short of the next level, so any experience gained by mistake during the load
        // would tip it over.
        game.Game.CurrExp = (int)GameController.ExperienceToLeave(9) - 1;
        var spots = game.OpenSpots;
        var places = game.Track.MaxCarsOnTrack;

        game.Restart(TimeSpan.Zero);
        // Gives a level-up that comes some frames after the load time to show.
        game.StepSeconds(1);

        // A level-up would have opened one more spot and one more place on the track.
        Assert.Equal(9, game.Game.CurrLevel);
        Assert.Equal(spots, game.OpenSpots);
        Assert.Equal(places, game.Track.MaxCarsOnTrack);
    }

    [Fact]
    public void Saved_racing_cars_take_the_track_again_an_eighth_of_a_second_after_the_load()
    {
        using var game = new SavedGameRestart();
        game.Open();
        PlayALevel(game);

        game.Restart(TimeSpan.Zero);

        var racers = new[] { game.CarOn(1)!, game.CarOn(3)! };
        // The load only marks these cars; they are still parked and take the track later.
        Assert.All(racers, car => Assert.True(car.isRacingOnLoad));
        // StepSeconds takes a duration, and Open has already run a frame. Taking off the time so
        // far makes 0.1 a moment since the launch, just before the start at 0.125; 0.15 below is
        // just after it.
        game.StepSeconds(0.1 - game.Time);
        Assert.All(racers, car => Assert.False(car.IsRacing));
        Assert.Equal(0, game.Track.CurrCarsOnTrack);

        game.StepSeconds(0.15 - game.Time);
        Assert.All(racers, car => Assert.True(car.IsRacing));
        Assert.Equal(2, game.Track.CurrCarsOnTrack);
        // The racers must also stand in the order of their spots, 1 before 3.
        Assert.Equal(racers, game.Track.ActiveRacers);
        var lastWaypoint = game.Track.GetRacePointCount() - 1;
        // The last waypoint is left out, so there is one after it wherever a racer starts. With 20
        // waypoints the allowed range is 0 to 18.
        Assert.All(racers, car => Assert.InRange(car.randomWaypoint, 0, lastWaypoint - 1));
        Assert.All(racers, car => Assert.True(car.RaceTween.IsActive));
        Assert.False(game.CarOn(2)!.IsRacing);
    }

    [Fact]
    public void Of_twelve_saved_racing_cars_the_first_ten_resume_and_the_others_stay_parked()
    {
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        game.WriteSave(SaveWith(spots: 12, racing: 12, maxCarsOnTrack: 10));

        game.Open();
        game.StepSeconds(0.5);

        // Places on the track go by spot order, so spots 0 to 9 get them and 10 and 11 do not.
        Assert.Equal(Enumerable.Range(0, 10), Enumerable.Range(0, 12).Where(i => game.CarOn(i)!.IsRacing));
        Assert.Equal(10, game.Track.CurrCarsOnTrack);
        // A car that found no place keeps its mark from the load although it is parked.
        Assert.True(game.CarOn(10)!.isRacingOnLoad);
        Assert.True(game.CarOn(11)!.isRacingOnLoad);
        var waypoints = Enumerable.Range(0, 10).Select(i => game.CarOn(i)!.randomWaypoint).ToArray();
        Assert.All(waypoints, w => Assert.InRange(w, 0, game.Track.GetRacePointCount() - 2));
        Assert.True(waypoints.Distinct().Count() > 1, "every restored racer started from the same waypoint");
    }

    [Fact]
    public void A_restored_racer_with_no_place_left_on_the_track_stays_parked()
    {
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        // Three racers want two places; the fourth car was saved as parked and is left out of the
        // count below.
        game.WriteSave(SaveWith(spots: 4, racing: 3, maxCarsOnTrack: 2));

        game.Open();
        game.StepSeconds(0.5);

        Assert.Equal(2, game.Track.CurrCarsOnTrack);
        Assert.Equal(2, Enumerable.Range(0, 3).Count(i => game.CarOn(i)!.IsRacing));
    }

    /// <summary>
    /// Only the number of saved open spots counts, not which ones they were. Ids 0 to 3, 9 and 13
    /// give 4 + 2 = 6, and the first six spots open, not 9 and 13. Ids 0 and 1 alone still give the
    /// four that the scene opens.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 0, 1, 2, 3, 9, 13 })]
    [InlineData(new[] { 0, 1, 2, 3, 14 })]
    [InlineData(new[] { 0, 1 })]
    public void The_number_of_open_spots_comes_back_whatever_their_saved_ids(int[] activeIds)
    {
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        var save = SaveWith(spots: 0, racing: 0, maxCarsOnTrack: 1);
        save["parkingSpotsData"] = new JsonArray([.. activeIds.Select(id => Spot(id, active: true, car: null))]);
        game.WriteSave(save);

        game.Open();

        // The scene opens four; every further saved open spot opens the next one.
        var expected = 4 + activeIds.Count(id => id > 3);
        Assert.Equal(expected, game.OpenSpots);
        Assert.True(game.Lot.parkingSpots.Take(expected).All(s => s.IsUnlocked));
    }

    [Fact]
    public void Old_forms_and_short_lists_are_brought_up_to_date()
    {
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        var save = SaveWith(spots: 0, racing: 0, maxCarsOnTrack: 1);
        // A zero in the "Val" field beside an amount in the plain field is the old form, and the
        // plain amount is the one to be loaded.
        save["currentCurrencyVal"] = 0;
        save["currentCurrency"] = 5000;
        save["lifetimeEarningsVal"] = 0;
        save["lifetimeEarnings"] = 777;
        save["highestCarLevel"] = 7;
        save["currentCarsOwned"] = 9;
        // Six entries are fewer than the catalogue has levels. The first four are replaced by the
        // shared-out number, 9 / 4 = 2 in whole cars, 8 and 6 stay, and the missing tail becomes
        // zeros.
        save["carsBought"] = new JsonArray(0, 5, 1, 4, 8, 6);
        save.Remove("discountCars");
        game.WriteSave(save);

        game.Open();

        var gc = game.Game;
        Assert.Equal(5000, Amount(gc.CurrCurrency));
        Assert.Equal(777, Amount(gc.LifetimeEarnings));
        var levels = CarCatalogue.Default.Levels.Count;
        // Seven less three: the first four levels share the nine cars owned, two each; the rest is kept.
        Assert.Equal([2, 2, 2, 2, 8, 6, .. new int[levels - 6]], gc.carsBought);
        // A save without a discount list gives one zero per level, so the list can be indexed by
        // any car level.
        Assert.Equal(new int[levels], gc.carDiscountCounter);
        // The highest level is included: 7 unlocks the eight levels 0 to 7.
        Assert.Equal(Enumerable.Range(0, 8), gc.unlockedCars);
    }

    [Fact]
    public void A_wrapped_car_comes_back_as_an_unopened_crate()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.PlaceCar(2, 3).EnableAsCrate();

        game.Restart(TimeSpan.Zero);

        var car = game.CarOn(2)!;
        // The state and the look are checked apart, since a car could be marked as wrapped while
        // its crate stays hidden.
        Assert.True(car.giftWrapped);
        Assert.True(car.IsGiftWrapped);
        Assert.True(car.egg!.ActiveSelf);
        Assert.Equal(3, car.CarLevel);
    }

    [Fact]
    public void A_boost_a_challenge_reward_extended_past_the_videos_limit_comes_back_whole_and_is_not_taken_for_damage()
    {
        using var game = new SavedGameRestart();
        game.Open();
        var videos = RV_AdController.Instance!;
        // 250 + 170 = 420 seconds. No time passes while the game is closed, so only the first
        // frame after opening is taken off.
        videos.GrantHypermode(250);
        videos.ExtendHypermode(170);

        game.Restart(TimeSpan.Zero);

        Assert.Equal(420f - SavedGameRestart.Frame, RV_AdController.Instance!.currHypermodeDuration, 1e-3f);
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("hypermodeDurationLeft", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows in turn: 150 seconds away come off both timers; 600 seconds use up a boost of 200,
    /// which stops at zero; a free spin of 20,000 is cut to 14,400 even with no time away; and a
    /// clock set back an hour changes neither.
    /// </summary>
    [Theory]
    [InlineData(200f, 150, 50f, 1000f, 850f)]
    [InlineData(200f, 600, 0f, 1000f, 400f)]
    [InlineData(300f, 0, 300f, 20_000f, 14_400f)]
    [InlineData(120f, -3600, 120f, 1000f, 1000f)]
    public void Timers_run_down_by_the_time_away_and_a_clock_set_back_counts_as_none(
        float hypermodeLeft, int secondsAway, float hypermodeAfter, float freeSpin, float freeSpinAfter)
    {
        using var game = new SavedGameRestart();
        game.Open();
        var videos = RV_AdController.Instance!;
        videos.GrantHypermode(hypermodeLeft);
        videos.CurrFreeCarCooldown = 123;
        game.Game.FreeSpinCooldown = freeSpin;

        game.Restart(TimeSpan.FromSeconds(secondsAway));

        // The first frame after the restart has counted down once, and a free car counts only while playing.
        videos = RV_AdController.Instance!;
        // A boost already at zero must stay there, hence the floor: one frame less would be below
        // zero.
        Assert.Equal(Math.Max(hypermodeAfter - SavedGameRestart.Frame, 0f), videos.currHypermodeDuration, 1e-3f);
        Assert.Equal(hypermodeAfter > 0, !videos.CanUseHyperMode);
        Assert.Equal(freeSpinAfter, game.Game.FreeSpinCooldown, 1e-3f);
        // This counter runs upwards, so the frame is added, and the time away leaves it alone.
        Assert.Equal(123 + SavedGameRestart.Frame, videos.CurrFreeCarCooldown, 1e-3f);
        // A clock set back leaves the last moment known as it was: the clock put right counts from it again.
        Assert.Equal(Start, game.Game.PrevTime);
    }

    [Fact]
    public void The_file_is_the_record_in_declared_order_enciphered_with_the_default_secret()
    {
        using var game = new SavedGameRestart();
        game.Open();
        PlayALevel(game);

        // Closing saves twice (focus lost, then quit): one file remains, no temporary one.
        game.Close();

        Assert.Equal(["data.txt"], game.Files());
        var json = game.ReadSave();
        // JsonObject keeps the order of the file, so moving, renaming or adding a field of the
        // record fails here.
        Assert.Equal(
            [
                "areaUnlocked", "carsPurchased", "watchedTutorial", "timeString", "currentCurrency", "currentCurrencyVal",
                "currentCurrencyExp", "currentLevel", "currentExperience", "currentCarsOwned", "maxCarsOnTrack", "highestCarLevel",
                "highestSpecialCarLevel", "hypermodeDurationLeft", "upgradesShown", "lifetimeEarnings", "lifetimeEarningsVal",
                "lifetimeEarningsExp", "freeCarAdCooldown", "freeSpinCooldown", "discountCars", "parkingSpotsData", "carsBought",
            ],
            json.Select(p => p.Key));
        var spots = json["parkingSpotsData"]!.AsArray();
        // Closed spots are written too, so the list covers the whole lot and not just the seven
        // open ones.
        Assert.Equal(15, spots.Count);
        Assert.Equal(["spotId", "isActive", "hasCar", "carData"], spots[0]!.AsObject().Select(p => p.Key));
        Assert.Equal(
            ["carLevel", "isRacing", "isWrapped", "carRotation", "isSpecialCar", "specialCarLevel"],
            spots[0]!["carData"]!.AsObject().Select(p => p.Key));
        Assert.Equal(["x", "y", "z"], spots[4]!["carData"]!["carRotation"]!.AsObject().Select(p => p.Key));
        Assert.Equal(Tilted.Y, (float)spots[4]!["carData"]!["carRotation"]!["y"]!);

        // The time is a JSON object stored as text inside the JSON, so it has to be parsed a
        // second time. The clock has not moved since the launch, so it still holds Start.
        Assert.Equal(Start.ToFileTimeUtc(), (long)JsonNode.Parse((string)json["timeString"]!)!["value"]!);
        // The old whole-number field is written as zero; the amount goes into the coefficient and
        // exponent, and only their product is checked.
        Assert.Equal(0, (int)json["currentCurrency"]!);
        Assert.Equal(13_000, (double)json["currentCurrencyVal"]! * Math.Pow(10, (long)json["currentCurrencyExp"]!));
        Assert.Equal(1, (int)json["highestSpecialCarLevel"]!);
        Assert.Equal(4, (int)json["upgradesShown"]!);
        // Spot 5 has no car and yet has a carData object, so its racing flag can be read and is
        // false.
        Assert.Equal(
            [false, true, false, true, false, false, false],
            spots.Take(7).Select(s => (bool)s!["carData"]!["isRacing"]!));
        Assert.Equal([true, true, true, true, true, true, true, false], spots.Take(8).Select(s => (bool)s!["isActive"]!));
        // Spot 5 is open but empty, and spot 7 is closed, so both have no car.
        Assert.Equal([true, true, true, true, true, false, true, false], spots.Take(8).Select(s => (bool)s!["hasCar"]!));
        Assert.Equal(Enumerable.Range(0, 15), spots.Select(s => (int)s!["spotId"]!));
    }

    [Fact]
    public void A_level_never_played_saves_no_special_car_and_defaults_that_load_back_unchanged()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.Close();

        var json = game.ReadSave();
        // Zero is a real special car, so having none needs a value of its own, -1. The reopened
        // game must turn it back into an empty list.
        Assert.Equal(-1, (int)json["highestSpecialCarLevel"]!);
        Assert.Equal(0, (int)json["highestCarLevel"]!);
        Assert.Equal(1000, (double)json["currentCurrencyVal"]!);
        Assert.Equal(1, (int)json["currentLevel"]!);

        game.Open();
        Assert.Empty(game.Game.unlockedSpecialCars);
        Assert.Equal([0], game.Game.unlockedCars);
        Assert.Equal(1000, Amount(game.Game.CurrCurrency));
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_is_taken_from_the_temporary_file()
    {
        using var game = new SavedGameRestart();
        game.Open();
        game.Game.CurrCurrency = 4321;
        game.Close();
        // Leaves only the temporary name, as a crash before the rename would. The load must both
        // read that file and put it back under the real name.
        File.Move(game.SavePath, game.SavePath + ".temp");

        game.Open();

        Assert.Equal(4321, Amount(game.Game.CurrCurrency));
        Assert.Equal(["data.txt"], game.Files());
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum FileForm
    {
        Plain,
        Enciphered,
    }

    /// <summary>
    /// A plain file is refused only when the device has read a game file before; an enciphered one
    /// loads either way.
    /// </summary>
    [Theory]
    [InlineData(false, FileForm.Plain, true)]
    [InlineData(true, FileForm.Plain, false)]
    [InlineData(false, FileForm.Enciphered, true)]
    [InlineData(true, FileForm.Enciphered, true)]
    public void On_the_first_read_on_a_device_a_plain_file_loads_and_later_only_enciphered_ones(bool returningDevice, FileForm form, bool loads)
    {
        using var game = new SavedGameRestart();
        if (returningDevice)
            game.AsReturningDevice();
        var save = SaveWith(spots: 0, racing: 0, maxCarsOnTrack: 1);
        // Differs from the 1,000 of a new game, so the balance alone tells whether the file was
        // loaded.
        save["currentCurrencyVal"] = 2468;
        var text = save.ToJsonString(new() { WriteIndented = true });
        File.WriteAllText(game.SavePath, form == FileForm.Plain ? text : EncryptionHelper.Encrypt(text));

        game.Open();

        Assert.Equal(loads ? 2468 : 1000, Amount(game.Game.CurrCurrency));
        // A refused file is kept under another name, so the new game's next save does not
        // overwrite it.
        Assert.Equal(!loads, File.Exists(game.SetAsidePath));
        // The key is set whether or not the file loaded, so a plain file gets only one chance on a
        // device.
        Assert.True(game.Preferences.HasKey(DataController.FirstLaunchKey));

        // The next save is enciphered whatever the file was.
        game.Close();
        // ReadSave deciphers before it parses, so a save left in plain text would fail here.
        Assert.Equal(loads ? 2468 : 1000, (double)game.ReadSave()["currentCurrencyVal"]!);
    }

    [Fact]
    public void With_the_tuning_panel_present_nothing_is_read_or_written()
    {
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        var save = SaveWith(spots: 0, racing: 0, maxCarsOnTrack: 1);
        save["currentCurrencyVal"] = 2468;
        game.WriteSave(save);
        var before = File.ReadAllText(game.SavePath);
        // The panel is put in place while the scene builds, before the first frame runs.
        game.Open(afterBuild: _ => Monetisation.ZintraTest.Instance = new object());
        // Loading still counts as done although nothing was read, so the level does not wait for
        // it.
        Assert.True(game.Data.DoneLoading);
        Assert.Equal(1000, Amount(game.Game.CurrCurrency));
        // Gives the close something new to write, so an unchanged file shows that saving was
        // skipped.
        game.Game.CurrCurrency = 5;
        game.Close();
        Assert.Equal(before, File.ReadAllText(game.SavePath));
    }

    /// <summary>A save with the given number of open spots, the first <paramref name="racing"/> of them holding racing cars of level 1.</summary>
    internal static JsonObject SaveWith(int spots, int racing, int maxCarsOnTrack) => new()
    {
        ["timeString"] = new GameData.JsonDateTime { value = Start.ToFileTimeUtc() }.ToJson(),
        ["currentCurrencyVal"] = 1000,
        // The track gains a place per player level: a save with this capacity is at least at this level.
        ["currentLevel"] = maxCarsOnTrack,
        ["maxCarsOnTrack"] = maxCarsOnTrack,
        ["highestCarLevel"] = 1,
        ["highestSpecialCarLevel"] = -1,
        ["parkingSpotsData"] = new JsonArray([.. Enumerable.Range(0, spots).Select(i => Spot(i, active: true, car: i < racing ? (1, true) : (1, false)))]),
    };

    /// <summary>
    /// Without a car, carData is still filled in, with level 0 and not racing. Only hasCar tells
    /// such a spot from one that holds a parked car of level 0.
    /// </summary>
    internal static JsonObject Spot(int id, bool active, (int Level, bool Racing)? car) => new()
    {
        ["spotId"] = id,
        ["isActive"] = active,
        ["hasCar"] = car is not null,
        ["carData"] = new JsonObject
        {
            ["carLevel"] = car?.Level ?? 0,
            ["isRacing"] = car?.Racing ?? false,
            ["isWrapped"] = false,
            ["carRotation"] = new JsonObject { ["x"] = 45, ["y"] = 180, ["z"] = 0 },
            ["isSpecialCar"] = false,
            ["specialCarLevel"] = -1,
        },
    };
}
