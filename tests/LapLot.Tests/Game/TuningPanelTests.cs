/*
 * Works the testers' panel as a tester would and checks that its colours, growth factor, coins,
 * unlocks and paid absence reach the game, and that its level leaves a player's saves alone. Most
 * tests use TunedLevel, open the panel by its button, and enter values through Type, which goes by
 * way of the focused box and Enter. Results are read from the game, from sprites found by name and
 * from the list of open popups. The save test needs two runs on one folder, so it builds its
 * worlds itself with Play and compares Snapshot results.
 */
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;
using LapLot.Monetisation;
using LapLot.Persistence;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed class TuningPanelTests
{
    /// <summary>
    /// The one switch that sets a tester's level apart from a player's; a LevelFixture built
    /// without these tools has no panel.
    /// </summary>
    static readonly TesterTools Tuning = new() { TuningPanel = true };

    /// <summary>
    /// The static instance is declared as a wider type, hence the cast. It is null in a level
    /// without the tools, and then this throws and does not hand on a null.
    /// </summary>
    static ZintraTest Panel => (ZintraTest)(ZintraTest.Instance ?? throw new InvalidOperationException("No tuning panel"));

    /// <summary>
    /// Marks the tutorial as watched before the level is handed out, so that it does not get in the
    /// way of the clicks. The caller owns the level and disposes it.
    /// </summary>
    static LevelFixture TunedLevel(WorldServices? services = null)
    {
        var level = new LevelFixture(services: services, tools: Tuning);
        level.Game.WatchedTutorial = 1;
        return level;
    }

    static Rgba Colour(LevelFixture level, string sprite) => level.World.Find(sprite)!.GetComponent<Sprite>()!.Color;

    /// <summary>Clicks a box, types into it as the keyboard does, and presses Enter.</summary>
    static void Type(LevelFixture level, string box, string text)
    {
        level.Click(box);
        var input = level.World.State.Get<TextInput>();
        // Backspace deletes one character and the length is read after it, so "ab" takes two
        // passes and the loop ends on the empty box. Without it the text would be added to the
        // value already there. The condition does the work, so the body stays empty.
        while (input.Backspace() && level.World.Find(box)!.GetComponent<InputField>()!.Value.Length > 0)
        {
        }
        // Typing and submitting must both be accepted, so a box that lost its focus fails here and
        // not in a later comparison. The step lets the level take up the value.
        Assert.True(input.Type(text));
        Assert.True(input.Submit());
        level.Step();
    }

    [Fact]
    public void A_players_level_has_no_panel_and_a_testers_level_has_one_that_opens_and_closes()
    {
        // The player's level is closed before the tester's opens, because both would answer to the
        // same static instance.
        using (var player = new LevelFixture())
        {
            Assert.Null(ZintraTest.Instance);
            Assert.Null(player.World.Find("openPanelBtn"));
        }

        using var level = TunedLevel();
        Assert.Same(level.World.FindComponent<ZintraTest>(), ZintraTest.Instance);
        Assert.True(level.IsShown("openPanelBtn"));
        Assert.False(level.IsShown("zintraPanel"));
        Assert.False(level.IsShown("testWarning"));
        // The boxes start with the colours the level has, the growth factor and a handful of coins.
        Assert.Equal(HtmlColour.ToRgbHex(Colour(level, "background")), level.Object("bgColorHexInput").GetComponent<InputField>()!.Value);
        Assert.Equal("FFFFFF", level.Object("trackColorHexInput").GetComponent<InputField>()!.Value);
        Assert.Equal("1.07", level.Object("multiplierInput").GetComponent<InputField>()!.Value);
        Assert.Equal("100000", level.Object("coinInput").GetComponent<InputField>()!.Value);

        level.Click("openPanelBtn");
        Assert.True(level.IsShown("zintraPanel"));
        Assert.False(level.IsShown("openPanelBtn"));
        level.Click("zintraCloseButton");
        Assert.False(level.IsShown("zintraPanel"));
        Assert.True(level.IsShown("openPanelBtn"));
    }

    /// <summary>
    /// Three lengths are read. Six digits are opaque; eight carry the alpha last, where hex 80 is
    /// 128 of 255; three are the short form with each digit doubled, so 00F means 0000FF.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("00F", 0f, 0f, 1f, 1f)]
    public void A_colour_typed_as_html_paints_the_backdrop_and_both_tracks(string typed, float r, float g, float b, float a)
    {
        using var level = TunedLevel();
        level.Click("openPanelBtn");

        Type(level, "bgColorHexInput", typed);
        Type(level, "trackColorHexInput", typed);

        Assert.Equal(new Rgba(r, g, b, a), Colour(level, "background"));
        Assert.Equal(new Rgba(r, g, b, a), Colour(level, "track"));
    }

    /// <summary>
    /// Each case breaks a different rule: 12345 has only hex digits but no valid length, red has a
    /// valid length but letters that are not hex, and the others bring an empty text, a leading
    /// sign or a leading space.
    /// </summary>
    [Theory]
    [InlineData("xyz")]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("GG0000")]
    [InlineData("#FF0000")]
    [InlineData(" FF0000")]
    [InlineData("red")]
    public void A_colour_that_is_not_html_changes_nothing(string typed)
    {
        using var level = TunedLevel();
        var background = Colour(level, "background");
        var track = Colour(level, "track");
        level.Click("openPanelBtn");

        Type(level, "bgColorHexInput", typed);
        Type(level, "trackColorHexInput", typed);
        // Submitting the box is one way to apply a colour and the button is another, so both are
        // tried with the bad text still entered.
        level.Click("zintraBackgroundButton");
        level.Click("zintraTrackButton");

        Assert.Equal(background, Colour(level, "background"));
        Assert.Equal(track, Colour(level, "track"));
    }

    [Fact]
    public void The_growth_factor_reaches_the_game_and_reset_puts_colours_and_factor_back()
    {
        using var level = TunedLevel();
        var background = Colour(level, "background");
        level.Click("openPanelBtn");
        Type(level, "multiplierInput", "1.5");
        Type(level, "bgColorHexInput", "123456");
        Type(level, "trackColorHexInput", "654321");
        // The value is held twice, by the game that prices with it and by the panel that shows it,
        // and the two must agree.
        Assert.Equal(1.5f, level.Game.priceMultiplier);
        Assert.Equal(1.5f, Panel.carPriceMultiplier);

        // Text that is no number leaves the last good factor in force, and does not fall back to
        // the default.
        Type(level, "multiplierInput", "fast");
        Assert.Equal(1.5f, level.Game.priceMultiplier);

        level.Click("zintraResetButton");
        // Reset goes back to the panel's default factor but to the colours the level started with,
        // and it rewrites the boxes too, so a later Enter does not bring the old colours back.
        Assert.Equal(ZintraTest.DefaultCarPriceMultiplier, level.Game.priceMultiplier);
        Assert.Equal(background, Colour(level, "background"));
        Assert.Equal(Rgba.White, Colour(level, "track"));
        Assert.Equal("FFFFFF", level.Object("trackColorHexInput").GetComponent<InputField>()!.Value);
        Assert.Equal(HtmlColour.ToRgbHex(background), level.Object("bgColorHexInput").GetComponent<InputField>()!.Value);
    }

    [Fact]
    public void In_a_dressed_level_the_start_colour_is_the_levels_own_and_reset_brings_it_back()
    {
        using var level = TunedLevel();
        // Loading the scene replaces the first level, and the step lets the new one set itself up.
        // Its panel must pick up the tint of this level and not of the one before.
        level.World.Scenes.Load(GameScenes.SecondLevel);
        level.Step();
        var night = LevelThemes.Night.BackgroundTint!.Value;
        Assert.Equal(night, Colour(level, "background"));
        Assert.Equal("7F8FC9", level.Object("bgColorHexInput").GetComponent<InputField>()!.Value);

        level.Click("openPanelBtn");
        Type(level, "bgColorHexInput", "000000");
        Assert.Equal(Rgba.Black, Colour(level, "background"));
        // Black was painted in between, so the night tint can only return if the panel remembered
        // it.
        level.Click("zintraResetButton");

        Assert.Equal(night, Colour(level, "background"));
    }

    [Fact]
    public void Coins_a_level_and_every_car_come_from_its_buttons()
    {
        using var level = TunedLevel();
        level.Click("openPanelBtn");
        var playerLevel = level.Game.CurrLevel;

        // Coins just given may still be waiting in CurrencyToAdd before they reach the balance, so
        // only the sum of the two can be compared at once.
        var money = LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd);
        level.Click("zintraCoinsButton");
        Assert.Equal(money + 100_000, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 3);
        // Submitting a fraction adds nothing: the sum stays where the button press left it.
        Type(level, "coinInput", "2.5");
        Assert.Equal(money + 100_000, LevelFixture.Amount(level.Game.CurrCurrency + level.Game.CurrencyToAdd), 3);

        level.Click("zintraUnlockCarsButton");
        Assert.All(Enumerable.Range(0, level.Game.CarLevelCount), l => Assert.True(level.Game.CheckCarUnlocked(l)));
        // Cars unlocked in bulk must not raise the popup that announces a single new one, or it
        // would cover the button clicked next.
        Assert.DoesNotContain("UnlockPopup", LapLot.Scenes.GameStateReport.OpenPopups(level.World));

        // With the panel a level up rewards at once, with its popup.
        level.Click("zintraLevelUpButton");
        Assert.Equal(playerLevel + 1, level.Game.CurrLevel);
        Assert.Contains("LevelPopup", LapLot.Scenes.GameStateReport.OpenPopups(level.World));
    }

    [Theory]
    // Minutes typed, minutes paid (the cap is 480): the share falls from the full rate towards half of it at the cap.
    [InlineData("60", 60)]
    [InlineData("100000", 480)]
    [InlineData("-5", 0)]
    public void An_absence_of_the_minutes_typed_is_paid_as_coming_back_would_and_shown(string typed, int minutes)
    {
        using var level = TunedLevel();
        // A racing car is needed, since without one the lot earns nothing per second and each case
        // would expect zero.
        level.PlaceCar(0, 3).HandleRaceStart(false);
        level.Step(5);
        var perSecond = LevelFixture.Amount(level.Lot.GetCurrentTotalCurrencyPerSecond());
        var before = LevelFixture.Amount(level.Game.CurrCurrency);
        level.Click("openPanelBtn");

        Type(level, "idleMinutesInput", typed);

        var cap = level.Game.timeCapInMinutes;
        // The rate falls in a straight line. At 0 minutes the clamp gives 1 and the share is (1 +
        // 1) * 0.5, the full rate; at the cap of 480 it gives 0 and the share is half. The game's
        // idle multiplier then scales it.
        var share = (Math.Clamp(1f - (minutes / cap), 0f, 1f) + 1f) * 0.5f * level.Game.idleMultiplier;
        var expected = perSecond * 60 * share * minutes;
        // The margin grows with the amount, as large sums lose digits. The fixed 1e-6 keeps it
        // above zero when nothing is expected, as for -5 minutes.
        Assert.Equal(expected, LevelFixture.Amount(level.Game.CurrCurrency) - before, expected * 1e-4 + 1e-6);
        Assert.Contains("IdleEarningsPopup", LapLot.Scenes.GameStateReport.OpenPopups(level.World));
    }

    [Fact]
    public void With_the_panel_no_save_file_of_the_data_folder_is_written_read_or_replaced()
    {
        // A real folder, because the test is about files on disk.
        var folder = Directory.CreateTempSubdirectory("laplot-tuning-").FullName;
        try
        {
            var clock = new FakeClock(new DateTime(2026, 4, 1, 10, 0, 0, DateTimeKind.Utc));
            // The preferences live in memory and both runs share them, so they put no file in the
            // folder. The mark set next makes the rating prompt remove itself, leaving the screen
            // free for the clicks.
            var prefs = new MemoryPreferences();
            prefs.SetInt(LapLot.Screens.ImprovedRateUsPrompt.ShownKey, 1);
            // A player's game first: a level save, the timeline and the challenges on disk.
            Play(InChallenges(WorldServices.ForTests(folder, clock, prefs)), TesterTools.None, level =>
            {
                GameController().WatchedTutorial = 1;
                GameController().CurrCurrency = 1234;
                GameController().BuyButtonPressed();
                level.Step(10);
            });
            var before = Snapshot(folder);
            // These three checks give the comparison at the end its worth: two empty folders would
            // be equal as well.
            Assert.Contains("data.txt", before.Keys);
            Assert.Contains("LevelData", before.Keys);
            Assert.Contains("challengedata.txt", before.Keys);

            // Both runs hold the same clock object, so the second one starts two hours after the
            // first.
            clock.Advance(TimeSpan.FromHours(2));
            Play(InChallenges(WorldServices.ForTests(folder, clock, prefs)), Tuning, level =>
            {
                // Not read: the tester's level starts as a new game.
                Assert.DoesNotContain(ParkingController().parkingSpots, s => s.CurrCar is not null);
                Click(level, "openPanelBtn");
                Click(level, "zintraCoinsButton");
                level.Step(60);
                Click(level, "zintraCloseButton");
                Click(level, "buyButton");
                level.Step(60);
                Click(level, "openPanelBtn");
                Click(level, "zintraUnlockCarsButton");
                // From here on, several occasions to save are set off on purpose: the two direct
                // calls, losing and regaining focus, pausing and resuming, and the long wait.
                DataController.Instance!.Save();
                LapLot.Challenges.DailyChallengeManager.SaveChallengeData();
                level.ApplicationFocus(false);
                level.ApplicationPause(true);
                level.ApplicationPause(false);
                level.ApplicationFocus(true);
                // Past an autosave.
                level.Step(60 * 35);
            });

            // Compares names and contents, so a file added, deleted or changed by a single byte
            // fails the test.
            Assert.Equal(before, Snapshot(folder));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Joins the cohort before the world is built and returns the services it was given, so the
    /// call can wrap ForTests. The cast holds only for the publisher that test services carry.
    /// </summary>
    static WorldServices InChallenges(WorldServices services)
    {
        ((FixedPublisherServices)services.Publisher).Join(LapLot.Challenges.DailyChallengeManager.CohortName);
        return services;
    }

    /// <summary>
    /// The method has the same name as the type, which is why the type is written with its
    /// namespace.
    /// </summary>
    static LapLot.Core.GameController GameController() => LapLot.Core.GameController.Instance!;

    static LapLot.Lot.ParkingController ParkingController() => LapLot.Lot.ParkingController.Instance!;

    /// <summary>One run of the game on these services, from the first level to quitting as closing the window does.</summary>
    static void Play(WorldServices services, TesterTools tools, Action<World> play)
    {
        // Both runs use seed 7, and the log goes to memory, so it adds no file to the folder.
        using var world = new World(services, 7, new MemoryLogSink());
        GameScenes.Register(world, tools);
        world.Scenes.Load(GameScenes.FirstScene);
        // One frame passes before the actions start, so the loaded scene is running when they look
        // for its objects.
        world.Step(LevelFixture.Frame);
        play(world);
        // Reached only when the actions finish; if one throws, the world is disposed without the
        // steps of a normal quit.
        world.Leave();
    }

    static void Click(World world, string name)
    {
        var o = world.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\"");
        // Takes the object's position as the point on the screen, so it suits buttons and panels,
        // whose positions are already in canvas units, and not cars on the lot.
        var at = new System.Numerics.Vector2(o.Position.X, o.Position.Y);
        world.PointerDown(at);
        world.PointerUp(at);
        world.Step(LevelFixture.Frame);
    }

    /// <summary>Every file of the folder but the preferences and the log, with its bytes.</summary>
    static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
}
