using BenchmarkDotNet.Attributes;
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Rewards;
using LapLot.Scenes;

namespace LapLot.Benchmarks;

/// <summary>
/// One frame of the main level, headless, in steady state: what the game costs per frame with nothing
/// going on, with every spot of the lot holding a car, with a busy track (and three daily challenges
/// counting its laps), and while the balance rolls up on every frame.
/// Each benchmark steps exactly one frame, so the allocated column is bytes per frame; it should read
/// zero, since a frame that allocates hands the collector work sixty times a second.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    const float Frame = 1f / 60f;

    /// <summary>Enough for cars to glide into their spots, the sell button to settle and the code to be compiled.</summary>
    const int WarmUpFrames = 300;

    const int SpotsToUnlock = 11;
    const int CarLevels = 6;
    const int BusyLevelCrates = 3;

    /// <summary>
    /// Income added each frame as a share of the balance. The shown balance keeps at least four significant
    /// figures, so a fifth of a percent changes it whenever the roll-up pays out, however large it has grown.
    /// </summary>
    static readonly Value IncomeShare = 0.002;

    /// <summary>
    /// Growing by a share every frame, the balance would run past the last magnitude name within a long
    /// run, where it shows only three figures and stops changing every frame; it starts over before that.
    /// </summary>
    static readonly Value BalanceCeiling = 1e60;

    const float HypermodeTopUpBelow = 100;
    const float HypermodeTopUpTo = 200;

    World? world;
    WorldServices? services;
    GameController? game;

    [GlobalSetup(Target = nameof(FreshLevel))]
    public void SetUpFreshLevel()
    {
        Open();
        Warm(WarmUpFrames);
    }

    [GlobalSetup(Target = nameof(FullLot))]
    public void SetUpFullLot()
    {
        Open();
        var lot = ParkingController.Instance ?? throw new InvalidOperationException("The level has no parking lot.");
        for (var i = 0; i < SpotsToUnlock; i++)
            lot.UnlockParkingSpot();
        world!.Step(Frame);
        game!.CurrCurrency = 1_000_000;
        for (var i = 0; i < lot.parkingSpots.Count; i++)
            game.SpawnNewCar(i % CarLevels, false, false, true);
        if (lot.GetCarCount() != lot.parkingSpots.Count)
            throw new InvalidOperationException($"Only {lot.GetCarCount()} of {lot.parkingSpots.Count} spots hold a car.");
        Warm(WarmUpFrames);
    }

    /// <summary>
    /// Every spot taken (twelve cars and three crates that dropped onto the lot), ten cars lapping the track,
    /// paying and popping income texts as they go, and the gold truck lapping with them, kept on the track for
    /// as long as the run lasts.
    /// </summary>
    [GlobalSetup(Target = nameof(BusyLevel))]
    public void SetUpBusyLevel()
    {
        Open(withChallenges: true);
        var lot = ParkingController.Instance ?? throw new InvalidOperationException("The level has no parking lot.");
        for (var i = 0; i < SpotsToUnlock; i++)
            lot.UnlockParkingSpot();
        world!.Step(Frame);
        game!.CurrCurrency = 1_000_000;
        for (var i = 0; i < lot.parkingSpots.Count - BusyLevelCrates; i++)
            game.SpawnNewCar(i % CarLevels, false, false, true);
        var track = RaceController.Instance ?? throw new InvalidOperationException("The level has no track.");
        track.MaxCarsOnTrack = RaceController.MaxPlaces;
        for (var i = 0; i < RaceController.MaxPlaces; i++)
        {
            var car = lot.parkingSpots[i].CurrCar!;
            car.randomWaypoint = i % (track.GetRacePointCount() - 1);
            car.HandleRaceStart(fromLoad: true);
        }
        var rewards = RandomRewardController.Instance!;
        rewards.MassCrateDrop(BusyLevelCrates);
        if (lot.GetAmountOfOpenSpots() != 0)
            throw new InvalidOperationException($"{lot.GetAmountOfOpenSpots()} spots are still free.");
        var truck = world.Instantiate(rewards.goldTruck!, System.Numerics.Vector3.Zero).GetComponent<GoldTruck>()!;
        truck.dissapearTimer = float.MaxValue;
        // Long enough for every car to have crossed the finish line a few times.
        Warm(WarmUpFrames * 4);
        if (truck.HasEnded)
            throw new InvalidOperationException("The gold truck left the track.");
        if (DailyChallengeManager.GetSaveData() is not { } challenges || challenges.activeChallenges[0].challengeProgress + challenges.activeChallenges[1].challengeProgress + challenges.activeChallenges[2].challengeProgress == 0)
            throw new InvalidOperationException("The challenges counted no lap.");
    }

    /// <summary>The busy level with hypermode on: every racer at twice the pace and the countdown rewritten every frame.</summary>
    [GlobalSetup(Target = nameof(BusyLevelInHypermode))]
    public void SetUpBusyLevelInHypermode()
    {
        SetUpBusyLevel();
        RV_AdController.Instance!.GrantHypermode(HypermodeTopUpTo);
        Warm(WarmUpFrames);
    }

    [GlobalSetup(Target = nameof(RollingBalance))]
    public void SetUpRollingBalance()
    {
        Open();
        for (var i = 0; i < WarmUpFrames; i++)
            RollingBalance();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        if (services is not null && Directory.Exists(services.DataFolder))
            Directory.Delete(services.DataFolder, recursive: true);
        world = null;
        services = null;
        game = null;
    }

    [Benchmark]
    public void FreshLevel() => world!.Step(Frame);

    [Benchmark]
    public void FullLot() => world!.Step(Frame);

    [Benchmark]
    public void BusyLevel() => world!.Step(Frame);

    /// <summary>A run lasts far longer than any boost, so the boost is topped up (a comparison per frame) before it would end.</summary>
    [Benchmark]
    public void BusyLevelInHypermode()
    {
        var videos = RV_AdController.Instance!;
        if (videos.currHypermodeDuration < HypermodeTopUpBelow)
            videos.ExtendHypermode(HypermodeTopUpTo);
        world!.Step(Frame);
    }

    /// <summary>Income arrives before every frame, as it does while cars lap the track, so the balance text is rewritten on nearly every frame (the roll-up rests a frame or two between rounds).</summary>
    [Benchmark]
    public void RollingBalance()
    {
        var g = game!;
        if (g.currCurrency > BalanceCeiling)
            g.CurrCurrency = GameController.StartingBalance;
        g.CurrencyToAdd = g.currencyToAdd + (g.currCurrency * IncomeShare);
        world!.Step(Frame);
    }

    /// <summary>With challenges, the player is in their cohort and three challenges count the level's laps and merges.</summary>
    void Open(bool withChallenges = false)
    {
        services = withChallenges ? ChallengeBenchmarks.InCohort() : WorldServices.ForTests(sound: new SilentSoundPlayer());
        world = new World(services, seed: 7, new DiscardingLog());
        if (withChallenges)
            ChallengeData.Instance = ChallengeBenchmarks.ThreeRunning();
        GameScenes.Register(world);
        // A player long past the first-run tutorial.
        world.Scenes.SceneLoaded += (_, _) => GameController.Instance!.WatchedTutorial = 1;
        world.Scenes.Load(GameScenes.FirstScene);
        world.Step(Frame);
        game = GameController.Instance ?? throw new InvalidOperationException("The level has no game controller.");
        // Frames are measured between save points; what a save costs is measured by the save benchmarks.
        (DataController.Instance ?? throw new InvalidOperationException("The level has no data controller.")).autosaveSeconds = 0;
        // The reward clock is held off in every case: every 30 to 90 seconds of play it builds a new truck or
        // crate, which is the cost of a reward, not of a frame, and would change the level under the benchmark.
        var rewards = RandomRewardController.Instance ?? throw new InvalidOperationException("The level has no random rewards.");
        rewards.currTime = 0;
        rewards.randomTime = int.MaxValue;
    }

    void Warm(int frames)
    {
        for (var i = 0; i < frames; i++)
            world!.Step(Frame);
    }

    /// <summary>Drops log lines: a sink that kept them would grow through the run and show up as allocation.</summary>
    sealed class DiscardingLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
