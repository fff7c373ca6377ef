namespace LapLot.Persistence;

/// <summary>
/// Time a level spent unseen, split by how it is paid: idle seconds (the game closed or in the background)
/// at the reduced, decaying rate with the welcome-back popup, active seconds at the full rate without one.
/// </summary>
public sealed class Earnings
{
    /// <summary>An absence shorter than this is paid as active time: a glance at another app is not a break.</summary>
    public const double ShortAbsenceSeconds = 3 * 60;

    public double totalIdleSeconds;

    public double totalActiveSeconds;

    /// <summary>Seconds of hypermode that were left when the level was last left.</summary>
    public float hyperModeTime;

    /// <summary>
    /// One absence from the game, from the moment it lost focus to the moment it came back: short ones are
    /// active time, longer ones idle time. Negative spans (a clock set back) count as nothing.
    /// </summary>
    public static Earnings ForAbsence(double seconds, float hyperModeTime)
    {
        var span = Math.Max(0, seconds);
        return span < ShortAbsenceSeconds
            ? new Earnings { totalActiveSeconds = span, hyperModeTime = hyperModeTime }
            : new Earnings { totalIdleSeconds = span, hyperModeTime = hyperModeTime };
    }
}
