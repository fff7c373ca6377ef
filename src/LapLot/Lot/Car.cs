using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;

namespace LapLot.Lot;

/// <summary>
/// A car on the lot. It belongs to exactly one spot, glides to its target position while nobody holds it,
/// and carries one model per level (made when first shown) and one per special level.
/// </summary>
public sealed partial class Car : Component
{
    /// <summary>How fast a parked car closes in on its target: the fraction per second of the way left.</summary>
    public const float GlideRate = 7.5f;

    public static readonly Vector3 RestRotation = new(45, 180, 0);

    int carLevel = -1;
    int specialCarLevel = -1;

    public bool isSpecialCar;
    public bool shopBought = true;
    public Vector3 targetPos;
    public Vector3 makerRota;
    public Vector3 racingRota = new(20, 150, 0);
    public bool canDrag = true;
    public bool isRacing;
    public bool isRacingOnLoad;
    public bool isDragging;
    public bool isMerging;

    /// <summary>The wrapping drawn over a gift car; enabled while the car still has to be opened.</summary>
    public Sprite? giftWrapping;
    public TweenAnimation? tweenAnimation;
    public SceneObject? modelHolder;
    public SceneObject?[] dragModelArr = [];
    public SceneObject?[] specialCarArr = [];
    public SceneObject? currentDragModel;
    public Sprite? SR;

    public float currSpeed;
    public float prevSpeed;

    ParkingSpot? currParkingSpot;

    public int CarLevel
    {
        get => carLevel;
        set
        {
            carLevel = value;
            if (GameController.Instance is { } gc && value >= 0 && value < gc.CarLevelCount)
                currSpeed = prevSpeed = gc.GetCarSpeedByLevel(value);
            OnLevelChanged();
        }
    }

    public int SpecialCarLevel
    {
        get => specialCarLevel;
        set
        {
            specialCarLevel = value;
            if (GameController.Instance is { } gc && value >= 0 && value < gc.SpecialCarLevelCount)
                currSpeed = prevSpeed = gc.GetSpecialCarSpeedByLevel(value);
            OnLevelChanged();
        }
    }

    public ParkingSpot? CurrParkingSpot
    {
        get => currParkingSpot;
        set => currParkingSpot = value;
    }

    public int CurrParkingSpotId { get; set; } = -1;

    public bool CanDrag
    {
        get => canDrag;
        set => canDrag = value;
    }

    public bool IsRacing
    {
        get => isRacing;
        set => isRacing = value;
    }

    public bool IsDragging => isDragging;

    public bool IsMerging => isMerging;

    /// <summary>A wrapped car (a gift still to be opened) cannot merge or be dragged.</summary>
    public bool IsGiftWrapped => giftWrapping is { Enabled: true };

    /// <summary>Income per second while racing at the lap tween's pace; 0 on the lot.</summary>
    public Value CurrencyPerSec
    {
        get
        {
            if (!isRacing || !raceTween.IsActive || GameController.Instance is not { } gc)
                return new Value();
            var perLap = isSpecialCar ? gc.GetSpecialIncomePerLap(specialCarLevel) : gc.GetIncomePerLap(carLevel);
            return perLap / (Value)(double)(LapDuration() / raceTween.TimeScale);
        }
    }

    /// <summary>Income per second at the normal pace, for time spent in other levels; special cars count nothing.</summary>
    public Value CurrencyPerSecIgnoreHyper =>
        isSpecialCar || GameController.Instance is not { } gc ? new Value() : gc.GetIncomePerLap(carLevel) / (Value)(double)gc.GetCarSpeedByLevel(carLevel);

    public void EnableGiftWrapping(bool on)
    {
        if (giftWrapping is not null)
            giftWrapping.Enabled = on;
    }

    /// <summary>Shows the model of a normal level and makes it the drag model.</summary>
    public SceneObject ActivateModel(int level)
    {
        HideModels();
        var model = GetDragModel(level);
        model.SetActive(true);
        currentDragModel = model.ChildCount > 1 || model.ChildCount == 0 ? model : model.GetChild(0);
        return model;
    }

    /// <summary>Shows the model of a special level; its first child is the drag model.</summary>
    public SceneObject ActivateSpecialModel(int level)
    {
        HideModels();
        var model = GetSpecialModel(level);
        model.SetActive(true);
        currentDragModel = model.ChildCount > 0 ? model.GetChild(0) : model;
        return model;
    }

    public SceneObject GetDragModel(int level)
    {
        if (dragModelArr.Length <= level)
            Array.Resize(ref dragModelArr, level + 1);
        return dragModelArr[level] ??= BuildModel("Model" + level, new Art(ArtKinds.Car, level), level);
    }

    public SceneObject GetSpecialModel(int level)
    {
        if (specialCarArr.Length <= level)
            Array.Resize(ref specialCarArr, level + 1);
        return specialCarArr[level] ??= BuildModel("SpecialModel" + level, new Art(ArtKinds.SpecialCar, level), -1 - level);
    }

    /// <summary>
    /// The paint of the model now shown, the one it was built with: a hover tint is undone to it. It is read
    /// from the model rather than from the car's levels, which a car being placed may not have yet.
    /// </summary>
    public Rgba ModelPaint
    {
        get
        {
            var gc = GameController.Instance;
            if (gc is null || currentDragModel is not { } shown)
                return Rgba.White;
            for (var k = 0; k < specialCarArr.Length; k++)
            {
                if (specialCarArr[k] is { } m && (m == shown || shown.Parent == m))
                    return gc.GetCarColor(-1 - k);
            }
            for (var l = 0; l < dragModelArr.Length; l++)
            {
                if (dragModelArr[l] is { } m && (m == shown || shown.Parent == m))
                    return gc.GetCarColor(l);
            }
            return Rgba.White;
        }
    }

    protected override void Update()
    {
        if (!isDragging && !isRacing && !isMerging)
        {
            var t = Math.Clamp(World.Time.DeltaTime * GlideRate, 0f, 1f);
            SceneObject.Position = Vector3.Lerp(SceneObject.Position, targetPos, t);
        }
        UpdateRacePosition();
    }

    void HideModels()
    {
        foreach (var m in dragModelArr)
            m?.SetActive(false);
        foreach (var m in specialCarArr)
            m?.SetActive(false);
    }

    SceneObject BuildModel(string name, Art art, int colourLevel)
    {
        var holder = modelHolder ?? SceneObject;
        var model = World.CreateObject(name, holder);
        model.Size = new Vector2(1.7f, 1.05f);
        var sprite = model.AddComponent<Sprite>();
        sprite.Art = art;
        sprite.SortingLayer = SortingLayers.Foreground;
        sprite.Color = GameController.Instance?.GetCarColor(colourLevel) ?? Rgba.White;
        model.SetActive(false);
        return model;
    }

    void OnLevelChanged()
    {
        if (DataController.Instance is not { DoneLoading: true })
            return;
        tweenAnimation?.Restart("Merge");
        if (!shopBought)
            mergeParticles?.Play();
        shopBought = false;
    }
}

/// <summary>Sorting layers of world sprites, back to front.</summary>
public static class SortingLayers
{
    public const int Ground = 0;
    public const int Track = 1;
    public const int Lot = 2;
    public const int Foreground = 3;
    public const int Drag = 4;
    public const int Effects = 5;
}
