namespace LapLot.Desktop.Services;

/// <summary>
/// One running copy per data folder: two copies would each overwrite the other's saves. The lock is the
/// operating system's, on "laplot.lock" in the folder, held open for the life of the process, so it goes
/// with the process however that ends (a kill or a crash included) and never needs cleaning up.
/// A folder that cannot be written (a read-only disk or mount, a folder of another user's) is played without
/// saving: its lock file is held for reading, which locks it all the same, and where there is none no other
/// copy can be saving there either.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "laplot.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream, bool readOnly)
    {
        this.stream = stream;
        ReadOnly = readOnly;
    }

    /// <summary>The folder refuses to be written: the game plays on, and nothing it saves reaches the folder.</summary>
    public bool ReadOnly { get; }

    /// <summary>
    /// The lock, or null with the reason when another process holds it or the folder cannot be locked.
    /// Taking it changes nothing in the folder but the lock file, which a refused copy does not touch.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        Exception refusal;
        try
        {
            return new DataFolderLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), readOnly: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e;
        }
        if (!File.Exists(path))
        {
            // The lock file cannot be made, so the folder takes no new file: nothing can be saved in it, and no copy
            // of the game that could save there has ever held it (it would have made the file).
            return Directory.Exists(path) ? CannotLock(folder, refusal, out problem) : new DataFolderLock(null, readOnly: true);
        }
        try
        {
            // Held by another copy, the lock refuses this open too; refused only for writing, the folder is
            // read-only and this copy holds the lock now.
            return new DataFolderLock(Open(path, FileMode.Open, FileAccess.Read), readOnly: true);
        }
        catch (IOException)
        {
            problem = $"LapLot is already running with the data folder {folder}. Close that copy first, or start this one with another folder (--data-dir DIR).";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            return CannotLock(folder, e, out problem);
        }
    }

    static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1);

    static DataFolderLock? CannotLock(string folder, Exception e, out string? problem)
    {
        problem = $"The data folder {folder} cannot be locked for this copy of LapLot ({e.Message}).";
        return null;
    }

    public void Dispose() => stream?.Dispose();
}
