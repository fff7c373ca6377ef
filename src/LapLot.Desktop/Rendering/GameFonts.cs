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
        var (regular, regularName) = LoadFirst(FontLocator.FacesCovering(FontLocator.AllScriptsCharset, bold: false), codePoints, size, wantsCjk)
            ?? LoadFirst(FontLocator.LatinFaces(bold: false), codePoints, size, checkCjk: false)
            ?? (Raylib.GetFontDefault(), "the built-in font");
        var (bold, boldName) = LoadFirst(FontLocator.FacesCovering(FontLocator.AllScriptsCharset, bold: true), codePoints, size, wantsCjk)
            ?? LoadFirst(FontLocator.LatinFaces(bold: true), codePoints, size, checkCjk: false)
            ?? (regular, regularName);
        var fonts = new GameFonts(regular, bold, $"regular {regularName}, bold {boldName}, {codePoints.Length} characters at {size} px");
        foreach (var f in new[] { regular, bold }.Distinct())
        {
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                fonts.owned.Add(f);
        }
        return fonts;
    }

    static (Font, string)? LoadFirst(IReadOnlyList<FontFace> faces, int[] codePoints, int size, bool checkCjk)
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
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, $"{face.Family} {face.Style} ({Path.GetFileName(face.Path)}#{face.Index})");
            }
            Log.Warning($"Font {face.Path}#{face.Index} was skipped: {missing ?? "it did not load"}.");
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
        }
        return null;
    }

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
        if (boxWidth > 0 && measured.X > boxWidth)
        {
            var fit = boxWidth / measured.X;
            size *= fit;
            measured *= fit;
        }
        var lineHeight = size * LineHeight;
        var top = -measured.Y / 2f;
        var outlineWidth = size * 0.07f;
        var i = 0;
        foreach (var line in new LineEnumerator(text))
        {
            var width = MeasureLine(font, line, size);
            var left = align switch
            {
                TextAlign.Left => boxWidth > 0 ? -boxWidth / 2f : 0f,
                TextAlign.Right => boxWidth > 0 ? (boxWidth / 2f) - width : -width,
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
