using System.Reflection;
using System.Text;
using LapLot.Media;

namespace LapLot.Desktop.Rendering;

/// <summary>
/// The characters the fonts are loaded with: the loader makes glyphs only for the code points it is given.
/// Latin, Latin-1 and Cyrillic always; every character of the game's texts (its extra-characters list and
/// its embedded content, where translations live); a few symbols; and '?', which stands in for the rest.
/// </summary>
public static class CodePoints
{
    static readonly int[] symbols = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7];

    public static int[] ForGame(Assembly game) => ForGame(ForTexts(game));

    /// <summary>The characters to load the fonts with, given those of the game's texts.</summary>
    public static int[] ForGame(IEnumerable<int> texts)
    {
        var set = new SortedSet<int>(texts);
        AddRange(set, 0x20, 0x7E);
        AddRange(set, 0xA0, 0xFF);
        AddRange(set, 0x400, 0x4FF);
        foreach (var s in symbols)
            set.Add(s);
        set.Add('?');
        return [.. set];
    }

    /// <summary>
    /// Every character of the game's texts, in every language: its extra-characters list and its embedded
    /// content, the language files among it. These are the characters a loaded face has to draw.
    /// </summary>
    public static int[] ForTexts(Assembly game)
    {
        var set = new SortedSet<int>();
        AddText(set, GameTexts.ExtraCharacters);
        foreach (var name in game.GetManifestResourceNames().Where(n => n.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)))
        {
            using var stream = game.GetManifestResourceStream(name);
            if (stream is null || stream.Length > 4_000_000)
                continue;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            AddText(set, reader.ReadToEnd());
        }
        return [.. set];
    }

    static void AddRange(SortedSet<int> set, int from, int to)
    {
        for (var c = from; c <= to; c++)
            set.Add(c);
    }

    /// <summary>Adds every character that is not a control character (surrogate pairs become one code point).</summary>
    public static void AddText(ISet<int> set, string text) => AddText(set, text.AsSpan());

    /// <inheritdoc cref="AddText(ISet{int}, string)"/>
    public static void AddText(ISet<int> set, ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && !Rune.IsControl(rune))
                set.Add(rune.Value);
        }
    }
}
