using System.Numerics;
using LapLot.Engine;
using Raylib_cs;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// The bottom of the world kept as one picture. Software rendering pays for every pixel of every layer, and
/// most of a lot is still from frame to frame; so once the first items of the draw order have looked the
/// same for a few frames they are drawn into this layer and shown with a single quad until one of them
/// changes. Items are compared by signature, so a moved, recoloured or replaced item is caught at once.
/// The layer holds premultiplied colour, so its soft edges blend exactly as the items themselves would.
/// </summary>
public sealed class StillLayer : IDisposable
{
    /// <summary>Frames a prefix must stay the same before it is kept: a car being dragged should not repaint the layer each frame.</summary>
    public const int SettleFrames = 3;

    /// <summary>Keeping fewer items than this saves nothing.</summary>
    public const int MinItems = 3;

    const int GlSrcAlpha = 0x0302;
    const int GlOneMinusSrcAlpha = 0x0303;
    const int GlOne = 1;
    const int GlFuncAdd = 0x8006;

    readonly List<long> kept = [];
    readonly List<long> previous = [];
    RenderTexture2D target;
    float keptScale;
    int settledLength = -1;
    int settledFrames;

    /// <summary>How many items of the draw order the layer holds now; 0 when it holds none.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Takes this frame's signatures of the keepable items (bottom first). Answers how many items to
    /// repaint into the layer now, or null when it stays as it is.
    /// </summary>
    public int? Update(IReadOnlyList<long> signatures, float pixelsPerUnit)
    {
        if (Count > 0 && (pixelsPerUnit != keptScale || CommonPrefix(signatures, kept) < Count))
            Count = 0;

        var same = CommonPrefix(signatures, previous);
        if (same == settledLength)
            settledFrames++;
        else
        {
            settledLength = same;
            settledFrames = 1;
        }
        previous.Clear();
        previous.AddRange(signatures);

        if (settledFrames < SettleFrames || settledLength < MinItems || settledLength <= Count)
            return null;
        Count = settledLength;
        keptScale = pixelsPerUnit;
        kept.Clear();
        for (var i = 0; i < Count; i++)
            kept.Add(signatures[i]);
        return Count;
    }

    /// <summary>Starts painting the layer; the items are drawn in canvas units as usual, then <see cref="End"/>.</summary>
    public void Begin()
    {
        var w = Math.Max((int)MathF.Round(Camera.CanvasWidth * keptScale), 1);
        var h = Math.Max((int)MathF.Round(Camera.CanvasHeight * keptScale), 1);
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0)
                Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode2D(new Camera2D { Zoom = w / Camera.CanvasWidth });
        // Colour as usual, but coverage adds up instead of being squared: the layer ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>Shows the layer over the whole canvas.</summary>
    public void Draw()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, Camera.CanvasWidth, Camera.CanvasHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    static int CommonPrefix(IReadOnlyList<long> a, List<long> b)
    {
        var n = Math.Min(a.Count, b.Count);
        var i = 0;
        while (i < n && a[i] == b[i])
            i++;
        return i;
    }

    public void Dispose()
    {
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = default;
        Count = 0;
    }
}
