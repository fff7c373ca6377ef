using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using LapLot.Engine;
using Raylib_cs;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// What the native libraries under the window say. Left alone they print straight to the console: the window
/// library a line for every step of its start, the sound system's client library a screenful when there is
/// no sound card. Here the window library's lines go into the game's log (warnings and errors only, unless
/// the player asked for everything), and the sound system's are counted instead of printed.
/// </summary>
public static unsafe partial class LibraryMessages
{
    const int MaxLine = 1024;

    static int soundSystemLines;

    /// <summary>Lines the sound system's client library would have printed since <see cref="QuietSoundSystem"/>.</summary>
    public static int SoundSystemLines => Volatile.Read(ref soundSystemLines);

    /// <summary>Takes the window library's messages, before the window opens; with <paramref name="everything"/>,
    /// its informative lines come into the log too.</summary>
    public static void TakeWindowLibrary(bool everything)
    {
        Raylib.SetTraceLogLevel(everything ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnWindowLibraryLine);
    }

    /// <summary>The level of the game's log a window library line belongs at; null for a line the log does not keep.</summary>
    public static LogLevel? LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnWindowLibraryLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (LevelOf((TraceLogLevel)level) is not { } logLevel)
                return;
            var buffer = stackalloc byte[MaxLine];
            var length = FormatLine(buffer, MaxLine, format, args);
            if (length < 0)
                return;
            var text = Encoding.UTF8.GetString(buffer, Math.Min(length, MaxLine - 1));
            Log.Sink.Write(logLevel, "Window library: " + text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may leave a callback from native code; a lost line of the library's is all that is lost.
            _ = e;
        }
    }

    /// <summary>Counts the sound system's lines instead of letting it print them; before the sound device opens,
    /// and only when the player did not ask for everything.</summary>
    public static void QuietSoundSystem()
    {
        try
        {
            _ = SetSoundSystemErrorHandler(&OnSoundSystemLine);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library here: nothing of it will print either.
            _ = e;
        }
    }

    // The library calls this with a format and its arguments; only the count is kept, so the arguments are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnSoundSystemLine(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Interlocked.Increment(ref soundSystemLines);

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatLine(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetSoundSystemErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
