using System.Numerics;
using LapLot.Desktop.Painting;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using Raylib_cs;
using Image = LapLot.Engine.Visuals.Image;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// Draws a world onto the portrait canvas (canvas units; the caller sets the transform into pixels):
/// first the world's sprites and trails through the camera, sorted by sorting layer, order and creation,
/// then the screen objects in the engine's draw order, each with the product of the fading groups above it.
/// Art comes from painted textures, texts from the game's fonts; nothing here allocates per frame once
/// the pictures of a scene are painted. Before a frame is drawn, the pictures it needs that are not painted
/// yet are painted together, on all cores. The part of the world that has not changed for a few frames
/// (the ground, the track, parked cars) is kept in a still layer and drawn as one picture, and what lies
/// under an opaque picture covering the whole canvas is not drawn at all. The screen's still objects are kept
/// the same way in a layer of their own; at rest, with nothing of the world drawn outside its layer, the two
/// make one picture, so an idle frame is a single copy.
/// </summary>
public sealed class Renderer(IFontSource fontSource) : IDisposable
{
    /// <summary>The colour of the canvas under everything drawn.</summary>
    public static readonly Color CanvasColour = new(108, 203, 95, 255);

    /// <summary>The look part of the signature of a trail with nothing to draw.</summary>
    const uint IdleTrail = 0x7A11u;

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
    readonly List<long?> signatures = [];
    readonly StillLayer stillLayer = new();
    readonly StillLayer screenLayer = new(liesOnCanvas: false);
    readonly List<long?> screenSignatures = [];
    RenderTexture2D composed;
    (int World, int Screen) composedFrom = (-1, -1);
    bool showComposed;
    readonly List<ArtTextures.Request> wanted = [];
    long frame;
    int floor;
    bool canvasHidden;

    GameFonts? fonts;

    /// <summary>Fonts swapped out during a frame that has not been shown yet: its drawing may still use them.</summary>
    GameFonts? retiredFonts;

    /// <summary>Grows each time the fonts are swapped: a kept text drawn with the old ones is part of a kept layer's look.</summary>
    int fontsGeneration;

    readonly HashSet<int> shownCharacters = [];

    /// <summary>While set, drawing only notes the pictures it would use (see <see cref="PaintWanted"/>) and touches nothing else.</summary>
    bool collecting;

    /// <summary>Render-target pixels per canvas unit: art is painted at the size it is shown.</summary>
    public float PixelsPerUnit { get; set; } = 0.5f;

    public ArtTextures Textures => textures;

    /// <summary>
    /// The fonts, which the renderer owns. They are loaded by the first <see cref="Prepare"/>, while the
    /// pictures of that frame are painted on other threads: both take a while, and only the fonts need this
    /// thread. The first frame may be drawn with a smaller set that has its characters; the next has the full set.
    /// </summary>
    public GameFonts Fonts => fonts ??= fontSource.Full();

    /// <summary>
    /// The fonts to draw a text with: the full set at once when the smaller first set lacks one of its
    /// characters (a text the first frame's look-ahead did not see), so no letter is drawn as a stand-in.
    /// </summary>
    GameFonts FontsFor(ReadOnlySpan<char> text)
    {
        var current = Fonts;
        if (current.Draws(text))
            return current;
        SwapForFullFonts();
        return fonts!;
    }

    /// <summary>
    /// Replaces the first fonts with the full set. The old ones are freed at the next frame, once this one's
    /// drawing is done with them; the new generation makes every kept text be drawn again with the new ones.
    /// </summary>
    void SwapForFullFonts()
    {
        retiredFonts = fonts;
        fonts = fontSource.Full();
        fontsGeneration++;
    }

    /// <summary>
    /// Work that must happen outside the canvas pass: gathering the world, painting the pictures the frame
    /// needs and does not have yet, and, when part of the world has settled, repainting its still layer.
    /// </summary>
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
        screenOrder.Clear();
        world.CollectScreenDrawOrder(screenOrder);
        if (fonts is null)
        {
            Want(world);
            textures.PaintAhead(wanted);
            fonts = fontSource.First(CharactersShown());
        }
        else if (fonts.Subset is not null)
        {
            SwapForFullFonts();
        }
        retiredFonts?.Dispose();
        retiredFonts = null;
        PaintWanted(world);
        var hiding = HidingItem(world);
        floor = Math.Max(hiding, 0);
        canvasHidden = hiding >= 0;
        signatures.Clear();
        for (var i = floor; i < worldItems.Count; i++)
            signatures.Add(Signature(world, worldItems[i]));
        if (stillLayer.Update(signatures, PixelsPerUnit) is { } repaint)
        {
            stillLayer.Begin(repaint, CanvasColour);
            for (var i = floor + repaint.From; i < floor + repaint.To; i++)
                DrawWorldItem(world, worldItems[i]);
            stillLayer.End();
        }
        screenSignatures.Clear();
        var pressed = world.PressedObject;
        for (var i = 0; i < screenOrder.Count; i++)
            screenSignatures.Add(ScreenSignature(screenOrder[i], pressed));
        if (screenLayer.Update(screenSignatures, PixelsPerUnit) is { } screenRepaint)
        {
            screenLayer.Begin(screenRepaint, CanvasColour);
            DrawScreen(world, screenRepaint.From, screenRepaint.To);
            screenLayer.End();
        }
        // At rest the whole world is kept and the screen's kept run starts at its bottom: the world's layer and
        // the screen's still items then make one picture, remade only when either layer is repainted.
        showComposed = stillLayer.CoversCanvas && stillLayer.Count == worldItems.Count - floor && screenLayer.Count > 0 && screenLayer.Start == 0;
        if (showComposed && composedFrom != (stillLayer.Repaints, screenLayer.Repaints))
        {
            StillLayer.BeginCompose(ref composed, stillLayer);
            DrawScreen(world, 0, screenLayer.Count);
            StillLayer.EndCompose();
            composedFrom = (stillLayer.Repaints, screenLayer.Repaints);
        }
    }

    /// <summary>The characters of every text gathered for this frame, on the screen and in the world.</summary>
    HashSet<int> CharactersShown()
    {
        shownCharacters.Clear();
        foreach (var o in screenOrder)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Text { IsActiveAndEnabled: true } t)
                    CodePoints.AddText(shownCharacters, t.Chars);
            }
        }
        foreach (var item in worldItems)
        {
            if (item.Component is Text t)
                CodePoints.AddText(shownCharacters, t.Chars);
        }
        return shownCharacters;
    }

    /// <summary>
    /// The last item that hides everything under it (an opaque picture, unrotated and untinted by transparency,
    /// over the whole canvas, as the ground is), or -1. Drawing the world starts there: items under it cannot be
    /// seen, so they are not drawn and do not stop the rest being kept, and the canvas needs no clearing.
    /// </summary>
    int HidingItem(World world)
    {
        for (var i = worldItems.Count - 1; i >= 0; i--)
        {
            if (worldItems[i].Component is Sprite s && HidesCanvas(world.Camera, s))
                return i;
        }
        return -1;
    }

    bool HidesCanvas(Engine.Camera camera, Sprite s)
    {
        var o = s.SceneObject;
        if (s.Color.A < 1f || o.LocalEulerAngles.Z != 0f || GroupAlpha(o) < 1f)
            return false;
        var size = s.Size != Vector2.Zero ? s.Size : o.Size;
        var scale = o.LossyScale;
        var w = Math.Abs(size.X * scale.X * camera.Scale);
        var h = Math.Abs(size.Y * scale.Y * camera.Scale);
        var centre = camera.WorldToCanvas(o.Position);
        // A quarter of a pixel short of an edge still covers every pixel centre: the sizes come out of float
        // arithmetic and are seldom exact.
        var slack = 0.25f / Math.Max(PixelsPerUnit, 1e-3f);
        if (centre.X - (w / 2f) > slack || centre.X + (w / 2f) < Engine.Camera.CanvasWidth - slack
            || centre.Y - (h / 2f) > slack || centre.Y + (h / 2f) < Engine.Camera.CanvasHeight - slack)
            return false;
        return textures.TryGet(s.Art, w * PixelsPerUnit, h * PixelsPerUnit, out var texture) && texture.Opaque;
    }

    /// <summary>
    /// Goes through the frame's drawing once without drawing, to learn which pictures it needs, and has the
    /// missing ones painted together. Pictures are otherwise painted one by one as they are first drawn.
    /// </summary>
    void PaintWanted(World world)
    {
        Want(world);
        textures.PaintAll(wanted);
    }

    void Want(World world)
    {
        wanted.Clear();
        collecting = true;
        try
        {
            for (var i = 0; i < worldItems.Count; i++)
                DrawWorldItem(world, worldItems[i]);
            DrawScreen(world, 0, screenOrder.Count);
        }
        finally
        {
            collecting = false;
        }
    }

    /// <summary>Whether this frame's drawing covers the whole canvas by itself, so the canvas need not be cleared to <see cref="CanvasColour"/> first.</summary>
    public bool CoversCanvas => canvasHidden || stillLayer.CoversCanvas;

    /// <summary>How many times the still part of the world was repainted.</summary>
    public int StillRepaints => stillLayer.Repaints;

    /// <summary>How many times the still part of the screen was repainted.</summary>
    public int StillScreenRepaints => screenLayer.Repaints;

    /// <summary>Draws the frame gathered by <see cref="Prepare"/> in canvas units.</summary>
    public void Draw(World world)
    {
        StillLayer.BeginCoverageBlend();
        for (var i = 0; i < floor; i++)
        {
            if (worldItems[i].Component is Trail t)
                FollowTrail(t, world.Time.Time);
        }
        if (showComposed)
        {
            StillLayer.ShowComposed(composed);
            StillLayer.BeginCoverageBlend();
            ForgetStaleTrails();
            DrawScreen(world, screenLayer.Count, screenOrder.Count);
            Raylib.EndBlendMode();
            return;
        }
        var keptFrom = stillLayer.Count > 0 ? floor + stillLayer.Start : worldItems.Count;
        for (var i = floor; i < keptFrom; i++)
            DrawWorldItem(world, worldItems[i]);
        if (stillLayer.Count > 0)
        {
            stillLayer.Draw();
            StillLayer.BeginCoverageBlend();
        }
        for (var i = keptFrom + stillLayer.Count; i < worldItems.Count; i++)
            DrawWorldItem(world, worldItems[i]);
        ForgetStaleTrails();
        // The screen blends as the world does, so an opaque canvas stays opaque under translucent controls.
        var screenKeptFrom = screenLayer.Count > 0 ? screenLayer.Start : screenOrder.Count;
        DrawScreen(world, 0, screenKeptFrom);
        if (screenLayer.Count > 0)
        {
            screenLayer.Draw();
            StillLayer.BeginCoverageBlend();
            DrawScreen(world, screenKeptFrom + screenLayer.Count, screenOrder.Count);
        }
        Raylib.EndBlendMode();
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
                case Trail t when !collecting:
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
    /// by itself every frame (a trail being drawn, an effect), which splits the world into runs that can be kept.
    /// A trail that is not emitting and has nothing left to fade draws nothing wherever its object goes, and
    /// stays that way until it emits.
    /// </summary>
    long? Signature(World world, WorldItem item)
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
                look = HashCode.Combine(t.Version, t.Color, t.Outline, t.FontSize, t.Bold, t.Align, fontsGeneration);
                break;
            case Trail t when !t.Emitting && (!trails.TryGetValue(t, out var path) || path.Count == 0):
                return ((long)o.Id << 32) ^ IdleTrail;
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
                    var under = TrailOwner(o);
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

    /// <summary>
    /// The sprite a trail is drawn just under: its object's own, else the first one shown among its children (a
    /// car's picture lives on a child of the car that carries the trail), else its parent's. Without one the
    /// trail would sort with the ground and vanish under the track.
    /// </summary>
    internal static Sprite? TrailOwner(SceneObject o) => o.GetComponent<Sprite>() ?? ShownSpriteBelow(o) ?? o.Parent?.GetComponent<Sprite>();

    static Sprite? ShownSpriteBelow(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.ActiveSelf)
                continue;
            if (child.GetComponent<Sprite>() is { IsActiveAndEnabled: true, Art.IsNone: false } sprite)
                return sprite;
            if (ShownSpriteBelow(child) is { } deeper)
                return deeper;
        }
        return null;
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
        var path = FollowTrail(trail, now);
        var lifetime = Math.Max(trail.Time, 0.01f);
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

    /// <summary>Moves a trail's path on to this frame, drawn or not, so it is whole when it comes into view.</summary>
    TrailPath FollowTrail(Trail trail, double now)
    {
        if (!trails.TryGetValue(trail, out var path))
        {
            path = new TrailPath();
            trails[trail] = path;
        }
        path.SeenFrame = frame;
        if (trail.Emitting)
            path.Add(trail.SceneObject.Position, now);
        path.Expire(now, Math.Max(trail.Time, 0.01f));
        return path;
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

    /// <summary>
    /// Everything that decides how a screen object looks, folded into one number, as <see cref="Signature"/> does
    /// for the world; null for one that changes by itself (an effect playing) or is clipped by a scroll view
    /// (its list moves under the viewport's scissor, which a kept layer would not follow).
    /// </summary>
    long? ScreenSignature(SceneObject o, SceneObject? pressed)
    {
        var alpha = GroupAlpha(o);
        if (alpha <= 0.003f)
            return o.Id;
        if (ScrollView.ClipOf(o) is not null)
            return null;
        var button = o.GetComponent<Button>();
        var state = button is null ? 0 : (button.Interactable ? 1 : 2) + (o == pressed ? 4 : 0);
        var shape = HashCode.Combine(o.Id, o.Position.X, o.Position.Y, o.LossyScale, o.AngleZ, o.Size, alpha, state);
        var look = 0;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            switch (c)
            {
                case Image image:
                    look = HashCode.Combine(look, i, image.Art, image.Color, image.Size, image.Fill, image.CornerRadius);
                    break;
                case Slider slider:
                    look = HashCode.Combine(look, i, slider.Normalized, slider.BackColor, slider.FillColor);
                    break;
                case Text text:
                    look = HashCode.Combine(look, i, HashCode.Combine(text.Version, text.Color, text.Outline, text.FontSize, text.Bold, text.Align, fontsGeneration));
                    break;
                case ParticleEffect { IsPlaying: true }:
                    return null;
            }
        }
        return ((long)shape << 32) ^ (uint)look;
    }

    /// <summary>Draws the screen objects from place <paramref name="from"/> up to <paramref name="to"/> of the screen's draw order.</summary>
    void DrawScreen(World world, int from, int to)
    {
        var now = world.Time.Time;
        var pressed = world.PressedObject;
        ScrollView? clip = null;
        try
        {
            for (var i = from; i < to; i++)
            {
                var o = screenOrder[i];
                try
                {
                    var alpha = GroupAlpha(o);
                    if (alpha <= 0.003f)
                        continue;
                    var view = ScrollView.ClipOf(o);
                    if (view != clip)
                    {
                        Clip(clip = view);
                    }
                    if (view is not null && OutsideViewport(o, view))
                        continue;
                    DrawScreenObject(o, alpha, now, o == pressed);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    ReportOnce(o, e);
                }
            }
        }
        finally
        {
            if (clip is not null)
                Clip(null);
        }
    }

    /// <summary>
    /// Draws only inside a scroll view's viewport from now on (none: everywhere). The scissor works in the
    /// render target's pixels, which are canvas units times <see cref="PixelsPerUnit"/>.
    /// </summary>
    void Clip(ScrollView? view)
    {
        if (collecting)
            return;
        Raylib.EndScissorMode();
        if (view is null)
            return;
        var (x, y, w, h) = ClipRect(view.SceneObject, PixelsPerUnit);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>A viewport's rectangle in render-target pixels: left, top, width, height, whole pixels covering it.</summary>
    public static (int X, int Y, int Width, int Height) ClipRect(SceneObject viewport, float pixelsPerUnit)
    {
        var centre = viewport.Position;
        var scale = viewport.LossyScale;
        var halfW = Math.Abs(viewport.Size.X * scale.X) / 2f;
        var halfH = Math.Abs(viewport.Size.Y * scale.Y) / 2f;
        var left = (int)MathF.Floor((centre.X - halfW) * pixelsPerUnit);
        var top = (int)MathF.Floor((centre.Y - halfH) * pixelsPerUnit);
        var right = (int)MathF.Ceiling((centre.X + halfW) * pixelsPerUnit);
        var bottom = (int)MathF.Ceiling((centre.Y + halfH) * pixelsPerUnit);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Whether an object's rectangle lies wholly outside the viewport that clips it, so nothing of it would show.</summary>
    static bool OutsideViewport(SceneObject o, ScrollView view)
    {
        var v = view.SceneObject;
        var vs = v.LossyScale;
        var os = o.LossyScale;
        // Rows carry their pictures and labels inside them; an object's reach is at most its own size.
        var reachY = Math.Abs(o.Size.Y * os.Y) / 2f;
        var halfV = Math.Abs(v.Size.Y * vs.Y) / 2f;
        return Math.Abs(o.Position.Y - v.Position.Y) > halfV + reachY + 1f;
    }

    void DrawScreenObject(SceneObject o, float alpha, double now, bool pressed)
    {
        var centre = new Vector2(o.Position.X, o.Position.Y);
        var scale = o.LossyScale;
        var rotation = -o.AngleZ;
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
            if (collecting)
                return;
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
        if (chars.IsEmpty || collecting)
            return;
        var o = text.SceneObject;
        var scale = o.LossyScale;
        var size = text.FontSize * Math.Abs(scale.Y) * unitsToCanvas;
        var box = o.Size.X * Math.Abs(scale.X) * unitsToCanvas;
        var boxHeight = o.Size.Y * Math.Abs(scale.Y) * unitsToCanvas;
        var (fill, rim) = TextColours(text.Color, text.Outline, alpha);
        var colour = ToColor(fill);
        if (colour.A == 0)
            return;
        FontsFor(chars).Draw(chars, centre, size, box, boxHeight, text.Align, text.Bold, -o.AngleZ, colour, rim.A > 0f ? ToColor(rim) : default);
    }

    /// <summary>
    /// The fill and outline of a text drawn at a fading group's <paramref name="alpha"/>. The outline is drawn
    /// as overlapping copies under the fill, so at the fill's own alpha it would build up into a dark smudge
    /// that shows through the fading letters: a fading text would turn grey before it vanished. The outline
    /// follows the fill's alpha (a text faded through its colour fades its rim too) and falls away faster.
    /// </summary>
    public static (Rgba Fill, Rgba Outline) TextColours(Rgba fill, Rgba outline, float alpha)
    {
        var a = Math.Clamp(fill.A * alpha, 0f, 1f);
        var rim = outline.A <= 0f ? 0f : Math.Clamp(outline.A * a * a * a, 0f, 1f);
        return (fill.WithAlpha(a), outline.WithAlpha(rim));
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
        if (collecting)
        {
            wanted.Add(new ArtTextures.Request(art, aw * PixelsPerUnit, ah * PixelsPerUnit));
            return;
        }
        var texture = textures.Get(art, aw * PixelsPerUnit, ah * PixelsPerUnit);
        var dest = new Rectangle(centre.X, centre.Y, aw * fill, ah);
        var origin = new Vector2(aw / 2f, ah / 2f);
        Raylib.DrawTexturePro(texture.Base.Texture, Source(texture.Base, w, h, fill), dest, origin, rotation, ToColor(tint, alpha));
        // The overlay holds a picture's untinted details (a car's number, its windows); a picture tinted black
        // is a silhouette and shows none of them.
        if (texture.Overlay is { } overlay && !IsSilhouette(tint))
            Raylib.DrawTexturePro(overlay.Texture, Source(overlay, w, h, fill), dest, origin, rotation, ToColor(Rgba.White, a));
        if (texture.Badge is { } badge && !IsSilhouette(tint) && fill >= 1f)
            DrawBadge(badge, texture.BadgeCentre, centre, w, h, rotation, ToColor(Rgba.White, a));
    }

    /// <summary>The turn, in degrees, of a mark that reads the right way up on a picture turned by <paramref name="rotation"/>: within a quarter round of upright.</summary>
    public static float Upright(float rotation)
    {
        var a = rotation % 360f;
        if (a > 180f)
            a -= 360f;
        else if (a <= -180f)
            a += 360f;
        if (a > 90f)
            return a - 180f;
        return a < -90f ? a + 180f : a;
    }

    /// <summary>
    /// Draws a picture's badge where it lies on the picture as drawn (turned by <paramref name="rotation"/>, clockwise
    /// on the canvas), itself turned no further than a quarter round either way: past that it is turned half round
    /// again about its own centre, so it reads the right way up.
    /// </summary>
    static void DrawBadge(Region badge, Vector2 share, Vector2 centre, float w, float h, float rotation, Color colour)
    {
        var aw = Math.Abs(w);
        var ah = Math.Abs(h);
        var offset = new Vector2((share.X - 0.5f) * aw * Math.Sign(w), (share.Y - 0.5f) * ah * Math.Sign(h));
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        var at = centre + new Vector2((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos));
        var upright = Upright(rotation);
        var origin = new Vector2(share.X * aw, share.Y * ah);
        // A mirrored picture still shows its number as written.
        Raylib.DrawTexturePro(badge.Texture, Source(badge, aw, ah, 1f), new Rectangle(at.X, at.Y, aw, ah), origin, upright, colour);
    }

    static bool IsSilhouette(Rgba tint) => tint.R <= 0f && tint.G <= 0f && tint.B <= 0f;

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
        FontsFor(text).Draw(text, centre, size, boxWidth, 0f, TextAlign.Center, bold, 0f, ToColor(colour), outline is { } o ? ToColor(o) : default);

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
        screenLayer.Dispose();
        if (composed.Id != 0)
            Raylib.UnloadRenderTexture(composed);
        composed = default;
        textures.Dispose();
        retiredFonts?.Dispose();
        fonts?.Dispose();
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
