using System.Numerics;
using Loom.Rendering.Targets;

namespace Loom.UI;

/// <summary>
/// The camera that stands for the UI: the object "Game/Canvas Camera" of the boot scene. Screen points
/// (pixels of what the UI camera shows, origin bottom left, y up: the target's when it renders into one, the
/// screen's otherwise) convert to and from UI points (the canvases' logical 1920x1080 space, where rect
/// transforms live).
/// </summary>
public static class UICamera
{
    public const string ObjectPath = "Game/Canvas Camera";

    /// <summary>The UI camera, or null when the scene has none (conversions then use the screen).</summary>
    public static Camera? Find() => World.Find(ObjectPath)?.GetComponent<Camera>();

    public static Vector2 ScreenToUIPoint(Vector2 screen, Camera? camera = null) => screen * (Canvas.ReferenceSize / PixelSize(camera));

    public static Vector2 UIToScreenPoint(Vector2 ui, Camera? camera = null) => ui * (PixelSize(camera) / Canvas.ReferenceSize);

    /// <summary>A screen point in the local space of a rect (origin at its pivot); false when the rect cannot be inverted.</summary>
    public static bool ScreenPointToLocal(RectTransform rect, Vector2 screen, out Vector2 local, Camera? camera = null) =>
        rect.ScreenPointToLocal(ScreenToUIPoint(screen, camera), out local);

    /// <summary>Where a point of a rect's local space shows on the screen.</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 local, Camera? camera = null) =>
        UIToScreenPoint(rect.LocalToScreenPoint(local), camera);

    private static Vector2 PixelSize(Camera? camera)
    {
        var (w, h) = (camera ?? Find())?.PixelSize ?? Application.ScreenSize;
        return new Vector2(Math.Max(w, 1), Math.Max(h, 1));
    }
}
