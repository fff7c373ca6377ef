using LapLot.Core;
using LapLot.Lot;
using LapLot.Monetisation;
using LapLot.Screens;

namespace LapLot.Persistence;

public sealed partial class GameData
{
    /// <summary>Fills the record from the live level, just before it is written.</summary>
    public void SetAllData(DataController owner)
    {
        SetGeneralData(owner);
        SetParkingSpotData();
    }

    public void SetGeneralData(DataController owner)
    {
        time = owner.World.Services.UnbiasedClock.UtcNow;
        timeString = JsonDateTime.From(time).ToJson();

        if (GameController.Instance is { } gc)
        {
            watchedTutorial = gc.WatchedTutorial;
            carsPurchased = gc.CarsPurchased;

            // Pending income is saved as if it had already rolled into the balance.
            var balance = gc.CurrCurrency + gc.CurrencyToAdd;
            currentCurrencyVal = balance.coreValue;
            currentCurrencyExp = balance.coreExponent;

            currentLevel = gc.CurrLevel;
            currentExperience = gc.CurrExp;
            currentCarsOwned = gc.CarsOwned;
            highestCarLevel = gc.GetHighestCarLevel();
            highestSpecialCarLevel = gc.unlockedSpecialCars.Count > 0 ? gc.unlockedSpecialCars[^1] : -1;

            var lifetime = gc.LifetimeEarnings;
            lifetimeEarningsVal = lifetime.coreValue;
            lifetimeEarningsExp = lifetime.coreExponent;

            carsBought = [.. gc.carsBought];
            discountCars = [.. gc.carDiscountCounter];
            freeSpinCooldown = gc.FreeSpinCooldown;
            areaUnlocked = gc.areaUnlocked;
        }

        if (RaceController.Instance is { } track)
            maxCarsOnTrack = track.MaxCarsOnTrack;

        if (UpgradeCarPopup.Instance is { } upgrades)
            upgradesShown = upgrades.UpgradesShown;
        // Without the controller the values read last are kept, so a save never drops them.
        if (RV_AdController.Instance is { } videos)
        {
            hypermodeDurationLeft = Math.Max(videos.currHypermodeDuration, 0f);
            freeCarAdCooldown = videos.CurrFreeCarCooldown;
        }
    }

    /// <summary>Records every spot of the lot in list order, locked ones included.</summary>
    public void SetParkingSpotData()
    {
        parkingSpotsData.Clear();
        if (ParkingController.Instance is { } lot)
        {
            foreach (var spot in lot.GetParkingSpots())
            {
                var car = spot.IsUnlocked && spot.IsTaken ? spot.CurrCar : null;
                parkingSpotsData.Add(new ParkingSpotData
                {
                    spotId = spot.ParkingIndex,
                    isActive = spot.IsUnlocked,
                    hasCar = car is not null,
                    currentCar = car,
                    carData = car is null ? new CarData() : SetCarData(car),
                });
            }
        }
        raceCounter = 0;
    }

    public static CarData SetCarData(Car car) => new()
    {
        carLevel = car.CarLevel,
        isRacing = car.IsRacing,
        // A gift bought with a video is wrapped without being a crate; either way it is still closed.
        isWrapped = car.giftWrapped || car.IsGiftWrapped,
        carRotation = car.makerRota,
        isSpecialCar = car.isSpecialCar,
        specialCarLevel = car.SpecialCarLevel,
    };
}
