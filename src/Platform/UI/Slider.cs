using System.Numerics;

namespace Loom.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the slider, or, while it has the
/// keyboard's focus, by the arrows along its direction (a tenth of the range a press, one for whole numbers).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public Slider() => KeyboardFocusable = true;

    public UIEvent<float> OnValueChanged { get; set => field = value ?? new(); } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); }
    }

    public float Value
    {
        get => WholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(input, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
                min[axis] = 1 - n;
            else
                max[axis] = n;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            min[axis] = at;
            max[axis] = at;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable())
            SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable())
            SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The handle's parent (or the fill's) is the track; without either, the slider's own rect.
        var track = (HandleRect?.Parent as RectTransform) ?? (FillRect?.Parent as RectTransform) ?? RectTransform;
        if (!track.ScreenPointToLocal(screenPoint, out var local))
            return;
        var r = track.Rect;
        var axis = Axis;
        var size = r.Size[axis];
        if (size <= 0)
            return;
        var t = Mathf.Clamp01((local[axis] - r.Min[axis]) / size);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    /// <summary>The arrows along the slider move its value; the others move the focus on.</summary>
    public override bool OnKeyboardStep(FocusDirection direction)
    {
        if (!IsInteractable())
            return false;
        var towardsMax = (Axis, direction) switch
        {
            (0, FocusDirection.Right) or (1, FocusDirection.Up) => 1,
            (0, FocusDirection.Left) or (1, FocusDirection.Down) => -1,
            _ => 0,
        };
        if (towardsMax == 0)
            return false;
        if (Reversed)
            towardsMax = -towardsMax;
        var step = WholeNumbers ? 1f : (maxValue - minValue) / 10f;
        Value = Value + towardsMax * step;
        return true;
    }
}
