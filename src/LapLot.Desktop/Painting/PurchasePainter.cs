/*
 * Paints the pictures of the purchase shop, each on a fresh PixelCanvas that comes back wrapped as
 * PaintedArt. Pack chooses between Pile and Chest, and both build their gold out of Coin; Badge
 * sets a number on the star shape from Burst, and Plaque draws a ribbon. Gem only returns a shape,
 * which UiPainter fills as the icon of its "purchase" button. Y grows downward and later fills
 * cover earlier ones, so the order of the drawing calls decides what lies in front. Sizes are
 * shares of the picture's width or height, so the pictures scale.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>The purchase shop's pictures: the currency packs, their badges and the shop's plaque.</summary>
public static class PurchasePainter
{
    /// <summary>Coins in each of packs 1 to 4, piled in rows; packs 5 and 6 are chests.</summary>
    static readonly int[][] PileRows = [[2, 3], [2, 3, 4], [1, 2, 3, 4], [1, 2, 3, 4, 5]];

    /// <summary>
    /// Used for pack 5, and for a pack number outside 1 to 6.
    /// </summary>
    static readonly Rgba ChestWood = Rgba.FromHex("#A0612D");
    static readonly Rgba ChestRed = Rgba.FromHex("#C8324A");

    /// <summary>
    /// A pack number outside 1 to 6 does not throw: it falls through to the plain wooden chest.
    /// </summary>
    public static PaintedArt Pack(int pack, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var bottom = height * 0.88f;
        // The range test guards the index into PileRows. Coins shrink as piles grow, from 0.182 of
        // the shorter side for pack 1 to 0.128 for pack 4, because the bottom row goes from three
        // coins to five.
        if (pack is >= 1 and <= 4)
            Pile(c, PileRows[pack - 1], new Vector2(width / 2f, bottom), s * (0.2f - (pack * 0.018f)));
        else
            Chest(c, pack == 6 ? ChestRed : ChestWood, new Vector2(width / 2f, bottom), s * (pack == 6 ? 1.15f : 1.0f));
        return new PaintedArt(c);
    }

    /// <summary>Rows of coins, the widest at the bottom, each coin seen slightly from above.</summary>
    static void Pile(PixelCanvas c, int[] rows, Vector2 baseCentre, float r)
    {
        // A coin's dark underside reaches exactly one radius below its centre (0.18 + 0.82), so
        // this rests the bottom row on the base line.
        var y = baseCentre.Y - r;
        // PileRows lists rows from the top down; walking it backwards paints the bottom row first,
        // so higher coins overlap the ones beneath them.
        for (var row = rows.Length - 1; row >= 0; row--)
        {
            var n = rows[row];
            // Centres the row on the base point: four coins stand at -1.5, -0.5, 0.5 and 1.5
            // steps. A step of 1.55 radii is less than a coin's width, so neighbours overlap.
            for (var i = 0; i < n; i++)
                Coin(c, new Vector2(baseCentre.X + ((i - ((n - 1) / 2f)) * r * 1.55f), y), r);
            y -= r * 1.05f;
        }
    }

    /// <summary>
    /// Draws the coin back to front: the dark copy set lower shows as its thickness, then the face,
    /// the inner ring, the star and last the outline.
    /// </summary>
    static void Coin(PixelCanvas c, Vector2 o, float r)
    {
        var radii = new Vector2(r, r * 0.82f);
        c.Fill(Figure.Ellipse(o + new Vector2(0f, r * 0.18f), radii), Palette.GoldDark);
        var face = Figure.Ellipse(o, radii);
        c.Fill(face, Palette.Vertical(Rgba.FromHex("#FFE680"), Palette.Gold, o.Y - r, o.Y + r));
        c.Stroke(Figure.Ellipse(o, radii * 0.72f), new Rgba(0.85f, 0.55f, 0.02f, 0.8f), r * 0.08f);
        c.Fill(UiPainter.Star(o, r * 0.38f), Palette.Scale(Palette.Gold, 0.9f));
        c.Stroke(face, new Rgba(0.6f, 0.35f, 0f, 0.5f), r * 0.05f);
    }

    /// <summary>An open chest brimming with coins, gold bands on its sides.</summary>
    static void Chest(PixelCanvas c, Rgba wood, Vector2 baseCentre, float size)
    {
        // Half extents, as RoundRect takes them. The base point is the middle of the chest's
        // bottom edge, so the body's centre lies half.Y above it.
        var half = new Vector2(size * 0.42f, size * 0.2f);
        var body = Figure.RoundRect(baseCentre - new Vector2(0f, half.Y), half, size * 0.04f);
        // The body's top is 0.4 of the size above the base and the lid's lower edge 0.5, which
        // leaves a gap for the coins to show in.
        var lid = Figure.RoundRect(baseCentre - new Vector2(0f, (half.Y * 2f) + (size * 0.2f)), new Vector2(half.X * 0.98f, size * 0.1f), size * 0.06f);
        c.Fill(body.Offset(new Vector2(0f, size * 0.03f)), Palette.Shadow, size * 0.03f);
        c.Fill(lid, Palette.Vertical(Palette.Mix(wood, Rgba.White, 0.2f), wood, lid.Bounds.Y, lid.Bounds.Bottom));
        var heapTop = baseCentre.Y - (half.Y * 2f) - (size * 0.02f);
        var coin = size * 0.075f;
        // Seven coins, then five set a little higher. They come after the lid, so the upper row
        // laps over its lower edge.
        for (var row = 0; row < 2; row++)
        {
            for (var i = -3 + row; i <= 3 - row; i++)
                Coin(c, new Vector2(baseCentre.X + (i * coin * 1.4f), heapTop - (row * coin * 0.9f)), coin);
        }
        // Painted after the coins to hide their lower parts; done earlier, the heap would seem to
        // lie in front of the chest.
        c.Fill(body, Palette.Vertical(Palette.Mix(wood, Rgba.White, 0.12f), Palette.Scale(wood, 0.75f), body.Bounds.Y, body.Bounds.Bottom));
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            var band = Figure.Rect(new RectangleF(baseCentre.X + (x * half.X) - (size * 0.035f), body.Bounds.Y, size * 0.07f, body.Bounds.H));
            c.Fill(band, Palette.Gold);
        }
        var lockPlate = Figure.RoundRect(new Vector2(baseCentre.X, body.Bounds.Y + (size * 0.08f)), new Vector2(size * 0.06f, size * 0.07f), size * 0.02f);
        c.Fill(lockPlate, Palette.Gold);
        c.Stroke(body, new Rgba(0f, 0f, 0f, 0.3f), size * 0.012f);
        c.Stroke(lid, new Rgba(0f, 0f, 0f, 0.3f), size * 0.012f);
    }

    /// <summary>A twelve-pointed burst with "+N%"; the English badge is red, the Chinese one gold on red.</summary>
    public static PaintedArt Badge(int variant, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        // The variant carries two values: thousands give the language, the rest the percentage. So
        // 1050 is language 1 with "+50%", and 50 is the same text for language 0.
        var language = variant / 1000;
        var percent = variant % 1000;
        var s = Math.Min(width, height);
        var o = c.Centre;
        var fill = language == 0 ? Rgba.FromHex("#E94B3C") : Rgba.FromHex("#FFB020");
        var ink = language == 0 ? Rgba.White : Rgba.FromHex("#8A1020");
        var burst = Burst(o, s * 0.47f, s * 0.38f, 12);
        c.Fill(burst.Offset(new Vector2(0f, s * 0.03f)), Palette.Shadow, s * 0.02f);
        c.Fill(burst, Palette.Vertical(Palette.Mix(fill, Rgba.White, 0.25f), fill, o.Y - (s / 2f), o.Y + (s / 2f)));
        c.Stroke(burst, Palette.Scale(fill, 0.7f), s * 0.025f);
        // With no percentage to show, the badge stays a plain burst.
        if (percent <= 0)
            return new PaintedArt(c);
        // "+", the number and "%" side by side across the burst's middle, as large as its inner circle allows.
        var k = s * (percent >= 100 ? 0.95f : 1.25f);
        var pen = k * 0.042f;
        // The remainder of 1000 never passes 999, so three digits are enough. A single digit still
        // gets the width of two.
        var digitsWidth = k * 0.15f * (percent >= 100 ? 3 : 2);
        // Centres the whole line: 0.1k for the plus, the digits, and 0.13k for the percent sign
        // with its gap. That comes to about 0.66 of the shorter side with two digits and 0.65 with
        // three, inside the burst's inner diameter of 0.76.
        var left = o.X - (((k * 0.1f) + digitsWidth + (k * 0.13f)) / 2f);
        var plusCentre = new Vector2(left + (k * 0.04f), o.Y);
        var plus = Figure.Capsule(plusCentre - new Vector2(k * 0.045f, 0f), plusCentre + new Vector2(k * 0.045f, 0f), pen * 0.4f)
            .Or(Figure.Capsule(plusCentre - new Vector2(0f, k * 0.045f), plusCentre + new Vector2(0f, k * 0.045f), pen * 0.4f));
        var digits = StrokeDigits.Number(percent, new RectangleF(left + (k * 0.1f), o.Y - (k * 0.11f), digitsWidth, k * 0.22f), pen);
        var p0 = left + (k * 0.1f) + digitsWidth + (k * 0.02f);
        var sign = Figure.Capsule(new Vector2(p0, o.Y + (k * 0.09f)), new Vector2(p0 + (k * 0.1f), o.Y - (k * 0.09f)), pen * 0.3f)
            .Or(Figure.Circle(new Vector2(p0 + (k * 0.01f), o.Y - (k * 0.06f)), k * 0.028f))
            .Or(Figure.Circle(new Vector2(p0 + (k * 0.09f), o.Y + (k * 0.06f)), k * 0.028f));
        c.Fill(plus.Or(digits).Or(sign), ink);
        return new PaintedArt(c);
    }

    /// <summary>
    /// Alternates outer and inner corners, two for each point, so the count is even and the shape
    /// closes without two equal neighbours.
    /// </summary>
    static Figure Burst(Vector2 o, float outer, float inner, int points)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Starting at minus a quarter turn puts the first point straight up; 12 points give 24
            // corners, 15 degrees apart.
            var angle = (i * MathF.PI / points) - (MathF.PI / 2f);
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = o + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return Figure.Polygon(corners);
    }

    /// <summary>A ribbon plaque for a title: violet for English, red and gold for Chinese.</summary>
    public static PaintedArt Plaque(int variant, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var (top, bottom) = variant == 1 ? (Rgba.FromHex("#E8454F"), Rgba.FromHex("#A81C2E")) : (Rgba.FromHex("#9A6BFF"), Rgba.FromHex("#5B33C4"));
        var h = height * 0.8f;
        var tail = height * 0.5f;
        // Two mirrored tails with a notch cut into their outer edge. They reach inward to the full
        // tail length while the band begins at 0.7 of it, so the band hides the joint.
        var ends = Figure.Polygon(new Vector2(0f, height * 0.3f), new Vector2(tail, height * 0.3f), new Vector2(tail, height * 0.95f), new Vector2(0f, height * 0.95f), new Vector2(tail * 0.4f, height * 0.62f))
            .Or(Figure.Polygon(new Vector2(width, height * 0.3f), new Vector2(width - tail, height * 0.3f), new Vector2(width - tail, height * 0.95f), new Vector2(width, height * 0.95f), new Vector2(width - (tail * 0.4f), height * 0.62f)));
        c.Fill(ends, Palette.Scale(bottom, 0.8f));
        // Covers 3% to 83% of the height, so the tails, ending at 95%, hang below it. The width
        // must exceed 0.7 of the height or the half width is no longer positive.
        var band = Figure.RoundRect(new Vector2(width / 2f, h / 2f + (height * 0.03f)), new Vector2((width / 2f) - (tail * 0.7f), h / 2f), h * 0.2f);
        c.Fill(band, Palette.Vertical(top, bottom, band.Bounds.Y, band.Bounds.Bottom));
        c.Stroke(band.Grow(-height * 0.06f), variant == 1 ? Palette.Gold : new Rgba(1f, 1f, 1f, 0.35f), height * 0.03f);
        return new PaintedArt(c);
    }

    /// <summary>The gem on the purchase shop's entry button.</summary>
    public static Figure Gem(Vector2 o, float r) =>
        Figure.Polygon(
            o + new Vector2(-r * 0.55f, -r * 0.75f),
            o + new Vector2(r * 0.55f, -r * 0.75f),
            o + new Vector2(r * 1.05f, -r * 0.2f),
            o + new Vector2(0f, r * 1.0f),
            o + new Vector2(-r * 1.05f, -r * 0.2f)).Grow(r * 0.04f)
        .Minus(Figure.Capsule(o + new Vector2(-r * 0.95f, -r * 0.2f), o + new Vector2(r * 0.95f, -r * 0.2f), r * 0.06f));
}
