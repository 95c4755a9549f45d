using Loom;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Keeps a sliced sprite's corners in proportion to its rect: the image's pixels-per-unit multiplier follows the
/// rect's width, its height or a blend of both, relative to the size at which it was recorded.
/// </summary>
public class RoundRectFitter : Component
{
    /// <summary>The rect at which <see cref="recordPixelsPerUnitMultiplier"/> was recorded.</summary>
    public Rect recordRect;

    public float recordPixelsPerUnitMultiplier = 1f;

    /// <summary>0 follows the width, 1 the height; between blends.</summary>
    public float matchWidthOrHeight;

    private RectTransform? rect;
    private Image? imageValue;

    /// <summary>Asks for a refresh on the next frame.</summary>
    public bool m_DelayedSetDirty;

    public RectTransform rectTransform => rect ??= RectTransform;

    public Image? image => imageValue ??= SceneObject.GetComponent<Image>();

    protected override void OnEnable() => UpdateRect();

    protected override void OnDisable() => LayoutRebuilder.MarkDirty(SceneObject);

    protected override void OnRectSizeChanged() => UpdateRect();

    protected override void Update()
    {
        if (!m_DelayedSetDirty)
            return;
        m_DelayedSetDirty = false;
        UpdateRect();
    }

    /// <summary>Sets the multiplier for the current size; a size that gives no finite ratio changes nothing.</summary>
    public void UpdateRect()
    {
        if (!IsActiveAndEnabled || image == null)
            return;
        var ratio = FitMath.CornerRatio(FitMath.SizeOf(recordRect), FitMath.SizeOf(rectTransform.Rect), matchWidthOrHeight);
        if (ratio is not { } r)
            return;
        image.PixelsPerUnitMultiplier = r * recordPixelsPerUnitMultiplier;
    }

    /// <summary>Takes the current size and multiplier as the reference.</summary>
    public void RecordCurrent()
    {
        recordRect = rectTransform.Rect;
        if (image != null)
            recordPixelsPerUnitMultiplier = image.PixelsPerUnitMultiplier;
        UpdateRect();
    }

    /// <summary>From now on the sprite's height spans the rect's height at every size.</summary>
    public void SetAsHorizontalScaled()
    {
        recordRect = rectTransform.Rect;
        if (image?.ActiveSprite is { } sprite && recordRect.Height != 0)
            recordPixelsPerUnitMultiplier = sprite.Rect.Height / recordRect.Height;
        matchWidthOrHeight = 1;
        UpdateRect();
    }
}
