using System.Runtime.InteropServices;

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

    /// <summary>Pushes the folder's list of names through to the disk, so that a rename in it survives a power cut.</summary>
    void FlushFolder(string folder);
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

    // A rename changes the folder, not the file: until the folder's own entry reaches the disk a power cut can
    // bring back the old name list, with the old file deleted and the new one still called ".temp". Windows offers
    // no flush of a folder (its renames are journalled with the file system's metadata), so there it is left out.
    public void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        FolderSync.Flush(folder.Length == 0 ? "." : folder);
    }
}

/// <summary>Flushes a folder through the C library: .NET opens no folder as a file.</summary>
static partial class FolderSync
{
    const int ReadOnly = 0;

    // A file system that keeps no folder on a disk (some network and in-memory ones) answers that it cannot.
    const int InvalidArgument = 22;
    const int NotSupportedLinux = 95;
    const int NotSupportedMac = 45;

    public static void Flush(string folder)
    {
        var handle = Open(folder, ReadOnly);
        if (handle < 0)
            throw Failure(folder);
        try
        {
            if (Sync(handle) != 0 && Marshal.GetLastPInvokeError() is not (InvalidArgument or NotSupportedLinux or NotSupportedMac))
                throw Failure(folder);
        }
        finally
        {
            _ = Close(handle);
        }
    }

    static IOException Failure(string folder)
    {
        var error = Marshal.GetLastPInvokeError();
        return new IOException($"The folder {folder} could not be flushed to the disk: {Marshal.GetPInvokeErrorMessage(error)}", error);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
