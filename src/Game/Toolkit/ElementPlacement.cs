using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>Places interface elements aside, by fractions of their own or their parent's size, and fits images to boxes.</summary>
public static class ElementPlacement
{
    /// <summary>
    /// Puts the rectangle at <paramref name="dir"/>: fractions of its own size from its rest position, or with
    /// <paramref name="byParent"/> fractions of the parent's size from the parent's lower-left corner to the pivot.
    /// Running tweens of the rectangle are killed first. Tweened when <paramref name="tweenTime"/> is above 0
    /// (the tween is returned), else placed at once (null).
    /// </summary>
    public static Tweener<Vector2>? MoveAside(RectTransform rectTransform, Vector2 dir, float tweenTime = 0,
        Ease ease = Ease.OutQuad, bool byParent = false) =>
        MoveAside(rectTransform, dir.X, dir.Y, tweenTime, ease, byParent);

    /// <summary>As the vector form; an absent fraction keeps the current anchored coordinate on its axis.</summary>
    public static Tweener<Vector2>? MoveAside(RectTransform rectTransform, float? x, float? y, float tweenTime = 0,
        Ease ease = Ease.OutQuad, bool byParent = false)
    {
        if (byParent && rectTransform.Parent is not RectTransform)
        {
            Log.Error("MoveAside by parent: " + rectTransform.SceneObject.Path + " has no rect parent; left where it is");
            return null;
        }
        var aim = GetMoveAsideTargetPos(rectTransform, x, y, byParent);
        Tweens.Kill(rectTransform);
        if (tweenTime > 0)
            return rectTransform.MoveAnchored(aim, tweenTime).WithEase(ease);
        rectTransform.AnchoredPosition = aim;
        return null;
    }

    internal static Vector2 GetMoveAsideTargetPos(RectTransform rectTransform, float? x, float? y, bool byParent)
    {
        // The fractions are read without their Value, code the release build leaves to the frame that first runs
        // it (a portrait's first move).
        var current = rectTransform.AnchoredPosition;
        if (!byParent)
        {
            var size = rectTransform.Rect.Size;
            return new Vector2(x.HasValue ? x.GetValueOrDefault() * size.X : current.X, y.HasValue ? y.GetValueOrDefault() * size.Y : current.Y);
        }
        var parent = rectTransform.ParentRect.Size;
        var anchorCentre = (rectTransform.AnchorMin + rectTransform.AnchorMax) / 2;
        return new Vector2(
            x.HasValue ? x.GetValueOrDefault() * parent.X - anchorCentre.X * parent.X : current.X,
            y.HasValue ? y.GetValueOrDefault() * parent.Y - anchorCentre.Y * parent.Y : current.Y);
    }

    /// <summary>The inverse of the parent form: where the pivot stands as fractions of the parent's size (0 on an axis of no size).</summary>
    public static Vector2 GetMoveAsidePosInParent(RectTransform rectTransform)
    {
        var parent = rectTransform.ParentRect.Size;
        var anchorCentre = (rectTransform.AnchorMin + rectTransform.AnchorMax) / 2;
        var position = rectTransform.AnchoredPosition;
        return new Vector2(
            parent.X == 0 ? 0 : (position.X + anchorCentre.X * parent.X) / parent.X,
            parent.Y == 0 ? 0 : (position.Y + anchorCentre.Y * parent.Y) / parent.Y);
    }

    /// <summary>
    /// Sizes the image to its sprite, then scales it evenly to touch the box. A sprite of no width or height is
    /// left at its native size.
    /// </summary>
    public static void AutoSetNativeSize(Image image, float maxWidth, float maxHeight)
    {
        image.SetNativeSize();
        var sprite = image.ActiveSprite;
        if (sprite == null)
            return;
        var current = image.RectTransform.SizeDelta;
        if (current.X == 0 || current.Y == 0)
            return;
        var k = Math.Min(maxWidth / current.X, maxHeight / current.Y);
        image.RectTransform.SizeDelta = sprite.Rect.Size * k;
    }
}
