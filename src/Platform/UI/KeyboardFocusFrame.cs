using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The frame drawn around the keyboard's focused control: four bars on a canvas of its own above every other, made
/// the first time something takes the focus and made again after the world was reset. It takes no pointer.
/// </summary>
internal sealed class KeyboardFocusFrame
{
    public const string ObjectName = "KeyboardFocusFrame";
    public const int SortingOrder = 32000;
    private const float Thickness = 5f;
    private const float Margin = 6f;
    private static readonly Color FrameColor = new(1f, 0.84f, 0.35f, 1f);

    private SceneObject? root;
    private RectTransform? box;

    public void Show(SceneObject target)
    {
        if (target.RectTransform is not { } rt)
            return;
        Build();
        var r = rt.WorldRect;
        box!.AnchoredPosition = new Vector2(r.XMin - Margin, r.YMin - Margin);
        box.SizeDelta = new Vector2(r.Width + 2 * Margin, r.Height + 2 * Margin);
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
        Bar(frame, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, Thickness));
        Bar(frame, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Thickness));
        Bar(frame, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(Thickness, 0));
        Bar(frame, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(Thickness, 0));
    }

    private static void Bar(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
    }
}
