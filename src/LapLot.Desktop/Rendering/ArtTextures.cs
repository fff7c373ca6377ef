using System.Numerics;
using LapLot.Desktop.Painting;
using LapLot.Engine;
using Raylib_cs;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// The one owner of every painted texture. A picture is painted the first time it is drawn at a size and
/// kept: the key is the art, its shape (width to height, in steps of an eighth of an octave) and its size
/// (the next power of two of its longest side in pixels), so a car that grows from nothing paints at most a
/// handful of times and a lot full of the same car paints once. Small pictures share large atlas pages, so
/// a screen of cars, bays and buttons is drawn in a few batches instead of one per picture.
/// </summary>
public sealed class ArtTextures : IDisposable
{
    public const int MinSize = 32;
    public const int MaxSize = 2048;

    /// <summary>Pictures up to this size go into the shared pages; bigger ones (the ground, the track) get their own texture.</summary>
    public const int AtlasLimit = 512;

    const int PageSize = 2048;
    const int Padding = 2;

    readonly Dictionary<Key, ArtTexture> textures = [];
    readonly List<Texture2D> owned = [];
    readonly List<Shelf> pages = [];
    bool disposed;

    public int Count => textures.Count;

    /// <summary>Milliseconds spent painting so far; the frame-time report keeps it apart from drawing.</summary>
    public double PaintMilliseconds { get; private set; }

    public ArtTexture Get(Art art, float pixelWidth, float pixelHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var (key, w, h) = KeyFor(art, pixelWidth, pixelHeight);
        if (textures.TryGetValue(key, out var found))
            return found;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var painted = ArtPainter.Paint(art, w, h);
        var texture = new ArtTexture(Place(painted.Base), painted.Overlay is null ? null : Place(painted.Overlay));
        PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        textures[key] = texture;
        return texture;
    }

    /// <summary>The cache key and the pixel size it is painted at.</summary>
    public static (Key Key, int Width, int Height) KeyFor(Art art, float pixelWidth, float pixelHeight)
    {
        var pw = Math.Max(Math.Abs(pixelWidth), 1f);
        var ph = Math.Max(Math.Abs(pixelHeight), 1f);
        var aspect = Math.Clamp((int)MathF.Round(8f * MathF.Log2(pw / ph)), -48, 48);
        var longest = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Max(pw, ph))), MinSize, MaxSize);
        var shortest = Math.Max((int)MathF.Round(longest / MathF.Pow(2f, Math.Abs(aspect) / 8f)), 4);
        var (w, h) = aspect >= 0 ? (longest, shortest) : (shortest, longest);
        return (new Key(art.Kind, art.Variant, aspect, longest), w, h);
    }

    unsafe Region Place(PixelCanvas canvas)
    {
        var bytes = canvas.ToBytes();
        if (Math.Max(canvas.Width, canvas.Height) > AtlasLimit)
        {
            Texture2D texture;
            fixed (byte* data = bytes)
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = canvas.Width, Height = canvas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            Configure(texture);
            owned.Add(texture);
            return new Region(texture, Inset(new Rectangle(0, 0, canvas.Width, canvas.Height)));
        }
        var (page, at) = Allocate(canvas.Width, canvas.Height);
        fixed (byte* data = bytes)
            Raylib.UpdateTextureRec(page, new Rectangle(at.X, at.Y, canvas.Width, canvas.Height), data);
        return new Region(page, Inset(new Rectangle(at.X, at.Y, canvas.Width, canvas.Height)));
    }

    /// <summary>Half a pixel in from the edge, so filtering never reaches a neighbour in the page.</summary>
    static Rectangle Inset(Rectangle r) => new(r.X + 0.5f, r.Y + 0.5f, r.Width - 1f, r.Height - 1f);

    /// <summary>Shelf packing: pictures fill rows left to right; a new row starts below the tallest of the last.</summary>
    (Texture2D Page, Vector2 At) Allocate(int w, int h)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].TryFit(w + Padding, h + Padding, out var at))
                return (pages[i].Texture, at);
        }
        var page = NewPage();
        var shelf = new Shelf(page);
        pages.Add(shelf);
        shelf.TryFit(w + Padding, h + Padding, out var first);
        return (page, first);
    }

    unsafe Texture2D NewPage()
    {
        var blank = new byte[PageSize * PageSize * 4];
        Texture2D texture;
        fixed (byte* data = blank)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        Configure(texture);
        owned.Add(texture);
        return texture;
    }

    // Pictures are painted at a power of two at or above their shown size, so they are never shrunk by more
    // than half: plain bilinear filtering is sharp enough and costs software rendering far less than mipmaps.
    static void Configure(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var t in owned)
            Raylib.UnloadTexture(t);
        owned.Clear();
        pages.Clear();
        textures.Clear();
    }

    public readonly record struct Key(string Kind, int Variant, int Aspect, int Size);

    sealed class Shelf(Texture2D texture)
    {
        int x;
        int y;
        int rowHeight;

        public Texture2D Texture { get; } = texture;

        public bool TryFit(int w, int h, out Vector2 at)
        {
            at = default;
            if (w > PageSize || h > PageSize)
                return false;
            if (x + w > PageSize)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            if (y + h > PageSize)
                return false;
            at = new Vector2(x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
            return true;
        }
    }
}

/// <summary>Where a picture is: a texture and the part of it that holds the picture.</summary>
public readonly record struct Region(Texture2D Texture, Rectangle Source);

/// <summary>A painted picture on the GPU: the tinted base and the optional untinted overlay.</summary>
public readonly record struct ArtTexture(Region Base, Region? Overlay);
