using System.Text.Json;
using LapLot.Core;
using LapLot.Lot;

namespace LapLot.Persistence;

/// <summary>What a level can take from a saved game: its spots and its car levels.</summary>
public readonly record struct LevelShape(int SpotCount, int OpenSpots, int CarLevels, int SpecialCarLevels)
{
    /// <summary>The live level's shape, or null while it has no lot or no game controller to load into.</summary>
    public static LevelShape? OfLiveLevel()
    {
        if (ParkingController.Instance is not { } lot || GameController.Instance is not { } gc)
            return null;
        var open = lot.parkingSpots.Count(s => s.IsUnlocked);
        return new LevelShape(lot.parkingSpots.Count, open, gc.CarLevelCount, gc.SpecialCarLevelCount);
    }
}

public sealed partial class GameData
{
    /// <summary>
    /// Why this record cannot be applied to a level of this shape, or null when it can. Applying is all or
    /// nothing: a record that names a spot or a car level the level does not have, or a moment that is none,
    /// is refused before anything changes, so a load never stops half-way.
    /// </summary>
    public string? FindMisfit(LevelShape shape)
    {
        if (!double.IsFinite(currentCurrencyVal) || !double.IsFinite(lifetimeEarningsVal))
            return "The saved balance or lifetime earnings are not finite numbers.";
        if (highestCarLevel >= shape.CarLevels)
            return $"The highest saved car level {highestCarLevel + 1} is beyond the catalogue of {shape.CarLevels}.";
        if (highestSpecialCarLevel >= shape.SpecialCarLevels)
            return $"The highest saved special car level {highestSpecialCarLevel + 1} does not exist.";
        if (!string.IsNullOrEmpty(timeString) && MomentMisfit(timeString) is { } moment)
            return moment;
        if (parkingSpotsData is null)
            return "The saved game has no list of parking spots.";

        var seen = new bool[shape.SpotCount];
        var unlocks = 0;
        foreach (var entry in parkingSpotsData)
        {
            if (entry is null)
                return "A saved parking spot is null.";
            if (entry.spotId < 0 || entry.spotId >= shape.SpotCount)
                return $"Saved spot {entry.spotId} does not exist in a lot of {shape.SpotCount}.";
            if (seen[entry.spotId])
                return $"Spot {entry.spotId} is saved twice.";
            seen[entry.spotId] = true;
            if (entry.isActive && entry.spotId >= Scenes.LevelScene.SpotsOpenAtStart)
                unlocks++;
        }

        // Unlocking opens spots in lot order, so after the load the open spots are the first ones.
        var openAfterLoad = Math.Min(shape.SpotCount, shape.OpenSpots + unlocks);
        foreach (var entry in parkingSpotsData)
        {
            if (!entry.isActive || !entry.hasCar)
                continue;
            if (entry.carData is not { } car)
                return $"Spot {entry.spotId} holds a car that is null.";
            if (entry.spotId >= openAfterLoad)
                return $"Spot {entry.spotId} holds a car but only {openAfterLoad} spots are open.";
            if (car.isSpecialCar ? car.specialCarLevel < 0 || car.specialCarLevel >= shape.SpecialCarLevels : car.carLevel < 0 || car.carLevel >= shape.CarLevels)
                return $"The car on spot {entry.spotId} has a level the game does not have.";
        }
        return null;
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
            return "The saved moment cannot be read: " + e.Message;
        }
    }
}
