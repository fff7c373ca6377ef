/*
 * Draws the ground and lot pictures in code: each public method makes its own PixelCanvas, paints
 * it and returns it wrapped in a PaintedArt, so no state is shared between calls. Fills blend over
 * what is already there, which makes the order of statements the order of layers: shadows first,
 * then bodies, then outlines and marks. Sizes are mainly shares of the shorter side, s, so a
 * picture keeps its look at different resolutions. Track hands long thin pictures to PaintStraight
 * and otherwise uses PerimeterPosition to place its dashes. Gift alone fills a second canvas, for
 * the parts that must not take the tint.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Desktop.Painting;

/// <summary>The ground the cars stand on: bays, the lot, the race track and the park around them.</summary>
public static class LotPainter
{
    /// <summary>A parking bay: painted lines on three sides, open towards the lane at the bottom.</summary>
    public static PaintedArt Spot(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var line = s * 0.055f;
        var bay = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(line), s * 0.1f);
        c.Fill(bay, new Rgba(1f, 1f, 1f, 0.06f));
        // The three strokes are joined into one figure before filling. Filled one by one, these
        // see-through colours would blend twice where the strokes meet and leave denser corners.
        var lines = Figure.Capsule(new Vector2(line, line), new Vector2(line, height - (line * 2f)), line / 2f)
            .Or(Figure.Capsule(new Vector2(width - line, line), new Vector2(width - line, height - (line * 2f)), line / 2f))
            .Or(Figure.Capsule(new Vector2(line, line), new Vector2(width - line, line), line / 2f));
        c.Fill(lines.Offset(new Vector2(0f, line * 0.3f)), new Rgba(0f, 0f, 0f, 0.25f), line * 0.6f);
        c.Fill(lines, new Rgba(0.97f, 0.97f, 1f, 0.92f));
        // A short amber bar across the open end, over the middle 40% of the width. At s = 100,
        // line is 5.5 and the bar lies 12.1 pixels above the bottom.
        c.Fill(Figure.Capsule(new Vector2(width * 0.3f, height - (line * 2.2f)), new Vector2(width * 0.7f, height - (line * 2.2f)), line * 0.45f), new Rgba(1f, 0.85f, 0.3f, 0.55f));
        return new PaintedArt(c);
    }

    /// <summary>A bay not yet open: greyed, hatched, with a padlock.</summary>
    public static PaintedArt LockedSpot(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var bay = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(s * 0.04f), s * 0.12f);
        var stripe = s * 0.12f;
        // The sum X + Y is constant along a diagonal, so the remainder by 2 gives slanted bands.
        // At s = 100 a stripe is 12: sums from 0 to 12 are dark, 12 to 24 light, then it repeats.
        c.Fill(bay, p => ((p.X + p.Y) / stripe % 2f) < 1f ? new Rgba(0.22f, 0.23f, 0.28f, 0.75f) : new Rgba(0.28f, 0.29f, 0.34f, 0.75f));
        c.Stroke(bay, new Rgba(0.7f, 0.72f, 0.78f, 0.55f), s * 0.03f);

        var o = c.Centre;
        var r = s * 0.2f;
        // The rectangle cuts away the ring's lower half, leaving an arch, and two capsules carry
        // it down as legs. Their radius, 0.12 r, is half the ring's 0.24 r width, so arch and legs
        // join evenly.
        var shackle = Figure.Circle(o + new Vector2(0f, -r * 0.55f), r * 0.55f).Outline(r * 0.24f).Minus(Figure.Rect(new RectangleF(o.X - r, o.Y - (r * 0.55f), r * 2f, r * 2f)))
            .Or(Figure.Capsule(o + new Vector2(-r * 0.55f, -r * 0.6f), o + new Vector2(-r * 0.55f, -r * 0.1f), r * 0.12f))
            .Or(Figure.Capsule(o + new Vector2(r * 0.55f, -r * 0.6f), o + new Vector2(r * 0.55f, -r * 0.1f), r * 0.12f));
        var body = Figure.RoundRect(o + new Vector2(0f, r * 0.35f), new Vector2(r * 0.85f, r * 0.62f), r * 0.2f);
        c.Fill(body.Or(shackle).Offset(new Vector2(0f, r * 0.12f)), new Rgba(0f, 0f, 0f, 0.35f), r * 0.12f);
        c.Fill(shackle, Palette.Vertical(Palette.Grey(0.85f), Palette.Grey(0.6f), o.Y - r * 1.2f, o.Y));
        // Must follow the shackle: the body's top is at 0.27 r above the centre while the legs end
        // lower, so this fill hides their round ends.
        c.Fill(body, Palette.Vertical(Rgba.FromHex("#D6DAE3"), Rgba.FromHex("#9EA5B3"), body.Bounds.Y, body.Bounds.Bottom));
        c.Stroke(body, Palette.Grey(0.35f), r * 0.08f);
        var hole = Figure.Circle(o + new Vector2(0f, r * 0.25f), r * 0.15f).Or(Figure.Capsule(o + new Vector2(0f, r * 0.25f), o + new Vector2(0f, r * 0.6f), r * 0.07f));
        c.Fill(hole, Palette.Grey(0.3f));
        return new PaintedArt(c);
    }

    /// <summary>The glow around a bay: white for a car hovering over it, green for a bay that takes the car.</summary>
    public static PaintedArt Glow(int width, int height, Rgba colour, float fill)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var bay = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(s * 0.08f), s * 0.12f);
        // The halo reaches 0.03 s of band plus 0.045 s of blur beyond the bay's edge. That 0.075 s
        // fits in the 0.08 s inset above; a wider glow would be cut off at the picture's border.
        // The colour's own alpha counts only in the final stroke.
        c.Fill(bay.Outline(s * 0.06f), colour with { A = 0.55f }, s * 0.09f);
        c.Fill(bay, colour with { A = fill });
        c.Stroke(bay, colour, s * 0.035f);
        return new PaintedArt(c);
    }

    /// <summary>
    /// A soft dark blob for under a car. The shape takes 78% of each dimension, leaving 11% free on
    /// every side for the blur, which spreads 0.09 s past the edge.
    /// </summary>
    public static PaintedArt CarShadow(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        c.Fill(Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) * 0.78f, s * 0.3f), new Rgba(0f, 0f, 0f, 0.4f), s * 0.18f);
        return new PaintedArt(c);
    }

    /// <summary>The race track: a loop of asphalt with kerbs and a dashed middle line; a long thin picture is a straight road.</summary>
    public static PaintedArt Track(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var aspect = width / (float)height;
        // Exactly 3 to 1 still gives a loop. A 400 by 100 picture becomes a horizontal road, 100
        // by 400 a vertical one.
        if (aspect is > 3f or < 1f / 3f)
        {
            PaintStraight(c, aspect > 1f);
            return new PaintedArt(c);
        }
        var road = s * TrackShape.RoadShare;
        var half = new Vector2(width / 2f, height / 2f) - new Vector2(TrackShape.MiddleInset(s));
        // This figure's edge is the middle line of the road, and the layers below are bands around
        // that edge. The largest possible radius turns the short ends into half circles, and a
        // square picture into a circle.
        var centre = Figure.RoundRect(c.Centre, half, Math.Min(half.X, half.Y));
        var ring = centre.Outline(road);
        var along = PerimeterPosition(c.Centre, half);
        var kerbDash = s * 0.07f;
        // Kerbs are a band wider than the road, painted first; the asphalt then covers the middle
        // and leaves half of the extra width showing on each side.
        c.Fill(centre.Outline(road + (s * TrackShape.KerbShare)), p => (along(p) / kerbDash % 2f) < 1f ? Rgba.FromHex("#F2404F") : Rgba.White);
        c.Fill(ring, p => Palette.Mix(Palette.Asphalt, Palette.AsphaltLight, Palette.Grain(p) * 0.35f));
        var dash = s * 0.06f;
        c.Fill(centre.Outline(s * 0.012f), p => (along(p) / dash % 2f) < 1f ? new Rgba(1f, 1f, 1f, 0.85f) : Rgba.Clear);
        // Moving the middle line out and in by half the road's width lands on the two edges of the
        // asphalt.
        c.Stroke(centre.Grow(road / 2f), new Rgba(1f, 1f, 1f, 0.8f), s * 0.01f);
        c.Stroke(centre.Grow(-road / 2f), new Rgba(1f, 1f, 1f, 0.8f), s * 0.01f);
        return new PaintedArt(c);
    }

    /// <summary>
    /// Covers the whole canvas in three passes: asphalt, middle dashes, then kerbs. The later
    /// passes return Clear where they have nothing to draw, so the asphalt stays visible there.
    /// </summary>
    static void PaintStraight(PixelCanvas c, bool horizontal)
    {
        var s = Math.Min(c.Width, c.Height);
        var road = Figure.Rect(new RectangleF(0, 0, c.Width, c.Height));
        c.Fill(road, p => Palette.Mix(Palette.Asphalt, Palette.AsphaltLight, Palette.Grain(p) * 0.35f));
        var dash = s * 0.8f;
        c.Fill(road, p =>
        {
            var across = horizontal ? Math.Abs(p.Y - (c.Height / 2f)) : Math.Abs(p.X - (c.Width / 2f));
            var along = horizontal ? p.X : p.Y;
            return across < s * 0.03f && (along / dash % 2f) < 1f ? new Rgba(1f, 1f, 1f, 0.85f) : Rgba.Clear;
        });
        c.Fill(road, p =>
        {
            // Distance to the nearer long side. At s = 100 the kerb is 10 pixels deep, in blocks
            // of 35 pixels, red first.
            var across = horizontal ? Math.Min(p.Y, c.Height - p.Y) : Math.Min(p.X, c.Width - p.X);
            var along = horizontal ? p.X : p.Y;
            return across < s * 0.1f ? (along / (s * 0.35f) % 2f) < 1f ? Rgba.FromHex("#F2404F") : Rgba.White : Rgba.Clear;
        });
    }

    /// <summary>How far round a rounded loop a pixel is, in pixels, for dashes that follow the road.</summary>
    static Func<Vector2, float> PerimeterPosition(Vector2 centre, Vector2 half)
    {
        // Must match the radius given to the loop's figure in Track, or the dashes would not
        // follow its bends. At least one of the straight lengths is therefore zero.
        var r = Math.Min(half.X, half.Y);
        var straightX = half.X - r;
        var straightY = half.Y - r;
        return p =>
        {
            var q = p - centre;
            // Not one running distance: each section measures from its own origin, with an offset
            // to tell it apart. For half = (100, 40), the point (30, 40) from the centre gives
            // 10030.
            if (Math.Abs(q.X) <= straightX)
                return q.X + (q.Y < 0 ? 0f : 10000f);
            if (Math.Abs(q.Y) <= straightY)
                return q.Y + (q.X < 0 ? 20000f : 30000f);
            var corner = new Vector2(Math.Sign(q.X) * straightX, Math.Sign(q.Y) * straightY);
            // In a bend the position is arc length, angle times radius, about the bend's own
            // centre. With r = 40, an angle of 45 degrees gives about 31.4, plus the offset.
            var a = MathF.Atan2(q.Y - corner.Y, q.X - corner.X);
            return (a * r) + 40000f;
        };
    }

    /// <summary>The start or finish line: two rows of black and white squares across the road.</summary>
    public static PaintedArt CheckeredLine(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        // Three squares across the short side, however long the line is: a checkered flag, not a chessboard.
        var cell = Math.Max(Math.Min(width, height) / 3f, 3f);
        // Adding column and row numbers makes neighbours alternate. A 300 by 30 line has 10-pixel
        // squares in three rows; with a short side under 9 the 3-pixel minimum applies, so 6
        // pixels give two rows.
        c.Fill(Figure.Rect(new RectangleF(0, 0, width, height)), p => (((int)(p.X / cell) + (int)(p.Y / cell)) % 2) == 0 ? Rgba.White : Palette.Ink);
        return new PaintedArt(c);
    }

    /// <summary>
    /// The lot's surface, with a pale rim. The rim is the ground grown by 0.6 kerb and painted
    /// beneath it, so only that strip shows.
    /// </summary>
    public static PaintedArt Lot(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var kerb = s * 0.03f;
        var ground = Figure.RoundRect(c.Centre, new Vector2(width / 2f, height / 2f) - new Vector2(kerb), s * 0.06f);
        c.Fill(ground.Grow(kerb * 0.6f).Offset(new Vector2(0f, kerb * 0.5f)), new Rgba(0f, 0f, 0f, 0.25f), kerb);
        c.Fill(ground.Grow(kerb * 0.6f), Rgba.FromHex("#D8DCE4"));
        c.Fill(ground, p => Palette.Mix(Rgba.FromHex("#5B6070"), Rgba.FromHex("#656B7C"), Palette.Grain(p) * 0.5f));
        c.Stroke(ground, Rgba.FromHex("#A9AFBD"), kerb * 0.4f);
        return new PaintedArt(c);
    }

    /// <summary>The park around the lot: striped lawn with bushes and flowers along the edges.</summary>
    public static PaintedArt Background(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var stripe = width / 7f;
        c.Flood(p =>
        {
            var light = ((p.X + (p.Y * 0.35f)) / stripe % 2f) < 1f;
            var g = light ? Palette.Grass : Palette.GrassDark;
            // Brightest at 45% of the height, fading to about 0.95 at the top and 0.93 at the
            // bottom.
            var shade = 1f - (0.12f * Math.Abs((p.Y / height) - 0.45f));
            return Palette.Scale(g, shade);
        });
        var s = Math.Min(width, height);
        // The fixed seed gives the same park every time. Values are drawn in sequence, so adding
        // or reordering a NextDouble call moves everything after it. They are drawn outside the
        // paints, because Fill may run those on several threads.
        var random = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            // Even numbers go left and odd ones right, 13 each, with centres in the outer 12% of
            // the width.
            var left = i % 2 == 0;
            var x = left ? (float)random.NextDouble() * width * 0.12f : width - ((float)random.NextDouble() * width * 0.12f);
            var y = (float)random.NextDouble() * height;
            var r = s * (0.04f + ((float)random.NextDouble() * 0.04f));
            var bush = Figure.Circle(new Vector2(x, y), r);
            c.Fill(bush.Offset(new Vector2(r * 0.2f, r * 0.3f)), new Rgba(0f, 0.1f, 0f, 0.3f), r * 0.3f);
            c.Fill(bush, Palette.Vertical(Rgba.FromHex("#4FB548"), Rgba.FromHex("#2F8A3A"), y - r, y + r));
            c.Fill(Figure.Circle(new Vector2(x - (r * 0.3f), y - (r * 0.35f)), r * 0.3f), new Rgba(1f, 1f, 1f, 0.18f), 2f);
        }
        // Flowers are scattered over the whole picture, 20 of each colour, and lie on top of any
        // bush they meet.
        for (var i = 0; i < 60; i++)
        {
            var p = new Vector2((float)random.NextDouble() * width, (float)random.NextDouble() * height);
            var colour = (i % 3) switch { 0 => Rgba.White, 1 => Rgba.FromHex("#FFE15A"), _ => Rgba.FromHex("#FF8FB1") };
            c.Fill(Figure.Circle(p, s * 0.006f), colour with { A = 0.8f });
        }
        return new PaintedArt(c);
    }

    /// <summary>A wrapped present from above: the box takes the tint, ribbon and bow stay gold.</summary>
    public static PaintedArt Gift(int width, int height)
    {
        var baseLayer = new PixelCanvas(width, height);
        var overlay = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var o = baseLayer.Centre;
        var box = Figure.RoundRect(o, new Vector2(s * 0.38f), s * 0.08f);
        baseLayer.Fill(box.Offset(new Vector2(s * 0.03f, s * 0.05f)), Palette.Shadow, s * 0.06f);
        // Painted in greys and white so that the tint decides the box's colour.
        baseLayer.Fill(box, Palette.LitBevel(box, Palette.Grey(0.7f), Rgba.White, s * 0.2f, 0.12f));
        baseLayer.Stroke(box, Palette.Grey(0.4f), s * 0.025f);
        var ribbon = Figure.Rect(new RectangleF(o.X - (s * 0.07f), o.Y - (s * 0.38f), s * 0.14f, s * 0.76f)).Or(Figure.Rect(new RectangleF(o.X - (s * 0.38f), o.Y - (s * 0.07f), s * 0.76f, s * 0.14f))).And(box);
        overlay.Fill(ribbon, Palette.Vertical(Rgba.FromHex("#FFE680"), Palette.Gold, o.Y - (s * 0.4f), o.Y + (s * 0.4f)));
        var bow = Figure.Ellipse(o + new Vector2(-s * 0.1f, -s * 0.05f), new Vector2(s * 0.12f, s * 0.07f)).Or(Figure.Ellipse(o + new Vector2(s * 0.1f, -s * 0.05f), new Vector2(s * 0.12f, s * 0.07f)));
        overlay.Fill(bow, Palette.Gold);
        overlay.Stroke(bow, Palette.GoldDark, s * 0.02f);
        overlay.Fill(Figure.Circle(o - new Vector2(0f, s * 0.04f), s * 0.05f), Palette.GoldDark);
        return new PaintedArt(baseLayer, overlay);
    }

    public static PaintedArt Crate(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        var s = Math.Min(width, height);
        var o = c.Centre;
        var box = Figure.RoundRect(o, new Vector2(s * 0.4f), s * 0.04f);
        c.Fill(box.Offset(new Vector2(s * 0.03f, s * 0.05f)), Palette.Shadow, s * 0.06f);
        // Four planks, each 0.2 s high. The mix climbs from 0 to 0.6 down a plank and drops back
        // at the next, and that jump draws the seam.
        c.Fill(box, p => Palette.Mix(Rgba.FromHex("#C98B4A"), Rgba.FromHex("#B37434"), ((p.Y - o.Y + (s * 0.4f)) / (s * 0.2f) % 1f) * 0.6f));
        var frame = box.Outline(s * 0.09f).Or(Figure.Capsule(o - new Vector2(s * 0.33f), o + new Vector2(s * 0.33f), s * 0.05f));
        // The outline is centred on the box's edge, so half of it lies outside; And trims that
        // half and leaves a frame 0.045 s wide.
        c.Fill(frame.And(box), Rgba.FromHex("#8E5A2B"));
        c.Stroke(box, Rgba.FromHex("#5E3A1A"), s * 0.025f);
        foreach (var (dx, dy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            c.Fill(Figure.Circle(o + new Vector2(dx * s * 0.33f, dy * s * 0.33f), s * 0.02f), Palette.Grey(0.75f));
        return new PaintedArt(c);
    }
}
