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

    /// <summary>Switches the texts to a language of the language menu and shows every localised text in it at once.</summary>
    public static void SetLanguage(World world, string name, string code)
    {
        world.Services.Localisation.SetLanguage(name, code);
        LocalizedText.RefreshAll(world);
    }

    /// <summary>
    /// Shows <paramref name="term"/>, formatted with <paramref name="args"/> after translation, in
    /// <paramref name="text"/>, and keeps showing it in the player's language when the language changes.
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

    public string Term => term;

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
        var translated = Translations.Translate(World, term);
        text.Value = args.Length == 0 ? translated : string.Format(CultureInfo.InvariantCulture, translated, args);
    }

    /// <summary>Shows every localised text of the world again, after a change of language.</summary>
    public static void RefreshAll(World world)
    {
        foreach (var o in world.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is LocalizedText l)
                    l.Refresh();
            }
        }
    }
}
