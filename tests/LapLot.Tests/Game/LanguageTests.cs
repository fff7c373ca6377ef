using System.Numerics;
using System.Text.RegularExpressions;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Media;
using LapLot.Scenes;

namespace LapLot.Tests.Game;

[Collection("World")]
public sealed partial class LanguageTests
{
    public static TheoryData<string> Codes => [.. LanguageFiles.Codes];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    static string[] PlaceholdersOf(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_file_has_every_term_with_the_same_placeholders(string code)
    {
        var english = LanguageFiles.Find(LanguageFiles.EnglishCode)!.Texts;
        var texts = LanguageFiles.Find(code)!.Texts;

        Assert.NotEmpty(english);
        Assert.Empty(english.Keys.Except(texts.Keys).Select(t => $"missing: \"{t}\""));
        Assert.Empty(texts.Keys.Except(english.Keys).Select(t => $"not a term: \"{t}\""));
        foreach (var (term, text) in texts)
            Assert.True(PlaceholdersOf(term).SequenceEqual(PlaceholdersOf(text)), $"{code}: \"{text}\" does not place the values of \"{term}\"");
    }

    [Fact]
    public void The_english_file_lists_each_term_as_its_own_text()
    {
        foreach (var (term, text) in LanguageFiles.Find(LanguageFiles.EnglishCode)!.Texts)
            Assert.Equal(term, text);
    }

    [Theory]
    [InlineData("French", "fr", "Collect", "Récupérer")]
    [InlineData("Chinese Simplified", "zh-CH", "Can't sell your last car", "不能卖掉你最后的车")]
    [InlineData("Chinese Traditional", "zh-TW", "/s", "/秒")]
    [InlineData("Klingon", "tlh", "Collect", "Collect")]
    [InlineData("French", "FR", "Collect", "Collect")]
    public void A_code_of_the_menu_chooses_its_file_and_any_other_code_english(string name, string code, string term, string shown)
    {
        var log = new MemoryLogSink();
        using var world = new World(WorldServices.ForTests(), 1, log);
        var localisation = new FileLocalisation();

        localisation.SetLanguage(name, code);

        Assert.Equal(shown, localisation.Translate(term));
        Assert.Equal(name, localisation.Language);
        Assert.Equal(LanguageFiles.Find(code) is null, log.Contains($"No texts for language code \"{code}\""));
    }

    [Fact]
    public void A_term_a_language_lacks_shows_in_english_and_is_logged_once()
    {
        var log = new MemoryLogSink();
        using var world = new World(WorldServices.ForTests(), 1, log);
        var localisation = new FileLocalisation();
        localisation.SetLanguage("German", "de");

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
        var amount = SceneKit.Label(world, "amountOverLabel", world.CreateScreenObject("host"), Vector2.Zero, new Vector2(200, 50), "Great!", 30);
        amount.Value = "1,250";
        level.Step();

        Translations.SetLanguage(world, "German", "de");

        Assert.Equal("VERKAUF", level.TextOf("sellLabel"));
        Assert.Equal("Stufe 1", level.TextOf("shopLevel0"));
        Assert.Equal("1,250", amount.Value);
        level.Step();
        Assert.Equal("/s", level.TextOf("persecondText"));

        Translations.SetLanguage(world, "Russian", "ru");
        level.Step();

        Assert.Equal("ПРОДАТЬ", level.TextOf("sellLabel"));
        Assert.Equal("/с", level.TextOf("persecondText"));
        Assert.Equal("Уровень 30", level.TextOf("shopLevel29"));
    }
}
