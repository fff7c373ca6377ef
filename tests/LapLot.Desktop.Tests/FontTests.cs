/*
 * Checks the way from installed fonts to the glyphs the game draws: fontconfig lines are parsed,
 * one face is cut out of a collection, the needed characters are gathered, and faces are prepared
 * from them, either in one go or as a small first stage and a full second one. The collection
 * tests build their own bytes, so the offsets they expect are exact. The tests of the two stages
 * share one lazy preparation and only read from it.
 */
using System.Buffers.Binary;
using LapLot.Desktop.Rendering;

namespace LapLot.Desktop.Tests;

public sealed class FontTests
{
    [Theory]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc: Noto Sans CJK SC,Noto Sans CJK SC Regular:style=Regular:index=2", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2, "Noto Sans CJK SC", "Regular")]
    [InlineData("/f/DejaVuSans-Bold.ttf: DejaVu Sans:style=Bold:index=0", "/f/DejaVuSans-Bold.ttf", 0, "DejaVu Sans", "Bold")]
    [InlineData("/f/x.ttf: Some Face", "/f/x.ttf", 0, "Some Face", "")]
    public void Reads_fontconfig_lines(string line, string path, int index, string family, string style)
    {
        Assert.Equal(new FontFace(path, index, family, style), FontLocator.Parse(line));
    }

    [Fact]
    public void A_line_that_is_not_a_font_is_ignored() => Assert.Null(FontLocator.Parse("garbage"));

    /// <summary>A collection of two fake faces, each with one table whose bytes name the face.</summary>
    static byte[] Collection()
    {
        // 84 bytes: a 12-byte header, two 4-byte face offsets, two face directories of 28 bytes (a
        // 12-byte header and one 16-byte table record), then 4 bytes of table data for each face.
        var file = new byte[12 + 8 + (2 * (12 + 16)) + 8];
        "ttcf"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 2);
        // The first directory follows the header and offsets at 12 + 8 = 20, the second 28 bytes
        // later at 48, and the table data starts at 76. These numbers must change together with
        // the size above.
        var faceOffsets = new[] { 20, 48 };
        var tableData = new[] { 76, 80 };
        for (var f = 0; f < 2; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + (4 * f)), (uint)faceOffsets[f]);
            var at = faceOffsets[f];
            "OTTO"u8.CopyTo(file.AsSpan(at));
            // One table in this face; its record starts 12 bytes into the directory.
            BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(at + 4), 1);
            "name"u8.CopyTo(file.AsSpan(at + 12));
            // A table record is tag, checksum, offset and length, four bytes each. The checksum
            // stays zero, and the offset counts from the start of the whole file, not of the face,
            // which is why a face that is cut out needs its offsets rewritten.
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12 + 8), (uint)tableData[f]);
            // The length is 3 although each table has 4 bytes of room, so the data of the second
            // face stays aligned.
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12 + 12), 3);
            file[tableData[f]] = (byte)('A' + f);
            file[tableData[f] + 1] = (byte)('a' + f);
            file[tableData[f] + 2] = (byte)('0' + f);
        }
        return file;
    }

    [Theory]
    [InlineData(0, "Aa0")]
    [InlineData(1, "Bb1")]
    public void A_face_of_a_collection_becomes_a_font_of_its_own_with_its_tables_moved(int index, string table)
    {
        var face = FontLocator.SingleFace(Collection(), index)!;

        Assert.Equal("OTTO", System.Text.Encoding.ASCII.GetString(face, 0, 4));
        // The offset field of the first table record: 12 bytes of font header, then 8 bytes of tag
        // and checksum.
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 8));
        // Cut out alone, the face has one 12-byte header and one 16-byte record, so its data moves
        // from 76 or 80 to 28.
        Assert.Equal(28, offset);
        Assert.Equal(table, System.Text.Encoding.ASCII.GetString(face, offset, 3));
        Assert.Equal(".otf", FontLocator.ExtensionOf(face));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_face_read_from_its_file_alone_is_the_face_copied_out_of_the_whole_file(int index)
    {
        var path = Path.Combine(Path.GetTempPath(), $"laplot-font-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, Collection());
        try
        {
            // The overload that takes a path must give the same bytes as the one that takes the
            // whole file in memory.
            Assert.Equal(FontLocator.SingleFace(Collection(), index), FontLocator.SingleFace(path, index));
            Assert.Null(FontLocator.SingleFace(path, 2));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_plain_font_is_kept_and_a_broken_collection_refused()
    {
        // The first four bytes are the TrueType version 1.0, not a collection tag, and the table
        // count is zero.
        var plain = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // Same, not Equal: a font that is no collection comes back as the very array passed in,
        // without a copy.
        Assert.Same(plain, FontLocator.SingleFace(plain, 0));
        Assert.Equal(".ttf", FontLocator.ExtensionOf(plain));
        Assert.Null(FontLocator.SingleFace(Collection(), 2));
        // 30 bytes keep the header and both face offsets, but the second face's directory would
        // start at 48, past the end.
        Assert.Null(FontLocator.SingleFace(Collection()[..30], 1));
        // Three bytes cannot even hold the four-byte tag.
        Assert.Null(FontLocator.SingleFace([1, 2, 3], 0));
    }

    [Fact]
    public void The_fonts_are_loaded_with_latin_cyrillic_the_game_texts_and_a_question_mark()
    {
        var points = CodePoints.ForGame(typeof(LapLot.Scenes.GameScenes).Assembly);

        foreach (var c in new[] { 'A', 'z', 'é', 'Ж', 'я', '?', '…' })
            Assert.Contains(c, points);
        foreach (var c in LapLot.Media.GameTexts.ExtraCharacters)
            Assert.Contains(c, points);
        // The list must already be in ascending order, and line breaks in the texts must not be
        // asked of a font.
        Assert.Equal(points.Order(), points);
        Assert.DoesNotContain('\n', points);
    }

    [Fact]
    public void Text_of_any_script_adds_its_characters_once()
    {
        var set = new HashSet<int>();
        // The repeated character counts once, the line break and tab are dropped, and the car, two
        // UTF-16 units in the string, becomes the single code point 0x1F697.
        CodePoints.AddText(set, "中文中\n\t🚗");

        Assert.Equal([0x4E2D, 0x6587, 0x1F697], set.Order());
    }

    [Fact]
    public void A_probe_the_fonts_are_not_loaded_with_is_known_before_any_face_is_tried()
    {
        // 0x5F values from 0x20 run to 0x7E, the printable ASCII characters; 0x416 is the Cyrillic
        // Ж.
        int[] latin = [.. Enumerable.Range(0x20, 0x5F), 0x416];

        // Null means that every probe is among the loaded characters; otherwise the missing one is
        // returned, here 'A' when only Ж is loaded.
        Assert.Null(GameFonts.UncheckableProbe(latin, checkCjk: false));
        Assert.Equal('A', GameFonts.UncheckableProbe([0x416], checkCjk: false));
    }

    [Theory]
    [InlineData(0x73B0)]
    [InlineData(0x4E2D)]
    [InlineData(0x30EC)]
    public void A_face_for_chinese_and_japanese_is_proved_with_a_character_of_the_texts(int textCharacter)
    {
        int[] points = [.. Enumerable.Range(0x20, 0x5F), 0x416, textCharacter];

        Assert.Null(GameFonts.UncheckableProbe(points, checkCjk: true));
        // With the check on, the third probe is taken from the loaded points themselves, so it
        // holds for whichever of the three characters the texts contain.
        Assert.Equal(['A', 0x416, textCharacter], GameFonts.Probes(points, checkCjk: true));
    }

    [Fact]
    public void The_loaded_faces_draw_every_character_of_every_language()
    {
        var game = typeof(LapLot.Scenes.GameScenes).Assembly;
        var texts = CodePoints.ForTexts(game);

        var fonts = GameFonts.Prepare(CodePoints.ForGame(texts), texts);

        Assert.NotNull(fonts.Regular);
        Assert.NotNull(fonts.Bold);
        // Turned into strings so that a failure lists the missing code points in readable form.
        Assert.Empty(fonts.Uncovered.Select(c => $"U+{c:X4}"));
        foreach (var code in LapLot.Media.LanguageFiles.Codes)
        {
            foreach (var text in LapLot.Media.LanguageFiles.Find(code)!.Texts.Values)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    // Control characters such as line breaks have no glyph to look for.
                    if (rune.Value >= 0x20)
                        Assert.True(fonts.Regular.Covers(rune.Value) && fonts.Bold.Covers(rune.Value), $"{code}: U+{rune.Value:X4} of \"{text}\"");
                }
            }
        }
    }

    /// <summary>The game's fonts prepared in both stages once for the tests that read them.</summary>
    static readonly Lazy<(PreparedFonts First, PreparedFonts Full)> staged = new(() =>
    {
        var texts = CodePoints.ForTexts(typeof(LapLot.Scenes.GameScenes).Assembly);
        // One call starts both stages; waiting on the two results here lets the tests stay
        // synchronous, and a failure in either reaches each test that reads the value.
        var preparation = GameFonts.Start(CodePoints.ForGame(texts), texts);
        return (preparation.First.GetAwaiter().GetResult(), preparation.Full.GetAwaiter().GetResult());
    });

    [Fact]
    public void The_first_fonts_are_the_full_ones_faces_with_the_same_letters_in_a_smaller_atlas()
    {
        var (first, full) = staged.Value;

        Assert.True(first.Characters < full.Characters, $"{first.Characters} characters first, {full.Characters} in all");
        Assert.Equal(full.Size, first.Size);
        foreach (var (small, all) in new[] { (first.Regular!, full.Regular!), (first.Bold!, full.Bold!) })
        {
            Assert.Equal(all.Name, small.Name);
            Assert.True(small.Atlas.Length < all.Atlas.Length);
            // Both stages must agree on printable ASCII, whether a character is covered or not.
            for (var c = 0x20; c <= 0x7E; c++)
                Assert.True(small.Covers(c) == all.Covers(c), $"U+{c:X4} in {small.Name}");
            // Each letter advances, sits and looks the same in both, so a text is as wide and reads the same either way.
            foreach (var c in small.Drawn)
            {
                var (a, ra, pixelsA) = Glyph(small, c);
                var (b, rb, pixelsB) = Glyph(all, c);
                // Width and height are compared but not X and Y, since a glyph may lie elsewhere
                // in the smaller atlas.
                Assert.True((a.AdvanceX, a.OffsetX, a.OffsetY, ra.Width, ra.Height) == (b.AdvanceX, b.OffsetX, b.OffsetY, rb.Width, rb.Height), $"U+{c:X4} of {small.Name}");
                Assert.True(pixelsA.SequenceEqual(pixelsB), $"U+{c:X4} of {small.Name} is drawn differently");
            }
        }
    }

    /// <summary>A glyph's metrics, its place in the atlas and its pixels there (two bytes each, row by row).</summary>
    static unsafe (Raylib_cs.GlyphInfo Info, Raylib_cs.Rectangle Rec, byte[] Pixels) Glyph(PreparedFace face, int codePoint)
    {
        // Glyphs and Recs are parallel arrays of Count entries: the rectangle at an index belongs
        // to the glyph at that index.
        var glyphs = (Raylib_cs.GlyphInfo*)face.Glyphs;
        var recs = (Raylib_cs.Rectangle*)face.Recs;
        for (var i = 0; i < face.Count; i++)
        {
            if (glyphs[i].Value != codePoint)
                continue;
            var rec = recs[i];
            var pixels = new List<byte>();
            // Copies the rectangle row by row, as its rows are not adjacent in the atlas. In an
            // atlas 512 wide, the row at x 10, y 3 starts at byte (3 × 512 + 10) × 2 = 3092.
            for (var y = (int)rec.Y; y < (int)(rec.Y + rec.Height); y++)
                pixels.AddRange(face.Atlas.AsSpan(((y * face.Width) + (int)rec.X) * 2, (int)rec.Width * 2).ToArray());
            return (glyphs[i], rec, [.. pixels]);
        }
        throw new InvalidOperationException($"U+{codePoint:X4} is not in {face.Name}");
    }

    [Theory]
    [InlineData("LapLot", true)]
    [InlineData("FPS: 60", true)]
    [InlineData("1.25K / sec", true)]
    [InlineData("Café", false)]
    [InlineData("Купить", false)]
    [InlineData("車を買おう", false)]
    [InlineData("LapLot …", false)]
    public void The_first_fonts_are_used_only_for_a_first_frame_whose_every_character_they_draw(string shown, bool first)
    {
        var (small, full) = staged.Value;
        var characters = new HashSet<int>();
        CodePoints.AddText(characters, shown);

        // One missing character is enough to refuse the small fonts: "LapLot …" fails on the
        // ellipsis alone.
        Assert.Equal(first, StagedFonts.Draws(small, characters));
        Assert.True(StagedFonts.Draws(full, characters));
    }

    [Fact]
    public void The_smaller_levels_of_a_font_atlas_average_each_square_of_four_rounding_up_down_to_one_pixel()
    {
        // A 4 x 2 grey-and-alpha picture: grey in the first byte of a pixel, alpha in the second.
        byte[] top =
        [
            0, 255, 1, 255, 10, 0, 20, 0,
            2, 255, 4, 254, 30, 0, 41, 1,
        ];

        // The left square's greys 0, 1, 2, 4 become 1 and 3 across, then 2 down. The right
        // square's alphas 0, 0, 0, 1 become 0 and 1, then 1, where a single average of the four
        // would round to 0.
        var (chain, levels) = GameFonts.MipChain(top, 4, 2);

        Assert.Equal(3, levels);
        // All levels lie end to end, largest first, at two bytes a pixel: 16 + 4 + 2 = 22 bytes.
        Assert.Equal((4 * 2 * 2) + (2 * 1 * 2) + (1 * 1 * 2), chain.Length);
        Assert.Equal(top, chain[..16]);
        // Each level halves across, then down, rounding halves up at every step.
        Assert.Equal(new byte[] { 2, 255, 26, 1 }, chain[16..20]);
        // The 2 x 1 level has one row left, so it is halved across only: (2 + 26) / 2 = 14 and
        // (255 + 1) / 2 = 128.
        Assert.Equal(new byte[] { 14, 128 }, chain[20..22]);
    }
}
