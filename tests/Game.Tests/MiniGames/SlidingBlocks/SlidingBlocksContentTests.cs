using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SlidingBlocks;

/// <summary>The puzzle room's block boards as the content builds them, solved through clicks and drags.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SlidingBlocksContentTests : PuzzleWorld
{
    private static KlotskiItem Block(KlotskiGame game, string name) => game.itemList.Single(i => i.SceneObject.Name == name);

    [Fact]
    public void The_kept_board_is_solved_by_three_clicks_and_keeps_its_layout()
    {
        var game = Load<KlotskiGame>("Puzzles/BlockBoard.prefab");
        game.StartGame(flow, finishes.Add);
        foreach (var name in new[] { "0-1", "1-1", "1-2" })
        {
            driver.Click(Block(game, name));
            host.StepSeconds(0.3);
        }
        host.Step(2);
        Assert.Equal([null], finishes);
        Assert.Equal(game.RecordMap(), flow.playerData!.GetString(game.mapRecordId));
    }

    [Fact]
    public void The_drag_board_is_solved_by_two_drags()
    {
        var game = Load<KlotskiGame>("Puzzles/DragBoard.prefab");
        game.StartGame(flow, finishes.Add);
        foreach (var (name, by) in new[] { ("1-0", new Vector2(-150, 0)), ("2-0", new Vector2(0, 150)) })
        {
            var from = TestDriver.CenterOf(Block(game, name).SceneObject);
            driver.Drag(from, from + by, steps: 6);
            host.StepSeconds(0.3);
        }
        host.Step(2);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_shunting_board_is_solved_by_drags()
    {
        var game = Load<KlotskiGame2>("Puzzles/Shunting.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        TouchItem one = game.item1!, two = game.item2!, three = game.item3!;
        (TouchItem? Block, int Step)[] solution =
        [
            (null, -1), (one, 1), (null, 1), (two, 1), (null, 1), (three, 1), (one, -1), (null, -1), (three, -1), (null, -1), (two, -1),
        ];
        foreach (var (block, step) in solution)
        {
            var from = block == null
                ? TestDriver.CenterOf(game.downPart!.SceneObject) + new Vector2(0, -25)
                : TestDriver.CenterOf(block.SceneObject);
            var by = block == null ? new Vector2(120 * step, 0) : new Vector2(0, 120 * step);
            driver.Drag(from, from + by, steps: 4);
            host.StepSeconds(0.15);
        }
        Assert.True(game.Board!.IsSolved);
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }
}
