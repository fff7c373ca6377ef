/*
 * Checks the language files themselves, the lookup in FileLocalisation, and the labels that show
 * translated text. English terms serve as the keys of every file, so the data tests compare each
 * file with the English one, and a lookup that finds nothing falls back to the term. Lookup tests
 * create a bare World with a MemoryLogSink to read what was reported. Screen tests inject a
 * FileLocalisation, show a text first, and then change the language through Translations, since a
 * label must follow a change made after it was written.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using LapLot.Core;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Media;
using LapLot.Scenes;
using LapLot.Screens;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed partial class LanguageTests
{
    /// <summary>
    /// Codes come from the language table, so a new row there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Codes => [.. LanguageFiles.Codes];

    /// <summary>
    /// Matches only digits in braces, such as {0} or {12}; a placeholder with a format part, such
    /// as {0:N1}, would not be counted.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorting ignores word order but keeps repeats: "Level {0} {1}" matches a translation that
    /// puts {1} first, while one that uses {0} twice or drops it does not match.
    /// </summary>
    static string[] PlaceholdersOf(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_file_has_every_term_with_the_same_placeholders(string code)
    {
        // Compared in both directions, so a missing term and a term English does not know both
        // fail. The differences are turned into messages, so the failure names the terms.
        var english = LanguageFiles.Find(LanguageFiles.EnglishCode)!.Texts;
        var texts = LanguageFiles.Find(code)!.Texts;

        Assert.NotEmpty(english);
        Assert.Empty(english.Keys.Except(texts.Keys).Select(t => $"missing: \"{t}\""));
        Assert.Empty(texts.Keys.Except(english.Keys).Select(t => $"not a term: \"{t}\""));
        // The values are compared with the term, which is the key, and not with the English text.
        // That also checks the English file against its own keys.
        foreach (var (term, text) in texts)
            Assert.True(PlaceholdersOf(term).SequenceEqual(PlaceholdersOf(text)), $"{code}: \"{text}\" does not place the values of \"{term}\"");
    }

    [Fact]
    public void Every_language_of_the_table_has_its_file_in_the_content_and_every_file_its_language()
    {
        // The game's content embeds each file of Content/lang under its code.
        const string prefix = "LapLot.Content.lang.";
        // Cuts the prefix and the extension from each resource name, leaving the code:
        // "LapLot.Content.lang.de.json" becomes "de".
        var files = typeof(LanguageFiles).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n[prefix.Length..^".json".Length])
            .ToHashSet(StringComparer.Ordinal);
        // A set drops repeated codes, so the comparison of its size with the table's row count
        // further down is what catches two rows with one code.
        var table = LanguageFiles.All.Select(l => l.Code).ToHashSet(StringComparer.Ordinal);

        Assert.Empty(table.Except(files).Select(c => $"\"{c}\" has no file Content/lang/{c}.json"));
        Assert.Empty(files.Except(table).Select(c => $"Content/lang/{c}.json has no row in LanguageFiles.All"));
        Assert.Equal(LanguageFiles.All.Count, table.Count);
        // Names must differ as well as codes, and English has to stay the first row.
        Assert.Equal(LanguageFiles.All.Count, LanguageFiles.All.Select(l => l.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(LanguageFiles.EnglishCode, LanguageFiles.All[0].Code);
    }

    /// <summary>Terms misspelt once and kept as keys, with the English text the player reads.</summary>
    static readonly Dictionary<string, string> CorrectedTerms = new(StringComparer.Ordinal)
    {
        ["New spin available afer {0}"] = "New spin available after {0}",
    };

    [Fact]
    public void The_english_file_lists_each_term_as_its_own_text_but_the_misspelt_ones_corrected()
    {
        // A term without an entry in CorrectedTerms is expected to equal its text. Rewording an
        // English text while keeping its key therefore needs an entry there.
        foreach (var (term, text) in LanguageFiles.Find(LanguageFiles.EnglishCode)!.Texts)
            Assert.Equal(CorrectedTerms.GetValueOrDefault(term, term), text);
    }

    /// <summary>
    /// Covers a corrected term, a term that is its own text, and a text absent from the files,
    /// which comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("New spin available afer {0}", "New spin available after {0}")]
    [InlineData("Spin inner!", "Spin inner!")]
    [InlineData("A text the files do not have", "A text the files do not have")]
    public void English_shows_each_term_as_written_but_a_misspelt_one_corrected(string term, string shown)
    {
        using var world = new World(WorldServices.ForTests(), 1, new MemoryLogSink());
        var localisation = new FileLocalisation();
        localisation.SetLanguage("English", "en");

        Assert.Equal(shown, localisation.Translate(term));
    }

    /// <summary>
    /// The last two rows have no file: "tlh" is unknown, and "FR" fails because codes are matched
    /// by exact case. Both show English, yet Language still returns the name that was passed in.
    /// </summary>
    [Theory]
    [InlineData("French", "fr", "Collect", "Récupérer")]
    [InlineData("Chinese Simplified", "zh-CH", "Can't sell your last car", "不能卖掉你最后的车")]
    [InlineData("Chinese Traditional", "zh-TW", "/s", "/秒")]
    [InlineData("Klingon", "tlh", "Collect", "Collect")]
    [InlineData("French", "FR", "Collect", "Collect")]
    public void A_code_of_the_menu_chooses_its_file_and_any_other_code_english(string name, string code, string term, string shown)
    {
        // FileLocalisation is not handed the world or the log, yet its messages are read from this
        // sink, so the world is created before the localisation is used.
        var log = new MemoryLogSink();
        using var world = new World(WorldServices.ForTests(), 1, log);
        var localisation = new FileLocalisation();

        localisation.SetLanguage(name, code);

        Assert.Equal(shown, localisation.Translate(term));
        Assert.Equal(name, localisation.Language);
        // The message must appear exactly when the code has no file; a known code may not be
        // reported.
        Assert.Equal(LanguageFiles.Find(code) is null, log.Contains($"No texts for language code \"{code}\""));
    }

    [Fact]
    public void A_term_a_language_lacks_shows_in_english_and_is_logged_once()
    {
        var log = new MemoryLogSink();
        using var world = new World(WorldServices.ForTests(), 1, log);
        var localisation = new FileLocalisation();
        localisation.SetLanguage("German", "de");

        // Asked for twice on purpose: both calls return the term, but the log below may hold only
        // one line about it.
        Assert.Equal("A brand new text", localisation.Translate("A brand new text"));
        Assert.Equal("A brand new text", localisation.Translate("A brand new text"));

        Assert.Single(log.Lines, l => l.Message.Contains("\"A brand new text\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Choosing_a_language_shows_every_text_in_it_at_once_and_leaves_amounts_written_over_labels()
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(localisation: new FileLocalisation()));
        level.Game.WatchedTutorial = 1;
        var world = level.World;
        // The label starts with a term and is then overwritten with an amount. A language change
        // that redrew labels from their first term would put "Great!" back over the amount.
        var amount = SceneKit.Label(world, "amountOverLabel", world.CreateScreenObject("host"), Vector2.Zero, new Vector2(200, 50), "Great!", 30);
        amount.Value = "1,250";
        level.Step();

        Translations.SetLanguage(world, "German", "de");

        // Read before any frame is stepped, so these labels must change within SetLanguage itself.
        // The income label is read only after a step.
        Assert.Equal("VERKAUF", level.TextOf("sellLabel"));
        Assert.Equal("Stufe 1", level.TextOf("shopLevel0"));
        Assert.Equal("1,250", amount.Value);
        level.Step();
        Assert.Equal("/s", level.TextOf("persecondText"));

        // A second change starts from German labels, so it works only if each label can still be
        // traced to its English term.
        Translations.SetLanguage(world, "Russian", "ru");
        level.Step();

        Assert.Equal("ПРОДАТЬ", level.TextOf("sellLabel"));
        Assert.Equal("/с", level.TextOf("persecondText"));
        Assert.Equal("Уровень 30", level.TextOf("shopLevel29"));
    }

    [Fact]
    public void Every_car_name_is_a_term_with_its_own_text_in_every_language()
    {
        // Ordinary and special cars are checked together; the fixed count of 34 fails when the
        // catalogue grows, which signals that new names need translating.
        var names = CarCatalogue.Default.Levels.Select(l => l.Name).Concat(CarCatalogue.Default.SpecialCars.Select(s => s.Name)).ToArray();
        Assert.Equal(34, names.Length);
        foreach (var code in LanguageFiles.Codes)
        {
            var texts = LanguageFiles.Find(code)!.Texts;
            Assert.Empty(names.Where(n => !texts.ContainsKey(n)).Select(n => $"{code}: no name for \"{n}\""));
        }
        // A name may read the same in a language that shares the word ("Titan"), but not in one of another script.
        foreach (var code in new[] { "zh-CH", "zh-TW", "ja", "ru" })
            Assert.Empty(names.Where(n => LanguageFiles.Find(code)!.Texts[n] == n).Select(n => $"{code}: \"{n}\" is left in English"));
    }

    /// <summary>
    /// The car line covers word order: "Level {0} {1}" with 3 and Pebble becomes "Kiesel Stufe 3"
    /// in German, with the name first. The amounts contain letters, as in "12 AB" and "12.5Und", so
    /// they could be mistaken for words.
    /// </summary>
    [Theory]
    [InlineData("German", "de", "Kiesel Stufe 3", "1.5K")]
    [InlineData("Japanese", "ja", "レベル3 ペブル", "1.5K")]
    [InlineData("Russian", "ru", "Галька, уровень 3", "12 AB")]
    [InlineData("French", "fr", "Galet niveau 3", "12.5Und")]
    [InlineData("English", "en", "Level 3 Pebble", "1.5K")]
    public void A_value_that_is_a_term_shows_in_the_chosen_language_and_follows_each_change(string name, string code, string shown, string amount)
    {
        var log = new MemoryLogSink();
        using var world = new World(WorldServices.ForTests(localisation: new FileLocalisation()), 1, log);
        var host = world.CreateScreenObject("host");
        var car = SceneKit.Label(world, "carLine", host, Vector2.Zero, new Vector2(400, 50), string.Empty, 30);
        var prize = SceneKit.Label(world, "prizeLine", host, Vector2.Zero, new Vector2(400, 50), string.Empty, 30);
        // Both lines are written before the language is chosen. The term and its values must be
        // remembered, and "Pebble" translated as a term of its own, for the line to be built
        // again.
        Translations.Show(car, "Level {0} {1}", 3, "Pebble");
        Translations.Show(prize, "Collect {0}!", amount);

        Translations.SetLanguage(world, name, code);

        Assert.Equal(shown, car.Value);
        // An amount, even one with a long magnitude name, is no term: it is neither looked up nor reported missing.
        Assert.Contains(amount, prize.Value, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(amount, StringComparison.Ordinal));
        // Going back to English proves that the original term and values were kept, because the
        // translated line could not be turned back.
        Translations.SetLanguage(world, "English", "en");
        Assert.Equal("Level 3 Pebble", car.Value);
    }

    [Theory]
    [InlineData("Japanese", "ja", "ペブル", "スプラウト")]
    [InlineData("Russian", "ru", "Галька", "Росток")]
    [InlineData("German", "de", "Kiesel", "Spross")]
    public void The_car_shop_names_its_cars_in_the_chosen_language_also_when_it_changes_while_open(string name, string code, string first, string second)
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(localisation: new FileLocalisation()));
        level.Game.WatchedTutorial = 1;
        // Unlocks the second car so that its row shows a real name. The third stays locked and
        // must show UnknownCarName in whichever language is chosen.
        level.Game.UnlockCar(1, false);
        level.Step();
        PopupTestKit.OpenPopup("shop");
        level.Step(PopupTestKit.Settle);
        Assert.Equal("Pebble", level.TextOf("shopCarName0"));

        Translations.SetLanguage(level.World, name, code);
        level.Step();

        Assert.Equal(first, level.TextOf("shopCarName0"));
        Assert.Equal(second, level.TextOf("shopCarName1"));
        Assert.Equal(ShopPopupController.UnknownCarName, level.TextOf("shopCarName2"));
        // The rows are shown again as money comes in; a name stays in the chosen language.
        ShopPopupController.Instance!.SetupShop();
        // Steps once more after the rows are set up again, so a name that falls back to English on
        // the next frame would also be caught.
        level.Step();
        Assert.Equal(first, level.TextOf("shopCarName0"));
    }

    [Fact]
    public void The_free_car_offer_names_its_car_in_the_language_chosen_while_it_is_open()
    {
        using var level = new LevelFixture(services: WorldServices.ForTests(localisation: new FileLocalisation()));
        level.Game.WatchedTutorial = 1;
        level.Step();
        PopupTestKit.OpenPopup("free car");
        level.Step(PopupTestKit.Settle);
        Assert.Equal("Level 1 Pebble", level.TextOf("freeCarName"));

        // The popup is already open and filled, so the offer has to rebuild both the level wording
        // and the car's name from their terms without being opened again.
        Translations.SetLanguage(level.World, "Japanese", "ja");
        level.Step();

        Assert.Equal("レベル1 ペブル", level.TextOf("freeCarName"));
    }
}
