/*
 * Runs HandsOnCheck over the shipped content, which must give no faults, and over one-component
 * templates with a single broken value each, which must be reported. Each case writes its template
 * to a temporary folder and looks for a telling phrase in the returned faults.
 */
using MistyHarbour.MiniGames;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HandsOnCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_workbench_games_pass() => Assert.Empty(new HandsOnCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    /// <summary>
    /// Levels count from 0, so maxValue 2 needs three liquid heights and a list of two fails. In
    /// the second case two heights fit maxValue 1, but correctValue 2 lies above it.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "TubeItem", "scaleList": [ 10, 20 ], "maxValue": 2 }""", "one liquid height per level")]
    [InlineData("""{ "$type": "TubeItem", "scaleList": [ 10, 20 ], "maxValue": 1, "correctValue": 2 }""", "off its scale")]
    [InlineData("""{ "$type": "FlipBookPage", "contentList": [ ] }""", "the page has no pictures")]
    [InlineData("""{ "$type": "CirclePassword", "btnList": [ null ], "lightList": [ null ] }""", "never opens")]
    [InlineData("""{ "$type": "CirclePassword", "btnList": [ null, null, null ], "lightList": [ null ] }""", "one light per button")]
    [InlineData("""{ "$type": "LockGame", "slotList": [ null, null ], "kickBtnList": [ null, null ], "releaseTimeList": [ 2 ] }""", "one release time per pin")]
    [InlineData("""{ "$type": "LockGame", "slotList": [ null ], "kickBtnList": [ null ], "releaseTimeList": [ 0 ] }""", "above 0 s")]
    [InlineData("""{ "$type": "LockSlot", "springHeight": 80, "sprintMinHeight": 24, "sprintUnlockHeight": 85 }""", "rise in that order")]
    [InlineData("""{ "$type": "SlotGame", "startOrder": [ 0, 0 ], "slotItemArr": [ null, null ] }""", "does not place each item once")]
    [InlineData("""{ "$type": "JigsawGame", "itemList": [ null, null ], "slotList": [ null ], "originPosList": [ [0, 0], [1, 1] ] }""", "one slot per piece")]
    [InlineData("""{ "$type": "WormHole", "slotList": [ null, null, null, null, null ], "stoneList": [ null, null ], "winHoles": [ 1, 1 ] }""", "two different holes")]
    [InlineData("""{ "$type": "SlotGame1", "itemList": [ null, null ], "slotList": [ null ] }""", "one slot each")]
    public void Authored_values_a_game_cannot_play_with_fail_the_build(string component, string expected)
    {
        content.Write("Game.prefab", """{ "$template": 1, "name": "Game", "components": [ """ + component + " ] }");
        // Matches part of a message, so the wording around the phrase may change and further
        // faults, such as those for null entries, do not fail the case.
        Assert.Contains(new HandsOnCheck().Check(content.Path), f => f.Contains(expected, StringComparison.Ordinal));
    }
}
