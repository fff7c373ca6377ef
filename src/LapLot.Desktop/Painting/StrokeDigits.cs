/*
 * Builds numbers as distance figures by joining capsules and ellipse outlines, so the caller can
 * fill, grow or shade them like other figures. Number lays out the characters in a row and calls
 * Digit for each one. Digit places its pen path in fractions of its box and turns lines and arcs
 * into capsules through Polyline. Nothing is painted here and no state is kept; the result is one
 * joined Figure.
 */
using System.Numerics;

namespace LapLot.Desktop.Painting;

/// <summary>
/// Digits drawn with a round pen, for numbers painted into art (a car's level on its roof). Art is painted
/// on the CPU before any font exists on the GPU, and round strokes suit the game's soft look.
/// </summary>
public static class StrokeDigits
{
    /// <summary>Width of one digit for its height, before the gap between digits.</summary>
    public const float Aspect = 0.62f;

    /// <summary>The whole number as one figure, centred in <paramref name="box"/>, with a pen of <paramref name="pen"/> pixels.</summary>
    public static Figure Number(int value, RectangleF box, float pen)
    {
        // The sign is dropped, so -7 draws as 7, and int.MinValue makes Math.Abs throw.
        var text = Math.Abs(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var gap = pen * 0.9f;
        var h = box.H;
        var w = h * Aspect;
        var total = (w * text.Length) + (gap * (text.Length - 1));
        if (total > box.W)
        {
            // Height, width and gap shrink together to keep the proportions, while the pen keeps
            // its thickness. Three digits in a 100 by 50 box with pen 10 need 93 + 18 = 111
            // pixels, so all three are scaled by about 0.9.
            var shrink = box.W / total;
            h *= shrink;
            w *= shrink;
            gap *= shrink;
            total = box.W;
        }
        var x = box.Centre.X - (total / 2f);
        var y = box.Centre.Y - (h / 2f);
        Figure? all = null;
        foreach (var ch in text)
        {
            var d = Digit(ch - '0', new RectangleF(x, y, w, h), pen / 2f);
            all = all is null ? d : all.Or(d);
            x += w + gap;
        }
        // The text has at least one character, even for zero, so the figure is set by now.
        return all!;
    }

    /// <summary>
    /// Takes the pen's radius, where Number takes its full width. The box must be more than two
    /// radii wide and high, or the path turns inside out.
    /// </summary>
    public static Figure Digit(int digit, RectangleF box, float penRadius)
    {
        var r = penRadius;
        // Fractions run over the box inset by the pen radius, so a stroke along 0 or 1 touches the
        // box edge without crossing it.
        Vector2 P(float fx, float fy) => new(box.X + r + (fx * (box.W - (2 * r))), box.Y + r + (fy * (box.H - (2 * r))));
        Vector2 Radii(float fx, float fy) => new(fx * (box.W - (2 * r)), fy * (box.H - (2 * r)));
        Figure Ring(float cx, float cy, float rx, float ry) => Figure.Ellipse(P(cx, cy), Radii(rx, ry)).Outline(2 * r);
        Figure Line(params Vector2[] points) => Polyline(points, r);
        Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees)
        {
            const int steps = 14;
            var points = new Vector2[steps + 1];
            for (var i = 0; i <= steps; i++)
            {
                // Y grows downward, so angles run clockwise on screen: 0 is right, 90 the bottom,
                // 270 the top. Going past 360 lets an arc cross the right side in one sweep.
                var a = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * MathF.PI / 180f;
                points[i] = P(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
            }
            return points;
        }

        switch (digit)
        {
            case 0:
                return Ring(0.5f, 0.5f, 0.5f, 0.5f);
            case 1:
                return Line(P(0.2f, 0.22f), P(0.55f, 0f), P(0.55f, 1f));
            case 2:
                return Line([.. Arc(0.5f, 0.27f, 0.48f, 0.27f, 185f, 375f), P(0.02f, 1f), P(1f, 1f)]);
            case 3:
                return Line(Arc(0.5f, 0.25f, 0.44f, 0.25f, 200f, 450f)).Or(Line(Arc(0.5f, 0.73f, 0.5f, 0.27f, 270f, 520f)));
            case 4:
                return Line(P(0.72f, 1f), P(0.72f, 0f), P(0f, 0.68f), P(1f, 0.68f));
            case 5:
                return Line([P(0.92f, 0f), P(0.14f, 0f), P(0.08f, 0.45f), .. Arc(0.5f, 0.68f, 0.5f, 0.32f, 230f, 500f)]);
            case 6:
                // The tail starts at (0, 0.69), the ring's leftmost point, and rises to the upper
                // right; 9 is the same form turned half round.
                return Ring(0.5f, 0.69f, 0.5f, 0.31f).Or(Line(Arc(1.02f, 0.69f, 1.02f, 0.69f, 180f, 255f)));
            case 7:
                return Line(P(0f, 0f), P(1f, 0f), P(0.38f, 1f));
            case 8:
                return Ring(0.5f, 0.25f, 0.4f, 0.25f).Or(Ring(0.5f, 0.72f, 0.5f, 0.28f));
            case 9:
                return Ring(0.5f, 0.31f, 0.5f, 0.31f).Or(Line(Arc(-0.02f, 0.31f, 1.02f, 0.69f, 0f, 75f)));
            default:
                return Line(P(0.1f, 0.5f), P(0.9f, 0.5f));
        }
    }

    /// <summary>
    /// Needs at least two points. Neighbouring capsules share an end point, so their round ends
    /// close the joints.
    /// </summary>
    static Figure Polyline(Vector2[] points, float radius)
    {
        var f = Figure.Capsule(points[0], points[1], radius);
        for (var i = 2; i < points.Length; i++)
            f = f.Or(Figure.Capsule(points[i - 1], points[i], radius));
        return f;
    }
}
