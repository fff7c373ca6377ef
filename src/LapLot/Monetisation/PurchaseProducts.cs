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

    /// <summary>The displayed factors of packs 1 to 4, which grow with the player; each agrees with its grant.</summary>
    public static readonly float[] GrowingPackRatios = [88_888f, 528_888f, 1_288_888f, 2_888_888f];

    /// <summary>What packs 5 and 6 grant whatever the progress.</summary>
    public static readonly long[] FixedPackAmounts = [8_880_000, 28_880_000];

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
