using System.Text;
using LapLot.Challenges;
using LapLot.Engine;
using LapLot.Engine.Visuals;
using LapLot.Media;
using LapLot.Rewards;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

/// <summary>
/// Every text with words that the game builds, in every scene and popup, is a term of the English language
/// file shown through the localisation, so a change of language reaches it.
/// </summary>
[Collection("World")]
public sealed class PlayerTextsTests
{
    /// <summary>Names kept as they are in every language: the game's, and each language's own name in the language menu.</summary>
    static readonly HashSet<string> notTerms = new(LapLot.Scenes.FoldoutScreen.LanguageNames.Append("LapLot"), StringComparer.Ordinal);

    /// <summary>
    /// Objects whose text is not the player's language: the frame counter of the launch screen, and the
    /// Chinese stand-ins for pictures, which show only with Chinese pictures (pictures stay English).
    /// </summary>
    static readonly HashSet<string> notTermObjects = new(StringComparer.Ordinal) { "fpsText", "freeChinese", "GiftName_cn", "shopName_cn" };

    static readonly string[] popups = ["unlock", "upgrade", "level", "shop", "free car", "freecoin", "gift", "idle"];

    [Fact]
    public void Every_text_with_words_in_every_scene_and_popup_is_a_known_term()
    {
        var terms = new HashSet<string>(LanguageFiles.Terms, StringComparer.Ordinal);
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // In the challenges' cohort, so the daily challenges open with the game's own tasks.
        using var level = new LevelFixture(services: Challenges.ChallengeKit.InCohort());
        level.Game.WatchedTutorial = 1;
        var world = level.World;
        level.Step(PopupTestKit.Settle);
        Collect(world, terms, missing, GameScenes.Main);
        foreach (var kind in popups)
        {
            var popup = PopupTestKit.OpenPopup(kind);
            level.Step(PopupTestKit.Settle);
            Collect(world, terms, missing, kind);
            popup.CloseFromKeyboard();
            level.Step(PopupTestKit.Settle);
        }
        InformationPopupController.Instance!.ShowNotification("No more space");
        level.Step(PopupTestKit.Settle);
        Collect(world, terms, missing, "notification");
        DailyChallengePrompt.Instance!.OpenPrompt();
        level.Step(PopupTestKit.Settle);
        Assert.True(DailyChallengePrompt.Instance.IsOpen);
        Collect(world, terms, missing, "challenges");
        DailyChallengePrompt.Instance.CloseFromKeyboard();
        DoubleSpinner.Instance!.ShowWheel();
        level.Step(PopupTestKit.Settle);
        Collect(world, terms, missing, "wheel");
        DoubleSpinner.Instance.CloseFromKeyboard();
        level.Step(PopupTestKit.Settle);
        InPurchasingShopController.Instance!.ShownPurchasingShop();
        level.Step(PopupTestKit.Settle);
        Collect(world, terms, missing, "purchase shop");
        InPurchasingShopController.Instance.HidePurchasingShop(true);
        level.Step(PopupTestKit.Settle);
        ImprovedRateUsPrompt.Instance!.RequestRateUs();
        level.Step(PopupTestKit.Settle);
        Assert.True(ImprovedRateUsPrompt.Instance.IsOpen);
        Collect(world, terms, missing, "rate us");
        ImprovedRateUsPrompt.Instance.PressedLater();
        level.Step(PopupTestKit.Settle);
        var menu = FoldoutMenu.Menu!;
        menu.PressedShowFoldout();
        menu.PressedLanguageFoldout();
        level.Step(PopupTestKit.Settle);
        Collect(world, terms, missing, "settings");
        menu.PressedCloseFoldout();
        level.Step(PopupTestKit.Settle);
        foreach (var scene in new[] { GameScenes.Launch, GameScenes.Preload })
        {
            world.Scenes.Load(scene);
            level.Step(5);
            Collect(world, terms, missing, scene);
        }

        Assert.True(missing.Count == 0, Describe(missing));
    }

    static void Collect(World world, HashSet<string> terms, SortedDictionary<string, string> missing, string where)
    {
        foreach (var o in world.AllObjects())
        {
            if (o.GetComponent<Text>() is not { } text || !Translations.IsTerm(text.Value) || notTerms.Contains(text.Value) || notTermObjects.Contains(o.Name))
                continue;
            var localized = o.GetComponent<LocalizedText>();
            var term = localized is { IsShowing: true } ? localized.Term : text.Value;
            var known = localized is { IsShowing: true } && terms.Contains(term);
            if (!known)
                missing.TryAdd(term, $"{where}: {o.Name}{(localized is { IsShowing: true } ? string.Empty : " (not localised)")}");
            // Words given as a value of the term ("Level {0} {1}" with a car's name) are terms of their own.
            foreach (var value in localized is { IsShowing: true } ? localized.Args : [])
            {
                if (value is string words && Translations.IsTerm(words) && !words.Any(char.IsDigit) && !terms.Contains(words))
                    missing.TryAdd(words, $"{where}: {o.Name} (a value of \"{term}\")");
            }
        }
    }

    static string Describe(SortedDictionary<string, string> missing)
    {
        var b = new StringBuilder($"{missing.Count} text(s) shown to the player are not terms of the English language file (src/LapLot/Content/lang/en.json): add each term there (and its translations), or show it through Translations:");
        foreach (var (term, where) in missing)
            b.Append('\n').Append("  \"").Append(term).Append("\"  <- ").Append(where);
        return b.ToString();
    }
}
