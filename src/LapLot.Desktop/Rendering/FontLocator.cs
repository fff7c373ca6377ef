using System.Buffers.Binary;
using System.Diagnostics;
using LapLot.Engine;

namespace LapLot.Desktop.Rendering;

/// <summary>A face in a font file; collections (.ttc) hold several, told apart by index.</summary>
public sealed record FontFace(string Path, int Index, string Family, string Style);

/// <summary>
/// Finds fonts through fontconfig by the characters they cover (a name lookup may answer a font without
/// the glyphs), and turns a face of a font collection into a single font in memory, because the font
/// loader only reads the first font of a file.
/// </summary>
public static class FontLocator
{
    /// <summary>Latin A, Cyrillic Zhe and the CJK "middle": a face with all three covers the game's languages.</summary>
    public const string AllScriptsCharset = "41 416 4e2d";

    /// <summary>Faces covering every script, best first: sans before serif, proportional before mono, Simplified Chinese first.</summary>
    public static IReadOnlyList<FontFace> FacesCovering(string charset, bool bold)
    {
        var faces = Query($":charset={charset}");
        return [.. faces
            .Where(f => IsBold(f.Style) == bold)
            .OrderBy(f => f.Family.Contains("Serif", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f.Family.Contains("Mono", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f.Family.EndsWith(" SC", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(f => f.Path, StringComparer.Ordinal)
            .ThenBy(f => f.Index)];
    }

    /// <summary>
    /// Latin-only fallbacks, for a machine without a font that covers every script: the usual face first,
    /// then what fontconfig knows. Running fontconfig is slow next to the rest of start-up, so it is only
    /// asked when the usual face is missing or will not load.
    /// </summary>
    public static IEnumerable<FontFace> LatinFaces(bool bold)
    {
        var known = bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(known))
            yield return new FontFace(known, 0, "DejaVu Sans", bold ? "Bold" : "Book");
        foreach (var face in Query(":charset=41 416").Where(f => IsBold(f.Style) == bold && f.Family.Contains("Sans", StringComparison.OrdinalIgnoreCase)))
            yield return face;
    }

    static bool IsBold(string style) => style.Contains("Bold", StringComparison.OrdinalIgnoreCase);

    /// <summary>Each fontconfig search is run once per process, however many times its answer is asked for.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<List<FontFace>>> queries = new(StringComparer.Ordinal);

    /// <summary>Runs the search for faces covering every script on another thread now, so the answer is there by the time the fonts load.</summary>
    public static Task LookUpAhead(string charset) => Task.Run(() => Query($":charset={charset}"));

    static List<FontFace> Query(string pattern) =>
        queries.GetOrAdd(pattern, p => new Lazy<List<FontFace>>(() => RunQuery(p))).Value;

    /// <summary>How long one fontconfig query may take before the game goes on without its answer.</summary>
    const int QueryTimeoutMs = 10_000;

    const int QueryPollMs = 5;

    static List<FontFace> RunQuery(string pattern)
    {
        var faces = new List<FontFace>();
        try
        {
            var start = new ProcessStartInfo("fc-list", [pattern, "file", "index", "family", "style"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
                return faces;
            // Both pipes are drained as they fill, and the wait is bounded: a fontconfig that stalls (a cache being
            // rebuilt, a lock left behind) or chatters on stderr must not hold the window's first frame for ever.
            // The bound is read off the steady clock between short sleeps rather than left to one timed wait, which
            // a process given a faked calendar (as the tests' clocks are) sees end at once.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var asked = Stopwatch.GetTimestamp();
            while (!process.HasExited && Stopwatch.GetElapsedTime(asked).TotalMilliseconds < QueryTimeoutMs)
                Thread.Sleep(QueryPollMs);
            if (!process.HasExited)
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended between the last look and the kill.
                }
                Log.Warning($"fontconfig (fc-list \"{pattern}\") gave no answer within {QueryTimeoutMs / 1000} s; the faces it would name are not used.");
                return faces;
            }
            foreach (var line in output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Parse(line) is { } face)
                    faces.Add(face);
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"fontconfig (fc-list) is not available ({e.Message}); only the built-in fonts can be used.");
        }
        return faces;
    }

    /// <summary>Reads one line of <c>fc-list : file index family style</c>, e.g. "/x.ttc: Noto Sans CJK SC,Noto Sans CJK SC Regular:style=Regular:index=2".</summary>
    public static FontFace? Parse(string line)
    {
        var colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0)
            return null;
        var path = line[..colon];
        var rest = line[(colon + 2)..].Split(':');
        var family = rest[0].Split(',')[0].Trim();
        var style = string.Empty;
        var index = 0;
        foreach (var part in rest.Skip(1))
        {
            if (part.StartsWith("style=", StringComparison.Ordinal))
                style = part["style=".Length..].Split(',')[0];
            else if (part.StartsWith("index=", StringComparison.Ordinal))
                _ = int.TryParse(part["index=".Length..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out index);
        }
        return new FontFace(path, index, family, style);
    }

    /// <summary>
    /// The bytes of one face as a font file of its own. A face of a collection is copied out table by table
    /// with its offsets rewritten; any other file is returned as it is. Null for a file that is not a font.
    /// </summary>
    public static byte[]? SingleFace(byte[] file, int index)
    {
        if (file.Length < 12)
            return null;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        const uint collection = 0x74746366; // "ttcf"
        if (tag != collection)
            return file;
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index < 0 || index >= count || file.Length < 12 + (4 * count))
            return null;
        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + (4 * index)));
        if (start + 12 > file.Length)
            return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(start + 4));
        var headerLength = 12 + (16 * tables);
        if (start + headerLength > file.Length)
            return null;
        var total = headerLength;
        for (var i = 0; i < tables; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(start + 12 + (16 * i) + 12));
            total += (length + 3) & ~3;
        }
        var face = new byte[total];
        file.AsSpan(start, headerLength).CopyTo(face);
        var at = headerLength;
        for (var i = 0; i < tables; i++)
        {
            var record = start + 12 + (16 * i);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 12));
            if (offset < 0 || length < 0 || offset + length > file.Length)
                return null;
            file.AsSpan(offset, length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + (16 * i) + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return face;
    }

    /// <summary>
    /// As <see cref="SingleFace(byte[], int)"/>, reading only the face's own tables from the file: a font
    /// collection holds every face of a family (tens of megabytes for the Han ones), and reading it whole
    /// for one face would leave that much garbage behind at start-up.
    /// </summary>
    public static byte[]? SingleFace(string path, int index)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.RandomAccess);
        var head = new byte[12];
        if (!ReadAt(file, 0, head))
            return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(head) != 0x74746366) // "ttcf"
            return File.ReadAllBytes(path);
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
        if (index < 0 || index >= count)
            return null;
        var offsetBytes = new byte[4];
        if (!ReadAt(file, 12 + (4L * index), offsetBytes))
            return null;
        var start = BinaryPrimitives.ReadUInt32BigEndian(offsetBytes);
        var faceHead = new byte[12];
        if (!ReadAt(file, start, faceHead))
            return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(faceHead.AsSpan(4));
        var headerLength = 12 + (16 * tables);
        var header = new byte[headerLength];
        if (!ReadAt(file, start, header))
            return null;
        long total = headerLength;
        for (var i = 0; i < tables; i++)
            total += (BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(12 + (16 * i) + 12)) + 3L) & ~3L;
        if (total > int.MaxValue / 2)
            return null;
        var face = new byte[total];
        header.CopyTo(face, 0);
        var at = headerLength;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(record + 12));
            if (length < 0 || offset + (long)length > file.Length || !ReadAt(file, offset, face.AsSpan(at, length)))
                return null;
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(record + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return face;
    }

    static bool ReadAt(FileStream file, long offset, Span<byte> into)
    {
        if (offset < 0 || offset + into.Length > file.Length)
            return false;
        file.Position = offset;
        file.ReadExactly(into);
        return true;
    }

    /// <summary>The loader tells font kinds by extension: PostScript outlines are ".otf", TrueType ".ttf".</summary>
    public static string ExtensionOf(byte[] face) =>
        face.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(face) == 0x4F54544F ? ".otf" : ".ttf";
}
