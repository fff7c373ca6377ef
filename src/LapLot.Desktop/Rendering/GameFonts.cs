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

    /// <summary>Empty pixels around each glyph in the atlas, as the window library leaves them, so filtering never bleeds one glyph into the next.</summary>
    const int Padding = 4;
    /// <summary>Latin A and Cyrillic Zhe, which every face worth loading has; a Han or kana probe is taken from the game's own texts.</summary>
    static readonly int[] scriptProbes = ['A', 0x416];

    /// <summary>Where the scripts of Chinese and Japanese begin: a character from here on needs a face that covers them.</summary>
    const int FirstCjk = 0x2E80;

    readonly List<Font> owned = [];
    byte[] utf8 = new byte[256];
    bool disposed;

    /// <summary>A text broken in two to fit its box, drawn from here; grown as longer texts need it.</summary>
    char[] broken = new char[256];

    readonly LineMeasure measureRegular;
    readonly LineMeasure measureBold;

    GameFonts(Font regular, Font bold, string description)
    {
        Regular = regular;
        Bold = bold;
        Description = description;
        measureRegular = (line, size) => MeasureLine(Regular, line, size);
        measureBold = (line, size) => MeasureLine(Bold, line, size);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Which faces were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// Finds and rasterises the best faces the machine has, with their smaller levels, for every character:
    /// all of it work for the processor alone. <see cref="Load"/> then only hands the pictures to the graphics card.
    /// </summary>
    /// <remarks>
    /// <paramref name="textCodePoints"/> are the characters the game's texts use (the others are loaded in
    /// case): each one a loaded face has no glyph for is logged once, with the face, and listed in the answer.
    /// </remarks>
    public static PreparedFonts Prepare(int[] codePoints, IReadOnlyCollection<int>? textCodePoints = null) =>
        Start(codePoints, textCodePoints).Full.GetAwaiter().GetResult();

    /// <summary>
    /// Starts preparing the fonts on other threads in two stages: the faces are chosen with a small first set
    /// of characters (<see cref="FirstCharacters"/>), which is soon ready for the first frame, and the same
    /// faces are then rasterised with every character. The full atlases take several times as long to put on
    /// the graphics card, and the first screen needs only a few letters.
    /// </summary>
    public static FontPreparation Start(int[] codePoints, IReadOnlyCollection<int>? textCodePoints = null)
    {
        var size = codePoints.Length > 2500 ? 48 : 64;
        var wantsCjk = codePoints.Any(c => c >= FirstCjk);
        var first = FirstCharacters(codePoints, wantsCjk);
        // The two faces on two cores: with the Han scripts each is a large face to rasterise, and the window waits for both.
        var bold = Task.Run(() => PrepareStaged(codePoints, first, size, wantsCjk, bold: true));
        var regular = Task.Run(() => PrepareStaged(codePoints, first, size, wantsCjk, bold: false));
        var both = Task.WhenAll(regular, bold);
        var firstStage = both.ContinueWith(
            t => new PreparedFonts(t.Result[0].First, t.Result[1].First, first.Length, size),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var fullStage = both.ContinueWith(
            t => Task.WhenAll(t.Result[0].Full, t.Result[1].Full),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap().ContinueWith(
            t =>
            {
                var uncovered = new SortedSet<int>();
                foreach (var face in t.Result)
                    ReportUncovered(face, textCodePoints ?? codePoints, uncovered);
                return new PreparedFonts(t.Result[0], t.Result[1], codePoints.Length, size) { Uncovered = [.. uncovered] };
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return new FontPreparation(firstStage, fullStage);
    }

    /// <summary>
    /// The characters of the first atlas: printable ASCII (the splash's texts and the frame rate), '?' and the
    /// characters that prove a face, taken from the full set so the face chosen with them is the one the
    /// full set would choose.
    /// </summary>
    internal static int[] FirstCharacters(int[] codePoints, bool wantsCjk)
    {
        var set = new SortedSet<int>(Probes(codePoints, wantsCjk));
        foreach (var c in codePoints)
        {
            if (c is >= 0x20 and <= 0x7E)
                set.Add(c);
        }
        return [.. set];
    }

    /// <summary>One face: chosen and rasterised with the first characters, then, on the same thread, with all of them.</summary>
    static (PreparedFace? First, Task<PreparedFace?> Full) PrepareStaged(int[] codePoints, int[] first, int size, bool wantsCjk, bool bold)
    {
        var chosen = PrepareFirst(CoveringFaces(codePoints, wantsCjk, bold), first, size, wantsCjk, out var file);
        var checkCjk = wantsCjk;
        if (chosen is null)
        {
            chosen = PrepareFirst(FontLocator.LatinFaces(bold), first, size, checkCjk: false, out file);
            checkCjk = false;
        }
        if (chosen is null || file is null)
            return (null, Task.FromResult<PreparedFace?>(null));
        var name = chosen.Name;
        var full = Task.Run(() =>
        {
            if (Rasterise(file, codePoints, size, checkCjk, out var problem) is { } all)
                return all with { Name = name };
            // The face took the first characters but not all of them: the others are tried with every character, as the first set would have been.
            Log.Warning($"Font {name} was skipped with every character: {problem}.");
            return PrepareFirst(CoveringFaces(codePoints, wantsCjk, bold), codePoints, size, wantsCjk, out _)
                ?? PrepareFirst(FontLocator.LatinFaces(bold), codePoints, size, checkCjk: false, out _);
        });
        return (chosen, full);
    }

    /// <summary>Logs each character of the texts that the face has no glyph for, once over both faces.</summary>
    static void ReportUncovered(PreparedFace? face, IReadOnlyCollection<int> textCodePoints, SortedSet<int> uncovered)
    {
        var name = face?.Name ?? "the built-in font";
        foreach (var c in textCodePoints)
        {
            if (face is not null && face.Covers(c))
                continue;
            if (uncovered.Add(c))
                Log.Warning($"No installed font draws U+{c:X4} '{char.ConvertFromUtf32(c)}', which the game's texts use: {name} was tried; it shows as a blank.");
        }
    }

    /// <summary>
    /// Puts prepared faces on the graphics card; without any face, the built-in Latin font. On the window's
    /// thread. The fonts then own the faces' glyph tables: a prepared set is loaded once, or else discarded.
    /// <paramref name="subset"/> tells that the faces were prepared with only some of the game's characters
    /// (see <see cref="Subset"/>).
    /// </summary>
    public static GameFonts Load(PreparedFonts prepared, bool subset = false)
    {
        var (regular, regularName) = prepared.Regular is { } r ? (Upload(r), r.Name) : (Raylib.GetFontDefault(), "the built-in font");
        var (bold, boldName) = prepared.Bold is { } b ? (Upload(b), b.Name) : (regular, regularName);
        var fonts = new GameFonts(regular, bold, $"regular {regularName}, bold {boldName}, {prepared.Characters} characters at {prepared.Size} px")
        {
            Subset = subset ? prepared.Drawn() : null,
        };
        foreach (var f in new[] { regular, bold }.Distinct())
        {
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                fonts.owned.Add(f);
        }
        return fonts;
    }

    /// <summary>Frees the glyph tables of prepared faces that are not to be loaded.</summary>
    public static void Discard(PreparedFonts prepared)
    {
        foreach (var face in new[] { prepared.Regular, prepared.Bold }.Distinct())
        {
            if (face is null)
                continue;
            Raylib.UnloadFontData((GlyphInfo*)face.Glyphs, face.Count);
            Raylib.MemFree((void*)face.Recs);
        }
    }

    /// <summary>
    /// The characters these fonts are limited to, both faces having a glyph for each, when they were loaded
    /// with only some of the game's characters; null when loaded with all of them.
    /// </summary>
    public IReadOnlySet<int>? Subset { get; private init; }

    /// <summary>Whether every character of the text is drawn by both faces: always, unless the fonts are a <see cref="Subset"/>.</summary>
    public bool Draws(ReadOnlySpan<char> text)
    {
        if (Subset is not { } subset)
            return true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && !Rune.IsControl(rune) && !subset.Contains(rune.Value))
                return false;
        }
        return true;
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

    /// <summary>A probe character that <see cref="MissingGlyph"/> would check but that would not be loaded, if there is one.</summary>
    internal static int? UncheckableProbe(int[] codePoints, bool checkCjk)
    {
        foreach (var probe in Probes(codePoints, checkCjk))
        {
            if (Array.BinarySearch(codePoints, probe) < 0)
                return probe;
        }
        return null;
    }

    /// <summary>
    /// The characters that prove a face can draw the game: Latin and Cyrillic, and, when Chinese or Japanese
    /// is wanted, the first such character of the game's own texts (one the loader is sure to make a glyph
    /// for, unlike a fixed character the texts may never use).
    /// </summary>
    internal static int[] Probes(int[] codePoints, bool checkCjk)
    {
        if (!checkCjk)
            return scriptProbes;
        foreach (var c in codePoints)
        {
            if (c >= FirstCjk)
                return [.. scriptProbes, c];
        }
        return scriptProbes;
    }

    /// <summary>The first of the faces that loads with every probe character; faces after it are never looked up.</summary>
    static PreparedFace? PrepareFirst(IEnumerable<FontFace> faces, int[] codePoints, int size, bool checkCjk, out byte[]? file)
    {
        file = null;
        foreach (var face in faces)
        {
            byte[]? bytes;
            try
            {
                bytes = FontLocator.SingleFace(face.Path, face.Index);
            }
            catch (IOException e)
            {
                Log.Warning($"Font {face.Path} could not be read: {e.Message}");
                continue;
            }
            if (bytes is null)
                continue;
            if (Rasterise(bytes, codePoints, size, checkCjk, out var problem) is { } prepared)
            {
                file = bytes;
                return prepared with { Name = $"{face.Family} {face.Style} ({Path.GetFileName(face.Path)}#{face.Index})" };
            }
            Log.Warning($"Font {face.Path}#{face.Index} was skipped: {problem}.");
        }
        return null;
    }

    /// <summary>
    /// The glyphs of one face packed into an atlas, as the window library packs them when it loads a font, and
    /// the atlas's smaller levels: a power-of-two grey-and-alpha atlas, which is what the packer makes, is
    /// halved here with the software renderer's own arithmetic, sparing the window's thread both the work and
    /// the software renderer's tenth of a second of preparing to make levels itself.
    /// </summary>
    static PreparedFace? Rasterise(byte[] file, int[] codePoints, int size, bool checkCjk, out string problem)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codePoints.Length, FontType.Default);
        if (glyphs is null)
        {
            problem = "it did not load";
            return null;
        }
        var count = codePoints.Length;
        if (MissingGlyph(glyphs, count, Probes(codePoints, checkCjk)) is { } missing)
        {
            Raylib.UnloadFontData(glyphs, count);
            problem = missing;
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        if (atlas.Data is null)
        {
            Raylib.UnloadFontData(glyphs, count);
            problem = "its glyphs could not be packed";
            return null;
        }
        try
        {
            var top = new ReadOnlySpan<byte>(atlas.Data, Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format));
            var halvable = atlas.Format == PixelFormat.UncompressedGrayAlpha && BitOperations.IsPow2(atlas.Width) && BitOperations.IsPow2(atlas.Height);
            var (chain, levels) = halvable ? MipChain(top, atlas.Width, atlas.Height) : (top.ToArray(), 1);
            problem = string.Empty;
            var drawn = new HashSet<int>();
            for (var i = 0; i < count; i++)
            {
                if (HasGlyph(glyphs[i]))
                    drawn.Add(glyphs[i].Value);
            }
            return new PreparedFace(string.Empty, (nint)glyphs, (nint)recs, count, size, chain, levels, atlas.Width, atlas.Height, atlas.Format) { Drawn = drawn };
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    static Font Upload(PreparedFace face)
    {
        Texture2D texture;
        fixed (byte* data = face.Atlas)
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = data, Width = face.Width, Height = face.Height, Mipmaps = face.Levels, Format = face.Format });
        if (face.Levels == 1)
            Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = face.Size,
            GlyphCount = face.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)face.Recs,
            Glyphs = (GlyphInfo*)face.Glyphs,
        };
    }

    /// <summary>
    /// A grey-and-alpha picture (two bytes a pixel) followed by each half-size level down to one pixel, as a
    /// texture with mipmaps is laid out, and the number of levels.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static (byte[] Chain, int Levels) MipChain(ReadOnlySpan<byte> top, int width, int height)
    {
        var levels = 1 + BitOperations.Log2((uint)Math.Max(width, height));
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
    static string? MissingGlyph(GlyphInfo* glyphs, int count, int[] probes)
    {
        foreach (var probe in probes)
        {
            var found = false;
            for (var i = 0; i < count && !found; i++)
                found = glyphs[i].Value == probe && HasGlyph(glyphs[i]);
            if (!found)
                return $"no glyph for U+{probe:X4}";
        }
        return null;
    }

    /// <summary>The loader leaves a character the face lacks with no advance: nothing would be drawn for it.</summary>
    static bool HasGlyph(in GlyphInfo glyph) => glyph.AdvanceX > 0;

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
    /// right aligned text starts, and a text too wide for it is fitted as <see cref="TextFit"/> says: smaller,
    /// or broken in two where the box height (0 for none) has room for two lines.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 anchor, float size, float boxWidth, float boxHeight, TextAlign align, bool bold, float rotation, Color colour, Color outline)
    {
        if (text.IsEmpty || size <= 0.5f)
            return;
        var font = bold ? Bold : Regular;
        // An outline reaches past the letters on both sides: the line and its rim must fit the box together.
        var rim = outline.A > 0 ? 2f * OutlineShare : 0f;
        var fit = TextFit.Fit(text, size, boxWidth, boxHeight, rim, LineHeight, bold ? measureBold : measureRegular);
        if (fit.Broken)
        {
            if (broken.Length < text.Length + 1)
                broken = new char[Math.Max(text.Length + 1, broken.Length * 2)];
            text = broken.AsSpan(0, fit.Apply(text, broken));
        }
        size = fit.Size;
        var measured = Measure(text, size, bold);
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

/// <summary>A face rasterised and packed, with its atlas's levels, waiting to go onto the graphics card; the glyph tables are the window library's own memory.</summary>
public sealed record PreparedFace(string Name, nint Glyphs, nint Recs, int Count, int Size, byte[] Atlas, int Levels, int Width, int Height, PixelFormat Format)
{
    /// <summary>The characters the face has glyphs for, among those it was loaded with.</summary>
    public IReadOnlySet<int> Drawn { get; init; } = new HashSet<int>();

    public bool Covers(int codePoint) => Drawn.Contains(codePoint);
}

/// <summary>The fonts being prepared: the first characters, then all of them, in the same faces.</summary>
public sealed record FontPreparation(Task<PreparedFonts> First, Task<PreparedFonts> Full);

/// <summary>The regular and bold faces as <see cref="GameFonts.Prepare"/> found them; a missing one falls back when loaded.</summary>
public sealed record PreparedFonts(PreparedFace? Regular, PreparedFace? Bold, int Characters, int Size)
{
    /// <summary>Characters of the game's texts that a loaded face cannot draw (logged when found).</summary>
    public IReadOnlyList<int> Uncovered { get; init; } = [];

    /// <summary>The characters both faces have glyphs for; none without both faces.</summary>
    public IReadOnlySet<int> Drawn()
    {
        if (Regular is not { } regular || Bold is not { } bold)
            return new HashSet<int>();
        var both = new HashSet<int>(regular.Drawn);
        both.IntersectWith(bold.Drawn);
        return both;
    }
}
