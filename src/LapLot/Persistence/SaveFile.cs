using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Files;

namespace LapLot.Persistence;

/// <summary>
/// Reading and writing one save file, whatever its envelope. A save never stops the game: a failed write is
/// logged and abandoned, and a file that cannot be read is logged and set aside, so that the player keeps
/// it and the next save cannot overwrite it.
/// </summary>
public static class SaveFile
{
    public const string LoadErrorPrefix = "Error loading save file!:";

    public const string WriteErrorPrefix = "Error writing save file!:";

    public const string EmptyFileError = "Loaded save file is empty.";

    /// <summary>Starts the log line of each change made to a saved game that did not fit the game.</summary>
    public const string RepairPrefix = "Repaired save file ";

    /// <summary>What the player sees when a save did not reach the disk.</summary>
    public const string NotSavedNotice = "Progress cannot be saved";

    /// <summary>
    /// Characters of a file's content that reach the log at most: enough to recognise it, never a flood from a
    /// damaged or hostile file.
    /// </summary>
    public const int LoggedPrefixLength = 300;

    /// <summary>
    /// The largest save file read, in bytes. The game's files are kilobytes; a larger one is not the game's, and
    /// reading it whole would only cost memory before it is refused anyway.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The start of <paramref name="text"/> for the log, saying how much was left out.</summary>
    public static string Excerpt(string text) => Log.Excerpt(text, LoggedPrefixLength);

    /// <summary>
    /// The record in the file at <paramref name="path"/>, or null when there is no file or it cannot be read.
    /// <paramref name="toJson"/> turns the file's text into JSON (deciphering, decompressing); whatever it or
    /// the parser throws counts as a damaged file.
    /// </summary>
    public static T? Read<T>(string path, Func<string, string> toJson)
        where T : class
    {
        try
        {
            if (AtomicFile.Exists(path) && SizeOf(path) is > MaxFileBytes and var size)
                throw new InvalidDataException($"The file is {size} bytes long, more than the {MaxFileBytes} a save can be.");
            string? text = AtomicFile.ReadText(path);
            if (text is null)
                return null;
            if (text.Length == 0)
                throw new IOException(EmptyFileError);

            return JsonSerializer.Deserialize<T>(toJson(text), SaveJson.Options)
                ?? throw new JsonException($"The file holds null instead of a {typeof(T).Name}.");
        }
        // Damage can surface as almost any exception (Base64, cipher, gzip, text decoding, JSON, a record's own
        // checks), and none of them may end the game.
        catch (Exception e)
        {
            Log.Error(LoadErrorPrefix + e.Message);
            KeepAside(path, e);
            return null;
        }
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/>; false (and logged) when that failed.</summary>
    public static bool Write(string path, string text)
    {
        try
        {
            AtomicFile.Write(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(WriteErrorPrefix + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The record as the save files hold it, or null (and logged) when the JSON writer refuses a value in it; a
    /// refused value must not stop every later save, so this one is lost and the next one tries again.
    /// </summary>
    public static string? ToJson(object data, string what)
    {
        try
        {
            return JsonSerializer.Serialize(data, data.GetType(), SaveJson.Options);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error(WriteErrorPrefix + what + " could not be written as JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> inside <paramref name="folder"/>, creating the folder when it
    /// is missing; false (and logged) when either failed. With the tuning panel present nothing is written
    /// and nothing has failed.
    /// </summary>
    public static bool WriteInFolder(string folder, string path, string text)
    {
        // A tester's run with the tuning panel never reaches the player's saved game, whichever file it is.
        if (Monetisation.ZintraTest.Instance is not null)
        {
            Log.Info($"{path} was not written: the tuning panel keeps the saved game as it was.");
            return true;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(WriteErrorPrefix + e.Message);
            return false;
        }
        return Write(path, text);
    }

    /// <summary>
    /// Tells the player that the last save did not reach the disk. Every save point tries again, and each that
    /// fails says so again, so a lasting fault (a full disk, a read-only folder) keeps being seen.
    /// </summary>
    public static void TellPlayerProgressIsNotSaved() =>
        Screens.InformationPopupController.Instance?.ShowNotification(NotSavedNotice);

    static long SizeOf(string path) => new FileInfo(File.Exists(path) ? path : path + AtomicFile.TempSuffix).Length;

    static void KeepAside(string path, Exception failure)
    {
        if (!File.Exists(path))
            return;
        try
        {
            AtomicFile.SetAside(path, $"{failure.GetType().Name}: {failure.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move unreadable file {path} aside, so the next save will replace it: {e.Message}");
        }
    }
}
