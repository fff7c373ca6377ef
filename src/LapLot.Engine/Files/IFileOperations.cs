namespace LapLot.Engine.Files;

/// <summary>
/// The file-system steps of <see cref="AtomicFile"/>'s safe write, one call per step, so that each can be made to
/// fail on purpose to show that a crash at any step keeps either the old file or the new one.
/// </summary>
public interface IFileOperations
{
    /// <summary>Creates (or empties) the file for writing.</summary>
    Stream Create(string path);

    void Write(Stream stream, ReadOnlySpan<byte> bytes);

    /// <summary>Pushes what was written through to the disk.</summary>
    void Flush(Stream stream);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    void Delete(string path);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, which does not exist.</summary>
    void Move(string from, string to);
}

/// <summary>The real file system.</summary>
public sealed class DiskFileOperations : IFileOperations
{
    public static DiskFileOperations Instance { get; } = new();

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    // Without this the rename can reach the disk before the data, and a power cut would leave an empty file where
    // the save was.
    public void Flush(Stream stream)
    {
        if (stream is FileStream file)
            file.Flush(flushToDisk: true);
        else
            stream.Flush();
    }

    public void Delete(string path) => File.Delete(path);

    public void Move(string from, string to) => File.Move(from, to);
}
