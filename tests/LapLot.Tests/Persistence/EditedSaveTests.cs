using System.Globalization;
using System.Text.Json.Nodes;
using LapLot.Core;
using LapLot.Lot;
using LapLot.Persistence;
using static LapLot.Tests.Persistence.SavedGameDamageTests;
using static LapLot.Tests.Persistence.SavedGameRestart;

namespace LapLot.Tests.Persistence;

/// <summary>
/// A game file that parses but holds what the game cannot use (edited by hand, or damaged in a way the cipher
/// does not notice) loses only what cannot be used: each such record is dropped alone, each impossible value is
/// clamped, every change is logged, and the file as it was is kept beside the save.
/// </summary>
[Collection("World")]
public sealed class EditedSaveTests
{
    const double GoodBalance = 987_654;
    const int GoodLevel = 4;

    /// <summary>The good save's track: two places set, and one more from the level gained while playing.</summary>
    const int GoodCapacity = 3;

    /// <summary>Stands for the largest amount a save holds, which no double can show.</summary>
    const double Largest = double.PositiveInfinity;

    /// <summary>The good save's cars: spot to car level.</summary>
    static readonly Dictionary<int, int> GoodCars = new() { [0] = 3, [4] = 5 };

    public static TheoryData<string> Edits => [.. edits.Keys];

    /// <summary>Each edit, and what the loaded level holds then: its cars (spot to level), balance, player level and track capacity.</summary>
    static readonly Dictionary<string, (Func<JsonObject, JsonObject> Edit, int[] CarSpots, double Balance, int Level, int Capacity)> edits = new()
    {
        ["a spot beyond the lot"] = (j => ReplaceAt(j, "parkingSpotsData[3].spotId", 99), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a negative spot, with its car"] = (j => ReplaceAt(j, "parkingSpotsData[0].spotId", -1), [4], GoodBalance, GoodLevel, GoodCapacity),
        ["a spot saved twice"] = (j => ReplaceAt(j, "parkingSpotsData[1].spotId", 0), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a second car on one spot"] = (j => ReplaceAt(j, "parkingSpotsData[4].spotId", 0), [0], GoodBalance, GoodLevel, GoodCapacity),
        ["a car level beyond the catalogue"] = (j => ReplaceAt(j, "parkingSpotsData[0].carData.carLevel", 45), [4], GoodBalance, GoodLevel, GoodCapacity),
        ["a negative car level"] = (j => ReplaceAt(j, "parkingSpotsData[4].carData.carLevel", -7), [0], GoodBalance, GoodLevel, GoodCapacity),
        ["a special car level that does not exist"] = (j => ReplaceAt(ReplaceAt(j, "parkingSpotsData[0].carData.isSpecialCar", true), "parkingSpotsData[0].carData.specialCarLevel", 40), [4], GoodBalance, GoodLevel, GoodCapacity),
        ["a highest car level beyond the catalogue"] = (j => ReplaceAt(j, "highestCarLevel", int.MaxValue), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a car on a spot that stays locked"] = (j => ReplaceAt(ReplaceAt(j, "parkingSpotsData[12].isActive", true), "parkingSpotsData[12].hasCar", true), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a car on a locked spot"] = (j => ReplaceAt(j, "parkingSpotsData[10].hasCar", true), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a null spot"] = (j => ReplaceAt(j, "parkingSpotsData[2]", null), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a car that is null"] = (j => ReplaceAt(j, "parkingSpotsData[0].carData", null), [4], GoodBalance, GoodLevel, GoodCapacity),
        ["no list of spots"] = (j => ReplaceAt(j, "parkingSpotsData", null), [], GoodBalance, GoodLevel, GoodCapacity),
        ["a saved moment that is not JSON"] = (j => ReplaceAt(j, "timeString", "yesterday"), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a saved moment before any file time"] = (j => ReplaceAt(j, "timeString", "{\"value\":-5}"), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a saved moment past the last date"] = (j => ReplaceAt(j, "timeString", "{\"value\":" + long.MaxValue + "}"), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a negative balance"] = (j => ReplaceAt(j, "currentCurrencyVal", -5000), [0, 4], 0, GoodLevel, GoodCapacity),
        ["a balance of -1e300 at a large exponent"] = (j => ReplaceAt(ReplaceAt(j, "currentCurrencyVal", -1e300), "currentCurrencyExp", 300), [0, 4], 0, GoodLevel, GoodCapacity),
        ["a balance exponent at the lowest a number has"] = (j => ReplaceAt(j, "currentCurrencyExp", long.MinValue), [0, 4], 0, GoodLevel, GoodCapacity),
        ["a balance exponent no play reaches"] = (j => ReplaceAt(j, "currentCurrencyExp", 3_000_003), [0, 4], Largest, GoodLevel, GoodCapacity),
        ["a negative player level"] = (j => ReplaceAt(j, "currentLevel", -2), [0, 4], GoodBalance, 1, 1),
        ["a negative track capacity"] = (j => ReplaceAt(j, "maxCarsOnTrack", -3), [0, 4], GoodBalance, GoodLevel, 1),
        ["a track capacity above the player level's"] = (j => ReplaceAt(j, "maxCarsOnTrack", 9), [0, 4], GoodBalance, GoodLevel, GoodLevel),
        ["negative counts"] = (j => ReplaceAt(ReplaceAt(ReplaceAt(j, "currentExperience", -5), "currentCarsOwned", -1), "carsBought[0]", -4), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a free-car counter of 1e308"] = (j => ReplaceAt(j, "freeCarAdCooldown", 1e308), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a player level no play reaches"] = (j => ReplaceAt(j, "currentLevel", int.MaxValue), [0, 4], GoodBalance, GameData.HighestPlayerLevel, GoodCapacity),
        ["a car bought two billion times"] = (j => ReplaceAt(ReplaceAt(j, "carsBought[0]", int.MaxValue), "carsBought[5]", int.MaxValue), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
        ["a lifetime-earnings exponent of three million"] = (j => ReplaceAt(ReplaceAt(j, "lifetimeEarningsVal", 1234), "lifetimeEarningsExp", 3_000_003), [0, 4], GoodBalance, GoodLevel, GoodCapacity),
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_record_loses_only_what_cannot_be_used_and_the_file_as_it_was_is_kept(string edit)
    {
        var (_, json) = GoodSave();
        var (change, carSpots, balance, level, capacity) = edits[edit];
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        game.WriteSave(change(json));
        var original = File.ReadAllBytes(game.SavePath);

        game.Open();
        game.StepSeconds(0.5);

        Assert.True(game.Logged(SaveFile.RepairPrefix), edit);
        Assert.False(game.Logged(SaveFile.LoadErrorPrefix), edit);
        Assert.Equal(original, File.ReadAllBytes(game.SetAsidePath));
        AssertWithinTheRules(game);
        Assert.Equal(carSpots, Enumerable.Range(0, game.Lot.parkingSpots.Count).Where(i => game.CarOn(i) is not null));
        Assert.All(carSpots, i => Assert.Equal(GoodCars[i], game.CarOn(i)!.CarLevel));
        var held = game.Game.CurrCurrency + game.Game.CurrencyToAdd;
        if (balance == Largest)
            // Income at some three hundred digits below it is lost in the precision; the normalisation may end a group lower.
            Assert.InRange(held.coreExponent, GameData.MaxSavedExponent - 3, GameData.MaxSavedExponent);
        else
            Assert.Equal(balance, Amount(held), balance * 1e-9);
        Assert.Equal(level, game.Game.CurrLevel);
        Assert.Equal(capacity, game.Track.MaxCarsOnTrack);

        // The repaired game is saved over the file; the copy stays, and the next start needs no repair.
        game.Close();
        Assert.Equal(["data.txt", "data.txt.corrupt"], game.Files());
        Assert.Equal(original, File.ReadAllBytes(game.SetAsidePath));
        game.Open();
        Assert.False(game.Logged(SaveFile.RepairPrefix));
        Assert.Equal(carSpots, Enumerable.Range(0, game.Lot.parkingSpots.Count).Where(i => game.CarOn(i) is not null));
    }

    [Fact]
    public void A_repaired_file_read_again_on_coming_back_is_kept_once()
    {
        var (_, json) = GoodSave();
        using var game = new SavedGameRestart();
        game.AsReturningDevice();
        game.WriteSave(ReplaceAt(json, "currentLevel", -2));

        game.Open();
        game.World.ApplicationFocus(false);
        game.World.ApplicationFocus(true);
        game.Step();

        Assert.Equal(["data.txt", "data.txt.corrupt"], game.Files());
    }

    /// <summary>
    /// Many seeded edits of a real saved game, several fields at a time, with the values an editor or a bad disk
    /// leaves: none ends the game, the file as it was is always somewhere in the folder, and every level that loads
    /// keeps the rules of the lot.
    /// </summary>
    [Fact]
    public void Random_edits_of_a_saved_game_never_crash_never_lose_the_file_and_load_within_the_rules()
    {
        var (_, json) = GoodSave();
        var leaves = new List<(string Path, JsonNode Node)>();
        Collect(json, string.Empty, leaves);
        var fields = leaves.Where(l => l.Node is JsonValue).ToList();
        var random = new Random(20261224);

        for (var trial = 0; trial < 120; trial++)
        {
            var edited = json;
            var described = new List<string>();
            for (var n = random.Next(1, 5); n > 0; n--)
            {
                var (path, node) = fields[random.Next(fields.Count)];
                var value = Mutation(node, random);
                edited = ReplaceAt(edited, path, value);
                described.Add($"{path}={value?.ToJsonString() ?? "null"}");
            }
            var because = string.Join(", ", described);

            using var game = new SavedGameRestart(seed: trial);
            game.AsReturningDevice();
            game.WriteSave(edited);
            var original = File.ReadAllBytes(game.SavePath);

            game.Open();
            game.StepSeconds(0.3);

            // A hook, routine or load that threw logs the exception with its stack.
            var thrown = game.Log.Lines.Where(l => l.Message.Contains("\n   at ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.True(thrown.Count == 0, because + ": " + string.Join("\n", thrown));
            var kept = Directory.GetFiles(game.DataFolder, "data.txt*").Select(File.ReadAllBytes);
            Assert.True(kept.Any(k => k.AsSpan().SequenceEqual(original)), because + ": the file as it was is gone");
            AssertWithinTheRules(game);

            // And what loads is saved and loads again just as it is.
            var cars = Enumerable.Range(0, game.Lot.parkingSpots.Count).Select(i => game.CarOn(i)?.CarLevel).ToList();
            game.Close();
            Assert.False(game.Logged(SaveFile.WriteErrorPrefix), because);
            game.Open();
            Assert.Equal(cars, Enumerable.Range(0, game.Lot.parkingSpots.Count).Select(i => game.CarOn(i)?.CarLevel));
            AssertWithinTheRules(game);
        }
    }

    /// <summary>One car per spot, each on the spot that holds it; levels within the catalogue; every amount and count in its range.</summary>
    static void AssertWithinTheRules(SavedGameRestart game)
    {
        var gc = game.Game;
        var cars = game.Lot.parkingSpots.Select(s => s.CurrCar).OfType<Car>().ToList();
        Assert.Equal(cars.Count, cars.Distinct().Count());
        foreach (var spot in game.Lot.parkingSpots)
        {
            if (spot.CurrCar is not { } car)
                continue;
            Assert.True(spot.IsUnlocked);
            Assert.Equal(spot.ParkingIndex, car.CurrParkingSpotId);
            if (car.isSpecialCar)
                Assert.InRange(car.SpecialCarLevel, 0, gc.SpecialCarLevelCount - 1);
            else
                Assert.InRange(car.CarLevel, 0, gc.CarLevelCount - 1);
        }
        Assert.InRange(gc.GetHighestCarLevel(), 0, gc.CarLevelCount - 1);
        Assert.True(gc.CurrLevel >= 1);
        Assert.True(gc.CurrExp >= 0);
        Assert.True(gc.CarsOwned >= 0);
        Assert.InRange(game.Track.MaxCarsOnTrack, 1, Math.Min(gc.CurrLevel, RaceController.MaxPlaces));
        Assert.InRange(game.Track.CurrCarsOnTrack, 0, game.Track.MaxCarsOnTrack);
        foreach (var amount in new[] { gc.CurrCurrency, gc.CurrencyToAdd, gc.LifetimeEarnings })
        {
            Assert.True(double.IsFinite(amount.coreValue), amount.coreValue.ToString(CultureInfo.InvariantCulture));
            Assert.InRange(amount.coreExponent, 0, GameData.MaxSavedExponent);
        }
        Assert.True(Amount(gc.CurrCurrency + gc.CurrencyToAdd) >= 0);
        Assert.All(gc.carsBought, n => Assert.True(n >= 0));

        // Counters end where play ends: no price shown is past one purchase beyond the most a save holds, no player
        // level past the one whose experience the counter cannot hold.
        for (var i = 0; i < gc.CarLevelCount; i++)
            Assert.True(gc.GetShopCarPrice(i) <= GameController.MostHeld * (Value)1.3, $"car {i + 1} costs {gc.GetShopCarPrice(i).ValueString}");
        Assert.InRange(gc.CurrLevel, 1, GameData.HighestPlayerLevel);
    }

    /// <summary>A value of the leaf's own kind, drawn from the edges an editor or a damaged disk reaches for.</summary>
    static JsonNode? Mutation(JsonNode node, Random random)
    {
        switch (node.GetValueKind())
        {
            case System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False:
                return JsonValue.Create(!node.GetValue<bool>());
            case System.Text.Json.JsonValueKind.String:
                string[] texts = ["", "yesterday", "{\"value\":-1}", "{\"value\":" + long.MaxValue + "}", "{\"value\":133000000000000000}", "{}"];
                return JsonValue.Create(texts[random.Next(texts.Length)]);
            case System.Text.Json.JsonValueKind.Number:
                var text = node.ToJsonString();
                var isWhole = !text.Contains('.', StringComparison.Ordinal) && !text.Contains('E', StringComparison.OrdinalIgnoreCase);
                if (isWhole && random.Next(3) > 0)
                {
                    long[] wholes = [-1, 0, 1, 2, 7, 14, 15, 16, 45, 99, 400, -3, int.MaxValue, int.MinValue, 3003, long.MaxValue, long.MinValue];
                    var pick = wholes[random.Next(wholes.Length)];
                    // A field read as an int refuses what does not fit; that is a parse failure, tried elsewhere.
                    return JsonValue.Create(pick is > int.MaxValue or < int.MinValue && !LongField(node) ? random.Next(-20, 20) : pick);
                }
                double[] reals = [-1e300, 1e300, 1e308, -1e308, 1e39, -0.0, 1e-300, 0.5, -5000, 3.4e38, 123456789];
                return JsonValue.Create(reals[random.Next(reals.Length)]);
            default:
                return null;
        }
    }

    static bool LongField(JsonNode node) => node.GetPath().EndsWith("Exp", StringComparison.Ordinal);
}
