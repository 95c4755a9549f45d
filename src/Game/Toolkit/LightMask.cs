using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Darkness over the container with a square hole that follows a UI element: four panels (top, bottom, left,
/// right) sized around the hole. The hole sits anchored at the container's centre and the panels at its edges;
/// the hole itself may carry a soft light (<see cref="LightHoleImage"/>).
/// </summary>
public sealed class LightMask : Component
{
    public RectTransform? container;
    public RectTransform? top;
    public RectTransform? bottom;
    public RectTransform? left;
    public RectTransform? right;
    public RectTransform? center;

    /// <summary>Side of the square hole.</summary>
    public float centerSize = 600f;

    /// <summary>Whether a refresh moves and sizes the hole; off, the hole stays where the content put it.</summary>
    public bool refreshCenterBySize = true;

    private Camera? uiCamera;
    private RectTransform? followTarget;

    /// <summary>The element the hole follows; none centres it.</summary>
    public RectTransform? FollowTarget => followTarget;

    /// <summary>Follows <paramref name="follow"/> as <paramref name="camera"/> sees it, and refreshes at once.</summary>
    public void Init(Camera? camera, RectTransform? follow)
    {
        uiCamera = camera;
        followTarget = follow;
        RefreshRect();
    }

    /// <summary>Moves and sizes the hole over the follow target (when it may), then sizes the panels around it.</summary>
    public void RefreshRect()
    {
        if (center == null)
            return;
        if (refreshCenterBySize)
        {
            center.AnchoredPosition = HolePosition();
            center.SizeDelta = new Vector2(centerSize, centerSize);
        }
        RefreshBorder();
    }

    /// <summary>Sizes the four panels so that they cover the container around the hole.</summary>
    public void RefreshBorder()
    {
        if (container == null || center == null)
            return;
        var size = container.Rect.Size;
        var hole = center.AnchoredPosition;
        var holeSize = center.SizeDelta;
        var holeRect = center.Rect.Size;
        var topHeight = size.Y / 2 - hole.Y - holeSize.Y / 2;
        var rightWidth = size.X / 2 - hole.X - holeSize.X / 2;
        top?.SetSizeWithCurrentAnchors(Axis.Vertical, topHeight);
        bottom?.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y - topHeight - holeRect.Y);
        right?.SetSizeWithCurrentAnchors(Axis.Horizontal, rightWidth);
        left?.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X - rightWidth - holeRect.X);
    }

    protected override void OnRectSizeChanged() => RefreshRect();

    /// <summary>The follow target's place in the container, measured from the container's centre; zero without one.</summary>
    private Vector2 HolePosition()
    {
        if (followTarget == null || followTarget.IsDestroyed || container == null)
            return Vector2.Zero;
        var world = followTarget.Position;
        Vector2 local;
        if (uiCamera == null)
        {
            local = container.InverseTransformPoint(world).XY();
        }
        else
        {
            var screen = uiCamera.WorldToScreenPoint(world);
            local = container.InverseTransformPoint(uiCamera.ScreenToWorldPoint(screen)).XY();
        }
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y))
            return Vector2.Zero;
        return local - container.Rect.Center;
    }
}
