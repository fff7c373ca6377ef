using LapLot.Desktop.Services;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>
/// Local notifications of the real program: scheduled when the window is minimised, shown through the
/// desktop's notification service when they fall due while it still is, and those left at quit cleared at
/// the next start. Fixed-step runs: the clock moves with the frames, minimised ones too, so eight hours away
/// pass without waiting them out.
/// </summary>
public sealed class NotificationWindowTests
{
    /// <summary>A car bought and sent racing, so going away schedules the idle earnings notifications.</summary>
    static readonly string[] OneCarRacing = ["10 click buyButton", "80 drag ParkingSpot0 raceStartObject 20"];

    /// <summary>The idle earnings notification waits the earnings cap, eight hours; ten seconds more shows it.</summary>
    const string AwayPastTheFirstNotification = "300 minimise 28810";

    static readonly string[] IdleTitles = ["Your earnings are full,", "Your cars earned a lot,", "Buy new cars"];

    static string TutorialWatched()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-notifications-" + Guid.NewGuid().ToString("N"));
        SavedPlayerLevel.WriteGame(dataDir, (_, game) =>
        {
            game.WatchedTutorial = 1;
            return 0;
        });
        return dataDir;
    }

    static int Count(string text, string fragment)
    {
        var n = 0;
        for (var i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + fragment.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    [SkippableFact]
    public void A_notification_due_while_minimised_arrives_on_the_desktop_and_those_left_at_quit_are_cleared_at_the_next_start()
    {
        using var managed = ManagedDisplay.Lease();
        var display = managed.Name;
        using var bus = SessionBus.Start();
        var dataDir = TutorialWatched();

        var away = DesktopRun.Start(new DesktopRunOptions
        {
            Display = display,
            DataDir = dataDir,
            Frames = 400,
            Screenshot = false,
            Environment = bus.Environment,
            Script = [.. OneCarRacing, AwayPastTheFirstNotification],
        });

        Assert.True(away.ExitCode == 0, away.ToString());
        var shown = Assert.Single(bus.Shown);
        Assert.Equal("LapLot", shown.App);
        Assert.Contains(shown.Summary, IdleTitles);
        Assert.NotEmpty(shown.Body);
        Assert.Contains("notifications: connected to the session bus", away.Log, StringComparison.Ordinal);
        Assert.Contains($"notifications: \"{shown.Summary}\" shown on the desktop (id 1)", away.Log, StringComparison.Ordinal);
        // Back in the game, what was shown is taken off the desktop and the reminder a day later is cancelled.
        Assert.Equal([1u], bus.Closed);
        Assert.Contains("notifications: 1 scheduled cancelled", away.Log, StringComparison.Ordinal);
        // Closing schedules both again; nothing is left to show them, so they are logged and kept.
        Assert.Equal(2, Count(away.Log, "was still pending at quit"));
        Assert.True(File.Exists(Path.Combine(dataDir, DesktopNotifications.FileName)));

        var next = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = dataDir,
            Frames = 60,
            Screenshot = false,
            Environment = bus.Environment,
        });

        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains("notifications: 2 left pending at the last quit cleared", next.Log, StringComparison.Ordinal);
        Assert.Single(bus.Shown);
    }

    [SkippableTheory]
    [InlineData(null, "notifications: no session bus")]
    [InlineData("unix:path=/nonexistent/laplot-bus", "notifications: the session bus at unix:path=/nonexistent/laplot-bus cannot be reached")]
    public void Without_a_session_bus_the_game_says_so_once_and_goes_on(string? address, string line)
    {
        using var managed = ManagedDisplay.Lease();
        var display = managed.Name;
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Display = display,
            DataDir = TutorialWatched(),
            Frames = 400,
            Screenshot = false,
            Environment = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = address },
            Script = [.. OneCarRacing, AwayPastTheFirstNotification],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, Count(run.Log, line));
        Assert.Equal(1, Count(run.Log, "\" is due ("));
        Assert.DoesNotContain("shown on the desktop", run.Log, StringComparison.Ordinal);
        // The game played on after its time away, to the last frame.
        using var dump = run.Dump!;
        Assert.Equal(400, dump.RootElement.GetProperty("frame").GetInt64());
    }
}
