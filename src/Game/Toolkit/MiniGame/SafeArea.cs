/*
 * Converts the screen's safe area from screen units to anchors, which are fractions of the parent,
 * so the fit matches the screen only under a parent that fills it.
 */
using System.Numerics;
using Loom;
using Loom.UI;

namespace MV.MiniGame;

/// <summary>Fits its rect to the screen's safe area once, when created; the sides not fitted stay at the screen's edge.</summary>
public sealed class SafeArea : Component
{
    public bool fitLeft = true;
    public bool fitRight = true;
    public bool fitTop = true;
    public bool fitBottom = true;
    public RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform = RectTransform;
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (rectTransform == null)
            return;
        var (x, y, width, height) = Application.SafeArea;
        var (sw, sh) = Application.ScreenSize;
        // Both sizes are divisors below.
        if (sw <= 0 || sh <= 0)
        {
            Log.Error("SafeArea: the screen has no size; " + SceneObject.Path + " is left as it is");
            return;
        }
        // On a screen 1000 wide, a safe area at x 50 and 900 wide gives anchors 0.05 and 0.95.
        rectTransform.AnchorMin = new Vector2(fitLeft ? x / sw : 0, fitBottom ? y / sh : 0);
        rectTransform.AnchorMax = new Vector2(fitRight ? (x + width) / sw : 1, fitTop ? (y + height) / sh : 1);
        // Zero offsets put the edges exactly on the anchors, dropping any margins the rect had.
        rectTransform.OffsetMax = Vector2.Zero;
        rectTransform.OffsetMin = Vector2.Zero;
    }
}
