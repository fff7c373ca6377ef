using System.Diagnostics;
using System.Globalization;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>
/// The X display the window tests run on: the one in $DISPLAY, else a virtual one (Xvfb) started once for
/// the whole run and stopped at its end. Without either the window tests are skipped with a word on how
/// to get one, except on CI (CI=true), where a missing display is a failure.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    static readonly object gate = new();
    static Process? xvfb;
    static string? display;
    static string? problem;
    static bool started;

    /// <summary>The display to use; skips (or on CI fails) the calling test when there is none.</summary>
    public static string Require()
    {
        var d = Find();
        if (d is not null)
            return d;
        var message = problem ?? "No X display: install xvfb (apt-get install xvfb) or set DISPLAY.";
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("CI needs the window tests to run, but " + message);
        Skip.If(true, message);
        return string.Empty;
    }

    static string? Find()
    {
        lock (gate)
        {
            if (started)
                return display;
            started = true;
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own))
                return display = own;
            var binary = FindOnPath("Xvfb");
            if (binary is null)
            {
                problem = "DISPLAY is not set and Xvfb is not installed: install xvfb (apt-get install xvfb).";
                return null;
            }
            if (StartVirtual(binary, 90) is { } virtualDisplay)
            {
                xvfb = virtualDisplay.Server;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return display = virtualDisplay.Name;
            }
            problem = "Xvfb is installed but no virtual display could be started.";
            return null;
        }
    }

    /// <summary>Starts Xvfb on the first free display number from <paramref name="first"/>; null when none would start.</summary>
    internal static (Process Server, string Name)? StartVirtual(string binary, int first, string screen = "1280x1024x24")
    {
        for (var n = first; n < first + 70; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var name = ":" + n.ToString(CultureInfo.InvariantCulture);
            var p = Process.Start(new ProcessStartInfo(binary, [name, "-screen", "0", screen, "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
                continue;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Ready when its socket appears; bounded, and a server that died (display taken) is passed over.
            for (var wait = 0; wait < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); wait++)
                Thread.Sleep(100);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                return (p, name);
            if (!p.HasExited)
                p.Kill();
            p.Dispose();
        }
        return null;
    }

    /// <summary>Asks a process to end as a server likes to be asked (SIGTERM), then insists.</summary>
    internal static void StopPolitely(Process p)
    {
        if (!p.HasExited)
        {
            _ = kill(p.Id, SigTerm);
            if (!p.WaitForExit(5000))
                p.Kill();
        }
        p.Dispose();
    }

    internal static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    static void Stop()
    {
        lock (gate)
        {
            // Asked politely the server removes its socket and lock file; killed, it leaves them behind
            // and the display number stays taken for every later run.
            if (xvfb is not null)
                StopPolitely(xvfb);
            xvfb = null;
        }
    }

    public void Dispose() => Stop();

    const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}

/// <summary>Window tests share one display and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "Window";
}
