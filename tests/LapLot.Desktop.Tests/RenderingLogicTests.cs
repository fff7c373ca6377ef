using System.Numerics;
using LapLot.Desktop.Rendering;
using LapLot.Engine;

namespace LapLot.Desktop.Tests;

public sealed class RenderingLogicTests
{
    [Theory]
    [InlineData(100f, 150f, 256, 5)]
    [InlineData(150f, 100f, 256, -5)]
    [InlineData(10f, 10f, ArtTextures.MinSize, 0)]
    [InlineData(9000f, 9000f, ArtTextures.MaxSize, 0)]
    [InlineData(540f, 960f, 1024, 7)]
    public void Pictures_are_painted_at_the_next_power_of_two_in_the_nearest_shape(float w, float h, int size, int tallness)
    {
        var (key, pw, ph) = ArtTextures.KeyFor(new Art("car", 4), w, h);

        Assert.Equal(size, key.Size);
        Assert.Equal(-tallness, key.Aspect);
        Assert.Equal(size, Math.Max(pw, ph));
        Assert.True(Math.Max(pw, ph) >= Math.Min(Math.Max(w, h), ArtTextures.MaxSize));
        Assert.Equal(w / h, pw / (float)ph, 0.1);
    }

    [Fact]
    public void Sizes_in_one_bucket_share_a_picture_and_a_mirrored_one_too()
    {
        var art = new Art("spot");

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
        static IEnumerable<ParticleState> All(ParticleMotion.Look l, double t, bool loop) =>
            Enumerable.Range(0, ParticleMotion.Count).Select(i => ParticleMotion.At(l, i, 7, t, 1f, loop, 100f)).OfType<ParticleState>();

        var early = All(look, 0.05, false).Average(p => p.Offset.Length());
        var later = All(look, 0.5, false).Average(p => p.Offset.Length());
        Assert.True(later > early);
        Assert.Equal(ParticleMotion.Count, All(look, 0.5, false).Count());
        Assert.Empty(All(look, 1.0, false));
        Assert.Empty(All(look, -0.1, false));
        foreach (var t in new[] { 0.0, 1.0, 7.3, 100.0 })
            Assert.Equal(ParticleMotion.Count, All(look, t, true).Count());
        Assert.Equal(All(look, 0.4, false), All(look, 0.4, false));
    }

    [Fact]
    public void A_trail_keeps_recent_points_and_drops_old_ones()
    {
        var path = new TrailPath();
        for (var i = 0; i < 10; i++)
            path.Add(new Vector3(i, 0, 0), i * 0.1);

        path.Expire(now: 0.95, lifetime: 0.3f);
        Assert.Equal([7f, 8f, 9f], Enumerable.Range(0, path.Count).Select(i => path.Point(i).X));

        path.Add(new Vector3(9, 0, 0), 1.5);
        Assert.Equal(3, path.Count);
        Assert.Equal(1.5, path.Time(path.Count - 1));

        for (var i = 0; i < TrailPath.Capacity * 2; i++)
            path.Add(new Vector3(100 + i, 0, 0), 2 + i);
        Assert.Equal(TrailPath.Capacity, path.Count);
        Assert.Equal(100 + (TrailPath.Capacity * 2) - 1, path.Point(path.Count - 1).X);
    }

    static int? Step(StillLayer layer, params long[] signatures) => layer.Update(signatures, 0.5f);

    [Fact]
    public void The_still_layer_keeps_what_has_settled_and_lets_go_when_it_changes()
    {
        using var layer = new StillLayer();
        long[] scene = [1, 2, 3, 4, 5];

        var (kept, frames) = UntilKept(layer, scene, change: null);
        Assert.Equal(5, kept);
        Assert.True(frames > StillLayer.SettleFrames, $"kept after {frames} frames");
        Assert.Null(Step(layer, scene));
        Assert.Equal(5, layer.Count);

        // Item 4 starts moving: the layer lets go at once, then keeps the settled part below it.
        long[] moving = [1, 2, 3, 40, 5];
        Assert.Null(Step(layer, moving));
        Assert.Equal(0, layer.Count);
        (kept, frames) = UntilKept(layer, moving, change: m => m[3]++);
        Assert.Equal(3, kept);
        Assert.True(frames >= StillLayer.SettleFrames - 1, $"kept after {frames} frames");
        moving[3]++;
        Assert.Null(Step(layer, moving));
        Assert.Equal(3, layer.Count);

        // A new scale (the window was resized) repaints too.
        Assert.Null(layer.Update(moving, 0.75f));
        Assert.Equal(0, layer.Count);
    }

    static (int? Kept, int Frames) UntilKept(StillLayer layer, long[] signatures, Action<long[]>? change)
    {
        for (var frames = 1; frames <= 20; frames++)
        {
            change?.Invoke(signatures);
            if (Step(layer, signatures) is { } kept)
                return (kept, frames);
        }
        return (null, 20);
    }

    [Fact]
    public void The_still_layer_does_not_bother_with_a_handful_of_items()
    {
        using var layer = new StillLayer();

        for (var i = 0; i < 10; i++)
            Assert.Null(Step(layer, 1, 2));
        Assert.Equal(0, layer.Count);
    }
}
