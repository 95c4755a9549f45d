using Loom;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// Turns clicks on a rich-text label into link clicks, reported with the link's index and id. The link is looked
/// up under the pointer's current position (not the event's) as the UI camera sees it. While the pointer is over
/// a link, the link is underlined (<see cref="HoveredLink"/>), so a reader sees what a click will open.
/// </summary>
public sealed class GlyphicLink : Component, IPointerClickHandler, IPointerMoveHandler, IPointerExitHandler
{
    public const string UnderlineName = "LinkUnderline";

    public Action<int, string>? onLinkClickCallback;

    /// <summary>The colour of the hover underline.</summary>
    public Color underlineColor = new(0.5f, 0.7f, 1f, 1f);

    private Image? underline;

    /// <summary>The index of the link under the pointer, or -1.</summary>
    public int HoveredLink { get; private set; } = -1;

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

    public void OnPointerMove(PointerEventData e) => Hover(LinkUnderPointer(SceneObject.GetComponent<Label>()));

    public void OnPointerExit(PointerEventData e) => Hover(-1);

    protected override void OnDisable() => Hover(-1);

    private int LinkUnderPointer(Label? label)
    {
        if (label == null)
            return -1;
        var camera = uiCamera;
        var point = camera == null ? Input.PointerPosition : UICamera.ScreenToUIPoint(Input.PointerPosition, camera);
        return label.FindLinkAt(point);
    }

    /// <summary>Underlines the drawn characters of one link (on its first line), or hides the underline for -1.</summary>
    private void Hover(int link)
    {
        HoveredLink = link;
        var label = SceneObject.GetComponent<Label>();
        if (link < 0 || label == null)
        {
            if (underline != null)
                underline.Enabled = false;
            return;
        }
        Rect? box = null;
        foreach (var c in label.CurrentLayout.Characters)
        {
            if (c.Link != link || !c.Kept)
                continue;
            var r = label.GetCharacterRect(c.Index);
            if (box is { } b && Math.Abs(b.YMin - r.YMin) > 0.5f)
                break;
            box = box is { } sofar ? Rect.FromMinMax(System.Numerics.Vector2.Min(sofar.Min, r.Min), System.Numerics.Vector2.Max(sofar.Max, r.Max)) : r;
        }
        if (box is not { } line)
            return;
        if (underline == null)
        {
            var mark = SceneObject.CreateUI(UnderlineName, SceneObject);
            underline = mark.AddComponent<Image>();
            underline.RaycastTarget = false;
            mark.RectTransform!.AnchorMin = mark.RectTransform.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        }
        var rt = underline.RectTransform;
        var own = label.RectTransform.Rect;
        rt.SizeDelta = new System.Numerics.Vector2(line.Width, 3);
        rt.AnchoredPosition = new System.Numerics.Vector2(line.Center.X - own.Center.X, line.YMin + 4 - own.Center.Y);
        underline.Color = underlineColor;
        underline.Enabled = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null)
            return;
        var index = LinkUnderPointer(label);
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
