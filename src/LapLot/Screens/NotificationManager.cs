using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Screens;

/// <summary>What the notification manager keeps for one world.</summary>
internal sealed class NotificationState
{
    public bool partOfCohort;
    public bool notificationsEnabled = true;
}

/// <summary>
/// Local notifications for players in the "PushNotifications" cohort who left them switched on: the idle
/// earnings reminders and new challenges, scheduled when the game goes away and cleared when it comes back.
/// </summary>
public static class NotificationManager
{
    public const string CohortName = "PushNotifications";
    public const string NotificationsEnabledKey = "NotificationManager_NotificationsEnabledSaveKey";
    public const string PermissionAskedKey = "NotificationManager_PermissionAskedSaveKey";

    /// <summary>Shorter waits would arrive while the player is still at the game: they are dropped.</summary>
    public const int minNotificationTime = 180;

    /// <summary>Badge (1), sound (2) and alert (4).</summary>
    public const int NotificationTypes = 1 | 2 | 4;

    static NotificationState State => GameState.Current.notifications;

    public static bool partOfCohort => State.partOfCohort;

    public static bool notificationsEnabled => State.notificationsEnabled;

    static World World => World.Current ?? throw new InvalidOperationException("Notifications belong to a world; none runs now.");

    /// <summary>Run when the game starts and whenever it returns to the foreground.</summary>
    public static void ClearActiveNotifications()
    {
        var world = World;
        var state = State;
        RefreshCohort(world, state);
        state.notificationsEnabled = world.Services.Preferences.GetInt(NotificationsEnabledKey, 1) == 1;
        if (!state.partOfCohort || !state.notificationsEnabled)
            return;
        world.Services.Notifications.CancelAll();
        world.Services.Notifications.ClearDelivered();
        if (world.Services.Preferences.HasKey(PermissionAskedKey))
            RegisterNotificationTypes();
    }

    /// <summary>Asks for permission to notify; the idle-earnings popup does so when it closes.</summary>
    public static void RegisterNotificationTypes()
    {
        var world = World;
        var state = State;
        RefreshCohort(world, state);
        if (!state.partOfCohort || !state.notificationsEnabled)
            return;
        world.Services.Notifications.RegisterNotificationTypes();
        world.Services.Preferences.SetInt(PermissionAskedKey, 1);
    }

    public static bool AreNotificationsEnabled() => State.notificationsEnabled;

    public static void SetNotificationsActive(bool value)
    {
        State.notificationsEnabled = value;
        World.Services.Preferences.SetInt(NotificationsEnabledKey, value ? 1 : 0);
    }

    /// <summary>
    /// Schedules a one-off notification <paramref name="fireAfterSec"/> seconds from now, when the player takes
    /// them. The title and the message are terms, written in the player's language as it is when scheduled.
    /// </summary>
    public static void ScheduleNotification(string title, string message, int fireAfterSec)
    {
        var state = State;
        if (!state.partOfCohort || !state.notificationsEnabled || fireAfterSec < minNotificationTime)
            return;
        // A notification shows outside the game, in the language the player was playing in when it was scheduled.
        var world = World;
        world.Services.Notifications.Schedule(Translations.Translate(world, title), Translations.Translate(world, message), fireAfterSec);
    }

    // Membership is only ever gained: a player once found in the cohort keeps it for the run.
    static void RefreshCohort(World world, NotificationState state)
    {
        if (world.Services.Publisher.IsInCohort(CohortName))
            state.partOfCohort = true;
    }
}
