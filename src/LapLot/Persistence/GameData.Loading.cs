using LapLot.Core;
using LapLot.Engine;
using LapLot.Lot;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Persistence;

public sealed partial class GameData
{
    /// <summary>At most this many saved racing cars go back on the track after a load; the track has no more places.</summary>
    public const int MaxRestoredRacers = RaceController.MaxPlaces;

    /// <summary>How long after the load restored racing cars wait before they take their places on the track.</summary>
    public const float RaceResumeDelaySeconds = 0.125f;

    /// <summary>
    /// The most hypermode time a save can hold. Videos stop at 300 s, but a challenge reward extends a running
    /// boost with no limit, so only a time past a day is taken for damage.
    /// </summary>
    public const float MaxHypermodeSeconds = 86_400;

    /// <summary>The free spin never waits longer than this many seconds.</summary>
    public const float MaxFreeSpinCooldownSeconds = 14_400;

    /// <summary>
    /// Old saves that counted no purchases per level spread the cars owned over the levels below the highest
    /// unlocked one less this many.
    /// </summary>
    const int RepairLevelsBelowTop = 3;

    /// <summary>
    /// Applies the record to a freshly built level: spots and cars first, so that the cars exist when the
    /// track's gauge is laid out, then money, levels and counters. Runs before loading counts as done, so
    /// restoring the player level shows no level-up. Call only with a record that <see cref="Repair"/>
    /// passed.
    /// </summary>
    public void LoadAllData(DataController owner)
    {
        LoadParkingSpotData(owner);
        LoadGeneralData(owner);
    }

    public void LoadParkingSpotData(DataController owner)
    {
        if (ParkingController.Instance is not { } lot || GameController.Instance is not { } gc)
            return;
        foreach (var entry in parkingSpotsData)
        {
            if (!entry.isActive)
                continue;
            // The scene opens the first spots itself; each further unlocked entry opens the next locked
            // spot, so the number of open spots comes back, whichever ids they had.
            if (entry.spotId >= ParkingController.SpotsOpenAtStart)
                lot.UnlockParkingSpot();
            if (!entry.hasCar)
                continue;

            var spot = lot.GetParkingSpotById(entry.spotId);
            var data = entry.carData;
            var car = data.isSpecialCar
                ? gc.SpawnNewSpecialCarFromLoad(spot, data.specialCarLevel, data.carRotation)
                : gc.SpawnNewCarFromLoad(spot, data.carLevel, data.carRotation);
            if (car is null)
                continue;
            if (data.isRacing)
            {
                car.isRacingOnLoad = true;
                if (raceCounter < MaxRestoredRacers)
                {
                    owner.racerIDs.Add(entry.spotId);
                    raceCounter++;
                    owner.StartRoutine(DelayRacing(owner, car));
                }
            }
            if (data.isWrapped)
                car.EnableAsCrate();
        }
        raceCounter = 0;
    }

    /// <summary>
    /// The highest car level (from 0) an unfinished tutorial can leave: it allows two cars bought and one merge.
    /// </summary>
    const int HighestCarLevelInTutorial = 1;

    public void LoadGeneralData(DataController owner)
    {
        Log.Info("LoadGeneralData(LoadGeneralData(LoadGeneralData(LoadGeneralData(LoadGeneralData(LoadGeneralData(LoadGeneralData");
        if (GameController.Instance is not { } gc)
            return;

        gc.WatchedTutorial = watchedTutorial;
        if (watchedTutorial == 0 && highestCarLevel > HighestCarLevelInTutorial)
        {
            // Games saved before the tutorial existed never marked it watched; one played past anything the
            // tutorial lets a player reach would otherwise be held in it, its cars refused, until every racer came back.
            gc.WatchedTutorial = 1;
            Log.Info($"The saved game has car level {highestCarLevel + 1}, beyond the first-run tutorial: the tutorial counts as watched.");
        }
        gc.CurrCurrency = currentCurrencyVal == 0 ? currentCurrency : Normal(currentCurrencyVal, currentCurrencyExp);
        gc.CurrLevel = currentLevel;
        gc.CurrExp = currentExperience;
        gc.CarsOwned = currentCarsOwned;
        if (RaceController.Instance is { } track)
            track.MaxCarsOnTrack = maxCarsOnTrack;
        gc.CarsPurchased = carsPurchased;
        gc.LifetimeEarnings = lifetimeEarningsVal == 0 ? lifetimeEarnings : Normal(lifetimeEarningsVal, lifetimeEarningsExp);

        if ((carsBought?.Count ?? 0) != gc.carsBought.Count)
            CreateListIfNull();
        if ((discountCars?.Count ?? 0) != gc.carDiscountCounter.Count)
            discountCars = PadTo(discountCars, gc.carDiscountCounter.Count);
        gc.carDiscountCounter = discountCars ?? [];
        gc.carsBought = carsBought ?? [];
        RepairPurchaseCounts(gc.carsBought);

        if (UpgradeCarPopup.Instance is { } upgrades)
            upgrades.UpgradesShown = upgradesShown;
        TrackLimitIndicator.Instance?.InitArrows();

        var saved = SavedMoment(owner, out var elapsedSeconds);
        var videos = RV_AdController.Instance;
        if (videos is not null)
            videos.currHypermodeDuration = (float)Math.Clamp(hypermodeDurationLeft - elapsedSeconds, 0, MaxHypermodeSeconds);
        gc.FreeSpinCooldown = (float)Math.Clamp(freeSpinCooldown - elapsedSeconds, 0, MaxFreeSpinCooldownSeconds);
        gc.PrevTime = saved;

        for (var level = 0; level <= highestCarLevel; level++)
            gc.UnlockCar(level, false);
        for (var level = 0; level <= highestSpecialCarLevel; level++)
            gc.UnlockSpecialCar(level, false);

        // Time away does not count towards the free car: it is earned by playing.
        if (videos is not null)
            videos.CurrFreeCarCooldown = freeCarAdCooldown;
        gc.areaUnlocked = areaUnlocked;
    }

    /// <summary>Pads the saved purchase counts with zeros up to the catalogue's number of levels.</summary>
    public void CreateListIfNull()
    {
        if (GameController.Instance is { } gc)
            carsBought = PadTo(carsBought, gc.carsBought.Count);
    }

    /// <summary>
    /// The saved moment and the seconds since it, now by the unbiased clock. A clock that reads earlier than the
    /// save counts as no time away, and the saved moment stays the last one known (<see cref="time"/>), so the next
    /// save keeps it: written back as the earlier reading, the clock put right would count that gap as time away.
    /// An empty moment means no time away.
    /// </summary>
    internal DateTime SavedMoment(DataController owner, out double elapsedSeconds)
    {
        var now = owner.World.Services.UnbiasedClock.UtcNow;
        var saved = now;
        if (!string.IsNullOrEmpty(timeString))
        {
            Log.Info("DateTime from timestring:" + SaveFile.Excerpt(timeString));
            saved = JsonDateTime.Parse(timeString);
        }
        if (StoredTime.IsBehind(saved, now))
            Log.Warning($"The level was saved at {saved:O}, after now ({now:O}): the clock reads earlier. No time away, and the save keeps that moment.");
        time = StoredTime.Kept(saved, now);
        elapsedSeconds = StoredTime.Since(saved, now).TotalSeconds;
        return saved;
    }

    /// <summary>Moves the saved moment forward to <paramref name="moment"/> when it is earlier.</summary>
    public void MeasureAwayFromNoEarlierThan(DateTime moment)
    {
        if (string.IsNullOrEmpty(timeString) || JsonDateTime.Parse(timeString) < moment)
            timeString = JsonDateTime.From(moment).ToJson();
    }

    /// <summary>A restored racing car takes its place on the track a moment after the load, from a random waypoint.</summary>
    IEnumerator<object?> DelayRacing(DataController owner, Car car)
    {
        if (RaceController.Instance is { } track)
            car.randomWaypoint = owner.World.Random.Range(0, track.GetRacePointCount() - 1);
        yield return Wait.Seconds(RaceResumeDelaySeconds);

        // The player may have picked the car up, merged or sold it meanwhile.
        if (car.IsDestroyed || car.IsRacing || car.isDragging || car.isMerging || RaceController.Instance is not { } place)
            yield break;
        if (place.CurrCarsOnTrack >= place.MaxCarsOnTrack)
        {
            Log.Warning($"No place on the track for the restored racing car on spot {car.CurrParkingSpotId}; it stays parked.");
            yield break;
        }
        car.HandleRaceStart(true);
    }

    /// <summary>Old saves: every entry below the highest level less three shares the cars owned.</summary>
    void RepairPurchaseCounts(List<int> bought)
    {
        if (bought.Count == 0 || bought[0] != 0)
            return;
        var a = highestCarLevel - RepairLevelsBelowTop;
        if (a <= 0)
        {
            bought[0] = currentCarsOwned;
            return;
        }
        for (var i = 0; i < a && i < bought.Count; i++)
            bought[i] = currentCarsOwned / a;
    }

    /// <summary>Zeros appended up to <paramref name="length"/>; a longer list stays as long as it is.</summary>
    static List<int> PadTo(List<int>? list, int length)
    {
        var padded = list ?? [];
        while (padded.Count < length)
            padded.Add(0);
        return padded;
    }

    static Value Normal(double mantissa, long exponent)
    {
        var v = new Value { coreExponent = exponent };
        v.value = mantissa;
        return v;
    }
}
