/*
 * Scans the content's prefab files for serialized type names, keeps those of concrete GameContent
 * classes, and checks them against MiniGameGoalTests.Rows. One test fails when a kind found there
 * has no row; the other works from the rows, failing on an unknown kind or a repeated id.
 */
using System.Text.RegularExpressions;
using MistyHarbour.MiniGames;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>The goal table has a row for every kind of mini-game the content plays.</summary>
public sealed partial class MiniGameGoalRowsTests
{
    /// <summary>
    /// The closing quote must follow the name directly, so "$type": "FishGame" yields FishGame,
    /// while a name with a dot or comma does not match.
    /// </summary>
    [GeneratedRegex("\"\\$type\"\\s*:\\s*\"([A-Za-z0-9_]+)\"")]
    private static partial Regex TypeName();

    /// <summary>The concrete game kinds named by any template of the content.</summary>
    internal static SortedSet<string> KindsInContent()
    {
        var kinds = typeof(GameContent).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(GameContent).IsAssignableFrom(t))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
        var root = MistyHarbour.Boot.ContentLocator.FindRoot()!;
        // Matches cover serialized objects of other types too, hence the filter by kinds below;
        // the query is lazy, so files are read only as the set is built.
        var named = Directory.GetFiles(root, "*.prefab", SearchOption.AllDirectories)
            .SelectMany(file => TypeName().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value));
        return new SortedSet<string>(named.Where(kinds.Contains), StringComparer.Ordinal);
    }

    [Fact]
    public void Every_kind_of_game_in_the_content_has_a_row_in_the_goal_table()
    {
        var kinds = KindsInContent();
        // The scan itself finds the games: a handful of known kinds at least.
        Assert.Contains("FishGame", kinds);
        Assert.Contains("MonsterHideGame", kinds);
        Assert.Contains("CheckBedGame", kinds);
        Assert.Contains("BreathGame", kinds);
        var rowed = MiniGameGoalTests.Rows.Select(r => r.Kind).ToHashSet(StringComparer.Ordinal);
        var missing = kinds.Where(k => !rowed.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "kinds of game without a row in the goal table: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_row_names_a_kind_of_game_and_a_window_once()
    {
        // Abstract types stay in here, and the prefabs are not consulted, so a row may name a kind
        // no template uses.
        var kinds = typeof(GameContent).Assembly.GetTypes().Where(t => typeof(GameContent).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var unknown = MiniGameGoalTests.Rows.Where(r => !kinds.Contains(r.Kind)).Select(r => r.Id).ToList();
        Assert.True(unknown.Count == 0, "rows naming no kind of game: " + string.Join(", ", unknown));
        // Ids must be unique, but several rows may share a Kind.
        Assert.Equal(MiniGameGoalTests.Rows.Length, MiniGameGoalTests.Rows.Select(r => r.Id).Distinct(StringComparer.Ordinal).Count());
    }
}
