using System.Runtime.InteropServices;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// Asks the X server named in DISPLAY whether it takes a connection, before the window library is asked to
/// open a window there: that library does not check and crashes the process on a display nobody answers.
/// The question goes through the same client library the window uses, so it sees the same rules (a socket
/// or TCP display, authority cookies).
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when the display accepted a connection, false when it refused or nobody answered, null when
    /// there is no X client library here to ask with (the window library then finds its own way).</summary>
    public static bool? CanOpen(string display)
    {
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (connection == IntPtr.Zero)
            return false;
        _ = XCloseDisplay(connection);
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
