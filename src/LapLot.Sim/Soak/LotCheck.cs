using LapLot.Engine;
using LapLot.Lot;
using LapLot.Persistence;

namespace LapLot.Sim.Soak;

/// <summary>The rules that hold for the lot at any minute of play; each answers what is wrong, or null.</summary>
public static class LotCheck
{
    /// <summary>One spot as a save records it: whether it is open and which car stands on it.</summary>
    public readonly record struct SpotState(int Index, bool Unlocked, int? CarLevel, int? SpecialLevel, bool Racing, bool Wrapped)
    {
        public override string ToString() =>
            $"spot {Index}: {(Unlocked ? "open" : "locked")}, {(CarLevel is null ? "empty" : $"car level {CarLevel} special {SpecialLevel}{(Racing ? " racing" : string.Empty)}{(Wrapped ? " wrapped" : string.Empty)}")}";
    }

    public static List<SpotState> Live(ParkingController lot) =>
        [.. lot.parkingSpots.Select(s => s.CurrCar is { } car
            ? new SpotState(s.ParkingIndex, s.IsUnlocked, car.CarLevel, car.SpecialCarLevel, car.IsRacing, car.IsGiftWrapped)
            : new SpotState(s.ParkingIndex, s.IsUnlocked, null, null, false, false))];

    public static List<SpotState> Saved(GameData data) =>
        [.. data.parkingSpotsData.Select(s => s.hasCar
            ? new SpotState(s.spotId, s.isActive, s.carData.isSpecialCar ? -1 : s.carData.carLevel, s.carData.isSpecialCar ? s.carData.specialCarLevel : -1, s.carData.isRacing, s.carData.isWrapped)
            : new SpotState(s.spotId, s.isActive, null, null, false, false))];

    /// <summary>The first spot where two lots differ, or null when they hold the same.</summary>
    public static string? Difference(IReadOnlyList<SpotState> expected, IReadOnlyList<SpotState> actual, string what)
    {
        if (expected.Count != actual.Count)
            return $"{what}: {expected.Count} spots against {actual.Count}";
        for (var i = 0; i < expected.Count; i++)
        {
            if (expected[i] != actual[i])
                return $"{what}: expected {expected[i]}, found {actual[i]}";
        }
        return null;
    }

    /// <summary>Every car on exactly one spot, and no car on a locked spot.</summary>
    public static string? CarsOnSpots(World world, ParkingController lot)
    {
        foreach (var spot in lot.parkingSpots)
        {
            if (!spot.IsUnlocked && (spot.CurrCar is not null || spot.IsTaken))
                return $"locked spot {spot.ParkingIndex} holds {(spot.CurrCar is null ? "a claim" : "a car")}";
            if (spot.CurrCar is { } car && car.CurrParkingSpot != spot)
                return $"the car on spot {spot.ParkingIndex} thinks it is on spot {car.CurrParkingSpotId}";
        }
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Car>() is not { IsDestroyed: false } car || car.IsMerging)
                continue;
            var on = lot.parkingSpots.Count(s => s.CurrCar == car);
            if (on != 1)
                return $"the car \"{o.Name}\" (level {car.CarLevel}) is on {on} spots";
        }
        return null;
    }

    /// <summary>
    /// Places taken on the track = cars racing = filled places of the gauge, and every racer listed by the
    /// track. A car put on the track drives to the lap's entry before the track lists it, which takes seconds:
    /// <paramref name="entering"/> carries the cars found racing but unlisted from one check to the next, and
    /// one still unlisted a minute later is a car the track lost.
    /// </summary>
    public static string? TrackPlaces(ParkingController lot, RaceController track, TrackLimitIndicator? gauge, HashSet<Car> entering)
    {
        var racing = lot.parkingSpots.Count(s => s.CurrCar is { IsRacing: true });
        var filled = gauge?.FilledArrowCount ?? track.CurrCarsOnTrack;
        if (track.CurrCarsOnTrack != racing || filled != racing || track.ActiveRacers.Count > racing)
            return $"track places {track.CurrCarsOnTrack}, cars racing {racing}, gauge filled {filled}, racers listed {track.ActiveRacers.Count}";
        if (track.CurrCarsOnTrack > track.MaxCarsOnTrack)
            return $"{track.CurrCarsOnTrack} cars on a track of {track.MaxCarsOnTrack} places";
        foreach (var racer in track.ActiveRacers)
        {
            if (!racer.IsRacing || racer.IsDestroyed)
                return $"the track lists a car that is not racing (level {racer.CarLevel})";
        }
        var unlisted = new HashSet<Car>();
        foreach (var spot in lot.parkingSpots)
        {
            if (spot.CurrCar is { IsRacing: true } car && !track.CheckIfActiveRacer(car))
            {
                if (entering.Contains(car))
                    return $"the car on spot {spot.ParkingIndex} (level {car.CarLevel}) has been racing for a minute without the track listing it";
                unlisted.Add(car);
            }
        }
        entering.Clear();
        entering.UnionWith(unlisted);
        return null;
    }
}
