using System.Text.Json;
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
/// A file that cannot be read (damaged, not the game's, or naming spots and cars the level does not have)
/// never stops the game: it is logged and moved aside for the player to keep, and the level starts from
/// its defaults. Until it has been moved aside nothing is written over it, and a level whose load failed
/// part-way is never saved.
/// </remarks>
public sealed class DataController : Component
{
    /// <summary>Its absence marks the first read of a game file on this device.</summary>
    public const string FirstLaunchKey = "FirstLaunchDataControllerKey";

    public static DataController? Instance { get; private set; }

    /// <summary>Set per level scene, so that every level reads and writes its own game file.</summary>
    public string filenameSuffix = string.Empty;

    /// <summary>The record read last, refilled from the live level at every save.</summary>
    public GameData data = new();

    /// <summary>Spots of the cars that were racing when the file was read; consumed by the first income estimate.</summary>
    public List<int> racerIDs = [];

    bool doneLoading;
    bool loadAttempted;
    bool firstLauch;

    // The level is the saved game (or its defaults, with no usable file): only then may it be saved.
    bool levelIsSavedGame;

    // A file that could not be read and could not be moved aside either: saving would destroy it.
    bool unreadableFileInPlace;

    // The level is neither its defaults nor the saved game; saving it would write a mixture.
    bool halfLoaded;

    // When this run last saved, whether or not the file reached the disk.
    DateTime? lastSaveMoment;

    /// <summary>The level's game file has been read, or there was none, or it could not be read.</summary>
    public bool DoneLoading => doneLoading;

    /// <summary>Times a save was asked for, written or not.</summary>
    public int SaveRequests { get; private set; }

    public string GetSavePath() => "/data" + filenameSuffix + ".txt";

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

        data.SetAllData(this);
        lastSaveMoment = data.time;
        var text = Encypt(JsonSerializer.Serialize(data, SaveJson.Options));
        try
        {
            Directory.CreateDirectory(World.Services.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(SaveFile.WriteErrorPrefix + e.Message);
            return;
        }
        SaveFile.Write(path, text);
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

    /// <summary>The record in the game file, checked against the level; null when there is none or it cannot be used.</summary>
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
        if (record.FindMisfit(shape) is { } misfit)
        {
            Log.Error(SaveFile.LoadErrorPrefix + misfit);
            unreadableFileInPlace = !TrySetAside(path, misfit);
            return null;
        }
        return record;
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

    static bool LooksLikePlainJson(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c) && c != '\uFEFF')
                return c == '{';
        }
        return false;
    }
}
