using System.Diagnostics;
using System.Security.Cryptography;
using LapLot.Desktop.Services;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// A data folder on a read-only disk is played, and nothing reaches it. The folder is made read-only by a mount,
/// the one thing even root cannot write through.
/// </summary>
public sealed class ReadOnlyFolderWindowTests
{
    /// <summary>A read-only view of a folder (a bind mount remounted read-only), taken away again at the end.</summary>
    sealed class ReadOnlyView : IDisposable
    {
        ReadOnlyView(string path) => Path = path;

        public string Path { get; }

        /// <summary>The view, or null with the reason when this machine lets the test mount nothing.</summary>
        public static ReadOnlyView? Of(string folder, out string why)
        {
            var view = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "laplot-desktop-tests", "ro-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(view);
            if (Mount(out why, "--bind", folder, view))
            {
                if (Mount(out why, "-o", "remount,ro,bind", view))
                    return new ReadOnlyView(view);
                Mount(out _, "-l", view, unmount: true);
            }
            Directory.Delete(view);
            return null;
        }

        static bool Mount(out string why, params string[] args) => Mount(out why, args, unmount: false);

        static bool Mount(out string why, string option, string path, bool unmount) => Mount(out why, [option, path], unmount);

        static bool Mount(out string why, string[] args, bool unmount)
        {
            var tool = unmount ? "umount" : "mount";
            try
            {
                using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
                var error = process.StandardError.ReadToEnd();
                process.WaitForExit();
                why = process.ExitCode == 0 ? string.Empty : $"{tool} {string.Join(' ', args)} failed: {error.Trim()}";
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                why = $"{tool} cannot be run here ({e.Message})";
                return false;
            }
        }

        public void Dispose()
        {
            Mount(out _, "-l", Path, unmount: true);
            Directory.Delete(Path);
        }
    }

    // Every file, the lock file too unless the test itself holds it.
    static Dictionary<string, string> Snapshot(string folder, bool withLock = true) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(f => withLock || Path.GetFileName(f) != DataFolderLock.FileName).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => $"{File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}");

    static ReadOnlyView ReadOnlyViewOf(string folder)
    {
        var view = ReadOnlyView.Of(folder, out var why);
        Skip.If(view is null, $"A read-only mount is needed to make a folder that cannot be written (as root nothing else stops a write), and none could be made: {why}");
        return view!;
    }

    static int Cars(System.Text.Json.JsonDocument dump) =>
        dump.RootElement.GetProperty("spots").EnumerateArray().Count(s => s.GetProperty("car").ValueKind != System.Text.Json.JsonValueKind.Null);

    /// <summary>A game played and saved once, for the read-only runs to find, and the cars it left on the lot.</summary>
    static (string Folder, int Cars) PlayedFolder()
    {
        var first = DesktopRun.Start(new DesktopRunOptions { Frames = 60, Screenshot = false, Script = ["10 click buyButton"] });
        Assert.True(first.ExitCode == 0, first.ToString());
        using var dump = first.Dump!;
        return (first.DataDir, Cars(dump));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_data_folder_plays_says_progress_cannot_be_saved_and_writes_nothing(bool lockFileThere)
    {
        var (folder, saved) = PlayedFolder();
        // A folder copied onto a read-only disk without the lock file cannot have it made.
        if (!lockFileThere)
            File.Delete(Path.Combine(folder, DataFolderLock.FileName));
        using var view = ReadOnlyViewOf(folder);
        var before = Snapshot(folder);
        var outside = Directory.CreateTempSubdirectory("laplot-ro-run-").FullName;
        var dump = Path.Combine(outside, "state.json");
        var script = Path.Combine(outside, "input.script");
        File.WriteAllLines(script, ["200 click buyButton"]);

        var run = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = view.Path,
            Frames = 300,
            Screenshot = false,
            DumpState = false,
            Args = ["--script", script, "--dump-state", dump],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"The data folder {view.Path} cannot be written: the game plays, but progress cannot be saved.", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("Told the player: Progress cannot be saved", run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot be locked", run.Stderr, StringComparison.Ordinal);
        // Played: the car bought on frame 200 stands on the lot.
        using (var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump)))
            Assert.Equal(saved + 1, Cars(state));
        Assert.Equal(before, Snapshot(folder));
        Directory.Delete(outside, recursive: true);
    }

    [SkippableFact]
    public void A_read_only_view_of_a_folder_another_copy_holds_is_still_refused_with_3()
    {
        var (folder, _) = PlayedFolder();
        using var view = ReadOnlyViewOf(folder);
        // Another process holds the folder, as a running game does (the same lock: the operating system's).
        using var held = new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var before = Snapshot(folder, withLock: false);

        var run = DesktopRun.Start(new DesktopRunOptions { DataDir = view.Path, Frames = 30, Screenshot = false, DumpState = false });

        Assert.Equal(3, run.ExitCode);
        Assert.Contains($"LapLot is already running with the data folder {view.Path}", run.Stderr, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(folder, withLock: false));
    }
}
