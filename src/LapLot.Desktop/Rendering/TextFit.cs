namespace LapLot.Desktop.Rendering;

/// <summary>Width of one line of text at a letter height, in the same units as the box.</summary>
public delegate float LineMeasure(ReadOnlySpan<char> line, float size);

/// <summary>
/// How a text goes into its box: the letter height to draw it at and, for a line broken in two, where the
/// second line starts and how many characters (a space) the break takes out.
/// </summary>
public readonly record struct FittedText(float Size, int BreakAt = -1, int BreakLength = 0)
{
    public bool Broken => BreakAt >= 0;

    /// <summary>The text as drawn, the break made a line break, into <paramref name="into"/>; answers its length.</summary>
    public int Apply(ReadOnlySpan<char> text, Span<char> into)
    {
        if (!Broken)
        {
            text.CopyTo(into);
            return text.Length;
        }
        text[..BreakAt].CopyTo(into);
        into[BreakAt] = '\n';
        var rest = text[(BreakAt + BreakLength)..];
        rest.CopyTo(into[(BreakAt + 1)..]);
        return BreakAt + 1 + rest.Length;
    }
}

/// <summary>
/// Fits a text into its box. A text wider than its box is drawn smaller until it fits across, with room for
/// its outline; a line that would have to shrink much is broken in two instead where the box is tall enough
/// for two lines, at the space (or, in a script written without spaces, between the two characters) that
/// lets it be drawn largest.
/// </summary>
public static class TextFit
{
    /// <summary>Two lines must let the text be drawn this much larger than one line to be worth the break.</summary>
    public const float BreakGain = 1.1f;

    /// <summary>Letter heights closer than this draw the same.</summary>
    const float SameSize = 0.01f;

    /// <param name="text">The text; its own line breaks are kept and it is not broken further.</param>
    /// <param name="size">The letter height the text asks for.</param>
    /// <param name="boxWidth">Width of the text's box; 0 for none (the text is drawn as it asks).</param>
    /// <param name="boxHeight">Height of the text's box: two lines must fit in it to be chosen; 0 for no breaking.</param>
    /// <param name="rim">How far the outline reaches past the letters on both sides together, as a share of the letter height.</param>
    /// <param name="lineHeight">Height of a line as a share of the letter height.</param>
    /// <param name="measure">The width of one line at a letter height.</param>
    public static FittedText Fit(ReadOnlySpan<char> text, float size, float boxWidth, float boxHeight, float rim, float lineHeight, LineMeasure measure)
    {
        if (boxWidth <= 0)
            return new FittedText(size);
        var one = Across(Widest(text, size, measure), size, boxWidth, rim);
        if (one >= size || boxHeight <= 0 || text.IndexOf('\n') >= 0)
            return new FittedText(one);

        // Two lines share the box's height; each must fit across on its own.
        var tallest = boxHeight / (2f * lineHeight);
        var best = new FittedText(one);
        var bestSize = one * BreakGain;
        var bestWidest = float.MaxValue;
        for (var i = 1; i < text.Length; i++)
        {
            var length = BreakLength(text, i);
            if (length < 0)
                continue;
            var widest = Math.Max(measure(text[..i], size), measure(text[(i + length)..], size));
            var two = Math.Min(Across(widest, size, boxWidth, rim), tallest);
            // Larger wins; of breaks as large (held to the box's height or the asked size), the more even
            // lines, and of those the later break, so the first line is the longer.
            if (two > bestSize + SameSize || (two >= bestSize - SameSize && widest <= bestWidest))
            {
                best = new FittedText(two, i, length);
                bestSize = Math.Max(bestSize, two);
                bestWidest = widest;
            }
        }
        return best;
    }

    /// <summary>
    /// Whether a line may break before <paramref name="at"/>, and how many characters the break takes out:
    /// 1 at a space (the space goes), 0 between two characters of a script written without spaces, −1 for no
    /// break (a closing mark never starts a line, an opening one never ends one).
    /// </summary>
    static int BreakLength(ReadOnlySpan<char> text, int at)
    {
        var c = text[at];
        var before = text[at - 1];
        // A mark set off by a space, as French writes "!" and "?", stays with the word before it.
        if (c == ' ')
            return at + 1 < text.Length && text[at + 1] != ' ' && before != ' ' && !IsClosing(text[at + 1]) && !IsOpening(before) ? 1 : -1;
        if (IsClosing(c) || IsOpening(before))
            return -1;
        return IsWrittenWithoutSpaces(c) && IsWrittenWithoutSpaces(before) ? 0 : -1;
    }

    /// <summary>Kana, ideographs and the full-width forms: lines of these break between any two characters.</summary>
    static bool IsWrittenWithoutSpaces(char c) => c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF');

    static bool IsClosing(char c) => "、。，．！？：；）」』】〕〉》ー…・ぁぃぅぇぉっゃゅょァィゥェォッャュョ!?),.:;%»".Contains(c);

    static bool IsOpening(char c) => "（「『【〔〈《(«¿¡".Contains(c);

    static float Across(float width, float size, float boxWidth, float rim) =>
        width + (rim * size) > boxWidth ? size * boxWidth / (width + (rim * size)) : size;

    static float Widest(ReadOnlySpan<char> text, float size, LineMeasure measure)
    {
        var widest = 0f;
        var rest = text;
        while (true)
        {
            var at = rest.IndexOf('\n');
            var line = at < 0 ? rest : rest[..at].TrimEnd('\r');
            widest = Math.Max(widest, line.IsEmpty ? 0f : measure(line, size));
            if (at < 0)
                return widest;
            rest = rest[(at + 1)..];
        }
    }
}
