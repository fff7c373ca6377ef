using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Services;

namespace LapLot.Media;

/// <summary>
/// The texts of one language, read from its file in the game's content: a flat object, English term to
/// the language's text. English's own file is the list of every term the game shows.
/// </summary>
public sealed class LanguageFile
{
    LanguageFile(string code, IReadOnlyDictionary<string, string> texts)
    {
        Code = code;
        Texts = texts;
    }

    public string Code { get; }

    public IReadOnlyDictionary<string, string> Texts { get; }

    public static LanguageFile Empty(string code) => new(code, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads a file's text; a damaged file is logged and read as having no texts, so its language shows English.</summary>
    public static LanguageFile Parse(string code, string json)
    {
        try
        {
            var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];
            var clean = new Dictionary<string, string>(texts.Count, StringComparer.Ordinal);
            foreach (var (term, text) in texts)
            {
                if (!string.IsNullOrEmpty(term) && !string.IsNullOrEmpty(text))
                    clean[term] = text;
            }
            return new LanguageFile(code, clean);
        }
        catch (JsonException e)
        {
            Log.Error($"The texts of language \"{code}\" could not be read ({e.Message}); its screens show English.");
            return Empty(code);
        }
    }
}

/// <summary>
/// A language of the menu: the code its file and the command line know it by, the name the localisation
/// gives it, and the name its own speakers read on the menu's button.
/// </summary>
public sealed record Language(string Code, string Name, string OwnName);

/// <summary>The language files that come with the game, one per language of the menu.</summary>
public static class LanguageFiles
{
    public const string EnglishCode = "en";

    /// <summary>
    /// Every language of the game, in the menu's order (its number is the saved choice). A language is added
    /// here and by its file in Content/lang; the menu, its buttons and the command line follow this list.
    /// </summary>
    public static readonly IReadOnlyList<Language> All =
    [
        new(EnglishCode, "English", "English"),
        new("zh-CH", "Chinese Simplified", "简体中文"),
        new("zh-TW", "Chinese Traditional", "繁體中文"),
        new("fr", "French", "Français"),
        new("de", "German", "Deutsch"),
        new("it", "Italian", "Italiano"),
        new("ja", "Japanese", "日本語"),
        new("pt-PT", "Portuguese (Portugal)", "Português"),
        new("ru", "Russian", "Русский"),
        new("es", "Spanish", "Español"),
    ];

    /// <summary>The codes of the language menu, in its order.</summary>
    public static readonly IReadOnlyList<string> Codes = [.. All.Select(l => l.Code)];

    /// <summary>The names the menu gives the localisation with each code, in the same order.</summary>
    public static readonly IReadOnlyList<string> Names = [.. All.Select(l => l.Name)];

    /// <summary>The menu's name of a language code, or null for a code not in the menu.</summary>
    public static string? NameOf(string code) =>
        All.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.Ordinal))?.Name;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, LanguageFile> loaded = new(StringComparer.Ordinal);

    public static string ResourceName(string code) => $"LapLot.Content.lang.{code}.json";

    /// <summary>The file of a code of the menu, or null for a code the game has no file for.</summary>
    public static LanguageFile? Find(string code) =>
        Codes.Contains(code, StringComparer.Ordinal) ? loaded.GetOrAdd(code, Load) : null;

    /// <summary>Every term of the game: the English file's keys.</summary>
    public static IReadOnlyCollection<string> Terms => (Find(EnglishCode) ?? LanguageFile.Empty(EnglishCode)).Texts.Keys.ToArray();

    static LanguageFile Load(string code)
    {
        using var stream = typeof(LanguageFiles).Assembly.GetManifestResourceStream(ResourceName(code));
        if (stream is null)
        {
            Log.Error($"The texts of language \"{code}\" are missing from the game; its screens show English.");
            return LanguageFile.Empty(code);
        }
        using var reader = new StreamReader(stream);
        return LanguageFile.Parse(code, reader.ReadToEnd());
    }
}

/// <summary>
/// Translation from the language files: the chosen language's text of a term, else the English one. A term
/// a language lacks is logged once per language and term, so a missing translation is found, not flooded.
/// </summary>
public sealed class FileLocalisation : ILocalisation
{
    readonly HashSet<(string Code, string Term)> reported = [];

    LanguageFile? current;

    // English is each term as it is written, except where the English file words a term otherwise (a term
    // misspelt once stays the key of every language file; its English text is the corrected one). Read when
    // first needed.
    LanguageFile? english;

    public string Language { get; private set; } = "English";

    public string Code => current?.Code ?? LanguageFiles.EnglishCode;

    /// <summary>Chooses the language by its code; a code without a file is logged and chooses English.</summary>
    public void SetLanguage(string name, string code)
    {
        Language = name;
        current = code == LanguageFiles.EnglishCode ? null : LanguageFiles.Find(code);
        if (current is null && code != LanguageFiles.EnglishCode)
            Log.Warning($"No texts for language code \"{code}\"; English is shown.");
    }

    public string? Translate(string term)
    {
        if (string.IsNullOrEmpty(term))
            return null;
        if (current is null)
            return English(term);
        if (current.Texts.TryGetValue(term, out var text))
            return text;
        // An amount shown through the same path ("-10%") is the same in every language, not a missing text.
        if (Translations.IsTerm(term) && reported.Add((current.Code, term)))
            Log.Warning($"No \"{current.Code}\" text for \"{term}\"; it is shown in English.");
        return English(term);
    }

    string English(string term)
    {
        english ??= LanguageFiles.Find(LanguageFiles.EnglishCode) ?? LanguageFile.Empty(LanguageFiles.EnglishCode);
        return english.Texts.TryGetValue(term, out var text) ? text : term;
    }
}
