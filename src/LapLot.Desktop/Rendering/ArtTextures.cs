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

    /// <summary>
    /// The first page is smaller: the first screen needs a few small pictures, and the software renderer
    /// takes about 7 ms to make a full page, a cost the first frame would otherwise wait for. It still holds
    /// the largest picture a page takes, with its padding.
    /// </summary>
    const int FirstPageSize = 1024;
    const int Padding = 2;

    readonly Dictionary<Key, ArtTexture> textures = [];
    readonly List<Texture2D> owned = [];
    readonly List<Shelf> pages = [];
    readonly List<(Key Key, Art Art, int Width, int Height)> missing = [];
    readonly HashSet<Key> missingKeys = [];
    Task<((Key Key, Art Art, int Width, int Height)[] Jobs, PaintedPixels?[] Painted)>? ahead;
    bool disposed;

    public int Count => textures.Count;

    /// <summary>Milliseconds this thread spent painting, or waiting for pictures painted on others, and putting them on the GPU.</summary>
    public double PaintMilliseconds { get; private set; }

    public ArtTexture Get(Art art, float pixelWidth, float pixelHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        PlacePaintedAhead();
        var (key, w, h) = KeyFor(art, pixelWidth, pixelHeight);
        if (textures.TryGetValue(key, out var found))
            return found;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var texture = Place(PaintedPixels.Paint(art, w, h));
        PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        textures[key] = texture;
        return texture;
    }

    /// <summary>The picture if it is painted already; nothing is painted here.</summary>
    public bool TryGet(Art art, float pixelWidth, float pixelHeight, out ArtTexture texture) =>
        textures.TryGetValue(KeyFor(art, pixelWidth, pixelHeight).Key, out texture);

    /// <summary>
    /// Paints every picture of the list that is not painted yet at once, spread over the cores, and then puts
    /// them on the GPU here, on the thread that owns it. A frame that needs many new pictures (the first one,
    /// a new screen) waits for the slowest of them instead of for all of them one after another.
    /// </summary>
    public void PaintAll(IReadOnlyList<Request> requests)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        PlacePaintedAhead();
        FindMissing(requests);
        if (missing.Count == 0)
            return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var painted = PaintMissing(missing);
        for (var i = 0; i < missing.Count; i++)
        {
            if (painted[i] is { } p)
                textures[missing[i].Key] = Place(p);
        }
        PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// Starts painting the missing pictures of the list on other threads and returns at once; they are put on
    /// the GPU by the next <see cref="PaintAll"/> or <see cref="Get"/> on this thread, which waits for them.
    /// </summary>
    public void PaintAhead(IReadOnlyList<Request> requests)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        PlacePaintedAhead();
        FindMissing(requests);
        if (missing.Count == 0)
            return;
        var jobs = missing.ToArray();
        ahead = Task.Run(() => (jobs, PaintMissing(jobs)));
    }

    void PlacePaintedAhead()
    {
        if (ahead is null)
            return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var (jobs, painted) = ahead.GetAwaiter().GetResult();
        ahead = null;
        for (var i = 0; i < jobs.Length; i++)
        {
            if (painted[i] is { } p && !textures.ContainsKey(jobs[i].Key))
                textures[jobs[i].Key] = Place(p);
        }
        PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    void FindMissing(IReadOnlyList<Request> requests)
    {
        missing.Clear();
        missingKeys.Clear();
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            var (key, w, h) = KeyFor(r.Art, r.PixelWidth, r.PixelHeight);
            if (!textures.ContainsKey(key) && missingKeys.Add(key))
                missing.Add((key, r.Art, w, h));
        }
    }

    /// <summary>Paints pictures side by side: the painter only reads its arguments and writes its own canvases.</summary>
    static PaintedPixels?[] PaintMissing(IReadOnlyList<(Key Key, Art Art, int Width, int Height)> jobs)
    {
        var painted = new PaintedPixels?[jobs.Count];
        // A picture that cannot be painted is left out: drawing it paints it again and reports the failure there.
        Parallel.For(0, jobs.Count, i =>
        {
            try
            {
                painted[i] = PaintedPixels.Paint(jobs[i].Art, jobs[i].Width, jobs[i].Height);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                painted[i] = null;
            }
        });
        return painted;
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

    ArtTexture Place(PaintedPixels painting) =>
        new(Place(painting.Base), painting.Overlay is { } overlay ? Place(overlay) : null, painting.Base.Opaque, painting.Badge is { } badge ? Place(badge) : null, painting.BadgeCentre);

    unsafe Region Place(Pixels pixels)
    {
        if (Math.Max(pixels.Width, pixels.Height) > AtlasLimit)
        {
            Texture2D texture;
            fixed (byte* data = pixels.Bytes)
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            Configure(texture);
            owned.Add(texture);
            return new Region(texture, Inset(new Rectangle(0, 0, pixels.Width, pixels.Height)));
        }
        var (page, at) = Allocate(pixels.Width, pixels.Height);
        fixed (byte* data = pixels.Bytes)
            Raylib.UpdateTextureRec(page, new Rectangle(at.X, at.Y, pixels.Width, pixels.Height), data);
        return new Region(page, Inset(new Rectangle(at.X, at.Y, pixels.Width, pixels.Height)));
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
        var page = NewPage(pages.Count == 0 ? FirstPageSize : PageSize);
        Configure(page);
        owned.Add(page);
        var shelf = new Shelf(page);
        pages.Add(shelf);
        shelf.TryFit(w + Padding, h + Padding, out var first);
        return (page, first);
    }

    /// <summary>
    /// A transparent page. It is cleared where it lives, on the GPU: uploading a page of zeros from here moved
    /// 16 MB through the software renderer, about as long as the rest of the first frame together.
    /// </summary>
    static unsafe Texture2D NewPage(int size)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // A page may be needed halfway through drawing into a layer: what is batched so far goes there first,
        // and drawing goes on into the same target afterwards.
        Rlgl.DrawRenderBatchActive();
        var drawingInto = Rlgl.GetActiveFramebuffer();
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Deleting the framebuffer leaves the texture it cleared, and the window bound.
        Rlgl.UnloadFramebuffer(framebuffer);
        if (drawingInto != 0)
            Rlgl.EnableFramebuffer(drawingInto);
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
        // Painting ahead never touches the GPU, but it is not left running past its owner either.
        try
        {
            ahead?.Wait();
        }
        catch (AggregateException)
        {
        }
        ahead = null;
        foreach (var t in owned)
            Raylib.UnloadTexture(t);
        owned.Clear();
        pages.Clear();
        textures.Clear();
    }

    public readonly record struct Key(string Kind, int Variant, int Aspect, int Size);

    /// <summary>A picture a frame is going to draw, at its size on screen in pixels.</summary>
    public readonly record struct Request(Art Art, float PixelWidth, float PixelHeight);

    /// <summary>A painted layer as texture bytes: all the CPU work, none of the GPU's, so it can be done on any thread.</summary>
    sealed record Pixels(byte[] Bytes, int Width, int Height)
    {
        /// <summary>Whether every pixel is fully opaque: such a picture hides whatever is under it.</summary>
        public bool Opaque { get; } = IsOpaque(Bytes);

        public static Pixels Of(PixelCanvas canvas) => new(canvas.ToBytes(), canvas.Width, canvas.Height);

        static bool IsOpaque(byte[] rgba)
        {
            for (var i = 3; i < rgba.Length; i += 4)
            {
                if (rgba[i] != 255)
                    return false;
            }
            return true;
        }
    }

    sealed record PaintedPixels(Pixels Base, Pixels? Overlay, Pixels? Badge, Vector2 BadgeCentre)
    {
        public static PaintedPixels Paint(Art art, int width, int height)
        {
            var painted = ArtPainter.Paint(art, width, height);
            return new(Pixels.Of(painted.Base), painted.Overlay is { } overlay ? Pixels.Of(overlay) : null, painted.Badge is { } badge ? Pixels.Of(badge) : null, painted.BadgeCentre);
        }
    }

    sealed class Shelf(Texture2D texture)
    {
        int x;
        int y;
        int rowHeight;

        public Texture2D Texture { get; } = texture;

        public bool TryFit(int w, int h, out Vector2 at)
        {
            at = default;
            if (w > Texture.Width || h > Texture.Height)
                return false;
            if (x + w > Texture.Width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            if (y + h > Texture.Height)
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

/// <summary>
/// A painted picture on the GPU: the tinted base and the optional untinted overlay; <paramref name="Opaque"/> when the
/// base has no transparent pixel; the optional badge that keeps the right way up, centred at <paramref name="BadgeCentre"/>
/// (see <see cref="Painting.PaintedArt"/>).
/// </summary>
public readonly record struct ArtTexture(Region Base, Region? Overlay, bool Opaque = false, Region? Badge = null, Vector2 BadgeCentre = default);
