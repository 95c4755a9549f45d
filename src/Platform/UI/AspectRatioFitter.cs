using System.Globalization;
using System.Numerics;

namespace Loom.UI;

public enum AspectMode
{
    /// <summary>The fitter leaves the rect alone.</summary>
    None,

    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,

    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent, centred; the parent shows bars beside or above it.</summary>
    FitInParent,

    /// <summary>As small as covers the whole parent, centred; the parts beyond the parent are cut off.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its own rect at a width-to-height ratio, from its own width or height or from its parent's rect.</summary>
public sealed class AspectRatioFitter : Component, ILayoutController, ILayoutSelfController
{
    private AspectMode mode;
    private float aspectRatio = 1;

    public AspectMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            SetDirty();
        }
    }

    /// <summary>Width divided by height; a value that is not a positive number is refused and logged.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning("aspect ratio " + value.ToString(CultureInfo.InvariantCulture) + " of "
                    + (SceneObjectOrNull?.Path ?? "a fitter") + " is not a positive number; keeping "
                    + aspectRatio.ToString(CultureInfo.InvariantCulture));
                return;
            }
            aspectRatio = value;
            SetDirty();
        }
    }

    protected override void Awake() => UISystems.EnsureRegistered();

    protected override void OnEnable() => SetDirty();

    protected internal override void OnRectSizeChanged() => SetDirty();

    protected internal override void OnParentChanged() => SetDirty();

    public void SetLayoutHorizontal() => Fit();

    public void SetLayoutVertical() => Fit();

    /// <summary>Applies the ratio now instead of in this frame's layout step.</summary>
    public void Fit()
    {
        var rt = RectTransform;
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(Axis.Vertical, rt.Size.X / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(Axis.Horizontal, rt.Size.Y * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.Parent is not RectTransform parent)
                    return;
                var parentSize = parent.Size;
                var size = new Vector2(parentSize.X, parentSize.X / aspectRatio);
                var tooTall = size.Y > parentSize.Y;
                if (tooTall == (mode == AspectMode.FitInParent))
                    size = new Vector2(parentSize.Y * aspectRatio, parentSize.Y);
                if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One)
                {
                    rt.AnchorMin = Vector2.Zero;
                    rt.AnchorMax = Vector2.One;
                }
                rt.SizeDelta = size - parentSize;
                rt.AnchoredPosition = rt.SizeDelta * (rt.Pivot - new Vector2(0.5f)); // centred whatever the pivot
                break;
        }
    }

    private void SetDirty()
    {
        if (SceneObjectOrNull != null)
            LayoutRebuilder.MarkDirty(SceneObject);
    }
}
