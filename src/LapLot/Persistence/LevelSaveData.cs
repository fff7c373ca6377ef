using System.Globalization;
using System.Text.Json.Serialization;

namespace LapLot.Persistence;

/// <summary>
/// The level timeline: for every level scene, when the game gained and lost focus while that level was
/// unlocked. It lets a level the player is not looking at keep earning, and is kept in "/LevelData".
/// </summary>
public sealed class LevelSaveData : IJsonOnDeserialized
{
    public DictionaryOfStringAndDataList levelData = [];

    /// <summary>A timeline that names a level without saying what happened there is not one the game wrote.</summary>
    public void OnDeserialized()
    {
        if (levelData is null)
            throw new InvalidDataException("The level timeline has no levels.");
        foreach (var (scene, collection) in levelData)
        {
            if (collection is null)
                throw new InvalidDataException($"The level timeline holds nothing for \"{scene}\".");
        }
    }
}

/// <summary>Scene name to that level's part of the timeline; stored as parallel "keys" and "values" arrays.</summary>
public sealed class DictionaryOfStringAndDataList : SerializableDictionary<string, LevelDataCollection>
{
}

/// <summary>One level's focus changes, oldest first, and the hypermode it had left when it was last left.</summary>
public sealed class LevelDataCollection : IJsonOnDeserialized
{
    public List<LevelData> list = [];

    public float hyperModeLeft;

    /// <summary>The newest moment the level's focus changes hold, or none.</summary>
    public DateTime Newest()
    {
        var newest = DateTime.MinValue;
        foreach (var entry in list)
        {
            if (StoredTime.IsPossible(entry.Moment) && entry.Moment > newest)
                newest = entry.Moment;
        }
        return newest;
    }

    public void OnDeserialized()
    {
        if (list is null || list.Contains(null!))
            throw new InvalidDataException("A level's focus changes are missing.");
        // A number no timer can hold would also stop every later write of the timeline: the level had no boost left.
        if (!float.IsFinite(hyperModeLeft) || hyperModeLeft < 0)
        {
            LapLot.Engine.Log.Error($"{SaveFile.RepairPrefix}/LevelData: {hyperModeLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)} seconds of hypermode is not an amount of time; it is 0.");
            hyperModeLeft = 0;
        }
    }
}

/// <summary>
/// One focus change. <see cref="dateTimeString"/> is, despite its name, a number: the moment's
/// 100-nanosecond ticks since 0001-01-01 in UTC, with bit 63 set to say that it reads back as local time.
/// </summary>
public sealed class LevelData : IJsonOnDeserialized
{
    /// <summary>How the moments are shown in the log: month/day and the time of day, in local time.</summary>
    public const string LogFormat = @"MM\/dd HH:mm:ss";

    const long LocalKindBit = unchecked((long)0x8000_0000_0000_0000);

    // The top two bits carry the kind of the moment, never its ticks.
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public long dateTimeString;

    public bool focus;

    /// <summary>The moment in UTC.</summary>
    [JsonIgnore]
    public DateTime Moment => new(dateTimeString & TicksMask, DateTimeKind.Utc);

    public static LevelData At(DateTime moment, bool focus) =>
        new() { dateTimeString = moment.ToUniversalTime().Ticks | LocalKindBit, focus = focus };

    public string ShowMoment() => Moment.ToLocalTime().ToString(LogFormat, CultureInfo.InvariantCulture);

    /// <summary>Ticks beyond the last moment a date can have mean the file was not written by the game.</summary>
    public void OnDeserialized()
    {
        if ((dateTimeString & TicksMask) > DateTime.MaxValue.Ticks)
            throw new InvalidDataException($"{dateTimeString} is not a moment of the level timeline.");
    }
}
