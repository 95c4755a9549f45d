using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.UI;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>The UI camera and element rectangles compared in screen space.</summary>
public static class UIUtil
{
    private static Camera? uiCamera;

    /// <summary>
    /// The camera of the UI, remembered for every later caller while it exists (the first caller's lookup decides).
    /// None where the component has no canvas above it or the scene has no UI camera.
    /// </summary>
    public static Camera? GetUICamera(Component component)
    {
        if (uiCamera == null || uiCamera.IsDestroyed)
            uiCamera = component.SceneObject.GetComponentInParent<Canvas>() != null ? UICamera.Find() : null;
        return uiCamera;
    }

    /// <summary>The rect's bounding box as fractions of the screen, 0 to 1 across it.</summary>
    public static Rect GetScreenSpaceRect(RectTransform rect)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in rect.GetWorldCorners())
        {
            var p = new Vector2(corner.X, corner.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var (width, height) = Application.ScreenSize;
        var screen = new Vector2(Math.Max(width, 1), Math.Max(height, 1));
        return Rect.FromMinMax(min / screen, max / screen);
    }

    /// <summary>Whether the two rects share some area on the screen; touching edges do not count.</summary>
    public static bool IsOverlap(RectTransform a, RectTransform b)
    {
        var ra = GetScreenSpaceRect(a);
        var rb = GetScreenSpaceRect(b);
        return ra.XMin < rb.XMax && rb.XMin < ra.XMax && ra.YMin < rb.YMax && rb.YMin < ra.YMax;
    }
}
