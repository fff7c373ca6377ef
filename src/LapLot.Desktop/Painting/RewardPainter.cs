using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>The free reward boxes and the faces of the gift cards.</summary>
public static class RewardPainter
{
    /// <summary>Body, lid and ribbon colours and the size of each box: the free one small and green, the video ones larger and richer.</summary>
    static readonly (Rgba Body, Rgba Ribbon, float Size)[] Boxes =
    [
        (Rgba.FromHex("#3DBB6B"), Rgba.FromHex("#FFF3B0"), 0.70f),
        (Rgba.FromHex("#3D8BFF"), Palette.Gold, 0.84f),
        (Rgba.FromHex("#E0457B"), Palette.Gold, 0.98f),
    ];

    /// <summary>A present seen from the front: a body, a wider lid, the ribbon and a bow; the video boxes carry the video mark as a picture of their own over them.</summary>
    public static PaintedArt FreeBox(int id, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var (body, ribbon, size) = Boxes[Math.Clamp(id, 0, Boxes.Length - 1)];
        var s = Math.Min(width, height) * size;
        var o = c.Centre + new Vector2(0f, Math.Min(width, height) * 0.08f);
        var box = Figure.RoundRect(o + new Vector2(0f, s * 0.12f), new Vector2(s * 0.36f, s * 0.26f), s * 0.05f);
        var lid = Figure.RoundRect(o + new Vector2(0f, -s * 0.17f), new Vector2(s * 0.42f, s * 0.09f), s * 0.05f);
        var whole = box.Or(lid);
        c.Fill(whole.Offset(new Vector2(s * 0.02f, s * 0.05f)), Palette.Shadow, s * 0.05f);
        c.Fill(box, Palette.Vertical(Palette.Mix(body, Rgba.White, 0.15f), Palette.Scale(body, 0.78f), box.Bounds.Y, box.Bounds.Bottom));
        c.Fill(lid, Palette.Vertical(Palette.Mix(body, Rgba.White, 0.35f), body, lid.Bounds.Y, lid.Bounds.Bottom));
        var band = Figure.Rect(new RectangleF(o.X - (s * 0.07f), lid.Bounds.Y, s * 0.14f, box.Bounds.Bottom - lid.Bounds.Y)).And(whole);
        c.Fill(band, ribbon);
        var bowY = lid.Bounds.Y;
        var bow = Figure.Ellipse(o + new Vector2(-s * 0.13f, bowY - o.Y - (s * 0.05f)), new Vector2(s * 0.14f, s * 0.08f))
            .Or(Figure.Ellipse(o + new Vector2(s * 0.13f, bowY - o.Y - (s * 0.05f)), new Vector2(s * 0.14f, s * 0.08f)));
        c.Fill(bow, ribbon);
        c.Stroke(bow, Palette.Scale(ribbon, 0.75f), s * 0.02f);
        c.Fill(Figure.Circle(new Vector2(o.X, bowY - (s * 0.03f)), s * 0.05f), Palette.Scale(ribbon, 0.8f));
        c.Stroke(whole, new Rgba(0f, 0f, 0f, 0.25f), s * 0.02f);
        if (id == 2)
        {
            c.Fill(UiPainter.Star(o + new Vector2(-s * 0.4f, -s * 0.36f), s * 0.09f), Palette.Gold);
            c.Fill(UiPainter.Star(o + new Vector2(s * 0.42f, -s * 0.3f), s * 0.07f), Palette.Gold);
        }
        return new PaintedArt(c);
    }

    /// <summary>A card lying face down: deep blue with a lattice and a gold star.</summary>
    public static PaintedArt CardBack(int width, int height)
    {
        var (c, card, s) = Card(width, height, Rgba.FromHex("#5A5FE0"), Rgba.FromHex("#3A2F9E"));
        var inner = card.Grow(-s * 0.07f);
        var step = s * 0.16f;
        c.Fill(inner, p =>
        {
            var u = MathF.Abs(((p.X + p.Y) / step % 1f) - 0.5f);
            var v = MathF.Abs(((p.X - p.Y + (height * 4f)) / step % 1f) - 0.5f);
            return Math.Min(u, v) < 0.06f ? new Rgba(1f, 1f, 1f, 0.16f) : Rgba.Clear;
        });
        c.Stroke(inner, Palette.Gold, s * 0.02f);
        c.Stroke(card, Rgba.FromHex("#22196B"), s * 0.02f);
        var star = UiPainter.Star(c.Centre, s * 0.26f);
        c.Fill(Figure.Circle(c.Centre, s * 0.3f), Rgba.FromHex("#2A2180"));
        c.Fill(star, Palette.Vertical(Rgba.FromHex("#FFF27A"), Palette.Gold, star.Bounds.Y, star.Bounds.Bottom));
        c.Stroke(star, Palette.GoldDark, s * 0.015f);
        return new PaintedArt(c);
    }

    /// <summary>A card face up: cream with a gold rim and a pale window for the car.</summary>
    public static PaintedArt CardFront(int width, int height)
    {
        var (c, card, s) = Card(width, height, Rgba.FromHex("#FFFDF4"), Rgba.FromHex("#F3E7C6"));
        c.Stroke(card.Grow(-s * 0.04f), Palette.Gold, s * 0.025f);
        var window = Figure.RoundRect(c.Centre - new Vector2(0f, height * 0.02f), new Vector2(width * 0.42f, height * 0.24f), s * 0.08f);
        c.Fill(window, Palette.Vertical(Rgba.FromHex("#E4EEFB"), Rgba.FromHex("#C9DAF2"), window.Bounds.Y, window.Bounds.Bottom));
        c.Stroke(card, Palette.GoldDark, s * 0.02f);
        return new PaintedArt(c);
    }

    /// <summary>Either side of a gift card to paint on: its rounded shape over a soft shadow, shaded top to bottom.</summary>
    static (PixelCanvas Canvas, Figure Card, int Size) Card(int width, int height, Rgba top, Rgba bottom)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var card = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(4f), s * 0.1f);
        c.Fill(card.Offset(new Vector2(0f, s * 0.02f)), Palette.Shadow, s * 0.03f);
        c.Fill(card, Palette.Vertical(top, bottom, 0, height));
        return (c, card, s);
    }
}
