namespace LapLot.Engine.Input;

/// <summary>
/// The keys that went down in one world, by lower-case name ("a", "f9", "space"). The host (or a test)
/// tells it of a press before the frame it belongs to is stepped; components ask during that frame.
/// </summary>
public sealed class Keyboard
{
    readonly Dictionary<string, long> pressedAt = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The keyboard of the running world.</summary>
    public static Keyboard Current => WorldState.Of<Keyboard>();

    /// <summary>A key went down; it counts as down for the frame the world steps next (or is stepping now).</summary>
    public void Press(string key)
    {
        if (World.Current is { } world)
            pressedAt[key] = world.Time.FrameCount;
    }

    /// <summary>Whether the key went down in the current frame.</summary>
    public bool GetKeyDown(string key) =>
        World.Current is { } world && pressedAt.TryGetValue(key, out var frame) && frame == world.Time.FrameCount;
}
