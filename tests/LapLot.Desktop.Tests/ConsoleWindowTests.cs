/*
 * Starts the real desktop program through the harness and reads what it left behind: exit code,
 * both console streams and the log file. The tests compare the quiet run with the verbose one, and
 * check that bad scripts neither flood the output nor get as far as a window. Each test describes
 * one run in its options, waits for its result and then asserts on the captured text. Tests marked
 * as skippable can report themselves as skipped instead of failed.
 */
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>What a player reads on the console: the data folder and what went wrong at start, nothing else unless asked.</summary>
public sealed class ConsoleWindowTests
{
    /// <summary>
    /// Unifies line endings and drops empty lines, so the counts and exact comparisons below ignore
    /// blank lines.
    /// </summary>
    static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [SkippableFact]
    public void A_normal_run_says_only_where_its_data_folder_is_and_the_log_keeps_the_rest()
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 60, Verbose = false, Screenshot = false, DumpState = false });

        Assert.True(run.ExitCode == 0, run.ToString());
        // The whole of stderr is compared, so any additional line in a quiet run fails here, even
        // a harmless one.
        Assert.Equal([$"LapLot desktop starting; data folder {run.DataDir}."], Lines(run.Stderr));
        Assert.Empty(Lines(run.Stdout));
        // The game's own lines and the window library's warnings are all still in the log.
        Assert.Contains("Save data:", run.Log, StringComparison.Ordinal);
        // The channel bridge's traces are there, not as errors; the platform is the desktop it runs on.
        Assert.Contains(" initSdk()\n", run.Log, StringComparison.Ordinal);
        // The platform line is fixed to Linux, so this expectation holds only for a run on that
        // system.
        Assert.Contains(" platformSTANDALONE_LINUX\n", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", run.Log, StringComparison.Ordinal);
        Assert.Contains("Frame time over 60 frames", run.Log, StringComparison.Ordinal);
        // The library's start-up chatter reaches the log only in a verbose run, which the verbose
        // test below checks from the other side.
        Assert.DoesNotContain("Window library: Initializing", run.Log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_script_naming_a_huge_object_leaves_a_small_log()
    {
        // A name of 10 MiB would fill the log and the console if the script line were quoted
        // whole.
        var hostile = "5 click " + new string('x', 10 * 1024 * 1024);
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 30, Screenshot = false, DumpState = false, Script = [hostile, "6 key f3"] });

        Assert.True(run.ExitCode == 0, run.ToString());
        // The ".1" file appears when a log outgrows its limit, so its absence shows that the huge
        // name was not written out first.
        Assert.False(File.Exists(run.LogPath + ".1"), "the log was started again past its size");
        Assert.True(new FileInfo(run.LogPath).Length < 64 * 1024, $"the log holds {new FileInfo(run.LogPath).Length} bytes");
        // The quote keeps 80 characters of the script line: the 8 of "5 click " and 72 of the
        // name, then an ellipsis.
        Assert.Contains($"Script line 1 (\"5 click {new string('x', 72)}…\") is skipped", run.Log, StringComparison.Ordinal);
        Assert.True(run.Stderr.Length < 64 * 1024, $"the console got {run.Stderr.Length} characters");
    }

    [SkippableFact]
    public void Verbose_shows_every_line_the_window_library_s_own_included()
    {
        var run = DesktopRun.Start(new DesktopRunOptions { Frames = 60, Verbose = true, Screenshot = false, DumpState = false });

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var line in new[] { "LapLot desktop starting", "Window library: Initializing", "First frame shown", "Save data:", "initSdk()" })
            Assert.Contains(line, run.Stderr, StringComparison.Ordinal);
        Assert.Contains("Window library: Initializing", run.Log, StringComparison.Ordinal);
        // The pattern is anchored to the very start of stdout, so the summary must come first
        // there; the log lines go to stderr. In a quiet run stdout stays empty and the summary is
        // in the log alone.
        Assert.Matches("^Frame time over 60 frames", run.Stdout);
    }

    [SkippableTheory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void A_script_that_cannot_be_read_is_refused_before_the_window_opens(string kind)
    {
        // The test picks the data folder itself because the script path must be known before the
        // run starts.
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));
        var script = Path.Combine(dataDir, kind);
        // A folder in the script's place exists but cannot be read as a file. For "missing", only
        // the data folder is made and the script path leads nowhere.
        if (kind == "folder")
            Directory.CreateDirectory(script);
        else
            Directory.CreateDirectory(dataDir);

        var run = DesktopRun.Start(new DesktopRunOptions { DataDir = dataDir, Verbose = false, Screenshot = false, DumpState = false, Args = ["--script", script] });

        Assert.Equal(64, run.ExitCode);
        var lines = Lines(run.Stderr);
        // The refusal adds exactly one line to the one that came before it, so a stack trace or a
        // second report would fail the test.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"[Error] The script {script} cannot be read: ", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain("First frame shown", run.Log, StringComparison.Ordinal);
    }
}
