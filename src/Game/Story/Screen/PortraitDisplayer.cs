using System.Collections;
using Loom;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Screen;

/// <summary>The three portrait slots of the story screen: left, right and centre.</summary>
public sealed class PortraitDisplayer : Component
{
    public const float ShowTime = 0.7f;
    public const float HideTime = 0.3f;

    public PortraitItem? leftPortraitItem;
    public PortraitItem? rightPortraitItem;
    public PortraitItem? centerPortraitItem;

    private DialogueData? shownLine;

    /// <summary>Shows a line's portraits; every slot is complete after the show time or at the flag.</summary>
    public IEnumerator CorShow(DialogueData line, DataHolder<bool> flag)
    {
        shownLine = line;
        leftPortraitItem?.ShowPortrait(line.leftPortraitData, ShowTime, 0, IsSpeaker(0));
        rightPortraitItem?.ShowPortrait(line.rightPortraitData, ShowTime, 1, IsSpeaker(1));
        centerPortraitItem?.ShowPortrait(line.centerPortraitData, ShowTime, 2, IsSpeaker(2));
        yield return MiniGameUtil.WaitForSeconds(ShowTime, flag);
        foreach (var slot in Slots())
            slot.StopTweenAndShowImmediately();
    }

    /// <summary>
    /// Fades every slot out, then empties them. The fades are recorded on the slots, so a slot cleared early
    /// (the flag ended the wait) stops its fade and a portrait shown next is not faded away by it.
    /// </summary>
    public IEnumerator CorHideAll(DataHolder<bool> flag)
    {
        foreach (var slot in Slots())
            slot.FadeOutForHide(HideTime);
        yield return MiniGameUtil.WaitForSeconds(HideTime, flag);
        foreach (var slot in Slots())
            slot.ClearView();
    }

    public void ClearView()
    {
        foreach (var slot in Slots())
            slot.ClearView();
    }

    public bool IsSpeaker(int rolePos) =>
        shownLine != null && !string.IsNullOrWhiteSpace(shownLine.role) && shownLine.rolePos == rolePos;

    private IEnumerable<PortraitItem> Slots()
    {
        if (leftPortraitItem != null)
            yield return leftPortraitItem;
        if (rightPortraitItem != null)
            yield return rightPortraitItem;
        if (centerPortraitItem != null)
            yield return centerPortraitItem;
    }
}
