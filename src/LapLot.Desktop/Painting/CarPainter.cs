/*
 * Builds a car as two stacked layers, a grey base and an overlay, both drawn back to front so that
 * later fills cover earlier ones. The level selects a body and a trim; the car is then fitted into
 * the picture, and either the road car or the racer routine draws it in car-relative coordinates.
 * Painting is always done nose up. A picture wider than tall is painted with its sides swapped and
 * then turned clockwise; the number is held back in a NumberDisc and drawn afterwards on a third
 * layer, so it stays upright.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Desktop.Painting;

/// <summary>
/// Paints the cars, seen from above with the nose up. A car's level picks its body (level / 5: hatchback,
/// sedan, pickup, sports car, van, racer) and within the body its trim (level % 5: plain, stripes, spoiler,
/// roof rack, deluxe), and its number (level + 1) sits on the roof. The body is painted in greys into the
/// tinted layer, so the catalogue colour shows through; glass, tyres, lights and the number go into the
/// untinted layer on top.
/// </summary>
public static class CarPainter
{
    /// <summary>
    /// Has to equal the number of values in Family, because FamilyOf clamps to it and casts the
    /// result.
    /// </summary>
    public const int Families = 6;
    /// <summary>
    /// Both the divisor that finds the body and the modulus that finds the trim, so a level equals
    /// body * 5 + trim for the first 30 levels.
    /// </summary>
    public const int TrimsPerFamily = 5;

    /// <summary>
    /// The order is the order of progress: FamilyOf casts a number straight to this enum, so moving
    /// a value changes which levels get which body.
    /// </summary>
    public enum Family
    {
        Hatchback,
        Sedan,
        Pickup,
        Sports,
        Van,
        Racer,
    }

    /// <summary>
    /// TrimOf casts the remainder of the level to this enum, so the order here decides the trim of
    /// each level.
    /// </summary>
    public enum Trim
    {
        Plain,
        Stripes,
        Spoiler,
        RoofRack,
        Deluxe,
    }

    /// <summary>
    /// Level 7 gives 7 / 5 = 1, a sedan. Levels from 30 up stay racers, and negative ones become
    /// hatchbacks.
    /// </summary>
    public static Family FamilyOf(int level) => (Family)Math.Clamp(level / TrimsPerFamily, 0, Families - 1);

    /// <summary>
    /// Level 7 gives 7 % 5 = 2, the spoiler. Unlike the body, the trim keeps cycling past the last
    /// body: level 30 looks like level 25 and differs only in its number.
    /// </summary>
    public static Trim TrimOf(int level) => (Trim)(Math.Max(level, 0) % TrimsPerFamily);

    /// <summary>Where the parts of a body sit: u across (-1 to 1), v along (0 at the nose, 1 at the tail).</summary>
    sealed record Layout(
        float Aspect,
        float Corner,
        float WindscreenFront,
        float RoofStart,
        float RoofEnd,
        float RearWindowEnd,
        float RoofHalf,
        float GlassHalf,
        float WheelFront,
        float WheelRear,
        float WheelHalfWidth,
        float WheelHalfLength);

    /// <summary>
    /// Aspect is width over length. The last arm serves the racer, of which only the aspect is
    /// used, since PaintRacer has its own fixed measures. The van's roof and rear window end at the
    /// same place, which leaves it without a rear window.
    /// </summary>
    static Layout LayoutOf(Family f) => f switch
    {
        Family.Hatchback => new(0.64f, 0.44f, 0.27f, 0.38f, 0.80f, 0.90f, 0.70f, 0.84f, 0.19f, 0.80f, 0.13f, 0.090f),
        Family.Sedan => new(0.54f, 0.34f, 0.29f, 0.40f, 0.63f, 0.72f, 0.70f, 0.82f, 0.18f, 0.81f, 0.12f, 0.075f),
        Family.Pickup => new(0.55f, 0.20f, 0.24f, 0.33f, 0.47f, 0.52f, 0.74f, 0.82f, 0.17f, 0.80f, 0.13f, 0.080f),
        Family.Sports => new(0.58f, 0.40f, 0.40f, 0.50f, 0.68f, 0.77f, 0.58f, 0.74f, 0.20f, 0.79f, 0.14f, 0.085f),
        Family.Van => new(0.60f, 0.14f, 0.08f, 0.21f, 0.97f, 0.97f, 0.80f, 0.88f, 0.15f, 0.83f, 0.12f, 0.075f),
        _ => new(0.50f, 0.30f, 0.40f, 0.46f, 0.56f, 0.56f, 0.30f, 0.30f, 0.20f, 0.80f, 0.20f, 0.110f),
    };

    /// <summary>Paints a car into <paramref name="width"/> x <paramref name="height"/> pixels; a wide picture gets the car nose right.</summary>
    public static PaintedArt Paint(int level, int width, int height, bool special = false)
    {
        // A square picture is not turned; it takes the upright path below.
        if (width > height)
        {
            // Turned on its side the car still shows its number upright: paint it after the turn.
            var disc = new NumberDisc();
            // Height and width are swapped on purpose: the upright canvas must have the turned
            // picture's sides exchanged. Passing the disc makes the painter fill it in instead of
            // drawing the number.
            var upright = Paint(level, height, width, special, disc);
            var overlay = upright.Overlay!.RotatedClockwise();
            // A clockwise quarter turn sends (x, y) to (width - y, x), where width is the turned
            // picture's. In a 200 x 100 picture, a disc at (50, 120) on the upright canvas lands
            // at (80, 50).
            var turned = new Vector2(width - disc.Centre.Y, disc.Centre.X);
            // On a layer of its own, so that a car driving right to left still shows its number upright.
            var badge = new PixelCanvas(width, height);
            // A number of zero or less stands for the star; special cars pass -1.
            if (disc.Number > 0)
                PaintNumberDisc(badge, turned, disc.Radius, disc.Number);
            else
                PaintStarDisc(badge, turned, disc.Radius);
            // The badge's centre is handed over as a fraction of the picture, so (80, 50) in 200 x
            // 100 becomes (0.4, 0.5).
            return new PaintedArt(upright.Base.RotatedClockwise(), overlay, badge, turned / new Vector2(width, height));
        }
        // Without a disc to fill in, the number or star is drawn straight into the overlay.
        return Paint(level, width, height, special, null);
    }

    /// <summary>Where the number goes, when the caller paints it itself.</summary>
    sealed class NumberDisc
    {
        /// <summary>
        /// In pixels of the upright canvas, so it must be turned along with the picture before use.
        /// </summary>
        public Vector2 Centre { get; set; }

        /// <summary>
        /// In pixels; a quarter turn leaves it unchanged.
        /// </summary>
        public float Radius { get; set; }

        /// <summary>
        /// The number to show, already one above the level; zero or less asks for the star.
        /// </summary>
        public int Number { get; set; }
    }

    /// <summary>
    /// Paints nose up whatever the proportions of the picture. When deferred is given, its fields
    /// are filled in and the layers come back without number or star.
    /// </summary>
    static PaintedArt Paint(int level, int width, int height, bool special, NumberDisc? deferred)
    {
        var baseLayer = new PixelCanvas(width, height);
        var overlay = new PixelCanvas(width, height);
        // A special car is always the deluxe sports car, so its level affects neither its shape
        // nor its badge.
        var family = special ? Family.Sports : FamilyOf(level);
        var trim = special ? Trim.Deluxe : TrimOf(level);
        var layout = LayoutOf(family);
        // Fits the car within 86% of the height and 80% of the width while keeping its aspect; the
        // margin leaves room for shadow, mirrors and wing. A sports car in 100 x 200 starts at
        // length 172, is limited to width 80, and is then shortened to 80 / 0.58, about 138.
        var length = height * 0.86f;
        var carWidth = Math.Min(width * 0.80f, length * layout.Aspect);
        length = Math.Min(length, carWidth / layout.Aspect);
        var car = new VehicleFrame(new Vector2(width / 2f, height / 2f), carWidth, length);
        // The racer shares no parts with the road cars beyond the frame and the disc. Special cars
        // never get here, so it needs no star.
        if (family == Family.Racer)
            PaintRacer(baseLayer, overlay, car, trim, level + 1, deferred);
        else
            PaintRoadCar(baseLayer, overlay, car, family, trim, layout, special ? -1 : level + 1, deferred);
        return new PaintedArt(baseLayer, overlay);
    }

    /// <summary>
    /// The order of the base layer matters: shadow, wheels and wing lie under the body, mirrors
    /// over it. Everything in the overlay lies above the whole base layer, whenever it is drawn.
    /// </summary>
    static void PaintRoadCar(PixelCanvas baseLayer, PixelCanvas overlay, VehicleFrame car, Family family, Trim trim, Layout l, int number, NumberDisc? deferred)
    {
        var w = car.Width;
        // The sports body narrows to 0.64 of its half width at the nose; the others are boxes that
        // differ in their corners.
        var body = family switch
        {
            Family.Sports => car.Shape(0.22f, (-0.64f, 0f), (0.64f, 0f), (0.96f, 0.16f), (1f, 0.5f), (1f, 1f), (-1f, 1f), (-1f, 0.5f), (-0.96f, 0.16f)),
            // A pickup's open bed is narrower and squarer than its cab: the notch tells it from a van.
            Family.Pickup => car.Box(-1f, 0f, 1f, 0.58f, 0.32f).Or(car.Box(-0.9f, 0.5f, 0.9f, 1f, 0.06f)),
            _ => car.Box(-1f, 0f, 1f, 1f, l.Corner),
        };

        // Grown, shifted and softened in proportion to the car's width, so it looks alike at every
        // size. The shift is right and down here, which becomes left and down once the picture is
        // turned.
        baseLayer.Fill(body.Grow(w * 0.02f).Offset(new Vector2(w * 0.05f, w * 0.07f)), Palette.Shadow, w * 0.12f);
        // The wheels go into the base layer before the body, so the body covers their inner part.
        PaintWheels(baseLayer, car, l, trim == Trim.Deluxe ? Palette.Gold : Palette.Rim, outside: 0.55f);

        if (trim is Trim.Spoiler or Trim.Deluxe)
        {
            // The wing reaches past the body on three sides, to u 1.04 and v 1.03; the body is
            // filled later and covers what lies inside its outline.
            var wing = car.Box(-1.04f, 0.94f, 1.04f, 1.03f, 0.06f);
            baseLayer.Fill(car.Box(-0.6f, 0.9f, -0.45f, 0.97f, 0.02f).Or(car.Box(0.45f, 0.9f, 0.6f, 0.97f, 0.02f)), Palette.Grey(0.25f));
            baseLayer.Fill(wing, Palette.LitBevel(wing, Palette.Grey(0.55f), Palette.Grey(0.9f), w * 0.05f, 0.1f));
            baseLayer.Stroke(wing, Palette.Grey(0.3f, 0.9f), w * 0.025f);
        }

        // The greys run up to full white, so the lightest parts can take the tint at full
        // strength. The outline follows the fill, or the fill would cover its inner half.
        baseLayer.Fill(body, Palette.LitBevel(body, Palette.Grey(0.62f), Palette.Grey(1f), w * 0.3f, 0.14f));
        baseLayer.Stroke(body, Palette.Grey(0.32f), w * 0.04f);

        if (family == Family.Pickup)
        {
            var bed = car.Box(-0.72f, 0.58f, 0.72f, 0.95f, 0.06f);
            baseLayer.Fill(bed, Palette.Grey(0.38f));
            baseLayer.Stroke(bed, Palette.Grey(0.25f), w * 0.03f);
            for (var i = 1; i <= 3; i++)
            {
                // Spaces the ribs evenly inside the bed, which runs from v 0.58 to 0.95: they fall
                // at about 0.66, 0.76 and 0.85.
                var v = 0.56f + (0.39f * i / 4f);
                overlay.Fill(Figure.Capsule(car.At(-0.7f, v), car.At(0.7f, v), w * 0.012f), new Rgba(0f, 0f, 0f, 0.25f));
            }
        }

        // A crease down the bonnet reads as "car" even at thumbnail size.
        overlay.Fill(Figure.Capsule(car.At(-0.35f, 0.05f), car.At(-0.3f, l.WindscreenFront - 0.04f), w * 0.012f), new Rgba(0f, 0f, 0f, 0.12f));
        overlay.Fill(Figure.Capsule(car.At(0.35f, 0.05f), car.At(0.3f, l.WindscreenFront - 0.04f), w * 0.012f), new Rgba(0f, 0f, 0f, 0.12f));

        // Stripes come before the glass, so the windows interrupt them, while the thin white veil
        // on the roof lets them show through.
        PaintTrimStripes(overlay, car, body, trim);

        // A trapezoid, wide at the bonnet and narrowing to the roof; growing it makes it overlap
        // the roof's edge slightly.
        var windscreen = Figure.Polygon(car.At(-l.GlassHalf, l.WindscreenFront), car.At(l.GlassHalf, l.WindscreenFront), car.At(l.RoofHalf, l.RoofStart), car.At(-l.RoofHalf, l.RoofStart)).Grow(w * 0.03f);
        PaintGlass(overlay, windscreen, w);
        // Skips the rear window when it would have no length, as on the van; the small margin
        // keeps float rounding from deciding.
        if (l.RearWindowEnd > l.RoofEnd + 0.01f)
        {
            var rear = Figure.Polygon(car.At(-l.RoofHalf, l.RoofEnd), car.At(l.RoofHalf, l.RoofEnd), car.At(l.GlassHalf * 0.96f, l.RearWindowEnd), car.At(-l.GlassHalf * 0.96f, l.RearWindowEnd)).Grow(w * 0.025f);
            PaintGlass(overlay, rear, w);
        }
        // A narrow strip on each side between roof and glass edge. For a sedan the left one runs
        // from u -0.82 to -0.68, tucked 0.02 under the roof.
        var sideGlass = car.Box(-l.GlassHalf, l.RoofStart + 0.02f, -l.RoofHalf + 0.02f, l.RoofEnd - 0.02f, 0.03f)
            .Or(car.Box(l.RoofHalf - 0.02f, l.RoofStart + 0.02f, l.GlassHalf, l.RoofEnd - 0.02f, 0.03f));
        overlay.Fill(sideGlass, Palette.Glass);

        var roof = car.Box(-l.RoofHalf, l.RoofStart, l.RoofHalf, l.RoofEnd, 0.18f);
        // Only a tenth opaque, so the roof keeps the body's tint and is merely a little lighter.
        overlay.Fill(roof, new Rgba(1f, 1f, 1f, 0.10f));
        if (trim == Trim.RoofRack)
            PaintRoofRack(overlay, car, l);

        // Mirrors and lights.
        baseLayer.Fill(Figure.Ellipse(car.At(-1.02f, l.WindscreenFront + 0.03f), new Vector2(w * 0.07f, w * 0.05f)), Palette.Grey(0.7f));
        baseLayer.Fill(Figure.Ellipse(car.At(1.02f, l.WindscreenFront + 0.03f), new Vector2(w * 0.07f, w * 0.05f)), Palette.Grey(0.7f));
        PaintLights(overlay, car, w);
        overlay.Fill(Figure.Ellipse(car.At(-0.5f, 0.12f), new Vector2(w * 0.1f, car.Length * 0.045f)), new Rgba(1f, 1f, 1f, 0.45f), 3f);

        var roofMiddle = (l.RoofStart + l.RoofEnd) / 2f;
        // Short roofs still get a disc big enough to read two digits; it may reach over the glass.
        var discRadius = Math.Max(w * 0.28f, Math.Min(w * 0.34f, car.Y(l.RoofEnd - l.RoofStart) * 0.6f));
        if (deferred is not null)
        {
            // Only recorded here: the caller draws the disc once the picture has been turned.
            deferred.Centre = car.At(0f, roofMiddle);
            deferred.Radius = discRadius;
            deferred.Number = number;
        }
        else if (number > 0)
            PaintNumberDisc(overlay, car.At(0f, roofMiddle), discRadius, number);
        else
            PaintStarDisc(overlay, car.At(0f, roofMiddle), discRadius);
    }

    /// <summary>
    /// Tyres, arms and dark details go into the untinted overlay, wings and nose into the tinted
    /// base. The number is always a positive one, because racers start at level 25.
    /// </summary>
    static void PaintRacer(PixelCanvas baseLayer, PixelCanvas overlay, VehicleFrame car, Trim trim, int number, NumberDisc? deferred)
    {
        var w = car.Width;
        // The outline is widest at u 0.6, which leaves the wheels, centred at 0.8, standing clear
        // of the body.
        var nose = car.Shape(0.1f, (-0.16f, 0.03f), (0.16f, 0.03f), (0.3f, 0.42f), (0.58f, 0.48f), (0.6f, 0.82f), (0.32f, 0.95f), (-0.32f, 0.95f), (-0.6f, 0.82f), (-0.58f, 0.48f), (-0.3f, 0.42f));
        baseLayer.Fill(nose.Grow(w * 0.05f).Offset(new Vector2(w * 0.05f, w * 0.07f)), Palette.Shadow, w * 0.1f);

        var rim = trim == Trim.Deluxe ? Palette.Gold : Palette.Rim;
        foreach (var (u, v) in new[] { (-0.8f, 0.22f), (0.8f, 0.22f), (-0.8f, 0.76f), (0.8f, 0.76f) })
        {
            // The rear wheels are 15% larger: a half width of 0.23 instead of 0.2. The rims keep
            // one size.
            var big = v > 0.5f ? 1.15f : 1f;
            var tyre = car.Box(u - (0.2f * big), v - (0.1f * big), u + (0.2f * big), v + (0.1f * big), 0.08f);
            baseLayer.Fill(tyre.Offset(new Vector2(w * 0.04f, w * 0.05f)), Palette.Shadow, w * 0.06f);
            overlay.Fill(tyre, Palette.Vertical(Palette.Grey(0.22f), Palette.Tyre, tyre.Bounds.Y, tyre.Bounds.Bottom));
            overlay.Fill(car.Box(u - 0.07f, v - 0.03f, u + 0.07f, v + 0.03f, 0.03f), rim);
        }
        // Suspension arms.
        foreach (var v in new[] { 0.22f, 0.76f })
            overlay.Fill(Figure.Capsule(car.At(-0.65f, v), car.At(0.65f, v), w * 0.02f), Palette.Grey(0.2f));

        var frontWing = car.Box(-0.98f, 0.0f, 0.98f, 0.08f, 0.05f);
        var rearWing = car.Box(-0.9f, 0.9f, 0.9f, 1.0f, 0.05f);
        // The order stacks the parts: the nose lies over the front wing, the rear wing over the
        // tail, which ends at v 0.95.
        baseLayer.Fill(frontWing, Palette.LitBevel(frontWing, Palette.Grey(0.55f), Palette.Grey(0.95f), w * 0.05f, 0.1f));
        baseLayer.Stroke(frontWing, Palette.Grey(0.3f), w * 0.025f);
        baseLayer.Fill(nose, Palette.LitBevel(nose, Palette.Grey(0.6f), Palette.Grey(1f), w * 0.22f, 0.14f));
        baseLayer.Stroke(nose, Palette.Grey(0.32f), w * 0.04f);
        baseLayer.Fill(rearWing, Palette.LitBevel(rearWing, Palette.Grey(0.55f), Palette.Grey(0.95f), w * 0.05f, 0.1f));
        baseLayer.Stroke(rearWing, Palette.Grey(0.3f), w * 0.025f);
        overlay.Fill(car.Box(-0.98f, 0.0f, -0.88f, 0.09f, 0.02f).Or(car.Box(0.88f, 0.0f, 0.98f, 0.09f, 0.02f)), Palette.Ink);
        overlay.Fill(car.Box(-0.9f, 0.9f, -0.8f, 1.0f, 0.02f).Or(car.Box(0.8f, 0.9f, 0.9f, 1.0f, 0.02f)), Palette.Ink);

        if (trim is Trim.Stripes or Trim.Deluxe)
        {
            // Cutting with the nose outline keeps the stripe off the front wing, since the body
            // starts only at v 0.03.
            var stripe = car.Box(-0.06f, 0.0f, 0.06f, 0.95f, 0.02f).And(nose);
            overlay.Fill(stripe, trim == Trim.Deluxe ? Palette.Gold : new Rgba(1f, 1f, 1f, 0.9f));
        }
        if (trim is Trim.Spoiler or Trim.Deluxe)
        {
            // A second, higher wing over the engine and a fin down the cover.
            var upper = car.Box(-0.78f, 0.82f, 0.78f, 0.88f, 0.03f);
            overlay.Fill(upper, Palette.Vertical(Palette.Grey(0.35f), Palette.Ink, upper.Bounds.Y, upper.Bounds.Bottom));
            overlay.Fill(car.Box(-0.05f, 0.52f, 0.05f, 0.84f, 0.02f), Palette.Ink);
            overlay.Fill(car.Box(-0.9f, 0.93f, 0.9f, 0.96f, 0.01f), new Rgba(1f, 1f, 1f, 0.7f));
        }
        if (trim == Trim.RoofRack)
        {
            // A racer has no roof for a rack, so this trim gets dark bars along the flanks and one
            // across the nose instead.
            overlay.Fill(car.Box(-0.62f, 0.55f, -0.5f, 0.8f, 0.04f).Or(car.Box(0.5f, 0.55f, 0.62f, 0.8f, 0.04f)), Palette.Ink);
            overlay.Fill(car.Box(-0.3f, 0.12f, 0.3f, 0.16f, 0.02f), Palette.Ink);
        }

        // Stacked from the back: dark opening, yellow helmet, visor. All come after the stripe and
        // the fin, which they partly cover.
        var cockpit = Figure.Ellipse(car.At(0f, 0.44f), new Vector2(w * 0.17f, car.Length * 0.075f));
        overlay.Fill(cockpit, Palette.Ink);
        overlay.Fill(Figure.Circle(car.At(0f, 0.45f), w * 0.11f), Palette.Vertical(Rgba.FromHex("#FFF27A"), Palette.GoldDark, car.At(0f, 0.40f).Y, car.At(0f, 0.5f).Y));
        overlay.Fill(Figure.Capsule(car.At(-0.08f, 0.42f), car.At(0.08f, 0.42f), w * 0.025f), Palette.Glass);
        overlay.Fill(Figure.Ellipse(car.At(-0.1f, 0.15f), new Vector2(w * 0.05f, car.Length * 0.05f)), new Rgba(1f, 1f, 1f, 0.45f), 2f);
        if (deferred is null)
        {
            // The disc sits behind the cockpit at a fixed share of the width, as there is no roof
            // to measure it by.
            PaintNumberDisc(overlay, car.At(0f, 0.67f), w * 0.26f, number);
            return;
        }
        deferred.Centre = car.At(0f, 0.67f);
        deferred.Radius = w * 0.26f;
        deferred.Number = number;
    }

    static void PaintWheels(PixelCanvas layer, VehicleFrame car, Layout l, Rgba rim, float outside)
    {
        foreach (var v in new[] { l.WheelFront, l.WheelRear })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // At outside 0.5 the tyre's outer edge is flush with the body; at 1 its centre
                // lies on the body's side. With 0.55 and the hatchback's half width of 0.13, u is
                // 0.883 and the outer edge reaches 1.013.
                var u = side * (1f - (l.WheelHalfWidth * 2f * (1f - outside)));
                var tyre = car.Box(u - l.WheelHalfWidth, v - l.WheelHalfLength, u + l.WheelHalfWidth, v + l.WheelHalfLength, 0.06f);
                layer.Fill(tyre, Palette.Tyre);
                layer.Fill(car.Box(u + (side * 0.02f) - 0.04f, v - (l.WheelHalfLength * 0.5f), u + (side * 0.02f) + 0.04f, v + (l.WheelHalfLength * 0.5f), 0.02f), Palette.Scale(rim, 0.5f));
            }
        }
    }

    static void PaintTrimStripes(PixelCanvas overlay, VehicleFrame car, Figure body, Trim trim)
    {
        switch (trim)
        {
            case Trim.Stripes:
                // The stripes run past both ends, from v -0.1 to 1.1, and are cut to a slightly
                // shrunken body. That way they follow any outline and leave most of its stroke
                // visible.
                overlay.Fill(car.Box(-0.3f, -0.1f, -0.12f, 1.1f, 0f).Or(car.Box(0.12f, -0.1f, 0.3f, 1.1f, 0f)).And(body.Grow(-car.Width * 0.03f)), new Rgba(1f, 1f, 1f, 0.92f));
                break;
            case Trim.Deluxe:
                // A broad gold band, with a thin line on each side after a gap of 0.02.
                overlay.Fill(car.Box(-0.2f, -0.1f, 0.2f, 1.1f, 0f).And(body.Grow(-car.Width * 0.03f)), Palette.Gold);
                overlay.Fill(car.Box(-0.26f, -0.1f, -0.22f, 1.1f, 0f).Or(car.Box(0.22f, -0.1f, 0.26f, 1.1f, 0f)).And(body.Grow(-car.Width * 0.03f)), Palette.Gold);
                break;
            // Spoiler and roof rack are drawn by other steps, and the plain trim adds nothing.
            default:
                break;
        }
    }

    static void PaintGlass(PixelCanvas overlay, Figure glass, float carWidth)
    {
        overlay.Fill(glass, Palette.Vertical(Rgba.FromHex("#3C5278"), Palette.Glass, glass.Bounds.Y, glass.Bounds.Bottom));
        var b = glass.Bounds;
        // The shine slants from low on the left to high on the right in proportion to the pane's
        // bounds; the cut with the glass keeps it from spilling over sloping sides.
        var streak = Figure.Capsule(new Vector2(b.X + (b.W * 0.25f), b.Bottom - (b.H * 0.15f)), new Vector2(b.X + (b.W * 0.42f), b.Y + (b.H * 0.15f)), carWidth * 0.04f).And(glass);
        overlay.Fill(streak, Palette.GlassShine);
    }

    static void PaintRoofRack(PixelCanvas overlay, VehicleFrame car, Layout l)
    {
        // The rails lie 0.06 to 0.14 inside the roof's edges; the crossbars below end at 0.1, the
        // middle of each rail.
        var rails = car.Box(-l.RoofHalf + 0.06f, l.RoofStart + 0.03f, -l.RoofHalf + 0.14f, l.RoofEnd - 0.03f, 0.04f)
            .Or(car.Box(l.RoofHalf - 0.14f, l.RoofStart + 0.03f, l.RoofHalf - 0.06f, l.RoofEnd - 0.03f, 0.04f));
        overlay.Fill(rails, Palette.Ink);
        foreach (var t in new[] { 0.12f, 0.88f })
        {
            // Places the bars at 12% and 88% of the roof's length, near its ends and away from the
            // disc in the middle. On a sedan that is v 0.43 and 0.60.
            var v = l.RoofStart + ((l.RoofEnd - l.RoofStart) * t);
            overlay.Fill(Figure.Capsule(car.At(-l.RoofHalf + 0.1f, v), car.At(l.RoofHalf - 0.1f, v), car.Width * 0.025f), Palette.Grey(0.28f));
        }
    }

    static void PaintLights(PixelCanvas overlay, VehicleFrame car, float w)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Both radii scale with the car's width, so a longer body does not stretch the lamps.
            // The overlay keeps their colours free of the tint.
            overlay.Fill(Figure.Ellipse(car.At(side * 0.62f, 0.035f), new Vector2(w * 0.13f, w * 0.05f)), Palette.Headlight);
            overlay.Fill(Figure.Ellipse(car.At(side * 0.66f, 0.975f), new Vector2(w * 0.12f, w * 0.04f)), Palette.TailLight);
        }
    }

    /// <summary>The level number in a white disc: the one thing that must read at every size.</summary>
    public static void PaintNumberDisc(PixelCanvas layer, Vector2 centre, float radius, int number)
    {
        // The soft shadow comes first and lies slightly lower, so only its rim shows under the
        // disc.
        layer.Fill(Figure.Circle(centre + new Vector2(0f, radius * 0.08f), radius), new Rgba(0f, 0f, 0f, 0.25f), radius * 0.12f);
        var disc = Figure.Circle(centre, radius);
        layer.Fill(disc, Palette.Vertical(Rgba.White, Rgba.FromHex("#E3E8F2"), centre.Y - radius, centre.Y + radius));
        // The circle shrinks by half the stroke's width, so the ring ends at the disc's edge
        // instead of widening it.
        layer.Stroke(disc.Grow(-radius * 0.05f), Palette.Ink, radius * 0.1f);
        // Numbers from 10 up get thinner strokes and a slightly lower box of the same width. At
        // radius 20, one digit has a box 21 high and strokes of 4.8; two have 19 and 4.
        var digits = number >= 10 ? 2 : 1;
        var boxHeight = radius * (digits == 1 ? 1.05f : 0.95f);
        var box = RectangleF.Around(centre, new Vector2(radius * 0.72f, boxHeight / 2f));
        layer.Fill(StrokeDigits.Number(number, box, radius * (digits == 1 ? 0.24f : 0.2f)), Palette.Ink);
    }

    static void PaintStarDisc(PixelCanvas layer, Vector2 centre, float radius)
    {
        // Built like the number disc but in gold and without a shadow; the star's 0.7 of the
        // radius keeps it inside the ring.
        var disc = Figure.Circle(centre, radius);
        layer.Fill(disc, Palette.Vertical(Rgba.FromHex("#FFF27A"), Palette.Gold, centre.Y - radius, centre.Y + radius));
        layer.Stroke(disc.Grow(-radius * 0.05f), Palette.GoldDark, radius * 0.1f);
        layer.Fill(UiPainter.Star(centre, radius * 0.7f), Rgba.White);
    }
}
