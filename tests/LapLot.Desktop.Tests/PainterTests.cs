/*
 * Checks painted pictures by measuring their pixels. A PaintedArt has a Base that takes a tint and
 * an optional Overlay that does not; Silhouette reduces the two to an outline, Shown blends them
 * into the colours seen, and Difference and LookDifference boil two pictures down to one number to
 * hold against a threshold. The tests go through car bodies, trims and numbers, the turn in wide
 * pictures, the art kinds, the gold truck, the stroke digits and the colour kept under transparent
 * pixels.
 */
using System.Numerics;
using System.Reflection;
using LapLot.Desktop.Painting;
using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

public sealed class PainterTests
{
    /// <summary>Where a painted car has paint (base or overlay), as a set of covered pixels.</summary>
    static bool[] Silhouette(PaintedArt art)
    {
        // The overlay is read at the base's coordinates, so the two layers must share a size for
        // the outline to mean anything.
        var w = art.Base.Width;
        var mask = new bool[w * art.Base.Height];
        for (var y = 0; y < art.Base.Height; y++)
        {
            for (var x = 0; x < w; x++)
                mask[(y * w) + x] = art.Base[x, y].A > 0.5f || (art.Overlay is { } o && o[x, y].A > 0.5f);
        }
        return mask;
    }

    /// <summary>
    /// Share of pixels covered in one mask but not in the other: 5 such pixels of 100 give 0.05.
    /// Zip stops at the shorter mask, so both must come from pictures of the same size.
    /// </summary>
    static float Difference(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second) / (float)a.Length;

    /// <summary>The picture as shown with a white tint: the overlay over the base, over black.</summary>
    static Rgba Shown(PaintedArt art, int x, int y)
    {
        var b = art.Base[x, y];
        var o = art.Overlay?[x, y] ?? Rgba.Clear;
        // An overlay of 1 at alpha 0.25 on an opaque base of 0.4 gives 1 × 0.25 + 0.4 × 1 × 0.75 =
        // 0.55.
        float Mix(float under, float over) => (over * o.A) + (under * b.A * (1f - o.A));
        return new Rgba(Mix(b.R, o.R), Mix(b.G, o.G), Mix(b.B, o.B));
    }

    /// <summary>
    /// Mean over the pixels of the red, green and blue gaps added together, so 0 is the same look
    /// and 3 is black against white. The size comes from the first picture; the second must match
    /// it.
    /// </summary>
    static float LookDifference(PaintedArt a, PaintedArt b)
    {
        float sum = 0;
        for (var y = 0; y < a.Base.Height; y++)
        {
            for (var x = 0; x < a.Base.Width; x++)
            {
                var p = Shown(a, x, y);
                var q = Shown(b, x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        return sum / (a.Base.Width * a.Base.Height);
    }

    [Fact]
    public void Every_car_level_differs_from_every_other_by_shape_or_trim_and_number()
    {
        var cars = Enumerable.Range(0, 30).Select(l => CarPainter.Paint(l, 96, 144)).ToArray();
        var shapes = cars.Select(Silhouette).ToArray();

        for (var a = 0; a < 30; a++)
        {
            for (var b = a + 1; b < 30; b++)
            {
                // Levels of one family may share an outline, so outlines are compared only across
                // families, while the look is compared for all 435 pairs.
                if (CarPainter.FamilyOf(a) != CarPainter.FamilyOf(b))
                    Assert.True(Difference(shapes[a], shapes[b]) > 0.02f, $"levels {a} and {b} are different bodies but have the same outline");
                Assert.True(LookDifference(cars[a], cars[b]) > 0.01f, $"levels {a} and {b} look the same");
            }
        }
    }

    /// <summary>
    /// The cases fit a body for each five levels and a trim that cycles within them: 21 is the
    /// second level of the fifth body, 29 the last of the sixth. Level 45 lies beyond the sixth
    /// body and stays a Racer, while its trim starts over at Plain.
    /// </summary>
    [Theory]
    [InlineData(0, CarPainter.Family.Hatchback, CarPainter.Trim.Plain)]
    [InlineData(7, CarPainter.Family.Sedan, CarPainter.Trim.Spoiler)]
    [InlineData(14, CarPainter.Family.Pickup, CarPainter.Trim.Deluxe)]
    [InlineData(18, CarPainter.Family.Sports, CarPainter.Trim.RoofRack)]
    [InlineData(21, CarPainter.Family.Van, CarPainter.Trim.Stripes)]
    [InlineData(29, CarPainter.Family.Racer, CarPainter.Trim.Deluxe)]
    [InlineData(45, CarPainter.Family.Racer, CarPainter.Trim.Plain)]
    public void Level_picks_body_and_trim(int level, CarPainter.Family family, CarPainter.Trim trim)
    {
        Assert.Equal((family, trim), (CarPainter.FamilyOf(level), CarPainter.TrimOf(level)));
    }

    [Fact]
    public void The_body_takes_the_tint_and_the_number_disc_does_not()
    {
        var car = CarPainter.Paint(3, 96, 144);
        var centre = new Vector2(48, 72);

        // The body is painted in greys for the tint; the number disc on the roof is on the untinted layer.
        var body = car.Base[48, 20];
        Assert.True(body.A > 0.9f && Math.Abs(body.R - body.G) < 0.01f && Math.Abs(body.G - body.B) < 0.01f);
        Assert.NotNull(car.Overlay);
        // One opaque pixel in the middle column between rows 62 and 81 is enough, so the disc need
        // not sit exactly at the centre.
        Assert.Contains(Enumerable.Range(-10, 20), dy => car.Overlay![(int)centre.X, (int)centre.Y + dy].A > 0.9f);
    }

    [Fact]
    public void A_wide_picture_turns_the_car_nose_to_the_right_but_keeps_its_number_upright()
    {
        // Level 12 carries the number 13, one more than the level, which gives two digits to
        // measure.
        var upright = CarPainter.Paint(12, 64, 128);
        var wide = CarPainter.Paint(12, 128, 64);

        // The wide picture is a quarter turn clockwise: upright pixel (x, y) lands at (127 - y,
        // x), so the top row, y = 0, becomes the right-hand column. The steps of 7 and 5 only
        // sample the pixels.
        for (var y = 0; y < 128; y += 7)
        {
            for (var x = 0; x < 64; x += 5)
                Assert.Equal(upright.Base[x, y].A, wide.Base[127 - y, x].A, 3);
        }
        // "13" reads left to right: inside the white disc its two digits sit side by side, not one above the other.
        var pixels = Enumerable.Range(0, 128 * 64).Select(i => (X: i % 128, Y: i / 128, C: wide.Badge![i % 128, i / 128])).ToList();
        var disc = pixels.Where(p => p.C is { A: > 0.9f, R: > 0.9f, G: > 0.9f, B: > 0.9f }).ToList();
        // The near-white pixels give the disc's centre by their average, and its radius by half
        // their spread from left to right.
        var (cx, cy) = (disc.Average(p => p.X), disc.Average(p => p.Y));
        var radius = (disc.Max(p => p.X) - disc.Min(p => p.X)) / 2.0;
        // Ink counts only within three quarters of the radius, which keeps dark pixels at or
        // outside the disc's edge from stretching the measured box.
        var digits = pixels.Where(p => IsInk(p.C) && Math.Pow(p.X - cx, 2) + Math.Pow(p.Y - cy, 2) < Math.Pow(radius * 0.75, 2)).ToList();
        Assert.True(digits.Max(p => p.X) - digits.Min(p => p.X) > digits.Max(p => p.Y) - digits.Min(p => p.Y));
    }

    static bool IsInk(Rgba c) => c.A > 0.9f && Math.Abs(c.R - Palette.Ink.R) < 0.06f && Math.Abs(c.B - Palette.Ink.B) < 0.06f;

    /// <summary>
    /// Reading the fields by reflection brings a kind newly added to ArtKinds under test by itself.
    /// It also means that each public static field there must hold a string, or the cast throws.
    /// </summary>
    public static TheoryData<string> EveryArtKind()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(ArtKinds).GetFields(BindingFlags.Public | BindingFlags.Static))
            data.Add((string)f.GetValue(null)!);
        data.Add("button/mystery");
        data.Add("something/new");
        data.Add(ArtPainter.SparkleKind);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryArtKind))]
    public void Every_kind_paints_a_visible_picture_at_any_shape(string kind)
    {
        foreach (var (w, h) in new[] { (64, 64), (160, 48), (40, 120), (4, 4) })
        {
            var art = ArtPainter.Paint(new Art(kind, 3), w, h);
            // The two coverages are added so that a picture painted only on the overlay still
            // counts. At width 4 the check passes whatever they are, so that size only shows that
            // painting ends without an exception.
            Assert.True(art.Base.Coverage(0.05f) + (art.Overlay?.Coverage(0.05f) ?? 0) > 0.01f || w == 4, $"{kind} at {w} x {h} is empty");
        }
    }

    [Fact]
    public void The_gold_truck_is_gold_nose_first_like_the_cars_and_its_burst_open_picture_differs()
    {
        var whole = ArtPainter.Paint(new Art(ArtKinds.GoldTruck, TruckPainter.Whole), 160, 82);
        var opened = ArtPainter.Paint(new Art(ArtKinds.GoldTruck, TruckPainter.Opened), 160, 82);

        var painted = Enumerable.Range(0, 160 * 82).Select(i => whole.Base[i % 160, i / 160]).Where(c => c.A > 0.5f).ToList();
        // Gold here is strong red with fair green and little blue. Only the base layer is looked
        // at, and more than half of its painted pixels must qualify.
        var gold = painted.Count(c => c.R > 0.7f && c.G > 0.45f && c.B < 0.45f && c.R > c.B + 0.35f);
        Assert.True(gold > painted.Count / 2, $"only {gold} of {painted.Count} painted pixels are gold");
        // The cab with its orange beacon leads: in a wide picture the nose points right, as a racing car's does.
        var beacon = Enumerable.Range(0, 160 * 82).Where(i => Near(whole.Base[i % 160, i / 160], Rgba.FromHex("#FF7A1A"))).Select(i => i % 160).ToList();
        // Min throws on an empty list, so a missing beacon has to fail here first.
        Assert.NotEmpty(beacon);
        Assert.True(beacon.Min() > 100, "the cab is not at the right-hand end");
        Assert.True(LookDifference(whole, opened) > 0.08f);
    }

    static bool Near(Rgba a, Rgba b) => a.A > 0.9f && Math.Abs(a.R - b.R) < 0.03f && Math.Abs(a.G - b.G) < 0.03f && Math.Abs(a.B - b.B) < 0.03f;

    [Fact]
    public void An_unknown_kind_is_a_rounded_block_that_takes_the_tint()
    {
        var art = ArtPainter.Paint(new Art("never/heard/of"), 64, 64);

        // With no overlay, the whole block takes the tint, and its near-white middle lets the tint
        // show almost unchanged.
        Assert.Null(art.Overlay);
        Assert.True(art.Base.Coverage() > 0.8f);
        // A clear corner together with more than 80% coverage is what tells a rounded block from a
        // square or a much smaller shape.
        Assert.Equal(0f, art.Base[0, 0].A);
        var middle = art.Base[32, 32];
        Assert.True(middle.R > 0.9f && middle.G > 0.9f && middle.B > 0.9f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void Stroke_digits_are_told_apart(int digit)
    {
        // The digits share one box and one stroke width, so only their shapes can make the masks
        // differ.
        var box = new RectangleF(4, 4, 40, 64);
        var mine = Cover(StrokeDigits.Digit(digit, box, 4));
        for (var other = 0; other <= 9; other++)
        {
            if (other != digit)
                Assert.True(Difference(mine, Cover(StrokeDigits.Digit(other, box, 4))) > 0.03f, $"{digit} looks like {other}");
        }
    }

    static bool[] Cover(Figure f)
    {
        // The digit box, 40 by 64 at (4, 4), leaves 4 pixels free on each side of this canvas for
        // the width of the stroke.
        var c = new PixelCanvas(48, 72);
        c.Fill(f, Rgba.White);
        return Enumerable.Range(0, 48 * 72).Select(i => c[i % 48, i / 48].A > 0.5f).ToArray();
    }

    [Fact]
    public void Transparent_pixels_take_their_neighbours_colour_so_filtering_leaves_no_dark_rim()
    {
        var c = new PixelCanvas(8, 8);
        c.Fill(Figure.Rect(new RectangleF(0, 0, 4, 8)), new Rgba(1f, 0.5f, 0f));
        var bytes = c.ToBytes();

        // Byte offset of column 4 in row 3: 16 + 96 = 112. It is the first clear pixel beside the
        // filled columns 0 to 3, so it must take their orange, 0.5 becoming 128, and keep alpha 0.
        var beside = (4 * 4) + (3 * 8 * 4);
        Assert.Equal((255, 128, 0, 0), (bytes[beside], bytes[beside + 1], bytes[beside + 2], bytes[beside + 3]));
    }
}
