namespace LapLot.Engine.Visuals;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line of text. A text that changes every frame is written into its own character buffer with
/// <see cref="SetChars"/>, so showing a rolling amount allocates nothing; <see cref="Value"/> builds a
/// string only when someone reads it.
/// </summary>
public sealed class Text : Component, IFadable, IColourable
{
    char[] buffer = new char[32];
    int length;
    string? cached = string.Empty;

    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Letter height in the object's units (canvas units on the screen).</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Outline colour; transparent means none.</summary>
    public Rgba Outline { get; set; } = Rgba.Clear;

    /// <summary>Grows by one each time the text changes, so a renderer can re-measure only then.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<char> Chars => buffer.AsSpan(0, length);

    public string Value
    {
        get => cached ??= new string(buffer, 0, length);
        set => Store(value.AsSpan(), value);
    }

    public void SetChars(ReadOnlySpan<char> text) => Store(text, null);

    /// <summary>Writes through a formatter into the buffer, e.g. an amount's allocation-free display form.</summary>
    public void Format<TState>(TState state, SpanFormatter<TState> format)
    {
        Span<char> scratch = stackalloc char[512];
        if (format(state, scratch, out var written))
            SetChars(scratch[..written]);
    }

    void Store(ReadOnlySpan<char> text, string? asString)
    {
        if (text.SequenceEqual(Chars))
        {
            cached ??= asString;
            return;
        }
        if (buffer.Length < text.Length)
            buffer = new char[Math.Max(text.Length, buffer.Length * 2)];
        text.CopyTo(buffer);
        length = text.Length;
        cached = asString;
        Version++;
    }

    public override string ToString() => Value;
}

public delegate bool SpanFormatter<TState>(TState state, Span<char> destination, out int written);
