using System.Numerics;
using Loom.UI;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// A foreground wider than the room's content that slides across its surplus width as the camera moves, so it
/// seems nearer than the room. Rooms scroll their content between −1920 and 1920.
/// </summary>
public class ForegroundMover : InteractiveObject
{
    /// <summary>How far the content may scroll either way.</summary>
    public const float ContentRange = 1920f;

    private RectTransform? rect;
    private float width;

    public override void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        base.Init(onTrigger, playerData);
        rect = SceneObject.RectTransform;
        width = rect?.Rect.Width ?? 0;
    }

    public override void OnMapContentPosChange(float contentWidth, float pos)
    {
        if (rect == null)
            return;
        var surplus = width - contentWidth;
        rect.AnchoredPosition = new Vector2(-surplus / 2 + (pos + ContentRange) / (2 * ContentRange) * surplus, 0);
    }
}
