using Loom.Content;
using MistyHarbour.MiniGames.DropSlots;
using MistyHarbour.MiniGames.Pieces;
using MistyHarbour.MiniGames.PinLock;
using MistyHarbour.MiniGames.Ring;
using MistyHarbour.MiniGames.Tubes;

namespace MistyHarbour.MiniGames;

/// <summary>
/// The content build's check of the hands-on games in templates, for authored values that would leave a game
/// unplayable or unsolvable: tube levels and targets on their scale, pages with pictures, a ring with a light per
/// button, a lock whose lists agree, a row order placing each item once,
/// a jigsaw with a slot and a return place per piece, a worm hole with its winning pair, dolls with a slot each.
/// </summary>
public sealed class HandsOnCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        return content.ComponentFaults(found => Faults(found.Component)).ToList();
    }

    private static IEnumerable<string> Faults(object component)
    {
        switch (component)
        {
            case TubeItem tube:
                if (tube.maxValue < 0 || tube.scaleList.Count != tube.maxValue + 1)
                    yield return "the tube needs one liquid height per level from 0 to its highest";
                if (tube.value < 0 || tube.value > tube.maxValue || tube.correctValue < 0 || tube.correctValue > tube.maxValue)
                    yield return "the tube's start or target level is off its scale";
                break;
            case FlipBookPage page:
                if (page.contentList.Count == 0)
                    yield return "the page has no pictures";
                else if (page.curIndex < 0 || page.curIndex >= page.contentList.Count || page.correctIndex < 0 || page.correctIndex >= page.contentList.Count)
                    yield return "the page's start or target picture is not among its pictures";
                break;
            case CirclePassword ring:
                if (ring.btnList.Count < 2)
                    yield return "a ring of fewer than two buttons never opens";
                if (ring.lightList.Count != ring.btnList.Count)
                    yield return "the ring needs one light per button";
                break;
            case LockGame lockGame:
                foreach (var fault in LockFaults(lockGame))
                    yield return fault;
                break;
            case LockSlot pin when !(pin.sprintMinHeight < pin.sprintUnlockHeight && pin.sprintUnlockHeight < pin.springHeight):
                yield return "the pin's kicked length, unlock height and rest length must rise in that order";
                break;
            case SlotGame row:
                SlotOrder.Arrange(row.slotItemArr, row.startOrder, out var problem);
                if (problem != null)
                    yield return "the start order does not place each item once (" + problem + ")";
                break;
            case JigsawGame jigsaw:
                if (jigsaw.slotList.Count != jigsaw.itemList.Count)
                    yield return "the jigsaw needs one slot per piece";
                if (jigsaw.originPosList.Count != jigsaw.itemList.Count)
                    yield return "the jigsaw needs one return place per piece";
                break;
            case WormHole worm:
                if (worm.slotList.Count < 5)
                    yield return "the worm needs five holes";
                if (worm.winHoles.Count != 2 || worm.winHoles.Distinct().Count() != 2 || worm.winHoles.Any(h => h < 0 || h >= worm.slotList.Count))
                    yield return "the winning holes must be two different holes of the game";
                if (worm.stoneList.Count < 2)
                    yield return "two stones at least are needed to block the winning holes";
                break;
            case SlotGame1 dolls:
                if (dolls.slotList.Count == 0 || dolls.slotList.Count != dolls.itemList.Count)
                    yield return "the dolls need one slot each";
                break;
        }
    }

    /// <summary>Lists of one length and release times a spring can grow back in.</summary>
    private static IEnumerable<string> LockFaults(LockGame game)
    {
        if (game.slotList.Count != game.kickBtnList.Count || game.slotList.Count != game.releaseTimeList.Count)
            yield return "the lock needs one kick button and one release time per pin";
        if (game.slotList.Count == 0)
            yield return "the lock has no pins";
        if (game.releaseTimeList.Any(t => !(t > 0f)))
            yield return "every release time must be above 0 s";
        if (!(game.kickCoolDown >= 0f) || !(game.kickStayTime >= 0f))
            yield return "the kick's stay and cooldown cannot be negative";
    }
}
