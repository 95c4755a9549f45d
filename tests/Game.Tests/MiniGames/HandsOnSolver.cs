using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.DropSlots;
using MistyHarbour.MiniGames.Pieces;
using MistyHarbour.MiniGames.PinLock;
using MistyHarbour.MiniGames.Ring;
using MistyHarbour.MiniGames.Tubes;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// Plays the workbench's hands-on games the way a player would, through the real pointer: taps, presses and
/// drags on the screen, stepping the clock between them. The answers are read from the games' content.
/// </summary>
internal sealed class HandsOnSolver(TestDriver driver)
{
    private HeadlessHost Host => driver.Host;

    private static Vector2 Centre(Component component) => TestDriver.CenterOf(component.SceneObject);

    /// <summary>Drags an element's centre onto a target element's centre, then lets its landing play.</summary>
    public void DragOnto(Component piece, Component target, double settle = 0.6)
    {
        driver.Drag(Centre(piece), Centre(target), steps: 8);
        Host.StepSeconds(settle);
    }

    /// <summary>Taps every tube up to its target level.</summary>
    public void Tubes(TubeGroupGame game)
    {
        foreach (var tube in game.tubeList)
        {
            for (var taps = 0; !tube.IsCorrect && taps <= tube.maxValue; taps++)
                driver.Click(tube.touchItem!);
        }
    }

    /// <summary>Flips every page on to its target picture, each flip played out before the next tap.</summary>
    public void FlipBook(FlipBookGame game)
    {
        foreach (var page in game.bookList)
        {
            for (var taps = 0; !page.IsCorrect && taps <= page.contentList.Count; taps++)
            {
                driver.Click(page.btn!);
                Host.StepUntil(() => !page.IsFlipping, "the flip of " + page.SceneObject.Name, 120);
            }
        }
    }

    public void PressRing(CirclePassword game, int index)
    {
        Host.StepUntil(() => game.IsAwaitingPress, "the ring waiting", 600);
        driver.Click(game.btnList[index]);
    }

    /// <summary>A press two buttons on from the first (a jump: wrong), then the whole ring from there, going round backwards.</summary>
    public void Ring(CirclePassword game)
    {
        var count = game.btnList.Count;
        PressRing(game, 0);
        PressRing(game, 2 % count);
        for (var i = 1; i < count; i++)
            PressRing(game, ((2 - i) % count + count) % count);
    }

    /// <summary>Kicks every pin in turn, each as soon as the cooldown allows.</summary>
    public void PinLock(LockGame game)
    {
        for (var i = 0; i < game.PinCount; i++)
        {
            Host.StepUntil(() => game.CanKick, "the kick's cooldown", 120);
            driver.Click(game.kickBtnList[i]);
        }
    }

    public void Jigsaw(JigsawGame game)
    {
        for (var i = 0; i < game.itemList.Count; i++)
            DragOnto(game.itemList[i], game.slotList[i], 0.3);
    }

    /// <summary>
    /// Puts the row in order one place at a time from the left: picks the item that belongs there and puts it back
    /// just left of the item standing there now.
    /// </summary>
    public void Reorder(SlotGame game)
    {
        var slot = game.slot!;
        for (var place = 0; place < game.slotItemArr.Length; place++)
        {
            var wanted = game.slotItemArr[place];
            if (game.Row[place] == wanted)
                continue;
            driver.ClickAt(PuzzleSolver.ScreenOf(wanted.rectTransform, Vector2.Zero));
            Host.StepSeconds(0.6);
            var x = game.Row[place].rectTransform.AnchoredPosition.X - game.itemGap * 0.5f;
            driver.ClickAt(PuzzleSolver.ScreenOf(slot, new Vector2(x, 0f)));
            Host.StepSeconds(0.6);
        }
    }

    /// <summary>Drags a weight onto a pan's drop area.</summary>
    public void Weigh(BalanceGame game, int weight, bool left) =>
        DragOnto(game.itemList[weight], (left ? game.leftDropArea : game.rightDropArea)!.RectTransform!, 0.1);

    /// <summary>
    /// One stone on the hole the worm is at (when that is not a winning hole), a second on one winning hole, and
    /// the first moved from the worm's hole to the other winning hole.
    /// </summary>
    public void WormHole(WormHole game)
    {
        var (first, second) = (game.winHoles[0], game.winHoles[1]);
        Host.StepUntil(() => game.stoneList.All(s => s.Draggable) && game.worm!.SceneObject.ActiveSelf
            && game.WormHoleIndex >= 0 && !game.winHoles.Contains(game.WormHoleIndex), "the worm at a free hole", 1200);
        DragOnto(game.stoneList[0], game.slotList[game.WormHoleIndex]);
        DragOnto(game.stoneList[1], game.slotList[first]);
        DragOnto(game.stoneList[0], game.slotList[second]);
    }

    public void CollectReward(WormHole game)
    {
        Host.StepUntil(() => game.btnCollectReward!.SceneObject.ActiveInHierarchy, "the reward button", 300);
        driver.Click(game.btnCollectReward!);
    }

    /// <summary>Every doll into the slot one along from its own (all wrong), back home after the check, then each into its own.</summary>
    public void Dolls(SlotGame1 game)
    {
        var slots = game.slotList;
        for (var i = 0; i < game.itemList.Count; i++)
        {
            var wrong = slots.First(s => s.id != game.itemList[i].id && s.itemList.Count == 0);
            DragOnto(game.itemList[i], wrong);
        }
        Host.StepSeconds(1.6);
        foreach (var doll in game.itemList)
            DragOnto(doll, slots.Single(s => s.id == doll.id));
    }
}
