using LapLot.Engine;
using LapLot.Media;

namespace LapLot.Desktop.Services;

/// <summary>
/// The language asked for on the command line, shown from the start as if the player had chosen it in the
/// language menu. The menu puts the texts back in English whenever it is made, so the choice is made again
/// after each scene load that left the texts in English; a language the player picks in the menu stays.
/// </summary>
public static class StartingLanguage
{
    /// <summary>Checks the option's value: a code of the language menu, or a message that lists them.</summary>
    public static string? Problem(string code) =>
        LanguageFiles.NameOf(code) is null
            ? $"--language needs a code of the language menu ({string.Join(", ", LanguageFiles.Codes)}), not \"{code}\"."
            : null;

    public static void Keep(World world, string code)
    {
        var name = LanguageFiles.NameOf(code) ?? LanguageFiles.Names[0];
        void Choose()
        {
            if (world.Services.Localisation is DesktopLocalisation { Code: not LanguageFiles.EnglishCode })
                return;
            Translations.SetLanguage(world, name, code);
            Log.Info($"Language {name} ({code}) chosen from the command line.");
        }
        world.Scenes.SceneLoaded += (_, _) => Choose();
        Choose();
    }
}
