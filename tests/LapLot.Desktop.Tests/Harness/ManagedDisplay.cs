using System.Diagnostics;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>
/// Virtual displays with a window manager on them, for what only a window manager does (minimising and
/// restoring a window, giving another window the focus). Kept apart from the other window tests' displays;
/// each is lent to one test at a time, started on first need and kept for the next. Without Xvfb or openbox
/// the calling test is skipped (on CI: fails).
/// </summary>
public static class ManagedDisplay
{
    static readonly Lock gate = new();
    static readonly Stack<string> idle = new();
    static string? problem;

    /// <summary>A display with a window manager, the caller's alone until disposed.</summary>
    public static DisplayLease Lease()
    {
        string? name;
        lock (gate)
        {
            if (!idle.TryPop(out name) && problem is null)
                name = Start();
        }
        if (name is not null)
            return new DisplayLease(name, Return);
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("CI needs the window manager tests to run, but " + problem);
        Skip.If(true, problem);
        throw new InvalidOperationException(problem);
    }

    static void Return(string name)
    {
        lock (gate)
            idle.Push(name);
    }

    static string? Start()
    {
        var xvfb = DisplayServer.FindOnPath("Xvfb");
        var openbox = DisplayServer.FindOnPath("openbox");
        if (xvfb is null || openbox is null)
        {
            problem = "minimising a window needs Xvfb and a window manager: apt-get install xvfb openbox.";
            return null;
        }
        if (DisplayServer.StartVirtual(xvfb) is not { } server)
        {
            problem = "no virtual display could be started for the window manager.";
            return null;
        }
        var start = new ProcessStartInfo(openbox, ["--sm-disable"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = server.Name;
        var manager = Process.Start(start);
        if (manager is null)
        {
            DisplayServer.StopPolitely(server.Server);
            problem = "openbox could not be started.";
            return null;
        }
        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        // The manager is ready once it has claimed the screen; a window mapped before that is never managed.
        for (var wait = 0; wait < 100 && !manager.HasExited && !ManagerRunning(server.Name); wait++)
            Thread.Sleep(100);
        if (manager.HasExited || !ManagerRunning(server.Name))
        {
            DisplayServer.StopPolitely(manager);
            DisplayServer.StopPolitely(server.Server);
            problem = "openbox did not take the virtual display.";
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            DisplayServer.StopPolitely(manager);
            DisplayServer.StopPolitely(server.Server);
        };
        return server.Name;
    }

    /// <summary>
    /// Waits (bounded) until the window manager on <paramref name="display"/> has given the focus to the window
    /// of process <paramref name="pid"/>; false when the time ran out first. Skips without xprop to ask it.
    /// </summary>
    public static bool WaitForFocus(string display, int pid, TimeSpan timeout)
    {
        var xprop = DisplayServer.FindOnPath("xprop");
        if (xprop is null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new InvalidOperationException("CI needs xprop to see which window has the focus: apt-get install x11-utils.");
            Skip.If(true, "seeing which window has the focus needs xprop: apt-get install x11-utils.");
        }
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // "_NET_ACTIVE_WINDOW(WINDOW): window id # 0x400007", then that window's "_NET_WM_PID(CARDINAL) = 1234".
            var active = Ask(xprop!, display, "-root", "_NET_ACTIVE_WINDOW");
            var at = active.IndexOf("# ", StringComparison.Ordinal);
            if (at >= 0 && active[(at + 2)..].Trim() is { Length: > 0 } id && id != "0x0"
                && Ask(xprop!, display, "-id", id, "_NET_WM_PID").Trim().EndsWith("= " + pid.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
                return true;
            Thread.Sleep(20);
        }
        return false;
    }

    static string Ask(string xprop, string display, params string[] args)
    {
        var start = new ProcessStartInfo(xprop, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    static bool ManagerRunning(string name)
    {
        var xprop = DisplayServer.FindOnPath("xprop");
        if (xprop is null)
        {
            // Without xprop, give the manager the moment it needs.
            Thread.Sleep(1000);
            return true;
        }
        // Claimed, and done setting up: the work area is the last of what a window placed now is told.
        var output = Ask(xprop, name, "-root", "_NET_SUPPORTING_WM_CHECK", "_NET_WORKAREA");
        return output.Contains("window id", StringComparison.Ordinal) && output.Contains("_NET_WORKAREA(CARDINAL) =", StringComparison.Ordinal);
    }
}
