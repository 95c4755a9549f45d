using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Layout;

/// <summary>Turns a rect's corners into anchors and back.</summary>
public static class PaneTools
{
    /// <summary>Moves the corners into the anchors: the rect keeps its place and size and now stretches with its parent.</summary>
    public static void SetAnchorsToCorners(RectTransform rect)
    {
        if (rect.Parent is not RectTransform parent)
        {
            Log.Error("PaneTools.SetAnchorsToCorners: " + rect.SceneObject.Path + " has no rect parent");
            return;
        }
        var size = parent.Rect.Size;
        if (size.X == 0 || size.Y == 0)
        {
            Log.Error("PaneTools.SetAnchorsToCorners: the parent of " + rect.SceneObject.Path + " has no size");
            return;
        }
        var offsetMin = rect.OffsetMin;
        var offsetMax = rect.OffsetMax;
        rect.AnchorMin = rect.AnchorMin + offsetMin / size;
        rect.AnchorMax = rect.AnchorMax + offsetMax / size;
        rect.OffsetMax = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
    }

    /// <summary>Makes the rect fill its anchors.</summary>
    public static void SetCornersToAnchors(RectTransform? rect)
    {
        if (rect == null)
            return;
        rect.OffsetMax = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
    }
}
