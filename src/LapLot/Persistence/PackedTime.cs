namespace LapLot.Persistence;

/// <summary>
/// A date-time packed into one 64-bit number, as the challenge save and the prize wheel's regrowth time keep
/// it: 100-nanosecond ticks since 0001-01-01 in bits 0 to 61, the kind of time in bits 62 and 63 (63 for a
/// local time, 62 for UTC, neither for unspecified). A local time is stored as the ticks of the same
/// moment in UTC, so it reads back right under the zone offset in force when it is read.
/// </summary>
public static class PackedTime
{
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    const ulong LocalFlag = 0x8000_0000_0000_0000;
    const ulong UtcFlag = 0x4000_0000_0000_0000;

    /// <summary>Packs a moment; a local time keeps its kind, so it comes back as local time.</summary>
    public static long Pack(DateTime moment) => moment.Kind switch
    {
        DateTimeKind.Local => unchecked((long)((ulong)moment.ToUniversalTime().Ticks | LocalFlag)),
        DateTimeKind.Utc => unchecked((long)((ulong)moment.Ticks | UtcFlag)),
        _ => moment.Ticks,
    };

    /// <summary>
    /// The moment a packed number names; false for a number no moment has (ticks past the year 9999, or both
    /// kind bits set), which a damaged or edited file can hold.
    /// </summary>
    public static bool TryUnpack(long packed, out DateTime moment)
    {
        var ticks = packed & TicksMask;
        var kind = unchecked((ulong)packed) & (LocalFlag | UtcFlag);
        moment = default;
        if (ticks > DateTime.MaxValue.Ticks || kind == (LocalFlag | UtcFlag))
            return false;
        if (kind == LocalFlag)
        {
            var utc = new DateTime(ticks, DateTimeKind.Utc);
            // Near the ends of the calendar the zone offset can carry the local time past them.
            try
            {
                moment = utc.ToLocalTime();
            }
            catch (ArgumentOutOfRangeException)
            {
                return false;
            }

            return true;
        }

        moment = new DateTime(ticks, kind == UtcFlag ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>The moment a packed number names; throws <see cref="InvalidDataException"/> for one that names none.</summary>
    public static DateTime Unpack(long packed) =>
        TryUnpack(packed, out var moment) ? moment : throw new InvalidDataException($"{packed} is not a packed date-time of any moment.");
}
