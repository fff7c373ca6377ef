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

    /// <summary>Environment changes; a null value removes the variable.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    /// <summary>Whether the run needs a display (a test of the no-display message does not).</summary>
    public bool NeedsDisplay { get; init; } = true;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);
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
        var display = options.NeedsDisplay ? DisplayServer.Require() : null;
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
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

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The desktop program could not be started.");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(options.Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The desktop program did not finish {options.Frames} frames within {options.Timeout.TotalSeconds} s.\n{stderr}");
        }
        process.WaitForExit();
        return new DesktopRunResult(process.ExitCode, stdout.ToString(), stderr.ToString(), dataDir, screenshot, dump);
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
