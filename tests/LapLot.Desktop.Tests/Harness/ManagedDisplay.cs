using System.Diagnostics;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>
/// A virtual display with a window manager on it, for what only a window manager does (minimising and
/// restoring a window). Kept apart from the shared display so that the other window tests run as before.
/// Started once, on first use; without Xvfb or openbox the calling test is skipped (on CI: fails).
/// </summary>
public static class ManagedDisplay
{
    static readonly object gate = new();
    static string? display;
    static string? problem;
    static bool started;

    public static string Require()
    {
        lock (gate)
        {
            if (!started)
            {
                started = true;
                Start();
            }
        }
        if (display is not null)
            return display;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("CI needs the window manager tests to run, but " + problem);
        Skip.If(true, problem);
        return string.Empty;
    }

    static void Start()
    {
        var xvfb = DisplayServer.FindOnPath("Xvfb");
        var openbox = DisplayServer.FindOnPath("openbox");
        if (xvfb is null || openbox is null)
        {
            problem = "minimising a window needs Xvfb and a window manager: apt-get install xvfb openbox.";
            return;
        }
        if (DisplayServer.StartVirtual(xvfb, 160) is not { } server)
        {
            problem = "no virtual display could be started for the window manager.";
            return;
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
            return;
        }
        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            DisplayServer.StopPolitely(manager);
            DisplayServer.StopPolitely(server.Server);
        };
        // The manager is ready once it has claimed the screen; a window mapped before that is never managed.
        for (var wait = 0; wait < 100 && !manager.HasExited && !ManagerRunning(server.Name); wait++)
            Thread.Sleep(100);
        if (manager.HasExited || !ManagerRunning(server.Name))
        {
            problem = "openbox did not take the virtual display.";
            return;
        }
        display = server.Name;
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
        var start = new ProcessStartInfo(xprop, ["-root", "_NET_SUPPORTING_WM_CHECK"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Contains("window id", StringComparison.Ordinal);
    }
}
