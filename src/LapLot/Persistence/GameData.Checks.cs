using System.Globalization;
using System.Numerics;
using System.Text.Json;
using LapLot.Core;
using LapLot.Lot;

namespace LapLot.Persistence;

/// <summary>What a level can take from a saved game: its spots and its car levels.</summary>
public readonly record struct LevelShape(int SpotCount, int OpenSpots, int CarLevels, int SpecialCarLevels)
{
    /// <summary>The most purchases play can reach per car level (none when unknown: any count is kept).</summary>
    public IReadOnlyList<int>? MostPurchases { get; init; }

    /// <summary>The live level's shape, or null while it has no lot or no game controller to load into.</summary>
    public static LevelShape? OfLiveLevel()
    {
        if (ParkingController.Instance is not { } lot || GameController.Instance is not { } gc)
            return null;
        var open = lot.parkingSpots.Count(s => s.IsUnlocked);
        return new LevelShape(lot.parkingSpots.Count, open, gc.CarLevelCount, gc.SpecialCarLevelCount)
        {
            MostPurchases = [.. Enumerable.Range(0, gc.CarLevelCount).Select(gc.MostPurchases)],
        };
    }
}

public sealed partial class GameData
{
    /// <summary>Seconds the free-car counter never exceeds.</summary>
    public const float MaxFreeCarCooldownSeconds = 10_000;

    /// <summary>
    /// The largest exponent a saved amount may have. Laps alone stay far below the magnitude names (a year of laps of
    /// the best car is some twenty digits), but a player who opens every video box multiplies the balance about
    /// thirtyfold a minute and passes the last name, 10^309, within hours; such amounts show in scientific form and
    /// must come back from the save as they were. A million digits is beyond years of that pace, so anything above
    /// was not written by the game.
    /// </summary>
    public const long MaxSavedExponent = 999_999;

    /// <summary>
    /// Brings the record within what the game can hold for a level of this shape, and says what it changed, one
    /// line per change (empty when the record was already sound). A record the level cannot use (a spot that
    /// does not exist, a car beyond the catalogue, a second car on one spot, a car on a spot that stays locked) is
    /// dropped alone; a value the game can never produce is clamped to its range; a saved moment that cannot be
    /// read counts as no time away. Applying the repaired record then never stops half-way.
    /// </summary>
    public List<string> Repair(LevelShape shape)
    {
        var repairs = new List<string>();
        RepairAmounts(repairs);
        RepairCounts(shape, repairs);
        RepairTimers(repairs);
        if (!string.IsNullOrEmpty(timeString) && MomentMisfit(timeString) is { } moment)
        {
            repairs.Add(moment + " It counts as no time away.");
            timeString = string.Empty;
        }
        RepairSpots(shape, repairs);
        return repairs;
    }

    /// <summary>
    /// Replaces any amount or timer that is not a finite number, so that the JSON writer, which refuses
    /// infinities and NaN, can always write the record. Returns what it replaced; the game's own arithmetic
    /// should never need it.
    /// </summary>
    public List<string> MakeWritable()
    {
        var repairs = new List<string>();
        // An amount that overflowed is kept as the largest a save holds, one that lost its meaning (NaN) as none.
        if (!double.IsFinite(currentCurrencyVal))
            (currentCurrencyVal, currentCurrencyExp) = Amount(currentCurrencyVal, currentCurrencyExp, "balance", repairs);
        if (!double.IsFinite(lifetimeEarningsVal))
            (lifetimeEarningsVal, lifetimeEarningsExp) = Amount(lifetimeEarningsVal, lifetimeEarningsExp, "lifetime earnings", repairs);
        hypermodeDurationLeft = Finite(hypermodeDurationLeft, nameof(hypermodeDurationLeft), repairs);
        freeCarAdCooldown = Finite(freeCarAdCooldown, nameof(freeCarAdCooldown), repairs);
        freeSpinCooldown = Finite(freeSpinCooldown, nameof(freeSpinCooldown), repairs);
        foreach (var entry in parkingSpotsData)
        {
            var r = entry.carData.carRotation;
            if (!IsFinite(r))
            {
                repairs.Add($"The rotation of the car on spot {entry.spotId} was {r}; written as the resting rotation.");
                entry.carData.carRotation = Car.RestRotation;
            }
        }
        return repairs;
    }

    /// <summary>
    /// A balance below zero never arises in play: every price is paid only when balance plus pending income
    /// covers it, and the save holds their sum. A negative saved balance is an edit (or a rounding crumb), and
    /// becomes zero. Infinity becomes the largest amount a save can hold; NaN becomes zero.
    /// </summary>
    void RepairAmounts(List<string> repairs)
    {
        (currentCurrencyVal, currentCurrencyExp) = Amount(currentCurrencyVal, currentCurrencyExp, "balance", repairs);
        (lifetimeEarningsVal, lifetimeEarningsExp) = Amount(lifetimeEarningsVal, lifetimeEarningsExp, "lifetime earnings", repairs);
        currentCurrency = AtLeast(currentCurrency, 0, nameof(currentCurrency), repairs);
        lifetimeEarnings = AtLeast(lifetimeEarnings, 0, nameof(lifetimeEarnings), repairs);
    }

    static (double Mantissa, long Exponent) Amount(double mantissa, long exponent, string what, List<string> repairs)
    {
        var was = $"{mantissa.ToString("R", CultureInfo.InvariantCulture)} × 10^{exponent.ToString(CultureInfo.InvariantCulture)}";
        if (double.IsNaN(mantissa) || mantissa < 0)
        {
            repairs.Add($"The saved {what} {was} is not an amount the game holds; it is 0.");
            return (0, 0);
        }
        if (mantissa == 0)
            return (0, 0);
        var normal = double.IsPositiveInfinity(mantissa) ? default : Normal(mantissa, exponent);
        if (double.IsPositiveInfinity(mantissa) || !double.IsFinite(normal.coreValue) || normal.coreExponent > MaxSavedExponent)
        {
            repairs.Add($"The saved {what} {was} is beyond any amount the game reaches; it is the largest amount a save holds, 1,000 × 10^999,999.");
            return (1_000, MaxSavedExponent);
        }
        if (normal.coreExponent < 0)
        {
            repairs.Add($"The saved {what} {was} is too small to be an amount; it is 0.");
            return (0, 0);
        }
        return (mantissa, exponent);
    }

    /// <summary>
    /// The highest player level play reaches: the first whose experience to leave is more than the experience
    /// counter can hold, so no number of merges leaves it.
    /// </summary>
    public static readonly int HighestPlayerLevel = FirstLevelNeverLeft();

    static int FirstLevelNeverLeft()
    {
        var level = 1;
        while ((float)int.MaxValue >= GameController.ExperienceToLeave(level))
            level++;
        return level;
    }

    void RepairCounts(LevelShape shape, List<string> repairs)
    {
        currentLevel = AtLeast(currentLevel, 1, nameof(currentLevel), repairs);
        if (currentLevel > HighestPlayerLevel)
        {
            repairs.Add($"The saved {nameof(currentLevel)} {currentLevel} is beyond the highest player level play reaches; it is {HighestPlayerLevel}.");
            currentLevel = HighestPlayerLevel;
        }
        currentExperience = AtLeast(currentExperience, 0, nameof(currentExperience), repairs);
        currentCarsOwned = AtLeast(currentCarsOwned, 0, nameof(currentCarsOwned), repairs);
        carsPurchased = AtLeast(carsPurchased, 0, nameof(carsPurchased), repairs);
        watchedTutorial = AtLeast(watchedTutorial, 0, nameof(watchedTutorial), repairs);
        upgradesShown = AtLeast(upgradesShown, 0, nameof(upgradesShown), repairs);

        // The track opens one place per player level, from one at level 1, up to its last place.
        var places = Math.Min(currentLevel, RaceController.MaxPlaces);
        if (maxCarsOnTrack < 1 || maxCarsOnTrack > places)
        {
            var clamped = Math.Clamp(maxCarsOnTrack, 1, places);
            repairs.Add($"The saved track capacity {maxCarsOnTrack} is outside 1 to {places} at player level {currentLevel}; it is {clamped}.");
            maxCarsOnTrack = clamped;
        }
        if (highestCarLevel < 0 || highestCarLevel >= shape.CarLevels)
        {
            var clamped = Math.Clamp(highestCarLevel, 0, shape.CarLevels - 1);
            repairs.Add($"The highest saved car level {Shown(highestCarLevel)} is outside the catalogue of {shape.CarLevels}; it is {clamped + 1}.");
            highestCarLevel = clamped;
        }
        if (highestSpecialCarLevel < -1 || highestSpecialCarLevel >= shape.SpecialCarLevels)
        {
            var clamped = Math.Clamp(highestSpecialCarLevel, -1, shape.SpecialCarLevels - 1);
            repairs.Add($"The highest saved special car level {Shown(highestSpecialCarLevel)} does not exist; it is {Shown(clamped)}.");
            highestSpecialCarLevel = clamped;
        }
        NotNegative(carsBought, nameof(carsBought), repairs);
        if (carsBought is not null && shape.MostPurchases is { } most)
        {
            for (var i = 0; i < carsBought.Count && i < most.Count; i++)
            {
                if (carsBought[i] <= most[i])
                    continue;
                repairs.Add($"The saved {nameof(carsBought)}[{i}] is {carsBought[i]}, more purchases than any balance pays for; it is {most[i]}.");
                carsBought[i] = most[i];
            }
        }
        NotNegative(discountCars, nameof(discountCars), repairs);
    }

    void RepairTimers(List<string> repairs)
    {
        hypermodeDurationLeft = Within(hypermodeDurationLeft, MaxHypermodeSeconds, nameof(hypermodeDurationLeft), repairs);
        freeCarAdCooldown = Within(freeCarAdCooldown, MaxFreeCarCooldownSeconds, nameof(freeCarAdCooldown), repairs);
        freeSpinCooldown = Within(freeSpinCooldown, MaxFreeSpinCooldownSeconds, nameof(freeSpinCooldown), repairs);
    }

    void RepairSpots(LevelShape shape, List<string> repairs)
    {
        if (parkingSpotsData is null)
        {
            repairs.Add("The saved game has no list of parking spots; the lot keeps its own.");
            parkingSpotsData = [];
            return;
        }

        var seen = new bool[shape.SpotCount];
        var kept = new List<ParkingSpotData>(parkingSpotsData.Count);
        var unlocks = 0;
        foreach (var entry in parkingSpotsData)
        {
            if (entry is null)
            {
                repairs.Add("A saved parking spot is null; it was dropped.");
                continue;
            }
            if (entry.spotId < 0 || entry.spotId >= shape.SpotCount)
            {
                repairs.Add($"Saved spot {entry.spotId} does not exist in a lot of {shape.SpotCount}; it was dropped{WithItsCar(entry)}.");
                continue;
            }
            if (seen[entry.spotId])
            {
                repairs.Add($"Spot {entry.spotId} is saved twice; the second entry was dropped{WithItsCar(entry)}.");
                continue;
            }
            seen[entry.spotId] = true;
            if (entry.isActive && entry.spotId >= ParkingController.SpotsOpenAtStart)
                unlocks++;
            kept.Add(entry);
        }
        parkingSpotsData = kept;

        // Unlocking opens spots in lot order, so after the load the open spots are the first ones.
        var openAfterLoad = Math.Min(shape.SpotCount, shape.OpenSpots + unlocks);
        foreach (var entry in parkingSpotsData)
        {
            if (!entry.hasCar)
                continue;
            if (CarMisfit(entry, shape, openAfterLoad) is not { } misfit)
                continue;
            repairs.Add(misfit + " It was dropped.");
            entry.hasCar = false;
            entry.carData = new CarData();
        }
        foreach (var entry in parkingSpotsData)
        {
            var r = entry.carData?.carRotation ?? default;
            if (entry.hasCar && !IsFinite(r))
            {
                repairs.Add($"The car on spot {entry.spotId} has the rotation {r}; it rests as a parked car does.");
                entry.carData!.carRotation = Car.RestRotation;
            }
        }
    }

    static string? CarMisfit(ParkingSpotData entry, LevelShape shape, int openAfterLoad)
    {
        if (!entry.isActive)
            return $"Spot {entry.spotId} is locked but holds a car.";
        if (entry.carData is not { } car)
            return $"Spot {entry.spotId} holds a car that is null.";
        if (entry.spotId >= openAfterLoad)
            return $"Spot {entry.spotId} holds a car of level {Shown(car.carLevel)} but only {openAfterLoad} spots are open.";
        if (car.isSpecialCar ? car.specialCarLevel < 0 || car.specialCarLevel >= shape.SpecialCarLevels : car.carLevel < 0 || car.carLevel >= shape.CarLevels)
        {
            return car.isSpecialCar
                ? $"The special car on spot {entry.spotId} has level {Shown(car.specialCarLevel)}, which the game does not have."
                : $"The car on spot {entry.spotId} has level {Shown(car.carLevel)}, beyond the catalogue of {shape.CarLevels}.";
        }
        return null;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static string WithItsCar(ParkingSpotData entry) =>
        entry.hasCar && entry.carData is { } car ? $" with its car of level {Shown(car.isSpecialCar ? car.specialCarLevel : car.carLevel)}" : string.Empty;

    /// <summary>Levels as the player reads them, from 1.</summary>
    static string Shown(int level) => ((long)level + 1).ToString(CultureInfo.InvariantCulture);

    static int AtLeast(int value, int least, string field, List<string> repairs)
    {
        if (value >= least)
            return value;
        repairs.Add($"The saved {field} {value} is below {least}; it is {least}.");
        return least;
    }

    static float Within(float value, float most, string field, List<string> repairs)
    {
        if (value >= 0 && value <= most)
            return value;
        // A timer that is no number at all ran out; one that is merely too long is as long as it gets.
        var clamped = float.IsFinite(value) ? Math.Clamp(value, 0, most) : 0;
        repairs.Add($"The saved {field} {value.ToString("R", CultureInfo.InvariantCulture)} is outside 0 to {most.ToString(CultureInfo.InvariantCulture)} seconds; it is {clamped.ToString(CultureInfo.InvariantCulture)}.");
        return clamped;
    }

    static void NotNegative(List<int>? list, string field, List<string> repairs)
    {
        if (list is null)
            return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] >= 0)
                continue;
            repairs.Add($"The saved {field}[{i}] is {list[i]}; it is 0.");
            list[i] = 0;
        }
    }

    static float Finite(float value, string field, List<string> repairs)
    {
        if (float.IsFinite(value))
            return value;
        repairs.Add($"{field} was {value.ToString(CultureInfo.InvariantCulture)}; written as 0.");
        return 0;
    }

    static string? MomentMisfit(string text)
    {
        try
        {
            _ = JsonDateTime.Parse(text);
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return "The saved moment cannot be read: " + SaveFile.Excerpt(e.Message);
        }
    }
}
