/*
 * Captures a rect's parent, anchors, pivot, position and size in an AnchoredPos, which can later
 * be applied to that rect or another. SetTo writes the values at once, while TweenTo animates
 * them. Both reparent first, because anchors and anchored position are measured against the
 * parent.
 */
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Layout;

/// <summary>Takes layout snapshots and puts rects into them, at once or tweened.</summary>
public static class AnchoredPosUtil
{
    public static AnchoredPos GetAnchoredPos(RectTransform rect) => new()
    {
        parent = rect.Parent,
        anchorMax = rect.AnchorMax,
        anchorMin = rect.AnchorMin,
        pivot = rect.Pivot,
        anchoredPosition = rect.AnchoredPosition,
        sizeDelta = rect.Rect.Size,
    };

    public static void SetTo(RectTransform rect, AnchoredPos pos)
    {
        rect.SetParent(pos.parent, keepWorld: true);
        rect.AnchorMin = pos.anchorMin;
        rect.AnchorMax = pos.anchorMax;
        rect.Pivot = pos.pivot;
        rect.AnchoredPosition = pos.anchoredPosition;
        rect.SizeDelta = pos.sizeDelta;
    }

    /// <summary>Tweens every part of the layout together over <paramref name="duration"/>; the caller owns the sequence.</summary>
    public static Sequence TweenTo(RectTransform rect, AnchoredPos pos, float duration)
    {
        // The parent changes at once, before the tweens run; only the other values take the
        // duration to arrive.
        rect.SetParent(pos.parent, keepWorld: true);
        var sequence = Tweens.Sequence();
        sequence.Append(rect.MoveAnchored(pos.anchoredPosition, duration));
        // Join runs each tween alongside the appended one, so the sequence lasts one duration, not
        // five.
        sequence.Join(Tweens.To(() => rect.AnchorMax, v => rect.AnchorMax = v, pos.anchorMax, duration));
        sequence.Join(Tweens.To(() => rect.AnchorMin, v => rect.AnchorMin = v, pos.anchorMin, duration));
        sequence.Join(rect.SizeDeltaTo(pos.sizeDelta, duration));
        sequence.Join(Tweens.To(() => rect.Pivot, v => rect.Pivot = v, pos.pivot, duration));
        return sequence;
    }
}
