using LapLot.Engine;

namespace LapLot.Sim;

/// <summary>Counts of the game that the report reads but the lot does not show.</summary>
public static class GameCounters
{
    /// <summary>Daily challenges completed so far in this world. None yet: the challenges are not in the game.</summary>
    public static int ChallengesDone(World world)
    {
        _ = world;
        return 0;
    }
}
