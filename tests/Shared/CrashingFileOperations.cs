using LapLot.Engine.Files;

namespace LapLot.Testing;

/// <summary>One step of the safe write.</summary>
public enum WriteStep
{
    Create,
    Write,

    /// <summary>The write stops half-way: half the bytes reach the temporary file.</summary>
    HalfWritten,
    Flush,
    Delete,
    Rename,

    /// <summary>The new file has its name; the folder holding the name has not reached the disk.</summary>
    FolderFlush,
}

/// <summary>
/// The real disk until the safe write of one file reaches one step; there the process "dies": that step fails and
/// from then on nothing at all reaches the disk, as after a crash or a power cut. Installed with
/// <see cref="AtomicFile.UseOperations"/>. Compiled into both test projects.
/// </summary>
public sealed class CrashingFileOperations(string fileName, WriteStep step) : IFileOperations
{
    readonly DiskFileOperations disk = DiskFileOperations.Instance;

    bool writingTarget;

    /// <summary>The process died at the step.</summary>
    public bool Crashed { get; private set; }

    /// <summary>The text the game was writing to the file when it died; null when it died before the bytes were handed over.</summary>
    public byte[]? Attempted { get; private set; }

    public Stream Create(string path)
    {
        Alive();
        writingTarget = Path.GetFileName(path) == fileName + AtomicFile.TempSuffix;
        if (writingTarget)
            Attempted = null;
        Die(WriteStep.Create);
        return disk.Create(path);
    }

    public void Write(Stream stream, ReadOnlySpan<byte> bytes)
    {
        Alive();
        if (writingTarget)
            Attempted = bytes.ToArray();
        if (writingTarget && step == WriteStep.HalfWritten)
        {
            disk.Write(stream, bytes[..(bytes.Length / 2)]);
            disk.Flush(stream);
        }
        Die(WriteStep.HalfWritten);
        Die(WriteStep.Write);
        disk.Write(stream, bytes);
    }

    public void Flush(Stream stream)
    {
        Alive();
        Die(WriteStep.Flush);
        disk.Flush(stream);
    }

    public void Delete(string path)
    {
        Alive();
        Die(WriteStep.Delete);
        disk.Delete(path);
    }

    public void Move(string from, string to)
    {
        Alive();
        Die(WriteStep.Rename);
        disk.Move(from, to);
    }

    public void FlushFolder(string folder)
    {
        Alive();
        Die(WriteStep.FolderFlush);
        disk.FlushFolder(folder);
        writingTarget = false;
    }

    void Alive()
    {
        if (Crashed)
            throw new IOException("The process is gone; nothing reaches the disk any more.");
    }

    void Die(WriteStep at)
    {
        if (!writingTarget || at != step)
            return;
        Crashed = true;
        throw new IOException($"Crashed at {at} while writing {fileName}.");
    }
}
