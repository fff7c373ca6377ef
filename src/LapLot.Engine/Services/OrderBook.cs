namespace LapLot.Engine.Services;

/// <summary>A payment the store channel took: the order's own id (unique for ever) and the product it paid for.</summary>
public sealed record PaidOrder(string Id, string ProductId);

/// <summary>
/// The store channel's record of paid orders that the game has not yet confirmed as kept. An order stays
/// held from the moment it is paid until the game confirms it, whatever happens to the program meanwhile, so
/// a payment whose result never reached the game is handed over again at the next start.
/// </summary>
public interface IOrderBook
{
    /// <summary>The orders paid and not yet confirmed, oldest first.</summary>
    IReadOnlyList<PaidOrder> Held { get; }

    /// <summary>
    /// Forgets the order once the game has saved what it granted for it. Returns whether the order is gone from
    /// the record (an unknown id is gone already); false when the record could not be written, so the order is
    /// still held and will be offered again.
    /// </summary>
    bool Confirm(string orderId);
}

/// <summary>Orders held in memory, for tests: add what was paid, see what the game confirmed.</summary>
public sealed class MemoryOrderBook : IOrderBook
{
    readonly List<PaidOrder> held = [];
    readonly List<string> confirmed = [];

    public IReadOnlyList<PaidOrder> Held => held;

    public IReadOnlyList<string> Confirmed => confirmed;

    /// <summary>When set, confirming fails as an unwritable record would.</summary>
    public bool Unwritable { get; set; }

    public PaidOrder Pay(string productId, string? id = null)
    {
        var order = new PaidOrder(id ?? Guid.NewGuid().ToString("N"), productId);
        held.Add(order);
        return order;
    }

    public bool Confirm(string orderId)
    {
        if (Unwritable)
            return false;
        held.RemoveAll(o => o.Id == orderId);
        confirmed.Add(orderId);
        return true;
    }
}
