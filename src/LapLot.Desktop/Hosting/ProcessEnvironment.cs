using System.Runtime.InteropServices;
using System.Text;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// The process's own environment, the one native libraries read with getenv (the runtime's copy, which
/// <see cref="Environment.SetEnvironmentVariable(string, string)"/> changes, never reaches them).
/// <para>
/// The C library's setenv is not safe while other threads run: to add a variable it reallocates the
/// variable array, and once any earlier setenv made that array its own, the reallocation frees the old
/// one under every thread still walking it in getenv. By the time the game sets anything the runtime's
/// threads are busy, and a calendar-shifting preload (which asks getenv about its settings on every clock
/// read, and sets a variable of its own at load) makes that walk constant: a rare crash at start. Here a
/// variable is added by publishing a new array and leaving the old one as it was, so a reader holding
/// either sees a whole environment. The old array and the new text are a few hundred bytes, kept for the
/// life of the process.
/// </para>
/// </summary>
public static unsafe class ProcessEnvironment
{
    static readonly object gate = new();
    static nint environSlot;

    /// <summary>
    /// Adds <paramref name="name"/>=<paramref name="value"/> unless the environment already has the name;
    /// true when it was added. False too where the C library's environment cannot be found (the variable
    /// is then simply not set).
    /// </summary>
    public static bool Add(string name, string value)
    {
        if (name.Length == 0 || name.Contains('=', StringComparison.Ordinal) || name.Contains('\0', StringComparison.Ordinal) || value.Contains('\0', StringComparison.Ordinal))
            throw new ArgumentException($"{name} is not a name an environment variable can have, or its value holds a NUL.", nameof(name));
        lock (gate)
        {
            if (Slot() is not { } slot)
                return false;
            var current = (byte**)Volatile.Read(ref *(nint*)slot);
            var count = 0;
            var prefix = Encoding.UTF8.GetBytes(name + "=");
            for (; current is not null && current[count] is not null; count++)
            {
                if (StartsWith(current[count], prefix))
                    return false;
            }
            var text = Encoding.UTF8.GetBytes(name + "=" + value);
            var entry = (byte*)NativeMemory.Alloc((nuint)(text.Length + 1));
            text.CopyTo(new Span<byte>(entry, text.Length));
            entry[text.Length] = 0;
            var array = (byte**)NativeMemory.Alloc((nuint)(count + 2), (nuint)sizeof(nint));
            for (var i = 0; i < count; i++)
                array[i] = current[i];
            array[count] = entry;
            array[count + 1] = null;
            // One aligned pointer store: a reader sees the old array or the new one, both complete.
            Volatile.Write(ref *(nint*)slot, (nint)array);
            return true;
        }
    }

    /// <summary>Where the C library keeps its pointer to the variable array; null when there is none to find.</summary>
    internal static nint? Slot()
    {
        if (environSlot != 0)
            return environSlot;
        // Looked up from the main program, as the C library's own getenv finds it: a program that names the
        // variable itself holds the live copy, and the library's definition is then left unused.
        if (NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "environ", out var slot))
            return environSlot = slot;
        foreach (var library in new[] { "libc.so.6", "libc.so" })
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "environ", out slot))
                return environSlot = slot;
        }
        return null;
    }

    static bool StartsWith(byte* entry, byte[] prefix)
    {
        for (var i = 0; i < prefix.Length; i++)
        {
            if (entry[i] != prefix[i])
                return false;
        }
        return true;
    }
}
