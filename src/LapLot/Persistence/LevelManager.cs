using System.Globalization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Engine.Tweening;
using LapLot.Engine.Visuals;
using LapLot.Lot;
using LapLot.Monetisation;

namespace LapLot.Persistence;

/// <summary>
/// The levels of the game, for the whole run: which are unlocked (kept in the preferences), switching
/// between them behind a coloured loading screen, the badges on their buttons, and the timeline of focus
/// changes that lets a level the player is not looking at keep earning.
/// </summary>
/// <remarks>
/// The manager starts as soon as it is created, not on its first frame: it may be created by the very
/// level scene it must greet, whose load notification comes before any first frame.
/// </remarks>
public sealed class LevelManager : Component
{
    public const string LevelUnlockedPrefix = "UnlockedLevel_";
    public const string SaveExistsKey = "LevelManagerSaveExistsKey";
    public const string LevelDataExistsKey = "LevelManagerlevelDataExistsKey";

    /// <summary>The clip of each level button's tween that marks the level shown now.</summary>
    public const string ButtonAnimationId = "Selected";

    /// <summary>Scenes below this build index are the launch scenes; focus changes there are not levels' business.</summary>
    public const int FirstLevelBuildIndex = 2;

    /// <summary>Seconds from a level button press to the scene switch: the loading screen covers the lot by then.</summary>
    public const float SceneLoadDelay = 0.7f;

    public static LevelManager? Instance { get; private set; }

    /// <summary>The levels; the list order is the level index.</summary>
    public List<LevelSetting> levelSettings = [];

    /// <summary>The level shown now. The game always starts in the first level; this is not saved.</summary>
    public int currentLevel;

    /// <summary>Level switching and the timeline are on. Set when the manager starts.</summary>
    public bool ExtraLevelsEnabled;

    public FadingGroup? loadingScreenGroup;
    public Image? LoadingScreenBackground;
    public Image? LoadingScreenIcon;
    public Text? loadingText;
    public float fadeTime = 0.5f;
    public float fadeDelay = 0.15f;
    public float fadeDelayHypermode = 0.6f;

    /// <summary>The timeline file, in the data folder.</summary>
    public string savePath = "/LevelData";

    public LevelSaveData levelSaveData = new();

    /// <summary>Objects built with this manager (its buttons, its loading screen); a duplicate takes them with it.</summary>
    public List<SceneObject> ownedObjects = [];

    readonly Dictionary<int, Routine> crateDropRoutines = [];
    bool isLoading;
    bool lastFocus;
    bool timelinePaymentDue;
    Routine? fadeRoutine;

    /// <summary>A level switch is under way; level buttons do nothing meanwhile.</summary>
    public bool IsLoading => isLoading;

    public string CurrentAnalyticsName => GetAnalyticsName();

    public string TimelinePath => World.Services.DataFolder + savePath;

    /// <summary>The running badge timer of each level, by level index.</summary>
    public IReadOnlyDictionary<int, Routine> CrateDropRoutines => crateDropRoutines;

    public static LevelSetting? FindSetting(string sceneName) => Instance?.GetLevelSettingByName(sceneName);

    public LevelSetting? GetLevelSettingByName(string sceneName) => levelSettings.Find(l => l.sceneName == sceneName);

    public string GetAnalyticsName() =>
        currentLevel >= 0 && currentLevel < levelSettings.Count ? levelSettings[currentLevel].analyticsName : string.Empty;

    /// <summary>The level buttons fold away while a popup covers the lot; the game controller calls this whenever that changes.</summary>
    public void UpdateButtons(bool uiIsOpen) => LevelButtons.Instance?.UpdateButtons(uiIsOpen);

    /// <summary>
    /// With fewer than two unlocked levels there is nowhere to go, and no button shows. A badge says a level
    /// holds something new: never the level the player is in.
    /// </summary>
    public void UpdateButtons()
    {
        DisableAllButtons();
        if (levelSettings.Count(l => l.unlocked) < 2)
            return;
        for (var i = 0; i < levelSettings.Count; i++)
        {
            var level = levelSettings[i];
            level.button?.SetActive(level.unlocked);
            level.NotificationIcon?.SetActive(level.unlocked && !level.hasBeenClicked && i != currentLevel);
        }
    }

    public void DisableAllButtons()
    {
        foreach (var level in levelSettings)
        {
            level.button?.SetActive(false);
            level.NotificationIcon?.SetActive(false);
        }
    }

    public void AnimateButtons(int oldLevel, int newLevel)
    {
        ButtonAnimation(oldLevel)?.PlayBackwards(ButtonAnimationId);
        ButtonAnimation(newLevel)?.Restart(ButtonAnimationId);
    }

    /// <summary>
    /// Unlocks the level after the game controller's one once a car of its unlock level exists there. Called
    /// whenever a car-unlock popup is shown; the unlock is kept at the next <see cref="Save"/>.
    /// </summary>
    public void UpdateUnlockRequirements()
    {
        if (!ExtraLevelsEnabled)
            return;
        if (GameController.Instance is { } gc)
        {
            var here = levelSettings.FindIndex(l => l.sceneName == gc.World.Scenes.ActiveSceneName);
            if (here >= 0 && here + 1 < levelSettings.Count && HasUnlockCar(gc) && !levelSettings[here + 1].unlocked)
            {
                levelSettings[here + 1].unlocked = true;
                Log.Info($"Level {here + 2} ({levelSettings[here + 1].sceneName}) unlocked by a car of level {gc.unlockCarLevel + 1}.");
            }
        }
        UpdateButtons();
    }

    /// <summary>Handler of the level buttons, one level index per button. Nothing switches while a popup covers the lot.</summary>
    public void LevelButtonPressed(int level)
    {
        if (!ExtraLevelsEnabled || isLoading)
            return;
        if (GameController.Instance is { UIIsOpen: true })
        {
            // The buttons are folded away under a popup; a wide window can still pass a click to one.
            Log.Info($"Level button {level} pressed while a popup is open; nothing was switched.");
            return;
        }
        if (level < 0 || level >= levelSettings.Count || !levelSettings[level].unlocked || !World.Scenes.Exists(levelSettings[level].sceneName))
        {
            Log.Warning($"Level button {level} names no unlocked level with a scene; nothing was switched.");
            return;
        }
        var setting = levelSettings[level];
        if (!setting.hasBeenClicked)
        {
            setting.hasBeenClicked = true;
            setting.NotificationIcon?.SetActive(false);
        }
        if (level == currentLevel)
            return;
        SetIndicatorTimers(level);
        AnimateButtons(currentLevel, level);
        StartRoutine(DelayedSceneLoad(level, SceneLoadDelay));
        isLoading = true;
        currentLevel = level;
        ShowLoadingScreen(setting);
    }

    /// <summary>Keeps the unlocked levels in the preferences, as <see cref="Save"/> does, while levels are on at all.</summary>
    public void SaveUnlocks()
    {
        if (ExtraLevelsEnabled)
            Save();
    }

    /// <summary>Keeps the unlocked levels in the preferences. Unlocks are never revoked.</summary>
    public void Save()
    {
        var prefs = World.Services.Preferences;
        for (var i = 0; i < levelSettings.Count; i++)
        {
            if (levelSettings[i].unlocked)
                prefs.SetInt(LevelUnlockedPrefix + i.ToString(CultureInfo.InvariantCulture), 1);
        }
        prefs.SetInt(SaveExistsKey, 1);
        prefs.Save();
    }

    /// <summary>
    /// A level is unlocked when the preferences say so (once the manager has saved them at all), or when it has a
    /// game file: only a visit writes one.
    /// </summary>
    public void Load()
    {
        var prefs = World.Services.Preferences;
        var saved = prefs.HasKey(SaveExistsKey);
        for (var i = 0; i < levelSettings.Count; i++)
        {
            var setting = levelSettings[i];
            // A level played before is no news at a start; one never entered, with no game file yet, is.
            var played = AtomicFile.Exists(World.Services.DataFolder + DataController.SavePathOf(setting.filenameSuffix));
            setting.hasBeenClicked |= played;
            if (setting.unlocked)
                continue;
            if (saved && prefs.HasKey(LevelUnlockedPrefix + i.ToString(CultureInfo.InvariantCulture)))
            {
                setting.unlocked = true;
            }
            else if (played)
            {
                setting.unlocked = true;
                Log.Warning($"Level {i + 1} ({setting.sceneName}) has a game file but the preferences do not say it is unlocked; it is unlocked.");
            }
        }
    }

    /// <summary>
    /// The focus handler: records a change of focus in the timeline of every unlocked level, and on a loss
    /// also keeps the unlocks. Repeats, the launch scenes and a manager not yet started are ignored.
    /// </summary>
    public void HandleFocus(bool focus)
    {
        if (!AcceptsFocusChange(focus))
            return;
        Log.Info("Earnings:Apllication Focus: " + focus + " lastFocus:" + lastFocus);
        RecordFocus(focus);
    }

    public void FocusChanged(bool focus)
    {
        var now = World.Services.UnbiasedClock.UtcNow;
        foreach (var (scene, collection) in levelSaveData.levelData)
        {
            if (GetLevelSettingByName(scene) is { unlocked: true })
                collection.list.Add(LevelData.At(StoredTime.Kept(collection.Newest(), now), focus));
        }
        if (focus)
            return;
        if (levelSaveData.levelData.TryGetValue(World.Scenes.ActiveSceneName, out var active))
        {
            var left = HypermodeSecondsLeft();
            active.hyperModeLeft = float.IsFinite(left) ? Math.Max(left, 0f) : 0f;
        }
        SaveLevelData();
    }

    /// <summary>Writes the timeline; a failure is logged, shown to the player, and the next focus change tries again.</summary>
    public void SaveLevelData()
    {
        if (!SaveDataUtility.Save(World.Services.DataFolder, savePath, levelSaveData))
            SaveFile.TellPlayerProgressIsNotSaved();
    }

    /// <summary>A timeline that cannot be read has been set aside by the reader; the levels start a fresh one.</summary>
    public void LoadLevelData()
    {
        Log.Info("Earnings:LoadLevelData!");
        if (SaveDataUtility.Load<LevelSaveData>(World.Services.DataFolder, savePath) is not { } loaded)
        {
            Log.Warning($"The level timeline {TimelinePath} could not be used; the levels start a fresh one.");
            InitializeLevelSaveData();
            return;
        }
        levelSaveData = loaded;
        foreach (var (scene, collection) in levelSaveData.levelData)
        {
            var line = new System.Text.StringBuilder("Earnings:Data from scene:").Append(scene);
            foreach (var entry in collection.list)
                line.Append("\nDate:").Append(entry.ShowMoment()).Append(" focus:").Append(entry.focus);
            Log.Info(line.ToString());
        }
        foreach (var level in levelSettings)
            levelSaveData.levelData.TryAdd(level.sceneName, new LevelDataCollection());
    }

    public void InitializeLevelSaveData()
    {
        Log.Info("Earnings:InitializeLevelSaveData!");
        levelSaveData = new LevelSaveData();
        foreach (var level in levelSettings)
        {
            levelSaveData.levelData[level.sceneName] = new LevelDataCollection();
            Log.Info("Earnings:Initialize data for scene:" + level.sceneName);
        }
    }

    /// <summary>
    /// The time the level's timeline counts since it was last consumed, and the hypermode it had left; the
    /// timeline of that level starts again empty, so the same time is never paid twice. A span from a gain of
    /// focus to a loss is active time (the game was open, the player elsewhere), and so is any span shorter
    /// than a short absence; every other span is idle time. Each span counts from the newest moment before it:
    /// a clock that went back gives spans of no time, and the clock put right counts only from the newest moment
    /// again. A moment the game cannot have recorded counts as no time away. While the clock reads earlier than
    /// the newest moment, the emptied timeline keeps that moment, so the next span still counts from it.
    /// </summary>
    public Earnings CalulateEarnings(string sceneName)
    {
        var earnings = new Earnings();
        if (!levelSaveData.levelData.TryGetValue(sceneName, out var collection))
            return earnings;
        earnings.hyperModeTime = collection.hyperModeLeft;
        LevelData? newest = null;
        foreach (var cur in collection.list)
        {
            if (!StoredTime.IsPossible(cur.Moment))
            {
                Log.Warning("Earnings:Scene:" + sceneName + " has a focus change at " + cur.dateTimeString.ToString(CultureInfo.InvariantCulture) + ", no moment the game records; it counts as no time.");
                continue;
            }
            if (newest is { } prev)
            {
                var seconds = StoredTime.Since(prev.Moment, cur.Moment).TotalSeconds;
                Log.Info("Earnings:Scene:" + sceneName + " LevelData date1:" + prev.ShowMoment() + " focus:" + prev.focus
                    + " date2:" + cur.ShowMoment() + " focus:" + cur.focus
                    + " totalSeconds:" + seconds.ToString(CultureInfo.InvariantCulture));
                if ((prev.focus && !cur.focus) || seconds < Earnings.ShortAbsenceSeconds)
                    earnings.totalActiveSeconds += seconds;
                else
                    earnings.totalIdleSeconds += seconds;
            }
            if (newest is null || cur.Moment >= newest.Moment)
                newest = cur;
        }
        var fresh = new LevelDataCollection();
        if (newest is not null && StoredTime.IsBehind(newest.Moment, World.Services.UnbiasedClock.UtcNow))
            fresh.list.Add(newest);
        levelSaveData.levelData[sceneName] = fresh;
        return earnings;
    }

    /// <summary>
    /// Runs just before the current level is left for <paramref name="level"/>: the destination's badge timer is
    /// no longer needed, and the level being left gets one that raises its badge when its lot would have filled
    /// with crates, or when its hypermode runs out, whichever comes first.
    /// </summary>
    public void SetIndicatorTimers(int level)
    {
        if (crateDropRoutines.Remove(level, out var running))
            StopRoutine(running);
        var crateMinutes = CrateDrops.Find()?.GetCrateSpawnFrequency() ?? 0f;
        var openSpots = ParkingController.Instance?.GetAmountOfOpenSpots() ?? 0;
        var wait = IndicatorDelay(openSpots, crateMinutes, HypermodeSecondsLeft(), out var reason);
        levelSettings[currentLevel].notificationReason = reason;
        if (wait > 0)
            StartIndicatorTimer(currentLevel, wait);
    }

    /// <summary>Seconds until a level left now deserves its badge, and why.</summary>
    public static float IndicatorDelay(int openSpots, float crateSpawnMinutes, float hypermodeLeft, out NotificationReason reason)
    {
        var wait = openSpots * crateSpawnMinutes * 60f;
        reason = NotificationReason.None;
        if (hypermodeLeft > 0)
        {
            wait = wait == 0 ? hypermodeLeft : Math.Min(hypermodeLeft, wait);
            if (wait == hypermodeLeft)
                reason = NotificationReason.HypermodeFinished;
        }
        return wait;
    }

    /// <summary>Raises the level's badge after <paramref name="waitTime"/> seconds of real time, unless the player goes there first.</summary>
    public Routine StartIndicatorTimer(int level, float waitTime)
    {
        if (crateDropRoutines.Remove(level, out var running))
            StopRoutine(running);
        var routine = StartRoutine(EnableIndicatorAfterTime(waitTime, level));
        crateDropRoutines[level] = routine;
        return routine;
    }

    public IEnumerator<object?> EnableIndicatorAfterTime(float waitTime, int id)
    {
        yield return Wait.RealSeconds(waitTime);
        crateDropRoutines.Remove(id);
        if (id < 0 || id >= levelSettings.Count)
            yield break;
        if (id == currentLevel)
            yield break;
        levelSettings[id].hasBeenClicked = false;
        levelSettings[id].NotificationIcon?.SetActive(true);
    }

    public IEnumerator<object?> DelayedSceneLoad(int level, float delay)
    {
        yield return Wait.Seconds(delay);
        // The level left records its loss only now: it kept running, and earning, behind the loading screen until
        // here, and a loss recorded at the press would pay it for those seconds again when the player comes back.
        HandleFocus(false);
        World.Scenes.SceneLoaded += SceneLoaded;
        DataController.Instance?.Save();
        World.Scenes.Load(levelSettings[level].sceneName);
    }

    public void ShowLoadingScreen(LevelSetting setting)
    {
        if (LoadingScreenBackground is { } background)
        {
            background.Color = setting.loadingScreenColor;
            background.SceneObject.SetActive(true);
        }
        if (LoadingScreenIcon is { } icon)
            icon.Art = setting.loadingScreenIcon;
        FadeScreen(true, fadeTime, fadeDelay, fadeDelayHypermode, false);
    }

    /// <summary>
    /// The background keeps its colour while it fades and turns clear only once it is hidden: cleared first,
    /// the screen would vanish at once and leave the icon fading on its own.
    /// </summary>
    public void HideLoadingScreen()
    {
        Log.Info("影藏加载场景!!!!!!!!!!!!!!!");
        FadeScreen(false, fadeTime, fadeDelay, fadeDelayHypermode, true);
    }

    public void FadeScreen(bool fadeIn, float time, float delay, float hypermodeDelay, bool disableOnEnd)
    {
        StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(Fade(fadeIn, time, delay, hypermodeDelay, disableOnEnd));
    }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            foreach (var o in ownedObjects)
                o.Destroy();
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.SurvivesSceneLoad = true;
        LoadingScreenBackground?.SceneObject.SetActive(false);
        StartManager();
    }

    protected override void Update()
    {
        if (!timelinePaymentDue)
            return;
        timelinePaymentDue = false;
        PayTimeline();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        HandleFocus(hasFocus);
        if (hasFocus)
            PayTimeline();
    }

    protected override void OnApplicationPause(bool paused)
    {
        var focus = !paused;
        if (!AcceptsFocusChange(focus))
            return;
        Log.Info("Earnings:Apllication !Pause: " + focus + " lastFocus:" + lastFocus);
        RecordFocus(focus);
        if (focus)
            PayTimeline();
    }

    /// <summary>The timeline is not written at quit: the loss of focus before it already was.</summary>
    protected override void OnApplicationQuit()
    {
        if (ExtraLevelsEnabled)
            Save();
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= FirstSceneLoad;
        World.Scenes.SceneLoaded -= SceneLoaded;
        if (Instance == this)
            Instance = null;
    }

    void StartManager()
    {
        ExtraLevelsEnabled = true;
        var prefs = World.Services.Preferences;
        // Damaged or lost preferences must not take the areas the player reached: their game files say so too.
        Load();
        UpdateButtons();
        AnimateButtons(-1, currentLevel);
        World.Scenes.SceneLoaded += FirstSceneLoad;
        // The file decides, not the key: preferences that lost the key must not start a timeline over one that
        // still holds unpaid time. The check sees the ".temp" file a crash can leave in the file's place.
        if (AtomicFile.Exists(TimelinePath))
            LoadLevelData();
        else
            InitializeLevelSaveData();
        prefs.SetInt(LevelDataExistsKey, 1);
    }

    /// <summary>The first level scene to load opens the timeline; the launch scenes before it do not count.</summary>
    void FirstSceneLoad(string sceneName, int buildIndex)
    {
        if (buildIndex < FirstLevelBuildIndex)
            return;
        World.Scenes.SceneLoaded -= FirstSceneLoad;
        EnterLevel(sceneName);
    }

    void SceneLoaded(string sceneName, int buildIndex)
    {
        _ = buildIndex;
        Log.Info("加载场景:" + sceneName);
        World.Scenes.SceneLoaded -= SceneLoaded;
        isLoading = false;
        HideLoadingScreen();
        EnterLevel(sceneName);
    }

    /// <summary>
    /// The level's game file is read while its scene's load is announced, after this handler has run; what the
    /// timeline owes the level is paid on its first frame, with the saved cars back in place.
    /// </summary>
    void EnterLevel(string sceneName)
    {
        var index = levelSettings.FindIndex(l => l.sceneName == sceneName);
        if (index >= 0)
        {
            currentLevel = index;
            // The player is looking at it: nothing there is news any more.
            levelSettings[index].hasBeenClicked = true;
            UpdateButtons();
        }
        HandleFocus(true);
        timelinePaymentDue = true;
    }

    /// <summary>
    /// Pays the active level what its timeline counted, through the level's saved game. Paying twice is
    /// harmless: the first payment empties the level's timeline.
    /// </summary>
    void PayTimeline()
    {
        if (!ExtraLevelsEnabled || DataController.Instance is not { DoneLoading: true } data)
            return;
        if (World.Scenes.ActiveSceneBuildIndex < FirstLevelBuildIndex)
            return;
        data.data.PrestigeEarningsCheck(CalulateEarnings(World.Scenes.ActiveSceneName));
    }

    bool AcceptsFocusChange(bool focus) =>
        focus != lastFocus && ExtraLevelsEnabled && World.Scenes.ActiveSceneBuildIndex >= FirstLevelBuildIndex;

    void RecordFocus(bool focus)
    {
        lastFocus = focus;
        FocusChanged(focus);
        if (!focus)
            Save();
    }

    IEnumerator<object?> Fade(bool fadeIn, float time, float delay, float hypermodeDelay, bool disableOnEnd)
    {
        var group = loadingScreenGroup;
        if (group is null)
            yield break;
        group.Alpha = fadeIn ? 0f : 1f;
        if (!fadeIn)
            yield return Wait.Seconds(HypermodeSecondsLeft() > 0 ? hypermodeDelay : delay);
        var t = 0f;
        while (t < time)
        {
            t += World.Time.DeltaTime;
            group.Alpha = fadeIn ? Math.Min(t / time, 1f) : Math.Max(1f - (t / time), 0f);
            yield return null;
        }
        group.Alpha = fadeIn ? 1f : 0f;
        if (disableOnEnd && LoadingScreenBackground is { } background)
        {
            background.Color = background.Color.WithAlpha(0f);
            background.SceneObject.SetActive(false);
        }
    }

    TweenAnimation? ButtonAnimation(int level) =>
        level >= 0 && level < levelSettings.Count ? levelSettings[level].button?.GetComponent<TweenAnimation>() : null;

    /// <summary>The popup announcing the car opens before the controller raises its highest level, so the unlocked list counts too.</summary>
    static bool HasUnlockCar(GameController gc) =>
        gc.HighestCarLevelUnlock >= gc.unlockCarLevel || gc.unlockedCars.Exists(l => l >= gc.unlockCarLevel);

    /// <summary>Seconds of hypermode left in the level shown now.</summary>
    static float HypermodeSecondsLeft() => RV_AdController.Instance?.currHypermodeDuration ?? 0f;
}
