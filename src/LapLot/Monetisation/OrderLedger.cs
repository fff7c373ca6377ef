using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Persistence;

namespace LapLot.Monetisation;

/// <summary>A special car paid for and not yet placed, because no spot was free: it goes on the first free spot of whichever level is open.</summary>
public sealed record OwedCar(string Order, int SpecialLevel);

/// <summary>
/// The game's own record, for all levels at once, of the paid orders it has delivered: "orders-delivered.json"
/// in the data folder. An order id is delivered once for the whole game, whichever level is open and whichever
/// level's save holds the grant.
/// </summary>
/// <remarks>
/// A grant goes into the open level's save with the order's id beside it (<see cref="DataController.deliveredOrders"/>),
/// so the money or the car and the mark that it was given reach the disk in one write. Only after that save has
/// reached the disk is the id written here, and only after this file has reached the disk does the channel
/// forget the order. A kill between any two of those writes leaves the id in a game file or here, and the start
/// that follows reads both (every level's game file, not only the open one's) before it grants anything. Ids stay
/// here for good: they are few, one per real payment. A special car that found no free spot is owed here until a
/// spot frees; the level it is then placed in marks it in its save the same way.
/// </remarks>
public sealed class OrderLedger
{
    public const string FileName = "orders-delivered.json";

    static readonly JsonSerializerOptions json = new() { WriteIndented = true, IncludeFields = true };

    // Every id known to be delivered: on disk here or in a game file, or granted in this run and not saved yet.
    readonly HashSet<string> delivered = [];

    // The ids this file held when it was last read or written.
    readonly HashSet<string> written = [];

    // Ids whose grant some game file on disk holds: these may be written here.
    readonly HashSet<string> saved = [];

    readonly List<OwedCar> owed = [];

    // Owed cars placed in this run whose level has not saved them yet: not placed a second time meanwhile.
    readonly HashSet<string> placing = [];

    bool owedChanged;
    string? path;

    /// <summary>
    /// The record could not be read, nor moved aside: nothing is delivered in this run, so nothing can be given
    /// twice; the channel keeps the orders for a later start.
    /// </summary>
    public bool Unusable { get; private set; }

    /// <summary>The world's record, read with every level's game file on its first use in that world.</summary>
    public static OrderLedger Of(World world)
    {
        var ledger = world.State.Get<OrderLedger>();
        if (ledger.path is null)
            ledger.Load(world.Services.DataFolder);
        return ledger;
    }

    public bool IsDelivered(string orderId) => delivered.Contains(orderId);

    /// <summary>Whether this file on disk holds the id, so the channel may forget the order.</summary>
    public bool IsWritten(string orderId) => written.Contains(orderId);

    public bool IsOwed(string orderId) => owed.Exists(o => o.Order == orderId);

    /// <summary>The owed cars still to place.</summary>
    /// <summary>Whether any paid special car still waits for a spot (placed ones included until their level saves).</summary>
    public bool HasOwed => owed.Count != 0;

    public IEnumerable<OwedCar> Owed => owed.Where(o => !placing.Contains(o.Order));

    /// <summary>The order's product was given to the open level; its save will carry the id.</summary>
    public void Granted(string orderId) => delivered.Add(orderId);

    /// <summary>The order's special car found no free spot: it is owed, and this file records it at the next <see cref="Flush"/>.</summary>
    public void Owe(string orderId, int specialLevel)
    {
        delivered.Add(orderId);
        if (IsOwed(orderId))
            return;
        owed.Add(new OwedCar(orderId, specialLevel));
        owedChanged = true;
    }

    /// <summary>An owed car went onto a spot of the open level; its save will carry the id.</summary>
    public void Placing(string orderId) => placing.Add(orderId);

    /// <summary>A game file holding these ids reached the disk: they may be written here, and owed cars among them are placed.</summary>
    public void LevelSaved(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            saved.Add(id);
            delivered.Add(id);
        }
        if (owed.RemoveAll(o => saved.Contains(o.Order)) > 0)
            owedChanged = true;
    }

    /// <summary>
    /// Writes what the game files on disk hold and the owed cars, when that is more than this file holds. False
    /// when it could not be written (the channel must then keep the orders).
    /// </summary>
    public bool Flush()
    {
        if (Unusable || path is null)
            return false;
        var ids = new HashSet<string>(written);
        ids.UnionWith(saved);
        ids.UnionWith(owed.Select(o => o.Order));
        if (!owedChanged && ids.Count == written.Count)
            return true;
        var record = new Stored
        {
            delivered = [.. ids.Order(StringComparer.Ordinal)],
            owedCars = [.. owed.Select(o => new StoredCar { order = o.Order, specialLevel = o.SpecialLevel })],
        };
        try
        {
            AtomicFile.Write(path, JsonSerializer.Serialize(record, json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"publisher: {path} could not be written ({e.Message}); the channel keeps the orders until it can be.");
            return false;
        }
        written.UnionWith(ids);
        owedChanged = false;
        return true;
    }

    void Load(string folder)
    {
        path = Path.Combine(folder, FileName);
        ReadOwnFile();
        ReadGameFiles(folder);
        delivered.UnionWith(written);
        delivered.UnionWith(saved);
        if (owed.RemoveAll(o => saved.Contains(o.Order)) > 0)
            owedChanged = true;
    }

    void ReadOwnFile()
    {
        string? text;
        try
        {
            text = AtomicFile.ReadText(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"publisher: {path} could not be read ({e.Message}); no paid order is delivered until it can be.");
            Unusable = true;
            return;
        }
        if (text is null)
            return;
        if (Parse(text))
            return;
        written.Clear();
        owed.Clear();
        try
        {
            AtomicFile.SetAside(path!, "its delivered orders could not be read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"publisher: {path} cannot be read nor moved aside ({e.Message}); no paid order is delivered, so it is not overwritten.");
            Unusable = true;
        }
    }

    bool Parse(string text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<Stored>(text, json);
            if (record?.delivered is not { } ids)
                return false;
            foreach (var id in ids)
            {
                if (string.IsNullOrEmpty(id))
                    return false;
                written.Add(id);
            }
            foreach (var car in record.owedCars ?? [])
            {
                if (car is null || string.IsNullOrEmpty(car.order) || car.specialLevel is < 0 or >= Monetisation.PurchaseProducts.SpecialCarCount)
                    return false;
                if (!IsOwed(car.order))
                    owed.Add(new OwedCar(car.order, car.specialLevel));
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The ids every level's game file lists: a save that reached the disk with a grant whose id was not yet
    /// written here. Files are only read; one that cannot be read is left for its level to deal with.
    /// </summary>
    void ReadGameFiles(string folder)
    {
        string[] names;
        try
        {
            names = Directory.GetFiles(folder, "data*");
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"publisher: the game files in {folder} could not be listed ({e.Message}); no paid order is delivered in this run.");
            Unusable = true;
            return;
        }
        foreach (var name in names)
        {
            // A save stopped between removing the old file and renaming the new one leaves only the temporary file.
            var isGameFile = name.EndsWith(".txt", StringComparison.Ordinal)
                || (name.EndsWith(".txt" + AtomicFile.TempSuffix, StringComparison.Ordinal) && !File.Exists(name[..^AtomicFile.TempSuffix.Length]));
            if (!isGameFile)
                continue;
            foreach (var id in IdsIn(name))
                saved.Add(id);
        }
    }

    static List<string> IdsIn(string file)
    {
        try
        {
            if (new FileInfo(file).Length > SaveFile.MaxFileBytes)
                return [];
            var text = File.ReadAllText(file);
            var jsonText = DataController.LooksLikePlainJson(text) ? text.TrimStart('\uFEFF') : EncryptionHelper.Decrypt(text);
            var record = JsonSerializer.Deserialize<SavedOrders>(jsonText, SaveJson.Options);
            return record?.deliveredOrders?.OfType<string>().Where(id => id.Length > 0).ToList() ?? [];
        }
        // Damage of any kind: the level reports it and sets the file aside when it loads.
        catch (Exception e)
        {
            Log.Warning($"publisher: the delivered orders of {file} could not be read ({e.GetType().Name}).");
            return [];
        }
    }

    sealed class SavedOrders
    {
        public List<string?>? deliveredOrders { get; set; }
    }

    sealed class Stored
    {
        public List<string?>? delivered;
        public List<StoredCar?>? owedCars;
    }

    sealed class StoredCar
    {
        public string? order;
        public int specialLevel;
    }
}
