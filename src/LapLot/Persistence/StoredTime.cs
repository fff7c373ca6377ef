namespace LapLot.Persistence;

/// <summary>
/// How every stored moment (a save's time, the wheel's regrowth, a challenge's rest, the reroll day, the level
/// timeline) is held against the clock. A clock can read earlier than a moment the game stored: set back by the
/// player, or reset by a flat battery. Then no time has passed since that moment, and the stored moment stays as
/// it is: storing the earlier reading instead would let the clock, once put right, count the whole gap again as
/// time away. A moment no clock could have given the game (before the game existed, or centuries ahead) is no
/// moment: it counts as no time away.
/// </summary>
public static class StoredTime
{
    /// <summary>No moment before this was ever stored by the game.</summary>
    public static readonly DateTime Earliest = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A moment after this is no date a clock of a player's shows, but a damaged or edited value.</summary>
    public static readonly DateTime Latest = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whether a moment read back could have been stored by the game. The bounds are years wide, so the moment's
    /// kind (local or UTC) does not matter here.
    /// </summary>
    public static bool IsPossible(DateTime moment) => moment.Ticks >= Earliest.Ticks && moment.Ticks <= Latest.Ticks;

    /// <summary>The time from a stored moment to now; none when the clock reads earlier than the moment.</summary>
    public static TimeSpan Since(DateTime stored, DateTime now) => now > stored ? now - stored : TimeSpan.Zero;

    /// <summary>The moment to store for now: now, unless the clock reads earlier than the moment already stored.</summary>
    public static DateTime Kept(DateTime stored, DateTime now) => now > stored ? now : stored;

    /// <summary>Whether the clock reads earlier than a stored moment by more than <paramref name="allowed"/>.</summary>
    public static bool IsBehind(DateTime stored, DateTime now, TimeSpan allowed = default) => stored - now > allowed;
}
