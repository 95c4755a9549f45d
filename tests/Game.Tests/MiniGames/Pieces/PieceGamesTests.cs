/*
 * Drives the jigsaw and the reordering row of the workbench with real drags and clicks. Jigsaw
 * tests drop a piece near its own slot or on a wrong one and check whether it becomes the slot's
 * child or goes home. Row tests use two clicks, one to pick an item up and one to put it back,
 * with a wait after each for the movement. Each test loads its own prefab, so it can change fields
 * such as startOrder before StartGame reads them.
 */
using System.Numerics;
using MistyHarbour.MiniGames.Pieces;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Pieces;

/// <summary>The workbench's jigsaw and reordering row as the content builds them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PieceGamesTests : PuzzleWorld
{
    /// <summary>
    /// The limit itself is outside: with these boards a drop 59 units off snaps and one 60 units
    /// off does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(59f, true)]
    [InlineData(60f, false)]
    public void A_piece_snaps_only_when_dropped_closer_than_its_slots_distance(float off, bool snaps)
    {
        var game = Load<JigsawGame>("HandsOn/Jigsaw.prefab");
        game.StartGame(flow, finishes.Add);
        var slot = game.slotList[0];
        var to = ScreenOf(game.dragArea!, slot.SceneObject.RectTransform!.AnchoredPosition + new Vector2(off, 0));
        driver.Drag(PuzzleSolver.ScreenOf(game.itemList[0].rectTransform, Vector2.Zero), to, steps: 8);
        host.StepSeconds(0.3);
        Assert.Equal(snaps, slot.IsFilled);
        // A snapped piece hangs under its slot, so its position there is zero; a refused one is
        // back at the place noted in originPosList.
        Assert.Equal(snaps ? Vector2.Zero : game.originPosList[0], game.itemList[0].rectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_piece_dropped_on_another_pieces_slot_goes_home_and_a_placed_piece_stays()
    {
        var game = Load<JigsawGame>("HandsOn/Jigsaw.prefab");
        game.StartGame(flow, finishes.Add);
        var hands = new HandsOnSolver(driver);
        hands.DragOnto(game.itemList[0], game.slotList[1], 0.3);
        Assert.False(game.slotList[1].IsFilled);
        Assert.Equal(game.originPosList[0], game.itemList[0].rectTransform.AnchoredPosition);
        hands.DragOnto(game.itemList[1], game.slotList[1], 0.3);
        // The piece already sits in its own slot, so this drag tries to pull it out and must leave
        // both its parent and its position unchanged.
        hands.DragOnto(game.itemList[1], game.slotList[0], 0.3);
        Assert.Same(game.slotList[1].Transform, game.itemList[1].Transform.Parent);
        Assert.Equal(Vector2.Zero, game.itemList[1].rectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_start_order_that_is_not_one_place_each_logs_and_lays_the_row_in_list_order()
    {
        var game = Load<SlotGame>("HandsOn/Reorder.prefab");
        // Place 0 is given twice and place 3 is missing, so the order is refused as a whole.
        game.startOrder = [0, 0, 1, 2];
        game.StartGame(flow, finishes.Add);
        host.Step();
        Assert.Equal(game.slotItemArr, game.Row);
        Assert.Contains(Errors, e => e.Contains("初始顺序", StringComparison.Ordinal));
        // Four different x positions show that the items given the same place do not lie on top of
        // each other.
        Assert.Equal(4, game.Row.Select(i => i.rectTransform.AnchoredPosition.X).Distinct().Count());

        // In order already, it still waits for a pick and a put-back.
        host.StepSeconds(2);
        Assert.Empty(finishes);
        var third = game.Row[2];
        driver.ClickAt(PuzzleSolver.ScreenOf(third.rectTransform, Vector2.Zero));
        host.StepSeconds(0.6);
        Assert.Same(third, game.Picked);
        // The row is read again after the pick. Pressing 50 units left of what now stands at index
        // 2 puts the held item back third, so the order is unchanged and the game can finish.
        driver.ClickAt(ScreenOf(game.slot!, new Vector2(game.Row[2].rectTransform.AnchoredPosition.X - 50, 0)));
        host.StepSeconds(1.2);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void A_press_left_of_every_item_puts_the_held_item_first()
    {
        var game = Load<SlotGame>("HandsOn/Reorder.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        var last = game.Row[^1];
        driver.ClickAt(PuzzleSolver.ScreenOf(last.rectTransform, Vector2.Zero));
        host.StepSeconds(0.6);
        driver.ClickAt(ScreenOf(game.slot!, new Vector2(-440, 0)));
        host.StepSeconds(0.6);
        Assert.Same(last, game.Row[0]);
        Assert.Null(game.Picked);
    }
}
