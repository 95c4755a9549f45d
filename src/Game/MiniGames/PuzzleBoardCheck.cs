/*
 * Checks authored puzzle components and returns readable fault messages, changing nothing in the
 * content. For each template it first judges the components one at a time, with rules chosen by
 * component type, and then compares the template's blocks with one another. The second pass is
 * needed because a repeated name or a shared solved cell shows only across blocks. Both passes
 * feed one list, which stays empty when no rule is broken.
 */
using Loom.Content;
using MistyHarbour.MiniGames.MapGames;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.MiniGames.SlidingBlocks;

namespace MistyHarbour.MiniGames;

/// <summary>
/// The content build's check of the puzzle boards in templates, for the authored values the games cannot repair
/// at run time: block names that a layout record can carry (unique, without "_" or ";") on cells of their grid
/// with distinct solved cells; melodies that name existing keys and fit the staff; ordered mechanisms with their
/// two doors and shakes that read; a dial with a target per element; tile grids with rows and columns; tubes with
/// a look each; the shunting board's three cells; ordering games with data for every step and
/// sequence games whose result reads as one command.
/// </summary>
public sealed class PuzzleBoardCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var template in content.Templates)
        {
            faults.AddRange(template.ComponentFaults(Faults));
            // Blocks are gathered per template, so the same name or solved cell in two different
            // templates is no fault.
            CheckBlockNames(template.Address, template.Components.Where(f => f.Component is KlotskiItem).ToList(), faults);
        }
        return faults;
    }

    /// <summary>
    /// Yields nothing for a component type without a case, or when a case's guard finds its data in
    /// order. A case without a guard can report several faults for one component.
    /// </summary>
    private static IEnumerable<string> Faults(DetachedComponent found)
    {
        switch (found.Component)
        {
            case KlotskiItem block:
                var cells = block.containerWidth * block.containerHeight;
                if (!block.pos.IsInside(block.containerWidth, block.containerHeight))
                    yield return "the block stands off its " + block.containerWidth + " × " + block.containerHeight + " grid";
                // Cells count from 0, and -1 is allowed for a block that has no solved cell. On a
                // 4 × 5 grid the accepted values are -1 to 19.
                if (block.correctPos < -1 || block.correctPos >= cells)
                    yield return "the block's solved cell " + block.correctPos + " is not on its grid";
                break;
            case KlotskiGame board when board.width <= 0 || board.height <= 0:
                yield return "the board needs a width and a height";
                break;
            case KlotskiGame2 shunting:
                // The limits are constants of a generic type, so some type argument has to be
                // named to read them; object serves only for that.
                if (shunting.startLower.Count != ShuntingBoard<object>.LowerCount || shunting.solvedLower.Count != ShuntingBoard<object>.LowerCount)
                    yield return "the lower part's start and solved cells need three entries each";
                if (shunting.startPartPosition < 0 || shunting.startPartPosition > ShuntingBoard<object>.LastPartPosition)
                    yield return "the lower part starts off the upper row";
                break;
            case PianoGame piano:
                if (piano.correctPassword.Length == 0)
                    yield return "the piano has no melody";
                // An empty melody passes here, since Any finds nothing in it; the check above
                // reports that case.
                if (piano.correctPassword.Any(k => k < 0 || k >= piano.keyDatas.Count))
                    yield return "the melody names a key the piano does not have";
                // Compares counts only: a melody of 8 notes needs at least 8 keys and 8 note
                // pictures, even if it repeats a key.
                if (piano.keyDatas.Count < piano.correctPassword.Length || piano.keyImages.Count < piano.correctPassword.Length)
                    yield return "the melody is longer than the keys or the note pictures";
                break;
            case ChooseMapGameContent choose when !choose.HasEnoughData():
                yield return "the ordering game needs a pick button, a slot, a picked entry and a target for each of its " + choose.totalStep + " steps";
                break;
            // A blank result is accepted. Otherwise splitting at single spaces must give exactly
            // three parts: "a = 1" gives three, "a=1" gives one, and a doubled space adds an empty
            // part and fails.
            case GeneralMapGameContent show when !string.IsNullOrWhiteSpace(show.resultStr) && show.resultStr.Split(' ').Length != 3:
                yield return "the result \"" + show.resultStr + "\" is not one command of key, operator and value";
                break;
            case TapByOrderGame mechanism:
                if (mechanism.btnList.Count < 2)
                    yield return "the mechanism needs its two doors among its buttons";
                if (mechanism.orderList.Count == 0)
                    yield return "the mechanism has no order and never opens";
                break;
            case DisplayItem display:
                // Null entries are passed over by the null-conditional test, and only shake
                // actions have their text parsed; each unreadable one gets its own fault.
                foreach (var action in display.displayActionList.Where(a => a?.type == DisplayItem.DisplayActionType.ShakeRotationZ))
                {
                    if (!ShakeSpec.TryParse(action.stringValue, out _))
                        yield return "the shake \"" + action.stringValue + "\" is not angle_vibrato_elasticity";
                }
                break;
            case AlchemyGame alchemy:
                if (alchemy.tubeIsBlackList.Count != alchemy.tubeList.Count)
                    yield return "every tube needs its pouring look";
                // Looks for the recipe's name among the written fields and does not judge the
                // recipe itself. Using nameof keeps the check in step if the field is renamed.
                if (!found.Written.Contains(nameof(AlchemyGame.recipe)))
                    yield return "the flask has no recipe";
                break;
            // Two empty lists have equal counts, so the zero test is needed to report a dial with
            // no targets.
            case RotateLockGame safe when safe.targetDegrees.Count == 0 || safe.targetDegrees.Count != safe.lockList.Count:
                yield return "the dial and its discs need one target angle each";
                break;
            case WireConnectGame tiles:
                if (tiles.rowCount <= 0 || tiles.colCount <= 0)
                    yield return "the picture needs rows and columns";
                else if (!tiles.autoCutTexture && tiles.textureList.Count != tiles.rowCount * tiles.colCount)
                    yield return "an uncut picture needs one texture per tile";
                break;
        }
    }

    private static void CheckBlockNames(string address, List<DetachedComponent> blocks, List<string> faults)
    {
        // Ordinal comparison makes names that differ only in case, such as "A" and "a", two
        // different names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var block in blocks)
        {
            var name = block.ObjectName;
            // An empty or unusable name is reported here and never enters the set, so using it
            // again repeats this fault instead of the duplicate one.
            if (name.Length == 0 || name.Contains('_', StringComparison.Ordinal) || name.Contains(';', StringComparison.Ordinal))
                faults.Add(address + " " + block.JsonPath + " (" + name + "): a block's name is written in the layout record and may hold neither \"_\" nor \";\"");
            else if (!seen.Add(name))
                faults.Add(address + " " + block.JsonPath + " (" + name + "): the block name is used twice on the board");
        }
        // Blocks with a negative solved cell are left out, so many of them may share -1. Grouping
        // gives one fault per contested cell: three blocks on cell 5 yield a single message.
        var judged = blocks.Select(b => (KlotskiItem)b.Component).Where(b => b.correctPos >= 0).GroupBy(b => b.correctPos).Where(g => g.Count() > 1);
        foreach (var cell in judged)
            faults.Add(address + ": two blocks belong on the solved cell " + cell.Key);
    }
}
