namespace LapLot.Engine;

/// <summary>
/// What the game would otherwise keep in statics, kept for one world: one object per type, made on its
/// first use in that world and dropped (disposed, where it is disposable) when the world is disposed. A
/// static name that the game's design fixes reads through here, so a second world starts clean.
/// </summary>
/// <remarks>
/// Slots are numbered per type once per process, so a read is an array index: no lookup, no allocation
/// on the frame path.
/// </remarks>
public sealed class WorldState
{
    static int typeCount;

    object?[] slots = new object?[8];
    bool cleared;

    /// <summary>The state of the world that runs now: the latest one created and not yet disposed.</summary>
    public static WorldState Current => World.Current?.State ?? throw new InvalidOperationException(
        "Game state is kept per world and no world exists now; create a World before reading or setting it.");

    /// <summary>The current world's object of this type.</summary>
    public static T Of<T>()
        where T : class, new() => Current.Get<T>();

    public T Get<T>()
        where T : class, new()
    {
        ObjectDisposedException.ThrowIf(cleared, this);
        var index = Slot<T>.Index;
        if (index >= slots.Length)
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        return (T)(slots[index] ??= new T());
    }

    /// <summary>Drops every object; the world calls this once its objects are destroyed.</summary>
    internal void Clear()
    {
        if (cleared)
            return;
        cleared = true;
        foreach (var slot in slots)
        {
            if (slot is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Error($"Clearing the world's {slot.GetType().Name} failed: {e}");
                }
            }
        }
        Array.Clear(slots);
    }

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typeCount) - 1;
    }
}
