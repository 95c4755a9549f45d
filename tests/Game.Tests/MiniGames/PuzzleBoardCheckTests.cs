/*
 * Runs PuzzleBoardCheck over the shipped boards and over small broken templates written to a
 * temporary folder. The check returns one text per fault, and an empty result is a pass. One test
 * puts several block faults on a single board and counts them; the theory gives each broken
 * component a template of its own and looks for the message it must cause.
 */
using MistyHarbour.MiniGames;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PuzzleBoardCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_boards_pass() => Assert.Empty(new PuzzleBoardCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    /// <summary>
    /// The cells of this 2 × 2 grid run from 0 to 3, both for x and y in 0 to 1 and for correctPos,
    /// which counts them with one number.
    /// </summary>
    private static string Block(string name, int x, int y, int correct) =>
        $$"""{ "name": "{{name}}", "components": [ { "$type": "KlotskiItem", "pos": { "x": {{x}}, "y": {{y}} }, "containerWidth": 2, "containerHeight": 2, "correctPos": {{correct}} } ] }""";

    [Fact]
    public void Blocks_a_record_cannot_carry_or_off_their_grid_fail_with_their_template()
    {
        // Four blocks carry five faults: an underscore in a_b, the first c at x 2 outside the
        // grid, the name c used twice, both c blocks meant for cell 1, and d meant for cell 9.
        content.Write("Board.prefab", $$"""
            { "$template": 1, "name": "Board", "components": [ { "$type": "KlotskiGame", "width": 2, "height": 2 } ],
              "children": [ {{Block("a_b", 0, 0, 0)}}, {{Block("c", 2, 0, 1)}}, {{Block("c", 1, 1, 1)}}, {{Block("d", 0, 1, 9)}} ] }
            """);

        var faults = new PuzzleBoardCheck().Check(content.Path);

        // The exact count also guards against a fault being reported twice or a sound value being
        // refused.
        Assert.Equal(5, faults.Count);
        Assert.Contains(faults, f => f.Contains("(a_b): a block's name", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("(c): the block stands off its 2 × 2 grid", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("(c): the block name is used twice", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("(d): the block's solved cell 9 is not on its grid", StringComparison.Ordinal));
        // This fault belongs to the whole board and names no block, so the full text is compared.
        Assert.Contains("Board.prefab: two blocks belong on the solved cell 1", faults);
    }

    /// <summary>
    /// Each row breaks a rule between values that must fit each other. The melody asks for key 3 on
    /// a piano with keys 0 and 1, the 2 × 2 wire board has one texture for four tiles, three locks
    /// have two target angles, and the last result lacks the spaces around its equals sign.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "PianoGame", "correctPassword": [0, 3], "keyDatas": [ {}, {} ], "keyImages": [ null, null ] }""", "the melody names a key the piano does not have")]
    [InlineData("""{ "$type": "TapByOrderGame", "btnList": [ null ], "orderList": [ null ] }""", "the mechanism needs its two doors")]
    [InlineData("""{ "$type": "DisplayItem", "displayActionList": [ { "type": "ShakeRotationZ", "stringValue": "30_x_1" } ] }""", "the shake \"30_x_1\" is not angle_vibrato_elasticity")]
    [InlineData("""{ "$type": "RotateLockGame", "lockList": [ null, null, null ], "targetDegrees": [ -60, 60 ] }""", "one target angle each")]
    [InlineData("""{ "$type": "WireConnectGame", "rowCount": 2, "colCount": 2, "textureList": [ null ] }""", "one texture per tile")]
    [InlineData("""{ "$type": "KlotskiGame2", "startLower": [ null, null, null ], "solvedLower": [ null, null, null ], "startPartPosition": 3 }""", "starts off the upper row")]
    [InlineData("""{ "$type": "AlchemyGame", "tubeList": [ null, null ], "tubeIsBlackList": [ true ] }""", "every tube needs its pouring look")]
    [InlineData("""{ "$type": "ChooseMapGameContent", "totalStep": 3, "playBtns": [ null, null, null ], "collectItems": [ null, null ], "targetIndexs": [1, 2, 3], "chooseIndexs": [0, 0, 0] }""", "the ordering game needs a pick button, a slot")]
    [InlineData("""{ "$type": "ChooseMapGameContent", "totalStep": 2, "playBtns": [ null, null ], "collectItems": [ null, null ], "targetIndexs": [2], "chooseIndexs": [0, 0] }""", "a target for each of its 2 steps")]
    [InlineData("""{ "$type": "GeneralMapGameContent", "resultStr": "lamp_lit=1" }""", "the result \"lamp_lit=1\" is not one command")]
    public void Authored_values_a_game_cannot_play_with_fail_the_build(string component, string expected)
    {
        // The component is joined on instead of interpolated, so the braces of its JSON need no
        // doubling.
        content.Write("Game.prefab", """{ "$template": 1, "name": "Game", "components": [ """ + component + " ] }");
        // Only the expected fault is looked for, because such a bare component may raise others as
        // well.
        Assert.Contains(new PuzzleBoardCheck().Check(content.Path), f => f.Contains(expected, StringComparison.Ordinal));
    }
}
