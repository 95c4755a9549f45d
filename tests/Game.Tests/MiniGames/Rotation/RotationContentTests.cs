/*
 * Loads the rotation puzzles from their content templates, starts each one and lets the inherited
 * solver play it through input. Each test then steps past the delay before the finish and expects
 * exactly one null result.
 */
using Loom;
using MistyHarbour.MiniGames.Rotation;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

/// <summary>The puzzle room's rotation games as the content builds them, solved through taps and drags.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RotationContentTests : PuzzleWorld
{
    protected override void Reset()
    {
        // The random source is shared beyond this instance, so the seed set by the tile test is
        // dropped before the base resets the rest.
        RandomSource.Use(null);
        base.Reset();
    }

    [Theory]
    [InlineData("Puzzles/TurnTiles.prefab")]
    [InlineData("Puzzles/MirrorTiles.prefab")]
    public void The_tiles_are_put_right_by_taps(string address)
    {
        // Seeded before the game loads and starts, so the tiles are scrambled the same way on each
        // run.
        RandomSource.UseSeed(5);
        var game = LoadWithoutTexts<WireConnectGame>(address);
        game.StartGame(flow, finishes.Add);
        host.Step();
        solver.Tiles(game);
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_clock_is_set_by_dragging_both_hands()
    {
        var game = LoadWithoutTexts<RotateClockGame>("Puzzles/Clock.prefab");
        game.StartGame(flow, finishes.Add);
        solver.Clock(game);
        host.StepSeconds(1.2);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_safe_opens_to_the_three_turns_of_its_hints()
    {
        var game = LoadWithoutTexts<RotateLockGame>("Puzzles/Safe.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step(2);
        solver.Safe(game);
        host.StepSeconds(1.5);
        Assert.Equal([null], finishes);
    }
}
