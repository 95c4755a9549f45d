using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The frame drawn around the keyboard's focused control: four bars on a canvas of its own above every other, made
/// the first time something takes the focus and made again after the world was reset. It takes no pointer. Each
/// bar is a light one on a dark edge, so the frame shows on any colour (a yellow bar under it too), and the frame
/// is kept inside the screen, so a control as large as the screen is framed along its edges.
/// </summary>
internal sealed class KeyboardFocusFrame
{
    public const string ObjectName = "KeyboardFocusFrame";
    public const int SortingOrder = 32000;
    private const float Thickness = 5f;
    private const float Edge = 3f;
    private const float Margin = 6f;
    public static readonly Color FrameColor = new(1f, 0.84f, 0.35f, 1f);
    public static readonly Color EdgeColor = new(0.08f, 0.06f, 0.12f, 1f);

    private SceneObject? root;
    private RectTransform? box;

    public void Show(SceneObject target)
    {
        if (target.RectTransform is not { } rt)
            return;
        Build();
        var r = rt.WorldRect;
        var inset = Thickness + Edge;
        var screen = Canvas.ReferenceSize;
        var xMin = Math.Max(r.XMin - Margin, inset);
        var yMin = Math.Max(r.YMin - Margin, inset);
        var xMax = Math.Min(r.XMax + Margin, screen.X - inset);
        var yMax = Math.Min(r.YMax + Margin, screen.Y - inset);
        // Placed again only when it moved, so a still focus costs the layout nothing.
        var position = new Vector2(xMin, yMin);
        var size = new Vector2(Math.Max(0f, xMax - xMin), Math.Max(0f, yMax - yMin));
        if (box!.AnchoredPosition != position)
            box.AnchoredPosition = position;
        if (box.SizeDelta != size)
            box.SizeDelta = size;
        if (!root!.ActiveSelf)
            root.SetActive(true);
    }

    public void Hide()
    {
        if (root is { IsDestroyed: false, ActiveSelf: true })
            root.SetActive(false);
    }

    /// <summary>The world that held the frame is gone.</summary>
    public void Forget()
    {
        root = null;
        box = null;
    }

    private void Build()
    {
        if (root is { IsDestroyed: false })
            return;
        root = SceneObject.CreateUI(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var frame = SceneObject.CreateUI("Frame", root);
        box = frame.RectTransform!;
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.Pivot = Vector2.Zero;
        // The dark edges first, under the light bars: one edge's width out of the light bar on every side.
        var e = 2 * Edge;
        Bar(frame, "TopEdge", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(e, Thickness + e), new Vector2(0, Edge), EdgeColor);
        Bar(frame, "BottomEdge", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(e, Thickness + e), new Vector2(0, -Edge), EdgeColor);
        Bar(frame, "LeftEdge", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(Thickness + e, e), new Vector2(-Edge, 0), EdgeColor);
        Bar(frame, "RightEdge", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(Thickness + e, e), new Vector2(Edge, 0), EdgeColor);
        Bar(frame, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, Thickness), Vector2.Zero, FrameColor);
        Bar(frame, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Thickness), Vector2.Zero, FrameColor);
        Bar(frame, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(Thickness, 0), Vector2.Zero, FrameColor);
        Bar(frame, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(Thickness, 0), Vector2.Zero, FrameColor);
    }

    private static void Bar(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 offset, Color color)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
