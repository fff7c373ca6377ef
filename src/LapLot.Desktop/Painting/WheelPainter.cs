using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>
/// The prize wheel: its two rings of coloured segments, the pointer, the hub and the small wheel of its entry
/// button. Segment j of n is centred j × 360/n anticlockwise from the top, where the game lays out its label.
/// </summary>
public static class WheelPainter
{
    /// <summary>The inner ring's bright segment colours, taken in turn.</summary>
    static readonly Rgba[] InnerColours =
    [
        Rgba.FromHex("#FF5A66"), Rgba.FromHex("#FFB020"), Rgba.FromHex("#37B85A"), Rgba.FromHex("#3D8BFF"),
        Rgba.FromHex("#9D5CFF"), Rgba.FromHex("#FF7A2F"), Rgba.FromHex("#17B3A6"), Rgba.FromHex("#E8489B"),
    ];

    /// <summary>The outer band alternates two deep tones, so the inner ring stays the bright centre.</summary>
    static readonly Rgba[] OuterColours = [Rgba.FromHex("#2E3A7A"), Rgba.FromHex("#4B5BC4")];

    /// <summary>The inner edge of the outer band, as a share of its outer radius (the inner disc fills the rest).</summary>
    public const float BandInner = 0.655f;

    public static PaintedArt Ring(int ring, int segments, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var n = Math.Max(segments, 1);
        var centre = c.Centre;
        var outer = (Math.Min(width, height) / 2f) - 2f;
        var rim = Math.Max(outer * (ring == 0 ? 0.035f : 0.05f), 2f);
        var body = ring == 0 ? Figure.Circle(centre, outer) : Figure.Circle(centre, outer).Minus(Figure.Circle(centre, outer * BandInner));
        var colours = ring == 0 ? InnerColours : OuterColours;
        var step = MathF.Tau / n;
        var line = Math.Max(outer * 0.012f, 1.5f);
        c.Fill(body, p =>
        {
            var d = p - centre;
            var angle = MathF.Atan2(-d.X, -d.Y);
            if (angle < 0f)
                angle += MathF.Tau;
            var segment = (int)MathF.Round(angle / step) % n;
            var offEdge = MathF.Abs((angle / step) - MathF.Floor(angle / step) - 0.5f) * step * d.Length();
            if (offEdge < line)
                return Rgba.FromHex("#FFF6DC");
            var colour = colours[segment % colours.Length];
            if (ring == 0 && n % colours.Length == 1 && segment == n - 1)
                colour = colours[(segment + 1) % colours.Length];
            // Lighter towards the rim, as a lit dome.
            var t = d.Length() / outer;
            return Palette.Mix(Palette.Scale(colour, 0.86f), Palette.Mix(colour, Rgba.White, 0.18f), t);
        });
        c.Stroke(Figure.Circle(centre, outer - (rim / 2f)), Palette.Gold, rim);
        if (ring == 0)
            return new PaintedArt(c);
        c.Stroke(Figure.Circle(centre, (outer * BandInner) + (rim / 4f)), Palette.GoldDark, rim / 2f);
        // Bulbs round the rim, one at every segment edge and one between.
        var bulbs = n * 2;
        for (var i = 0; i < bulbs; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / bulbs;
            var at = centre + (new Vector2(-MathF.Sin(a), -MathF.Cos(a)) * (outer - (rim / 2f)));
            c.Fill(Figure.Circle(at, rim * 0.42f), i % 2 == 0 ? Rgba.FromHex("#FFF8D0") : Rgba.FromHex("#FFE07A"));
        }
        return new PaintedArt(c);
    }

    /// <summary>A gold teardrop pointing down, with a dark edge and a glint.</summary>
    public static PaintedArt Pointer(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var w = width;
        var h = height;
        var r = w * 0.38f;
        var head = new Vector2(w / 2f, r + 3f);
        var shape = Figure.Circle(head, r).Or(Figure.Polygon(
            new Vector2((w / 2f) - (r * 0.92f), head.Y + (r * 0.35f)),
            new Vector2((w / 2f) + (r * 0.92f), head.Y + (r * 0.35f)),
            new Vector2(w / 2f, h - 3f)));
        c.Fill(shape.Offset(new Vector2(0f, h * 0.03f)), Palette.Shadow, w * 0.06f);
        c.Fill(shape, Palette.Vertical(Rgba.FromHex("#FFE27A"), Palette.GoldDark, 0, h));
        c.Stroke(shape, Rgba.FromHex("#8A5300"), Math.Max(w * 0.05f, 1.5f));
        c.Fill(Figure.Circle(head, r * 0.42f), Rgba.FromHex("#E8489B"));
        c.Fill(Figure.Circle(head - new Vector2(r * 0.14f, r * 0.16f), r * 0.13f), new Rgba(1f, 1f, 1f, 0.7f));
        return new PaintedArt(c);
    }

    /// <summary>A domed gold cap with a star.</summary>
    public static PaintedArt Hub(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = (Math.Min(width, height) / 2f) - 2f;
        var cap = Figure.Circle(c.Centre, r);
        c.Fill(cap.Offset(new Vector2(0f, r * 0.06f)), Palette.Shadow, r * 0.1f);
        c.Fill(cap, Palette.Vertical(Rgba.FromHex("#FFF1A8"), Palette.GoldDark, c.Centre.Y - r, c.Centre.Y + r));
        c.Stroke(cap, Rgba.FromHex("#8A5300"), Math.Max(r * 0.08f, 1.5f));
        var star = UiPainter.Star(c.Centre, r * 0.62f);
        c.Fill(star, Rgba.FromHex("#FFFDF4"));
        c.Stroke(star, Palette.GoldDark, Math.Max(r * 0.04f, 1f));
        return new PaintedArt(c);
    }

    /// <summary>The entry button's picture: a small wheel on a round plate, with its pointer.</summary>
    public static PaintedArt Icon(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var centre = c.Centre + new Vector2(0f, s * 0.04f);
        var r = s * 0.4f;
        var plate = Figure.Circle(centre, r + (s * 0.05f));
        c.Fill(plate.Offset(new Vector2(0f, s * 0.03f)), Palette.Shadow, s * 0.04f);
        c.Fill(plate, Palette.Vertical(Rgba.FromHex("#FFE27A"), Palette.GoldDark, centre.Y - r, centre.Y + r));
        var n = InnerColours.Length;
        var step = MathF.Tau / n;
        c.Fill(Figure.Circle(centre, r), p =>
        {
            var d = p - centre;
            var angle = MathF.Atan2(-d.X, -d.Y);
            if (angle < 0f)
                angle += MathF.Tau;
            var offEdge = MathF.Abs((angle / step) - MathF.Floor(angle / step) - 0.5f) * step * d.Length();
            return offEdge < s * 0.012f ? Rgba.FromHex("#FFF6DC") : InnerColours[(int)MathF.Round(angle / step) % n];
        });
        c.Fill(Figure.Circle(centre, r * 0.2f), Rgba.FromHex("#FFF1A8"));
        c.Stroke(Figure.Circle(centre, r * 0.2f), Palette.GoldDark, s * 0.02f);
        var tip = new Vector2(c.Centre.X, centre.Y - r + (s * 0.1f));
        var pointer = Figure.Polygon(new Vector2(tip.X - (s * 0.09f), tip.Y - (s * 0.16f)), new Vector2(tip.X + (s * 0.09f), tip.Y - (s * 0.16f)), tip);
        c.Fill(pointer, Rgba.FromHex("#FFFDF4"));
        c.Stroke(pointer, Rgba.FromHex("#8A5300"), s * 0.02f);
        return new PaintedArt(c);
    }
}
