using System.Numerics;
using Loom;
using Loom.UI;

namespace MV.MiniGame;

/// <summary>Scales a label's font size with its rect's height, from a size recorded at one height.</summary>
public sealed class TextFontSizeResizer : Component
{
    public Label? target;

    /// <summary>The rich-text label; ours is the same label kind, kept as its own field for the layouts.</summary>
    public Label? proTarget;

    public Vector2 defaultRectSize;
    public int defaultFontSize;

    protected override void Start() => RefreshFontSize();

    protected override void OnRectSizeChanged() => RefreshFontSize();

    /// <summary>
    /// The font size for the current height; null when no height above 0 was recorded or the result is not a
    /// usable size (a rect of no height), so that the labels keep theirs.
    /// </summary>
    public static int? FontSizeFor(float height, float recordedHeight, int recordedFontSize)
    {
        if (!(recordedHeight > 0))
            return null;
        var size = MathF.Floor(height / recordedHeight * recordedFontSize);
        return float.IsFinite(size) && size > 0 && size <= int.MaxValue ? (int)size : null;
    }

    /// <summary>Sets the scaled size on both labels; without a recorded height the sizes are left alone.</summary>
    public void RefreshFontSize()
    {
        if (FontSizeFor(RectTransform.Rect.Height, defaultRectSize.Y, defaultFontSize) is not { } size)
            return;
        if (target != null)
            target.FontSize = size;
        if (proTarget != null)
            proTarget.FontSize = size;
    }

    public void RecordCurrent()
    {
        target ??= SceneObject.GetComponent<Label>();
        if (target == null)
            return;
        defaultFontSize = (int)target.FontSize;
        defaultRectSize = target.RectTransform.Rect.Size;
    }

    public void t1() => LayoutRebuilder.MarkDirty(SceneObject);

    public void t2() => LayoutRebuilder.ForceRebuild(SceneObject);

    public void tp1()
    {
        if (RectTransform.Parent is RectTransform parent)
            LayoutRebuilder.MarkDirty(parent.SceneObject);
    }

    public void tp2()
    {
        if (RectTransform.Parent is RectTransform parent)
            LayoutRebuilder.ForceRebuild(parent.SceneObject);
    }
}
