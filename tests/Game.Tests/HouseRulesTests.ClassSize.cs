using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Xunit;

namespace MistyHarbour.Tests;

public sealed partial class HouseRulesTests
{
    /// <summary>The most lines a game class may span, summed over every file that declares a part of it.</summary>
    private const int MostLinesOfAClass = 500;

    /// <summary>
    /// Classes still over the limit, each to be split by job into collaborators. Never add one; the list is exact,
    /// so a class that is no longer over, or no longer exists, fails the rule until it is taken off.
    /// </summary>
    private static readonly HashSet<string> KnownLongClassesToSplit = [];

    [Fact]
    public void No_game_class_spans_more_than_five_hundred_lines_over_its_partial_files()
    {
        var declared = ClassFiles(SourceFiles("src/Game").Select(f => (f.Relative, f.Text)));
        var compiled = GameAssembly.GetTypes()
            .Where(t => t.IsClass && !IsGenerated(t))
            .Select(t => t.FullName!)
            .Where(declared.ContainsKey)
            .ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(compiled);
        var offences = ClassSizeOffences(declared.Where(c => compiled.Contains(c.Key)).ToDictionary(), KnownLongClassesToSplit);
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    [Fact]
    public void The_class_size_rule_sums_partial_files_and_keeps_its_exceptions_exact()
    {
        static string Lines(int count) => string.Concat(Enumerable.Repeat("    // a line\n", count));
        var scratch = new (string File, string Text)[]
        {
            ("Story/Long.A.cs", "namespace Scratch.Story;\npublic sealed partial class Long\n{\n" + Lines(300) + "}\n"),
            ("Story/Long.B.cs", "namespace Scratch.Story;\npublic sealed partial class Long\n{\n" + Lines(300) + "}\n"),
            ("Story/Short.cs", "namespace Scratch.Story\n{\n    public sealed class Short\n    {\n        private sealed class Inner<T> { }\n    }\n}\n"),
            ("Story/Box.cs", "namespace Scratch.Story;\npublic sealed class Box<T>\n{\n}\n"),
            ("Story/Split.A.cs", "namespace Scratch.Story;\npublic sealed partial class Split\n{\n" + Lines(200) + "}\n"),
            ("Story/Split.B.cs", "namespace Scratch.Story;\npublic sealed partial class Split\n{\n" + Lines(200) + "}\n"),
        };
        var declared = ClassFiles(scratch);
        Assert.Equal(["Story/Long.A.cs", "Story/Long.B.cs"], declared["Scratch.Story.Long"].Select(f => f.File).Order(StringComparer.Ordinal));
        Assert.Equal(["Story/Short.cs"], declared["Scratch.Story.Short"].Select(f => f.File));
        Assert.DoesNotContain(declared.Keys, name => name.Contains("Inner", StringComparison.Ordinal));
        Assert.Equal([("Story/Box.cs", 4)], declared["Scratch.Story.Box`1"]);

        Assert.Equal(["Scratch.Story.Long spans 608 lines in 2 files (Story/Long.A.cs, Story/Long.B.cs): split it by job"],
            ClassSizeOffences(declared, []));
        Assert.Empty(ClassSizeOffences(declared, ["Scratch.Story.Long"]));
        Assert.Equal(
            [
                "Scratch.Story.Gone no longer exists: take it off the known long classes",
                "Scratch.Story.Split spans 408 lines, no more than 500: take it off the known long classes",
            ],
            ClassSizeOffences(declared, ["Scratch.Story.Long", "Scratch.Story.Split", "Scratch.Story.Gone"]));
    }

    /// <summary>Each class over the limit that no exception names, and each exception no longer over it.</summary>
    private static List<string> ClassSizeOffences(
        Dictionary<string, List<(string File, int Lines)>> classes,
        HashSet<string> known)
    {
        var offences = new List<string>();
        foreach (var (name, files) in classes)
        {
            var lines = files.Sum(f => f.Lines);
            if (lines > MostLinesOfAClass && !known.Contains(name))
            {
                var where = string.Join(", ", files.Select(f => f.File).Order(StringComparer.Ordinal));
                offences.Add(FormattableString.Invariant($"{name} spans {lines} lines in {files.Count} files ({where}): split it by job"));
            }
            else if (lines <= MostLinesOfAClass && known.Contains(name))
            {
                offences.Add(FormattableString.Invariant(
                    $"{name} spans {lines} lines, no more than {MostLinesOfAClass}: take it off the known long classes"));
            }
        }
        offences.AddRange(known.Where(k => !classes.ContainsKey(k)).Select(k => k + " no longer exists: take it off the known long classes"));
        return offences.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Every outer class the sources declare, by its runtime name (generic ones with their arity), with the files
    /// that declare a part of it and each file's line count. A nested class's lines are its outer class's.
    /// </summary>
    private static Dictionary<string, List<(string File, int Lines)>> ClassFiles(IEnumerable<(string File, string Text)> sources)
    {
        var classes = new Dictionary<string, List<(string File, int Lines)>>(StringComparer.Ordinal);
        foreach (var (file, text) in sources)
        {
            var lines = text.Split('\n').Length - (text.EndsWith('\n') ? 1 : 0);
            var root = CSharpSyntaxTree.ParseText(text, path: file).GetRoot();
            foreach (var declaration in root.DescendantNodes().OfType<ClassDeclarationSyntax>().Where(c => c.Parent is not TypeDeclarationSyntax))
            {
                var name = RuntimeName(declaration);
                if (!classes.TryGetValue(name, out var files))
                    classes[name] = files = [];
                if (!files.Exists(f => f.File == file))
                    files.Add((file, lines));
            }
        }
        return classes;
    }

    private static string RuntimeName(TypeDeclarationSyntax declaration)
    {
        var name = declaration.Identifier.Text + (declaration.Arity > 0 ? "`" + declaration.Arity.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        foreach (var space in declaration.Ancestors().OfType<BaseNamespaceDeclarationSyntax>())
            name = space.Name + "." + name;
        return name;
    }
}
