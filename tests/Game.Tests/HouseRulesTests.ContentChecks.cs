using System.Reflection;
using Loom.Content;
using Xunit;

namespace MistyHarbour.Tests;

public sealed partial class HouseRulesTests
{
    /// <summary>Checks that are a part of another one the build runs, which reports all their faults.</summary>
    private static readonly HashSet<string> PartsOfOtherChecks =
    [
        "MistyHarbour.Pages.LocalizerKeyCheck", // the template texts of TextKeyCheck
    ];

    [Fact]
    public void Every_content_check_of_the_game_is_found_by_the_build()
    {
        // A check is a class with a static Check over the content folder; the build runs only the ones it finds
        // through their interface, so one without it would quietly never run.
        var found = ContentChecks.Find([GameAssembly]).ToHashSet();
        var checks = GameAssembly.GetTypes().Where(IsContentCheckShaped).Where(t => !PartsOfOtherChecks.Contains(t.FullName!)).ToList();
        Assert.NotEmpty(checks);
        Assert.Empty(checks.Where(t => !found.Contains(t)).Select(t => t.FullName));
        Assert.All(found, t => Assert.NotNull(t.GetConstructor(Type.EmptyTypes)));
    }

    private static bool IsContentCheckShaped(Type type) =>
        type.IsClass && !IsGenerated(type) && type.Name.EndsWith("Check", StringComparison.Ordinal)
        && type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Any(m => m.Name == "Check" && m.GetParameters() is [{ ParameterType: var p, Name: "contentRoot" }, ..] && p == typeof(string));
}
