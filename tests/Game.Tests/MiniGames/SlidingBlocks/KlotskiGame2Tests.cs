/*
 * Plays the shunting puzzle through real drags: a lower part carrying three blocks slides
 * sideways, and blocks are lifted into upper cells or lowered again. Slide and Lift turn one step
 * into a drag and then let time pass before the next one. The tests read the resulting Board, and
 * the finish list for the delayed finish.
 */
using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SlidingBlocks;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class KlotskiGame2Tests : PuzzleWorld
{
    private readonly KlotskiGame2 game;

    public KlotskiGame2Tests()
    {
        var root = Box("Shunting", canvas, 0, 0, 900, 600);
        game = root.AddComponent<KlotskiGame2>();
        game.container = root.RectTransform;
        game.upPart = SceneObject.CreateUI("Up", root).RectTransform;
        game.upPart!.SizeDelta = new Vector2(900, 600);
        var part = Box("Down", root, 0, -60, 510, 60);
        game.downPart = part.AddComponent<TouchItem>();
        game.item1 = Box("Item1", root, 0, 0, 150, 120).AddComponent<TouchItem>();
        game.item2 = Box("Item2", root, 0, 0, 150, 120).AddComponent<TouchItem>();
        game.item3 = Box("Item3", root, 0, 0, 150, 120).AddComponent<TouchItem>();
        // The list order is the order of the cells from left to right, so the blocks start as 3,
        // 1, 2 and must end as 1, 2, 3.
        game.startLower.AddRange([game.item3, game.item1, game.item2]);
        game.solvedLower.AddRange([game.item1, game.item2, game.item3]);
        host.Step();
    }

    private void Slide(int step)
    {
        // Grabs the part 20 below its centre, which is still inside its height of 60.
        var from = TestDriver.CenterOf(game.downPart!.SceneObject) + new Vector2(0, -20);
        // The part is 510 wide for three cells of 170, so a drag of 120 is past the half cell of
        // 85 and counts as one step.
        driver.Drag(from, from + new Vector2(120 * step, 0), steps: 4);
        host.StepSeconds(0.15);
    }

    private void Lift(TouchItem block, int step)
    {
        var from = TestDriver.CenterOf(block.SceneObject);
        driver.Drag(from, from + new Vector2(0, 120 * step), steps: 4);
        host.StepSeconds(0.15);
    }

    [Fact]
    public void Drags_shunt_the_blocks_into_order_and_the_finish_follows_a_second_later()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        TouchItem one = game.item1!, two = game.item2!, three = game.item3!;

        // The part starts at position 1. At 0, item1 is under column 1 and can rise there; at 1,
        // item2 rises into column 3; at 2, item3 rises into column 2. Sliding back, they come down
        // into lower cells 1, 0 and 2, which gives the order 1, 2, 3.
        Slide(-1);
        Assert.Equal(0, game.Board!.PartPosition);
        Lift(one, 1);
        Slide(1);
        Lift(two, 1);
        Slide(1);
        Lift(three, 1);
        Lift(two, -1);
        Slide(-1);
        Lift(one, -1);
        Slide(-1);
        Lift(three, -1);

        Assert.Equal([one, two, three], game.Board.Lower);
        Assert.Empty(finishes);
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_lower_part_stops_at_its_ends_and_a_block_cannot_rise_into_a_held_cell()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        Slide(-1);
        // The part is already at 0, so this second slide must change nothing.
        Slide(-1);
        Assert.Equal(0, game.Board!.PartPosition);

        Lift(game.item1!, 1); // item1 above column 1
        Slide(1); // item3 now under column 1
        Lift(game.item3!, 1);
        Assert.Same(game.item3, game.Board.Lower[0]);
        Assert.Same(game.item1, game.Board.Upper[1]);
    }
}
