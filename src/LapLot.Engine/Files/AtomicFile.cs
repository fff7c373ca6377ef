using System.Globalization;
using System.Text;

namespace LapLot.Engine.Files;

/// <summary>
/// The one place that replaces a file on disk. A file is never rewritten in place: the new text goes to a
/// ".temp" file beside it, reaches the disk, and only then takes the old file's place. Input/output failures
/// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>) are thrown to the caller, which
/// decides whether the game goes on without the file.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".temp";

    public const string SetAsideSuffix = ".corrupt";

    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    static IFileOperations operations = DiskFileOperations.Instance;

    /// <summary>
    /// The file-system steps the safe write goes through; the real disk unless a test replaced them. Give back the
    /// old ones by disposing what this returns.
    /// </summary>
    public static IDisposable UseOperations(IFileOperations replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        var previous = operations;
        operations = replacement;
        return new Restore(previous);
    }

    /// <summary>
    /// Whether <see cref="ReadText"/> would find something at <paramref name="path"/>: the file, or the temporary
    /// file that a write stopped between its delete and its rename left in its place.
    /// </summary>
    public static bool Exists(string path) => File.Exists(path) || File.Exists(path + TempSuffix);

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8, no byte-order mark).
    /// A failure while the temporary file is written leaves the old file as it was; a crash after the old file
    /// is deleted leaves only the temporary file, which <see cref="ReadText"/> takes back.
    /// </summary>
    public static void Write(string path, string text)
    {
        string temp = path + TempSuffix;
        var steps = operations;
        using (var stream = steps.Create(temp))
        {
            steps.Write(stream, utf8.GetBytes(text));
            steps.Flush(stream);
        }

        steps.Delete(path);
        steps.Move(temp, path);
        steps.FlushFolder(FolderOf(path));
    }

    static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    /// <summary>
    /// The whole text of the file at <paramref name="path"/>, or null when there is none. When only the
    /// temporary file is there, the last <see cref="Write"/> stopped between deleting the old file and renaming
    /// the new one: the temporary file is moved into place and read.
    /// </summary>
    public static string? ReadText(string path)
    {
        if (!File.Exists(path))
        {
            string temp = path + TempSuffix;
            if (!File.Exists(temp))
                return null;

            // A first-ever write that crashed while the temporary file was written also ends up here, with a
            // partial file; the reader's own checks find that out, and it is set aside like any damaged file.
            File.Move(temp, path);
            Log.Warning($"{path} was missing and {temp} was there: the last save stopped before renaming it, so it was moved into place.");
        }

        return File.ReadAllText(path, utf8);
    }

    /// <summary>
    /// Moves a file that could not be read to a free name beside it (<c>path.corrupt</c>, then
    /// <c>path.corrupt1</c>, ...), so the next save cannot destroy it and earlier set-aside files are kept.
    /// Returns the new path.
    /// </summary>
    public static string SetAside(string path, string reason)
    {
        string target = FreeSetAsideName(path);
        File.Move(path, target, overwrite: false);
        Log.Warning($"Moved unreadable file {path} aside to {target} so that no save overwrites it ({reason}).");
        return target;
    }

    /// <summary>
    /// Copies a file that was read only after repairs to a free name beside it, as <see cref="SetAside"/> names
    /// them, and leaves the file in place: the player keeps the original, and until the repaired game is saved the
    /// next start still finds it. Returns the copy's path.
    /// </summary>
    public static string CopyAside(string path, string reason)
    {
        string target = FreeSetAsideName(path);
        File.Copy(path, target, overwrite: false);
        Log.Warning($"Kept a copy of {path} as {target} before anything overwrites it ({reason}).");
        return target;
    }

    static string FreeSetAsideName(string path)
    {
        string target = path + SetAsideSuffix;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + SetAsideSuffix + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    sealed class Restore(IFileOperations previous) : IDisposable
    {
        public void Dispose() => operations = previous;
    }
}
