/*
 * Checks the decisions the desktop host takes around its window, without opening one: options,
 * data folder, window position, display check, canvas fit and frame times. Each test hands plain
 * values to the host's code and compares the answer. Environment variables and display probes come
 * in as delegates, so the machine's own session does not sway the result. Only the README test
 * reads a real file, which it finds by walking up from the test binaries. The tests share no state
 * and can run in any order.
 */
using System.Numerics;
using LapLot.Desktop.Hosting;
using LapLot.Desktop.Services;

namespace LapLot.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        // The seed "-7" starts with a dash and must still be read as a value, while "--frames"
        // after "--data-dir" is refused in the bad command line test below.
        var o = CommandLine.Parse(["--data-dir", "/d", "--seed", "-7", "--instant-sdk", "--frames", "12", "--screenshot", "s.png", "--dump-state", "d.json", "--script", "x.txt", "--demo-scene", "--fixed-step", "--verbose", "--language", "pt-PT", "--tuning", "--unlock-all"]);

        Assert.Equal(new Options { DataDir = "/d", Seed = -7, InstantSdk = true, Frames = 12, Screenshot = "s.png", DumpState = "d.json", Script = "x.txt", DemoScene = true, FixedStep = true, Verbose = true, Language = "pt-PT", Tuning = true, UnlockAll = true }, o);
    }

    [Fact]
    public void The_usage_names_every_option_the_readme_documents_and_each_one_is_understood()
    {
        // The binaries run from a build folder somewhere below the README, so the search climbs
        // one parent at a time. At the root of the disk Parent is null, which ends the loop and
        // fails the NotNull check.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        // Takes the options from the README's tables: a row counts only if it starts with a pipe,
        // a space and a backquoted option in lower-case letters and dashes. Changing that table
        // layout empties the list.
        var documented = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(dir.FullName, "README.md")), @"^\| `(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();

        // These four guard the loop below, which would pass without checking anything if the
        // pattern matched no row.
        Assert.Contains("--demo-scene", documented);
        Assert.Contains("--verbose", documented);
        Assert.Contains("--tuning", documented);
        Assert.Contains("--unlock-all", documented);
        foreach (var option in documented)
        {
            // The option must open an indented line of the usage text; a mention in the middle of
            // another option's description does not count.
            Assert.Matches($@"(?m)^\s+{option}\b", CommandLine.Usage);
            // Each option is parsed alone, so one that needs a value may well throw. Only a
            // message starting with "Unknown option" fails the test, as any other complaint shows
            // that the parser knows the name.
            var e = Record.Exception(() => CommandLine.Parse([option]));
            Assert.False(e is CommandLineException { Message: var m } && m.StartsWith("Unknown option", StringComparison.Ordinal), $"{option} is documented but not understood");
        }
    }

    /// <summary>
    /// The columns are the remembered rectangle, the usable area (x, y, width, height) and the
    /// expected window. For a usable area of 1366 x 728 at x 1920, the height is 728, the width 728
    /// × 9 / 16 = 409.5, rounded to 410, and x is 1920 + (1366 - 410) / 2 = 2398.
    /// </summary>
    [Theory]
    // Nothing remembered: the first size, centred; a tall screen gets the game's own size, a short one as tall as it is.
    [InlineData(null, 0, 0, 1280, 1024, 370, 32, 540, 960)]
    [InlineData(null, 0, 0, 1366, 768, 467, 0, 432, 768)]
    [InlineData(null, 1920, 0, 1366, 728, 2398, 0, 410, 728)]
    // Remembered and still on the screen: kept as it was, smaller or larger than the first size.
    [InlineData("30,20,360,640", 0, 0, 1366, 768, 30, 20, 360, 640)]
    [InlineData("0,0,600,1066", 0, 0, 1920, 1080, 0, 0, 600, 1066)]
    // Taller than the screen, off it, or smaller than the game allows: fitted again.
    [InlineData("100,50,540,960", 0, 0, 1366, 768, 467, 0, 432, 768)]
    [InlineData("2000,100,432,768", 0, 0, 1366, 768, 467, 0, 432, 768)]
    [InlineData("10,10,20,30", 0, 0, 1366, 768, 467, 0, 432, 768)]
    public void The_window_opens_where_it_was_left_if_it_still_fits_else_as_tall_as_the_screen_allows(string? remembered, int ux, int uy, int uw, int uh, int x, int y, int w, int h)
    {
        // A null string short-circuits the whole chain, so v is bound only when something was
        // remembered; otherwise the rectangle stays null, as on a first start.
        WindowRect? r = remembered?.Split(',').Select(int.Parse).ToArray() is { } v ? new WindowRect(v[0], v[1], v[2], v[3]) : null;
        var usable = new WindowRect(ux, uy, uw, uh);

        Assert.Equal(new WindowRect(x, y, w, h), WindowPlacement.Choose(r, usable, usable));
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        // Two separate instances are compared, so this relies on Options having value equality, as
        // does the test that reads every option.
        Assert.Equal(new Options(), CommandLine.Parse([]));
    }

    /// <summary>
    /// The first argument is the one at fault in each row, and the message has to name it. A frame
    /// count of 0 is refused, and so are language codes that differ from a known one in length or
    /// case, such as "pt" and "EN".
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir", "--frames", "3")]
    [InlineData("--fullscreen")]
    [InlineData("--language", "pt")]
    [InlineData("--language", "EN")]
    public void A_bad_command_line_says_what_is_wrong(params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A folder given by the caller is used as it stands, with no "laplot" added. XDG_DATA_HOME
    /// counts only when it is an absolute path; empty or relative, it gives way to .local/share
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/laplot")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/laplot")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/laplot")]
    public void The_data_folder_is_the_given_one_else_the_xdg_one(string? given, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve(given, k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// A null answer means that the X display could not be asked. That is not a refusal: the fourth
    /// row still expects a window.
    /// </summary>
    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, whether the X display answers, whether the compositor answers, whether a window can open.
    [InlineData(null, null, true, true, false)]
    [InlineData(":0", null, true, false, true)]
    [InlineData(":999", null, false, false, false)]
    [InlineData(":0", null, null, false, true)]
    [InlineData("", "", true, true, false)]
    // The window goes through X, on a Wayland desktop too: a compositor, live or not, never stands in for it.
    [InlineData(":0", "wayland-0", true, true, true)]
    [InlineData(":0", "wayland-99", true, false, true)]
    [InlineData(":999", "wayland-0", false, true, false)]
    [InlineData(":999", "wayland-99", false, false, false)]
    [InlineData(null, "wayland-0", true, true, false)]
    [InlineData(null, "wayland-99", true, false, false)]
    public void A_window_needs_a_display_that_answers(string? x11, string? wayland, bool? answers, bool compositorAnswers, bool fine)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        // Records the sockets the check asks about, so the test can tell which path was built and
        // how often it was tried.
        var asked = new List<string>();

        var problem = DesktopApp.DisplayProblem(k => env.GetValueOrDefault(k), _ => answers, socket =>
        {
            asked.Add(socket);
            return compositorAnswers;
        });

        // The "is" binds tighter than "==", so this compares fine with (problem is null). The
        // problem text doubles as the failure message.
        Assert.True(fine == problem is null, problem);
        // The compositor is asked exactly once whenever WAYLAND_DISPLAY has a value, even in rows
        // where X alone settles the outcome, and not at all when it is null or empty.
        Assert.Equal(string.IsNullOrEmpty(wayland) ? [] : new[] { "/run/user/1000/" + wayland }, asked);
    }

    /// <summary>
    /// The parameter live is the one socket that answers. In the last row it is the session's own,
    /// and the start is still refused, because DISPLAY is missing.
    /// </summary>
    [Theory]
    [InlineData("wayland-99", "/run/user/0", null, "no Wayland compositor answers at /run/user/0/wayland-99")]
    [InlineData("wayland-99", null, null, "XDG_RUNTIME_DIR, where it would listen, is not set")]
    [InlineData("/tmp/compositor", null, null, "no Wayland compositor answers at /tmp/compositor")]
    [InlineData("wayland-0", "/run/user/0", "/run/user/0/wayland-0", "names no X display (DISPLAY is not set)")]
    public void Without_an_x_display_a_wayland_session_is_refused_with_what_is_missing(string wayland, string? runtime, string? live, string says)
    {
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };

        // The X probe throws if it is called: with DISPLAY unset there is no display to ask, so
        // the check must decide without it.
        var problem = DesktopApp.DisplayProblem(k => env.GetValueOrDefault(k), _ => throw new InvalidOperationException("no X display to ask"), socket => socket == live);

        Assert.NotNull(problem);
        Assert.Contains(says, problem, StringComparison.Ordinal);
        Assert.Contains($"WAYLAND_DISPLAY={wayland}", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_socket_handed_over_by_the_parent_is_left_to_the_window_library()
    {
        // "wayland-99" with no runtime folder cannot be turned into a socket path. WAYLAND_SOCKET
        // makes that irrelevant, so the compositor probe must not run; it throws if it does.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":0", ["WAYLAND_DISPLAY"] = "wayland-99", ["WAYLAND_SOCKET"] = "5" };

        Assert.Null(DesktopApp.DisplayProblem(k => env.GetValueOrDefault(k), _ => true, _ => throw new InvalidOperationException("nothing to ask")));
    }

    /// <summary>
    /// The canvas is 1080 x 1920 and the smaller of the two ratios wins. For 1920 x 1080 the scale
    /// is 1080 / 1920 = 0.5625, the width 607.5, and the left margin 656.25, which is expected as
    /// the whole pixel 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 960, 0.5f, 270f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(1920, 1080, 0.5625f, 656f, 0f)]
    public void The_canvas_fits_whole_and_centred_and_the_mouse_maps_back(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
        Assert.Equal(new Vector2(0, 0), box.WindowToCanvas(box.Offset));
        var corner = box.WindowToCanvas(box.Offset + new Vector2(box.PixelWidth, box.PixelHeight));
        // The tolerance of 1.5 canvas units covers the rounding to whole pixels: at scale 0.5625
        // one window pixel is about 1.8 canvas units, so half a pixel is about 0.9.
        Assert.Equal(1080.0, corner.X, 1.5);
        Assert.Equal(1920.0, corner.Y, 1.5);
        Assert.Equal(new Vector2(300, 400), box.WindowToCanvas(box.CanvasToWindow(new Vector2(300, 400))));
    }

    [Fact]
    public void Frame_time_percentiles_are_nearest_rank()
    {
        // Nearest rank picks a value that was really added, without interpolating: with 1 to 100
        // the 95th percentile is the 95th smallest, 95. With no frames at all the answer is 0
        // rather than an exception.
        var stats = new FrameStats();
        for (var i = 1; i <= 100; i++)
            stats.Add(i);

        Assert.Equal((50.0, 95.0, 100.0), (stats.Percentile(50), stats.Percentile(95), stats.Max));
        Assert.Equal(0, new FrameStats().Percentile(95));
    }
}
