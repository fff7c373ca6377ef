/*
 * Pins down the form of a compressed string: base64 around a four-byte little-endian length of the
 * UTF-8 text, followed by its gzip data. Texts feeds both the round trip and the check of that
 * layout. The remaining tests damage one layer at a time (the base64, the gzip or the length) and
 * expect an exception for each, with Lie forging the lengths.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using LapLot.Persistence;

namespace LapLot.Tests.Persistence;

public class StringCompressorTests
{
    /// <summary>
    /// The cases cover no text at all, characters of two to four bytes, and a long repetitive text.
    /// In that last one each of the 5,000 pieces has 30 characters but 31 bytes, so a length
    /// counted in characters would not match.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "Ünïcödé, кириллица, 中文",
        "outside the basic plane: 🏎🏁𝄞",
        string.Concat(Enumerable.Repeat("{\"laps\":[1,2,3],\"name\":\"Zoë\"},", 5_000)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Decompress_gives_back_any_text(string text) =>
        Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));

    [Theory]
    [MemberData(nameof(Texts))]
    public void Compressed_text_is_the_utf8_length_then_gzip(string text)
    {
        byte[] buffer = Convert.FromBase64String(StringCompressor.CompressString(text));
        byte[] utf8 = Encoding.UTF8.GetBytes(text);

        Assert.Equal(utf8.Length, BinaryPrimitives.ReadInt32LittleEndian(buffer));
        // The gzip data begins right after the four bytes of the length.
        using var gzip = new GZipStream(new MemoryStream(buffer[4..]), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        Assert.Equal(utf8, inflated.ToArray());
    }

    /// <summary>
    /// The lies are named in words, so a failing case says what was wrong; Lie turns each name into
    /// bytes.
    /// </summary>
    public static TheoryData<string> LyingPrefixes =>
    [
        "three bytes only",
        "negative",
        "most negative",
        "one more than the text",
        "one less than the text",
        "zero",
        "just above the bound",
        "a gigabyte",
        "largest int",
    ];

    [Theory]
    [MemberData(nameof(LyingPrefixes))]
    public void A_length_prefix_that_lies_is_refused_without_allocating_it(string lie)
    {
        string compressed = Convert.ToBase64String(Lie(lie, Convert.FromBase64String(StringCompressor.CompressString("{\"count\":12345}"))));

        // Counts what this thread allocates, so work on other threads does not disturb the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(compressed));

        // The exception and the decoded input also count, which is why the limit is one mebibyte
        // and not zero; a buffer for the claimed gigabyte would go far beyond it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "a hostile length must not be allocated");
    }

    [Fact]
    public void Text_that_is_not_base64_is_refused() =>
        Assert.Throws<FormatException>(() => StringCompressor.DecompressString("{\"count\":1}"));

    [Fact]
    public void Data_that_is_not_gzip_is_refused()
    {
        // The length of 5 matches the five bytes that follow, so the refusal cannot come from the
        // prefix and must come from the missing gzip header.
        byte[] buffer = [5, 0, 0, 0, .. "hello"u8];
        Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Convert.ToBase64String(buffer)));
    }

    static byte[] Lie(string lie, byte[] buffer)
    {
        // Three bytes cannot hold the four-byte length, so there is no number to falsify here.
        if (lie == "three bytes only")
            return buffer[..3];

        // For the 15 bytes of the test text the two near misses become 16 and 14, the hardest lies
        // to notice.
        int truth = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        int claimed = lie switch
        {
            "negative" => -1,
            "most negative" => int.MinValue,
            "one more than the text" => truth + 1,
            "one less than the text" => truth - 1,
            "zero" => 0,
            "just above the bound" => StringCompressor.MaxDecompressedLength + 1,
            "a gigabyte" => 1 << 30,
            "largest int" => int.MaxValue,
            _ => throw new ArgumentOutOfRangeException(nameof(lie), lie, null),
        };
        // Overwrites only the prefix, in the caller's own array; the gzip data behind it stays
        // intact, so the length is the only thing wrong.
        BinaryPrimitives.WriteInt32LittleEndian(buffer, claimed);
        return buffer;
    }
}
