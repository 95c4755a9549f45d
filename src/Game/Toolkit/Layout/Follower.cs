/*
 * Each LateUpdate writes the parts selected in followType from target onto this object's
 * transform, with no offset or smoothing.
 */
using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Layout;

/// <summary>Copies the chosen parts of another transform every frame.</summary>
public sealed class Follower : Component
{
    /// <summary>
    /// Each part has its own bit, so parts combine: Position | Scale is 17.
    /// </summary>
    [Flags]
    public enum FollowType
    {
        None = 0,
        Position = 1,
        LocalPosition = 2,
        AnchorPosition = 4,
        LocalEulerAngles = 8,
        Scale = 16,
    }

    public FollowType followType;
    public Transform? target;

    protected override void LateUpdate() => DoFollow();

    public void DoFollow()
    {
        // Without a live target the transform stays where the last copy left it.
        if (target == null || target.IsDestroyed)
            return;
        // The position parts are written in this order, so when several are chosen the later write
        // wins where they overlap.
        if (followType.HasFlag(FollowType.Position))
            Transform.Position = target.Position;
        if (followType.HasFlag(FollowType.LocalPosition))
            Transform.LocalPosition = target.LocalPosition;
        // Skipped silently unless both transforms are rects.
        if (followType.HasFlag(FollowType.AnchorPosition) && Transform is RectTransform own && target is RectTransform other)
            own.AnchoredPosition = other.AnchoredPosition;
        if (followType.HasFlag(FollowType.LocalEulerAngles))
            Transform.LocalEulerAngles = target.LocalEulerAngles;
        if (followType.HasFlag(FollowType.Scale))
            Transform.LocalScale = target.LocalScale;
    }
}
