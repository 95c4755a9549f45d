using Loom;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Lines spoken in a room leave its figures in sight: while the walk is up, the story screen's portraits keep
/// clear of the player's figure and of the room's open windows.
/// </summary>
public sealed class RoomLinesClearance(WalkGame walk)
{
    private Func<IReadOnlyList<Rect>>? keptClear;

    private static PortraitDisplayer? Portraits =>
        GameManager.inst?.avgPlayer?.storyTeller is StoryTellerUI { portraitDisplayer: { } portraits } ? portraits : null;

    /// <summary>The portraits keep clear of the walk's room from now on.</summary>
    public void Keep()
    {
        if (Portraits is not { } portraits)
            return;
        keptClear = RoomAreas;
        portraits.KeepClearOf = keptClear;
    }

    /// <summary>The portraits no longer keep clear of the room, unless something else has asked them since.</summary>
    public void Release()
    {
        if (Portraits is { } portraits && keptClear != null && portraits.KeepClearOf == keptClear)
            portraits.KeepClearOf = null;
        keptClear = null;
    }

    /// <summary>The screen areas of the player's figure and the open windows of the room shown.</summary>
    public IReadOnlyList<Rect> RoomAreas()
    {
        var areas = new List<Rect>();
        if (walk.CurMap is not { } map || !walk.SceneObject.ActiveInHierarchy)
            return areas;
        if (map.GetPlayer() is { SceneObject: { ActiveInHierarchy: true, RectTransform: { } figure } })
            areas.Add(figure.WorldRect);
        foreach (var window in map.OpenedWindows)
        {
            if (window.SceneObject is { ActiveInHierarchy: true, RectTransform: { } shape })
                areas.Add(shape.WorldRect);
        }
        return areas;
    }
}
