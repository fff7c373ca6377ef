using LapLot.Engine;

namespace LapLot.Persistence;

/// <summary>
/// Writes and reads a record in the compressed envelope (JSON, gzip, cipher) used by the level timeline.
/// Paths are the persistent data folder followed by a name such as "/LevelData".
/// </summary>
public static class SaveDataUtility
{
    /// <summary>
    /// Write failures, and records the JSON writer refuses, are logged and the save abandoned (false); the game
    /// goes on and the next save tries again.
    /// </summary>
    public static bool Save(string dataFolder, string savePath, object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (SaveFile.ToJson(data, savePath) is not { } json)
            return false;
        Log.Info("Save data:" + SaveFile.Excerpt(json));
        return SaveFile.WriteInFolder(dataFolder, dataFolder + savePath, Encypt(StringCompressor.CompressString(json)));
    }

    /// <summary>
    /// The record in the file, or null when there is none. A file that cannot be read is logged and set aside
    /// (see <see cref="SaveFile.Read{T}"/>), and also gives null; this never throws.
    /// </summary>
    public static T? Load<T>(string dataFolder, string savePath)
        where T : class =>
        SaveFile.Read<T>(dataFolder + savePath, text =>
        {
            string json = StringCompressor.DecompressString(Decrypt(text));
            Log.Info("Loaded data:" + SaveFile.Excerpt(json));
            return json;
        });

    public static string Encypt(string text) => EncryptionHelper.Encrypt(text);

    public static string Decrypt(string text) => EncryptionHelper.Decrypt(text);
}
