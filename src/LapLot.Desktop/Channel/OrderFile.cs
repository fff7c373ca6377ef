using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Channel;

/// <summary>
/// The desktop channel's record of paid orders, "orders.json" in the data folder: an order is written there, and
/// has reached the disk, before its payment result is sent, and it leaves only when the game confirms it has saved
/// what it granted. So a payment whose result the game never got (the game quit or was killed first) is still
/// there at the next start. The file is replaced through the game's safe write; a file that cannot be read is
/// moved aside with a log line and the record starts empty, and when it cannot even be moved aside the record
/// takes no payment rather than write over it.
/// </summary>
public sealed class OrderFile : IOrderBook
{
    public const string FileName = "orders.json";

    static readonly JsonSerializerOptions json = new() { WriteIndented = true, IncludeFields = true };

    readonly string path;
    readonly Func<DateTime> now;
    List<PaidOrder>? orders;
    readonly Dictionary<string, string> paidAt = [];
    bool unusable;

    public OrderFile(string dataFolder, Func<DateTime>? clock = null)
    {
        path = Path.Combine(dataFolder, FileName);
        now = clock ?? (() => DateTime.UtcNow);
    }

    public string FilePath => path;

    public IReadOnlyList<PaidOrder> Held => Orders;

    List<PaidOrder> Orders => orders ??= Read();

    /// <summary>Writes a new paid order for <paramref name="productId"/>; null when it could not be written, so nothing may be charged.</summary>
    public PaidOrder? Record(string productId)
    {
        var list = Orders;
        if (unusable)
        {
            Log.Error($"channel: {path} could not be read or moved aside; the payment for \"{productId}\" was not taken.");
            return null;
        }
        var order = new PaidOrder(Guid.NewGuid().ToString("N"), productId);
        list.Add(order);
        paidAt[order.Id] = now().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        if (Write())
        {
            Log.Info($"channel: order {order.Id} for \"{productId}\" paid and recorded");
            return order;
        }
        list.Remove(order);
        paidAt.Remove(order.Id);
        return null;
    }

    public bool Confirm(string orderId)
    {
        var list = Orders;
        var index = list.FindIndex(o => o.Id == orderId);
        if (index < 0)
            return true;
        var order = list[index];
        list.RemoveAt(index);
        if (Write())
        {
            Log.Info($"channel: order {orderId} delivered and forgotten");
            return true;
        }
        list.Insert(index, order);
        return false;
    }

    bool Write()
    {
        try
        {
            var record = new Stored { orders = [.. Orders.Select(o => new StoredOrder { id = o.Id, productId = o.ProductId, paid = paidAt.GetValueOrDefault(o.Id) })] };
            AtomicFile.Write(path, JsonSerializer.Serialize(record, json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"channel: {path} could not be written ({e.Message}).");
            return false;
        }
    }

    List<PaidOrder> Read()
    {
        string? text;
        try
        {
            text = AtomicFile.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"channel: {path} could not be read ({e.Message}); no payment is taken until it can be.");
            unusable = true;
            return [];
        }
        if (text is null)
            return [];
        if (Parse(text) is { } read)
            return read;
        try
        {
            AtomicFile.SetAside(path, "its paid orders could not be read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"channel: {path} cannot be read nor moved aside ({e.Message}); no payment is taken, so it is not overwritten.");
            unusable = true;
        }
        return [];
    }

    List<PaidOrder>? Parse(string text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<Stored>(text, json);
            if (record?.orders is not { } stored)
                return null;
            var list = new List<PaidOrder>();
            foreach (var o in stored)
            {
                if (string.IsNullOrEmpty(o?.id) || string.IsNullOrEmpty(o.productId))
                    return null;
                list.Add(new PaidOrder(o.id, o.productId));
                if (o.paid is { } paid)
                    paidAt[o.id] = paid;
            }
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    sealed class Stored
    {
        public List<StoredOrder?>? orders;
    }

    sealed class StoredOrder
    {
        public string? id;
        public string? productId;

        /// <summary>When it was paid, for whoever reads the file; the record does not need it.</summary>
        public string? paid;
    }
}
