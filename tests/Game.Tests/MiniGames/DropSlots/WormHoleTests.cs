/*
 * Loads the WormHole prefab and plays it by dragging stones onto holes through HandsOnSolver,
 * checking where the worm appears and when the game is won. The constructor starts the game and
 * waits until the worm is out, so each test begins with it at a hole. Stones change which holes
 * are free, and the worm's cycle reacts over time, so the settle time given to each drag is part
 * of what is tested.
 */
using MistyHarbour.MiniGames.DropSlots;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.DropSlots;

/// <summary>The workbench's worm hole as the content builds it, played by drags.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WormHoleTests : PuzzleWorld
{
    private readonly WormHole game;
    private readonly HandsOnSolver hands;

    public WormHoleTests()
    {
        game = Load<WormHole>("HandsOn/WormHole.prefab");
        game.storyNodeId = "";
        hands = new HandsOnSolver(driver);
        game.StartGame(flow, finishes.Add);
        host.StepUntil(() => game.worm!.SceneObject.ActiveSelf, "the worm out", 120);
    }

    [Fact]
    public void A_stone_on_the_worms_hole_sends_it_in_and_out_again_at_the_next_free_hole()
    {
        Assert.Equal(0, game.WormHoleIndex);
        // The short settle catches the stone just landed, before the worm moves. By 0.4 s later
        // the index already names hole 1 while the worm is hidden, and after another 0.7 s it is
        // out there.
        hands.DragOnto(game.stoneList[0], game.slotList[0], 0.05);
        Assert.Contains(game.stoneList[0], game.slotList[0].itemList);
        host.StepSeconds(0.4);
        Assert.Equal(1, game.WormHoleIndex);
        Assert.False(game.worm!.SceneObject.ActiveSelf);
        host.StepSeconds(0.7);
        Assert.True(game.worm.SceneObject.ActiveSelf);
        Assert.Equal(game.slotList[1].rectTransform.AnchoredPosition.X, game.worm.AnchoredPosition.X);
        Assert.Empty(finishes);
    }

    [Fact]
    public void With_every_hole_blocked_the_worm_stays_in_and_comes_out_once_a_hole_is_free()
    {
        // Stone i goes into hole i, so all holes end up blocked, the winning ones included, and
        // that must not count as a win.
        for (var i = 0; i < game.slotList.Count; i++)
            hands.DragOnto(game.stoneList[i], game.slotList[i], 0.4);
        host.StepSeconds(4);
        Assert.Equal(WormPath.NoHole, game.WormHoleIndex);
        Assert.Equal(0f, game.worm!.LocalScale.Y, 2);
        Assert.False(game.IsFinish);

        // A stone taken out and dropped on the table frees hole 3 for the next cycle.
        hands.DragOnto(game.stoneList[3], game.dragLayer!, 0.6);
        host.StepUntil(() => game.WormHoleIndex == 3 && game.worm.SceneObject.ActiveSelf, "the worm at the freed hole", 600);
        Assert.Empty(finishes);
    }

    [Fact]
    public void A_third_stone_keeps_the_win_off_until_a_stone_lands_with_only_the_winning_holes_blocked()
    {
        // Holes 1, 3 and 2 are now blocked. The winning pair is 1 and 2, so the stone in hole 3
        // spoils it.
        hands.DragOnto(game.stoneList[0], game.slotList[1], 0.4);
        hands.DragOnto(game.stoneList[1], game.slotList[3], 0.4);
        hands.DragOnto(game.stoneList[2], game.slotList[2], 0.4);
        Assert.False(game.IsFinish);
        // This leaves just holes 1 and 2 blocked, yet lifting a stone away does not test for the
        // win.
        hands.DragOnto(game.stoneList[1], game.dragLayer!, 0.6);
        Assert.False(game.IsFinish);
        hands.DragOnto(game.stoneList[1], game.slotList[4], 0.4);
        hands.DragOnto(game.stoneList[1], game.slotList[0], 0.4);
        Assert.False(game.IsFinish);
        hands.DragOnto(game.stoneList[1], game.dragLayer!, 0.6);
        Assert.False(game.IsFinish);

        // Only a landing tests the win: the stone in hole 2 lifted off and put back.
        var start = Loom.Headless.TestDriver.CenterOf(game.stoneList[2].SceneObject);
        driver.DragAlong([start, start + new System.Numerics.Vector2(0, -150), start]);
        host.StepSeconds(0.4);
        Assert.True(game.IsFinish);
        Assert.All(game.stoneList, s => Assert.False(s.Draggable));
        // The callback and the worm_jar value are checked after the reward button has been
        // clicked, as the win alone is not the end of the game.
        hands.CollectReward(game);
        host.Step(2);
        Assert.Equal([null], finishes);
        Assert.Equal(1f, flow.playerData!.GetFloat("worm_jar"));
    }
}
