using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace LapLot.Tests;

/// <summary>
/// The game's folders (and their namespaces) stand in one order, lowest first: a file may use its own folder and
/// the folders of lower tiers, never a higher one. An arrow against the order is named with its file and line, so
/// the piece that sits on the wrong side can be moved down, or the call up turned into an interface or event of
/// the lower folder.
/// </summary>
public sealed partial class FolderLayerTests
{
    /// <summary>
    /// Lowest first. Folders of one tier may still use one another; the next step of the layering splits the
    /// middle tier.
    /// </summary>
    static readonly string[][] tiers =
    [
        ["Media"],
        ["Channel"],
        ["Core", "Lot", "Persistence", "Screens", "Monetisation"],
        ["Rewards"],
        ["Challenges"],
        ["Scenes"],
    ];

    static readonly string gameFolder = Path.Combine(RepositoryRoot(), "src", "LapLot");

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_order()
    {
        var ordered = tiers.SelectMany(t => t).ToHashSet(StringComparer.Ordinal);
        var unplaced = CodeFolders()
            .Where(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories).Any())
            .Select(Path.GetFileName)
            .Where(name => !ordered.Contains(name!))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unplaced.Count == 0, $"folders of code with no tier in {nameof(FolderLayerTests)}.tiers: {string.Join(", ", unplaced)}");
    }

    [Fact]
    public void No_folder_uses_a_folder_above_it()
    {
        var tierOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < tiers.Length; i++)
        {
            foreach (var folder in tiers[i])
                tierOf[folder] = i;
        }
        var against = Arrows().Where(a => tierOf.TryGetValue(a.From, out var from) && tierOf.TryGetValue(a.To, out var to) && from < to).ToList();
        var message = new StringBuilder($"{against.Count} use(s) of a higher folder; move the piece used down, or give the lower folder an interface or event the higher one implements:");
        foreach (var a in against)
            message.Append(CultureInfo.InvariantCulture, $"\n  {a.File}:{a.Line}: {a.From} -> {a.To}");
        Assert.True(against.Count == 0, message.ToString());
    }

    [Fact]
    public void The_reader_finds_usings_and_qualified_names_and_skips_comments()
    {
        string[] lines =
        [
            "using LapLot.Core;",
            "using static LapLot.Media.Colours;",
            "using Tints = LapLot.Lot.Tints;",
            "var x = global::LapLot.Screens.Popup.Instance; // LapLot.Rewards is only mentioned",
            "/// <see cref=\"LapLot.Challenges.Challenge\"/>",
            "using LapLot.Engine;",
        ];
        var found = ArrowsIn("Scenes", "Scenes/Example.cs", lines).Select(a => $"{a.Line}:{a.To}").ToArray();
        Assert.Equal(["1:Core", "2:Media", "3:Lot", "4:Screens", "6:Engine"], found);
    }

    /// <summary>Every use of another folder of the game, one per line and folder used.</summary>
    static IEnumerable<Arrow> Arrows()
    {
        foreach (var dir in CodeFolders().Order(StringComparer.Ordinal))
        {
            var folder = Path.GetFileName(dir);
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var shown = Path.GetRelativePath(RepositoryRoot(), file).Replace('\\', '/');
                foreach (var arrow in ArrowsIn(folder, shown, File.ReadAllLines(file)))
                    yield return arrow;
            }
        }
    }

    /// <summary>The folders of the game's sources, not the build's output.</summary>
    static IEnumerable<string> CodeFolders() =>
        Directory.GetDirectories(gameFolder).Where(d => Path.GetFileName(d) is not ("bin" or "obj"));

    static IEnumerable<Arrow> ArrowsIn(string folder, string file, string[] lines)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var code = lines[i];
            var comment = code.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0)
                code = code[..comment];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in GameNamespace().Matches(code))
            {
                var to = m.Groups[1].Value;
                if (to != folder && seen.Add(to))
                    yield return new Arrow(file, i + 1, folder, to);
            }
        }
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "src", "LapLot", "LapLot.csproj")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no src/LapLot/LapLot.csproj above {AppContext.BaseDirectory}");
    }

    [GeneratedRegex(@"\bLapLot\.(\w+)\b")]
    private static partial Regex GameNamespace();

    readonly record struct Arrow(string File, int Line, string From, string To);
}
