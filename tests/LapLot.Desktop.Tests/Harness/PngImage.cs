/*
 * Turns a PNG file into a flat RGBA array so that tests can read single pixels or count colours.
 * Load gathers the chunks, inflates the joined image data, undoes each row's filter and hands the
 * finished pixels to the private constructor. Rows must be rebuilt from top to bottom, because a
 * filter may refer to the row above. After loading, the indexer reads from the array and
 * DistinctColours goes through the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>A decoded PNG (8-bit RGB or RGBA, not interlaced: what the program writes), for checks on screenshots.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Row by row from the top, four bytes a pixel, even when the file held only RGB.
    /// </summary>
    readonly byte[] rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>How many different colours a grid of sample points shows: one for a blank frame.</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b, _) = this[x, y];
                // Alpha is left out of the key, so pixels that differ only in transparency count
                // as one colour.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }
        return seen.Count;
    }

    public static PngImage Load(string path)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, colourType = 0;
        using var data = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0)
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read here.");
                    colourType = body[9];
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so their bodies are
                    // joined in file order before inflating.
                    data.Write(body);
                    break;
            }
            // Besides its body, a chunk has 4 bytes each of length, type and CRC.
            at += 12 + length;
        }
        var channels = colourType switch
        {
            6 => 4,
            2 => 3,
            _ => throw new InvalidDataException($"PNG colour type {colourType} is not read here."),
        };
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each inflated row is one filter byte plus stride bytes: at width 2 in RGB the stride is
        // 6, and rows start at 0, 7 and 14.
        var stride = width * channels;
        var pixels = new byte[width * height * 4];
        // All zeros, as the filters expect above the first row; later the two buffers swap after
        // each row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The same channel one pixel back, already rebuilt because row is decoded in
                // place.
                int left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the low eight bits, as PNG filters need: 250 + 10 gives 4.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter} does not exist."),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                pixels[o] = row[x * channels];
                pixels[o + 1] = row[(x * channels) + 1];
                pixels[o + 2] = row[(x * channels) + 2];
                pixels[o + 3] = channels == 4 ? row[(x * channels) + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties go to a, then b. For 10, 20, 12, p is 18 and the distances are 8, 2, 6, so b is
        // returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
