using System.Numerics;
using System.Runtime.InteropServices;
using LapLot.Engine;
using Raylib_cs;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// A stretch of the world's draw order kept as one picture. Software rendering pays for every pixel of every
/// layer, and most of a lot is still from frame to frame; so once a run of items has looked the same for a
/// few frames it is drawn into this layer and shown with a single copy or quad until one of them changes.
/// Items that change by themselves (a trail, an effect) split the draw order into runs; the longest run of
/// items that have stayed the same is kept, so one busy item low in the order does not stop the rest being
/// kept. Items are compared by signature, so a moved, recoloured or replaced item is caught at once.
/// A run from the very bottom is painted over the canvas colour, exactly as the canvas itself would be, and
/// then replaces the canvas outright; a run higher up holds premultiplied colour over nothing, so its soft
/// edges blend over what is drawn below it exactly as the items themselves would.
/// <para>
/// Items that have been still for long join the run by being drawn over the layer as it is. Before they do,
/// the layer is copied aside, so when one of them changes again (cars are bought, merged and animated while
/// the ground stays) the copy comes back and only the items between it and the change are drawn again.
/// </para>
/// <para>
/// The screen (bars, buttons and texts over the lot) is kept the same way in a layer of its own, made with
/// <paramref name="liesOnCanvas"/> false: it always lies over the world, so even a run from its bottom holds
/// premultiplied colour over nothing and never stands in for the canvas.
/// </para>
/// </summary>
public sealed class StillLayer(bool liesOnCanvas = true) : IDisposable
{
    /// <summary>Frames a run must stay the same before it is kept: a car being dragged should not repaint the layer each frame.</summary>
    public const int SettleFrames = 3;

    /// <summary>Keeping fewer items than this saves nothing.</summary>
    public const int MinItems = 3;

    /// <summary>Frames an item next to the kept run must stay the same before it joins the run.</summary>
    public const int JoinFrames = 30;

    const int GlSrcAlpha = 0x0302;
    const int GlOneMinusSrcAlpha = 0x0303;
    const int GlOne = 1;
    const int GlFuncAdd = 0x8006;
    const uint GlReadFramebuffer = 0x8CA8;
    const uint GlDrawFramebuffer = 0x8CA9;
    const uint GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000;

    readonly List<long> kept = [];
    readonly List<long?> previous = [];
    readonly List<int> ages = [];
    RenderTexture2D target;
    RenderTexture2D saved;
    float keptScale;
    int savedCount;

    /// <summary>Where in the draw order the kept run starts.</summary>
    public int Start { get; private set; }

    /// <summary>How many items of the draw order the layer holds now; 0 when it holds none.</summary>
    public int Count { get; private set; }

    /// <summary>How many items, from <see cref="Start"/>, the copy set aside holds; 0 when there is none.</summary>
    public int SavedCount => savedCount;

    /// <summary>How many times items were drawn into the layer, for the log: a layer repainted nearly every frame saves nothing.</summary>
    public int Repaints { get; private set; }

    /// <summary>Whether the layer, when shown, covers the whole canvas with the canvas colour under it: the canvas then needs no clearing.</summary>
    public bool CoversCanvas => liesOnCanvas && Count > 0 && Start == 0;

    /// <summary>
    /// Takes this frame's signatures of the world's items, bottom first, null for an item that cannot be kept.
    /// Answers what to draw into the layer now, or null when it stays as it is.
    /// </summary>
    public Repaint? Update(IReadOnlyList<long?> signatures, float pixelsPerUnit)
    {
        Age(signatures);
        if (Count > 0 && pixelsPerUnit != keptScale)
            Forget();
        if (Count > 0 && Unchanged(signatures) is var same && same < Count)
        {
            // Back to the copy set aside when the change is above it; otherwise what has not changed is kept
            // again at once. Either way one moving item costs a single repaint, not the few frames of drawing
            // everything that settling from scratch would take.
            if (savedCount > 0 && same >= savedCount)
                return Keep(Start, same, signatures, pixelsPerUnit, new Repaint(Start + savedCount, Start + same, Clear: false, Restore: true, Save: false));
            Forget();
        }

        if (Count > 0)
        {
            // Items next to the kept run join it only once they have been still for a while: while cars are
            // being bought or merged, repainting the layer every few frames would cost more than it saves.
            var (start, length) = Grow(Start, Count, JoinFrames);
            if (length <= Count)
                return null;
            if (start == Start)
            {
                savedCount = Count;
                return Keep(start, length, signatures, pixelsPerUnit, new Repaint(Start + Count, start + length, Clear: false, Restore: false, Save: true));
            }
            savedCount = 0;
            return Keep(start, length, signatures, pixelsPerUnit, new Repaint(start, start + length, Clear: true, Restore: false, Save: false));
        }
        var (runStart, runLength) = LongestRun(SettleFrames);
        if (runLength < MinItems)
            return null;
        savedCount = 0;
        return Keep(runStart, runLength, signatures, pixelsPerUnit, new Repaint(runStart, runStart + runLength, Clear: true, Restore: false, Save: false));
    }

    Repaint Keep(int start, int length, IReadOnlyList<long?> signatures, float pixelsPerUnit, Repaint repaint)
    {
        Start = start;
        Count = length;
        Repaints++;
        keptScale = pixelsPerUnit;
        kept.Clear();
        for (var i = 0; i < Count; i++)
            kept.Add(signatures[Start + i]!.Value);
        return repaint;
    }

    void Forget()
    {
        Count = 0;
        savedCount = 0;
    }

    /// <summary>Counts, for each place in the draw order, the frames its item has looked the same.</summary>
    void Age(IReadOnlyList<long?> signatures)
    {
        if (ages.Count > signatures.Count)
            ages.RemoveRange(signatures.Count, ages.Count - signatures.Count);
        for (var i = 0; i < signatures.Count; i++)
        {
            var same = signatures[i] is { } s && i < previous.Count && previous[i] == s;
            if (i < ages.Count)
                ages[i] = same ? ages[i] + 1 : 0;
            else
                ages.Add(0);
        }
        previous.Clear();
        previous.AddRange(signatures);
    }

    /// <summary>The longest stretch of items that have all looked the same for <paramref name="frames"/> frames; the lowest of equals.</summary>
    (int Start, int Length) LongestRun(int frames)
    {
        var best = (Start: 0, Length: 0);
        var i = 0;
        while (i < ages.Count)
        {
            if (ages[i] < frames)
            {
                i++;
                continue;
            }
            var start = i;
            while (i < ages.Count && ages[i] >= frames)
                i++;
            if (i - start > best.Length)
                best = (start, i - start);
        }
        return best;
    }

    /// <summary>A run widened, both ways, by the items next to it that have looked the same for <paramref name="frames"/> frames.</summary>
    (int Start, int Length) Grow(int start, int length, int frames)
    {
        var end = start + length;
        while (start > 0 && ages[start - 1] >= frames)
            start--;
        while (end < ages.Count && ages[end] >= frames)
            end++;
        return (start, end - start);
    }

    /// <summary>How many of the kept items, from the bottom of the run, look as they did when kept.</summary>
    int Unchanged(IReadOnlyList<long?> signatures)
    {
        var i = 0;
        while (i < Count && Start + i < signatures.Count && signatures[Start + i] == kept[i])
            i++;
        return i;
    }

    /// <summary>
    /// Starts drawing into the layer as <paramref name="repaint"/> says; the items from its <see cref="Repaint.From"/>
    /// up to its <see cref="Repaint.To"/> are then drawn in canvas units as usual, then <see cref="End"/>.
    /// </summary>
    public void Begin(Repaint repaint, Color canvasColour)
    {
        var w = Math.Max((int)MathF.Round(Camera.CanvasWidth * keptScale), 1);
        var h = Math.Max((int)MathF.Round(Camera.CanvasHeight * keptScale), 1);
        Fit(ref target, w, h);
        if (repaint.Save)
        {
            Fit(ref saved, w, h);
            Copy(target, saved);
        }
        if (repaint.Restore)
            Copy(saved, target);
        Raylib.BeginTextureMode(target);
        if (repaint.Clear)
            Raylib.ClearBackground(CoversCanvas ? canvasColour : new Color(0, 0, 0, 0));
        Raylib.BeginMode2D(new Camera2D { Zoom = w / Camera.CanvasWidth });
        BeginCoverageBlend();
    }

    static void Fit(ref RenderTexture2D texture, int w, int h)
    {
        if (texture.Id != 0 && texture.Texture.Width == w && texture.Texture.Height == h)
            return;
        if (texture.Id != 0)
            Raylib.UnloadRenderTexture(texture);
        texture = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
    }

    /// <summary>
    /// Colour blends as usual, but coverage adds up instead of being squared: over nothing a picture ends up
    /// premultiplied, and over something opaque it stays opaque. The world is drawn this way whether it is
    /// kept or not, so a kept run looks exactly as it did while it was drawn item by item.
    /// </summary>
    public static void BeginCoverageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>Shows the layer over the whole canvas, which is the render texture being drawn into.</summary>
    public void Draw() => Show(target, CoversCanvas);

    /// <summary>
    /// Starts keeping, in <paramref name="picture"/>, the canvas as the world's layer <paramref name="under"/> (which
    /// covers the canvas) and the screen's still items drawn over it make it together; the items are then drawn
    /// in canvas units as usual, then <see cref="EndCompose"/>. While both stay as they are, a frame is one copy
    /// of this picture instead of a copy and a blend over the whole canvas; and since the items are drawn over
    /// the world's own pixels, as they are in a frame drawn item by item, the picture is exactly that frame.
    /// </summary>
    public static void BeginCompose(ref RenderTexture2D picture, StillLayer under)
    {
        var w = under.target.Texture.Width;
        var h = under.target.Texture.Height;
        Fit(ref picture, w, h);
        Copy(under.target, picture);
        Raylib.BeginTextureMode(picture);
        Raylib.BeginMode2D(new Camera2D { Zoom = w / Camera.CanvasWidth });
        BeginCoverageBlend();
    }

    public static void EndCompose()
    {
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>Shows a picture made by <see cref="BeginCompose"/> over the whole canvas.</summary>
    public static void ShowComposed(RenderTexture2D picture) => Show(picture, covers: true);

    static void Show(RenderTexture2D picture, bool covers)
    {
        var canvas = Rlgl.GetActiveFramebuffer();
        // The window's own framebuffer (0) takes the copy as well as the canvas texture does.
        if (covers && Rlgl.GetFramebufferWidth() == picture.Texture.Width && Rlgl.GetFramebufferHeight() == picture.Texture.Height)
        {
            // The layer is the canvas as it would be after its items: a straight copy is all it takes, and
            // it spares software rendering a clear and a full-canvas blend.
            Blit(picture.Id, canvas, picture.Texture.Width, picture.Texture.Height);
            Rlgl.BindFramebuffer(GlFramebuffer, canvas);
            return;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var source = new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
        Raylib.DrawTexturePro(picture.Texture, source, new Rectangle(0, 0, Camera.CanvasWidth, Camera.CanvasHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Copies one render texture onto another of the same size, outside any drawing into them.</summary>
    static void Copy(RenderTexture2D from, RenderTexture2D to)
    {
        Blit(from.Id, to.Id, from.Texture.Width, from.Texture.Height);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    static void Blit(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
    }

    // The binding of this one takes no arguments, so it is declared here with the library's own signature
    // (corners of the source and destination rectangles, in pixels from the bottom left).
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void Dispose()
    {
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        if (saved.Id != 0)
            Raylib.UnloadRenderTexture(saved);
        target = default;
        saved = default;
        Forget();
    }

    /// <summary>
    /// What to draw into the layer: the items from <paramref name="From"/> up to <paramref name="To"/> (places in
    /// the draw order), over a cleared layer, over the copy set aside, or over the layer as it is; with
    /// <paramref name="Save"/>, the layer as it is is set aside first.
    /// </summary>
    public readonly record struct Repaint(int From, int To, bool Clear, bool Restore, bool Save);
}
