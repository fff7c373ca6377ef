using System.Globalization;
using LapLot.Engine;
using LapLot.Monetisation;
using LapLot.Persistence;

namespace LapLot.Channel;

/// <summary>
/// The channel publisher's side of payments: it hands the game the orders the channel was paid for but
/// whose result the game never got (it quit, or was killed, before the answer arrived), as the decimal text of
/// a pack number, to the missed-order handler: every held order when the handler registers, and later ones as
/// they turn up (a payment result that found no purchase waiting).
/// </summary>
/// <remarks>
/// Each order is granted once, whenever the program may be killed. The level's save carries the ids of the
/// orders granted into it (<see cref="DataController.deliveredOrders"/>), written in the same file as the money, and
/// the channel is told to forget an order only after a save that holds its id has reached the disk:
/// <list type="bullet">
/// <item>killed before that save: neither the money nor the id is on disk, the channel still holds the order,
/// and the next start grants it;</item>
/// <item>killed after the save but before the channel forgot it: the next start finds its id in the save and
/// grants nothing, and only asks the channel again to forget it.</item>
/// </list>
/// </remarks>
public static class KBRSDK
{
    /// <summary>Started with the rewarded-video controller; the desktop has nothing more to set up.</summary>
    public static void init(World world)
    {
        var state = StateOf(world);
        if (state.started)
            return;
        state.started = true;
        Log.Info("publisher: started");
    }

    /// <summary>
    /// Registers the handler of missed orders (the last one registered is the one called) and hands it every
    /// order the channel holds.
    /// </summary>
    public static void SetMissedOrderHandler(Action<string> handler)
    {
        if (World.Current is not { } world)
            return;
        StateOf(world).missedOrderHandler = handler;
        OfferHeldOrders();
    }

    /// <summary>Hands every held order not granted yet to the missed-order handler.</summary>
    public static void OfferHeldOrders()
    {
        if (World.Current is not { } world || world.Services.Orders is not { } book)
            return;
        var state = StateOf(world);
        if (state.missedOrderHandler is not { } handler || DataController.Instance is not { } data)
            return;
        var ledger = data.deliveredOrders;
        var granted = false;
        foreach (var order in book.Held.ToArray())
        {
            if (ledger.Contains(order.Id))
            {
                // Granted into this level's save already: the channel only has to forget it.
                granted = true;
                continue;
            }
            var pack = PurchaseProducts.PackNumberOf(order.ProductId);
            if (pack == 0)
            {
                // Missed orders grant packs only. A special car or an unknown product is kept by the channel, never
                // forgotten unseen, so the payment stays on record for the player.
                if (state.reportedOrders.Add(order.Id))
                    Log.Warning($"publisher: missed order {order.Id} for \"{order.ProductId}\" is no currency pack; nothing was granted and the channel keeps it.");
                continue;
            }
            Log.Info($"publisher: missed order {order.Id} for \"{order.ProductId}\" handed over as pack {pack}");
            ledger.Add(order.Id);
            granted = true;
            try
            {
                handler(pack.ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception e)
            {
                Log.Error($"publisher: the missed-order handler failed: {e}");
            }
        }
        if (granted)
            data.SaveWhenSettled();
    }

    /// <summary>
    /// A live payment result granted <paramref name="productId"/>: the channel's oldest held order for it is marked
    /// granted and the level is saved, after which the channel forgets it. Without a record of orders (or with
    /// none held for the product) there is nothing to mark.
    /// </summary>
    public static void PaymentGranted(string productId)
    {
        if (World.Current is not { } world || world.Services.Orders is not { } book || DataController.Instance is not { } data)
            return;
        var ledger = data.deliveredOrders;
        foreach (var order in book.Held)
        {
            if (order.ProductId != productId || ledger.Contains(order.Id))
                continue;
            ledger.Add(order.Id);
            data.Save();
            return;
        }
        Log.Warning($"publisher: the channel holds no order for \"{productId}\" that was granted now.");
    }

    /// <summary>
    /// The level's save reached the disk with <paramref name="ledger"/>: the channel forgets those orders, and each
    /// one it has forgotten leaves the ledger (a later save drops it from the file too).
    /// </summary>
    public static void LevelSaved(List<string> ledger)
    {
        if (ledger.Count == 0 || World.Current?.Services.Orders is not { } book)
            return;
        ledger.RemoveAll(book.Confirm);
    }

    static KbrState StateOf(World world) => world.State.Get<KbrState>();

    sealed class KbrState
    {
        public bool started;
        public Action<string>? missedOrderHandler;
        public readonly HashSet<string> reportedOrders = [];
    }
}
