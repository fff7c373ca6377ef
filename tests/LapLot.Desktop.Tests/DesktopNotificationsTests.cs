/*
 * Tests scheduling, expiry and persistence of notifications with a clock that moves only when told
 * to and with no session bus. Disposing a service plays the part of quitting, and making another
 * over the same folder plays the next start; the stored file is all that passes between them. The
 * folder and the captured log come from the base class, and most outcomes are read from the log's
 * messages. The shared collection keeps these tests from running in parallel with others in it.
 */
using LapLot.Desktop.Services;
using LapLot.Engine.Files;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Tests;

/// <summary>The desktop's notification service without a bus: when a notification falls due, and what a quit leaves for the next start.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DesktopNotificationsTests : FolderAndLogTest
{
    readonly FakeClock clock = new(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Each call gives a fresh service over the same folder and clock. With a null bus address
    /// nothing can be sent to a desktop, so a due notification leaves only log lines.
    /// </summary>
    DesktopNotifications Service() => new(clock, folder, busAddress: null);

    string StoredPath => Path.Combine(folder, DesktopNotifications.FileName);

    int Lines(string fragment) => log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_notification_falls_due_at_its_second_and_not_before()
    {
        using var service = Service();
        service.Schedule("Title", "Body", 180);

        // The clock stops 0.1 seconds short of the 180, then lands exactly on it, so the limit is
        // inclusive. Poll has to follow each step, as it is the call that looks for what is due.
        clock.Advance(TimeSpan.FromSeconds(179.9));
        service.Poll();
        Assert.Equal(1, service.PendingCount);

        clock.Advance(TimeSpan.FromSeconds(0.1));
        service.Poll();
        Assert.Equal(0, service.PendingCount);
        Assert.Equal(1, Lines("notifications: \"Title\" is due"));
        Assert.Equal(1, Lines("notifications: no session bus"));
    }

    [Fact]
    public void What_is_pending_at_quit_is_logged_kept_and_cleared_by_the_next_start_only()
    {
        using (var first = Service())
        {
            first.Schedule("Earnings", "full", 28_800);
            first.Schedule("Reminder", "waiting", 115_200);
            first.Schedule("Gone", "cancelled", 300);
            // Drops all three scheduled so far. Only the two scheduled again afterwards may be
            // reported and stored at quit, and "Gone" must not turn up.
            first.CancelAll();
            first.Schedule("Earnings", "full", 28_800);
            first.Schedule("Reminder", "waiting", 115_200);
        }
        // Nothing advanced the clock, so both are still waiting when the block ends and Dispose
        // logs one line for each.
        Assert.Equal(2, Lines("was still pending at quit"));
        Assert.True(File.Exists(StoredPath));

        using (var second = Service())
        {
            // Kept until the game clears notifications; the new start's own ones are not the old ones.
            Assert.True(File.Exists(StoredPath));
            // The first clearing after a start also removes what the last quit left. It logs the
            // old titles in one line and deletes the file.
            second.CancelAll();
        }
        Assert.Equal(1, Lines("notifications: 2 left pending at the last quit cleared (\"Earnings\", \"Reminder\")"));
        Assert.False(File.Exists(StoredPath));
    }

    [Fact]
    public void A_damaged_list_of_left_notifications_is_moved_aside_and_the_service_starts_empty()
    {
        // Starting with unreadable JSON must not throw. The content is kept under the set-aside
        // name, and since nothing was loaded, CancelAll has no old notifications to report.
        File.WriteAllText(StoredPath, "{ not json");

        using var service = Service();
        service.CancelAll();

        Assert.False(File.Exists(StoredPath));
        Assert.Equal("{ not json", File.ReadAllText(StoredPath + AtomicFile.SetAsideSuffix));
        Assert.Equal(0, Lines("left pending at the last quit cleared"));
    }
}
