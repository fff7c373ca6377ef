/*
 * Drives the settings menu through a simulated level and checks what the player would see, hear
 * and have stored. A test gets a LevelFixture from Level, or from Started when it swaps a service
 * through With, then clicks named objects or calls the menu directly and steps frames until the
 * folding has ended. The menu and several popups are reached through static properties, so tests
 * share process-wide state; the "World" collection keeps xUnit from running them in parallel with
 * one another. Services go in through the fixture's constructor, so a replacement has to be ready
 * before the level is built.
 */
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Persistence;
using LapLot.Rewards;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>The settings menu as the player uses it: open and close, sound, notifications, languages.</summary>
[Collection("World")]
public sealed class FoldoutMenuTests
{
    /// <summary>Long enough for the panel or the list to finish unfolding or folding away.</summary>
    const int Unfold = 20;

    /// <summary>
    /// Join runs before a level exists, so cohort membership is already settled when the menu is
    /// built. With pushCohort false the player stays outside the cohort, which is how the hidden
    /// notification toggle is tested.
    /// </summary>
    static WorldServices Services(bool pushCohort = true, MemoryPreferences? preferences = null)
    {
        var services = WorldServices.ForTests(preferences: preferences);
        if (pushCohort)
            ((FixedPublisherServices)services.Publisher).Join(NotificationManager.CohortName);
        return services;
    }

    static LevelFixture Level(bool pushCohort = true, MemoryPreferences? preferences = null) => Started(Services(pushCohort, preferences));

    /// <summary>
    /// Sets the tutorial as watched before the test acts. The caller owns the returned fixture and
    /// has to dispose it.
    /// </summary>
    static LevelFixture Started(WorldServices services)
    {
        var level = new LevelFixture(services: services);
        level.Game.WatchedTutorial = 1;
        return level;
    }

    /// <summary>Test services with their localisation or publisher replaced.</summary>
    static WorldServices With(WorldServices s, ILocalisation? localisation = null, IPublisherServices? publisher = null) => new()
    {
        Clock = s.Clock,
        UnbiasedClock = s.UnbiasedClock,
        Preferences = s.Preferences,
        DataFolder = s.DataFolder,
        Sound = s.Sound,
        Localisation = localisation ?? s.Localisation,
        Analytics = s.Analytics,
        Publisher = publisher ?? s.Publisher,
        Notifications = s.Notifications,
        ChannelSdk = s.ChannelSdk,
        Urls = s.Urls,
        Network = s.Network,
    };

    /// <summary>
    /// Reads the static property on each use instead of caching it, so a test that loads a scene
    /// sees the menu current at that moment. A missing menu fails with a clear message rather than
    /// a null reference.
    /// </summary>
    static FoldoutMenu Menu => FoldoutMenu.Menu ?? throw new InvalidOperationException("No foldout menu");

    /// <summary>
    /// The corner button is a toggle, so this opens the menu only from the closed state; called on
    /// an open menu it would fold it away.
    /// </summary>
    static void Open(LevelFixture level)
    {
        level.Click("foldoutButton");
        level.Step(Unfold);
    }

    /// <summary>
    /// Counts by difference, so button sounds from earlier in the test do not matter. Only sounds
    /// recorded by the time act returns are counted; frames that matter have to be stepped inside
    /// act.
    /// </summary>
    static int ButtonSounds(LevelFixture level, Action act)
    {
        var before = level.Sounds.Played.Count(s => s == SoundNames.Button);
        act();
        return level.Sounds.Played.Count(s => s == SoundNames.Button) - before;
    }

    [Fact]
    public void The_corner_button_opens_the_panel_over_play_and_closes_it_again_with_the_language_list()
    {
        using var level = Level();
        Assert.False(level.IsShown("foldoutPanel"));

        // Open includes the unfolding frames, so the two sounds are those of the click and of the
        // steps after it together.
        Assert.Equal(2, ButtonSounds(level, () => Open(level)));
        Assert.True(Menu.isVisible);
        Assert.True(level.IsShown("foldoutPanel"));
        Assert.True(level.Game.UIIsOpen);

        level.Click("languageButton");
        level.Step(Unfold);
        Assert.True(level.IsShown("language_ja"));

        // The panel is closed while the language list is still open, so one press has to clear
        // both visibility flags and UIIsOpen, and hide both objects.
        level.Click("foldoutButton");
        level.Step(Unfold);
        Assert.False(Menu.isVisible);
        Assert.False(Menu.languageFoldoutVisible);
        Assert.False(level.Game.UIIsOpen);
        Assert.False(level.IsShown("foldoutPanel"));
        Assert.False(level.IsShown("languageFoldout"));
    }

    [Fact]
    public void Opening_the_language_list_plays_the_button_sound_twice_and_it_opens_only_with_the_panel()
    {
        using var level = Level();
        // Called directly on the menu while the panel is closed, which has to leave the list
        // closed. The same action through the button opens it once the panel is open.
        Menu.PressedLanguageFoldout();
        Assert.False(Menu.languageFoldoutVisible);

        Open(level);
        // No frames are stepped after the click, so both sounds and the visibility flag have to
        // come from the press itself, not from the unfolding.
        Assert.Equal(2, ButtonSounds(level, () => level.Click("languageButton")));
        Assert.True(Menu.languageFoldoutVisible);
    }

    [Fact]
    public void Choosing_Japanese_changes_the_localised_texts_but_leaves_the_English_pictures()
    {
        using var level = Level();
        var localisation = (TermLocalisation)level.Services.Localisation;
        // Gives the text below something to change to. The text is handed to Translations.Show
        // while the language is still English, so the later assertion proves that a text already
        // on screen follows the switch.
        localisation.Add("Japanese", "Sound", "サウンド");
        var shown = level.World.CreateScreenObject("localisedLine").AddComponent<Text>();
        Translations.Show(shown, "Sound");
        var perSecond = level.TextOf("persecondText");

        Open(level);
        level.Click("languageButton");
        level.Step(Unfold);
        level.Click("language_ja");
        level.Step(Unfold);

        Assert.Equal("Japanese", localisation.Language);
        Assert.Equal("サウンド", shown.Value);
        Assert.Equal("日本語", level.TextOf("languageName"));
        // The chosen language's number in the list: 6 is Japanese, in the same numbering where 3
        // is French, 4 German and 7 Portuguese.
        Assert.Equal(6, Menu.prevIndex);
        Assert.Equal(new Art(ArtKinds.LanguageChosenButton), level.Object("language_ja").GetComponent<Image>()!.Art);
        Assert.Equal(new Art(ArtKinds.LanguageOtherButton), level.Object("language_en").GetComponent<Image>()!.Art);
        Assert.False(Menu.languageFoldoutVisible);
        // Stays 0 although prevIndex has moved to 6, so the two numbers are not interchangeable.
        Assert.Equal(0, FoldoutMenu.laguaID);
        Assert.Equal(perSecond, level.TextOf("persecondText"));
    }

    [Fact]
    public void A_language_chosen_before_the_menu_opens_is_the_one_it_names_and_highlights()
    {
        using var level = Level();

        // As the desktop does for a start in a language: straight to the texts, not through the list.
        Translations.SetLanguage(level.World, "German", "de");
        // The language changed while the menu was closed, so its label and highlight have to match
        // at opening. The last assertion makes sure that opening does not put the language back to
        // English.
        Open(level);

        Assert.Equal("Deutsch", level.TextOf("languageName"));
        Assert.Equal(new Art(ArtKinds.LanguageChosenButton), level.Object("language_de").GetComponent<Image>()!.Art);
        Assert.Equal(new Art(ArtKinds.LanguageOtherButton), level.Object("language_en").GetComponent<Image>()!.Art);
        Assert.Equal("German", level.Services.Localisation.Language);
    }

    /// <summary>
    /// The last two rows lie outside the list, one above and one below it, and both fall back to
    /// English instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3, "French", "fr", "Français")]
    [InlineData(7, "Portuguese (Portugal)", "pt-PT", "Português")]
    [InlineData(42, "English", "en", "English")]
    [InlineData(-1, "English", "en", "English")]
    public void A_language_number_gives_the_localisation_its_name_and_code(int langId, string name, string code, string label)
    {
        var calls = new List<(string, string)>();
        using var level = Started(With(Services(), localisation: new RecordingLocalisation(calls)));
        Open(level);
        Menu.ShowLanguageFoldout();
        // Drops the calls made while the level was built and the menu opened. Comparing with a
        // single pair afterwards proves that one press sets the language exactly once.
        calls.Clear();

        Menu.PressedLanguage(langId);

        Assert.Equal([(name, code)], calls);
        Assert.Equal(label, level.TextOf("languageName"));
    }

    [Fact]
    public void A_language_press_while_the_list_is_closed_is_ignored()
    {
        using var level = Level();
        // Takes the whole count, not just button sounds, so an ignored press has to be completely
        // silent.
        var before = level.Sounds.Played.Count;

        Menu.PressedLanguage(3);

        Assert.Equal("English", level.Services.Localisation.Language);
        Assert.Equal(before, level.Sounds.Played.Count);
    }

    /// <summary>
    /// A stored 1 means sound on and 0 means off, so the first two rows swap them. A 5 is neither:
    /// it stays stored as 5, and the press ends with sound on and the matching picture.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, ArtKinds.SoundOffButton)]
    [InlineData(0, 1, false, ArtKinds.SoundOnButton)]
    [InlineData(5, 5, false, ArtKinds.SoundOnButton)]
    public void The_sound_toggle_mutes_every_sound_and_stores_the_choice(int stored, int after, bool muted, string look)
    {
        var prefs = new MemoryPreferences();
        using var level = Level(preferences: prefs);
        // Stored after the level is built, so the muting done on load does not act on it.
        // UnmuteAll then gives each row the same start, and the outcome has to follow from the
        // preference.
        prefs.SetInt(FoldoutMenu.SfxKey, stored);
        level.Services.Sound.UnmuteAll();

        Open(level);
        level.Click("soundButton");

        Assert.Equal(after, prefs.GetInt(FoldoutMenu.SfxKey));
        Assert.Equal(muted, level.Services.Sound.IsMuted);
        Assert.Equal(new Art(look), level.Object("soundButton").GetComponent<Image>()!.Art);
        // Holds for the muting row too: the press that turns sound off is still recorded as a
        // button sound.
        Assert.Equal(SoundNames.Button, level.LastSound());
    }

    [Fact]
    public void A_stored_sound_off_mutes_the_game_as_soon_as_a_level_loads_and_not_at_a_launch_scene()
    {
        var prefs = new MemoryPreferences();
        // Has to be stored before the level is built, because loading the main scene is what
        // applies it.
        prefs.SetInt(FoldoutMenu.SfxKey, 0);
        using var level = Level(preferences: prefs);

        Assert.True(level.Services.Sound.IsMuted);
        Assert.Equal(new Art(ArtKinds.SoundOffButton), level.Object("soundButton").GetComponent<Image>()!.Art);
        Assert.Contains(level.Log.Lines, l => l.Message == "Scene loaded :" + GameScenes.Main);

        // Unmuted by hand so that a later mute can only come from a scene load. Preload leaves the
        // sound on, and the next load of Main mutes it again from the same stored 0.
        level.Services.Sound.UnmuteAll();
        level.World.Scenes.Load(GameScenes.Preload);
        level.Step();
        Assert.Contains(level.Log.Lines, l => l.Message == "Scene loaded :" + GameScenes.Preload);
        Assert.False(level.Services.Sound.IsMuted);
        level.World.Scenes.Load(GameScenes.Main);
        level.Step();
        Assert.True(level.Services.Sound.IsMuted);
    }

    [Theory]
    [InlineData(true, ArtKinds.NotificationsOffButton, 0)]
    [InlineData(false, ArtKinds.NotificationsOnButton, 1)]
    public void The_notification_toggle_switches_and_stores_the_setting(bool enabledBefore, string look, int stored)
    {
        var prefs = new MemoryPreferences();
        using var level = Level(preferences: prefs);
        // Sets the starting state through the manager before the menu opens, so the first picture
        // check shows that the button reflects a state it did not set itself. The press then
        // stores 0 for off or 1 for on.
        NotificationManager.SetNotificationsActive(enabledBefore);
        Open(level);
        Assert.Equal(new Art(enabledBefore ? ArtKinds.NotificationsOnButton : ArtKinds.NotificationsOffButton), level.Object("notificationsButton").GetComponent<Image>()!.Art);

        level.Click("notificationsButton");

        Assert.Equal(!enabledBefore, NotificationManager.AreNotificationsEnabled());
        Assert.Equal(new Art(look), level.Object("notificationsButton").GetComponent<Image>()!.Art);
        Assert.Equal(stored, prefs.GetInt(NotificationManager.NotificationsEnabledKey));
    }

    [Fact]
    public void A_player_outside_the_notification_cohort_sees_no_notification_toggle_and_gets_none()
    {
        using var level = Level(pushCohort: false);
        Open(level);

        Assert.False(level.IsShown("notificationsButton"));
        // Proves that the panel really is open, so the missing notification button is not just the
        // effect of a closed menu.
        Assert.True(level.IsShown("soundButton"));
        // Scheduling is attempted directly, without the menu, and still has to leave the recorder
        // empty: the cohort rule holds in the manager as well as in the display.
        NotificationManager.ScheduleNotification("t", "m", 1_000);
        Assert.Empty(((RecordingNotifications)level.Services.Notifications).Scheduled);
    }

    [Fact]
    public void Popups_hide_the_whole_menu_while_they_are_open()
    {
        using var level = Level();
        // The second argument asks for the unlock popup, which then has to hide even the corner
        // button until it is closed.
        level.Game.UnlockCar(3, true);
        level.Step(30);
        Assert.False(level.IsShown("foldoutButton"));

        level.Click("unlockCloseButton");
        level.Step(30);

        Assert.True(level.IsShown("foldoutButton"));
    }

    /// <summary>What a test can bring up over the open settings without a touch, as the game itself does.</summary>
    static readonly Dictionary<string, Action<LevelFixture>> OpenOver = new()
    {
        ["wheel"] = _ => DoubleSpinner.Instance!.ShowWheel(),
        ["unlock"] = level => level.Game.UnlockCar(3, true),
        ["earnings"] = _ => IdleEarningsPopupController.Instance!.ShowEarningsPopup(1_000),
        ["rateUs"] = _ => ImprovedRateUsPrompt.Instance!.RequestRateUs(),
        ["ringScreen"] = level =>
        {
            // This screen is created on demand inside Build and used straight after it, so the
            // callback has to have run by the time Build returns.
            DoubleSpinnerController? screen = null;
            level.World.Build(() => screen = level.World.CreateScreenObject("ringScreen").AddComponent<DoubleSpinnerController>());
            screen!.ShowSpinner();
        },
    };

    [Fact]
    public void The_open_settings_take_every_touch_beside_them_and_a_tap_there_closes_them()
    {
        using var level = Level();
        Open(level);

        // The wheel button lies beside the open panel. The click has to be used up by closing the
        // settings, so the wheel must not open as well.
        level.Click("wheelButton");
        level.Step(Unfold);

        Assert.False(DoubleSpinner.Instance!.IsOpen);
        Assert.False(Menu.isVisible);
        Assert.False(level.Game.UIIsOpen);
        Assert.False(level.Game.UIIsOpen);

        // The tap above closed the menu, so this toggles it open again. It then has to count as an
        // open popup, and as the topmost one.
        Open(level);
        Assert.Same(Menu, SceneQueries.TopmostOpenPopup(level.World, []));
        Assert.Contains("foldoutMenu", SceneQueries.OpenPopups(level.World));
    }

    /// <summary>
    /// Each row names popups by their keys in OpenOver, joined with a plus and opened from left to
    /// right: "earnings+wheel+rateUs" opens three over the settings before the first is closed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("wheel")]
    [InlineData("unlock")]
    [InlineData("earnings")]
    [InlineData("rateUs")]
    [InlineData("ringScreen")]
    [InlineData("wheel+unlock")]
    [InlineData("earnings+wheel+rateUs")]
    public void With_the_settings_open_no_drag_moves_a_car_whatever_was_opened_and_closed_over_them(string over)
    {
        using var level = Level();
        // Buys the car that the drags below try to move; the 60 frames give it time to arrive in
        // spot 0.
        level.Click("buyButton");
        level.Step(60);
        Open(level);

        var opened = over.Split('+', StringSplitOptions.RemoveEmptyEntries);
        foreach (var popup in opened)
        {
            OpenOver[popup](level);
            level.Step(Unfold);
            // A popup hides the panel without closing the menu, which is why the settings have to
            // be back once the popups are gone.
            Assert.False(level.IsShown("foldoutPanel"));
        }
        // Each closed as Escape closes the topmost, until only the settings are left.
        for (var i = 0; i < opened.Length; i++)
        {
            // Looked up afresh in each round instead of assuming the reverse of the opening order.
            // It must not be the menu yet, or the round would close the settings under test.
            var top = SceneQueries.TopmostOpenPopup(level.World, []);
            Assert.NotNull(top);
            Assert.IsNotType<FoldoutMenu>(top);
            top.CloseFromKeyboard();
            level.Step(90);
        }

        Assert.True(Menu.isVisible);
        Assert.True(level.IsShown("foldoutPanel"));
        Assert.True(level.Game.UIIsOpen);
        Assert.Same(Menu, SceneQueries.TopmostOpenPopup(level.World, []));

        level.Drag(level.SpotCentre(0), level.SpotCentre(2));
        level.Step(60);
        // An empty spot gives null here, which is not equal to 0, so this checks that the car is
        // still there as well as its level.
        Assert.Equal(0, level.Lot.GetParkingSpotById(0).CurrCar?.CarLevel);
        Assert.Null(level.Lot.GetParkingSpotById(2).CurrCar);

        // The same drag with the settings closed moves the car: the lot is the player's again.
        if (Menu.isVisible)
            level.Click("foldoutCloseButton");
        level.Step(Unfold);
        Assert.False(level.Game.UIIsOpen);
        level.Drag(level.SpotCentre(0), level.SpotCentre(2));
        level.Step(60);
        Assert.Null(level.Lot.GetParkingSpotById(0).CurrCar);
        Assert.Equal(0, level.Lot.GetParkingSpotById(2).CurrCar?.CarLevel);
    }

    [Fact]
    public void The_menu_and_its_language_stay_across_a_level_switch_and_the_leaderboard_only_clicks()
    {
        using var level = Level();
        Open(level);
        Menu.ShowLanguageFoldout();
        Menu.PressedLanguage(4);
        // Kept so that the check after the load can compare references: the same menu object has
        // to survive, not an equal new one.
        var menu = Menu;

        level.World.Scenes.Load(GameScenes.Main);
        level.Step(2);

        Assert.Same(menu, Menu);
        Assert.Equal("German", level.Services.Localisation.Language);
        // Still open, the settings hold the new level's lot too.
        Assert.True(Menu.isVisible);
        Assert.True(level.Game.UIIsOpen);
        // Each of these three presses is checked only for its single button sound.
        Assert.Equal(1, ButtonSounds(level, Menu.PressedLeaderboard));
        Assert.Equal(1, ButtonSounds(level, Menu.PressedToggleMusic));
        Assert.Equal(1, ButtonSounds(level, Menu.ToggleHapticFeedback));
    }

    [Fact]
    public void A_level_switch_builds_no_second_menu_while_the_popups_talk_to_a_stand_in()
    {
        using var level = Level();
        var menu = Menu;
        _ = new RecordingFoldout();

        level.World.Scenes.Load(GameScenes.Main);
        level.Step(2);

        // Searches the objects by name, so a second menu would be found even if the static
        // property did not point to it.
        Assert.Single(level.World.AllObjects(), o => o.Name == "foldoutButton");
        Assert.False(menu.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_privacy_button_shows_only_where_consent_rules_apply(bool applies, int settingsShown)
    {
        var publisher = new ConsentPublisher { PrivacyConsentApplies = applies };
        using var level = Started(With(Services(), publisher: publisher));
        Open(level);

        Assert.Equal(applies, level.IsShown("privacyButton"));
        Assert.False(level.Object("privacyRow").GetComponent<PrivacyButton>()!.waiting);
        if (applies)
            level.Click("privacyButton");
        // The recorder counts calls, so where the rules apply one click has to open the settings
        // exactly once, and elsewhere the count stays 0.
        Assert.Equal(settingsShown, publisher.SettingsShown);
    }

    [Fact]
    public void A_notification_badge_beats_to_a_tenth_larger_and_back_every_quarter_second()
    {
        using var level = Level();
        var badge = level.World.CreateScreenObject("badge");
        badge.AddComponent<NotificationIconAnimation>();
        // One frame runs before sampling starts, so sizes[0] is the size after the badge's second
        // frame.
        level.Step();

        var sizes = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            level.Step();
            sizes.Add(badge.LocalScale.X);
        }

        Assert.InRange(sizes.Max(), 1.099f, 1.1001f);
        Assert.InRange(sizes.Min(), 1f, 1.01f);
        // Up at a quarter second, back at a half, up again at three quarters.
        Assert.InRange(sizes[14], 1.09f, 1.1001f);
        // At 60 frames a second, index 14 is the fifteenth sample, or 0.25 s. Indexes 29 and 44
        // are 0.5 s and 0.75 s in the same way, so a beat with another period misses these ranges.
        Assert.InRange(sizes[29], 1f, 1.01f);
        Assert.InRange(sizes[44], 1.09f, 1.1001f);
    }

    /// <summary>
    /// Writes each language change into a list owned by the test, which can therefore clear it or
    /// compare it without holding this object.
    /// </summary>
    sealed class RecordingLocalisation(List<(string, string)> calls) : ILocalisation
    {
        public string Language { get; private set; } = "English";

        public void SetLanguage(string name, string code)
        {
            Language = name;
            calls.Add((name, code));
        }

        /// <summary>
        /// Gives each term back as its own translation, so texts stay readable and are never null
        /// in these tests.
        /// </summary>
        public string? Translate(string term) => term;
    }

    sealed class ConsentPublisher : IPublisherServices
    {
        public bool PrivacyConsentApplies { get; init; }

        public int SettingsShown { get; private set; }

        /// <summary>
        /// Services() joins the cohort on the publisher that this class replaces, so membership has
        /// to be answered here again.
        /// </summary>
        public bool IsInCohort(string cohort) => true;

        public void ShowPrivacySettings() => SettingsShown++;

        public void TrackEvent(string name)
        {
        }

        public void ShowCrossPromotion()
        {
        }

        public void HideCrossPromotion()
        {
        }
    }
}
