using Loom.UI;
using MistyHarbour.WalkMap.Objects;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's camera: it scrolls the room's content to follow the focus figure, never past the room's edges nor
/// more than a quarter view a step, and tells the room's objects where the content now stands.
/// </summary>
internal sealed class RoomCamera(WalkMap room, IReadOnlyList<InteractiveObject> objects)
{
    private float lastContentPos = float.NaN;

    /// <summary>The figure the camera follows; the player after entry.</summary>
    public MapVisual? FocusTarget { get; set; }

    /// <summary>Whether the view, <paramref name="container"/> wide, has come to rest where it follows the focus figure.</summary>
    public bool HasArrived(RectTransform? container)
    {
        var map = room.ContentMap;
        if (map == null || container == null || FocusTarget == null)
            return true;
        return MathF.Abs(map.PosX - Goal(map, container.Rect.Width)) < ArrivedWithin;
    }

    /// <summary>How near its goal, in pixels, the view counts as come to rest.</summary>
    public const float ArrivedWithin = 2f;

    /// <summary>Where the content stands when the view follows the focus figure (the middle when the room is narrower).</summary>
    private float Goal(MapVisual map, float view)
    {
        var width = map.rectTransform.Rect.Width;
        if (view > width || FocusTarget == null)
            return 0f;
        var surplus = (width - view) / 2f;
        return Math.Clamp(view * WalkMap.walkerCameraDefaultPos - FocusTarget.PosX, -surplus, surplus);
    }

    /// <summary>Follows the focus figure in a view of <paramref name="container"/>'s width.</summary>
    public void Follow(RectTransform? container, bool immediately, float deltaTime)
    {
        var map = room.ContentMap;
        if (map == null || container == null)
            return;
        var view = container.Rect.Width;
        var width = map.rectTransform.Rect.Width;
        if (view > width)
        {
            map.PosX = 0;
        }
        else if (FocusTarget != null)
        {
            var goal = Goal(map, view);
            map.PosX = immediately ? goal : Step(map.PosX, goal, view, deltaTime);
        }
        if (map.PosX != lastContentPos)
        {
            lastContentPos = map.PosX;
            foreach (var interactive in objects)
                interactive.OnMapContentPosChange(width, map.PosX);
        }
    }

    /// <summary>The camera's next position: current + the step (at most a quarter view) × (1 − ratio ^ deltaTime).</summary>
    public static float Step(float current, float goal, float view, float deltaTime)
    {
        var step = Math.Clamp(goal - current, -view / 4f, view / 4f);
        return current + step * (1f - MathF.Pow(WalkMap.cameraMoveRatio, deltaTime));
    }
}
