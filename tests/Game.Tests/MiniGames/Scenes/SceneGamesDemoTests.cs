/*
 * Checks the demo's view names without booting a game: how an option word is parsed, and that the
 * window names occur in the attic's prefab text.
 */
using MistyHarbour.Looks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Scenes;

public sealed class SceneGamesDemoTests
{
    [Theory]
    [InlineData(null, "ritual")]
    [InlineData("Scan", "scan")]
    [InlineData("frame", "frame")]
    [InlineData("Bed", "bed")]
    [InlineData("lamp", null)]
    public void The_option_names_a_story_page_or_one_of_the_attics_windows(string? word, string? expected) =>
        Assert.Equal(expected, SceneGamesDemo.ParseView(word));

    [Fact]
    public void Every_window_of_the_look_is_a_window_of_the_attic()
    {
        var room = File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "WalkMap", "Lighthouse", "Attic.prefab"));
        // The quotes belong to the search, so a longer name that merely starts the same does not
        // match.
        Assert.All(SceneGamesDemo.Windows, w => Assert.Contains("\"Window_" + w.Window + "\"", room, StringComparison.Ordinal));
        Assert.Contains("\"" + SceneGamesDemo.AtticEntry.Split('_')[1] + "\"", room, StringComparison.Ordinal);
    }
}
