using System.Text.Json;

namespace LapLot.Persistence;

public sealed partial class GameData
{
    /// <summary>
    /// A moment as a file time: 100-nanosecond intervals since 1601-01-01 00:00 UTC. The saved game keeps it
    /// as the JSON text of this record, {"value":…}, because date-time values are not written as such.
    /// </summary>
    public sealed class JsonDateTime
    {
        static readonly long LatestFileTime = DateTime.MaxValue.ToFileTimeUtc();

        static readonly JsonSerializerOptions compact = new(SaveJson.Options) { WriteIndented = false };

        public long value;

        public static JsonDateTime From(DateTime moment) =>
            new() { value = moment.ToUniversalTime().ToFileTimeUtc() };

        /// <summary>The UTC moment; throws <see cref="InvalidDataException"/> for a number no moment has.</summary>
        public DateTime ToDateTime() =>
            value >= 0 && value <= LatestFileTime
                ? DateTime.FromFileTimeUtc(value)
                : throw new InvalidDataException($"{value} is not a file time of any moment.");

        public string ToJson() => JsonSerializer.Serialize(this, compact);

        /// <summary>
        /// The moment a saved text names. Throws <see cref="JsonException"/> or <see cref="InvalidDataException"/>
        /// for a text that names none, and for one the game cannot have saved: "{}" and {"value":0} name the year
        /// 1601, which would read as centuries away.
        /// </summary>
        public static DateTime Parse(string json)
        {
            var moment = (JsonSerializer.Deserialize<JsonDateTime>(json, SaveJson.Options)
                ?? throw new InvalidDataException("The saved moment is null.")).ToDateTime();
            return StoredTime.IsPossible(moment)
                ? moment
                : throw new InvalidDataException($"{moment:O} is not a moment the game can have saved.");
        }
    }
}
