/*
 * Checks that the real program speaks the language given with --language. Each test first writes a
 * saved game into a new data folder, then starts the program on it with a script of clicks and
 * pictures timed by frame number. Once the run has ended, it looks in the log for missing glyphs
 * or missing translations, and compares the texts still on screen with the same language's entries
 * in LanguageFiles. What a script leaves open at its last frame therefore decides which texts can
 * be compared.
 */
using LapLot.Desktop.Tests.Harness;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

/// <summary>The game started in each language of the menu: the main screen, the car shop and the daily challenges.</summary>
public sealed class LanguageWindowTests
{
    /// <summary>
    /// One test case per language code, so a language added to LanguageFiles is tested without a
    /// change here. It is public because xUnit's MemberData needs a public member.
    /// </summary>
    public static TheoryData<string> Codes => [.. LanguageFiles.Codes];

    /// <summary>
    /// Only builds a path and creates nothing. The GUID keeps cases apart: a copy of the game
    /// refuses to start on a data folder another one holds, and an old save would change what the
    /// script finds.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "laplot-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A data folder with a game at car level 7, where the shop has opened with rows to buy, and money for them.</summary>
    static string ShopOpenGame()
    {
        var dir = NewDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            game.WatchedTutorial = 1;
            // Levels count from 0, so unlocking 1 to 6 on top of the starting car makes seven.
            for (var level = 1; level <= 6; level++)
                game.UnlockCar(level, false);
            game.CurrCurrency = 1_000_000;
            // WriteGame's callback has to return something; the value is not used here.
            return 0;
        });
        return dir;
    }

    [SkippableTheory]
    [MemberData(nameof(Codes))]
    public void Every_screen_shows_its_texts_in_the_chosen_language_with_every_character_drawn(string code)
    {
        var dir = ShopOpenGame();
        // The tables are keyed by the English text, so an expected value is looked up by the
        // English wording, capitals and placeholders included.
        var texts = LanguageFiles.Find(code)!.Texts;
        string Shot(string name) => Path.Combine(dir, $"{code}-{name}.png");

        // The shop is closed at frame 95, before the challenges open at 130 and stay open to the
        // end. That order is what lets the check below expect dailyChallenges as the sole popup.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 200,
            DataDir = dir,
            Args = ["--instant-sdk", "--language", code],
            Script =
            [
                $"40 screenshot {Shot("main")}",
                "45 click shopButton",
                $"90 screenshot {Shot("shop")}",
                "95 key escape",
                "130 click openPromptButton",
                $"190 screenshot {Shot("challenges")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        // The two log checks also cover screens that are closed again before the end, such as the
        // shop, whose texts are not compared below.
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain($"No \"{code}\" text for", run.Log, StringComparison.Ordinal);
        Assert.Contains(LanguageFiles.NameOf(code)!, run.Log, StringComparison.Ordinal);
        Assert.Equal(["dailyChallenges"], run.Popups);
        Assert.Equal(texts["SELL"], run.TextOf("sellLabel"));
        Assert.Equal(texts["SPIN"], run.TextOf("wheelButtonLabel"));
        Assert.Equal(texts["DAILY"], run.TextOf("openPromptLabel"));
        // The translation keeps the {0} placeholder, so the number is filled in here as the game
        // would: one reroll is left in this new game.
        Assert.Equal(texts["Rerolls left today: {0}"].Replace("{0}", "1", StringComparison.Ordinal), run.TextOf("rerollsLeft"));
        Assert.Equal(texts["New task"], run.TextOf("rerollLabel0"));
        Assert.Equal(texts["/s"], run.TextOf("persecondText"));
        Assert.Equal(texts["Daily Challenges"], run.TextOf("challengeTitle"));
        Assert.Equal(texts["Finish tasks to earn stars for the big prize"], run.TextOf("challengeHint"));
        foreach (var shot in new[] { "main", "shop", "challenges" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }

    [SkippableTheory]
    [InlineData("ja")]
    [InlineData("ru")]
    public void The_sponsor_video_and_the_payment_dialog_speak_the_chosen_language_and_name_what_is_bought(string code)
    {
        var dir = ShopOpenGame();
        var texts = LanguageFiles.Find(code)!.Texts;
        string Shot(string name) => Path.Combine(dir, $"{code}-{name}.png");

        // Runs without --instant-sdk, so the video and the payment dialog stay up to be pictured
        // and are closed by the script's own clicks.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 330,
            DataDir = dir,
            Args = ["--language", code],
            Script =
            [
                "30 click shopButton",
                $"80 screenshot {Shot("shop")}",
                "85 key escape",
                "120 click hypermodeButton",
                $"150 screenshot {Shot("video")}",
                "155 click sdkCloseButton",
                "190 click purchaseShopButton",
                "230 click pack1",
                $"250 screenshot {Shot("payment-pack")}",
                "255 click sdkCancelButton",
                "280 click specialCar0",
                $"320 screenshot {Shot("payment-car")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain($"No \"{code}\" text for", run.Log, StringComparison.Ordinal);
        Assert.Contains("PurchaseShop", run.Popups);
        Assert.Contains("TestPayment", run.Popups);
        Assert.Equal(texts["TEST PAYMENT"], run.TextOf("sdkTitle"));
        // The pack's payment was cancelled at frame 255, so the dialog open at the end is the one
        // for specialCar0, and this is that car's name.
        Assert.Equal(texts["Golden Arrow"], run.TextOf("sdkBought"));
        Assert.Equal(texts["Confirm"], run.TextOf("sdkConfirmButtonLabel"));
        Assert.Equal(texts["Cancel"], run.TextOf("sdkCancelButtonLabel"));
        // The video is closed long before the end, so the log is what shows that the boost button
        // asked for it.
        Assert.Contains("channel: rewarded video asked for", run.Log, StringComparison.Ordinal);
        foreach (var shot in new[] { "shop", "video", "payment-pack", "payment-car" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }

    [SkippableTheory]
    [MemberData(nameof(Codes))]
    public void The_popups_and_the_settings_menu_show_their_texts_in_the_chosen_language(string code)
    {
        var dir = NewDir();
        SavedPlayerLevel.WriteGame(dir, (world, game) =>
        {
            // One merge short of the next player level, with a pair to merge into a car not made yet.
            game.CurrExp = 4;
            // Four level-0 cars fill spots 0 to 3. The script drags spot 1 onto spot 0, and that
            // single merge brings both the new car's popup and, once it is closed, the player
            // level's.
            for (var spot = 0; spot < 4; spot++)
                game.SpawnNewCarFromLoad(Lot.ParkingController.Instance!.GetParkingSpotById(spot), 0, Lot.Car.RestRotation);
            return 0;
        });
        var texts = LanguageFiles.Find(code)!.Texts;
        string Shot(string name) => Path.Combine(dir, $"{code}-{name}.png");

        // The escapes at 100, 160 and 290 each close one popup before the next step. Moving a step
        // means keeping that order, or a later click lands on a covered button.
        var run = DesktopRun.Start(new DesktopRunOptions
        {
            Frames = 380,
            DataDir = dir,
            Args = ["--instant-sdk", "--language", code],
            Script =
            [
                "20 drag ParkingSpot1 ParkingSpot0 20",
                $"90 screenshot {Shot("unlock")}",
                "100 key escape",
                $"150 screenshot {Shot("level")}",
                "160 key escape",
                "210 click wheelButton",
                "250 click SpinButton",
                $"280 screenshot {Shot("wheel")}",
                "290 key escape",
                "320 click foldoutButton",
                "345 click languageButton",
                $"375 screenshot {Shot("settings")}",
            ],
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("No installed font draws", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain($"No \"{code}\" text for", run.Log, StringComparison.Ordinal);
        // Every popup closed; the settings, opened last, are the one open.
        Assert.Equal(["foldoutMenu"], run.Popups);
        Assert.Equal(texts["Settings"], run.TextOf("foldoutTitle"));
        Assert.Equal(texts["Sound"], run.TextOf("soundRowLabel"));
        // The menu names the language the game started in, in that language's own name, as the list does.
        Assert.Equal(run.TextOf("languageLabel_" + code), run.TextOf("languageName"));
        foreach (var shot in new[] { "unlock", "level", "wheel", "settings" })
            Assert.True(File.Exists(Shot(shot)), shot);
    }
}
