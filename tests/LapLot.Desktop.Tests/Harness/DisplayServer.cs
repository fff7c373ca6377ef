using System.Diagnostics;
using System.Globalization;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>
/// The X displays the window tests run on: the one in $DISPLAY, shared by every run, else virtual ones (Xvfb),
/// each lent to one run at a time and started on demand, so that runs in parallel see no other window (no
/// pointer entering or leaving as another window maps, nothing over theirs). They are kept for the next run and
/// stopped when the test process ends. Without either the window tests are skipped with a word on how to get
/// one, except on CI (CI=true), where a missing display is a failure.
/// </summary>
public static class DisplayServer
{
    static readonly Lock gate = new();
    static readonly Stack<string> idle = new();
    static readonly List<Process> servers = [];
    static string? problem;
    static bool looked;
    static string? own;
    static string? binary;

    /// <summary>A display for one run, the caller's alone until disposed (except $DISPLAY, which is everyone's); skips (or on CI fails) the calling test when there is none.</summary>
    public static DisplayLease Lease()
    {
        if (Find() is { } lease)
            return lease;
        var message = problem ?? "No X display: install xvfb (apt-get install xvfb) or set DISPLAY.";
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("CI needs the window tests to run, but " + message);
        Skip.If(true, message);
        throw new InvalidOperationException(message);
    }

    static DisplayLease? Find()
    {
        lock (gate)
        {
            if (!looked)
            {
                looked = true;
                var fromEnvironment = Environment.GetEnvironmentVariable("DISPLAY");
                if (!string.IsNullOrEmpty(fromEnvironment))
                    own = fromEnvironment;
                else if ((binary = FindOnPath("Xvfb")) is null)
                    problem = "DISPLAY is not set and Xvfb is not installed: install xvfb (apt-get install xvfb).";
                else
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            }
            if (own is not null)
                return new DisplayLease(own, null);
            if (binary is null)
                return null;
            if (idle.TryPop(out var name))
                return new DisplayLease(name, Return);
            // Started under the lock: two servers starting at once could each take the other's socket for its own.
            if (StartVirtual(binary) is { } server)
            {
                servers.Add(server.Server);
                return new DisplayLease(server.Name, Return);
            }
            problem = "Xvfb is installed but no virtual display could be started.";
            return null;
        }
    }

    static void Return(string name)
    {
        lock (gate)
            idle.Push(name);
    }

    /// <summary>Starts Xvfb on a display number it finds free itself; null when none would start.</summary>
    internal static (Process Server, string Name)? StartVirtual(string binary, string screen = "1280x1024x24")
    {
        // The server picks the number and tells it once it listens: a number chosen here from the lock files
        // could be taken by another test run at the same moment, and its socket taken for this one's.
        var p = Process.Start(new ProcessStartInfo(binary, ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        if (p is null)
            return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var told = p.StandardOutput.ReadLineAsync();
        if (told.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(told.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && !p.HasExited)
        {
            _ = p.StandardOutput.ReadToEndAsync();
            return (p, ":" + n.ToString(CultureInfo.InvariantCulture));
        }
        if (!p.HasExited)
            p.Kill();
        p.Dispose();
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
            // Asked politely a server removes its socket and lock file; killed, it leaves them behind
            // and the display number stays taken for every later run. All are asked before any is waited
            // for: the test process may be given little time to end.
            foreach (var server in servers)
            {
                if (!server.HasExited)
                    _ = kill(server.Id, SigTerm);
            }
            foreach (var server in servers)
                StopPolitely(server);
            servers.Clear();
            idle.Clear();
        }
    }

    const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}

/// <summary>A display lent to one run; disposing gives it back.</summary>
public sealed class DisplayLease(string name, Action<string>? giveBack) : IDisposable
{
    Action<string>? giveBack = giveBack;

    public string Name { get; } = name;

    public void Dispose()
    {
        giveBack?.Invoke(Name);
        giveBack = null;
    }
}
