using Loom;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Lines spoken in a room leave its figures in sight: while the walk is up, the story screen's portraits keep
/// clear of the player's figure and of the room's open windows, and the player's own portrait is left out while
/// the player's figure stands in the room, so whoever walks there is seen once when speaking.
/// </summary>
public sealed class RoomLinesClearance(WalkGame walk)
{
    private Func<Rect[]>? keptClear;
    private Func<PortraitData, bool>? figureShown;

    private static PortraitDisplayer? Portraits =>
        GameManager.inst?.avgPlayer?.storyTeller is StoryTellerUI { portraitDisplayer: { } portraits } ? portraits : null;

    /// <summary>The portraits keep clear of the walk's room from now on.</summary>
    public void Keep()
    {
        if (Portraits is not { } portraits)
            return;
        keptClear = RoomAreas;
        portraits.KeepClearOf = keptClear;
        figureShown = IsWalkingFigure;
        portraits.ShownBeneath = figureShown;
    }

    /// <summary>The portraits no longer keep clear of the room, unless something else has asked them since.</summary>
    public void Release()
    {
        if (Portraits is { } portraits && keptClear != null && portraits.KeepClearOf == keptClear)
            portraits.KeepClearOf = null;
        if (Portraits is { } shown && figureShown != null && shown.ShownBeneath == figureShown)
            shown.ShownBeneath = null;
        keptClear = null;
        figureShown = null;
    }

    /// <summary>Whether the portrait is the current role's while that role's figure is in sight in the room shown.</summary>
    public bool IsWalkingFigure(PortraitData portrait)
    {
        ArgumentNullException.ThrowIfNull(portrait);
        if (walk.CurMap?.GetPlayer() is not { SceneObject.ActiveInHierarchy: true } || !walk.SceneObject.ActiveInHierarchy)
            return false;
        if (portrait.isPlayer)
            return true;
        var own = RoleManager.GetCurRole.portraitPath;
        var path = portrait.path;
        return !string.IsNullOrWhiteSpace(own) && !string.IsNullOrWhiteSpace(path)
            && (path == own || path.EndsWith("-" + own, StringComparison.Ordinal));
    }

    /// <summary>The screen areas of the player's figure and the open windows of the room shown.</summary>
    /// <remarks>An array, counted and then filled: a line's first frame reads it (see <see cref="PortraitDisplayer.StandClear"/>).</remarks>
    public Rect[] RoomAreas()
    {
        // No room shown, no areas (an empty array of the count; an empty collection would be generic code).
        var map = walk.SceneObject.ActiveInHierarchy ? walk.CurMap : null;
        var figure = map?.GetPlayer() is { SceneObject: { ActiveInHierarchy: true, RectTransform: { } shown } } ? shown : null;
        var count = figure != null ? 1 : 0;
        var windows = map?.OpenedWindows ?? [];
        foreach (var window in windows)
        {
            if (window.SceneObject is { ActiveInHierarchy: true, RectTransform: not null })
                count++;
        }
        var areas = new Rect[count];
        var at = 0;
        if (figure != null)
            areas[at++] = figure.WorldRect;
        foreach (var window in windows)
        {
            if (window.SceneObject is { ActiveInHierarchy: true, RectTransform: { } shape })
                areas[at++] = shape.WorldRect;
        }
        return areas;
    }
}
