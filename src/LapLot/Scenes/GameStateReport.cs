using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;

namespace LapLot.Scenes;

/// <summary>One parking spot as the player sees it.</summary>
public sealed record SpotReport(int Index, Vector2 CanvasCentre, bool Unlocked, CarReport? Car);

public sealed record CarReport(int Level, int SpecialLevel, bool Racing, bool Wrapped);

/// <summary>What the game, beyond generic texts and objects, reports of the screen: the lot and the open popups.</summary>
public static class GameStateReport
{
    public static IReadOnlyList<SpotReport> Spots(World world)
    {
        if (ParkingController.Instance is not { } lot || lot.World != world)
            return [];
        var spots = new List<SpotReport>(lot.parkingSpots.Count);
        foreach (var spot in lot.parkingSpots)
        {
            var car = spot.CurrCar;
            spots.Add(new SpotReport(
                spot.ParkingIndex,
                world.Camera.WorldToCanvas(spot.SceneObject.Position),
                spot.IsUnlocked,
                car is null ? null : new CarReport(car.CarLevel, car.SpecialCarLevel, car.IsRacing, car.IsGiftWrapped)));
        }
        return spots;
    }

    public static IReadOnlyList<string> OpenPopups(World world)
    {
        var open = new List<string>();
        foreach (var o in world.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is IPopup { IsOpen: true } popup && !c.IsDestroyed)
                    open.Add(popup.PopupName);
            }
        }
        return open;
    }
}
