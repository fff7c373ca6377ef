using System.Runtime.InteropServices;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// Logging out, shutting down and Ctrl+C (SIGHUP, SIGTERM, SIGINT) end the game as closing its window does,
/// so it saves and records the absence first. The handler only notes the signal: the world belongs to the
/// window loop's thread, which reads the note at the top of its next frame and leaves from there.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    volatile int received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Note));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the ones it has are still handled.
            }
        }
    }

    /// <summary>The first stop signal received, or null while none came.</summary>
    public PosixSignal? Received => received == 0 ? null : (PosixSignal)received;

    void Note(PosixSignalContext context)
    {
        context.Cancel = true;
        if (received == 0)
            received = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
