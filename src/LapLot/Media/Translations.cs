using System.Globalization;
using LapLot.Engine;
using LapLot.Engine.Visuals;

namespace LapLot.Media;

/// <summary>
/// The game's texts in the player's language. A term is the text's English form; the localisation
/// service answers it in the chosen language, or the term itself when it has no translation.
/// </summary>
public static class Translations
{
    /// <summary>The term in the current language (the term itself when untranslated).</summary>
    public static string Translate(World world, string term) =>
        string.IsNullOrEmpty(term) ? term : world.Services.Localisation.Translate(term) ?? term;

    /// <summary>
    /// Whether a text is words to translate rather than an amount: it has letters, and when it has digits
    /// too, more letters than an amount's magnitude name or a multiplier sign ("1.5K", "x2", "12 AB").
    /// </summary>
    public static bool IsTerm(string text)
    {
        var letters = 0;
        var digits = false;
        foreach (var c in text)
        {
            if (char.IsLetter(c))
                letters++;
            else if (char.IsDigit(c))
                digits = true;
        }
        return letters > 0 && (!digits || letters > 2);
    }

    /// <summary>
    /// Shows a term without arguments unless the text already shows it: for texts set every frame, which
    /// then cost one look-up and no new strings.
    /// </summary>
    public static void Keep(Text text, string term)
    {
        if (text.GetComponent<LocalizedText>() is not { IsShowing: true } shown || !string.Equals(shown.Term, term, StringComparison.Ordinal))
            Show(text, term);
    }

    /// <summary>
    /// The term in the current language with <paramref name="args"/> formatted into it, as a localised text
    /// shows it: for texts drawn outside the scene, which are built again when the language changes.
    /// </summary>
    public static string Format(World world, string term, params object[] args)
    {
        var translated = Translate(world, term);
        return args.Length == 0 ? translated : FormatSafely(translated, term, InLanguage(world, args));
    }

    /// <summary>
    /// The values as the chosen language shows them: a value that is words (a car's name in "Level {0} {1}")
    /// is itself a term, and is looked up again each time it is shown. A value with a digit in it is an amount
    /// ("12.5Und" has a magnitude name of three letters) and stays as it is.
    /// </summary>
    static object[] InLanguage(World world, object[] values)
    {
        object[]? shown = null;
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] is not string words || !IsTerm(words) || words.AsSpan().IndexOfAnyInRange('0', '9') >= 0)
                continue;
            var translated = Translate(world, words);
            if (ReferenceEquals(translated, words))
                continue;
            shown ??= (object[])values.Clone();
            shown[i] = translated;
        }
        return shown ?? values;
    }

    /// <summary>A translation whose placeholders do not fit the arguments shows the English form rather than stopping the frame.</summary>
    static string FormatSafely(string translated, string term, object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, translated, args);
        }
        catch (FormatException)
        {
            Log.Warning($"The translation \"{translated}\" of \"{term}\" does not fit its {args.Length} value(s); the English text is shown.");
            return string.Format(CultureInfo.InvariantCulture, term, args);
        }
    }

    /// <summary>Switches the texts to a language of the language menu and shows every localised text in it at once.</summary>
    public static void SetLanguage(World world, string name, string code)
    {
        world.Services.Localisation.SetLanguage(name, code);
        LocalizedText.RefreshAll(world);
    }

    /// <summary>
    /// Shows <paramref name="term"/>, formatted with <paramref name="args"/> after translation, in
    /// <paramref name="text"/>, and keeps showing it in the player's language when the language changes. A value
    /// that is words is a term as well and is shown translated with it.
    /// </summary>
    public static void Show(Text text, string term, params object[] args)
    {
        var localized = text.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
        localized.Set(term, args);
    }
}

/// <summary>Keeps its object's text in the player's language: a term and the arguments formatted into it.</summary>
public sealed class LocalizedText : Component
{
    string term = string.Empty;
    object[] args = [];
    int shownVersion = -1;

    public string Term => term;

    /// <summary>The values formatted into the term, as given (a value that is words is translated when shown).</summary>
    public IReadOnlyList<object> Args => args;

    /// <summary>
    /// Whether the text still shows this term: code that later writes the text directly (an amount over a
    /// label) takes it over, and a change of language must not bring the old term back over it.
    /// </summary>
    public bool IsShowing => GetComponent<Text>() is { } text && text.Version == shownVersion;

    public void Set(string newTerm, params object[] newArgs)
    {
        term = newTerm;
        args = newArgs;
        Refresh();
    }

    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text is null)
            return;
        text.Value = Translations.Format(World, term, args);
        shownVersion = text.Version;
    }

    /// <summary>Shows every localised text of the world again, after a change of language.</summary>
    public static void RefreshAll(World world)
    {
        foreach (var o in world.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is LocalizedText { IsShowing: true } l)
                    l.Refresh();
            }
        }
    }
}
