using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Gallery;

/// <summary>The flat shapes and captions the toolkit's gallery pages are drawn with.</summary>
internal static class GalleryArt
{
    public static readonly Color Panel = new(0.1f, 0.13f, 0.2f, 1);
    public static readonly Color Frame = new(0.28f, 0.34f, 0.46f, 1);
    public static readonly Color Warm = new(0.95f, 0.78f, 0.35f, 1);
    public static readonly Color Cool = new(0.55f, 0.8f, 0.95f, 1);
    public static readonly Color Ink = new(0.05f, 0.06f, 0.1f, 1);
    public static readonly Color Text = new(0.88f, 0.9f, 1f, 1);

    /// <summary>A centred rect at <paramref name="at"/> of its parent, filled when a colour is given.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector2 at, Vector2 size, Color? fill = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        if (fill is { } colour)
            o.AddComponent<Image>().Color = colour;
        return o;
    }

    /// <summary>A caption filling its parent, or a box of its own when a size is given.</summary>
    public static Label Caption(SceneObject parent, string text, float size, Color colour, Vector2? at = null, Vector2? box = null)
    {
        var holder = box is { } b ? Box("Caption", parent, at ?? Vector2.Zero, b) : SceneObject.CreateUI("Caption", parent);
        if (box == null)
            holder.RectTransform!.StretchToParent();
        var label = holder.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }
}
