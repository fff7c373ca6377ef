namespace LapLot.Monetisation;

/// <summary>
/// The tuning panel for testers. Shipped builds have none; while one exists in the running world,
/// analytics, saves and the tutorial stay off.
/// </summary>
public static class ZintraTest
{
    public static object? Instance { get => GameState.Current.tuningPanel; set => GameState.Current.tuningPanel = value; }
}
