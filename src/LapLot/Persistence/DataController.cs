using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Monetisation;

namespace LapLot.Persistence;

/// <summary>
/// Reads and writes the level's game file, "/data" + <see cref="filenameSuffix"/> + ".txt" in the data
/// folder: the <see cref="GameData"/> record as JSON, enciphered. The file is read once, right after the
/// level scene is built and before its first frame, and written whenever the game leaves the foreground
/// or quits.
/// </summary>
/// <remarks>
/// A file that cannot be deciphered or parsed never stops the game: it is logged and moved aside for the
/// player to keep, and the level starts from its defaults. A file that parses but holds what the level cannot
/// use (spots and cars it does not have, values play never produces) is repaired record by record, every
/// change logged, and a copy of it as it was is kept before the first save replaces it. Until a file has been
/// moved or copied aside nothing is written over it, and a level whose load failed part-way is never saved.
/// The level also saves itself every <see cref="AutosaveSeconds"/> of play; a save that fails tells the player
/// and the next save point tries again.
/// </remarks>
public sealed class DataController : Component
{
    /// <summary>Its absence marks the first read of a game file on this device.</summary>
    public const string FirstLaunchKey = "FirstLaunchDataControllerKey";

    /// <summary>
    /// Seconds of play between saves, so that a crash or a power cut loses at most this much. Counted on the
    /// world's own clock, which stands still while the game is away: nothing is saved then, and nothing needs to be.
    /// </summary>
    public const float AutosaveSeconds = 30;

    public static DataController? Instance { get; private set; }

    /// <summary>Set per level scene, so that every level reads and writes its own game file.</summary>
    public string filenameSuffix = string.Empty;

    /// <summary>Seconds of play between autosaves; zero turns them off (to measure frames without their save points).</summary>
    public float autosaveSeconds = AutosaveSeconds;

    /// <summary>The record read last, refilled from the live level at every save.</summary>
    public GameData data = new();

    /// <summary>
    /// Ids of the paid orders granted into this level that the game's ledger of delivered orders
    /// (<see cref="OrderLedger"/>) may not hold yet: written with every save, in the same write as the grant, so
    /// an order handed over again after a crash is known as delivered whichever level is open then. Taken from the
    /// game file only when the level loads; the file's later rereads (for the time away) must not drop ids not saved yet.
    /// </summary>
    public List<string> deliveredOrders = [];

    /// <summary>Spots of the cars that were racing when the file was read; consumed by the first income estimate.</summary>
    public List<int> racerIDs = [];

    bool doneLoading;
    bool loadAttempted;
    bool firstLauch;

    // The level is the saved game (or its defaults, with no usable file): only then may it be saved.
    bool levelIsSavedGame;

    // A file that could not be read and could not be moved aside either: saving would destroy it.
    bool unreadableFileInPlace;

    // A file read only after repairs, not yet copied aside: the next save must copy it first.
    bool repairedOriginalInPlace;

    // This run already keeps a copy of the repaired file; reading it again copies nothing more.
    bool originalKeptAside;

    // The level is neither its defaults nor the saved game; saving it would write a mixture.
    bool halfLoaded;

    // When this run last saved, whether or not the file reached the disk.
    DateTime? lastSaveMoment;

    /// <summary>The level's game file has been read, or there was none, or it could not be read.</summary>
    public bool DoneLoading => doneLoading;

    /// <summary>Times a save was asked for, written or not.</summary>
    public int SaveRequests { get; private set; }

    public string GetSavePath() => SavePathOf(filenameSuffix);

    /// <summary>The game file of the level whose scene sets <paramref name="suffix"/>, within the data folder.</summary>
    public static string SavePathOf(string suffix) => "/data" + suffix + ".txt";

    /// <summary>The full path of the level's game file.</summary>
    public string SaveFilePath => World.Services.DataFolder + GetSavePath();

    /// <summary>Writes the live level to the game file. Failures are logged; the game goes on.</summary>
    public void Save()
    {
        SaveRequests++;
        if (ZintraTest.Instance is not null)
            return;
        if (!levelIsSavedGame || halfLoaded || LevelShape.OfLiveLevel() is null)
        {
            Log.Warning($"{GetSavePath()} was not saved: the level is not the saved game ({(halfLoaded ? "its load failed part-way" : "it was not loaded")}).");
            return;
        }
        var path = SaveFilePath;
        if (unreadableFileInPlace && !TrySetAside(path, "it could not be read when the level loaded"))
        {
            Log.Error(SaveFile.WriteErrorPrefix + $"{path} could not be read and cannot be moved aside, so it was not overwritten.");
            return;
        }
        unreadableFileInPlace = false;
        if (!KeepRepairedOriginal(path, "it was repaired when the level loaded"))
        {
            Log.Error(SaveFile.WriteErrorPrefix + $"{path} was repaired on loading and no copy of it could be kept, so it was not overwritten.");
            Reported(false);
            return;
        }

        data.SetAllData(this);
        lastSaveMoment = data.time;
        foreach (var repair in data.MakeWritable())
            Log.Error(SaveFile.WriteErrorPrefix + "a value of the level could not be written: " + repair);
        if (SaveFile.ToJson(data, "the level") is not { } json)
        {
            Reported(false);
            return;
        }
        var saved = SaveFile.WriteInFolder(World.Services.DataFolder, path, Encypt(json));
        Reported(saved);
        if (saved)
            KBRSDK.LevelSaved(deliveredOrders);
    }

    /// <summary>
    /// Saves once the level has settled after loading (cars that were racing are back on the track), so a save
    /// asked for on the first frame does not write them as parked.
    /// </summary>
    public void SaveWhenSettled()
    {
        StopRoutine(settling);
        settling = StartRoutine(SaveAfterSettling());
    }

    Routine? settling;

    IEnumerator<object?> SaveAfterSettling()
    {
        yield return Wait.Seconds(GameData.RaceResumeDelaySeconds);
        yield return null;
        settling = null;
        Save();
    }

    /// <summary>Whether saving works now; a save that failed tells the player, and one that works again says nothing.</summary>
    public bool LastSaveFailed { get; private set; }

    void Reported(bool saved)
    {
        LastSaveFailed = !saved;
        if (!saved)
            SaveFile.TellPlayerProgressIsNotSaved();
    }

    /// <summary>Reads the game file and applies it to the level. Runs once, when the level scene has been built.</summary>
    public void Load()
    {
        loadAttempted = true;
        if (ZintraTest.Instance is not null)
            return;
        try
        {
            if (LevelShape.OfLiveLevel() is not { } shape)
            {
                Log.Warning($"{GetSavePath()} was not loaded: the scene has no lot or no game controller.");
                return;
            }
            levelIsSavedGame = true;
            if (Read(shape) is not { } record)
                return;
            data = record;
            deliveredOrders = [.. record.deliveredOrders ?? []];
            ApplyAll(record);
        }
        finally
        {
            doneLoading = true;
        }
    }

    /// <summary>
    /// Reads a fresh copy of the game file and pays the time since it was saved. Called when the level starts
    /// and whenever the game comes back to the foreground.
    /// </summary>
    public void LoadOnlyTime()
    {
        if (ZintraTest.Instance is not null)
            return;
        NoteFirstLaunch();
        if (halfLoaded || LevelShape.OfLiveLevel() is not { } shape || Read(shape) is not { } record)
            return;
        // A save that could not be written leaves an older file; the absence still began at that save, and
        // measuring from the older file would pay again for time already played.
        if (lastSaveMoment is { } savedAt)
            record.MeasureAwayFromNoEarlierThan(savedAt);
        data = record;
        record.LoadOnlyTime(this);
    }

    /// <summary>
    /// Pays the time counted by the level timeline, after a level scene has loaded. The timeline belongs to
    /// the level manager and is kept only once several levels are enabled; with one level the absence is paid
    /// by <see cref="LoadOnlyTime"/> from the save moment.
    /// </summary>
    public void PrestigeEarningsCheck()
    {
    }

    public string Encypt(string text)
    {
        firstLauch = false;
        return EncryptionHelper.Encrypt(text);
    }

    /// <summary>
    /// The game file's text as JSON. On the first read on this device the file is taken as plain JSON, as
    /// prepared saves are; one that is not plain JSON (the device lost its preferences, not its save) is
    /// deciphered after all. From then on every file is deciphered.
    /// </summary>
    public string Decrypt(string text)
    {
        NoteFirstLaunch();
        if (firstLauch && LooksLikePlainJson(text))
            return text;
        return EncryptionHelper.Decrypt(text);
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        if (ZintraTest.Instance is not null)
        {
            doneLoading = true;
            return;
        }
        // The scene's other managers wake after this one; the file is applied once they all exist.
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        // A controller added outside a scene load still reads its file, before its first frame.
        if (!loadAttempted && ZintraTest.Instance is null)
            Load();
        StartRoutine(Autosave());
        StartRoutine(PlaceOwedCars());
    }

    /// <summary>Seconds between looks for a free spot for a paid special car that found the lot full.</summary>
    public const float OwedCarCheckSeconds = 1;

    IEnumerator<object?> PlaceOwedCars()
    {
        while (true)
        {
            yield return Wait.Seconds(OwedCarCheckSeconds);
            if (doneLoading && levelIsSavedGame && !halfLoaded)
                KBRSDK.DeliverOwedCars();
        }
    }

    /// <summary>Saves the level, and the unlocked areas with it, after every <see cref="AutosaveSeconds"/> of play.</summary>
    IEnumerator<object?> Autosave()
    {
        while (autosaveSeconds > 0)
        {
            yield return Wait.RealSeconds(autosaveSeconds);
            if (!(autosaveSeconds > 0))
                yield break;
            Save();
            LevelManager.Instance?.SaveUnlocks();
        }
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        if (Instance == this)
            Instance = null;
    }

    void OnSceneLoaded(string sceneName, int buildIndex)
    {
        _ = sceneName;
        _ = buildIndex;
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        if (!loadAttempted)
            Load();
    }

    void NoteFirstLaunch()
    {
        var prefs = World.Services.Preferences;
        if (prefs.HasKey(FirstLaunchKey))
            return;
        firstLauch = true;
        // Left for the store's next write: should it be lost, the next read takes an enciphered file for what it is.
        prefs.SetInt(FirstLaunchKey, 0);
    }

    /// <summary>
    /// The record in the game file, repaired to fit the level; null when there is none or it cannot be deciphered
    /// or parsed. A file that needed repairs is copied aside as it was before anything can replace it.
    /// </summary>
    GameData? Read(LevelShape shape)
    {
        var path = SaveFilePath;
        var record = SaveFile.Read<GameData>(path, Decrypt);
        if (record is null)
        {
            // The reader moves a damaged file aside; if that failed the file is still there.
            unreadableFileInPlace = File.Exists(path);
            return null;
        }
        var repairs = record.Repair(shape);
        if (repairs.Count == 0)
            return record;
        foreach (var repair in repairs)
            Log.Error(SaveFile.RepairPrefix + GetSavePath() + ": " + repair);
        // Re-reading the same file (on coming back to the foreground) finds the same repairs: one copy is enough.
        if (!originalKeptAside)
            repairedOriginalInPlace = true;
        KeepRepairedOriginal(path, $"{repairs.Count} repairs, the first: {repairs[0]}");
        return record;
    }

    /// <summary>
    /// Copies the file as it was read aside before a save replaces it; until that has worked, saving would
    /// destroy the only copy of what was repaired, so it waits.
    /// </summary>
    bool KeepRepairedOriginal(string path, string reason)
    {
        if (!repairedOriginalInPlace || !File.Exists(path))
            return true;
        try
        {
            AtomicFile.CopyAside(path, reason);
            repairedOriginalInPlace = false;
            originalKeptAside = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a copy of the repaired file {path}: {e.Message}");
            return false;
        }
    }

    void ApplyAll(GameData record)
    {
        try
        {
            record.LoadAllData(this);
        }
        // The record passed every check, so this is a fault of the game, not of the file; either way the level
        // now holds part of the save and part of its defaults.
        catch (Exception e)
        {
            halfLoaded = true;
            Log.Error(SaveFile.LoadErrorPrefix + "applying the saved game failed part-way: " + e);
            var path = SaveFilePath;
            if (!TrySetAside(path, "applying it failed part-way: " + e.Message))
                return;
            // Without the file the level builds again from its defaults.
            World.Scenes.Load(World.Scenes.ActiveSceneName);
        }
    }

    static bool TrySetAside(string path, string reason)
    {
        if (!File.Exists(path))
            return true;
        try
        {
            AtomicFile.SetAside(path, reason);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move unreadable file {path} aside: {e.Message}");
            return false;
        }
    }

    internal static bool LooksLikePlainJson(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c) && c != '\uFEFF')
                return c == '{';
        }
        return false;
    }
}
