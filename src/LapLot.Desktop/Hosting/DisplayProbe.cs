using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// Asks the X server named in DISPLAY whether it takes a connection, before the window library is asked to
/// open a window there: that library does not check and crashes the process on a display nobody answers.
/// The question goes through the same client library the window uses, so it sees the same rules (a socket
/// or TCP display, authority cookies). The Wayland compositor named in WAYLAND_DISPLAY is asked the same
/// way, at the socket a Wayland client would use.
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

    /// <summary>
    /// Where a Wayland client looks for the compositor named <paramref name="display"/> (WAYLAND_DISPLAY): the
    /// name itself when it is a path, else the name in the session's runtime folder; null when it names none
    /// (a bare name with no runtime folder).
    /// </summary>
    public static string? WaylandSocketPath(string display, string? runtimeFolder) =>
        Path.IsPathRooted(display) ? display
        : string.IsNullOrEmpty(runtimeFolder) ? null
        : Path.Combine(runtimeFolder, display);

    /// <summary>
    /// Whether a compositor listens at <paramref name="socketPath"/>: it takes a connection, as a Wayland client's
    /// first step does. Nothing is said on it; the connection is closed at once.
    /// </summary>
    public static bool CanReachWayland(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // A local socket answers at once or not at all; the wait only bounds a compositor too busy to accept.
            return socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath)).Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException e) when (e.InnerException is SocketException)
        {
            return false;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            // ArgumentException: a path too long for a socket address, which no compositor can listen at.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
