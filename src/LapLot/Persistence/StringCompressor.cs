using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace LapLot.Persistence;

/// <summary>
/// The compression layer of the timeline file: Base64 of the UTF-8 byte length (little-endian 32-bit)
/// followed by the gzip stream of those bytes.
/// </summary>
public static class StringCompressor
{
    /// <summary>
    /// The largest text <see cref="DecompressString"/> accepts, in bytes. The timeline is a few kilobytes even
    /// after years of play; the bound stops a damaged length prefix from making the game allocate and parse
    /// (and log) tens of megabytes before anything is checked.
    /// </summary>
    public const int MaxDecompressedLength = 4 * 1024 * 1024;

    const int PrefixSize = sizeof(int);

    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string CompressString(string text)
    {
        byte[] bytes = utf8.GetBytes(text);
        using var buffer = new MemoryStream();
        Span<byte> prefix = stackalloc byte[PrefixSize];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, bytes.Length);
        buffer.Write(prefix);
        using (var gzip = new GZipStream(buffer, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(bytes);
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The inverse of <see cref="CompressString"/>. The gzip data must hold exactly as many bytes as the prefix
    /// says; anything else throws <see cref="InvalidDataException"/> (or <see cref="FormatException"/> when the
    /// text is not Base64, <see cref="DecoderFallbackException"/> when the bytes are not UTF-8).
    /// </summary>
    public static string DecompressString(string compressedText)
    {
        byte[] buffer = Convert.FromBase64String(compressedText);
        if (buffer.Length < PrefixSize)
            throw new InvalidDataException($"Compressed text is {buffer.Length} bytes long, too short for its length prefix.");

        int length = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        if (length is < 0 or > MaxDecompressedLength)
            throw new InvalidDataException($"Compressed text claims {length} bytes, outside 0 to {MaxDecompressedLength}.");

        byte[] bytes = new byte[length];
        using var gzip = new GZipStream(new MemoryStream(buffer, PrefixSize, buffer.Length - PrefixSize), CompressionMode.Decompress);
        int read = gzip.ReadAtLeast(bytes, length, throwOnEndOfStream: false);
        if (read < length)
            throw new InvalidDataException($"Compressed text claims {length} bytes but holds only {read}.");
        if (gzip.ReadByte() != -1)
            throw new InvalidDataException($"Compressed text holds more than the {length} bytes it claims.");

        return strictUtf8.GetString(bytes);
    }
}
