using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// The unseen grip along a clock hand: a child of the hand, wider than the hand is drawn and reaching from near the
/// pin to past its tip, so a press anywhere along the hand takes it (the drag goes up to the hand's own handlers).
/// Where the grips of two hands overlap, the press goes to the hand whose middle line runs nearer to it.
/// </summary>
public sealed class HandGrip : Component, IRaycastFilter
{
    private List<HandGrip>? clockGrips;

    /// <summary>The grips of every hand on this grip's clock face, found once.</summary>
    private List<HandGrip> ClockGrips =>
        clockGrips ??= (SceneObject.Parent?.Parent ?? SceneObject).GetComponentsInChildren<HandGrip>();

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (!TryOffset(screenPoint, out var own))
            return true;
        foreach (var other in ClockGrips)
        {
            if (other != this && !other.IsDestroyed && other.IsActiveAndEnabled && other.Covers(screenPoint, out var offset) && offset < own)
                return false;
        }
        return true;
    }

    /// <summary>Whether the point lies on this grip, and how far from its hand's middle line.</summary>
    private bool Covers(Vector2 screenPoint, out float offset) =>
        TryOffset(screenPoint, out offset) && SceneObject.RectTransform!.ContainsScreenPoint(screenPoint);

    /// <summary>How far the point lies to either side of the hand's middle line.</summary>
    private bool TryOffset(Vector2 screenPoint, out float offset)
    {
        offset = 0f;
        if (SceneObject.RectTransform is not { } rect || !rect.ScreenPointToLocal(screenPoint, out var local))
            return false;
        offset = MathF.Abs(local.X - rect.Rect.Center.X);
        return true;
    }
}
