using System.Globalization;
using System.Security.Cryptography;
using LapLot.Desktop.Services;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The desktop's life cycle in the real program: going away, stop signals, one copy per data folder, no display.</summary>
public sealed class LifeCycleWindowTests
{
    static double Balance(DesktopRunResult run) =>
        double.Parse(run.TextOf("currency")!, NumberStyles.Number, CultureInfo.InvariantCulture);

    static readonly string[] OneCarRacing = ["10 click buyButton", "80 drag ParkingSpot0 raceStartObject 20"];

    [SkippableFact]
    public void Minimised_the_game_is_away_and_the_time_away_is_paid_once_by_the_timeline()
    {
        using var managed = ManagedDisplay.Lease();
        var display = managed.Name;
        DesktopRunResult Play(params string[] more) => DesktopRun.Start(new DesktopRunOptions
        {
            Display = display,
            Frames = 700,
            Screenshot = false,
            Script = [.. OneCarRacing, .. more],
        });

        var stayed = Play();
        var away = Play("400 minimise 120");

        Assert.True(stayed.ExitCode == 0, stayed.ToString());
        Assert.True(away.ExitCode == 0, away.ToString());
        Assert.Contains("The window was minimised", away.Stderr, StringComparison.Ordinal);
        Assert.Contains("totalSeconds:120\n", away.Stderr.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // Both ran the same 700 frames of races; the one that went away also got two minutes of a car
        // earning 55 every 6 s, once: 1,100, and not a second time from laps driven while minimised.
        Assert.Equal("9.17", away.TextOf("currencyPerSec"));
        Assert.Equal(Balance(stayed) + 1_100, Balance(away));
    }

    [SkippableFact]
    public void A_window_behind_another_one_is_still_played_and_told_nothing()
    {
        using var managed = ManagedDisplay.Lease();
        var display = managed.Name;
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        // The window behind takes a picture every second of its game, each of its own name (a line said again
        // is folded into a count): each one says it has run on since.
        var marks = Enumerable.Range(1, 100_000 / 60).Select(i => $"{i * 60} screenshot {Path.Combine(dataDir, $"mark{i}.png")}").ToArray();
        DesktopRunOptions Game() => new() { Display = display, Frames = 100_000, Screenshot = false, DumpState = false };
        using var behind = DesktopRun.Launch(Game() with { DataDir = dataDir, Script = marks });
        Assert.True(behind.WaitForStderr("First frame shown", TimeSpan.FromSeconds(30)), behind.Stderr);
        Assert.True(behind.WaitForStderr("Earnings:Apllication Focus: True", TimeSpan.FromSeconds(10)), behind.Stderr);

        // A second window opens over it and the window manager gives that one the focus.
        using (var front = DesktopRun.Launch(Game()))
        {
            Assert.True(front.WaitForStderr("First frame shown", TimeSpan.FromSeconds(30)), front.Stderr);
            Assert.True(ManagedDisplay.WaitForFocus(display, front.Id, TimeSpan.FromSeconds(30)), "the window manager did not give the new window the focus");
            // Two pictures after the focus moved: the frame of the second began after the first was told, so
            // the window behind has read every event the move sent it by then.
            const string mark = "Screenshot saved to";
            Assert.True(behind.WaitForStderr(mark, behind.CountInStderr(mark) + 2, TimeSpan.FromSeconds(30)), behind.Stderr);
            Assert.DoesNotContain("Apllication Focus: False", behind.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("minimised", behind.Stderr, StringComparison.Ordinal);
            front.Signal(15);
            Assert.Equal(0, front.Wait().ExitCode);
        }
        behind.Signal(15);
        var run = behind.Wait();
        Assert.True(run.ExitCode == 0, run.ToString());
        // Told only when it closed.
        Assert.Contains("Apllication Focus: False", run.Stderr, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_stop_signal_closes_the_game_as_the_window_does_and_the_purchase_is_kept(int signal)
    {
        // A shell starts background jobs with SIGINT and SIGQUIT ignored, and a program inherits that (the
        // runtime keeps an ignored SIGINT ignored, as every program should); such a run cannot test Ctrl+C.
        Skip.If(IgnoredHere(signal), $"Signal {signal} is ignored by this test run (started as a background job), and so by the game it starts.");
        using var game = DesktopRun.Launch(new DesktopRunOptions
        {
            Frames = 100_000,
            Screenshot = false,
            DumpState = false,
            Script = ["10 click buyButton", "60 screenshot bought.png"],
        });
        Assert.True(game.WaitForStderr("Screenshot saved to", TimeSpan.FromSeconds(30)), game.Stderr);

        game.Signal(signal);
        var first = game.Wait();

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("received: the game leaves as on closing the window", first.Stderr, StringComparison.Ordinal);
        var second = DesktopRun.Start(new DesktopRunOptions { Frames = 20, Screenshot = false, DataDir = first.DataDir });
        using var dump = second.Dump!;
        var car = dump.RootElement.GetProperty("spots")[0].GetProperty("car");
        Assert.Equal(0, car.GetProperty("level").GetInt32());
    }

    /// <summary>Whether this process ignores the signal, read from the kernel's mask of ignored signals.</summary>
    static bool IgnoredHere(int signal)
    {
        const string field = "SigIgn:";
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal)) : null;
        return line is not null
            && ulong.TryParse(line[field.Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }

    // The lock file is the test's own while it holds it; every other file must stay as it was.
    static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => $"{File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}");

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_touches_nothing()
    {
        var first = DesktopRun.Start(new DesktopRunOptions { Frames = 30, Screenshot = false, Script = ["10 click buyButton"] });
        Assert.True(first.ExitCode == 0, first.ToString());
        // Another process holds the folder, as a running game does (the same lock: the operating system's).
        var lockPath = Path.Combine(first.DataDir, DataFolderLock.FileName);
        using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var before = Snapshot(first.DataDir);
            var second = DesktopRun.Start(new DesktopRunOptions { Frames = 30, DataDir = first.DataDir });

            Assert.Equal(3, second.ExitCode);
            Assert.Contains($"LapLot is already running with the data folder {first.DataDir}", second.Stderr, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(first.DataDir));
        }

        // A running game holds it too, and a copy started once it ended runs.
        using var running = DesktopRun.Launch(new DesktopRunOptions { Frames = 100_000, Screenshot = false, DumpState = false, DataDir = first.DataDir });
        Assert.True(running.WaitForStderr("First frame shown", TimeSpan.FromSeconds(30)), running.Stderr);
        var refused = DesktopRun.Start(new DesktopRunOptions { Frames = 5, Screenshot = false, DumpState = false, DataDir = first.DataDir });
        Assert.Equal(3, refused.ExitCode);
        running.Signal(15);
        Assert.Equal(0, running.Wait().ExitCode);
        Assert.Equal(0, DesktopRun.Start(new DesktopRunOptions { Frames = 5, Screenshot = false, DataDir = first.DataDir }).ExitCode);
    }
}

/// <summary>What the program says before any window is asked for.</summary>
public sealed class StartRefusalTests
{
    [Fact]
    public void An_unreachable_display_is_named_in_the_message_and_the_exit_is_2()
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            NeedsDisplay = false,
            Frames = 1,
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = ":999", ["WAYLAND_DISPLAY"] = null },
        });

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("cannot open the display DISPLAY=:999", run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_state_dump_into_a_folder_is_refused_and_leaves_nothing_beside_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var target = Path.Combine(folder, "state.json");
        Directory.CreateDirectory(target);

        var run = DesktopRun.Start(new DesktopRunOptions { NeedsDisplay = false, DumpState = false, Screenshot = false, DataDir = folder, Args = ["--dump-state", target] });

        Assert.Equal(64, run.ExitCode);
        Assert.Contains($"{target} is a folder", run.Stderr, StringComparison.Ordinal);
        Assert.Equal([target], Directory.GetFileSystemEntries(folder));
    }
}
