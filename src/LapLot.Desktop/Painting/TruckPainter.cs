using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>
/// Paints the gold truck, seen from above like the cars (nose up; a wide picture gets the nose right): a short
/// cab with a beacon and a long armoured vault of polished gold, riveted plates and a coin stamped with a dollar
/// sign. Variant 1 is the truck burst open: the vault doors flung out and the load of coins and bars showing.
/// Everything is painted in its own colours, so the sprite is drawn untinted.
/// </summary>
public static class TruckPainter
{
    public const int Whole = 0;
    public const int Opened = 1;

    static readonly Rgba GoldLight = Rgba.FromHex("#FFF4A8");
    static readonly Rgba GoldMid = Rgba.FromHex("#FFCB2E");
    static readonly Rgba GoldDeep = Rgba.FromHex("#C98A00");
    static readonly Rgba GoldEdge = Rgba.FromHex("#7A4E00");
    static readonly Rgba Cavity = Rgba.FromHex("#3A2610");

    public static PaintedArt Paint(int variant, int width, int height)
    {
        if (width > height)
        {
            var upright = Paint(variant, height, width);
            return new PaintedArt(upright.Base.RotatedClockwise());
        }
        var c = new PixelCanvas(width, height);
        // Room at the sides for the flung-out doors of the opened truck.
        var length = height * 0.9f;
        var truckWidth = Math.Min(width * 0.72f, length * 0.5f);
        var t = new VehicleFrame(new Vector2(width / 2f, height / 2f), truckWidth, length);
        PaintTruck(c, t, variant == Opened);
        return new PaintedArt(c);
    }

    static void PaintTruck(PixelCanvas c, VehicleFrame t, bool opened)
    {
        var w = t.Width;
        var cab = t.Box(-0.86f, 0f, 0.86f, 0.3f, 0.3f);
        var vault = t.Box(-1f, 0.31f, 1f, 1f, 0.1f);
        var body = cab.Or(vault);

        c.Fill(body.Grow(w * 0.03f).Offset(new Vector2(w * 0.06f, w * 0.08f)), Palette.Shadow, w * 0.12f);
        PaintWheels(c, t);

        // The hitch between cab and vault.
        c.Fill(t.Box(-0.5f, 0.27f, 0.5f, 0.35f, 0.05f), Palette.Grey(0.22f));

        c.Fill(cab, Gold(cab, w * 0.3f));
        c.Stroke(cab, GoldEdge, w * 0.04f);
        var windscreen = Figure.Polygon(t.At(-0.7f, 0.12f), t.At(0.7f, 0.12f), t.At(0.62f, 0.22f), t.At(-0.62f, 0.22f)).Grow(w * 0.02f);
        c.Fill(windscreen, Palette.Vertical(Rgba.FromHex("#3C5278"), Palette.Glass, windscreen.Bounds.Y, windscreen.Bounds.Bottom));
        c.Fill(Figure.Capsule(t.At(-0.45f, 0.2f), t.At(-0.25f, 0.13f), w * 0.025f).And(windscreen), Palette.GlassShine);
        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill(Figure.Ellipse(t.At(side * 0.58f, 0.025f), new Vector2(w * 0.12f, w * 0.045f)), Palette.Headlight);
            c.Fill(Figure.Ellipse(t.At(side * 0.98f, 0.17f), new Vector2(w * 0.08f, w * 0.05f)), GoldDeep);
        }
        // A beacon on the cab roof: the first thing that says "security van".
        var beacon = t.At(0f, 0.265f);
        c.Fill(Figure.Circle(beacon, w * 0.1f), Rgba.FromHex("#FF7A1A"));
        c.Fill(Figure.Circle(beacon - new Vector2(w * 0.03f, w * 0.03f), w * 0.035f), Rgba.FromHex("#FFE2B0"));

        c.Fill(vault, Gold(vault, w * 0.4f));
        c.Stroke(vault, GoldEdge, w * 0.045f);
        if (opened)
            PaintOpenedVault(c, t);
        else
            PaintClosedVault(c, t, vault);
    }

    static void PaintClosedVault(PixelCanvas c, VehicleFrame t, Figure vault)
    {
        var w = t.Width;
        var plate = t.Box(-0.78f, 0.39f, 0.78f, 0.93f, 0.06f);
        c.Fill(plate, Gold(plate, w * 0.16f));
        c.Stroke(plate, new Rgba(GoldEdge.R, GoldEdge.G, GoldEdge.B, 0.75f), w * 0.03f);
        foreach (var v in new[] { 0.52f, 0.8f })
            c.Fill(Figure.Capsule(t.At(-0.76f, v), t.At(0.76f, v), w * 0.014f), new Rgba(0.45f, 0.28f, 0f, 0.55f));

        // Rivets round the plate and along its seams.
        foreach (var v in new[] { 0.36f, 0.52f, 0.8f, 0.96f })
        {
            for (var i = 0; i < 5; i++)
                Rivet(c, t.At(-0.88f + (i * 0.44f), v), w);
        }
        for (var i = 0; i < 4; i++)
        {
            var v = 0.44f + (i * 0.14f);
            Rivet(c, t.At(-0.9f, v), w);
            Rivet(c, t.At(0.9f, v), w);
        }

        var centre = t.At(0f, 0.66f);
        var r = w * 0.3f;
        c.Fill(Figure.Circle(centre + new Vector2(0f, r * 0.1f), r * 1.02f), new Rgba(0.3f, 0.18f, 0f, 0.45f), r * 0.12f);
        var coin = Figure.Circle(centre, r);
        c.Fill(coin, Palette.Vertical(GoldLight, GoldDeep, centre.Y - r, centre.Y + r));
        c.Stroke(coin.Grow(-r * 0.06f), GoldEdge, r * 0.1f);
        c.Stroke(Figure.Circle(centre, r * 0.78f), new Rgba(0.55f, 0.34f, 0f, 0.6f), r * 0.05f);
        c.Fill(DollarSign(centre, r * 0.62f), GoldEdge);

        // The polish: a broad soft streak and a thin bright one across the vault.
        var streak = Figure.Capsule(t.At(-0.95f, 0.9f), t.At(0.35f, 0.34f), w * 0.13f).And(vault);
        c.Fill(streak, new Rgba(1f, 1f, 1f, 0.22f), w * 0.08f);
        var glint = Figure.Capsule(t.At(-0.55f, 0.95f), t.At(0.75f, 0.39f), w * 0.03f).And(vault);
        c.Fill(glint, new Rgba(1f, 1f, 1f, 0.5f), w * 0.02f);
        c.Fill(UiPainter.Star(t.At(0.55f, 0.44f), w * 0.13f, 0.3f), new Rgba(1f, 1f, 1f, 0.9f));
    }

    static void PaintOpenedVault(PixelCanvas c, VehicleFrame t)
    {
        var w = t.Width;
        var hold = t.Box(-0.8f, 0.38f, 0.8f, 0.95f, 0.06f);
        c.Fill(hold, Cavity);
        c.Stroke(hold, GoldEdge, w * 0.04f);

        // The load: bars stacked in the middle, coins heaped around them.
        var bars = new[] { (-0.35f, 0.52f), (0.35f, 0.52f), (0f, 0.62f), (-0.35f, 0.74f), (0.35f, 0.74f), (0f, 0.84f) };
        foreach (var (u, v) in bars)
        {
            var bar = t.Box(u - 0.3f, v - 0.045f, u + 0.3f, v + 0.045f, 0.05f);
            c.Fill(bar, Palette.Vertical(GoldLight, GoldDeep, bar.Bounds.Y, bar.Bounds.Bottom));
            c.Stroke(bar, GoldEdge, w * 0.02f);
        }
        var coins = new[] { (-0.62f, 0.44f), (0.6f, 0.46f), (-0.6f, 0.64f), (0.62f, 0.66f), (-0.58f, 0.86f), (0.6f, 0.88f), (0f, 0.43f), (-0.2f, 0.92f), (0.25f, 0.92f) };
        foreach (var (u, v) in coins)
            Coin(c, t.At(u, v), w * 0.14f);

        // The two vault doors, blown open to either side.
        foreach (var side in new[] { -1f, 1f })
        {
            var hinge = side * 1f;
            var door = Figure.Polygon(t.At(hinge, 0.4f), t.At(hinge + (side * 0.34f), 0.33f), t.At(hinge + (side * 0.4f), 0.9f), t.At(hinge, 0.95f)).Grow(w * 0.015f);
            c.Fill(door.Offset(new Vector2(w * 0.05f, w * 0.07f)), Palette.Shadow, w * 0.06f);
            c.Fill(door, Gold(door, w * 0.1f));
            c.Stroke(door, GoldEdge, w * 0.03f);
            Rivet(c, t.At(hinge + (side * 0.2f), 0.45f), w);
            Rivet(c, t.At(hinge + (side * 0.24f), 0.86f), w);
        }
        c.Fill(UiPainter.Star(t.At(-0.3f, 0.6f), w * 0.16f, 0.3f), new Rgba(1f, 1f, 1f, 0.9f));
        c.Fill(UiPainter.Star(t.At(0.4f, 0.8f), w * 0.12f, 0.3f), new Rgba(1f, 1f, 1f, 0.85f));
    }

    static void PaintWheels(PixelCanvas c, VehicleFrame t)
    {
        foreach (var v in new[] { 0.17f, 0.7f, 0.86f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var tyre = t.Box((side * 1.04f) - 0.16f, v - 0.055f, (side * 1.04f) + 0.16f, v + 0.055f, 0.06f);
                c.Fill(tyre, Palette.Tyre);
                c.Fill(t.Box((side * 1.1f) - 0.05f, v - 0.025f, (side * 1.1f) + 0.05f, v + 0.025f, 0.02f), Palette.Grey(0.45f));
            }
        }
    }

    /// <summary>Polished gold: dark at the rim, bright inside, brighter toward the top left.</summary>
    static Paint Gold(Figure f, float depth)
    {
        var bevel = Palette.LitBevel(f, GoldDeep, GoldMid, depth, 0.12f);
        var b = f.Bounds;
        return p =>
        {
            var col = bevel(p);
            // A soft band of sheen diagonally across, as polished metal catches the light.
            var s = ((p.X - b.X) / Math.Max(b.W, 1f)) + ((p.Y - b.Y) / Math.Max(b.H, 1f) * 0.6f);
            var sheen = MathF.Max(0f, 1f - (MathF.Abs(s - 0.55f) * 4f)) * 0.35f;
            return Palette.Mix(col, GoldLight, sheen);
        };
    }

    static void Rivet(PixelCanvas c, Vector2 at, float truckWidth)
    {
        var r = truckWidth * 0.035f;
        c.Fill(Figure.Circle(at + new Vector2(r * 0.3f, r * 0.4f), r), new Rgba(0.3f, 0.18f, 0f, 0.5f));
        c.Fill(Figure.Circle(at, r), Palette.Vertical(GoldLight, GoldDeep, at.Y - r, at.Y + r));
    }

    static void Coin(PixelCanvas c, Vector2 at, float r)
    {
        c.Fill(Figure.Circle(at, r), Palette.Vertical(GoldLight, GoldDeep, at.Y - r, at.Y + r));
        c.Stroke(Figure.Circle(at, r * 0.72f), new Rgba(0.55f, 0.34f, 0f, 0.8f), r * 0.14f);
    }

    /// <summary>An S of two open rings with a bar through it, inside a box of half-height <paramref name="half"/>.</summary>
    static Figure DollarSign(Vector2 centre, float half)
    {
        var r = half * 0.46f;
        var pen = half * 0.2f;
        var upper = centre - new Vector2(0f, r);
        var lower = centre + new Vector2(0f, r);
        var top = Figure.Circle(upper, r).Outline(pen).Minus(Figure.Rect(new RectangleF(upper.X + (r * 0.1f), upper.Y, r * 2f, r * 0.95f)));
        var bottom = Figure.Circle(lower, r).Outline(pen).Minus(Figure.Rect(new RectangleF(lower.X - (r * 2.1f), lower.Y - (r * 0.95f), r * 2f, r * 0.95f)));
        var bar = Figure.Capsule(centre - new Vector2(0f, half), centre + new Vector2(0f, half), pen * 0.4f);
        return top.Or(bottom).Or(bar);
    }
}
