using System.Collections;
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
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
    private readonly Dictionary<PortraitItem, SlotHome> homes = new();

    /// <summary>
    /// The screen areas the portraits keep clear of while a line is shown (the figures of the room it is spoken
    /// in); none when unset. A portrait that would cover one stands aside for that line.
    /// </summary>
    public Func<Rect[]>? KeepClearOf { get; set; }

    /// <summary>
    /// Whether a portrait shows someone the screen under the story already shows as a figure (the player walking
    /// in a room): such a portrait is left out, so the speaker is seen once; none when unset.
    /// </summary>
    public Func<PortraitData, bool>? ShownBeneath { get; set; }

    /// <summary>Shows a line's portraits; every slot is complete after the show time or at the flag.</summary>
    public IEnumerator CorShow(DialogueData line, DataHolder<bool> flag)
    {
        shownLine = line;
        var (left, right, centre) = (Drawn(line.leftPortraitData), Drawn(line.rightPortraitData), Drawn(line.centerPortraitData));
        // A line with no portrait coming or going (one said over a room) has nothing to wait for: its words come at once.
        var fades = Fades(leftPortraitItem, left) || Fades(rightPortraitItem, right) || Fades(centerPortraitItem, centre);
        leftPortraitItem?.ShowPortrait(left, ShowTime, 0, IsSpeaker(0));
        rightPortraitItem?.ShowPortrait(right, ShowTime, 1, IsSpeaker(1));
        centerPortraitItem?.ShowPortrait(centre, ShowTime, 2, IsSpeaker(2));
        StandClear();
        if (fades)
            yield return MiniGameUtil.WaitForSeconds(ShowTime, flag);
        foreach (var slot in Slots())
            slot.StopTweenAndShowImmediately();
        StandClear();
    }

    private static bool Fades(PortraitItem? slot, PortraitData? portrait) => slot != null && slot.Fades(portrait);

    /// <summary>The portrait a slot draws for the line: none for one of a figure already in sight.</summary>
    private PortraitData? Drawn(PortraitData? portrait) =>
        portrait != null && portrait.HasAnyContent() && ShownBeneath?.Invoke(portrait) == true ? null : portrait;

    /// <summary>Puts every slot back at its own place, then moves each shown portrait aside from the areas to keep clear.</summary>
    /// <remarks>
    /// Runs in a line's first frame: it keeps to loops and arrays, as generic code of another assembly over a value
    /// type (a list of rects, a table of positions) is compiled in the frame that first runs it.
    /// </remarks>
    public void StandClear()
    {
        foreach (var slot in Slots())
        {
            if (slot.SceneObject.RectTransform is not { } rect)
                continue;
            if (homes.TryGetValue(slot, out var home))
                rect.AnchoredPosition = home.At;
            else
                homes[slot] = new SlotHome(rect.AnchoredPosition);
        }
        var areas = KeepClearOf?.Invoke();
        if (areas == null || areas.Length == 0 || SceneObject.RectTransform is not { } screen)
            return;
        var bounds = screen.WorldRect;
        foreach (var slot in Slots())
        {
            if (slot.SceneObject.RectTransform is not { } rect || !TryDrawn(slot, out var drawn))
                continue;
            var dx = PortraitPlacement.ClearShift(drawn, areas, bounds.XMin, bounds.XMax);
            if (dx == 0f)
                continue;
            var perWorld = bounds.Width > 0f ? screen.Rect.Width / bounds.Width : 1f;
            rect.AnchoredPosition += new Vector2(dx * perWorld, 0f);
        }
    }

    /// <summary>The screen area of what a slot draws: its visible pictures and figure; false when it shows nothing.</summary>
    private static bool TryDrawn(PortraitItem slot, out Rect area)
    {
        area = default;
        var any = false;
        foreach (var graphic in slot.SceneObject.GetComponentsInChildren<Graphic>(false))
        {
            if (graphic.Color.A <= 0f)
                continue;
            if (graphic.SceneObject.RectTransform is not { } shape)
                continue;
            var at = shape.WorldRect;
            area = any ? Rect.FromMinMax(Vector2.Min(area.Min, at.Min), Vector2.Max(area.Max, at.Max)) : at;
            any = true;
        }
        return any;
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

    /// <summary>Where a slot stands when nothing moves it aside.</summary>
    private sealed class SlotHome(Vector2 at)
    {
        public Vector2 At { get; } = at;
    }
}
