using System.Numerics;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Rewards;

/// <summary>The unprompted rewards, one row each in <see cref="RandomRewardController.Kinds"/>.</summary>
public enum RandomReward
{
    CrateDrop = 0,
    GoldTruck = 1,

    /// <summary>Reserved: never enabled, and nothing comes of it.</summary>
    FlyingObject = 2,
}

/// <summary>
/// The level's unprompted rewards: every <see cref="minTime"/> to <see cref="maxTime"/> seconds of play a crate
/// holding a car drops onto a free spot or the gold truck drives onto the track. On start it drops the crates
/// earned while the game was closed, one per <see cref="crateSpawnFrequency"/> minutes, and it drops batches of
/// crates on request (the daily challenges' crate reward). A full lot simply takes no more crates.
/// </summary>
public sealed class RandomRewardController : Component, ICrateDrops
{
    static RandomRewardController() => CrateDrops.Find = () => Instance;

    /// <summary>A crate starts this far above its spot and drops into place.</summary>
    public const float CrateDropHeight = 50f;

    /// <summary>Crates hold cars up to this many levels below the highest unlocked one, once there are enough levels to spread.</summary>
    const int CrateLevelsBelowTop = 4;

    /// <summary>Above this many levels past <see cref="CrateLevelsBelowTop"/>, crates spread over a narrower band nearer the top.</summary>
    const int WideBandFrom = 6;

    /// <summary>The levels below the top of the band share this much of the draw; the top level has the rest.</summary>
    const float LowerLevelsShare = 0.9f;

    /// <summary>
    /// Every unprompted reward, in the order of <see cref="RandomReward"/>: whether a level offers it from its
    /// start, and what giving it does (nothing, for a reserved kind). A new kind is a value of the enum and
    /// a row here; the flags and the draw are sized by this table.
    /// </summary>
    public static readonly IReadOnlyList<RandomRewardKind> Kinds =
    [
        new(RandomReward.CrateDrop, true, c => Log.Info(c.SpawnCrateObject() ? "Random reward: a crate dropped." : "Random reward: a crate, but the lot is full, so none dropped.")),
        new(RandomReward.GoldTruck, true, c =>
        {
            Log.Info("Random reward: the gold truck.");
            c.SpawnGoldTruck();
        }),
        new(RandomReward.FlyingObject, false, null),
    ];

    public static RandomRewardController? Instance { get; private set; }

    public Art crateSprite = Art.None;
    public float startPercentage = 75;
    public int minTime = 30;
    public int maxTime = 90;
    public float crateSpawnWaitTime = 5;
    public int crateSpawnFrequency;
    public Prefab? goldTruck;

    public float currTime;
    public int randomTime;
    /// <summary>Which kinds this level offers now, by <see cref="RandomReward"/> number.</summary>
    public readonly bool[] possibleReward = new bool[Kinds.Count];

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        foreach (var kind in Kinds)
            possibleReward[(int)kind.Kind] = kind.OfferedFromStart;
        DressRestoredCrates();
        if (GameController.Instance is { } gc && TutorialDone(gc))
            CalculateOfflineCreateDrops(gc.PrevTime);
        StartRoutine(RewardTimer());
    }

    /// <summary>Minutes per crate earned while the level is not played (the level buttons' badge timers use it).</summary>
    public float GetCrateSpawnFrequency() => crateSpawnFrequency;

    /// <summary>Drops up to <paramref name="n"/> crates, stopping at the first that finds the lot full.</summary>
    public void MassCrateDrop(int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (!SpawnCrateObject())
                return;
        }
    }

    /// <summary>
    /// One crate per <see cref="crateSpawnFrequency"/> minutes since <paramref name="since"/> by the unbiased clock,
    /// as many as the lot has room for. A moment never set, one the game cannot have saved, or one later than now
    /// (a clock put back) counts as no time away, and however long the absence, the lot's free spots are the limit.
    /// </summary>
    public void CalculateOfflineCreateDrops(DateTime since)
    {
        if (crateSpawnFrequency <= 0 || since == default)
            return;
        var now = World.Services.UnbiasedClock.UtcNow;
        if (!StoredTime.IsPossible(since))
        {
            Log.Warning($"The level was last left at {since:O}, no moment the game saves; no crates for the time away.");
            return;
        }
        if (StoredTime.IsBehind(since, now))
        {
            Log.Warning($"The level was last left at {since:O}, after now ({now:O}); no crates for the time away.");
            return;
        }
        var away = StoredTime.Since(since, now);
        var earned = MathF.Floor((float)away.TotalMinutes / crateSpawnFrequency);
        var room = ParkingController.Instance?.GetAmountOfOpenSpots() ?? 0;
        var n = (int)Math.Clamp(earned, 0f, room);
        if (n > 0)
            Log.Info($"{n} crates for {away.TotalMinutes:F0} minutes away.");
        MassCrateDrop(n);
    }

    /// <summary>
    /// Gives one of the enabled rewards, drawn evenly, and starts the wait for the next. False when none is
    /// enabled. A crate that finds the lot full is not dropped, but the wait starts over all the same.
    /// </summary>
    public bool ChooseRandomReward()
    {
        var index = World.Random.Range(0, possibleReward.Length);
        for (var tries = 0; tries < possibleReward.Length; tries++)
        {
            if (possibleReward[index])
            {
                currTime = 0;
                randomTime = NextRewardTime();
                Give((RandomReward)index);
                return true;
            }
            index = (index + 1) % possibleReward.Length;
        }
        return false;
    }

    /// <summary>Drops one crate holding a free car onto the first free spot; false, with nothing dropped, when the lot is full.</summary>
    public bool SpawnCrateObject()
    {
        if (GameController.Instance is not { } gc || ParkingController.Instance?.GetFirstAvailableSpot() is null)
            return false;
        var car = gc.SpawnNewCar(GetCarLevel(), false, true, true);
        if (car?.CurrParkingSpot is not { } spot)
            return false;
        car.EnableAsCrate();
        if (!crateSprite.IsNone && car.giftWrapping is { } wrapping)
            wrapping.Art = crateSprite;
        if (spot.occupiedSprite is { } occupied)
            occupied.Art = gc.shadowSprite;
        car.SceneObject.Position = spot.SceneObject.Position + new Vector3(0, CrateDropHeight, 0);
        return true;
    }

    /// <summary>Crates that come back from the save wear the crate wrapping too, so they look as they did when they dropped.</summary>
    void DressRestoredCrates()
    {
        if (crateSprite.IsNone || ParkingController.Instance is not { } lot)
            return;
        foreach (var spot in lot.parkingSpots)
        {
            if (spot.CurrCar is { giftWrapped: true, isGiftBox: false, giftWrapping: { } wrapping })
                wrapping.Art = crateSprite;
        }
    }

    /// <summary>
    /// The level of a crate's car, from the highest unlocked level H: the top of the band, H - 4 halved (nearer the
    /// top once H passes 10), comes a tenth of the time and each lower level of the band shares the rest.
    /// </summary>
    public int GetCarLevel()
    {
        var highest = GameController.Instance?.GetHighestCarLevel() ?? 0;
        var spread = highest - CrateLevelsBelowTop;
        var a = spread / 2;
        var b = 0;
        if (spread >= WideBandFrom)
        {
            b = Math.Clamp(a - 2, 0, 100);
            a = Math.Clamp(a + 2, 0, spread);
        }
        var r = World.Random.Range(0f, startPercentage);
        if (a <= b)
            return 0;
        var p = startPercentage;
        var step = p * LowerLevelsShare / (a - b);
        for (var i = a; i >= b; i--)
        {
            if (p - (step * (i - b)) >= r)
                return i;
        }
        return 0;
    }

    /// <summary>
    /// The reward clock. It counts frame time to the drawn moment, then gives a reward unless the tutorial is
    /// running or a screen is open, and rests <see cref="crateSpawnWaitTime"/> seconds before looking again, so a
    /// blocked reward comes within that rest once it may. The rest after a reward counts toward the next one,
    /// so rewards come <see cref="minTime"/> to <see cref="maxTime"/> seconds apart.
    /// </summary>
    IEnumerator<object?> RewardTimer()
    {
        randomTime = NextRewardTime();
        while (true)
        {
            if (currTime > randomTime)
            {
                var given = GameController.Instance is { UIIsOpen: false } gc && TutorialDone(gc) && ChooseRandomReward();
                yield return Wait.Seconds(crateSpawnWaitTime);
                if (given)
                    currTime += crateSpawnWaitTime;
            }
            else
            {
                currTime += World.Time.DeltaTime;
                yield return null;
            }
        }
    }

    void Give(RandomReward kind) => Kinds[(int)kind].Give?.Invoke(this);

    void SpawnGoldTruck()
    {
        if (goldTruck is null)
        {
            Log.Warning("No gold truck template in this level; the truck reward is skipped.");
            return;
        }
        var truck = World.Instantiate(goldTruck, Vector3.Zero);
        // Named as the template is, without the copy mark, so scripts and the state dump find it by one name.
        truck.Name = goldTruck.Name;
    }

    int NextRewardTime() => World.Random.Range(minTime, Math.Max(minTime + 1, maxTime));

    /// <summary>A game where the tutorial is not showing (another level, or a game that never showed it) counts as past it.</summary>
    static bool TutorialDone(GameController gc) => gc.WatchedTutorial != 0 || !TutorialController.IsActive;
}

/// <summary>One unprompted reward: its kind, whether a level offers it from its start, and what giving it does.</summary>
public sealed record RandomRewardKind(RandomReward Kind, bool OfferedFromStart, Action<RandomRewardController>? Give);
