/*
 * Checks what NotificationManager passes on to the notification service and what it keeps in the
 * stored preferences. Its calls are static and take no world, so a test builds a World first and
 * then calls the manager, which works against that world. Device bundles such a world with its
 * in-memory preferences and the recording service whose lists and counters the assertions read.
 * Being in the cohort or not is settled before the world exists, because joining is done on the
 * services handed to it.
 */
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>Who gets local notifications, when they are scheduled, and what clearing them does.</summary>
[Collection("World")]
public sealed class NotificationManagerTests
{
    sealed class Device : IDisposable
    {
        /// <summary>
        /// The order matters: stored values are written and the cohort joined before the World is
        /// constructed, so the manager can find both from its first call.
        /// </summary>
        public Device(bool inCohort = true, Action<MemoryPreferences>? stored = null)
        {
            Preferences = new MemoryPreferences();
            stored?.Invoke(Preferences);
            var services = WorldServices.ForTests(preferences: Preferences);
            if (inCohort)
                ((FixedPublisherServices)services.Publisher).Join(NotificationManager.CohortName);
            Notifications = (RecordingNotifications)services.Notifications;
            World = new World(services, 1, new MemoryLogSink());
        }

        public World World { get; }

        public MemoryPreferences Preferences { get; }

        public RecordingNotifications Notifications { get; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The threshold is 180 seconds, inclusive: 180 schedules and 179 does not, nor do zero and
    /// negative delays. The two rows with a false flag use 28,800 seconds, so the delay cannot be
    /// what stops them.
    /// </summary>
    [Theory]
    [InlineData(true, true, 180, true)]
    [InlineData(true, true, 28_800, true)]
    [InlineData(true, true, 179, false)]
    [InlineData(true, true, 0, false)]
    [InlineData(true, true, -5, false)]
    [InlineData(false, true, 28_800, false)]
    [InlineData(true, false, 28_800, false)]
    public void Only_a_player_in_the_cohort_with_notifications_on_gets_one_and_only_three_minutes_ahead_or_more(bool inCohort, bool enabled, int seconds, bool scheduled)
    {
        using var device = new Device(inCohort);
        // Clearing leaves partOfCohort in step with this world's cohort. The enabled flag is set
        // after it, so the row's value is the one in force when scheduling.
        NotificationManager.ClearActiveNotifications();
        NotificationManager.SetNotificationsActive(enabled);

        NotificationManager.ScheduleNotification("Title", "Body", seconds);

        Assert.Equal(scheduled ? [("Title", "Body", seconds)] : Array.Empty<(string, string, int)>(), device.Notifications.Scheduled);
    }

    [Fact]
    public void A_notification_is_sent_in_the_players_language()
    {
        // The English text itself is the key of a translation, so the strings scheduled below must
        // match the added terms exactly to come out in German.
        using var device = new Device();
        var localisation = (TermLocalisation)device.World.Services.Localisation;
        localisation.Add("German", "Forgot to collect?", "Vergessen einzusammeln?");
        localisation.Add("German", "Collect now!", "Jetzt einsammeln!");
        localisation.SetLanguage("German", "de");
        NotificationManager.ClearActiveNotifications();
        NotificationManager.SetNotificationsActive(true);

        NotificationManager.ScheduleNotification("Forgot to collect?", "Collect now!", 600);
        NotificationManager.ScheduleNotification(string.Empty, "Collect now!", 900);

        Assert.Equal([("Vergessen einzusammeln?", "Jetzt einsammeln!", 600), (string.Empty, "Jetzt einsammeln!", 900)], device.Notifications.Scheduled);
    }

    /// <summary>
    /// A null row stores nothing, and the setting then counts as on. The last row shows that the
    /// setting is still read outside the cohort, yet nothing is cancelled there.
    /// </summary>
    [Theory]
    [InlineData(true, null, true, 1)]
    [InlineData(true, 1, true, 1)]
    [InlineData(true, 0, false, 0)]
    [InlineData(false, 1, true, 0)]
    public void Clearing_reads_the_stored_setting_and_cancels_only_for_a_player_who_takes_notifications(bool inCohort, int? stored, bool enabled, int cancels)
    {
        using var device = new Device(inCohort, p =>
        {
            // Null leaves the key out altogether, which is a different case from a stored 0.
            if (stored is { } v)
                p.SetInt(NotificationManager.NotificationsEnabledKey, v);
        });

        NotificationManager.ClearActiveNotifications();

        Assert.Equal(enabled, NotificationManager.AreNotificationsEnabled());
        Assert.Equal(inCohort, NotificationManager.partOfCohort);
        Assert.Equal(cancels, device.Notifications.CancelCount);
        Assert.Equal(cancels, device.Notifications.ClearDeliveredCount);
    }

    [Fact]
    public void Permission_is_asked_once_and_asked_again_at_every_clear_after_that()
    {
        // The first clear asks for nothing, because permission was not asked for before. The
        // explicit request registers once and stores 1 under PermissionAskedKey; the next clear
        // finds that and registers again, making two.
        using var device = new Device();
        NotificationManager.ClearActiveNotifications();
        Assert.Equal(0, device.Notifications.RegisterCount);

        NotificationManager.RegisterNotificationTypes();
        Assert.Equal(1, device.Preferences.GetInt(NotificationManager.PermissionAskedKey));

        NotificationManager.ClearActiveNotifications();
        Assert.Equal(2, device.Notifications.RegisterCount);
    }

    [Fact]
    public void Outside_the_cohort_permission_is_never_asked()
    {
        using var device = new Device(inCohort: false);
        NotificationManager.RegisterNotificationTypes();

        Assert.Equal(0, device.Notifications.RegisterCount);
        // The key must stay absent too: if it were written, later clears could take permission as
        // already asked.
        Assert.False(device.Preferences.HasKey(NotificationManager.PermissionAskedKey));
    }

    [Fact]
    public void The_setting_is_stored_as_one_or_zero_and_a_second_world_starts_from_the_store()
    {
        var prefs = new MemoryPreferences();
        using (new World(WithPreferences(prefs), 1, new MemoryLogSink()))
            NotificationManager.SetNotificationsActive(false);
        Assert.Equal(0, prefs.GetInt(NotificationManager.NotificationsEnabledKey));

        // Both worlds share one preferences object, and the first is disposed before this one
        // starts. The new world reports notifications as enabled until a clear reads the stored 0.
        using var second = new World(WithPreferences(prefs), 1, new MemoryLogSink());
        Assert.True(NotificationManager.AreNotificationsEnabled());
        NotificationManager.ClearActiveNotifications();
        Assert.False(NotificationManager.AreNotificationsEnabled());
    }

    static WorldServices WithPreferences(MemoryPreferences prefs)
    {
        var services = WorldServices.ForTests(preferences: prefs);
        ((FixedPublisherServices)services.Publisher).Join(NotificationManager.CohortName);
        return services;
    }
}
