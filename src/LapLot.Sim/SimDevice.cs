using System.Numerics;
using LapLot.Challenges;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Input;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Sim;

/// <summary>
/// One player's machine for a simulated run: the data folder, preferences, clock, channel SDK and sound
/// outlive each start of the game, as they do on a desktop; <see cref="Open"/> launches the game afresh in
/// a new world through its launch scenes, and <see cref="Step"/> runs one frame of 1/60 s, as the window's
/// fixed-step loop does (the clock moves with the frame). Touches go into the world's input queue, as the
/// window's mouse does; going away is told to the game as minimising the window is.
/// </summary>
public sealed class SimDevice : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int FramesPerSecond = 60;

    /// <summary>Where every run's clock starts: a fixed moment, so the same seed plays the same game.</summary>
    public static readonly DateTime ClockStart = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    readonly Queue<PointerInput?> touches = new();
    readonly int seed;
    World? world;
    int starts;

    public SimDevice(string dataFolder, int seed, Func<bool> watchesVideos, SimLog log)
    {
        Directory.CreateDirectory(dataFolder);
        DataFolder = dataFolder;
        this.seed = seed;
        Log = log;
        Sdk = new SimChannelSdk(watchesVideos);
    }

    public string DataFolder { get; }

    public SimClock Clock { get; } = new(ClockStart);

    public MemoryPreferences Preferences { get; } = new();

    public SimChannelSdk Sdk { get; }

    public SimSound Sound { get; } = new();

    public SimLog Log { get; }

    public World World => world ?? throw new InvalidOperationException("The game is not running.");

    public bool IsOpen => world is not null;

    public bool IsAway { get; private set; }

    /// <summary>Daily challenges whose goal was reached, over all starts of the game.</summary>
    public int ChallengesDone { get; private set; }

    /// <summary>Coins paid by daily challenges (tasks and main rewards) over all starts of the game.</summary>
    public Value ChallengeCoins { get; private set; }

    /// <summary>Coins collected from the prize wheel over all starts of the game.</summary>
    public Value WheelCoins { get; private set; }

    /// <summary>Frames stepped over all starts of the game.</summary>
    public long Frames { get; private set; }

    /// <summary>Whether touches are still queued for coming frames (a drag in progress).</summary>
    public bool Touching => touches.Count > 0;

    public GameController? Game => GameController.Instance is { IsDestroyed: false } g && world is not null && g.World == world ? g : null;

    public ParkingController? Lot => ParkingController.Instance is { IsDestroyed: false } l && world is not null && l.World == world ? l : null;

    public RaceController? Track => RaceController.Instance is { IsDestroyed: false } t && world is not null && t.World == world ? t : null;

    public DataController? Data => DataController.Instance is { IsDestroyed: false } d && world is not null && d.World == world ? d : null;

    /// <summary>Launches the game: the splash, then the first level, as the window does.</summary>
    public void Open()
    {
        if (world is not null)
            throw new InvalidOperationException("The game is already running.");
        Sdk.Reset();
        var services = new WorldServices
        {
            Clock = Clock,
            UnbiasedClock = Clock,
            Preferences = Preferences,
            DataFolder = DataFolder,
            Sound = Sound,
            Localisation = new TermLocalisation(),
            Analytics = new NoAnalytics(),
            // In the challenge and notification cohorts, as a desktop player is.
            Publisher = new FixedPublisherServices().Join(DailyChallengeManager.CohortName).Join("PushNotifications"),
            Notifications = new RecordingNotifications(),
            ChannelSdk = Sdk,
            Urls = new RecordingUrlOpener(),
            Network = new FixedNetworkStatus(),
        };
        // Each start its own seed, as each launch of the window draws other random numbers.
        world = new World(services, seed + (starts++ * 7919), Log);
        GameScenes.Register(world);
        // The manager's state is the new world's, so each start listens again.
        DailyChallengeManager.AddOnChallengeCompleteListener(() => ChallengesDone++);
        world.Scenes.Load(GameScenes.LaunchScene);
        touches.Clear();
        IsAway = false;
    }

    /// <summary>Closes the game as the window's close button does: focus lost, paused, quit.</summary>
    public void Close()
    {
        if (world is null)
            return;
        world.Leave();
        world.Dispose();
        world = null;
        touches.Clear();
    }

    public void Restart()
    {
        Close();
        Open();
    }

    /// <summary>One frame: the clock moves by a step, the next queued touch goes in, the world steps.</summary>
    public void Step()
    {
        Clock.Step();
        if (touches.Count > 0 && touches.Dequeue() is { } touch)
            World.QueuePointer(touch);
        var before = ChallengeCoinsBefore();
        World.Step(Frame);
        Frames++;
        CountChallengeCoins(before);
        WatchWheel();
    }

    // What the challenges stood at before a frame: which slots were collected, and the main reward worked towards.
    readonly List<bool> collectedBefore = [];

    (ChallengeSaveData Data, MainRewardData? Reward)? ChallengeCoinsBefore()
    {
        if (DailyChallengeManager.GetSaveData() is not { } data)
            return null;
        collectedBefore.Clear();
        foreach (var slot in data.activeChallenges)
            collectedBefore.Add(slot.collected);
        return (data, data.currentReward);
    }

    /// <summary>
    /// Counts the coins a frame's collects paid: a slot that became collected pays its reward, and a main reward that
    /// was won (the manager then works towards a new copy) pays its amount, reckoned now as it was when won.
    /// </summary>
    void CountChallengeCoins((ChallengeSaveData Data, MainRewardData? Reward)? before)
    {
        if (before is not { } b || !ReferenceEquals(DailyChallengeManager.GetSaveData(), b.Data))
            return;
        var slots = b.Data.activeChallenges;
        for (var i = 0; i < slots.Count && i < collectedBefore.Count; i++)
        {
            var slot = slots[i];
            if (slot.collected && !collectedBefore[i] && slot.challenge.dailyReward.generalRewardData.rewardType == nameof(CurrencyReward))
                ChallengeCoins += (Value)slot.finalRewardValue;
        }
        if (b.Reward is { generalRewardData: { rewardType: nameof(CurrencyReward) } won } && !ReferenceEquals(b.Data.currentReward, b.Reward))
            ChallengeCoins += (Value)DailyChallengeManager.GetVariableValues(won.variableData);
    }

    Rewards.DoubleSpinner? watchedWheel;

    void WatchWheel()
    {
        if (Rewards.DoubleSpinner.Instance is not { IsDestroyed: false } wheel || ReferenceEquals(wheel, watchedWheel))
            return;
        watchedWheel = wheel;
        wheel.onCollect += _ => WheelCoins += wheel.RewardWorth;
    }

    /// <summary>Steps whole frames for this long.</summary>
    public void Play(double seconds)
    {
        var frames = (long)Math.Round(seconds * FramesPerSecond);
        for (long i = 0; i < frames; i++)
            Step();
    }

    /// <summary>
    /// The window minimised for this long, as the host reports it: focus lost and paused, no frames meanwhile,
    /// the clock moved by the absence, then unpaused and focus back, where the game pays the time away.
    /// </summary>
    public void Away(TimeSpan duration)
    {
        ReleaseTouch();
        World.ApplicationFocus(false);
        World.ApplicationPause(true);
        IsAway = true;
        Clock.Jump(duration);
        World.ApplicationPause(false);
        World.ApplicationFocus(true);
        IsAway = false;
    }

    /// <summary>Goes away and stays away (the idle player's break): <see cref="Return"/> ends it.</summary>
    public void Leave()
    {
        ReleaseTouch();
        World.ApplicationFocus(false);
        World.ApplicationPause(true);
        IsAway = true;
    }

    public void Return()
    {
        World.ApplicationPause(false);
        World.ApplicationFocus(true);
        IsAway = false;
    }

    /// <summary>Queues a press and release on one canvas point for the next frame.</summary>
    public void Click(Vector2 canvas)
    {
        if (Touching)
            return;

        World.QueuePointer(new PointerInput(PointerAction.Down, canvas));
        World.QueuePointer(new PointerInput(PointerAction.Up, canvas));
    }

    /// <summary>Clicks the centre of the active object of this name; false when there is none or it is covered.</summary>
    public bool Click(string name) => SimScreen.FindActive(World, name) is { } o && Tap(o);

    /// <summary>
    /// Clicks an object where it is seen, if a touch there reaches it: a player taps what is on top, so an
    /// object passing under another (the gold truck under the area buttons) waits for a clear moment.
    /// </summary>
    public bool Tap(SceneObject target)
    {
        if (Touching)
            return false;
        var at = SimScreen.Centre(World, target);
        var hit = World.HitTest(at);
        if (hit is null || !(IsWithin(hit, target) || IsWithin(target, hit)))
            return false;
        Click(at);
        return true;
    }

    static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>A press, moves over <paramref name="frames"/> frames and a release, one touch a frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8)
    {
        if (Touching)
            return;
        touches.Enqueue(new PointerInput(PointerAction.Down, from));
        for (var i = 1; i <= frames; i++)
            touches.Enqueue(new PointerInput(PointerAction.Move, Vector2.Lerp(from, to, i / (float)frames)));
        touches.Enqueue(new PointerInput(PointerAction.Up, to));
    }

    /// <summary>Lets the next frames pass without a touch (a pause between actions).</summary>
    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
            touches.Enqueue(null);
    }

    public Vector2 SpotCentre(ParkingSpot spot) => World.Camera.WorldToCanvas(spot.SceneObject.Position);

    public void Dispose() => Close();

    void ReleaseTouch()
    {
        // A window that goes away mid-drag ends the touch where it was, as the host does.
        PointerInput? last = null;
        while (touches.Count > 0)
            last = touches.Dequeue() ?? last;
        if (last is { Action: not PointerAction.Up } held)
            World.QueuePointer(new PointerInput(PointerAction.Up, held.CanvasPosition));
    }

    /// <summary>Analytics events are not kept: a day of play would pile them up.</summary>
    sealed class NoAnalytics : IAnalytics
    {
        public void DesignEvent(string eventName)
        {
        }
    }
}
