using System.Globalization;
using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;

namespace LapLot.Monetisation;

/// <summary>
/// What the store charges for each product, authored in the game's "prices.json" in one currency: the
/// purchase shop and the payment screen show these prices, and the packs' badges weigh coins against them.
/// A missing or damaged file, or a price that cannot be one, is logged, and those products show no price.
/// </summary>
public sealed class StorePrices
{
    public const string ResourceName = "LapLot.Content.prices.json";

    /// <summary>The currency whose prices the language files know how to write.</summary>
    public const string Dollars = "USD";

    /// <summary>A dollar price in the player's language: whole dollars, then cents.</summary>
    public const string DollarPrice = "${0}.{1}";

    /// <summary>No store price reaches this; a larger number in the file is a mistake.</summary>
    const decimal HighestPrice = 1000m;

    readonly Dictionary<string, decimal> prices;

    StorePrices(string currency, Dictionary<string, decimal> prices)
    {
        Currency = currency;
        this.prices = prices;
    }

    public static StorePrices Default { get; } = LoadEmbedded();

    /// <summary>The currency's code (ISO 4217), as the file names it.</summary>
    public string Currency { get; }

    /// <summary>The price of <paramref name="productId"/>, or null when the store's price of it is not known.</summary>
    public decimal? PriceOf(string productId) => prices.TryGetValue(productId, out var price) ? price : null;

    /// <summary>The price of <paramref name="productId"/> as the player's language writes it, or null when it is not known.</summary>
    public string? Shown(World world, string productId)
    {
        if (Parts(productId) is not var (dollars, cents))
            return null;
        // Only dollars have their way of writing in every language; another currency is written by its code.
        return Currency == Dollars
            ? Translations.Format(world, DollarPrice, dollars, cents)
            : CodePrice(dollars, cents);
    }

    /// <summary>Shows the price of <paramref name="productId"/> in <paramref name="label"/>, following the player's language; false when it is not known.</summary>
    public bool Show(Text label, string productId)
    {
        if (Parts(productId) is not var (dollars, cents))
            return false;
        if (Currency == Dollars)
            Translations.Show(label, DollarPrice, dollars, cents);
        else
            label.Value = CodePrice(dollars, cents);
        return true;
    }

    string CodePrice(string whole, string cents) => string.Create(CultureInfo.InvariantCulture, $"{Currency} {whole}.{cents}");

    /// <summary>A price's whole units and its cents, as digits.</summary>
    (string Whole, string Cents)? Parts(string productId)
    {
        if (PriceOf(productId) is not { } price)
            return null;
        var whole = decimal.Truncate(price);
        return (((long)whole).ToString(CultureInfo.InvariantCulture), ((int)((price - whole) * 100m)).ToString("00", CultureInfo.InvariantCulture));
    }

    public static StorePrices LoadEmbedded()
    {
        using var stream = typeof(StorePrices).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"Store prices \"{ResourceName}\" are missing from the game; no price is shown.");
            return new StorePrices(Dollars, []);
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads a price list; a price that cannot be one is logged and left out, and a list that cannot be read gives no prices.</summary>
    public static StorePrices Parse(string json)
    {
        PriceFile? file;
        try
        {
            file = JsonSerializer.Deserialize<PriceFile>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"Store prices could not be read: {e.Message}; no price is shown.");
            return new StorePrices(Dollars, []);
        }
        if (file?.currency is not { Length: 3 } currency || !currency.All(char.IsAsciiLetterUpper))
        {
            Log.Error("Store prices name no currency code of three capital letters; no price is shown.");
            return new StorePrices(Dollars, []);
        }
        var prices = new Dictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var (product, price) in file.prices ?? [])
        {
            // A store price is a whole number of cents above nothing.
            if (price <= 0 || price >= HighestPrice || decimal.Round(price, 2) != price)
                Log.Error($"The store price {price.ToString(CultureInfo.InvariantCulture)} of \"{product}\" is not a price; that product shows none.");
            else
                prices[product] = price;
        }
        return new StorePrices(currency, prices);
    }

    sealed class PriceFile
    {
        public string? currency { get; set; }

        public Dictionary<string, decimal>? prices { get; set; }
    }
}
