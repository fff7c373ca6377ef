/*
 * Drives the settings menu by script in the real window and checks the state dump, the shown
 * texts, the popups and the log that each run leaves. Every test starts from a fresh data folder
 * whose saved game has the tutorial marked as watched. The tests about a restart hand that same
 * folder to a second run, so they must keep its path. In each script the clicks are spaced some
 * frames apart, and Frames reaches past the last action.
 */
using System.Text.Json;
using LapLot.Desktop.Tests.Harness;

namespace LapLot.Desktop.Tests;

/// <summary>The settings menu in the real window: opening it, a language change, a muted game, and what a restart keeps.</summary>
public sealed class SettingsWindowTests
{
    /// <summary>
    /// The Guid gives each call its own folder, so no test sees settings another has saved.
    /// </summary>
    static string TutorialWatched()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "laplot-settings-" + Guid.NewGuid().ToString("N"));
        SavedPlayerLevel.WriteGame(dataDir, (_, game) =>
        {
            game.WatchedTutorial = 1;
            return 0;
        });
        return dataDir;
    }

    /// <summary>
    /// Clones the element because the document is disposed on return, after which an element still
    /// tied to it would throw. A run without a dump fails here with the run's own output in the
    /// message.
    /// </summary>
    static JsonElement Foldout(DesktopRunResult run)
    {
        using var dump = run.Dump ?? throw new InvalidOperationException("The run wrote no state: " + run);
        return dump.RootElement.GetProperty("foldout").Clone();
    }

    static string Shot(string name) => Path.Combine(Path.GetTempPath(), "laplot-settings-shots", name);

    [SkippableFact]
    public void The_corner_button_opens_the_menu_and_its_language_list_without_covering_the_balance()
    {
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = TutorialWatched(),
            Frames = 90,
            Script = ["10 click foldoutButton", "40 click languageButton", $"70 screenshot {Shot("menu.png")}"],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var foldout = Foldout(run);
        Assert.True(foldout.GetProperty("open").GetBoolean());
        Assert.True(foldout.GetProperty("languageListOpen").GetBoolean());
        Assert.Equal("Settings", run.TextOf("foldoutTitle"));
        // The balance can still be read while the menu and its list are open.
        Assert.Equal("1,000", run.TextOf("currency"));
        // Languages are listed under their own names, so these labels do not depend on the current
        // language.
        Assert.Equal("日本語", run.TextOf("languageLabel_ja"));
        Assert.Equal("简体中文", run.TextOf("languageLabel_zh-CH"));
        Assert.True(File.Exists(Shot("menu.png")));
    }

    [SkippableFact]
    public void A_language_chosen_in_the_list_is_shown_and_a_restart_is_in_English_again()
    {
        // Kept in a variable because both runs must use the same folder.
        var dataDir = TutorialWatched();
        var chosen = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = dataDir,
            Frames = 110,
            Script = ["10 click foldoutButton", "40 click languageButton", "70 click language_ru", $"100 screenshot {Shot("russian.png")}"],
        });

        Assert.True(chosen.ExitCode == 0, chosen.ToString());
        var foldout = Foldout(chosen);
        Assert.Equal("Russian", foldout.GetProperty("language").GetString());
        Assert.False(foldout.GetProperty("languageListOpen").GetBoolean());
        Assert.Equal("Русский", chosen.TextOf("languageName"));
        // A label that is not on screen has no text, so null confirms that the list closed after
        // the choice.
        Assert.Null(chosen.TextOf("languageLabel_ru"));

        var restarted = DesktopRun.Start(new DesktopRunOptions { DataDir = dataDir, Frames = 40, Script = ["10 click foldoutButton"] });

        Assert.True(restarted.ExitCode == 0, restarted.ToString());
        // The folder is the one Russian was chosen in, so this pins that a start goes back to
        // English instead of taking up the earlier choice.
        Assert.Equal("English", Foldout(restarted).GetProperty("language").GetString());
        Assert.Equal("English", restarted.TextOf("languageName"));
    }

    [SkippableFact]
    public void Sound_and_notifications_switched_off_stay_off_after_a_restart_and_the_game_starts_muted()
    {
        var dataDir = TutorialWatched();
        var off = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = dataDir,
            Frames = 90,
            Script = ["10 click foldoutButton", "40 click soundButton", "50 click notificationsButton", $"80 screenshot {Shot("muted.png")}"],
        });

        Assert.True(off.ExitCode == 0, off.ToString());
        var before = Foldout(off);
        // "sound" is the setting and "muted" the state that follows from it; both are checked, so
        // a switch that changed only one of them would fail.
        Assert.False(before.GetProperty("sound").GetBoolean());
        Assert.True(before.GetProperty("muted").GetBoolean());
        Assert.False(before.GetProperty("notifications").GetBoolean());

        // No script this time: the menu stays closed, so the values below come from the start
        // itself and not from opening the settings.
        var restarted = DesktopRun.Start(new DesktopRunOptions { DataDir = dataDir, Frames = 40 });

        Assert.True(restarted.ExitCode == 0, restarted.ToString());
        var after = Foldout(restarted);
        Assert.False(after.GetProperty("open").GetBoolean());
        Assert.False(after.GetProperty("sound").GetBoolean());
        Assert.True(after.GetProperty("muted").GetBoolean());
        Assert.False(after.GetProperty("notifications").GetBoolean());
    }

    [SkippableFact]
    public void With_the_settings_open_the_wheel_button_and_a_drag_reach_nothing_even_after_a_popup_came_and_went_over_them()
    {
        // The order matters: the two cars must be bought before the menu opens, and the menu must
        // be open again before f9 brings the panel over it. The drag comes last, when the settings
        // have been covered and shown again.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            DataDir = TutorialWatched(),
            Frames = 260,
            Script =
            [
                "10 click buyButton",
                "20 click buyButton",
                "40 click foldoutButton",
                // A tap on the wheel's button beside the open settings closes them and opens nothing.
                "70 click wheelButton",
                "100 click foldoutButton",
                // The developer's key brings the challenge panel up over the settings, and takes it away.
                "130 key f9",
                "170 key f9",
                $"200 screenshot {Shot("settings-after-popup.png")}",
                "210 drag ParkingSpot1 ParkingSpot0 20",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Popups is checked for both names, as neither the wheel nor the daily challenges may have
        // opened from the tap beside the menu.
        Assert.DoesNotContain("DoubleSpinner", run.Popups);
        Assert.DoesNotContain("dailyChallenges", run.Popups);
        // The panel went over the settings and, once it closed, the settings showed again.
        Assert.Contains("Foldout menu shown again.", run.Log, StringComparison.Ordinal);
        using var dump = run.Dump!;
        var spots = dump.RootElement.GetProperty("spots");
        // Both spots must still hold a level 0 car. A spot emptied by the drag would fail as well,
        // since GetProperty throws on a null car.
        Assert.Equal(0, spots[0].GetProperty("car").GetProperty("level").GetInt32());
        Assert.Equal(0, spots[1].GetProperty("car").GetProperty("level").GetInt32());
        Assert.True(File.Exists(Shot("settings-after-popup.png")));
    }
}
