namespace LapLot.Persistence;

/// <summary>
/// How often crates drop on the open level, which a level left now needs for its badge. The drops belong to the
/// rewards, above the saves, so their type makes the live one known here (<see cref="CrateDrops.Find"/>).
/// </summary>
public interface ICrateDrops
{
    /// <summary>Minutes between two crates.</summary>
    float GetCrateSpawnFrequency();
}

/// <summary>Where the level manager finds the crate drops.</summary>
public static class CrateDrops
{
    /// <summary>The registered drops, or null; set by their type before the first are made.</summary>
    public static Func<ICrateDrops?> Find { get; set; } = () => null;
}
