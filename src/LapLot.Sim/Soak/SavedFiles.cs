using System.Text.Json;
using LapLot.Persistence;

namespace LapLot.Sim.Soak;

/// <summary>
/// Reads the game's files as a check, with no side effects: the game's own readers set an unreadable file
/// aside, which a check must never do to the player's save.
/// </summary>
public static class SavedFiles
{
    /// <summary>The level's game file (enciphered JSON), or null with what went wrong.</summary>
    public static GameData? ReadGame(string path, out string? problem)
    {
        problem = null;
        try
        {
            var record = JsonSerializer.Deserialize<GameData>(EncryptionHelper.Decrypt(File.ReadAllText(path)), SaveJson.Options);
            if (record is null)
                problem = $"{path} holds no record";
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException or JsonException)
        {
            problem = $"{path} does not decipher: {e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>What is wrong with the level timeline (enciphered, compressed JSON), or null when it reads.</summary>
    public static string? TimelineProblem(string path)
    {
        try
        {
            var json = StringCompressor.DecompressString(EncryptionHelper.Decrypt(File.ReadAllText(path)));
            return JsonSerializer.Deserialize<LevelSaveData>(json, SaveJson.Options) is null ? $"{path} holds no record" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException or JsonException or InvalidDataException)
        {
            return $"{path} does not decipher: {e.GetType().Name}: {e.Message}";
        }
    }
}
