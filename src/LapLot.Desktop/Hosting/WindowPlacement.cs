using System.Runtime.InteropServices;
using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Hosting;

/// <summary>A window's place on the desktop: its top left corner and the size of what it shows.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public WindowRect Intersect(WindowRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        return new WindowRect(x, y, Math.Max(Math.Min(Right, other.Right) - x, 0), Math.Max(Math.Min(Bottom, other.Bottom) - y, 0));
    }
}

/// <summary>
/// Where the window opens. The first time, it is as tall as the monitor's usable height allows (never above
/// the game's own 540 x 960) and as wide as the portrait canvas wants for that height; from then on it comes
/// back at the size and place the player left it, kept in the preferences, as long as that still fits a
/// monitor (a laptop taken off its big screen gets the first-time size again).
/// </summary>
public static partial class WindowPlacement
{
    public const int MaxWidth = 540;
    public const int MaxHeight = 960;

    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";

    /// <summary>What a window manager's title bar and frame take above and below the window's picture.</summary>
    public const int FrameAllowance = 40;

    /// <summary>The part of <see cref="FrameAllowance"/> above the picture: the title bar.</summary>
    public const int TitleBarAllowance = 32;

    /// <summary>The smallest window the player can make; the first window is smaller only on a smaller screen.</summary>
    public const int MinWidth = MaxWidth / 2;
    public const int MinHeight = MaxHeight / 2;

    /// <summary>The first window's size for a usable height: the full game where it fits, else shrunk whole, in the same aspect.</summary>
    public static (int Width, int Height) FirstSize(int usableHeight)
    {
        var height = Math.Clamp(usableHeight, 1, MaxHeight);
        var width = Math.Max((int)Math.Round(height * (double)MaxWidth / MaxHeight), 1);
        return (width, height);
    }

    /// <summary>
    /// The window's place: the remembered one when it is whole, not smaller than the game allows, fits the
    /// usable height and lies on the monitor; otherwise the first-time size, centred in the usable area.
    /// </summary>
    /// <param name="remembered">What the preferences hold; null when they hold no whole placement.</param>
    /// <param name="usable">The monitor's area that windows may take (panels and docks left out, the frame allowed for).</param>
    /// <param name="monitor">The whole monitor.</param>
    public static WindowRect Choose(WindowRect? remembered, WindowRect usable, WindowRect monitor)
    {
        if (remembered is { } r && r.Width >= Math.Min(MinWidth, usable.Width) && r.Height >= Math.Min(MinHeight, usable.Height)
            && r.Width <= usable.Width && r.Height <= usable.Height && r.Intersect(monitor) == r)
            return r;
        var (w, h) = FirstSize(usable.Height);
        w = Math.Min(w, Math.Max(usable.Width, 1));
        return new WindowRect(usable.X + ((usable.Width - w) / 2), usable.Y + ((usable.Height - h) / 2), w, h);
    }

    public static WindowRect? Read(IPreferences preferences)
    {
        if (!preferences.HasKey(XKey) || !preferences.HasKey(YKey) || !preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey))
            return null;
        return new WindowRect(preferences.GetInt(XKey), preferences.GetInt(YKey), preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
    }

    public static void Write(IPreferences preferences, WindowRect placement)
    {
        if (Read(preferences) == placement)
            return;
        preferences.SetInt(XKey, placement.X);
        preferences.SetInt(YKey, placement.Y);
        preferences.SetInt(WidthKey, placement.Width);
        preferences.SetInt(HeightKey, placement.Height);
    }

    /// <summary>
    /// The part of a monitor that a window may take: what the window manager publishes as its work area
    /// (panels and docks left out), less the window's own frame; without a window manager, the whole monitor.
    /// </summary>
    public static WindowRect Usable(WindowRect monitor)
    {
        if (X11WorkArea() is not { } work)
            return monitor;
        var area = monitor.Intersect(work);
        if (area.Width == 0 || area.Height == 0)
            area = monitor;
        return area with { Y = area.Y + TitleBarAllowance, Height = Math.Max(area.Height - FrameAllowance, 1) };
    }

    static WindowRect? X11WorkArea()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
            return null;
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: 1);
            if (atom == IntPtr.Zero)
                return null;
            const long cardinal = 6;
            if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, (IntPtr)cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
                return null;
            try
            {
                if (format != 32 || items < 4)
                    return null;
                // Thirty-two-bit items come as the client library's longs, whatever their width on this machine.
                var size = IntPtr.Size;
                long Item(int i) => size == 8 ? Marshal.ReadInt64(data, i * 8) : Marshal.ReadInt32(data, i * 4);
                var area = new WindowRect((int)Item(0), (int)Item(1), (int)Item(2), (int)Item(3));
                return area.Width > 0 && area.Height > 0 ? area : null;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException)
        {
            Log.Warning($"The desktop's work area could not be read ({e.Message}); the window fits the whole monitor.");
            return null;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete, IntPtr requestedType,
        out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
