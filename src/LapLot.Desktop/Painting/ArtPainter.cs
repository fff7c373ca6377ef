/*
 * Picks a painter for each art reference by its kind string and hands on the size and, where the
 * picture varies, the variant number. The switch keeps no state and only routes; the drawing
 * happens in the painters it calls. What a variant means depends on the kind: a car's level, a
 * style index, a flag, or two numbers packed into one. Button kinds carry a name after their
 * prefix, so they are split off before the exact matches are tried.
 */
using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Desktop.Painting;

/// <summary>
/// Turns an art reference into pixels. Every kind the game names has a picture of its own; a kind this
/// painter does not know becomes a tinted rounded block, so new art never crashes the host.
/// </summary>
public static class ArtPainter
{
    /// <summary>The host's own kind for an image without art: a rounded rectangle, variant = radius in hundredths of the height.</summary>
    public const string RoundedRectKind = "$rounded";

    /// <summary>The host's own particle pictures: a four-pointed twinkle and a soft dot.</summary>
    public const string SparkleKind = "$sparkle";
    public const string DotKind = "$dot";

    /// <summary>
    /// An unknown kind ends in the last arm of the switch rather than in an exception, so a missing
    /// arm shows up only as the fallback block on screen.
    /// </summary>
    public static PaintedArt Paint(Art art, int width, int height)
    {
        // Raises both sides to at least 4 pixels, so a zero or negative size still gives a real
        // canvas. The result can therefore be larger than asked: 0 x 50 is painted as 4 x 50.
        width = Math.Max(width, 4);
        height = Math.Max(height, 4);
        var kind = art.Kind;
        // A prefix test cannot be a constant arm of the switch, so it comes first. What follows
        // the slash is passed on as the button's name; the ordinal comparison makes the match
        // case-sensitive and independent of culture.
        if (kind.StartsWith("button/", StringComparison.Ordinal))
            return UiPainter.Button(kind["button/".Length..], width, height);
        // Some arms unpack the variant. A wheel ring holds two numbers as first * 100 + second, so
        // 803 gives 8 and 3, and the second must stay below 100. A rounded rectangle of variant 25
        // and height 80 gets a radius of 20 pixels. A level badge adds 1, so level 0 reads as 1.
        return kind switch
        {
            ArtKinds.Car => CarPainter.Paint(art.Variant, width, height),
            ArtKinds.SpecialCar => CarPainter.Paint(art.Variant, width, height, special: true),
            ArtKinds.CarShadow => LotPainter.CarShadow(width, height),
            ArtKinds.GiftWrap => LotPainter.Gift(width, height),
            ArtKinds.Crate => LotPainter.Crate(width, height),
            ArtKinds.GoldTruck => TruckPainter.Paint(art.Variant, width, height),
            ArtKinds.Spot => LotPainter.Spot(width, height),
            ArtKinds.SpotLocked => LotPainter.LockedSpot(width, height),
            ArtKinds.SpotHover => LotPainter.Glow(width, height, Rgba.White, 0.12f),
            ArtKinds.SpotHighlight => LotPainter.Glow(width, height, Rgba.FromHex("#5BFF7A"), 0.22f),
            ArtKinds.LevelBadge => UiPainter.LevelBadge(art.Variant + 1, width, height),
            ArtKinds.Track => LotPainter.Track(width, height),
            ArtKinds.StartLine or ArtKinds.FinishLine => LotPainter.CheckeredLine(width, height),
            ArtKinds.Lot => LotPainter.Lot(width, height),
            ArtKinds.Background => LotPainter.Background(width, height),
            ArtKinds.Coin => UiPainter.Coin(width, height),
            ArtKinds.Panel => UiPainter.Panel(width, height),
            ArtKinds.TopBar => UiPainter.TopBar(width, height),
            ArtKinds.Toast => UiPainter.Toast(width, height),
            ArtKinds.Bar => UiPainter.Bar(width, height),
            ArtKinds.Star => UiPainter.StarPicture(width, height),
            ArtKinds.Digit => UiPainter.DigitPicture(art.Variant, width, height),
            ArtKinds.Flag => UiPainter.Flag(width, height),
            ArtKinds.Arrow => UiPainter.Arrow(width, height),
            ArtKinds.Hand => UiPainter.Hand(width, height),
            ArtKinds.GaugePlace => UiPainter.GaugePlace(art.Variant != 0, width, height),
            ArtKinds.VideoMark => UiPainter.VideoMark(width, height),
            ArtKinds.FreeBox => RewardPainter.FreeBox(art.Variant, width, height),
            ArtKinds.CardBack => RewardPainter.CardBack(width, height),
            ArtKinds.CardFront => RewardPainter.CardFront(width, height),
            ArtKinds.CurrencyPack => PurchasePainter.Pack(art.Variant, width, height),
            ArtKinds.DiscountBadge => PurchasePainter.Badge(art.Variant, width, height),
            ArtKinds.PurchaseTitle => PurchasePainter.Plaque(art.Variant, width, height),
            ArtKinds.WheelRing => WheelPainter.Ring(art.Variant / 100, art.Variant % 100, width, height),
            ArtKinds.WheelPointer => WheelPainter.Pointer(width, height),
            ArtKinds.WheelHub => WheelPainter.Hub(width, height),
            ArtKinds.WheelIcon => WheelPainter.Icon(width, height),
            SparkleKind => UiPainter.Sparkle(width, height),
            DotKind => UiPainter.Dot(width, height),
            RoundedRectKind => UiPainter.RoundedRect(width, height, art.Variant / 100f * height),
            _ => UiPainter.Fallback(width, height),
        };
    }
}
