namespace LapLot.Sim.Strategies;

/// <summary>Plays greedily for ten minutes, leaves for three hours (the window minimised), returns, and so on.</summary>
public sealed class IdleStrategy : GreedyStrategy
{
    public static readonly TimeSpan PlayTime = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan AwayTime = TimeSpan.FromHours(3);

    TimeSpan playedSince;
    bool started;

    public override string Name => "idle";

    public override TimeSpan? GoesAway(SimDevice device)
    {
        var now = device.Clock.Elapsed;
        if (!started)
        {
            started = true;
            playedSince = now;
        }
        if (now - playedSince < PlayTime)
            return null;
        playedSince = now + AwayTime;
        return AwayTime;
    }
}
