using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>How to run the desktop program once.</summary>
public sealed record DesktopRunOptions
{
    /// <summary>Frames to run before quitting (as on closing the window).</summary>
    public int Frames { get; init; } = 30;

    /// <summary>Script lines (<c>F click NAME</c>, ...); none means no script.</summary>
    public IReadOnlyList<string>? Script { get; init; }

    public bool Screenshot { get; init; } = true;

    public bool DumpState { get; init; } = true;

    /// <summary>Any further arguments, e.g. "--instant-sdk" or "--seed", "7".</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>A data folder to reuse (a second run after a first); a fresh one when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// A data folder with no game file of the first level gets one first, written by the game's own save
    /// (<see cref="SavedPlayerLevel.WriteGame{T}(string, Func{LapLot.Engine.World, LapLot.Core.GameController, T})"/>):
    /// a new game whose first-run tutorial was watched, so a script plays the game itself. False for a test of
    /// the very first start (the tutorial, the folders and files a first launch makes). A run that needs no
    /// display never reaches the game and gets nothing.
    /// </summary>
    public bool TutorialWatched { get; init; } = true;

    /// <summary>Environment changes; a null value removes the variable.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    /// <summary>Whether the run needs a display (a test of the no-display message does not).</summary>
    public bool NeedsDisplay { get; init; } = true;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Why this run must go by the wall clock (the real loop's pacing and frame rate, a window manager's timing,
    /// a kill at a moment of the clock's choosing); null, as for every other run, runs every frame at 1/60 s
    /// with no waiting (<c>--fixed-step</c>): the same run every time, as fast as it draws.
    /// </summary>
    public string? WallClock { get; init; }

    /// <summary>A display of the test's choosing (one with a window manager); the shared one when null.</summary>
    public string? Display { get; init; }

    /// <summary>
    /// Every log line on the console (<c>--verbose</c>), which most tests watch to follow the run; off for a
    /// test of what a player sees there.
    /// </summary>
    public bool Verbose { get; init; } = true;
}

/// <summary>What one run left behind.</summary>
public sealed record DesktopRunResult(int ExitCode, string Stdout, string Stderr, string DataDir, string? ScreenshotPath, string? DumpPath)
{
    /// <summary>The state dump, parsed; null when the run wrote none.</summary>
    public JsonDocument? Dump => DumpPath is not null && File.Exists(DumpPath) ? JsonDocument.Parse(File.ReadAllText(DumpPath)) : null;

    public string LogPath => Path.Combine(DataDir, "laplot.log");

    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : string.Empty;

    /// <summary>The text shown by the active text object of this name in the dump, or null.</summary>
    public string? TextOf(string name)
    {
        using var dump = Dump;
        if (dump is null)
            return null;
        foreach (var t in dump.RootElement.GetProperty("texts").EnumerateArray())
        {
            if (t.GetProperty("name").GetString() == name)
                return t.GetProperty("text").GetString();
        }
        return null;
    }

    public IReadOnlyList<string> Popups
    {
        get
        {
            using var dump = Dump;
            return dump is null ? [] : [.. dump.RootElement.GetProperty("popups").EnumerateArray().Select(p => p.GetString()!)];
        }
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Runs the built desktop program (the one beside these tests) as a player would, with a data folder of
/// its own, a bounded wait, and the screenshot, state dump and log collected for the test to read.
/// </summary>
public static class DesktopRun
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "LapLot.Desktop.dll");

    public static DesktopRunResult Start(params string[] args) => Start(new DesktopRunOptions { Args = args });

    public static DesktopRunResult Start(DesktopRunOptions options)
    {
        using var running = Launch(options);
        return running.Wait();
    }

    /// <summary>Starts the program and returns at once, for a test that acts on it while it runs (a signal, a second copy).</summary>
    public static RunningDesktop Launch(DesktopRunOptions options)
    {
        var lease = options.Display is null && options.NeedsDisplay ? DisplayServer.Lease() : null;
        var display = options.Display ?? lease?.Name;
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // A run with no display stops before the game; its folder is left as it was.
        if (options.TutorialWatched && options.NeedsDisplay && !File.Exists(Path.Combine(dataDir, SavedPlayerLevel.FirstLevelSave)))
            SavedPlayerLevel.WriteGame(dataDir, (_, _) => true);
        var args = new List<string> { ProgramPath, "--data-dir", dataDir, "--frames", options.Frames.ToString(CultureInfo.InvariantCulture) };
        string? screenshot = null;
        string? dump = null;
        if (options.Screenshot)
        {
            screenshot = Path.Combine(dataDir, "screenshot.png");
            args.AddRange(["--screenshot", screenshot]);
        }
        if (options.DumpState)
        {
            dump = Path.Combine(dataDir, "state.json");
            args.AddRange(["--dump-state", dump]);
        }
        if (options.Script is { } script)
        {
            var scriptPath = Path.Combine(dataDir, "input.script");
            File.WriteAllLines(scriptPath, script);
            args.AddRange(["--script", scriptPath]);
        }
        if (options.WallClock is null)
            args.Add("--fixed-step");
        if (options.Verbose)
            args.Add("--verbose");
        args.AddRange(options.Args);

        var start = new ProcessStartInfo(DotnetHost(), args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        foreach (var (key, value) in options.Environment)
        {
            if (value is null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("The desktop program could not be started.");
        }
        catch
        {
            lease?.Dispose();
            throw;
        }
        return new RunningDesktop(process, options, dataDir, screenshot, dump, lease);
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}

/// <summary>A started run of the program: the test may signal it, watch its output, then wait for its end.</summary>
public sealed class RunningDesktop : IDisposable
{
    readonly Process process;
    readonly DesktopRunOptions options;
    readonly string? screenshot;
    readonly string? dump;
    readonly StringBuilder stdout = new();
    readonly StringBuilder stderr = new();

    readonly DisplayLease? display;

    internal RunningDesktop(Process process, DesktopRunOptions options, string dataDir, string? screenshot, string? dump, DisplayLease? display)
    {
        this.process = process;
        this.display = display;
        this.options = options;
        DataDir = dataDir;
        this.screenshot = screenshot;
        this.dump = dump;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>What the program has written to standard error so far.</summary>
    public string Stderr
    {
        get
        {
            lock (stderr)
                return stderr.ToString();
        }
    }

    /// <summary>Waits (bounded) until standard error holds <paramref name="fragment"/>; false when the program ended or the time ran out first.</summary>
    public bool WaitForStderr(string fragment, TimeSpan timeout) => WaitForStderr(fragment, 1, timeout);

    /// <summary>Waits (bounded) until standard error holds <paramref name="fragment"/> <paramref name="times"/> times; false when the program ended or the time ran out first.</summary>
    public bool WaitForStderr(string fragment, int times, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (CountInStderr(fragment) >= times)
                return true;
            if (process.HasExited)
                return CountInStderr(fragment) >= times;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>How many times standard error holds <paramref name="fragment"/> so far.</summary>
    public int CountInStderr(string fragment)
    {
        var text = Stderr;
        var n = 0;
        for (var at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + fragment.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>Sends a POSIX signal (15 = SIGTERM, 2 = SIGINT, 1 = SIGHUP, 9 = SIGKILL).</summary>
    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({process.Id}, {signal}) failed.");
    }

    public DesktopRunResult Wait()
    {
        if (!process.WaitForExit(options.Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            display?.Dispose();
            throw new TimeoutException($"The desktop program did not finish {options.Frames} frames within {options.Timeout.TotalSeconds} s.\n{Stderr}");
        }
        process.WaitForExit();
        // Its window is gone: the display is free for the next run.
        display?.Dispose();
        string output;
        lock (stdout)
            output = stdout.ToString();
        return new DesktopRunResult(process.ExitCode, output, Stderr, DataDir, screenshot, dump);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        display?.Dispose();
        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
