using System.Numerics;
using System.Text;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using Raylib_cs;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// The game's two fonts (regular and bold) and the drawing of texts with them. Loaded once at a large size
/// with trilinear filtering, so letters stay crisp when the canvas is scaled into the window. Drawing
/// encodes the text's characters into one reused buffer: no text allocates per frame.
/// </summary>
public sealed unsafe class GameFonts : IDisposable
{
    const float LineHeight = 1.18f;
    static readonly int[] probes = ['A', 0x416, 0x4E2D];

    readonly List<Font> owned = [];
    byte[] utf8 = new byte[256];
    bool disposed;

    GameFonts(Font regular, Font bold, string description)
    {
        Regular = regular;
        Bold = bold;
        Description = description;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Which faces were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>Loads the best faces the machine has; without any font file, the built-in Latin font.</summary>
    public static GameFonts Load(int[] codePoints)
    {
        var size = codePoints.Length > 2500 ? 48 : 64;
        var wantsCjk = codePoints.Any(c => c >= 0x2E80);
        var (regular, regularName) = LoadFirst(CoveringFaces(codePoints, wantsCjk, bold: false), codePoints, size, wantsCjk)
            ?? LoadFirst(FontLocator.LatinFaces(bold: false), codePoints, size, checkCjk: false)
            ?? (Raylib.GetFontDefault(), "the built-in font");
        var (bold, boldName) = LoadFirst(CoveringFaces(codePoints, wantsCjk, bold: true), codePoints, size, wantsCjk)
            ?? LoadFirst(FontLocator.LatinFaces(bold: true), codePoints, size, checkCjk: false)
            ?? (regular, regularName);
        FinishTextures(ref regular, ref bold);
        var fonts = new GameFonts(regular, bold, $"regular {regularName}, bold {boldName}, {codePoints.Length} characters at {size} px");
        foreach (var f in new[] { regular, bold }.Distinct())
        {
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                fonts.owned.Add(f);
        }
        return fonts;
    }

    /// <summary>
    /// The faces covering every script, or none when a probe character that has to be checked is not among
    /// the characters to load: the loader makes no glyph for it, so every such face would be loaded in full
    /// only to be refused. Knowing that first spares the search and a font rasterised for nothing per face.
    /// </summary>
    static IEnumerable<FontFace> CoveringFaces(int[] codePoints, bool checkCjk, bool bold)
    {
        if (UncheckableProbe(codePoints, checkCjk) is { } probe)
        {
            if (!bold)
                Log.Warning($"The fonts that cover every script are not tried: U+{probe:X4}, which proves a face has its glyphs, is not among the game's characters.");
            return [];
        }
        return FontLocator.FacesCovering(FontLocator.AllScriptsCharset, bold);
    }

    /// <summary>
    /// Starts, on another thread, the fontconfig search that <see cref="Load"/> will make with these
    /// characters, if it will make one: running fontconfig takes a while and needs nothing of the window.
    /// </summary>
    public static void LookUpAhead(int[] codePoints)
    {
        if (UncheckableProbe(codePoints, codePoints.Any(c => c >= 0x2E80)) is null)
            _ = FontLocator.LookUpAhead(FontLocator.AllScriptsCharset);
    }

    /// <summary>A probe character that <see cref="Missing"/> would check but that would not be loaded, if there is one.</summary>
    internal static int? UncheckableProbe(int[] codePoints, bool checkCjk)
    {
        foreach (var probe in probes)
        {
            if (probe >= 0x2E80 && !checkCjk)
                continue;
            if (Array.BinarySearch(codePoints, probe) < 0)
                return probe;
        }
        return null;
    }

    /// <summary>The first of the faces that loads with every probe character; faces after it are never looked up.</summary>
    static (Font, string)? LoadFirst(IEnumerable<FontFace> faces, int[] codePoints, int size, bool checkCjk)
    {
        foreach (var face in faces)
        {
            byte[]? bytes;
            try
            {
                bytes = FontLocator.SingleFace(File.ReadAllBytes(face.Path), face.Index);
            }
            catch (IOException e)
            {
                Log.Warning($"Font {face.Path} could not be read: {e.Message}");
                continue;
            }
            if (bytes is null)
                continue;
            var font = Raylib.LoadFontFromMemory(FontLocator.ExtensionOf(bytes), bytes, size, codePoints, codePoints.Length);
            var missing = Missing(font, checkCjk);
            if (font.GlyphCount > 0 && font.BaseSize == size && missing is null)
                return (font, $"{face.Family} {face.Style} ({Path.GetFileName(face.Path)}#{face.Index})");
            Log.Warning($"Font {face.Path}#{face.Index} was skipped: {missing ?? "it did not load"}.");
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
        }
        return null;
    }

    /// <summary>
    /// Gives the loaded fonts' textures their smaller levels and trilinear filtering, so letters stay smooth
    /// however small they are drawn. The GPU can make the levels, but a software renderer prepares for that
    /// the first time at a cost of about a tenth of a second; so a power-of-two grey-and-alpha atlas, which is
    /// what the loader makes, is read back and halved on other threads (both fonts side by side) with the
    /// software renderer's own arithmetic, and put back with all its levels. The built-in font is left as it is.
    /// </summary>
    static void FinishTextures(ref Font regular, ref Font bold)
    {
        var shared = regular.Texture.Id == bold.Texture.Id;
        var regularLevels = StartMipmaps(ref regular);
        var boldLevels = shared ? null : StartMipmaps(ref bold);
        FinishMipmaps(ref regular, regularLevels);
        if (shared)
            bold = regular;
        else
            FinishMipmaps(ref bold, boldLevels);
    }

    /// <summary>Reads the atlas back and starts halving it on another thread; makes the levels at once when the atlas is not one this can halve.</summary>
    static Task<(byte[] Chain, int Levels)>? StartMipmaps(ref Font font)
    {
        var texture = font.Texture;
        if (texture.Id == Raylib.GetFontDefault().Texture.Id)
            return null;
        if (texture.Format != PixelFormat.UncompressedGrayAlpha || texture.Mipmaps != 1
            || !System.Numerics.BitOperations.IsPow2(texture.Width) || !System.Numerics.BitOperations.IsPow2(texture.Height))
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return null;
        }
        var image = Raylib.LoadImageFromTexture(texture);
        byte[] top;
        try
        {
            top = new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * 2).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return Task.Run(() => MipChain(top, texture.Width, texture.Height));
    }

    static void FinishMipmaps(ref Font font, Task<(byte[] Chain, int Levels)>? levels)
    {
        if (levels is null)
            return;
        var (chain, count) = levels.GetAwaiter().GetResult();
        var texture = font.Texture;
        Texture2D full;
        fixed (byte* data = chain)
            full = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = count, Format = PixelFormat.UncompressedGrayAlpha });
        if (full.Id == 0)
            Raylib.GenTextureMipmaps(ref font.Texture);
        else
        {
            Raylib.UnloadTexture(texture);
            font.Texture = full;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>
    /// A grey-and-alpha picture (two bytes a pixel) followed by each half-size level down to one pixel, as a
    /// texture with mipmaps is laid out, and the number of levels.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static (byte[] Chain, int Levels) MipChain(ReadOnlySpan<byte> top, int width, int height)
    {
        var levels = 1 + System.Numerics.BitOperations.Log2((uint)Math.Max(width, height));
        var total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
            total += w * h * 2;
        var chain = new byte[total];
        top.CopyTo(chain);
        var from = 0;
        var to = width * height * 2;
        int sw = width, sh = height;
        for (var l = 1; l < levels; l++)
        {
            var dw = Math.Max(sw / 2, 1);
            var dh = Math.Max(sh / 2, 1);
            for (var y = 0; y < dh; y++)
            {
                var above = chain.AsSpan(from + (Math.Min(2 * y, sh - 1) * sw * 2), sw * 2);
                var below = chain.AsSpan(from + (Math.Min((2 * y) + 1, sh - 1) * sw * 2), sw * 2);
                var output = chain.AsSpan(to + (y * dw * 2), dw * 2);
                if (sw == 1)
                {
                    output[0] = (byte)Half(above[0], below[0]);
                    output[1] = (byte)Half(above[1], below[1]);
                    continue;
                }
                for (var x = 0; x < dw; x++)
                {
                    var i = x * 4;
                    output[x * 2] = (byte)Half(Half(above[i], above[i + 2]), Half(below[i], below[i + 2]));
                    output[(x * 2) + 1] = (byte)Half(Half(above[i + 1], above[i + 3]), Half(below[i + 1], below[i + 3]));
                }
            }
            from = to;
            to += dw * dh * 2;
            sw = dw;
            sh = dh;
        }
        return (chain, levels);
    }

    /// <summary>
    /// Halfway from one 8-bit value to another as the software renderer's fixed-point lerp takes it (a weight
    /// of 128/256, plus 128 before the shift), which comes to the average rounded up.
    /// </summary>
    static int Half(int a, int b) => (a + b + 1) >> 1;

    /// <summary>Which probe character has no glyph after loading, if one has none.</summary>
    static string? Missing(Font font, bool checkCjk)
    {
        foreach (var probe in probes)
        {
            if (probe >= 0x2E80 && !checkCjk)
                continue;
            var index = Raylib.GetGlyphIndex(font, probe);
            var glyph = font.Glyphs[index];
            if (glyph.Value != probe || glyph.AdvanceX <= 0)
                return $"no glyph for U+{probe:X4}";
        }
        return null;
    }

    /// <summary>Width and height of a text at a size (canvas units), all lines.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var font = bold ? Bold : Regular;
        var widest = 0f;
        var lines = 0;
        foreach (var line in new LineEnumerator(text))
        {
            lines++;
            widest = Math.Max(widest, MeasureLine(font, line, size));
        }
        return new Vector2(widest, lines * size * LineHeight);
    }

    /// <summary>How far an outline reaches past the letters, as a share of the letter height.</summary>
    public const float OutlineShare = 0.07f;

    /// <summary>
    /// Draws a text. The anchor is the centre of its box; the box width (0 for none) sets where left and
    /// right aligned text starts and shrinks a line that would not fit.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 anchor, float size, float boxWidth, TextAlign align, bool bold, float rotation, Color colour, Color outline)
    {
        if (text.IsEmpty || size <= 0.5f)
            return;
        var font = bold ? Bold : Regular;
        var measured = Measure(text, size, bold);
        // An outline reaches past the letters on both sides: the line and its rim must fit the box together.
        var rim = outline.A > 0 ? 2f * OutlineShare : 0f;
        if (boxWidth > 0 && measured.X + (rim * size) > boxWidth)
        {
            var fit = boxWidth / (measured.X + (rim * size));
            size *= fit;
            measured *= fit;
        }
        var lineHeight = size * LineHeight;
        var top = -measured.Y / 2f;
        var outlineWidth = size * OutlineShare;
        var i = 0;
        foreach (var line in new LineEnumerator(text))
        {
            var width = MeasureLine(font, line, size);
            var left = align switch
            {
                TextAlign.Left => boxWidth > 0 ? (-boxWidth / 2f) + (rim * size / 2f) : 0f,
                TextAlign.Right => boxWidth > 0 ? (boxWidth / 2f) - width - (rim * size / 2f) : -width,
                _ => -width / 2f,
            };
            // Glyphs sit a little low in their line box; lift them so a line looks centred on the anchor.
            var origin = new Vector2(-left, -(top + (i * lineHeight) + ((lineHeight - size) / 2f) - (size * 0.04f)));
            Encode(line);
            fixed (byte* p = utf8)
            {
                if (outline.A > 0)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                        Raylib.DrawTextPro(font, (sbyte*)p, anchor + offset, origin, rotation, size, 0f, outline);
                    }
                }
                Raylib.DrawTextPro(font, (sbyte*)p, anchor, origin, rotation, size, 0f, colour);
            }
            i++;
        }
    }

    float MeasureLine(Font font, ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty)
            return 0f;
        Encode(line);
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
    }

    void Encode(ReadOnlySpan<char> line)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < needed)
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(line, utf8);
        utf8[written] = 0;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var f in owned)
            Raylib.UnloadFont(f);
        owned.Clear();
    }

    /// <summary>Splits a span at line breaks without allocating.</summary>
    ref struct LineEnumerator(ReadOnlySpan<char> text)
    {
        ReadOnlySpan<char> rest = text;
        bool done;

        public ReadOnlySpan<char> Current { get; private set; }

        public readonly LineEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (done)
                return false;
            var at = rest.IndexOf('\n');
            if (at < 0)
            {
                Current = rest;
                done = true;
                return true;
            }
            Current = rest[..at].TrimEnd('\r');
            rest = rest[(at + 1)..];
            return true;
        }
    }
}
