using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;

namespace LapLot.Lot;

/// <summary>
/// The race track: its waypoints (a closed lap), the cars driving laps and the number of places, which
/// starts at one and grows with the player level up to ten.
/// </summary>
public sealed class RaceController : Component
{
    public const int MaxPlaces = 10;
    public const string TrackLimitAnimationId = "TrackLimit";
    public const string StartTag = "Start";
    public const string FinishTag = "Finish";

    public static RaceController? Instance { get; private set; }

    public List<SceneObject> racePoints = [];
    public Text? trackLimit;
    public TweenAnimation? trackLimitUI;

    readonly List<Car> activeRacers = [];
    int maxCarsOnTrack = 1;
    int currCarsOnTrack;
    CatmullRomPath? lapPath;

    public IReadOnlyList<Car> ActiveRacers => activeRacers;

    /// <summary>Laps paid on this track since the level was loaded: money that only a racing car earns.</summary>
    public int LapsPaid { get; private set; }

    public int MaxCarsOnTrack
    {
        get => maxCarsOnTrack;
        set
        {
            maxCarsOnTrack = Math.Clamp(value, 0, MaxPlaces);
            UpdateLabel();
            TrackLimitIndicator.Instance?.InitArrows();
        }
    }

    public int CurrCarsOnTrack
    {
        get => currCarsOnTrack;
        set
        {
            currCarsOnTrack = value;
            UpdateLabel();
        }
    }

    public bool CanRace()
    {
        var room = currCarsOnTrack < maxCarsOnTrack;
        if (!room)
            trackLimitUI?.Restart(TrackLimitAnimationId);
        return room;
    }

    public Vector3 GetRacePoint(int index) =>
        index < racePoints.Count && index >= 0 ? racePoints[index].Position : racePoints[0].Position;

    public int GetRacePointCount() => racePoints.Count;

    /// <summary>Every waypoint position in lap order, as a new array.</summary>
    public Vector3[] GetRacePointPositions() => [.. racePoints.Select(p => p.Position)];

    /// <summary>The lap as one closed curve, shared by every racing car (the waypoints never move).</summary>
    public CatmullRomPath LapPath() => lapPath ??= new CatmullRomPath(GetRacePointPositions(), closed: true);

    public void AddRacer(Car car)
    {
        if (!activeRacers.Contains(car))
            activeRacers.Add(car);
    }

    public bool CheckIfActiveRacer(Car car) => activeRacers.Contains(car);

    public Car? GetFirstActiveRacer() => activeRacers.Count > 0 ? activeRacers[0] : null;

    /// <summary>A racer crossed the finish line and was paid for its lap.</summary>
    public void PaidLap() => LapsPaid++;

    public void RemoveRacer(Car car)
    {
        CurrCarsOnTrack = currCarsOnTrack - 1;
        TrackLimitIndicator.Instance?.DisableFillArrowSprite();
        activeRacers.Remove(car);
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        UpdateLabel();
        TrackLimitIndicator.Instance?.InitArrows();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    void UpdateLabel()
    {
        if (trackLimit is not null)
            trackLimit.Value = currCarsOnTrack + "\n" + maxCarsOnTrack;
    }
}
