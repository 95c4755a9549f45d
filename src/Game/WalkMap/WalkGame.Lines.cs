using Loom;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Lines spoken in a room leave its figures in sight: while the walk is up, the story screen's portraits keep
/// clear of the player's figure and of the room's open windows.
/// </summary>
public sealed partial class WalkGame
{
    private Func<IReadOnlyList<Rect>>? keptClear;

    private static PortraitDisplayer? Portraits =>
        GameManager.inst?.avgPlayer?.storyTeller is StoryTellerUI { portraitDisplayer: { } portraits } ? portraits : null;

    private void KeepLinesClearOfTheRoom()
    {
        if (Portraits is not { } portraits)
            return;
        keptClear = RoomAreas;
        portraits.KeepClearOf = keptClear;
    }

    private void ReleaseLines()
    {
        if (Portraits is { } portraits && keptClear != null && portraits.KeepClearOf == keptClear)
            portraits.KeepClearOf = null;
        keptClear = null;
    }

    /// <summary>The screen areas of the player's figure and the open windows of the room shown.</summary>
    public IReadOnlyList<Rect> RoomAreas()
    {
        var areas = new List<Rect>();
        if (curMap == null || !SceneObject.ActiveInHierarchy)
            return areas;
        if (curMap.GetPlayer() is { SceneObject: { ActiveInHierarchy: true, RectTransform: { } figure } })
            areas.Add(figure.WorldRect);
        foreach (var window in curMap.OpenedWindows)
        {
            if (window.SceneObject is { ActiveInHierarchy: true, RectTransform: { } shape })
                areas.Add(shape.WorldRect);
        }
        return areas;
    }
}
