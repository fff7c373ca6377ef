using System.Numerics;
using LapLot.Desktop.Painting;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Scenes;
using Raylib_cs;
using Image = LapLot.Engine.Visuals.Image;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// Draws a world onto the portrait canvas (canvas units; the caller sets the transform into pixels):
/// first the world's sprites and trails through the camera, sorted by sorting layer, order and creation,
/// then the screen objects in the engine's draw order, each with the product of the fading groups above it.
/// Art comes from painted textures, texts from the game's fonts; nothing here allocates per frame once
/// the pictures of a scene are painted. The bottom of the world that has not changed for a few frames
/// (the ground, the track, parked cars) is kept in a still layer and drawn as one picture.
/// </summary>
public sealed class Renderer(GameFonts fonts) : IDisposable
{
    /// <summary>How a button that cannot be pressed is dimmed.</summary>
    const float DisabledShade = 0.62f;

    /// <summary>How much a held button shrinks, so a press is felt.</summary>
    const float PressedScale = 0.94f;

    static readonly Rgba[] confetti = [Rgba.FromHex("#FF5A66"), Rgba.FromHex("#FFC83D"), Rgba.FromHex("#49C95B"), Rgba.FromHex("#3D9BFF"), Rgba.FromHex("#9D68FF")];

    readonly ArtTextures textures = new();
    readonly List<WorldItem> worldItems = [];
    readonly List<SceneObject> screenOrder = [];
    readonly Dictionary<Trail, TrailPath> trails = [];
    readonly List<Trail> staleTrails = [];
    readonly HashSet<long> failedObjects = [];
    readonly List<long> signatures = [];
    readonly StillLayer stillLayer = new();
    long frame;

    /// <summary>Render-target pixels per canvas unit: art is painted at the size it is shown.</summary>
    public float PixelsPerUnit { get; set; } = 0.5f;

    public ArtTextures Textures => textures;

    public GameFonts Fonts => fonts;

    /// <summary>Work that must happen outside the canvas pass: gathering the world and, when it has settled, repainting its still layer.</summary>
    public void Prepare(World world)
    {
        frame++;
        worldItems.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Space == Space.World)
                CollectWorld(roots[i]);
        }
        worldItems.Sort(WorldItem.DrawOrder.Instance);
        var cacheable = 0;
        signatures.Clear();
        while (cacheable < worldItems.Count && Signature(world, worldItems[cacheable]) is { } sig)
        {
            signatures.Add(sig);
            cacheable++;
        }
        if (stillLayer.Update(signatures, PixelsPerUnit) is { } repaint)
        {
            stillLayer.Begin();
            for (var i = 0; i < repaint; i++)
                DrawWorldItem(world, worldItems[i]);
            stillLayer.End();
        }
    }

    /// <summary>Draws the frame gathered by <see cref="Prepare"/> in canvas units.</summary>
    public void Draw(World world)
    {
        var first = 0;
        if (stillLayer.Count > 0)
        {
            stillLayer.Draw();
            first = stillLayer.Count;
        }
        for (var i = first; i < worldItems.Count; i++)
            DrawWorldItem(world, worldItems[i]);
        ForgetStaleTrails();
        DrawScreen(world);
    }

    void DrawWorldItem(World world, WorldItem item)
    {
        var o = item.Object;
        var camera = world.Camera;
        var now = world.Time.Time;
        try
        {
            var alpha = GroupAlpha(o);
            switch (item.Component)
            {
                case Sprite s:
                    DrawSprite(camera, s, alpha);
                    break;
                case Trail t:
                    DrawTrail(camera, t, now, alpha);
                    break;
                case Text t:
                    DrawText(t, camera.WorldToCanvas(o.Position), camera.Scale, alpha);
                    break;
                case ParticleEffect p:
                    var extent = Math.Max(o.Size.X, o.Size.Y);
                    DrawParticles(p, camera.WorldToCanvas(o.Position), (extent > 0 ? extent : 1.2f) * camera.Scale * Math.Abs(o.LossyScale.X), alpha, now);
                    break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportOnce(o, e);
        }
    }

    /// <summary>
    /// Everything that decides how a still item looks, folded into one number; null for an item that changes
    /// by itself every frame (a trail, an effect), which ends the part of the world that can be kept.
    /// </summary>
    static long? Signature(World world, WorldItem item)
    {
        var o = item.Object;
        var position = world.Camera.WorldToCanvas(o.Position);
        var shape = HashCode.Combine(o.Id, position, o.LossyScale, o.LocalEulerAngles.Z, o.Size, GroupAlpha(o));
        int look;
        switch (item.Component)
        {
            case Sprite s:
                look = HashCode.Combine(s.Art, s.Color, s.Size, s.SortingLayer, s.Order);
                break;
            case Text t:
                look = HashCode.Combine(t.Version, t.Color, t.Outline, t.FontSize, t.Bold, t.Align);
                break;
            default:
                return null;
        }
        return ((long)shape << 32) ^ (uint)look;
    }

    void CollectWorld(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            switch (c)
            {
                case Sprite s when !s.Art.IsNone:
                    worldItems.Add(new WorldItem(o, c, s.SortingLayer, s.Order, 1));
                    break;
                case Trail:
                    var under = o.GetComponent<Sprite>() ?? o.Parent?.GetComponent<Sprite>();
                    worldItems.Add(new WorldItem(o, c, under?.SortingLayer ?? 0, under?.Order ?? 0, 0));
                    break;
                case Text:
                    worldItems.Add(new WorldItem(o, c, int.MaxValue, 0, 2));
                    break;
                case ParticleEffect { IsPlaying: true }:
                    worldItems.Add(new WorldItem(o, c, int.MaxValue, 1, 3));
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
            CollectWorld(o.GetChild(i));
    }

    void DrawSprite(Engine.Camera camera, Sprite s, float alpha)
    {
        var o = s.SceneObject;
        var size = s.Size != Vector2.Zero ? s.Size : o.Size;
        var scale = o.LossyScale;
        DrawArt(s.Art, camera.WorldToCanvas(o.Position), size.X * scale.X * camera.Scale, size.Y * scale.Y * camera.Scale, -o.LocalEulerAngles.Z, s.Color, alpha, 1f);
    }

    void DrawTrail(Engine.Camera camera, Trail trail, double now, float alpha)
    {
        if (!trails.TryGetValue(trail, out var path))
        {
            path = new TrailPath();
            trails[trail] = path;
        }
        path.SeenFrame = frame;
        var lifetime = Math.Max(trail.Time, 0.01f);
        if (trail.Emitting)
            path.Add(trail.SceneObject.Position, now);
        path.Expire(now, lifetime);
        for (var i = 1; i < path.Count; i++)
        {
            var fade = 1f - (float)((now - path.Time(i)) / lifetime);
            if (fade <= 0f)
                continue;
            var width = Math.Max(trail.Width * camera.Scale * (0.3f + (0.7f * fade)), 1f);
            var colour = ToColor(trail.Color, alpha * fade);
            Raylib.DrawLineEx(camera.WorldToCanvas(path.Point(i - 1)), camera.WorldToCanvas(path.Point(i)), width, colour);
        }
    }

    void ForgetStaleTrails()
    {
        if (trails.Count == 0)
            return;
        staleTrails.Clear();
        foreach (var (trail, path) in trails)
        {
            if (path.SeenFrame != frame)
                staleTrails.Add(trail);
        }
        foreach (var t in staleTrails)
            trails.Remove(t);
    }

    void DrawScreen(World world)
    {
        screenOrder.Clear();
        world.CollectScreenDrawOrder(screenOrder);
        var now = world.Time.Time;
        var pressed = world.PressedObject;
        foreach (var o in screenOrder)
        {
            try
            {
                var alpha = GroupAlpha(o);
                if (alpha <= 0.003f)
                    continue;
                DrawScreenObject(o, alpha, now, o == pressed);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportOnce(o, e);
            }
        }
    }

    void DrawScreenObject(SceneObject o, float alpha, double now, bool pressed)
    {
        var centre = new Vector2(o.Position.X, o.Position.Y);
        var scale = o.LossyScale;
        var rotation = -o.LocalEulerAngles.Z;
        var shade = 1f;
        var button = o.GetComponent<Button>();
        if (button is { Interactable: false })
            shade = DisabledShade;
        if (pressed && button is { Interactable: true })
            scale *= PressedScale;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            switch (c)
            {
                case Image image:
                    DrawImage(image, centre, scale, rotation, alpha, shade);
                    break;
                case Slider slider:
                    DrawSlider(slider, centre, scale, alpha);
                    break;
                case Text text:
                    DrawText(text, centre, 1f, alpha);
                    break;
                case ParticleEffect { IsPlaying: true } effect:
                    var extent = Math.Max(o.Size.X, o.Size.Y);
                    DrawParticles(effect, centre, (extent > 0 ? extent : 160f) * Math.Abs(scale.X), alpha, now);
                    break;
            }
        }
    }

    void DrawImage(Image image, Vector2 centre, Vector3 scale, float rotation, float alpha, float shade)
    {
        var size = image.Size != Vector2.Zero ? image.Size : image.SceneObject.Size;
        var w = size.X * scale.X;
        var h = size.Y * scale.Y;
        var colour = shade < 1f ? Palette.Scale(image.Color, shade) : image.Color;
        var fill = Math.Clamp(image.Fill, 0f, 1f);
        if (!image.Art.IsNone)
        {
            DrawArt(image.Art, centre, w, h, rotation, colour, alpha, fill);
            return;
        }
        if (colour.A <= 0f || fill <= 0f)
            return;
        if (image.CornerRadius <= 0.5f)
        {
            var aw = Math.Abs(w);
            var ah = Math.Abs(h);
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, aw * fill, ah), new Vector2(aw / 2f, ah / 2f), rotation, ToColor(colour, alpha));
            return;
        }
        DrawArt(RoundedArt(image.CornerRadius, Math.Abs(h), Math.Abs(w)), centre, w, h, rotation, colour, alpha, fill);
    }

    void DrawSlider(Slider slider, Vector2 centre, Vector3 scale, float alpha)
    {
        var size = slider.SceneObject.Size;
        var w = Math.Abs(size.X * scale.X);
        var h = Math.Abs(size.Y * scale.Y);
        if (w < 1f || h < 1f)
            return;
        var pill = RoundedArt(h / 2f, h, w);
        DrawArt(pill, centre, w, h, 0f, slider.BackColor, alpha, 1f);
        var filled = w * Math.Clamp(slider.Normalized, 0f, 1f);
        if (filled <= 0.5f)
            return;
        filled = Math.Max(filled, h);
        var fillCentre = new Vector2(centre.X - (w / 2f) + (filled / 2f), centre.Y);
        DrawArt(new Art(ArtKinds.Bar), fillCentre, filled, h, 0f, slider.FillColor, alpha, 1f);
    }

    /// <summary>The host's rounded rectangle for a corner radius; the radius is kept in steps of a hundredth of the height.</summary>
    static Art RoundedArt(float radius, float height, float width)
    {
        var r = Math.Min(radius, Math.Min(height, width) / 2f);
        return new Art(ArtPainter.RoundedRectKind, (int)MathF.Round(Math.Clamp(r / Math.Max(height, 1f), 0f, 0.5f) * 100f));
    }

    void DrawText(Text text, Vector2 centre, float unitsToCanvas, float alpha)
    {
        var chars = text.Chars;
        if (chars.IsEmpty)
            return;
        var o = text.SceneObject;
        var scale = o.LossyScale;
        var size = text.FontSize * Math.Abs(scale.Y) * unitsToCanvas;
        var box = o.Size.X * Math.Abs(scale.X) * unitsToCanvas;
        var colour = ToColor(text.Color, alpha);
        var outline = text.Outline.A > 0f ? ToColor(text.Outline, alpha) : default;
        if (colour.A == 0)
            return;
        fonts.Draw(chars, centre, size, box, text.Align, text.Bold, -o.LocalEulerAngles.Z, colour, outline);
    }

    void DrawParticles(ParticleEffect effect, Vector2 centre, float spread, float alpha, double now)
    {
        var look = ParticleMotion.LookOf(effect.Style);
        var elapsed = now - effect.StartedAt;
        var seed = HashCode.Combine(effect.SceneObject.Id, effect.PlayCount);
        var art = look switch
        {
            ParticleMotion.Look.Coins => new Art(ArtKinds.Coin),
            ParticleMotion.Look.Confetti => new Art(ArtPainter.RoundedRectKind, 20),
            ParticleMotion.Look.Smoke => new Art(ArtPainter.DotKind),
            _ => new Art(ArtPainter.SparkleKind),
        };
        var white = effect.Color is { R: >= 0.99f, G: >= 0.99f, B: >= 0.99f };
        for (var i = 0; i < ParticleMotion.Count; i++)
        {
            if (ParticleMotion.At(look, i, seed, elapsed, effect.Duration, effect.Looping, spread) is not { } p)
                continue;
            var colour = look switch
            {
                ParticleMotion.Look.Coins => Rgba.White,
                ParticleMotion.Look.Confetti when white => confetti[i % confetti.Length],
                _ => effect.Color,
            };
            var h = look == ParticleMotion.Look.Confetti ? p.Size * 0.6f : p.Size;
            DrawArt(art, centre + p.Offset, p.Size, h, p.Rotation, colour, alpha * p.Alpha * effect.Color.A, 1f);
        }
    }

    /// <summary>Draws a painted picture centred on a canvas point; negative sizes mirror it, <paramref name="fill"/> keeps its left part.</summary>
    void DrawArt(Art art, Vector2 centre, float w, float h, float rotation, Rgba tint, float alpha, float fill)
    {
        var aw = Math.Abs(w);
        var ah = Math.Abs(h);
        if (aw < 0.5f || ah < 0.5f || fill <= 0f)
            return;
        var a = tint.A * alpha;
        if (a <= 0.003f)
            return;
        var texture = textures.Get(art, aw * PixelsPerUnit, ah * PixelsPerUnit);
        var dest = new Rectangle(centre.X, centre.Y, aw * fill, ah);
        var origin = new Vector2(aw / 2f, ah / 2f);
        Raylib.DrawTexturePro(texture.Base.Texture, Source(texture.Base, w, h, fill), dest, origin, rotation, ToColor(tint, alpha));
        if (texture.Overlay is { } overlay)
            Raylib.DrawTexturePro(overlay.Texture, Source(overlay, w, h, fill), dest, origin, rotation, ToColor(Rgba.White, a));
    }

    /// <summary>The part of a region to draw: its left <paramref name="fill"/>, mirrored where a size is negative.</summary>
    static Rectangle Source(Region region, float w, float h, float fill)
    {
        var s = region.Source;
        s.Width *= fill;
        if (w < 0)
            s.Width = -s.Width;
        if (h < 0)
            s.Height = -s.Height;
        return s;
    }

    /// <summary>A painted picture for the host's own screens, outside any scene.</summary>
    public void DrawPicture(Art art, Vector2 centre, Vector2 size, Rgba tint, float rotation = 0f) =>
        DrawArt(art, centre, size.X, size.Y, rotation, tint, 1f, 1f);

    /// <summary>A line of text for the host's own screens.</summary>
    public void DrawLabel(ReadOnlySpan<char> text, Vector2 centre, float size, Rgba colour, bool bold = true, Rgba? outline = null, float boxWidth = 0f) =>
        fonts.Draw(text, centre, size, boxWidth, TextAlign.Center, bold, 0f, ToColor(colour), outline is { } o ? ToColor(o) : default);

    static float GroupAlpha(SceneObject o)
    {
        var alpha = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            var components = p.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is FadingGroup g && g.IsActiveAndEnabled)
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            }
        }
        return alpha;
    }

    public static Color ToColor(Rgba c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    void ReportOnce(SceneObject o, Exception e)
    {
        if (failedObjects.Add(o.Id))
            Log.Error($"Drawing \"{o.Name}\" failed; it is skipped until it is drawable: {e}");
    }

    public void Dispose()
    {
        stillLayer.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }

    readonly record struct WorldItem(SceneObject Object, Component Component, int Layer, int Order, int Kind)
    {
        public sealed class DrawOrder : IComparer<WorldItem>
        {
            public static readonly DrawOrder Instance = new();

            public int Compare(WorldItem a, WorldItem b)
            {
                var c = a.Layer.CompareTo(b.Layer);
                if (c != 0)
                    return c;
                c = a.Order.CompareTo(b.Order);
                if (c != 0)
                    return c;
                c = a.Kind.CompareTo(b.Kind);
                return c != 0 ? c : a.Object.Id.CompareTo(b.Object.Id);
            }
        }
    }
}
