/*
 * Checks the runs that must end early with a message on stderr: exit code 2 when no display can be
 * used, 64 when the command line is wrong. They set NeedsDisplay to false, so they suit a machine
 * without a screen.
 */
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_program_says_so_in_plain_words_and_exits_with_2()
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            NeedsDisplay = false,
            Frames = 1,
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
        });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("DISPLAY", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("xvfb", run.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":999")]
    public void A_wayland_display_nobody_answers_is_said_so_and_exits_with_2(string? x11)
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            NeedsDisplay = false,
            Frames = 1,
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = "wayland-99" },
        });

        Assert.True(run.ExitCode == 2, run.ToString());
        // The message must name the display that was tried: with ":999" set that is the X11 one,
        // although WAYLAND_DISPLAY is set too, and only with a null DISPLAY is it the Wayland one.
        Assert.Contains(x11 is null ? "WAYLAND_DISPLAY=wayland-99" : "DISPLAY=:999", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("xvfb", run.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover an option without its value, a frame count of zero and an option that is
    /// refused outright.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--colour", "blue")]
    public void A_bad_command_line_is_refused_with_the_usage(params string[] args)
    {
        var run = DesktopRun.Start(new DesktopRunOptions { NeedsDisplay = false, Screenshot = false, DumpState = false, Args = args });

        Assert.Equal(64, run.ExitCode);
        Assert.Contains("Usage:", run.Stderr, StringComparison.Ordinal);
    }
}
