using System.Text.RegularExpressions;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests;

public sealed partial class HouseRulesTests
{
    /// <summary>
    /// Files that break the folder table today, with the folder each one should not use. They are to be removed
    /// as the story flow, the mini-games and the pages reach the others through interfaces of their own; never
    /// add one.
    /// </summary>
    private static readonly HashSet<(string File, string Folder)> KnownFolderEdgesToRemove =
    [
        ("MiniGames/Breath/BreathGame.cs", "WalkMap"),
        ("MiniGames/Breath/HoldBreathGame.cs", "WalkMap"),
        ("MiniGames/Breath/MonsterHideGame.cs", "WalkMap"),
        ("MiniGames/GameContainerWindow.cs", "WalkMap"),
        ("MiniGames/Scenes/CheckBedGame.cs", "WalkMap"),
        ("MiniGames/Scenes/ClassRoomBlackWord.cs", "WalkMap"),
        ("MiniGames/Timing/DrumGame.cs", "WalkMap"),
        ("MiniGames/Timing/DrumGame2.cs", "WalkMap"),
        ("Pages/Home/HomeScene.cs", "WalkMap"),
        ("Pages/TextKeyCheck.cs", "MiniGames"),
        ("Pages/TextKeyCheck.cs", "WalkMap"),
        ("Framework/Morvell/Asset/SettingsJsonContext.cs", "Services"),
        ("MiniGames/Drawing/OneStrokeDrawGame.cs", "WalkMap"),
    ];

    [Fact]
    public void Each_game_folder_uses_only_the_folders_the_tour_allows()
    {
        var rules = FolderRules();
        var folders = Directory.GetDirectories(Path.Combine(RepositoryFolder(), "src", "Game"))
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .ToList();
        Assert.All(folders, name => Assert.True(rules.ContainsKey(name!), name + "/ has no row in the \"may use\" table"));

        var files = SourceFiles("src/Game").Where(f => f.Relative.Contains('/', StringComparison.Ordinal)).ToList();
        var folderOfNamespace = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            foreach (Match declared in NamespaceLine().Matches(file.Text))
                folderOfNamespace.TryAdd(declared.Groups[1].Value, TopFolder(file));
        }
        var offenders = new List<string>();
        foreach (var file in files)
        {
            var top = TopFolder(file);
            var used = UsingLine().Matches(file.Text).Select(m => folderOfNamespace.GetValueOrDefault(m.Groups[1].Value))
                .Concat(QualifiedName().Matches(WithoutUsingsAndComments(file.Text)).Select(m => FolderOfQualifiedName(m.Value, folderOfNamespace)))
                .OfType<string>()
                .Where(folder => folder != top)
                .Distinct();
            foreach (var folder in used)
            {
                if (!rules[top].Contains(folder) && !KnownFolderEdgesToRemove.Contains((file.Relative, folder)))
                    offenders.Add(file.Relative + " uses " + folder + "/");
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_folder_table_names_only_game_folders()
    {
        var rules = FolderRules();
        Assert.Contains("Story", rules.Keys);
        Assert.Empty(rules["Framework"]);
        var unknown = rules.Values.SelectMany(uses => uses).Where(folder => !rules.ContainsKey(folder)).Distinct().ToList();
        Assert.Empty(unknown);
    }

    /// <summary>The folder of the longest declared namespace a qualified name starts with; none for a name outside the game.</summary>
    private static string? FolderOfQualifiedName(string name, Dictionary<string, string> folderOfNamespace)
    {
        for (var end = name.Length; end > 0; end = name.LastIndexOf('.', end - 1))
        {
            if (folderOfNamespace.TryGetValue(name[..end], out var folder))
                return folder;
        }
        return null;
    }

    private static string WithoutUsingsAndComments(string text) => UsingOrNamespaceLine().Replace(WithoutComments(text), "");

    private static string TopFolder(SourceFile file) => file.Relative[..file.Relative.IndexOf('/', StringComparison.Ordinal)];

    private static string RepositoryFolder() => Path.GetDirectoryName(ContentLocator.FindRoot()!)!;

    /// <summary>The "may use" table of the tour: each folder with the folders it may import.</summary>
    private static Dictionary<string, HashSet<string>> FolderRules()
    {
        var tour = File.ReadAllText(Path.Combine(RepositoryFolder(), "ARCHITECTURE.md"));
        var start = tour.IndexOf("| folder | may use |", StringComparison.Ordinal);
        Assert.True(start >= 0, "ARCHITECTURE.md has no \"may use\" table");
        var rules = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in tour[start..].Split('\n').Skip(2).TakeWhile(l => l.StartsWith('|')))
        {
            var row = FolderRuleRow().Match(line);
            Assert.True(row.Success, "not a folder rule: " + line);
            rules[row.Groups[1].Value] = FolderName().Matches(row.Groups[2].Value).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        }
        return rules;
    }

    [GeneratedRegex(@"^using\s+(?:static\s+)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>A name written out from a root namespace of the game: "MistyHarbour.Pages.Chat.ChatView".</summary>
    [GeneratedRegex(@"(?<![\w.])(?:MistyHarbour|MV|Vesk|Morvell)(?:\.\w+)+")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"^\s*(?:global\s+)?(?:using|namespace)\s.*$", RegexOptions.Multiline)]
    private static partial Regex UsingOrNamespaceLine();

    [GeneratedRegex(@"^\| `(\w+)/` \| (.*) \|\s*$")]
    private static partial Regex FolderRuleRow();

    [GeneratedRegex(@"`(\w+)/`")]
    private static partial Regex FolderName();
}
