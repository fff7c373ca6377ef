namespace LapLot.Desktop.Services;

/// <summary>
/// One running copy per data folder: two copies would each overwrite the other's saves. The lock is the
/// operating system's, on "laplot.lock" in the folder, held open for the life of the process, so it goes
/// with the process however that ends (a kill or a crash included) and never needs cleaning up.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "laplot.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// The lock, or null with the reason when another process holds it or the folder cannot be locked.
    /// Taking it changes nothing in the folder but the lock file, which a refused copy does not touch.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            problem = null;
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"LapLot is already running with the data folder {folder}. Close that copy first, or start this one with another folder (--data-dir DIR).";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {folder} cannot be locked for this copy of LapLot ({e.Message}).";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
