/*
 * Loads sliding-block boards from their prefabs, plays each to its solution through the solver,
 * and checks what the game reports through the callback given to StartGame. That callback is
 * finishes.Add, so a list holding one null means the game ended exactly once with a null result.
 * The host has to be stepped after the last move before the report is read.
 */
using System.Numerics;
using MistyHarbour.MiniGames.SlidingBlocks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SlidingBlocks;

/// <summary>The puzzle room's block boards as the content builds them, solved through clicks and drags.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SlidingBlocksContentTests : PuzzleWorld
{
    [Fact]
    public void The_kept_board_is_solved_by_three_clicks_and_keeps_its_layout()
    {
        var game = LoadWithoutTexts<KlotskiGame>("Puzzles/BlockBoard.prefab");
        game.StartGame(flow, finishes.Add);
        solver.ClickBlocks(game, "0-1", "1-1", "1-2");
        host.Step(2);
        Assert.Equal([null], finishes);
        // The layout stored under mapRecordId must equal a fresh RecordMap of the solved board.
        Assert.Equal(game.RecordMap(), flow.playerData!.GetString(game.mapRecordId));
    }

    [Fact]
    public void The_drag_board_is_solved_by_two_drags()
    {
        var game = LoadWithoutTexts<KlotskiGame>("Puzzles/DragBoard.prefab");
        game.StartGame(flow, finishes.Add);
        solver.DragBlocks(game, ("1-0", new Vector2(-150, 0)), ("2-0", new Vector2(0, 150)));
        host.Step(2);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_shunting_board_is_solved_by_drags()
    {
        var game = LoadWithoutTexts<KlotskiGame2>("Puzzles/Shunting.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        solver.Shunting(game);
        Assert.True(game.Board!.IsSolved);
        // The board already counts as solved here, but the finish is read only after 1.1 seconds.
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }
}
