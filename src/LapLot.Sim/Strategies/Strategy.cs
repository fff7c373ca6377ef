namespace LapLot.Sim.Strategies;

/// <summary>
/// A way of playing. The run asks it before every frame; it acts through touches (and, for popups it cannot
/// reach, the Escape key, as the window has it) and may ask to be away for a while.
/// </summary>
public abstract class Strategy
{
    public abstract string Name { get; }

    /// <summary>Whether a rewarded video this player starts is watched to the end (else it is closed early).</summary>
    public virtual bool WatchesVideo() => false;

    /// <summary>Called before each frame while the game runs and the player is present.</summary>
    public abstract void BeforeFrame(SimDevice device);

    /// <summary>How long the player goes away now, if they do (asked once a frame, after <see cref="BeforeFrame"/>).</summary>
    public virtual TimeSpan? GoesAway(SimDevice device) => null;

    /// <summary>The strategies by the name the command line uses.</summary>
    public static Strategy Create(string name, int seed) => name switch
    {
        "greedy" => new GreedyStrategy(),
        "idle" => new IdleStrategy(),
        "videos" => new VideosStrategy(),
        "random" => new RandomStrategy(seed),
        _ => throw new ArgumentException($"There is no strategy \"{name}\"; the strategies are {string.Join(", ", Names)}."),
    };

    public static readonly string[] Names = ["greedy", "idle", "videos", "random"];
}
