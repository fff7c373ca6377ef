namespace LapLot.Channel;

/// <summary>
/// Pending completion handlers of one kind of request. A result calls every handler registered when
/// it arrived, once each; handlers remove themselves, so the list is walked over a copy.
/// </summary>
public sealed class HandlerList
{
    readonly List<Action<bool>> handlers = [];

    public int Count => handlers.Count;

    public void Add(Action<bool> handler) => handlers.Add(handler);

    public bool Remove(Action<bool> handler) => handlers.Remove(handler);

    public void Clear() => handlers.Clear();

    public bool Contains(Action<bool> handler) => handlers.Contains(handler);

    internal void CallAll(bool result)
    {
        foreach (var h in handlers.ToArray())
        {
            try
            {
                h(result);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Result handler failed: {e}");
            }
        }
    }
}
