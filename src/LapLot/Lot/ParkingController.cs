/*
 * Answers questions about the lot by walking the spot list afresh on each call, and passes
 * unlocks, highlights and hypermode on to the spots and their cars. Awake numbers the spots by
 * list position, so the list has to be filled by then and keep its order afterwards. A spot counts
 * as unlocked while its own object is active, which is why UnlockParkingSpot only has to activate
 * objects for the later answers to change.
 */
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Lot;

/// <summary>
/// The board: every spot of the level in list order, which is also the spot numbering and the search
/// order of every question asked of the lot.
/// </summary>
public sealed class ParkingController : Component
{
    public const string HypermodeAnimationId = "Hypermode";

    /// <summary>Spots a new lot opens with; each player level opens one more.</summary>
    public const int SpotsOpenAtStart = 4;

    public static ParkingController? Instance { get; private set; }

    public List<ParkingSpot> parkingSpots = [];
    public ParticleEffect? hypermodeParticles;
    public TweenAnimation? hypermodeAnimation;

    ParkingSpot? lastUnlockedSpot;

    public ParkingSpot? LastUnlockedSpot => lastUnlockedSpot;

    public ParkingSpot? GetFirstAvailableSpot()
    {
        foreach (var spot in parkingSpots)
        {
            // The lookup goes through ParkingIndex, so it gives back this same spot only while
            // that index matches the list position.
            if (spot.IsUnlocked && !spot.IsTaken)
                return GetParkingSpotById(spot.ParkingIndex);
        }
        return null;
    }

    /// <summary>
    /// An id outside the list throws; there is no null result here.
    /// </summary>
    public ParkingSpot GetParkingSpotById(int id) => parkingSpots[id];

    public List<ParkingSpot> GetParkingSpots() => parkingSpots;

    public ParkingSpot? GetFirstInactiveSpot() => parkingSpots.Find(s => !s.IsUnlocked);

    public ParkingSpot? GetFirstSpotWithCar() => parkingSpots.Find(s => s.IsUnlocked && s.IsTaken);

    public int GetAmountOfOpenSpots()
    {
        var n = 0;
        foreach (var s in parkingSpots)
        {
            if (s.IsUnlocked && !s.IsTaken)
                n++;
        }
        return n;
    }

    public int GetCarCount()
    {
        var n = 0;
        foreach (var s in parkingSpots)
        {
            // CurrCar is null for a destroyed car, so a spot still marked taken by one is not
            // counted.
            if (s.IsUnlocked && s.IsTaken && s.CurrCar is not null)
                n++;
        }
        return n;
    }

    /// <summary>Lights up the spots a dragged car could merge with; the level is read from the car.</summary>
    public void ShowAvailableSpots(Car car, int carLevel)
    {
        _ = carLevel;
        foreach (var s in parkingSpots)
        {
            // The dragged car's own spot is skipped, as the car would otherwise match itself.
            if (!s.IsUnlocked || !s.IsTaken || s == car.CurrParkingSpot)
                continue;
            if (s.CurrCar is { } other && other.CarLevel == car.CarLevel && !other.IsRacing)
                s.PlayHighlight(forward: true);
        }
    }

    public void HideAvailableSpots()
    {
        foreach (var s in parkingSpots)
        {
            if (s.IsUnlocked)
                s.PlayHighlight(forward: false);
        }
    }

    public bool CheckIfMergeable(ParkingSpot spot, Car car)
    {
        if (spot.CurrCar is not { } other)
            return false;
        // Special cars match on their own level scale, and the last level cannot merge: with 5
        // levels, two cars of level 3 pass and two of level 4 do not.
        if (car.isSpecialCar)
            return other.SpecialCarLevel == car.SpecialCarLevel && car.SpecialCarLevel < GameController.Instance!.SpecialCarLevelCount - 1;
        // The last index of carsBought is the top level; with 30 entries, two cars of level 28 can
        // merge and two of level 29 cannot. GameController must exist once the spot holds a car.
        var top = GameController.Instance!.carsBought.Count - 1;
        return car.CarLevel < top && other.CarLevel < top && !car.IsGiftWrapped && !other.IsGiftWrapped && car.CarLevel == other.CarLevel;
    }

    public void UnlockParkingSpot()
    {
        var spot = GetFirstInactiveSpot();
        if (spot is not null)
        {
            // IsUnlocked ignores the row, so a spot activated inside a hidden row would count as
            // open without being visible.
            if (spot.SceneObject.Parent is { ActiveSelf: false } row)
            {
                row.SetActive(true);
                ParkingSpotsGrid.Instance?.CheckVerticalTileCount();
            }
            // Keeps its earlier value when no locked spot is left.
            lastUnlockedSpot = spot;
            spot.SceneObject.SetActive(true);
        }
        ParkingSpotsGrid.Instance?.CheckHorizontalTileCount();
    }

    public Value GetCurrentTotalCurrencyPerSecond()
    {
        Value total = 0;
        foreach (var s in parkingSpots)
        {
            if (s.IsUnlocked && s.IsTaken && s.CurrCar is { IsRacing: true } car)
                total += car.CurrencyPerSec;
        }
        return total;
    }

    public Value GetCurrentTotalCurrencyPerSecondIgnoreHyper()
    {
        Value total = 0;
        foreach (var s in parkingSpots)
        {
            // Selects by isRacingOnLoad rather than IsRacing, so this can cover different cars
            // from the total above, besides using the rate without hypermode.
            if (s.IsUnlocked && s.IsTaken && s.CurrCar is { isRacingOnLoad: true } car)
                total += car.CurrencyPerSecIgnoreHyper;
        }
        return total;
    }

    public void SetHypermode(bool on)
    {
        if (on)
        {
            hypermodeParticles?.Play();
            hypermodeAnimation?.PlayForward(HypermodeAnimationId);
        }
        else
        {
            hypermodeParticles?.Stop();
            hypermodeAnimation?.PlayBackwards(HypermodeAnimationId);
        }
        foreach (var s in parkingSpots)
        {
            // Reaches only cars standing on or assigned to a spot at this moment; a car that
            // arrives later gets nothing from this call.
            if (s.IsUnlocked && s.IsTaken && s.CurrCar is { } car)
                car.SetHypermode(on);
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < parkingSpots.Count; i++)
            parkingSpots[i].ParkingIndex = i;
        // The first live controller keeps the role; a later one replaces it only after it is
        // destroyed.
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        HideAvailableSpots();
    }

    protected override void OnDestroy()
    {
        // A controller that never became Instance must not clear the one in use.
        if (Instance == this)
            Instance = null;
    }
}
