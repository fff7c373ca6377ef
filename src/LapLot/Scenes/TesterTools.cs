namespace LapLot.Scenes;

/// <summary>The testers' tools a run puts into the level scenes; a player's run has none.</summary>
public sealed record TesterTools
{
    public static readonly TesterTools None = new();

    /// <summary>The tuning panel in every level scene (and with it no saving, no tutorial, no design events).</summary>
    public bool TuningPanel { get; init; }

    /// <summary>The cheat that unlocks everything, once per scene on this device.</summary>
    public bool UnlockAllCheat { get; init; }
}
