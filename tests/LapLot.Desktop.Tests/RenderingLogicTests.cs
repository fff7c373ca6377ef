using System.Numerics;
using LapLot.Desktop.Rendering;
using LapLot.Engine;

namespace LapLot.Desktop.Tests;

public sealed class RenderingLogicTests
{
    /// <summary>A car's number turns with the car up to a quarter round, then flips so its digits never stand on their heads.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-45f, -45f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, -90f)]
    [InlineData(-100f, 80f)]
    [InlineData(170f, -10f)]
    [InlineData(-180f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(-300f, 60f)]
    [InlineData(-270f, 90f)]
    [InlineData(540f, 0f)]
    public void A_badge_is_turned_no_further_than_a_quarter_round(float rotation, float upright) =>
        Assert.Equal(upright, Renderer.Upright(rotation), 3);

    /// <summary>
    /// The position is the viewport's centre, and its size is scaled before the edges are found. In
    /// the second case the height is 1350 * 0.5 = 675 units, so the edges lie at (1045 - 337.5) *
    /// 0.5 = 353.75 and (1045 + 337.5) * 0.5 = 691.25 pixels. The first rounds down to 353 and the
    /// second up to 692, which gives a height of 339; rounding the size alone would cut off a
    /// touched row.
    /// </summary>
    [Theory]
    // Canvas units to render-target pixels; a viewport between pixels is widened to the whole pixels it touches.
    [InlineData(540, 1045, 920, 1350, 1f, 0.5f, 40, 185, 460, 675)]
    [InlineData(540, 1045, 920, 1350, 0.5f, 0.5f, 155, 353, 230, 339)]
    [InlineData(100.3f, 50.3f, 10, 10, 1f, 1f, 95, 45, 11, 11)]
    public void A_scroll_view_clips_to_its_viewport_in_render_target_pixels(float x, float y, float w, float h, float scale, float pixelsPerUnit, int left, int top, int width, int height)
    {
        using var world = new World(Engine.Services.WorldServices.ForTests(), 1, new MemoryLogSink());
        var viewport = world.CreateScreenObject("viewport");
        viewport.LocalPosition = new Vector3(x, y, 0);
        viewport.LocalScale = new Vector3(scale, scale, 1);
        viewport.Size = new Vector2(w, h);

        Assert.Equal((left, top, width, height), Renderer.ClipRect(viewport, pixelsPerUnit));
    }

    [Fact]
    public void A_racing_trail_is_drawn_with_its_cars_picture_not_with_the_ground()
    {
        // The car carries three sprites, and two of them must be passed over: the wrapping is
        // disabled although its object is active, and carModel0 is enabled on an inactive object.
        // Taking the first sprite found, or looking at one of the two switches alone, would pick
        // the wrong one.
        using var world = new World(Engine.Services.WorldServices.ForTests(), 1, new MemoryLogSink());
        var car = world.CreateObject("Car");
        car.AddComponent<Engine.Visuals.Trail>();
        var wrap = world.CreateObject("giftWrapping", car).AddComponent<Engine.Visuals.Sprite>();
        wrap.Art = new Art(Media.ArtKinds.GiftWrap);
        wrap.SortingLayer = Lot.SortingLayers.Foreground;
        wrap.Order = 5;
        wrap.Enabled = false;
        var models = world.CreateObject("models", car);
        var hidden = world.CreateObject("carModel0", models);
        hidden.AddComponent<Engine.Visuals.Sprite>().Art = new Art(Media.ArtKinds.Car, 0);
        hidden.SetActive(false);
        var shown = world.CreateObject("carModel1", models).AddComponent<Engine.Visuals.Sprite>();
        shown.Art = new Art(Media.ArtKinds.Car, 1);
        shown.SortingLayer = Lot.SortingLayers.Foreground;

        Assert.Same(shown, Renderer.TrailOwner(car));
    }

    [Theory]
    [InlineData(100f, 150f, 256, 5)]
    [InlineData(150f, 100f, 256, -5)]
    [InlineData(10f, 10f, ArtTextures.MinSize, 0)]
    [InlineData(9000f, 9000f, ArtTextures.MaxSize, 0)]
    [InlineData(540f, 960f, 1024, 7)]
    public void Pictures_are_painted_at_the_next_power_of_two_in_the_nearest_shape(float w, float h, int size, int tallness)
    {
        // The longer side decides the size: 150 goes up to 256 and 960 to 1024, held between
        // MinSize and MaxSize. The aspect is a signed step count, negative for tall pictures and
        // positive for wide ones, hence the minus sign below.
        var (key, pw, ph) = ArtTextures.KeyFor(new Art("car", 4), w, h);

        Assert.Equal(size, key.Size);
        Assert.Equal(-tallness, key.Aspect);
        Assert.Equal(size, Math.Max(pw, ph));
        // A picture is at least as large as it is shown, so it is not stretched up, except past
        // MaxSize: 9000 units get a MaxSize picture.
        Assert.True(Math.Max(pw, ph) >= Math.Min(Math.Max(w, h), ArtTextures.MaxSize));
        // The shape is rounded to a step, so the painted ratio only comes near the asked one; 0.1
        // is the error allowed.
        Assert.Equal(w / h, pw / (float)ph, 0.1);
    }

    [Fact]
    public void Sizes_in_one_bucket_share_a_picture_and_a_mirrored_one_too()
    {
        var art = new Art("spot");

        // The longer sides 100 and 128 both land on 128, and the ratios 0.70 and 0.703 fall on the
        // same shape step. A negative width keeps the key, as mirroring needs no picture of its
        // own. In the next check 140 by 200 has the same shape but needs 256.
        Assert.Equal(ArtTextures.KeyFor(art, 70, 100).Key, ArtTextures.KeyFor(art, 90, 128).Key);
        Assert.Equal(ArtTextures.KeyFor(art, 70, 100).Key, ArtTextures.KeyFor(art, -70, 100).Key);
        Assert.NotEqual(ArtTextures.KeyFor(art, 70, 100).Key, ArtTextures.KeyFor(art, 140, 200).Key);
        Assert.NotEqual(ArtTextures.KeyFor(art, 70, 100).Key, ArtTextures.KeyFor(new Art("spot", 1), 70, 100).Key);
    }

    [Theory]
    [InlineData("coin_burst", ParticleMotion.Look.Coins)]
    [InlineData("Money", ParticleMotion.Look.Coins)]
    [InlineData("confetti", ParticleMotion.Look.Confetti)]
    [InlineData("smoke", ParticleMotion.Look.Smoke)]
    [InlineData("sparkle", ParticleMotion.Look.Sparkle)]
    [InlineData("", ParticleMotion.Look.Sparkle)]
    public void The_effect_style_picks_its_look(string style, ParticleMotion.Look look) => Assert.Equal(look, ParticleMotion.LookOf(style));

    [Theory]
    [InlineData(ParticleMotion.Look.Sparkle)]
    [InlineData(ParticleMotion.Look.Coins)]
    [InlineData(ParticleMotion.Look.Confetti)]
    [InlineData(ParticleMotion.Look.Smoke)]
    public void A_burst_spreads_out_over_its_duration_then_is_gone_and_a_loop_never_is(ParticleMotion.Look look)
    {
        // At answers null for a particle that is not alive, and OfType drops the nulls, so the
        // length of this sequence is the number of living particles.
        static IEnumerable<ParticleState> All(ParticleMotion.Look l, double t, bool loop) =>
            Enumerable.Range(0, ParticleMotion.Count).Select(i => ParticleMotion.At(l, i, 7, t, 1f, loop, 100f)).OfType<ParticleState>();

        var early = All(look, 0.05, false).Average(p => p.Offset.Length());
        var later = All(look, 0.5, false).Average(p => p.Offset.Length());
        Assert.True(later > early);
        Assert.Equal(ParticleMotion.Count, All(look, 0.5, false).Count());
        // The end is exclusive: at exactly 1.0 the burst is already gone, and before time 0 it has
        // not begun. The same 1.0 in the loop below must still give the full count.
        Assert.Empty(All(look, 1.0, false));
        Assert.Empty(All(look, -0.1, false));
        foreach (var t in new[] { 0.0, 1.0, 7.3, 100.0 })
            Assert.Equal(ParticleMotion.Count, All(look, t, true).Count());
        // The same arguments must give the same states, so a particle can be worked out afresh for
        // a frame without remembering the one before.
        Assert.Equal(All(look, 0.4, false), All(look, 0.4, false));
    }

    [Fact]
    public void A_trail_keeps_recent_points_and_drops_old_ones()
    {
        var path = new TrailPath();
        for (var i = 0; i < 10; i++)
            path.Add(new Vector3(i, 0, 0), i * 0.1);

        // The cutoff is 0.95 - 0.3 = 0.65, so the points added at 0.7, 0.8 and 0.9 stay.
        path.Expire(now: 0.95, lifetime: 0.3f);
        Assert.Equal([7f, 8f, 9f], Enumerable.Range(0, path.Count).Select(i => path.Point(i).X));

        // The car has not moved since its last point, so that point gets the new time and no
        // second one is added. Add does not expire anything either: the points from 0.7 and 0.8
        // are still there at 1.5.
        path.Add(new Vector3(9, 0, 0), 1.5);
        Assert.Equal(3, path.Count);
        Assert.Equal(1.5, path.Time(path.Count - 1));

        // Twice the capacity is added without expiring, so the oldest points must give way while
        // the newest is kept.
        for (var i = 0; i < TrailPath.Capacity * 2; i++)
            path.Add(new Vector3(100 + i, 0, 0), 2 + i);
        Assert.Equal(TrailPath.Capacity, path.Count);
        Assert.Equal(100 + (TrailPath.Capacity * 2) - 1, path.Point(path.Count - 1).X);
    }

    /// <summary>
    /// One frame at a fixed scale, so that a repaint can come only from the signatures. An equal
    /// signature means the item looks the same as before; null marks an item that cannot be kept
    /// still.
    /// </summary>
    static StillLayer.Repaint? Step(StillLayer layer, params long?[] signatures) => layer.Update(signatures, 0.5f);

    /// <summary>Steps until the layer asks for a repaint; the repaint and the frames it took.</summary>
    static (StillLayer.Repaint? Repaint, int Frames) UntilRepaint(StillLayer layer, long?[] signatures, Action<long?[]>? change = null, int most = 60)
    {
        for (var frames = 1; frames <= most; frames++)
        {
            // The change is made in the caller's array before each step, so after the call the
            // array holds the values the layer saw last and the next steps can go on from them.
            change?.Invoke(signatures);
            if (Step(layer, signatures) is { } repaint)
                return (repaint, frames);
        }
        // Running out of frames is no failure here; callers see it as a null repaint.
        return (null, most);
    }

    [Fact]
    public void The_still_layer_keeps_what_has_settled_and_lets_go_when_it_changes()
    {
        using var layer = new StillLayer();
        long?[] scene = [1, 2, 3, 4, 5];

        var (kept, frames) = UntilRepaint(layer, scene);
        // The first two numbers are a start and an exclusive end in drawing order, whereas the
        // layer itself reports a start and a count.
        Assert.Equal(new StillLayer.Repaint(0, 5, Clear: true, Restore: false, Save: false), kept);
        Assert.True(frames > StillLayer.SettleFrames, $"kept after {frames} frames");
        Assert.Null(Step(layer, scene));
        Assert.Equal((0, 5), (layer.Start, layer.Count));
        Assert.True(layer.CoversCanvas);

        // Item 4 starts moving: the layer lets go of it at once, and keeps the settled part below it in the same frame.
        long?[] moving = [1, 2, 3, 40, 5];
        Assert.Equal(new StillLayer.Repaint(0, 3, Clear: true, Restore: false, Save: false), Step(layer, moving));
        Assert.Equal(3, layer.Count);
        for (var i = 0; i < 10; i++)
        {
            // The item keeps changing while the one above it stays still. The layer is a single
            // unbroken stretch, so it cannot reach past the moving item and stays at three,
            // without repainting.
            moving[3]++;
            Assert.Null(Step(layer, moving));
        }
        Assert.Equal(3, layer.Count);

        // A new scale (the window was resized) repaints too.
        Assert.NotNull(layer.Update(moving, 0.75f));
    }

    [Fact]
    public void The_screen_layer_kept_from_its_bottom_still_lies_over_the_world()
    {
        // Taken for the canvas, a kept screen would be painted over the canvas colour and hide the lot under the bars.
        using var screen = new StillLayer(liesOnCanvas: false);
        long?[] bars = [1, 2, 3, 4];

        var (kept, _) = UntilRepaint(screen, bars);

        Assert.Equal(new StillLayer.Repaint(0, 4, Clear: true, Restore: false, Save: false), kept);
        Assert.Equal((0, 4), (screen.Start, screen.Count));
        Assert.False(screen.CoversCanvas);
    }

    [Fact]
    public void The_still_layer_does_not_bother_with_a_handful_of_items()
    {
        using var layer = new StillLayer();

        // Ten frames are enough for four still items to be kept in the tests below, so here it is
        // the small number of items, not the time, that holds the layer back.
        for (var i = 0; i < 10; i++)
            Assert.Null(Step(layer, 1, 2));
        Assert.Equal(0, layer.Count);
    }

    [Fact]
    public void A_busy_item_low_in_the_order_does_not_stop_the_rest_being_kept()
    {
        using var layer = new StillLayer();
        long?[] scene = [null, 1, 2, 3, 4];

        var (kept, _) = UntilRepaint(layer, scene);

        Assert.Equal(new StillLayer.Repaint(1, 5, Clear: true, Restore: false, Save: false), kept);
        // Item 0 is drawn beneath the layer in each frame, so the layer must not count as the
        // bottom of the canvas.
        Assert.False(layer.CoversCanvas);
    }

    [Fact]
    public void Items_that_settle_later_join_only_after_a_while_and_are_drawn_over_the_layer_as_it_is()
    {
        using var layer = new StillLayer();
        long?[] scene = [1, 2, 3, 4, 5, 6];
        // Items 4 and 5 change on each step, so the four below them settle alone and cause the
        // first repaint, at which the loop stops.
        UntilRepaint(layer, scene, s => s[4] = s[5] = (s[4] ?? 0) + 100, most: 10);
        Assert.Equal((0, 4), (layer.Start, layer.Count));

        var (joined, frames) = UntilRepaint(layer, scene);

        // The two newcomers are painted over the existing four, so nothing is cleared. Save asks
        // for a copy of the layer as it was before they joined, which is why SavedCount becomes 4.
        Assert.Equal(new StillLayer.Repaint(4, 6, Clear: false, Restore: false, Save: true), joined);
        Assert.True(frames >= StillLayer.JoinFrames, $"joined after {frames} frames");
        Assert.Equal((0, 6, 4), (layer.Start, layer.Count, layer.SavedCount));
    }

    [Fact]
    public void When_an_item_that_joined_late_changes_the_layer_goes_back_to_its_copy_and_redraws_only_what_lies_between()
    {
        using var layer = new StillLayer();
        long?[] scene = [1, 2, 3, 4, 5, 6, 7];
        UntilRepaint(layer, scene, s => s[4] = (s[4] ?? 0) + 100, most: 10);
        Assert.Equal(4, layer.Count);
        UntilRepaint(layer, scene);
        Assert.Equal((7, 4), (layer.Count, layer.SavedCount));

        scene[6] = 70;
        // Item 6 is the topmost of the seven kept. The copy holds items 0 to 3, so restoring it
        // and redrawing 4 and 5 is enough to be rid of it.
        Assert.Equal(new StillLayer.Repaint(4, 6, Clear: false, Restore: true, Save: false), Step(layer, scene));
        Assert.Equal((0, 6, 4), (layer.Start, layer.Count, layer.SavedCount));

        // A change under the copy leaves nothing to go back to: the longest stretch that is still settled is painted afresh.
        scene[1] = 20;
        // Item 1 is part of the copy, so the copy is dropped too. Of the settled stretches left,
        // item 0 alone and items 2 to 5, the longer wins; item 6 changed one frame ago and does
        // not count yet.
        Assert.Equal(new StillLayer.Repaint(2, 6, Clear: true, Restore: false, Save: false), Step(layer, scene));
        Assert.Equal((2, 4, 0), (layer.Start, layer.Count, layer.SavedCount));
    }

    [Theory]
    // Fill alpha, group alpha: a text fading through its own colour, through its group's alpha, or both.
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.8f, 0.6f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0f, 1f)]
    public void A_fading_text_loses_its_outline_faster_than_its_letters(float fillAlpha, float groupAlpha)
    {
        var gold = new Rgba(1f, 0.79f, 0.24f, fillAlpha);
        var ink = new Rgba(0.17f, 0.18f, 0.26f, 1f);

        // The two alphas multiply: 0.8 and 0.6 show the letters at 0.48, and the rim may then have
        // at most 0.48 * 0.48 = 0.2304.
        var (fill, outline) = Renderer.TextColours(gold, ink, groupAlpha);

        var shown = fillAlpha * groupAlpha;
        Assert.Equal(shown, fill.A, 5);
        Assert.Equal((gold.R, gold.G, gold.B), (fill.R, fill.G, fill.B));
        Assert.Equal((ink.R, ink.G, ink.B), (outline.R, outline.G, outline.B));
        // Whole, the rim is whole; fading, the copies of the rim under the letters must not build up into a dark
        // smudge that shows through them, so the rim stays below the square of the letters' alpha.
        if (shown >= 1f)
            Assert.Equal(1f, outline.A, 5);
        else
            Assert.True(outline.A <= shown * shown, $"at {shown} the rim is {outline.A}");
    }

    [Fact]
    public void A_text_without_an_outline_gets_none_when_it_fades()
    {
        var (_, outline) = Renderer.TextColours(Rgba.White.WithAlpha(0.5f), Rgba.Clear, 1f);
        Assert.Equal(0f, outline.A);
    }

    /// <summary>A stand-in for a face: Latin letters half as wide as they are tall, CJK characters square.</summary>
    static float Measure(ReadOnlySpan<char> line, float size)
    {
        var width = 0f;
        foreach (var c in line)
            width += (c >= '\u2E80' ? 1f : 0.5f) * size;
        return width;
    }

    static (string Shown, float Size) Fitted(string text, float size, float boxWidth, float boxHeight, float rim = 0f)
    {
        var fit = TextFit.Fit(text, size, boxWidth, boxHeight, rim, 1.2f, Measure);
        var into = new char[text.Length + 1];
        var n = fit.Apply(text, into);
        return (new string(into, 0, n), fit.Size);
    }

    [Theory]
    // Fits across: drawn as it asks.
    [InlineData("Collect", 40, 400, 60, "Collect", 40)]
    // Too wide for a box one line tall: smaller, on one line.
    [InlineData("Spin the outer wheel", 40, 200, 40, "Spin the outer wheel", 20)]
    // Too wide, and the box has room for two lines: broken at the space nearest the middle, larger than on one line.
    [InlineData("Spin the outer wheel", 40, 200, 100, "Spin the\nouter wheel", 36.36364)]
    [InlineData("Tell others what you think", 40, 300, 100, "Tell others\nwhat you think", 40)]
    // Of breaks that draw it as large, the one whose lines are the most even.
    [InlineData("Spin the outer ring", 40, 300, 100, "Spin the\nouter ring", 40)]
    // Two lines would gain little over a line a little too wide: it stays on one line.
    [InlineData("No more space here", 40, 340, 100, "No more space here", 37.77778)]
    // A text with its own lines keeps them.
    [InlineData("Not enough money\nwatch a video", 40, 200, 100, "Not enough money\nwatch a video", 25)]
    // No space to break at: smaller, on one line.
    [InlineData("Supercalifragilistic", 40, 200, 100, "Supercalifragilistic", 20)]
    // Words without spaces between them break between two characters, never before closing punctuation; of
    // two breaks as good and as even, the later one, so the first line is the longer.
    [InlineData("広告で外側を回す！", 40, 200, 100, "広告で外側\nを回す！", 40)]
    [InlineData("外側を回す！", 40, 200, 100, "外側を\n回す！", 40)]
    [InlineData("回す！", 40, 80, 100, "回\nす！", 40)]
    // A mark set off by a space (French) stays with the word before it.
    [InlineData("Bon retour !", 40, 200, 100, "Bon\nretour !", 40)]
    public void A_text_too_wide_for_its_box_breaks_in_two_where_its_box_is_tall_enough_and_shrinks_only_as_far_as_it_must(string text, float size, float boxWidth, float boxHeight, string shown, float drawnSize)
    {
        var (actual, actualSize) = Fitted(text, size, boxWidth, boxHeight);

        Assert.Equal(shown, actual);
        Assert.Equal(drawnSize, actualSize, 3);
    }

    [Fact]
    public void The_outline_counts_in_the_width_of_each_line_broken()
    {
        var (shown, size) = Fitted("Spin the outer wheel", 40, 200, 100, rim: 0.14f);

        Assert.Equal("Spin the\nouter wheel", shown);
        // The wider line, 5.5 letter heights, and its rim of 0.14 fill the 200 units across.
        Assert.Equal(200f / (5.5f + 0.14f), size, 3);
    }
}
