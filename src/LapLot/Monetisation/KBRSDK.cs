using System.Globalization;
using LapLot.Channel;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Lot;
using LapLot.Persistence;
using LapLot.Screens;

namespace LapLot.Monetisation;

/// <summary>
/// The channel publisher's side of payments: it hands the game the orders the channel was paid for but
/// whose result the game never got (it quit, or was killed, before the answer arrived), as the decimal text of
/// a pack number, to the missed-order handler: every held order when the handler registers, and later ones as
/// they turn up (a payment result that found no purchase waiting). A missed special car is delivered as a live
/// one is: its special level unlocked, the car on a free spot or owed until one frees.
/// </summary>
/// <remarks>
/// Each order is delivered once for the whole game, whichever level is open, whenever the program may be killed
/// and whatever write fails; <see cref="OrderLedger"/> says how. A live payment result does not say which
/// purchase it answers (every purchase waiting receives it), so where the channel keeps a record of paid orders
/// a success delivers the products of the orders it holds, each its own product, rather than the last button
/// pressed: two purchases in flight each get their own product once.
/// </remarks>
public static class KBRSDK
{
    static KBRSDK() => PayCallback.PaidWithNoPurchaseWaiting += OfferHeldOrders;

    /// <summary>Shown when a paid special car finds the lot full: it waits for a free spot.</summary>
    public const string CarOwedNotice = "Free a spot for your car";

    /// <summary>Shown when an owed special car is placed.</summary>
    public const string CarPlacedNotice = "The car is yours!";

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

    /// <summary>Whether the channel keeps a record of paid orders, from which payments are delivered.</summary>
    public static bool KeepsOrders => World.Current?.Services.Orders is not null;

    /// <summary>Hands every held order not delivered yet to the missed-order handler (packs) or delivers it (special cars).</summary>
    public static void OfferHeldOrders()
    {
        if (World.Current is not { } world || world.Services.Orders is not { } book)
            return;
        var state = StateOf(world);
        if (state.missedOrderHandler is not { } handler || DataController.Instance is not { } data)
            return;
        var granted = Deliver(world, book, data, "missed order", pack => handler(pack.ToString(CultureInfo.InvariantCulture)));
        granted |= PlaceOwedCars(world, data);
        Settle(world, book);
        if (granted)
            data.SaveWhenSettled();
    }

    /// <summary>
    /// A live payment went through: every held order not delivered yet is delivered, each its own product, and the
    /// level saved at once. Without a record of orders the caller grants what it asked for.
    /// </summary>
    public static void PaymentSucceeded()
    {
        if (World.Current is not { } world || world.Services.Orders is not { } book || DataController.Instance is not { } data)
            return;
        if (Deliver(world, book, data, "paid order", pack => GameController.Instance?.InPurchasingCallBack(pack)))
            data.Save();
        else
            Log.Info("publisher: a payment result arrived with no paid order left to deliver (an earlier result delivered it).");
        Settle(world, book);
    }

    /// <summary>
    /// Places owed special cars while the open level has free spots; called now and then during play. Not while a
    /// popup is open: the player is to see the car arrive on the lot.
    /// </summary>
    public static void DeliverOwedCars()
    {
        if (World.Current is not { } world || world.Services.Orders is null || DataController.Instance is not { } data)
            return;
        if (GameController.Instance is not { UIIsOpen: false })
            return;
        if (PlaceOwedCars(world, data))
            data.Save();
    }

    static bool Deliver(World world, IOrderBook book, DataController data, string kind, Action<int> grantPack)
    {
        var ledger = OrderLedger.Of(world);
        if (ledger.Unusable)
            return false;
        var state = StateOf(world);
        var granted = false;
        foreach (var order in book.Held.ToArray())
        {
            if (ledger.IsDelivered(order.Id))
                continue;
            var pack = PurchaseProducts.PackNumberOf(order.ProductId);
            var special = PurchaseProducts.SpecialCarLevelOf(order.ProductId);
            if (pack == 0 && special < 0)
            {
                // Never forgotten unseen: the payment stays on the channel's record for the player.
                if (state.reportedOrders.Add(order.Id))
                    Log.Warning($"publisher: {kind} {order.Id} for \"{order.ProductId}\" is no product of the game; nothing was granted and the channel keeps it.");
                continue;
            }
            if (special >= 0 && GameController.Instance is null)
                continue;
            Log.Info($"publisher: {kind} {order.Id} for \"{order.ProductId}\" delivered into {data.GetSavePath()}");
            // Marked before the product is given, so a grant that fails part-way is never given again.
            ledger.Granted(order.Id);
            if (pack > 0)
            {
                data.deliveredOrders.Add(order.Id);
                granted = true;
                try
                {
                    grantPack(pack);
                }
                catch (Exception e)
                {
                    Log.Error($"publisher: granting pack {pack} failed: {e}");
                }
                continue;
            }
            if (PlaceSpecialCar(GameController.Instance!, special))
            {
                data.deliveredOrders.Add(order.Id);
                granted = true;
                continue;
            }
            // Unlocked now, the car owed: this file records it before the channel forgets the order.
            GameController.Instance!.UnlockSpecialCar(special, true);
            ledger.Owe(order.Id, special);
            granted = true;
            Log.Info($"publisher: no free spot for the special car of order {order.Id}; it is owed until a spot frees.");
            InformationPopupController.Instance?.ShowNotification(CarOwedNotice);
        }
        return granted;
    }

    static bool PlaceOwedCars(World world, DataController data)
    {
        var ledger = OrderLedger.Of(world);
        if (ledger.Unusable || !ledger.HasOwed || GameController.Instance is not { } gc)
            return false;
        var placed = false;
        foreach (var car in ledger.Owed.ToArray())
        {
            if (!PlaceSpecialCar(gc, car.SpecialLevel))
                break;
            Log.Info($"publisher: the owed special car of order {car.Order} is placed in {data.GetSavePath()}.");
            ledger.Placing(car.Order);
            data.deliveredOrders.Add(car.Order);
            placed = true;
            InformationPopupController.Instance?.ShowNotification(CarPlacedNotice);
        }
        return placed;
    }

    static bool PlaceSpecialCar(GameController gc, int specialLevel) =>
        ParkingController.Instance?.GetFirstAvailableSpot() is not null && gc.SpawnSpecialCar(specialLevel) is not null;

    /// <summary>
    /// Writes the ledger when the game files hold more than it does, then lets the channel forget every held order
    /// the ledger on disk holds. Nothing is forgotten before the ledger that protects it reached the disk.
    /// </summary>
    static void Settle(World world, IOrderBook book)
    {
        var ledger = OrderLedger.Of(world);
        if (!ledger.Flush())
            return;
        foreach (var order in book.Held.ToArray())
        {
            if (ledger.IsWritten(order.Id))
                book.Confirm(order.Id);
        }
    }

    /// <summary>
    /// The level's save reached the disk with <paramref name="levelOrders"/>: the ledger takes them, the channel
    /// forgets what the ledger on disk protects, and an id leaves the level's list once the ledger holds it and
    /// the channel no longer does (a later save drops it from the file too).
    /// </summary>
    public static void LevelSaved(List<string> levelOrders)
    {
        if (levelOrders.Count == 0 || World.Current is not { } world || world.Services.Orders is not { } book)
            return;
        var ledger = OrderLedger.Of(world);
        ledger.LevelSaved(levelOrders);
        Settle(world, book);
        var held = book.Held.Select(o => o.Id).ToHashSet();
        levelOrders.RemoveAll(id => ledger.IsWritten(id) && !held.Contains(id) && !ledger.IsOwed(id));
    }

    static KbrState StateOf(World world) => world.State.Get<KbrState>();

    sealed class KbrState
    {
        public bool started;
        public Action<string>? missedOrderHandler;
        public readonly HashSet<string> reportedOrders = [];
    }
}
