/*
 * Checks a drag-and-drop board through simulated pointer drags. The constructor creates the board
 * on the scene's canvas and steps the host once; the tests then find movers and slots by id and
 * drag through DragOnto, which returns once the board has counted the move. The assertions compare
 * the mover's own state with the slot's item list, since both must agree after a drop.
 */
using System.Numerics;
using Loom;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.Toolkit.Gallery;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Gallery;

[Collection(WorldCollection.Name)]
public sealed class DropBoardTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    private readonly DropBoard board;

    public DropBoardTests()
    {
        board = DropBoard.Create(scene.Canvas);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Single throws when an id is missing or duplicated, so a wrongly built board fails here at
    /// the lookup.
    /// </summary>
    private DragMover Mover(string id) => board.movers.Single(m => m.id == id);

    private DropSlot Slot(string id) => board.slots.Single(s => s.id == id);

    private void DragOnto(DragMover mover, SceneObject target)
    {
        // The count is read before dragging because a drop settles in later steps. Waiting for a
        // rise, not a fixed number, lets one test drag several times, and rejected drops count as
        // moves too.
        var moves = board.Moves;
        scene.Driver.Drag(mover.SceneObject, target);
        scene.Host.StepUntil(() => board.Moves > moves, "the drop settles");
    }

    [Fact]
    public void A_mover_dropped_on_a_free_slot_is_held_there()
    {
        var moon = Mover("moon");
        DragOnto(moon, Slot("moon").SceneObject);
        Assert.Same(Slot("moon"), moon.dropSlot);
        Assert.Equal([moon], Slot("moon").itemList);
        Assert.Same(Slot("moon").Slot, moon.rectTransform.Parent);
        Assert.True(Vector2.Distance(Vector2.Zero, moon.rectTransform.AnchoredPosition) < 0.01f);
        Assert.True(moon.Draggable);
    }

    [Fact]
    public void A_mover_dropped_on_a_held_slot_goes_back_to_its_origin()
    {
        // Slots accept a piece with a different id, so the moon can occupy the lamp's slot and
        // make the next drop a rejected one.
        DragOnto(Mover("moon"), Slot("lamp").SceneObject);
        var lamp = Mover("lamp");
        DragOnto(lamp, Slot("lamp").SceneObject);
        Assert.Null(lamp.dropSlot);
        Assert.Same(board.dragLayer, lamp.rectTransform.Parent);
        Assert.True(Vector2.Distance(lamp.originPos, lamp.rectTransform.AnchoredPosition) < 0.01f);
        Assert.True(lamp.SceneObject.Find("Mark")!.ActiveSelf);
        Assert.Single(Slot("lamp").itemList);
    }

    [Fact]
    public void Moving_a_mover_out_of_its_slot_frees_the_slot_and_crossing_the_pieces_solves_the_board()
    {
        DragOnto(Mover("moon"), Slot("lamp").SceneObject);
        DragOnto(Mover("moon"), Slot("moon").SceneObject);
        Assert.Empty(Slot("lamp").itemList);
        // The moon is home but the lamp is still unplaced, so one correct piece does not solve the
        // board.
        Assert.False(board.IsSolved);
        DragOnto(Mover("lamp"), Slot("lamp").SceneObject);
        Assert.True(board.IsSolved);
    }

    [Fact]
    public void No_run_time_listener_is_left_on_the_movers_after_a_move()
    {
        DragOnto(Mover("moon"), Slot("moon").SceneObject);
        // The board's next wait is armed again: one shared listener per mover, no end-drag listener.
        Assert.All(board.movers, m => Assert.Equal(1, m.onBeginDragEvent.ListenerCount));
        Assert.All(board.movers, m => Assert.Equal(0, m.onEndDragEvent.ListenerCount));
    }
}
