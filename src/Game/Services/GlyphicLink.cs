using Loom;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// Turns clicks on a rich-text label into link clicks, reported with the link's index and id. The link is looked
/// up under the pointer's current position (not the event's) as the UI camera sees it. While the pointer is over
/// a link, the link is underlined (<see cref="HoveredLink"/>), so a reader sees what a click will open. Each link
/// also takes the keyboard's ring (Tab, the arrows), and Enter or Space on it reports it as a click would.
/// </summary>
public sealed class GlyphicLink : Component, IPointerClickHandler, IPointerMoveHandler, IPointerExitHandler
{
    public const string UnderlineName = "LinkUnderline";

    /// <summary>The start of the name of each link's key target ("LinkKey0", "LinkKey1", ...).</summary>
    public const string LinkKeyName = "LinkKey";

    public Action<int, string>? onLinkClickCallback;

    /// <summary>The colour of the hover underline.</summary>
    public Color underlineColor = new(0.5f, 0.7f, 1f, 1f);

    private Image? underline;

    private readonly List<KeyboardPiece> linkKeys = new();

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
        if (FirstLineOf(label, link) is not { } line)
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
        if (index >= 0)
            Open(label, index);
    }

    /// <summary>A link clicked or pressed by its key: its index and id go to the handler.</summary>
    private void Open(Label label, int index)
    {
        var id = label.Links[index].Id;
        MGLogger.Log("linkIndex:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " linkId:" + id);
        onLinkClickCallback?.Invoke(index, id);
    }

    /// <summary>Keeps one key target over each link's first line, so Tab and the arrows reach the links too.</summary>
    protected override void Update()
    {
        var label = SceneObject.GetComponent<Label>();
        var count = label?.Links.Count ?? 0;
        while (linkKeys.Count < count)
            linkKeys.Add(NewLinkKey(linkKeys.Count));
        for (var i = 0; i < linkKeys.Count; i++)
        {
            var box = i < count ? FirstLineOf(label!, i) : null;
            var key = linkKeys[i].SceneObject;
            if (key.ActiveSelf != box.HasValue)
                key.SetActive(box.HasValue);
            if (box is not { } line)
                continue;
            var own = label!.RectTransform.Rect;
            key.RectTransform!.SizeDelta = line.Size;
            key.RectTransform.AnchoredPosition = line.Center - own.Center;
        }
    }

    /// <summary>A clear area the size of one link, reachable by the keys; Enter or Space on it opens its link as a click does.</summary>
    private KeyboardPiece NewLinkKey(int index)
    {
        var obj = SceneObject.CreateUI(LinkKeyName + index.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
        obj.RectTransform!.AnchorMin = obj.RectTransform.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        obj.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var key = obj.AddComponent<KeyboardPiece>();
        key.AsksPlayer = false;
        key.Submitted = () =>
        {
            if (SceneObject.GetComponent<Label>() is { } label && index < label.Links.Count)
                Open(label, index);
        };
        return key;
    }

    /// <summary>Where the drawn characters of one link's first line stand, in the label's space; none when none is drawn.</summary>
    private static Rect? FirstLineOf(Label label, int link)
    {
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
        return box;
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
