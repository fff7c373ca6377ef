/*
 * Paints the interface's pictures: each public method that returns PaintedArt makes its own
 * canvas, lays down shadow, body and outline in that order where it has them, and hands the canvas
 * back. Button takes its colour from the art name and, when nearly square, passes the same name to
 * PaintIcon, which joins simple shapes from the small private builders into one white icon. Star
 * returns only a shape and is shared with the other painters. No state is kept between calls. Y
 * grows downward, and most measures are shares of the picture's size, with a few fixed pixel
 * margins and minimum line widths.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>Buttons, panels, bars, icons and small pictures of the interface.</summary>
public static class UiPainter
{
    /// <summary>Face colours of the buttons, by the part of the art name after "button/".</summary>
    static Rgba ButtonColour(string name) => name switch
    {
        "buy" => Rgba.FromHex("#49C95B"),
        "shop" => Rgba.FromHex("#3D9BFF"),
        "sell" => Rgba.FromHex("#FF7A45"),
        "recall" => Rgba.FromHex("#FFAA2B"),
        "close" => Rgba.FromHex("#FF5A66"),
        "video" => Rgba.FromHex("#9D68FF"),
        "round" => Rgba.FromHex("#FFC23D"),
        "hyper" => Rgba.FromHex("#FF4FA3"),
        "hyperplus" => Rgba.FromHex("#FF8A1F"),
        "open" => Rgba.FromHex("#2FB36B"),
        "menu" => Rgba.FromHex("#5C6BC0"),
        "sound" or "bell" => Rgba.FromHex("#2FB36B"),
        "soundoff" or "belloff" => Rgba.FromHex("#8A8FA3"),
        "language" => Rgba.FromHex("#3D9BFF"),
        "langon" => Rgba.FromHex("#2FB36B"),
        "langoff" => Rgba.FromHex("#7C86A8"),
        "purchase" => Rgba.FromHex("#A35BFF"),
        _ => Rgba.FromHex("#3D9BFF"),
    };

    /// <summary>A candy button: a darker lip below a glossy face; square ones are round and carry an icon.</summary>
    public static PaintedArt Button(string name, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var face = ButtonColour(name);
        var aspect = width / (float)height;
        // Both bounds are exclusive: 100 by 100 is round, 125 by 100 is already a wide button and
        // gets no icon.
        var round = aspect is > 0.8f and < 1.25f;
        var s = Math.Min(width, height);
        // The face is raised and shortened to leave room for this lip, so the face, the lip's
        // offset and the margins below depend on one another.
        var lip = s * 0.07f;
        Figure shape;
        if (round)
        {
            // For a 100 pixel square the lip is 7 and the radius 41: the face spans 5.5 to 87.5
            // down the picture and the lip ends at 94.5, still inside the canvas.
            var r = (s / 2f) - lip - 2f;
            shape = Figure.Circle(new Vector2(width / 2f, (height / 2f) - (lip / 2f)), r);
        }
        else
        {
            // At a height of 100, with height the shorter side, the face runs from 3 to 90 and the
            // lip ends at 97, which leaves 3 pixels at top and bottom.
            var half = new Vector2((width / 2f) - 3f, (height / 2f) - (lip / 2f) - 3f);
            shape = Figure.RoundRect(new Vector2(width / 2f, (height / 2f) - (lip / 2f)), half, Math.Min(half.Y, half.X) * 0.75f);
        }
        // Drawn at 1.4 lips down, so it shows 0.4 of a lip below the lip itself. Shadow and lip
        // must come before the face that covers them.
        c.Fill(shape.Offset(new Vector2(0f, lip * 1.4f)), new Rgba(0f, 0f, 0f, 0.28f), s * 0.05f);
        c.Fill(shape.Offset(new Vector2(0f, lip)), Palette.Scale(face, 0.68f));
        var b = shape.Bounds;
        c.Fill(shape, Palette.Vertical(Palette.Mix(face, Rgba.White, 0.28f), Palette.Scale(face, 0.92f), b.Y, b.Bottom));
        // The highlight is cut to a slightly shrunken face, which keeps it off the rim even where
        // the outline curves in.
        var gloss = Figure.RoundRect(new Vector2(b.Centre.X, b.Y + (b.H * 0.27f)), new Vector2(b.W * 0.40f, b.H * 0.15f), b.H * 0.15f).And(shape.Grow(-s * 0.04f));
        c.Fill(gloss, new Rgba(1f, 1f, 1f, 0.30f), 2f);
        // The minimum of 1.5 pixels keeps the outline visible on small buttons.
        c.Stroke(shape, new Rgba(0f, 0f, 0f, 0.18f), Math.Max(s * 0.025f, 1.5f));
        // On a wide button the name chooses only the colour; the icon belongs to the round shape.
        if (round)
            PaintIcon(c, name, shape.Bounds.Centre, shape.Bounds.W * 0.3f);
        return new PaintedArt(c);
    }

    /// <summary>
    /// Composes the icon around a centre, with r as roughly half its size. A name without a case
    /// leaves the button's face bare, as "round", "open", "langon" and "langoff" do although they
    /// have colours. A new icon button needs an entry here and in ButtonColour.
    /// </summary>
    static void PaintIcon(PixelCanvas c, string name, Vector2 o, float r)
    {
        // The muted bell first loses a wide slash and then gains a thin one along the same line.
        // The difference, 0.14r on either side, lets the face show through, so the white stroke
        // stands apart from the white bell.
        Figure? icon = name switch
        {
            "close" => Figure.Capsule(o + new Vector2(-r, -r) * 0.75f, o + new Vector2(r, r) * 0.75f, r * 0.2f)
                .Or(Figure.Capsule(o + new Vector2(r, -r) * 0.75f, o + new Vector2(-r, r) * 0.75f, r * 0.2f)),
            "buy" => Figure.Capsule(o + new Vector2(-r, 0f), o + new Vector2(r, 0f), r * 0.22f)
                .Or(Figure.Capsule(o + new Vector2(0f, -r), o + new Vector2(0f, r), r * 0.22f)),
            "video" => Figure.Polygon(o + new Vector2(-r * 0.55f, -r * 0.8f), o + new Vector2(r * 0.9f, 0f), o + new Vector2(-r * 0.55f, r * 0.8f)).Grow(r * 0.08f),
            "shop" => Cart(o, r),
            "sell" => Tag(o, r),
            "recall" => Recall(o, r),
            "hyper" => Bolt(o, r),
            "purchase" => PurchasePainter.Gem(o, r),
            "hyperplus" => Bolt(o + new Vector2(-r * 0.3f, 0f), r * 0.85f)
                .Or(Figure.Capsule(o + new Vector2(r * 0.45f, -r * 0.45f), o + new Vector2(r * 1.05f, -r * 0.45f), r * 0.14f))
                .Or(Figure.Capsule(o + new Vector2(r * 0.75f, -r * 0.75f), o + new Vector2(r * 0.75f, -r * 0.15f), r * 0.14f)),
            "menu" => Menu(o, r),
            "sound" => Speaker(o, r).Or(SoundWaves(o, r)),
            "soundoff" => Speaker(o, r).Or(Cross(o + new Vector2(r * 0.62f, 0f), r * 0.32f)),
            "bell" => Bell(o, r),
            "belloff" => Bell(o, r).Minus(Slash(o, r, r * 0.26f)).Or(Slash(o, r, r * 0.12f)),
            "language" => Globe(o, r),
            _ => null,
        };
        if (icon is null)
            return;
        // The shadow uses the whole joined shape, so overlapping parts do not darken one another.
        c.Fill(icon.Offset(new Vector2(0f, r * 0.1f)), new Rgba(0f, 0f, 0f, 0.25f), r * 0.1f);
        c.Fill(icon, Rgba.White);
    }

    /// <summary>Three bars: the settings menu.</summary>
    static Figure Menu(Vector2 o, float r)
    {
        // Bars 0.6r apart and 0.3r thick, which makes the gaps as wide as the bars.
        var bars = Figure.Capsule(o + new Vector2(-r * 0.8f, -r * 0.6f), o + new Vector2(r * 0.8f, -r * 0.6f), r * 0.15f);
        bars = bars.Or(Figure.Capsule(o + new Vector2(-r * 0.8f, 0f), o + new Vector2(r * 0.8f, 0f), r * 0.15f));
        return bars.Or(Figure.Capsule(o + new Vector2(-r * 0.8f, r * 0.6f), o + new Vector2(r * 0.8f, r * 0.6f), r * 0.15f));
    }

    /// <summary>
    /// The corners run round the outline in order, so swapping two would make it cross itself. The
    /// body ends just left of the centre, leaving the right half for the waves or the cross.
    /// </summary>
    static Figure Speaker(Vector2 o, float r) =>
        Figure.Polygon(
            o + new Vector2(-r * 0.95f, -r * 0.3f),
            o + new Vector2(-r * 0.55f, -r * 0.3f),
            o + new Vector2(-r * 0.05f, -r * 0.8f),
            o + new Vector2(-r * 0.05f, r * 0.8f),
            o + new Vector2(-r * 0.55f, r * 0.3f),
            o + new Vector2(-r * 0.95f, r * 0.3f)).Grow(r * 0.05f);

    /// <summary>Two arcs right of the speaker: sound on.</summary>
    static Figure SoundWaves(Vector2 o, float r)
    {
        // Covers everything up to 0.2r right of the centre. Subtracting it from the two rings
        // leaves only their right-hand arcs, clear of the speaker.
        var left = Figure.Rect(new RectangleF(o.X - (r * 2f), o.Y - (r * 2f), r * 2.2f, r * 4f));
        var near = Figure.Circle(o + new Vector2(r * 0.1f, 0f), r * 0.45f).Outline(r * 0.16f).Minus(left);
        var far = Figure.Circle(o + new Vector2(r * 0.1f, 0f), r * 0.85f).Outline(r * 0.16f).Minus(left);
        return near.Or(far);
    }

    /// <summary>
    /// Here r is the reach of the arms, and their thickness follows from it. The muted speaker
    /// passes 0.32 of the icon's radius, so the cross fits beside the cone.
    /// </summary>
    static Figure Cross(Vector2 o, float r) =>
        Figure.Capsule(o + new Vector2(-r, -r), o + new Vector2(r, r), r * 0.35f)
            .Or(Figure.Capsule(o + new Vector2(r, -r), o + new Vector2(-r, r), r * 0.35f));

    /// <summary>
    /// The skirt's top corners lie at the dome's widest points, 0.6r either side at the same
    /// height, so the outline runs on without a step. The clapper's centre is below the skirt's
    /// edge, so most of it hangs out.
    /// </summary>
    static Figure Bell(Vector2 o, float r)
    {
        var dome = Figure.Circle(o + new Vector2(0f, -r * 0.2f), r * 0.6f);
        var skirt = Figure.Polygon(o + new Vector2(-r * 0.6f, -r * 0.2f), o + new Vector2(r * 0.6f, -r * 0.2f), o + new Vector2(r * 0.85f, r * 0.55f), o + new Vector2(-r * 0.85f, r * 0.55f));
        var clapper = Figure.Circle(o + new Vector2(0f, r * 0.72f), r * 0.2f);
        var knob = Figure.Circle(o + new Vector2(0f, -r * 0.85f), r * 0.14f);
        return dome.Or(skirt).Or(clapper).Or(knob);
    }

    /// <summary>
    /// The width is the capsule's radius, half the stroke's thickness. The ends do not depend on
    /// it, so a wide and a narrow slash share one line.
    /// </summary>
    static Figure Slash(Vector2 o, float r, float width) =>
        Figure.Capsule(o + new Vector2(-r * 0.95f, -r * 0.95f), o + new Vector2(r * 0.95f, r * 0.95f), width);

    /// <summary>A globe: a ring with a meridian and the equator.</summary>
    static Figure Globe(Vector2 o, float r)
    {
        var ring = Figure.Circle(o, r * 0.9f).Outline(r * 0.14f);
        // As tall as the ring, so the meridian meets it at both poles.
        var meridian = Figure.Ellipse(o, new Vector2(r * 0.4f, r * 0.9f)).Outline(r * 0.12f);
        var equator = Figure.Capsule(o + new Vector2(-r * 0.85f, 0f), o + new Vector2(r * 0.85f, 0f), r * 0.07f);
        return ring.Or(meridian).Or(equator);
    }

    static Figure Cart(Vector2 o, float r)
    {
        var basket = Figure.Polygon(o + new Vector2(-r * 0.75f, -r * 0.5f), o + new Vector2(r * 0.95f, -r * 0.5f), o + new Vector2(r * 0.7f, r * 0.3f), o + new Vector2(-r * 0.5f, r * 0.3f)).Grow(r * 0.06f);
        // Ends exactly on the basket's top left corner, so the two join when merged.
        var handle = Figure.Capsule(o + new Vector2(-r * 1.05f, -r * 0.85f), o + new Vector2(-r * 0.75f, -r * 0.5f), r * 0.1f);
        var wheels = Figure.Circle(o + new Vector2(-r * 0.35f, r * 0.72f), r * 0.16f).Or(Figure.Circle(o + new Vector2(r * 0.5f, r * 0.72f), r * 0.16f));
        return basket.Or(handle).Or(wheels);
    }

    static Figure Tag(Vector2 o, float r)
    {
        var tag = Figure.Polygon(o + new Vector2(-r * 0.3f, -r), o + new Vector2(r * 0.3f, -r), o + new Vector2(r * 0.75f, -r * 0.5f), o + new Vector2(r * 0.75f, r), o + new Vector2(-r * 0.75f, r), o + new Vector2(-r * 0.75f, -r * 0.5f)).Grow(r * 0.05f);
        // The hole is cut out of the shape rather than painted, so the button's own colour shows
        // through it.
        return tag.Minus(Figure.Circle(o + new Vector2(0f, -r * 0.45f), r * 0.16f));
    }

    /// <summary>The boost's lightning bolt.</summary>
    static Figure Bolt(Vector2 o, float r) =>
        Figure.Polygon(
            o + new Vector2(r * 0.25f, -r * 1.05f),
            o + new Vector2(-r * 0.6f, r * 0.15f),
            o + new Vector2(-r * 0.05f, r * 0.15f),
            o + new Vector2(-r * 0.3f, r * 1.05f),
            o + new Vector2(r * 0.6f, -r * 0.2f),
            o + new Vector2(r * 0.05f, -r * 0.2f)).Grow(r * 0.04f);

    static Figure Recall(Vector2 o, float r)
    {
        // The rectangle removes the ring's upper left quarter, leaving three quarters of a turn.
        var arc = Figure.Circle(o + new Vector2(r * 0.1f, r * 0.1f), r * 0.7f).Outline(r * 0.32f).Minus(Figure.Rect(new RectangleF(o.X - (r * 2f), o.Y - (r * 2f), r * 2f, r * 2.1f)));
        // Sits on the cut end at the ring's left side: its base is level with the ring's centre
        // and its tip points up, at about the ring's own x of -0.6r.
        var head = Figure.Polygon(o + new Vector2(-r * 1.05f, r * 0.1f), o + new Vector2(-r * 0.1f, r * 0.1f), o + new Vector2(-r * 0.58f, -r * 0.6f));
        return arc.Or(head);
    }

    /// <summary>A rectangle with rounded corners, white so the image's colour shows as it is.</summary>
    public static PaintedArt RoundedRect(int width, int height, float radiusPixels)
    {
        var c = new PixelCanvas(width, height);
        // The radius is in pixels of this canvas, unlike the other corners here, which scale with
        // the size. The caller must adapt it when the size changes.
        c.Fill(Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(0.5f), radiusPixels), Rgba.White);
        return new PaintedArt(c);
    }

    public static PaintedArt Panel(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        // The margin that holds the soft shadow. Raising the panel by 0.3 of it leaves more room
        // below than above: with a shorter side of 200 the margin is 7, giving 4.9 pixels at the
        // top and 9.1 at the bottom.
        var pad = s * 0.035f;
        var shape = Figure.RoundRect(c.Centre - new Vector2(0f, pad * 0.3f), new Vector2(width / 2f, height / 2f) - new Vector2(pad), Math.Max(s * 0.07f, 4f));
        c.Fill(shape.Offset(new Vector2(0f, pad * 0.6f)), new Rgba(0.05f, 0.07f, 0.2f, 0.3f), pad);
        c.Fill(shape, Palette.Vertical(Rgba.White, Rgba.FromHex("#EAF0FA"), shape.Bounds.Y, shape.Bounds.Bottom));
        // Pulled in by a pixel, so the border follows the panel's edge from the inside.
        c.Stroke(shape.Grow(-1f), Rgba.FromHex("#C9D4E8"), Math.Max(s * 0.012f, 1.5f));
        return new PaintedArt(c);
    }

    public static PaintedArt TopBar(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var shape = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(1f), Math.Min(width, height) * 0.3f);
        c.Fill(shape, Palette.Vertical(Rgba.FromHex("#4B5BA8"), Rgba.FromHex("#2E3A7A"), 0, height));
        // A faint highlight between 13% and 37% of the height, laid over the gradient.
        c.Fill(Figure.RoundRect(new Vector2(width / 2f, height * 0.25f), new Vector2(width * 0.48f, height * 0.12f), height * 0.12f), new Rgba(1f, 1f, 1f, 0.12f), 2f);
        return new PaintedArt(c);
    }

    public static PaintedArt Toast(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        // At 0.45 of the shorter side the corners come close to a pill's ends, which would take
        // 0.5.
        var shape = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(2f), Math.Min(width, height) * 0.45f);
        c.Fill(shape, new Rgba(0.09f, 0.1f, 0.2f, 0.95f));
        c.Stroke(shape.Grow(-1f), new Rgba(1f, 1f, 1f, 0.18f), 2f);
        return new PaintedArt(c);
    }

    /// <summary>A glossy white pill: tinted, it is a bar's fill or its track.</summary>
    public static PaintedArt Bar(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        // A radius of half the shorter side turns the ends into half circles.
        var shape = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(0.5f), Math.Min(width, height) / 2f);
        c.Fill(shape, Palette.Vertical(Rgba.White, Palette.Grey(0.82f), 0, height));
        // The highlight stops 0.3 of the height before either end, so the width must exceed 0.6 of
        // the height for it to have any length. It is also cut to the pill.
        c.Fill(Figure.RoundRect(new Vector2(width / 2f, height * 0.3f), new Vector2((width / 2f) - (height * 0.3f), height * 0.1f), height * 0.1f).And(shape), new Rgba(1f, 1f, 1f, 0.6f), 1.5f);
        return new PaintedArt(c);
    }

    /// <summary>
    /// Five points, with inner giving the valleys' distance as a share of the radius. Low values
    /// make thin glints, such as the truck's 0.3; high ones make a stout star, such as the level
    /// badge's 0.72.
    /// </summary>
    public static Figure Star(Vector2 centre, float radius, float inner = 0.48f)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up; even ones are tips and odd ones
            // valleys.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? radius : radius * inner;
            points[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // Growing the finished polygon by 4% of the radius makes the star slightly larger than its
        // corners, which matters when it is fitted close to an edge.
        return Figure.Polygon(points).Grow(radius * 0.04f);
    }

    public static PaintedArt StarPicture(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = Math.Min(width, height) * 0.44f;
        // The top tip reaches a full radius but the lower two only about 0.81 of it downward, so
        // the star is moved down a little to look centred.
        var star = Star(c.Centre + new Vector2(0f, r * 0.06f), r);
        c.Fill(star.Offset(new Vector2(0f, r * 0.08f)), new Rgba(0f, 0f, 0f, 0.25f), r * 0.08f);
        c.Fill(star, Palette.Vertical(Rgba.FromHex("#FFF27A"), Palette.Gold, star.Bounds.Y, star.Bounds.Bottom));
        c.Stroke(star, Palette.GoldDark, r * 0.07f);
        c.Fill(Figure.Ellipse(c.Centre + new Vector2(-r * 0.2f, -r * 0.2f), new Vector2(r * 0.16f, r * 0.1f)), new Rgba(1f, 1f, 1f, 0.6f), 2f);
        return new PaintedArt(c);
    }

    public static PaintedArt Coin(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = (Math.Min(width, height) / 2f) - 2f;
        var o = c.Centre;
        // The dark disc is larger and lower than the face. It shows 0.13r at the bottom and only a
        // sliver at the sides, which reads as the coin's thickness.
        c.Fill(Figure.Circle(o + new Vector2(0f, r * 0.05f), r * 0.98f), Palette.GoldDark);
        var face = Figure.Circle(o - new Vector2(0f, r * 0.03f), r * 0.93f);
        c.Fill(face, Palette.Vertical(Rgba.FromHex("#FFE680"), Palette.Gold, o.Y - r, o.Y + r));
        c.Stroke(Figure.Circle(o - new Vector2(0f, r * 0.03f), r * 0.72f), new Rgba(0.85f, 0.55f, 0.02f, 0.8f), r * 0.07f);
        // Moved up a little like the face, so that the star stays near the middle of it.
        c.Fill(Star(o - new Vector2(0f, r * 0.05f), r * 0.45f), Palette.Scale(Palette.Gold, 0.92f));
        c.Stroke(Star(o - new Vector2(0f, r * 0.05f), r * 0.45f), new Rgba(0.85f, 0.55f, 0.02f, 0.9f), r * 0.05f);
        c.Fill(Figure.Ellipse(o + new Vector2(-r * 0.42f, -r * 0.45f), new Vector2(r * 0.18f, r * 0.1f)), new Rgba(1f, 1f, 1f, 0.7f), 2f);
        return new PaintedArt(c);
    }

    public static PaintedArt DigitPicture(int digit, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var h = height * 0.78f;
        // Fits the digit into 80% of the width and 78% of the height without distorting it.
        // Whichever limit is tighter sets the width, and the height is then worked out again from
        // that width.
        var w = Math.Min(width * 0.8f, h * StrokeDigits.Aspect);
        h = w / StrokeDigits.Aspect;
        var box = RectangleF.Around(c.Centre, new Vector2(w / 2f, h / 2f));
        var pen = w * 0.26f;
        // Values outside 0 to 9 are clamped, so 12 is drawn as 9. The digit takes half the pen's
        // width.
        var figure = StrokeDigits.Digit(Math.Clamp(digit, 0, 9), box, pen / 2f);
        // A grown copy, slightly lowered, gives a dark outline that is heavier at the bottom. It
        // has to be drawn before the white digit.
        c.Fill(figure.Grow(pen * 0.35f).Offset(new Vector2(0f, pen * 0.2f)), Palette.Ink);
        c.Fill(figure, Palette.Vertical(Rgba.White, Rgba.FromHex("#DDE6F5"), box.Y, box.Bottom));
        return new PaintedArt(c);
    }

    public static PaintedArt Flag(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var pole = Figure.Capsule(new Vector2(width * 0.2f, height * 0.08f), new Vector2(width * 0.2f, height * 0.95f), s * 0.035f);
        c.Fill(pole, Palette.Grey(0.35f));
        var cloth = new RectangleF(width * 0.22f, height * 0.1f, width * 0.68f, height * 0.45f);
        const int cols = 5;
        const int rows = 4;
        // The white cloth supplies the light squares, so the loop paints only the dark ones.
        c.Fill(Figure.Rect(cloth, s * 0.02f), Rgba.White);
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                // Squares whose column and row add up to an even number are dark: the top left one
                // is, and ten of the twenty in all.
                if ((x + y) % 2 == 0)
                    c.Fill(Figure.Rect(new RectangleF(cloth.X + (cloth.W * x / cols), cloth.Y + (cloth.H * y / rows), cloth.W / cols, cloth.H / rows)), Palette.Ink);
            }
        }
        // Drawn after the squares, so that the border covers their outer edges.
        c.Stroke(Figure.Rect(cloth, s * 0.02f), Palette.Ink, s * 0.02f);
        c.Fill(Figure.Circle(new Vector2(width * 0.2f, height * 0.08f), s * 0.05f), Palette.Gold);
        return new PaintedArt(c);
    }

    /// <summary>A pointing arrow, pointing down at whatever it hovers over.</summary>
    public static PaintedArt Arrow(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var w = width;
        var h = height;
        // Seven corners: a straight shaft down to half the height, then a wider head whose tip is
        // at 93% of it.
        var arrow = Figure.Polygon(
            new Vector2(w * 0.32f, h * 0.06f), new Vector2(w * 0.68f, h * 0.06f), new Vector2(w * 0.68f, h * 0.5f), new Vector2(w * 0.9f, h * 0.5f),
            new Vector2(w * 0.5f, h * 0.93f), new Vector2(w * 0.1f, h * 0.5f), new Vector2(w * 0.32f, h * 0.5f)).Grow(Math.Min(w, h) * 0.03f);
        c.Fill(arrow.Offset(new Vector2(0f, h * 0.03f)), new Rgba(0f, 0f, 0f, 0.3f), Math.Min(w, h) * 0.04f);
        c.Fill(arrow, Palette.Vertical(Rgba.FromHex("#FFF27A"), Rgba.FromHex("#FFB020"), 0, h));
        c.Stroke(arrow, Palette.Ink, Math.Min(w, h) * 0.05f);
        return new PaintedArt(c);
    }

    /// <summary>
    /// The tutorial's hand, pointing up with the index finger; the fingertip is at 35% of the width and 9% of the
    /// height, where the game puts the point it shows.
    /// </summary>
    public static PaintedArt Hand(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var w = (float)width;
        var h = (float)height;
        var u = Math.Min(w, h);
        // The capsule's upper end is centred one radius below the 9% mark, so its rounded tip
        // touches that mark. On a 100 by 100 picture the centre is at (35, 19), the radius 10 and
        // the tip at (35, 9). Changing the thickness means changing both terms together.
        var finger = Figure.Capsule(new Vector2(w * 0.35f, h * 0.09f + (u * 0.1f)), new Vector2(w * 0.35f, h * 0.58f), u * 0.1f);
        var palm = Figure.RoundRect(new Vector2(w * 0.56f, h * 0.68f), new Vector2(w * 0.29f, h * 0.17f), u * 0.12f);
        var knuckles = Figure.Circle(new Vector2(w * 0.53f, h * 0.53f), u * 0.1f)
            .Or(Figure.Circle(new Vector2(w * 0.69f, h * 0.55f), u * 0.1f))
            .Or(Figure.Circle(new Vector2(w * 0.81f, h * 0.6f), u * 0.09f));
        var thumb = Figure.Capsule(new Vector2(w * 0.34f, h * 0.72f), new Vector2(w * 0.17f, h * 0.6f), u * 0.08f);
        // Joined into one shape so that the outline runs round the whole hand, with no lines where
        // finger, palm and thumb meet.
        var hand = finger.Or(palm).Or(knuckles).Or(thumb);
        var cuff = Figure.RoundRect(new Vector2(w * 0.58f, h * 0.9f), new Vector2(w * 0.27f, h * 0.065f), u * 0.04f);
        c.Fill(hand.Or(cuff).Offset(new Vector2(u * 0.03f, u * 0.04f)), new Rgba(0f, 0f, 0f, 0.3f), u * 0.05f);
        // The cuff goes under the hand: the palm reaches 85% of the height and covers the cuff's
        // upper edge, which starts at 83.5%.
        c.Fill(cuff, Palette.Vertical(Rgba.FromHex("#5C7CFF"), Rgba.FromHex("#3346C8"), h * 0.83f, h * 0.97f));
        c.Stroke(cuff, Palette.Ink, u * 0.035f);
        c.Fill(hand, Palette.Vertical(Rgba.FromHex("#FFE3C4"), Rgba.FromHex("#F2B48A"), 0, h * 0.85f));
        c.Stroke(hand, Palette.Ink, u * 0.04f);
        // The fingers curled into the palm, so the pointing finger stands out.
        c.Stroke(Figure.Capsule(new Vector2(w * 0.5f, h * 0.6f), new Vector2(w * 0.78f, h * 0.64f), u * 0.005f), Palette.Ink.WithAlpha(0.6f), u * 0.025f);
        return new PaintedArt(c);
    }

    /// <summary>A car's level beside its bay: the number in white on a blue disc ringed by a gold star, readable at a glance.</summary>
    public static PaintedArt LevelBadge(int number, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = (Math.Min(width, height) / 2f) - 2f;
        var o = c.Centre;
        // The high inner share keeps the valleys outside the blue disc of 0.66r, so gold shows all
        // round it.
        var star = Star(o, r, 0.72f);
        c.Fill(star.Offset(new Vector2(0f, r * 0.06f)), new Rgba(0f, 0f, 0f, 0.25f), r * 0.08f);
        c.Fill(star, Palette.Vertical(Rgba.FromHex("#FFE066"), Palette.GoldDark, o.Y - r, o.Y + r));
        var inner = Figure.Circle(o, r * 0.66f);
        c.Fill(inner, Palette.Vertical(Rgba.FromHex("#5C7CFF"), Rgba.FromHex("#3346C8"), o.Y - r, o.Y + r));
        c.Stroke(inner, Rgba.White, r * 0.06f);
        // From 10 up the two-digit layout is used, with a lower box and a thinner pen in the same
        // width. Larger numbers get no layout of their own.
        var digits = number >= 10 ? 2 : 1;
        var box = RectangleF.Around(o, new Vector2(r * 0.54f, r * (digits == 1 ? 0.42f : 0.34f)));
        // A negative level is drawn as 0.
        c.Fill(StrokeDigits.Number(Math.Max(number, 0), box, r * (digits == 1 ? 0.19f : 0.15f)), Rgba.White);
        return new PaintedArt(c);
    }

    /// <summary>
    /// One place of the track's gauge: a chevron pointing right. A taken place is solid gold with a dark rim; a
    /// free one is a faint hollow chevron, so the row reads as a bar that fills.
    /// </summary>
    public static PaintedArt GaugePlace(bool taken, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var w = width;
        var h = height;
        // The last corner is the notch in the back edge, at half the width; the tip lies at 90% of
        // the width on the same middle line.
        var chevron = Figure.Polygon(
            new Vector2(w * 0.12f, h * 0.1f), new Vector2(w * 0.52f, h * 0.1f), new Vector2(w * 0.9f, h * 0.5f),
            new Vector2(w * 0.52f, h * 0.9f), new Vector2(w * 0.12f, h * 0.9f), new Vector2(w * 0.5f, h * 0.5f));
        var s = Math.Min(w, h);
        if (taken)
        {
            c.Fill(chevron.Offset(new Vector2(0f, h * 0.04f)), new Rgba(0f, 0f, 0f, 0.35f), s * 0.04f);
            c.Fill(chevron, Palette.Vertical(Rgba.FromHex("#FFF27A"), Rgba.FromHex("#FFB020"), 0, h));
            c.Stroke(chevron, Palette.Ink, s * 0.05f);
        }
        else
        {
            // Both colours are mostly transparent, so what lies behind the gauge shows through a
            // free place. It gets no shadow, which would fill the hollow look.
            c.Fill(chevron, new Rgba(1f, 1f, 1f, 0.12f));
            c.Stroke(chevron, new Rgba(1f, 1f, 1f, 0.45f), s * 0.05f);
        }
        return new PaintedArt(c);
    }

    /// <summary>The video mark: a white play sign on a purple disc with a white rim, the same on every video button.</summary>
    public static PaintedArt VideoMark(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = (Math.Min(width, height) / 2f) - 2f;
        var o = c.Centre;
        var disc = Figure.Circle(o, r);
        c.Fill(disc.Offset(new Vector2(0f, r * 0.08f)), new Rgba(0f, 0f, 0f, 0.3f), r * 0.08f);
        c.Fill(disc, Palette.Vertical(Rgba.FromHex("#7E52E8"), Rgba.FromHex("#4A28A6"), o.Y - r, o.Y + r));
        // The disc is shrunk by half the line's width, so the white rim lies toward the inside of
        // its edge.
        c.Stroke(disc.Grow(-r * 0.06f), Rgba.White, r * 0.12f);
        var p = r * 0.5f;
        // The triangle runs from -0.6p to p, which puts its centre of mass about 0.07p left of the
        // disc's centre, so the sign looks centred although its tip reaches further right.
        var play = Figure.Polygon(o + new Vector2(-p * 0.6f, -p * 0.9f), o + new Vector2(p, 0f), o + new Vector2(-p * 0.6f, p * 0.9f)).Grow(r * 0.04f);
        c.Fill(play, Rgba.White);
        return new PaintedArt(c);
    }

    public static PaintedArt Sparkle(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = Math.Min(width, height) / 2f;
        var o = c.Centre;
        // A wide, faint glow that lies behind the sharp twinkle.
        c.Fill(Figure.Circle(o, r * 0.55f), new Rgba(1f, 1f, 1f, 0.35f), r * 0.5f);
        // Four long tips at 0.95r alternate with four corners drawn in to 0.16r on both axes,
        // which gives the slim cross of light.
        var twinkle = Figure.Polygon(o + new Vector2(0f, -r * 0.95f), o + new Vector2(r * 0.16f, -r * 0.16f), o + new Vector2(r * 0.95f, 0f), o + new Vector2(r * 0.16f, r * 0.16f),
            o + new Vector2(0f, r * 0.95f), o + new Vector2(-r * 0.16f, r * 0.16f), o + new Vector2(-r * 0.95f, 0f), o + new Vector2(-r * 0.16f, -r * 0.16f));
        c.Fill(twinkle, Rgba.White, 1.2f);
        return new PaintedArt(c);
    }

    public static PaintedArt Dot(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var r = Math.Min(width, height) / 2f;
        // The softness equals the radius, so the dot fades outward instead of ending in a hard
        // edge.
        c.Fill(Figure.Circle(c.Centre, r * 0.6f), Rgba.White, r * 0.6f);
        return new PaintedArt(c);
    }

    /// <summary>What an art name the painter does not know becomes: a soft rounded block that takes the tint.</summary>
    public static PaintedArt Fallback(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var shape = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(1f), Math.Min(width, height) * 0.22f);
        // Only greys and white are used, so that a tint decides the block's colour while the lit
        // edge still gives it depth.
        c.Fill(shape, Palette.LitBevel(shape, Palette.Grey(0.78f), Rgba.White, Math.Min(width, height) * 0.2f, 0.1f));
        c.Stroke(shape.Grow(-1f), Palette.Grey(0.55f, 0.8f), Math.Max(Math.Min(width, height) * 0.03f, 1.5f));
        return new PaintedArt(c);
    }
}
