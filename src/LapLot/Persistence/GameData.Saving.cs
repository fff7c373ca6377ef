using LapLot.Core;
using LapLot.Engine;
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
        // Never earlier than the moment this record was read or last written at: a clock set back would otherwise
        // store a moment the clock put right counts as a long absence.
        time = StoredTime.Kept(time, owner.World.Services.UnbiasedClock.UtcNow);
        deliveredOrders = owner.deliveredOrders.Count > 0 ? [.. owner.deliveredOrders] : null;
        timeString = JsonDateTime.From(time).ToJson();

        if (GameController.Instance is { } gc)
        {
            watchedTutorial = gc.WatchedTutorial;
            carsPurchased = gc.CarsPurchased;

            // Pending income is saved as if it had already rolled into the balance.
            // An amount that is no number keeps the one this record holds from the last load or save: the writer
            // would store it as 0 over the player's money.
            var balance = gc.CurrCurrency + gc.CurrencyToAdd;
            if (Kept(balance, new Value { coreValue = currentCurrencyVal, coreExponent = currentCurrencyExp }, "balance"))
            {
                currentCurrencyVal = balance.coreValue;
                currentCurrencyExp = balance.coreExponent;
            }

            currentLevel = gc.CurrLevel;
            currentExperience = gc.CurrExp;
            currentCarsOwned = gc.CarsOwned;
            highestCarLevel = gc.GetHighestCarLevel();
            highestSpecialCarLevel = gc.unlockedSpecialCars.Count > 0 ? gc.unlockedSpecialCars[^1] : -1;

            var lifetime = gc.LifetimeEarnings;
            if (Kept(lifetime, new Value { coreValue = lifetimeEarningsVal, coreExponent = lifetimeEarningsExp }, "lifetime earnings"))
            {
                lifetimeEarningsVal = lifetime.coreValue;
                lifetimeEarningsExp = lifetime.coreExponent;
            }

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

    static bool Kept(Value amount, Value saved, string what)
    {
        // An overflow to infinity still says "more than anything", and the writer keeps it as the largest amount a
        // save holds; NaN says nothing at all.
        if (!double.IsNaN(amount.coreValue))
            return true;
        Log.Error($"The {what} of the level is not a number; the save keeps the last one read or written, {saved.ValueString}.");
        return false;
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
