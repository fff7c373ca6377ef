using LapLot.Engine;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// Without a graphics card the window is drawn by the system's software rasteriser, which by default starts
/// one drawing thread per core and wakes them all for every batch of a frame. For a canvas of this size the
/// waking costs more than the sharing saves: a few threads draw a frame faster, and an idle game takes about
/// half the processor time. A player who set the rasteriser's thread count keeps theirs; drivers for a real
/// graphics card do not read the setting.
/// </summary>
public static class SoftwareRasteriser
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    public const int Threads = 4;

    /// <summary>Sets the thread count for the rasteriser, before the window (and its drawing context) is made.</summary>
    public static void LimitThreads()
    {
        // Other threads are running by now: the variable goes in without the C library's setenv (see ProcessEnvironment).
        if (!ProcessEnvironment.Add(ThreadsVariable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture)) && ProcessEnvironment.Slot() is null)
            Log.Info($"The process environment was not found; the software rasteriser chooses its own number of threads ({ThreadsVariable} is not set).");
    }
}
