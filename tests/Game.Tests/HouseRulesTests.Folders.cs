/*
 * Holds the game to the table in ARCHITECTURE.md that says which source folder may use which.
 * FolderRules reads the table, FolderEdges turns the references found in a compiled assembly and
 * its debug symbols into file-and-folder edges, and FolderOffences compares the two. One test runs
 * this path over the game itself; another runs it over small sources compiled in memory, to show
 * that the rule catches what it should. The remaining tests check the table's own consistency,
 * which the lookups by folder name rely on.
 */
using System.Reflection;
using System.Runtime.Loader;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;
using Microsoft.CodeAnalysis.Text;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests;

public sealed partial class HouseRulesTests
{
    /// <summary>
    /// Files that break the folder table, with the folder each one should not use, as the compiler finds them:
    /// none. Never add one; the list is exact, so one that no longer occurs fails the rule until it is taken off.
    /// </summary>
    private static readonly HashSet<(string File, string Folder)> KnownFolderEdgesToRemove = [];

    [Fact]
    public void Each_game_folder_uses_only_the_folders_the_tour_allows()
    {
        var rules = FolderRules();
        var folders = Directory.GetDirectories(GameSourceFolder())
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .ToList();
        // FolderOffences looks up the row of each edge's source folder without a check, so a
        // folder without a row has to be reported here first, by name, rather than as a missing
        // key.
        Assert.All(folders, name => Assert.True(rules.ContainsKey(name!), name + "/ has no row in the \"may use\" table"));

        using var symbols = File.OpenRead(Path.ChangeExtension(GameAssembly.Location, ".pdb"));
        var edges = FolderEdges(GameAssembly, symbols, GameSourceFolder());
        var offences = FolderOffences(edges, rules, KnownFolderEdgesToRemove);
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    /// <summary>The files that name a type of another folder, with that folder, as the compiler resolved them.</summary>
    private static HashSet<(string File, string From, string To)> FolderEdges(Assembly assembly, Stream symbols, string sourceFolder)
    {
        // The map comes from the game's sources even when the assembly is the scratch one, so
        // scratch code is only seen if it declares a namespace the game has, such as
        // MistyHarbour.Story.Flow.
        var folderOfNamespace = GameFolderOfNamespace();
        var edges = new HashSet<(string File, string From, string To)>();
        foreach (var reference in new CompiledReferences(symbols, sourceFolder).Of(assembly))
        {
            if (!folderOfNamespace.TryGetValue(reference.FromNamespace, out var from))
                continue;
            // A constructed type is split so that its arguments count too: a List of WalkMap in a
            // Story file gives an edge to WalkMap/. Types from namespaces outside the map, such as
            // the framework's, give none.
            foreach (var part in CompiledReferences.Parts(reference.To))
            {
                if (part.Namespace != null && folderOfNamespace.TryGetValue(part.Namespace, out var to) && to != from)
                    edges.Add((reference.File, from, to));
            }
        }
        return edges;
    }

    /// <summary>Each edge no row allows and no known exception names, and each known exception that no longer occurs.</summary>
    private static List<string> FolderOffences(
        HashSet<(string File, string From, string To)> edges,
        Dictionary<string, HashSet<string>> rules,
        HashSet<(string File, string Folder)> known)
    {
        var offences = edges
            .Where(e => !rules[e.From].Contains(e.To) && !known.Contains((e.File, e.To)))
            .Select(e => e.File + " uses " + e.To + "/")
            .ToList();
        // An exception is stale not only when the file stops using the folder but also when the
        // table comes to allow it, because the edge must still break a rule to keep its exception.
        offences.AddRange(known
            .Where(k => !edges.Any(e => e.File == k.File && e.To == k.Folder && !rules[e.From].Contains(e.To)))
            .Select(k => k.File + " no longer uses " + k.Folder + "/: take it off the known exceptions"));
        return offences.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The game folder each namespace of the game is declared in.</summary>
    private static Dictionary<string, string> GameFolderOfNamespace()
    {
        var folderOfNamespace = new Dictionary<string, string>(StringComparer.Ordinal);
        // Files directly in src/Game have no folder, and TopFolder would throw without a slash to
        // cut at.
        foreach (var file in SourceFiles("src/Game").Where(f => f.Relative.Contains('/', StringComparison.Ordinal)))
        {
            // If two folders declare the same namespace, the first file read decides which folder
            // it belongs to.
            foreach (Match declared in NamespaceLine().Matches(file.Text))
                folderOfNamespace.TryAdd(declared.Groups[1].Value, TopFolder(file));
        }
        return folderOfNamespace;
    }

    [Fact]
    public void The_folder_rule_sees_qualified_aliased_and_compiler_written_names()
    {
        // A story-flow file may not name a room, a page or a mini-game, however it spells the name and wherever
        // the compiler puts the code (a lambda's class, an iterator's state machine).
        var scratch = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Story/Flow/ScratchRoom.cs"] = """
                namespace MistyHarbour.Story.Flow;
                public sealed class ScratchRoom
                {
                    private readonly System.Collections.Generic.List<MistyHarbour.WalkMap.WalkMap> rooms = new();
                    public int Count => rooms.Count;
                }
                """,
            ["Story/Flow/ScratchPage.cs"] = """
                using Chat = MistyHarbour.Pages.Chat;
                namespace MistyHarbour.Story.Flow;
                public static class ScratchPage
                {
                    public static System.Func<object, bool> IsChat() => page => page is Chat.ChatView;
                }
                """,
            ["Story/Flow/ScratchGame.cs"] = """
                namespace MistyHarbour.Story.Flow;
                public static class ScratchGame
                {
                    public static System.Collections.Generic.IEnumerable<bool> AreGames(object[] things)
                    {
                        foreach (var thing in things)
                            yield return thing is MistyHarbour.MiniGames.GameContent;
                    }
                }
                """,
            ["Story/Flow/ScratchAllowed.cs"] = """
                namespace MistyHarbour.Story.Flow;
                public static class ScratchAllowed
                {
                    public static string Name(MistyHarbour.Story.Model.StoryData story, MV.Avg.PrivacyNotice? notice) =>
                        story.ToString() + notice;
                }
                """,
        };
        // No source is written here: the path only goes into the debug symbols, and passing the
        // same root to FolderEdges turns it back into names like Story/Flow/ScratchRoom.cs.
        var root = Path.Combine(Path.GetTempPath(), "scratch-game");
        var (dll, pdb) = CompileScratch(scratch.ToDictionary(f => Path.Combine(root, f.Key), f => f.Value));
        var context = new AssemblyLoadContext("scratch-game", isCollectible: true);
        try
        {
            var assembly = context.LoadFromStream(dll);
            // The real table judges the scratch files, so letting Story/ use MiniGames/, Pages/ or
            // WalkMap/ there would also change the list expected below.
            var offences = FolderOffences(FolderEdges(assembly, pdb, root), FolderRules(), []);
            Assert.Equal(
                [
                    "Story/Flow/ScratchGame.cs uses MiniGames/",
                    "Story/Flow/ScratchPage.cs uses Pages/",
                    "Story/Flow/ScratchRoom.cs uses WalkMap/",
                ],
                offences);

            // The first pass has read the symbols stream, so it is rewound for the second. The
            // three offences above turn up again because no exception covers them, hence Contains
            // and not Equal.
            pdb.Position = 0;
            var stale = FolderOffences(FolderEdges(assembly, pdb, root), FolderRules(), [("Story/Flow/ScratchAllowed.cs", "Pages")]);
            Assert.Contains("Story/Flow/ScratchAllowed.cs no longer uses Pages/: take it off the known exceptions", stale);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Compiles sources against the game into an assembly and its portable debug symbols.</summary>
    private static (MemoryStream Dll, MemoryStream Pdb) CompileScratch(Dictionary<string, string> sources)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path));
        // The encoding matters: the compiler refuses to emit debug symbols for source text that
        // has none.
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(SourceText.From(s.Value, Encoding.UTF8), path: s.Key));
        var compilation = CSharpCompilation.Create(
            "ScratchGame", trees, references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var dll = new MemoryStream();
        var pdb = new MemoryStream();
        var result = compilation.Emit(dll, pdb, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        // Emit leaves both streams at their end, and a reader would find nothing there.
        dll.Position = 0;
        pdb.Position = 0;
        return (dll, pdb);
    }

    [Fact]
    public void The_folder_table_names_only_game_folders()
    {
        var rules = FolderRules();
        Assert.Contains("Story", rules.Keys);
        Assert.Empty(rules["Framework"]);
        // A misspelt folder in the second column would otherwise make the lookup of rules[to] in
        // the next test throw.
        var unknown = rules.Values.SelectMany(uses => uses).Where(folder => !rules.ContainsKey(folder)).Distinct().ToList();
        Assert.Empty(unknown);
    }

    [Fact]
    public void The_folder_table_allows_no_folder_pair_both_ways_but_the_story_layer()
    {
        // Story/, Services/ and Toolkit/ are one layer for now (ARCHITECTURE.md says why); any other pair of
        // folders that may use each other would be a cycle.
        var rules = FolderRules();
        // The ordinal comparison reports each pair once, from the row of the name that sorts
        // first: Services finds Story, while Story's row skips Services. It also leaves out a
        // folder that lists itself.
        var bothWays = rules
            .SelectMany(rule => rule.Value.Where(to => rules[to].Contains(rule.Key) && string.CompareOrdinal(rule.Key, to) < 0)
                .Select(to => rule.Key + " and " + to))
            .Order(StringComparer.Ordinal)
            .ToList();
        // The list is exact, so this fails when a new pair appears and also when one of these
        // three is resolved.
        Assert.Equal(["Services and Story", "Services and Toolkit", "Story and Toolkit"], bothWays);
    }

    private static string TopFolder(SourceFile file) => file.Relative[..file.Relative.IndexOf('/', StringComparison.Ordinal)];

    private static string RepositoryFolder() => Path.GetDirectoryName(ContentLocator.FindRoot()!)!;

    private static string GameSourceFolder() => Path.Combine(RepositoryFolder(), "src", "Game");

    /// <summary>The "may use" table of the tour: each folder with the folders it may import.</summary>
    private static Dictionary<string, HashSet<string>> FolderRules()
    {
        var tour = File.ReadAllText(Path.Combine(RepositoryFolder(), "ARCHITECTURE.md"));
        var start = tour.IndexOf("| folder | may use |", StringComparison.Ordinal);
        Assert.True(start >= 0, "ARCHITECTURE.md has no \"may use\" table");
        var rules = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // Skips the header and the separator under it, then reads up to the first line that
        // doesn't start with a bar, so a blank line ends the table.
        foreach (var line in tour[start..].Split('\n').Skip(2).TakeWhile(l => l.StartsWith('|')))
        {
            var row = FolderRuleRow().Match(line);
            Assert.True(row.Success, "not a folder rule: " + line);
            // A row for Story/ whose second cell names Services/ and Toolkit/ gives Story the set
            // of those two. Other words in the cell are ignored, so one without a folder name
            // gives an empty set: nothing may be used.
            rules[row.Groups[1].Value] = FolderName().Matches(row.Groups[2].Value).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        }
        return rules;
    }

    /// <summary>
    /// The trailing \s* lets a row end in a carriage return, which splitting on the newline alone
    /// leaves behind.
    /// </summary>
    [GeneratedRegex(@"^\| `(\w+)/` \| (.*) \|\s*$")]
    private static partial Regex FolderRuleRow();

    [GeneratedRegex(@"`(\w+)/`")]
    private static partial Regex FolderName();
}
