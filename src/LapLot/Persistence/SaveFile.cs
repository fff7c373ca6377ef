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
