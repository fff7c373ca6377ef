/*
 * Simulates the player leaving and returning, and checks what is saved and which local
 * notifications are pending afterwards. Tests start a level whose publisher services have joined
 * the notification cohort, usually send a car racing, and then raise focus and pause events on the
 * world. Saves are counted on the DataController, and cancelled or scheduled notifications on the
 * recording service. The last two tests look instead at how the first launch is recorded in
 * preferences and analytics.
 */
using LapLot.Core;
using LapLot.Engine.Services;
using LapLot.Media;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class FocusAndNotificationTests
{
    /// <summary>A level whose player takes local notifications: in the publisher's notification cohort.</summary>
    static LevelFixture InPushCohort()
    {
        // The cohort is joined before the fixture is built, so the level already starts with it.
        var services = WorldServices.ForTests();
        ((FixedPublisherServices)services.Publisher).Join(NotificationManager.CohortName);
        return new LevelFixture(services: services);
    }

    static RecordingNotifications Notifications(LevelFixture level) => (RecordingNotifications)level.Services.Notifications;

    /// <summary>Puts the car on the track as a restored racing car, so it earns at once.</summary>
    static void SendRacing(LapLot.Lot.Car car) => car.HandleRaceStart(fromLoad: true);

    /// <summary>
    /// Plays a space-separated list of events in order. An unknown word throws, so a typing mistake
    /// in a case fails instead of being skipped.
    /// </summary>
    static void Apply(LevelFixture level, string transitions)
    {
        foreach (var t in transitions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (t)
            {
                case "blur":
                    level.World.ApplicationFocus(false);
                    break;
                case "focus":
                    level.World.ApplicationFocus(true);
                    break;
                case "pause":
                    level.World.ApplicationPause(true);
                    break;
                case "resume":
                    level.World.ApplicationPause(false);
                    break;
                default:
                    throw new ArgumentException(t);
            }
        }
    }

    /// <summary>
    /// Focus and pause describe one absence between them. "blur pause" gives one save and one
    /// cancel; "blur pause resume focus" adds a second cancel on return but no save; "blur focus
    /// blur" is two departures and a return, so 2 saves and 3 cancels. A return without a departure
    /// does nothing.
    /// </summary>
    [Theory]
    [InlineData("blur pause", 1, 1)]
    [InlineData("pause blur", 1, 1)]
    [InlineData("blur blur", 1, 1)]
    [InlineData("pause pause", 1, 1)]
    [InlineData("focus", 0, 0)]
    [InlineData("resume", 0, 0)]
    [InlineData("blur pause resume focus", 1, 2)]
    [InlineData("blur focus blur", 2, 3)]
    [InlineData("pause resume pause", 2, 3)]
    public void Each_trip_to_the_background_saves_and_reschedules_once(string transitions, int saves, int resets)
    {
        using var level = InPushCohort();
        // Idle notifications are scheduled only when a car is racing.
        SendRacing(level.PlaceCar(0, 0));
        // Taken as a baseline, so that cancels made during launch do not count.
        var cancelsAtStart = Notifications(level).CancelCount;

        Apply(level, transitions);

        Assert.Equal(saves, DataController.Instance!.SaveRequests);
        Assert.Equal(resets, Notifications(level).CancelCount - cancelsAtStart);
        // Away: the two idle notifications of the last departure; back: none pending.
        Assert.Equal(level.Game.CurrentFocus ? 0 : 2, Notifications(level).Scheduled.Count);
    }

    /// <summary>
    /// The first delay is the cap in seconds, 480 × 60 = 28,800, and the second adds a day of
    /// 86,400 to give 115,200. A cap of 60 minutes gives 3,600 and 90,000.
    /// </summary>
    [Theory]
    [InlineData(480, 28_800, 115_200)]
    [InlineData(60, 3_600, 90_000)]
    public void Idle_notifications_wait_the_earnings_cap_and_a_day_more(float capMinutes, int firstDelay, int secondDelay)
    {
        using var level = InPushCohort();
        // Must be set before focus is lost, because the delays are worked out at that moment.
        level.Game.timeCapInMinutes = capMinutes;
        SendRacing(level.PlaceCar(0, 0));

        level.World.ApplicationFocus(false);

        var scheduled = Notifications(level).Scheduled;
        Assert.Equal(new[] { firstDelay, secondDelay }, scheduled.Select(n => n.DelaySeconds));
        // Each text line holds title and body split by a bar, so the two are joined again for the
        // lookup.
        Assert.Contains(scheduled[0].Title + "|" + scheduled[0].Body, level.Game.idleEarningsText);
        Assert.Contains(scheduled[1].Title + "|" + scheduled[1].Body, level.Game.idleEarningsReminderText);
    }

    [Theory]
    [InlineData("Russian", "ru")]
    [InlineData("Japanese", "ja")]
    [InlineData("Chinese Simplified", "zh-CH")]
    public void Notifications_are_written_in_the_players_language(string name, string code)
    {
        var services = WorldServices.ForTests(localisation: new FileLocalisation());
        ((FixedPublisherServices)services.Publisher).Join(NotificationManager.CohortName);
        using var level = new LevelFixture(services: services);
        SendRacing(level.PlaceCar(0, 0));
        var texts = LanguageFiles.Find(code)!.Texts;
        // Translates title and body separately. A part with no translation becomes a marker naming
        // it, which no real notification matches.
        string InLanguage(string line) => string.Join('|', line.Split('|').Select(part => texts.TryGetValue(part, out var t) ? t : "(no text for \"" + part + "\")"));
        // The language changes before the departure, as the texts are fixed when they are
        // scheduled.
        Translations.SetLanguage(level.World, name, code);

        level.World.ApplicationFocus(false);

        var scheduled = Notifications(level).Scheduled;
        Assert.Contains(scheduled[0].Title + "|" + scheduled[0].Body, level.Game.idleEarningsText.Select(InLanguage));
        Assert.Contains(scheduled[1].Title + "|" + scheduled[1].Body, level.Game.idleEarningsReminderText.Select(InLanguage));
        // This notification is not scheduled here, so only the presence of its translation is
        // checked.
        Assert.True(texts.ContainsKey(GameController.ChallengeNotification), GameController.ChallengeNotification);
    }

    [Fact]
    public void Without_a_racing_car_no_idle_notification_is_scheduled()
    {
        using var level = InPushCohort();
        // These cars are placed but never sent onto the track. Leaving must still save, even with
        // nothing to schedule.
        level.PlaceCar(0, 3);
        level.PlaceCar(1, 5);

        level.World.ApplicationFocus(false);

        Assert.Empty(Notifications(level).Scheduled);
        Assert.Equal(1, DataController.Instance!.SaveRequests);
    }

    [Fact]
    public void The_first_launch_is_recorded_once_across_scene_loads()
    {
        using var level = InPushCohort();
        var prefs = (MemoryPreferences)level.Services.Preferences;
        var analytics = (RecordingAnalytics)level.Services.Analytics;
        Assert.Equal(1, prefs.GetInt(GameController.FirstLaunchKey));
        Assert.Equal(1, prefs.SaveCount);

        // Loading the main scene again runs the start-up a second time; the single event and the
        // single preferences save must stay as they were.
        level.World.Scenes.Load(GameScenes.Main);
        level.Step(2);

        Assert.NotNull(GameController.Instance);
        Assert.Equal(new[] { "CarLevel:1" }, analytics.Events);
        Assert.Equal(1, prefs.SaveCount);
    }

    [Fact]
    public void With_the_tuning_panel_present_the_first_launch_is_left_for_later()
    {
        // Any non-null instance stands for the panel, and it has to be set in prepare, before the
        // level starts. Neither the event nor the key may then be written.
        using var level = new LevelFixture(prepare: () => ZintraTest.Instance = new object());
        Assert.Empty(((RecordingAnalytics)level.Services.Analytics).Events);
        Assert.False(level.Services.Preferences.HasKey(GameController.FirstLaunchKey));
    }
}
