/*
 * Runs GameWindowContentCheck over two content roots: the shipped content, where it must find no
 * fault at all, and a temporary folder that holds a single written prefab. A fresh folder is made
 * for each test case and removed in Dispose.
 */
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Windows;

public sealed class GameWindowContentCheckTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public void The_shipped_game_windows_each_hold_their_game() => Assert.Empty(new GameWindowContentCheck().Check(ContentLocator.FindRoot()!));

    [Theory]
    [InlineData("""{ "$type": "GameContainerWindow" }""", true)]
    [InlineData("""{ "$type": "GameContainerWindow", "gameContent": { "$ref": "Game" } }""", false)]
    public void A_game_window_without_its_game_is_refused(string window, bool refused)
    {
        // The child with the game is present in both cases, so only the gameContent reference
        // decides the result. Doubled braces insert the window's JSON while single ones stay
        // literal.
        File.WriteAllText(Path.Combine(root.Path, "Room.prefab"), $$"""
            { "$template": 1, "name": "Room", "rect": {}, "components": [ {{window}} ],
              "children": [ { "name": "Game", "rect": {}, "components": [ { "$type": "ShaBaoGame" } ] } ] }
            """);

        var faults = new GameWindowContentCheck().Check(root.Path);

        Assert.Equal(refused, faults.Any(f => f.Contains("(GameContainerWindow): needs gameContent", StringComparison.Ordinal)));
    }
}
