using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Services;

/// <summary>
/// Preferences as a small JSON object of texts in the data folder, numbers in the invariant culture.
/// Written the safe way (through its ".temp" file); a file that cannot be read is set aside, never
/// overwritten, and the game starts from the defaults.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    public const string FileName = "preferences.json";

    readonly SortedDictionary<string, string> values = new(StringComparer.Ordinal);

    // Set when a damaged file could not be moved aside: writing would destroy it.
    bool blockedSave;

    public JsonFilePreferences(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string Path { get; }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => PreferenceText.ToInt(values.GetValueOrDefault(key), fallback);

    public float GetFloat(string key, float fallback = 0f) => PreferenceText.ToFloat(values.GetValueOrDefault(key), fallback);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => Set(key, PreferenceText.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceText.Of(value));

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key) => IsDirty |= values.Remove(key);

    /// <summary>Writes the file; a failure is logged and the values stay in memory for the next try.</summary>
    public void Save()
    {
        if (blockedSave)
            return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            AtomicFile.Write(Path, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {Path}: {e.Message}");
        }
    }

    void Set(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        IsDirty = true;
    }

    void Load()
    {
        string? text;
        try
        {
            text = AtomicFile.ReadText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences at {Path} could not be read ({e.Message}); the defaults are used.");
            return;
        }
        if (text is null)
            return;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in stored)
                values[k] = v;
        }
        catch (JsonException e)
        {
            Log.Error($"Preferences at {Path} are damaged ({e.Message}); the defaults are used.");
            try
            {
                AtomicFile.SetAside(Path, e.Message);
            }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The damaged preferences could not be moved aside ({moveFailed.Message}); they are left where they are and not saved over this run.");
                blockedSave = true;
            }
        }
    }
}
