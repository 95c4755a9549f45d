using Loom;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Story.Core;

namespace MV.Avg;

/// <summary>
/// Turns clicks on a rich-text label into link clicks, reported with the link's index and id. The link is looked
/// up under the pointer's current position (not the event's) as the UI camera sees it.
/// </summary>
public sealed class GlyphicLink : Component, IPointerClickHandler
{
    public Action<int, string>? onLinkClickCallback;

    /// <summary>
    /// The main controller's camera; before the controller exists (the editor scene, a notice shown at start-up)
    /// the camera of the label's root canvas, and none on an overlay canvas, where screen points are UI points.
    /// </summary>
    public Camera? uiCamera
    {
        get
        {
            if (MistyHarbour.Story.Segments.GameManager.inst is { } manager)
                return manager.mainCamera;
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            return canvas == null ? null : RootCanvasCamera(canvas.RootCanvas);
        }
    }

    public void SetOnLinkClick(Action<int, string>? callback)
    {
        MGLogger.Log("SetOnLinkClick");
        onLinkClickCallback = callback;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null)
            return;
        var camera = uiCamera;
        var point = camera == null ? Input.PointerPosition : UICamera.ScreenToUIPoint(Input.PointerPosition, camera);
        var index = label.FindLinkAt(point);
        if (index < 0)
            return;
        var id = label.Links[index].Id;
        MGLogger.Log("linkIndex:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " linkId:" + id);
        onLinkClickCallback?.Invoke(index, id);
    }

    /// <summary>The camera that renders a root canvas: the scene's UI camera when the canvas is under it, else none.</summary>
    internal static Camera? RootCanvasCamera(Canvas root)
    {
        var camera = UICamera.Find();
        if (camera == null)
            return null;
        for (var at = root.SceneObject.Parent; at != null; at = at.Parent)
        {
            if (at == camera.SceneObject.Parent)
                return camera;
        }
        return null;
    }
}
