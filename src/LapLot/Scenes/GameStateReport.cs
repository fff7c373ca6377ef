using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Lot;

namespace LapLot.Scenes;

/// <summary>One parking spot as the player sees it.</summary>
public sealed record SpotReport(int Index, Vector2 CanvasCentre, bool Unlocked, CarReport? Car);

/// <summary>A spot's car; while it races, also where it is on the canvas and its heading (degrees anticlockwise from the right, 0 to 360).</summary>
public sealed record CarReport(int Level, int SpecialLevel, bool Racing, bool Wrapped, Vector2 CanvasCentre, float Heading);

/// <summary>
/// One ring of the prize wheel: its angle, the segment the rules last applied (−1 before its first landing)
/// and the segment whose drawn label is nearest the pointer straight above the axle.
/// </summary>
public sealed record WheelRingReport(string Name, float Angle, int Landed, int LabelUnderPointer);

/// <summary>The settings menu as the player finds it: panel and language list open or not, the three settings, and whether every sound is muted now.</summary>
public sealed record FoldoutReport(bool Open, bool LanguageListOpen, bool SoundOn, bool Muted, bool NotificationsOn, string Language);

public sealed record WheelReport(int SpinCount, bool RewardOpen, float Reward, IReadOnlyList<WheelRingReport> Rings);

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
                car is null ? null : new CarReport(car.CarLevel, car.SpecialCarLevel, car.IsRacing, car.IsGiftWrapped, world.Camera.WorldToCanvas(car.SceneObject.Position), car.Heading)));
        }
        return spots;
    }

    /// <summary>
    /// The middle line of the race track's lap on the canvas, <paramref name="points"/> points evenly spaced along
    /// it in the way the cars drive, and half the width of the road with its kerbs each side of it; none without a track.
    /// </summary>
    public static (IReadOnlyList<Vector2> Path, float HalfWidth)? Track(World world, int points = 120)
    {
        if (RaceController.Instance is not { } track || track.World != world || track.GetRacePointCount() < 2)
            return null;
        var lap = track.LapPath();
        var path = new Vector2[points];
        for (var i = 0; i < points; i++)
            path[i] = world.Camera.WorldToCanvas(lap.PointAt(i / (float)points));
        return (path, track.roadHalfWidth * world.Camera.Scale);
    }

    public static WheelReport? Wheel(World world)
    {
        if (Rewards.DoubleSpinner.Instance is not { IsDestroyed: false } spinner || spinner.World != world)
            return null;
        var rings = new List<WheelRingReport>();
        foreach (var layer in spinner.layers)
            rings.Add(new WheelRingReport(layer.layerName, layer.Angle, layer.SpunIndex, LabelUnderPointer(layer.RingTransform)));
        return new WheelReport(spinner.SpinCount, spinner.rewardOpen, spinner.Reward, rings);
    }

    /// <summary>The child of the ring whose text is drawn nearest the top of the ring, where the pointer is.</summary>
    static int LabelUnderPointer(SceneObject? ring)
    {
        if (ring is null)
            return -1;
        var axle = ring.Position;
        var best = -1;
        var bestAngle = float.MaxValue;
        for (var i = 0; i < ring.ChildCount; i++)
        {
            if (ring.GetChild(i).GetComponentInChildren<Text>() is not { } text)
                continue;
            var d = text.SceneObject.Position - axle;
            // Straight up on the canvas is negative y.
            var off = MathF.Abs(MathF.Atan2(d.X, -d.Y));
            if (off < bestAngle)
            {
                best = i;
                bestAngle = off;
            }
        }
        return best;
    }

    public static FoldoutReport? Foldout(World world)
    {
        if (Screens.FoldoutMenu.Menu is not { IsDestroyed: false } menu || menu.World != world)
            return null;
        return new FoldoutReport(
            menu.isVisible,
            menu.languageFoldoutVisible,
            world.Services.Preferences.GetInt(Screens.FoldoutMenu.SfxKey, 1) != 0,
            world.Services.Sound.IsMuted,
            Screens.NotificationManager.AreNotificationsEnabled(),
            world.Services.Localisation.Language);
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
