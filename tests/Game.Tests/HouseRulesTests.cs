/*
 * Checks conventions of the repository in two ways: by reflection over the built assemblies, and
 * by regular expressions over the text of the .cs files and of ARCHITECTURE.md. The text checks
 * draw their input from SourceFiles, which walks a top folder on disk, so they need the source
 * tree beside the build and not just the test binaries. A check gathers its offenders into a list
 * and asserts that the list is empty, so one run shows them together. The patterns stand at the
 * end of the class as generated regular expressions, and a change to one shifts what its rule
 * catches.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Loom;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests;

/// <summary>
/// The rules the build cannot check by itself: which layer may see which library, where each namespace lives,
/// how hidden fields and tests are named. Each failure lists every offender.
/// </summary>
public sealed partial class HouseRulesTests
{
    /// <summary>
    /// These four fields find an assembly through a type declared in it, so no assembly name is
    /// written down. If such a type moves to another assembly, the rules follow it there.
    /// </summary>
    private static readonly Assembly PlatformAssembly = typeof(Component).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameBoot).Assembly;
    private static readonly Assembly BuilderAssembly = typeof(ContentBuilder.ContentBuild).Assembly;
    private static readonly Assembly LooksAssembly = typeof(Looks.RoomLook).Assembly;

    [Fact]
    public void The_game_assembly_sees_no_drawing_library()
    {
        // The list holds the direct references recorded in the game assembly's manifest. A drawing
        // library that the engine uses for itself does not show up here, which is what lets the
        // engine depend on one.
        var referenced = GameAssembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(referenced, IsDrawingLibrary);
    }

    [Fact]
    public void The_developers_looks_live_outside_the_game_assembly()
    {
        Assert.DoesNotContain(GameAssembly.GetReferencedAssemblies(), a => a.Name == LooksAssembly.GetName().Name);
        // The name ending Demo, compared with its case, is the mark by which a look is recognised
        // here.
        var looksInGame = GameAssembly.GetTypes().Where(t => t.Name.EndsWith("Demo", StringComparison.Ordinal)).Select(t => t.FullName).ToList();
        Assert.Empty(looksInGame);
        Assert.Contains(LooksAssembly.GetTypes(), t => t.Name == nameof(Looks.RoomLook));
    }

    [Fact]
    public void Only_the_text_rasteriser_of_the_engine_touches_the_drawing_library()
    {
        // Relative counts from src/Platform, so the prefix Text/ means the folder
        // src/Platform/Text. Comments are cut before matching, so prose may name the library
        // without breaking the rule.
        var offenders = SourceFiles("src/Platform")
            .Where(f => !f.Relative.StartsWith("Text/", StringComparison.Ordinal))
            .Where(f => DrawingLibraryUse().IsMatch(WithoutComments(f.Text)))
            .Select(f => f.Relative)
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_desktop_shell_reaches_the_engine_only_through_its_public_surface()
    {
        // Assert.All passes on an empty sequence, so an assembly that names no friends at all
        // satisfies the rule. A friend whose name does not end in .Tests would open the internals
        // to shipped code and fails it.
        var friends = PlatformAssembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.All(friends, name => Assert.EndsWith(".Tests", name, StringComparison.Ordinal));
        Assert.All(GameAssembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName),
            name => Assert.EndsWith(".Tests", name, StringComparison.Ordinal));
    }

    [Fact]
    public void No_game_type_is_in_the_global_namespace()
    {
        // The compiler puts helper types of its own, such as the one named <Module>, in the global
        // namespace. Without the IsGenerated filter they would be reported as offenders.
        var offenders = GameAssembly.GetTypes()
            .Where(t => t.Namespace == null && !IsGenerated(t))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(offenders);
    }

    /// <summary>Files that declare look-alike types in two namespaces on purpose.</summary>
    private static readonly HashSet<string> TwinNamespaceFiles =
    [
        "tests/Platform.Tests/Content/Ambiguous/TwinTypes.cs",
        "tests/Game.Tests/Services/LoadManagerTests.cs",
    ];

    [Fact]
    public void Every_folder_holds_one_namespace()
    {
        var offenders = new List<string>();
        foreach (var root in new[] { "src", "tests", "benchmarks" })
        {
            // Files are grouped by their own directory, so a subfolder is a group of its own and
            // may hold a different namespace from its parent.
            foreach (var folder in SourceFiles(root).GroupBy(f => Path.GetDirectoryName(f.FromRoot)!))
            {
                // Matches, not Match, is used so that a single file with two namespaces counts as
                // two. Files without a namespace line add nothing, and a folder made up of them
                // passes with a count of zero.
                var namespaces = folder
                    .Where(f => !TwinNamespaceFiles.Contains(f.FromRoot))
                    .SelectMany(f => NamespaceLine().Matches(f.Text).Select(m => m.Groups[1].Value))
                    .Distinct()
                    .ToList();
                if (namespaces.Count > 1)
                    offenders.Add(folder.Key + ": " + string.Join(", ", namespaces));
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void Framework_and_service_folders_follow_their_design_namespaces()
    {
        // Framework/<X/Y> holds Vesk.X.Y, except Framework/Morvell/Asset (Morvell.Asset); Services holds MV.Avg.
        // Everywhere else the build's namespace-matches-folder rule checks the same thing.
        var offenders = new List<string>();
        foreach (var file in SourceFiles("src/Game"))
        {
            // Relative starts below src/Game, so a file lying directly there has an empty folder
            // name, meets none of the cases below and is not checked.
            var folder = Path.GetDirectoryName(file.Relative)!.Replace('\\', '/');
            // A failed match gives an empty group value. In a folder that has an expected
            // namespace, a file with no namespace line is therefore reported, with nothing before
            // the comma.
            var actual = NamespaceLine().Match(file.Text).Groups[1].Value;
            string? expected = null;
            // This case must come before the general Framework one. Framework/Morvell/Asset gives
            // Morvell.Asset here, while the next case would turn it into Vesk.Morvell.Asset.
            // Framework/UI falls through to the next case and gives Vesk.UI.
            if (folder.StartsWith("Framework/Morvell", StringComparison.Ordinal))
                expected = folder["Framework/".Length..].Replace('/', '.');
            else if (folder.StartsWith("Framework/", StringComparison.Ordinal))
                expected = "Vesk." + folder["Framework/".Length..].Replace('/', '.');
            else if (folder == "Services" || folder.StartsWith("Services/", StringComparison.Ordinal))
                expected = "MV.Avg";
            if (expected != null && actual != expected)
                offenders.Add($"{file.Relative}: {actual}, expected {expected}");
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void Hidden_fields_are_camel_case_and_constants_pascal_case()
    {
        var offenders = new List<string>();
        foreach (var assembly in new[] { PlatformAssembly, GameAssembly, LooksAssembly, BuilderAssembly, typeof(HouseRulesTests).Assembly })
        {
            foreach (var type in assembly.GetTypes().Where(t => !IsGenerated(t)))
            {
                // DeclaredOnly has a field judged at the type that declares it, so an inherited
                // one is not reported again for its subclasses. Public fields are left out by
                // asking for NonPublic alone.
                const BindingFlags declared = BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var field in type.GetFields(declared))
                {
                    // Backing fields of automatic properties have names like
                    // <Size>k__BackingField, which no naming pattern could accept.
                    if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.Name.Contains('<'))
                        continue;
                    // NonPublic also returns protected and protected internal fields, which
                    // subclasses elsewhere can see. They are skipped here, so private, internal
                    // and private protected fields remain.
                    if (!(field.IsPrivate || field.IsAssembly || field.IsFamilyAndAssembly))
                        continue;
                    // Const fields and static readonly fields both count as constants and need a
                    // capital, as PlatformAssembly above has. A readonly instance field or a
                    // changeable static one needs a small first letter.
                    var constantLike = field.IsLiteral || (field.IsStatic && field.IsInitOnly);
                    var pattern = constantLike ? PascalName() : CamelName();
                    if (!pattern.IsMatch(field.Name))
                        offenders.Add(type.FullName + "." + field.Name);
                }
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void Tests_are_named_as_underscore_sentences()
    {
        // Each match carries its file along in a tuple, so that the report can name both the file
        // and the method.
        var offenders = SourceFiles("tests")
            .SelectMany(f => TestMethod().Matches(f.Text).Select(m => (f.FromRoot, Name: m.Groups[1].Value)))
            .Where(t => !SentenceName().IsMatch(t.Name))
            .Select(t => t.FromRoot + ": " + t.Name)
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void Every_documented_member_carries_one_summary()
    {
        // Two summaries stacked over one member are a comment left behind by a member that moved or went away.
        var offenders = new List<string>();
        foreach (var file in new[] { "src", "tests", "benchmarks" }.SelectMany(SourceFiles))
        {
            // Splitting at the line feed leaves a carriage return at the end of lines in files
            // with Windows endings. The Trim below removes it together with the indentation.
            var lines = file.Text.Split('\n');
            var summaries = 0;
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].Trim();
                if (!line.StartsWith("///", StringComparison.Ordinal))
                {
                    // Any line that is not a documentation line ends the block, be it blank, an
                    // attribute or code. Summaries of neighbouring members are thus never added
                    // together.
                    summaries = 0;
                    continue;
                }
                // The counter rises only on lines that hold an opening summary tag. Comparing with
                // exactly 2 reports a block once, even if a third summary follows. The index
                // starts at zero, so one is added for the line number.
                if (line.Contains("<summary>", StringComparison.Ordinal) && ++summaries == 2)
                    offenders.Add(file.FromRoot + ":" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        Assert.Empty(offenders);
    }

    /// <summary>The one helper that may read the wall clock: its limit only stops a broken test from hanging.</summary>
    private const string BoundedWaitHelper = "tests/Game.Tests/Support/Pump.cs";

    [Fact]
    public void Tests_wait_on_events_not_on_wall_clock_windows()
    {
        // Sleeping, timing with a stopwatch, or asserting that a bounded wait ran out all make a test's verdict
        // depend on the machine's speed. Tests step a clock or wait (bounded, failing loudly) for a state instead.
        var offenders = SourceFiles("tests")
            .Where(f => f.FromRoot != BoundedWaitHelper)
            .SelectMany(f => WallClockWindow().Matches(WithoutComments(f.Text)).Select(m => f.FromRoot + ": " + m.Value))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_game_hands_text_keys_to_labels_through_marked_members_not_literals()
    {
        // The content build checks the keys of members marked as text keys against every language table; a key
        // written straight into a call would escape that check and show as a raw key in some language.
        var offenders = SourceFiles("src/Game")
            .SelectMany(f => LiteralTextKey().Matches(WithoutComments(f.Text)).Select(m => f.FromRoot + ": " + m.Value))
            .ToList();
        Assert.Empty(offenders);
    }

    /// <summary>Types the compiler or a source generator wrote, and everything nested in them.</summary>
    private static bool IsGenerated(Type type)
    {
        // Climbs from the type through the types that enclose it. A plain-looking type nested in a
        // generated one carries no mark of its own and is recognised by its parent alone.
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<') || t.IsDefined(typeof(CompilerGeneratedAttribute))
                || t.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute)))
                return true;
        }
        return false;
    }

    [Fact]
    public void Every_folder_of_the_game_is_in_the_architecture_table()
    {
        // FindRoot gives a folder that lies directly in the repository, hence the step up to its
        // parent. If it gave null, Path.Combine would throw and the test would fail instead of
        // passing unchecked.
        var repository = Path.GetDirectoryName(ContentLocator.FindRoot()!)!;
        var tour = File.ReadAllText(Path.Combine(repository, "ARCHITECTURE.md"));
        var listed = ArchitectureTableFolder().Matches(tour).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        // Looks at the folders directly under src/Game, not at deeper ones. Build output folders
        // are passed over, since they have no place in the table.
        var missing = Directory.GetDirectories(Path.Combine(repository, "src", "Game"))
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj") && !listed.Contains(name!))
            .ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Tests assembly names, where the library appears as MonoGame. DrawingLibraryUse looks for
    /// Microsoft.Xna instead, because that is the namespace its types have in source code.
    /// </summary>
    private static bool IsDrawingLibrary(string assemblyName) =>
        assemblyName.StartsWith("MonoGame", StringComparison.Ordinal) || assemblyName.StartsWith("FontStashSharp", StringComparison.Ordinal);

    /// <summary>
    /// FromRoot counts from the repository and Relative from the folder that was asked for, both
    /// with forward slashes. Asking for src/Game gives, for one file, src/Game/Services/A.cs and
    /// Services/A.cs.
    /// </summary>
    private sealed record SourceFile(string FromRoot, string Relative, string Text);

    /// <summary>
    /// An iterator: files are found and read while the caller loops, and a missing top folder
    /// throws at that moment, not at the call.
    /// </summary>
    private static IEnumerable<SourceFile> SourceFiles(string top)
    {
        var repository = Path.GetDirectoryName(ContentLocator.FindRoot()!)!;
        var start = Path.Combine(repository, top);
        foreach (var path in Directory.EnumerateFiles(start, "*.cs", SearchOption.AllDirectories))
        {
            // Turning backslashes into forward slashes lets the prefixes and exact paths used by
            // the rules hold on Windows as well.
            var fromRoot = Path.GetRelativePath(repository, path).Replace('\\', '/');
            if (fromRoot.Contains("/obj/", StringComparison.Ordinal) || fromRoot.Contains("/bin/", StringComparison.Ordinal))
                continue;
            yield return new SourceFile(fromRoot, Path.GetRelativePath(start, path).Replace('\\', '/'), File.ReadAllText(path));
        }
    }

    /// <summary>
    /// The dot in the pattern stops at a line feed, so one Replace cuts each line from its first
    /// double slash and leaves the line breaks in place.
    /// </summary>
    private static string WithoutComments(string code) => LineComment().Replace(code, "");

    [GeneratedRegex(@"\b(Microsoft\.Xna|FontStashSharp)\b")]
    private static partial Regex DrawingLibraryUse();

    /// <summary>
    /// Takes the folder name from the first cell of a table row, where it stands in backticks with
    /// a closing slash. Multiline lets the anchor match at the start of each row.
    /// </summary>
    [GeneratedRegex(@"^\| `(\w+)/` \|", RegexOptions.Multiline)]
    private static partial Regex ArchitectureTableFolder();

    [GeneratedRegex(@"//.*")]
    private static partial Regex LineComment();

    /// <summary>
    /// Accepts both the form closed by a semicolon and the block form. White space may include a
    /// line break, so a brace on the next line is found too.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^[a-z][A-Za-z0-9]*$")]
    private static partial Regex CamelName();

    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*$")]
    private static partial Regex PascalName();

    [GeneratedRegex(@"\[(?:Fact|Theory)[^\]]*\]\s*(?:\[[^\]]*\]\s*)*public (?:async )?(?:void|Task) (\w+)\(")]
    private static partial Regex TestMethod();

    /// <summary>
    /// Asks for at least one underscore and a capital or start: Holding_too_long_chokes passes,
    /// while Chokes alone does not.
    /// </summary>
    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex SentenceName();

    /// <summary>
    /// A delay with Timeout.Infinite is let through, as it measures no time. In the last
    /// alternative the text may not cross a semicolon, so the wait must stand in the same statement
    /// as Assert.False. The backslashes in this pattern keep it from matching its own source text
    /// when this folder is scanned.
    /// </summary>
    [GeneratedRegex(@"\bThread\.Sleep\(|\bTask\.Delay\((?!Timeout\.Infinite)|\bStopwatch\.(StartNew|GetTimestamp)\b|\bEnvironment\.TickCount|Assert\.False\([^;]*\b(Wait|WaitOne|Join|Until|SpinUntil)\(")]
    private static partial Regex WallClockWindow();

    /// <summary>
    /// What counts is a quote opening right where the key is expected: Localize("some_key") is a
    /// hit, while Localize(SomeKey) passes.
    /// </summary>
    [GeneratedRegex(@"\bPageText\.Caption\([^,;]+,\s*""|\.Localize(WithoutRefresh)?\(\s*""|_Extension\.Localize(WithoutRefresh)?\([^,;]+,\s*""|\bGetText(OrEmpty)?\(\s*""")]
    private static partial Regex LiteralTextKey();
}
