using System.Globalization;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Monetisation;

/// <summary>
/// What the purchase shop sells, by the store channel's product ids: six currency packs (numbered 1 to 6, the
/// number the game grants by) and the four special cars (special levels 0 to 3).
/// </summary>
public static class PurchaseProducts
{
    public const int PackCount = 6;
    public const int SpecialCarCount = 4;

    /// <summary>The pack buttons' channel numbers are the pack numbers; the special cars' come after them.</summary>
    public const int SpecialCarButtonOffset = 7;

    static readonly string[] packIds = ["JF0111", "JF0112", "JF0113", "JF0114", "JF0120", "JF0121"];

    /// <summary>Special car <c>level</c> is "JF0116" + <c>level</c>.</summary>
    const string SpecialCarBase = "JF011";
    const int SpecialCarFirstDigit = 6;

    /// <summary>The product id of pack <paramref name="pack"/> (1 to 6).</summary>
    public static string PackProductId(int pack) => packIds[pack - 1];

    /// <summary>The product id of the special car of <paramref name="level"/> (0 to 3).</summary>
    public static string SpecialCarProductId(int level) => SpecialCarBase + (SpecialCarFirstDigit + level).ToString(CultureInfo.InvariantCulture);

    /// <summary>The pack a product id buys, or 0 when it is no pack.</summary>
    public static int PackNumberOf(string productId) => Array.IndexOf(packIds, productId) + 1;

    /// <summary>The special level a product id buys, or -1 when it is no special car.</summary>
    public static int SpecialCarLevelOf(string productId)
    {
        for (var level = 0; level < SpecialCarCount; level++)
        {
            if (SpecialCarProductId(level) == productId)
                return level;
        }
        return -1;
    }

    /// <summary>The largest share a badge can draw; a larger one is drawn as this, which it still exceeds.</summary>
    public const int LargestBadgePercent = 999;

    /// <summary>
    /// The extra coins pack <paramref name="pack"/> gives for its price over pack 1 for its own, in whole percent
    /// rounded down, as both grants stand now: what the pack's badge says. 0 for pack 1, for a pack that gives no
    /// more for the money (the fixed packs fall behind as pack 1 grows with the player), and where a price is not
    /// known.
    /// </summary>
    public static int BadgePercent(GameController gc, StorePrices prices, int pack)
    {
        if (pack is < 2 or > PackCount)
            return 0;
        if (gc.PackAmount(pack) is not { } coins || gc.PackAmount(1) is not { } firstCoins || !(firstCoins > (Value)0))
            return 0;
        if (prices.PriceOf(PackProductId(pack)) is not { } price || prices.PriceOf(PackProductId(1)) is not { } firstPrice)
            return 0;
        var ratio = coins / firstCoins;
        var coinsPerFirst = ratio.coreValue * Math.Pow(10, ratio.coreExponent);
        var extra = ((coinsPerFirst * (double)(firstPrice / price)) - 1) * 100;
        // A share a hair under a whole percent through rounding of the division counts as that percent.
        var percent = Math.Floor(extra + 1e-9);
        return percent < 1 ? 0 : (int)Math.Min(percent, LargestBadgePercent);
    }

    /// <summary>What the store charges for <paramref name="productId"/>, as the player's language writes it; null when unknown.</summary>
    public static string? PriceShown(World world, string productId) => StorePrices.Default.Shown(world, productId);

    /// <summary>How the payment screen names a pack's grant.</summary>
    public const string CoinsBought = "{0} coins";

    /// <summary>
    /// What a product gives, in the player's language, for the screen that asks to pay for it: a pack's coins
    /// as its grant stands now, a special car's name. A product the game does not sell is named by its id.
    /// </summary>
    public static string WhatIsBought(World world, string productId)
    {
        var gc = GameController.Instance;
        if (gc?.PackAmount(PackNumberOf(productId)) is { } coins)
            return Translations.Format(world, CoinsBought, coins.ValueString);
        var special = SpecialCarLevelOf(productId);
        if (gc is not null && special >= 0 && special < gc.specialCarNames.Length)
            return Translations.Translate(world, gc.specialCarNames[special]);
        return productId;
    }
}
