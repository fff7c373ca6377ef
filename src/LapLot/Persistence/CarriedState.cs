namespace LapLot.Persistence;

/// <summary>
/// What the saved game holds for the rewarded-video timers, kept by the level's data controller while no
/// component of the level owns them yet. A load fills it (the hypermode already run down
/// by the time away) and a save writes it back, so a save never drops them.
/// </summary>
public sealed class CarriedState
{
    /// <summary>Seconds of hypermode left.</summary>
    public float HypermodeDuration { get; set; }

    /// <summary>Seconds counted towards the next free car.</summary>
    public float FreeCarCooldown { get; set; }
}
