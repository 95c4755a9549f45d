using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>
/// The game's button and radio toggle: a custom button whose parts change scale, colour and offset per state,
/// and show their <c>selected</c> look whatever the state while the toggle is on.
/// </summary>
public class CustomToggle : ICustomButton
{
    public enum Mode
    {
        /// <summary>A click turns it on (never off); a group keeps one member on.</summary>
        Toggle = 0,

        /// <summary>A plain button; <see cref="isOn"/> changes only from code.</summary>
        Button = 1,

        /// <summary>A button inside a scroll view: drags on it scroll the view and do not click.</summary>
        Dragger = 2,
    }

    /// <summary>The uniform scale of a part per look.</summary>
    public sealed class TransformScale
    {
        public Transform? transform;
        public float normal = 1;
        public float highlighted = 1;
        public float pressed = 1;
        public float disabled = 1;
        public float selected = 1;
    }

    /// <summary>The colour of a graphic per look.</summary>
    public sealed class GraphicColor
    {
        public Graphic? graphics;
        public Color normal = Color.White;
        public Color highlighted = Color.White;
        public Color pressed = Color.White;
        public Color disabled = Color.White;
        public Color selected = Color.White;
    }

    /// <summary>The anchored 3D position of a part per look.</summary>
    public sealed class RectTransformOffset
    {
        public RectTransform? transform;
        public Vector3 normal;
        public Vector3 highlighted;
        public Vector3 pressed;
        public Vector3 disabled;
        public Vector3 selected;
    }

    public Mode mode;

    /// <summary>Carried with the scene for the pages that play the click sound; the toggle itself plays nothing.</summary>
    public string soundKey = "2001";

    /// <summary>Carried with the scene; the toggle itself does not vibrate.</summary>
    public bool enableVibrate = true;

    public RectTransformOffset[]? offsets;
    public float offsetsFadeDuration = 0.15f;
    public TransformScale[]? scales;
    public float scalesFadeDuration = 0.15f;
    public GraphicColor[]? graphics;
    public float graphicsFadeDuration = 0.15f;

    /// <summary>One handler, assigned by the owner; raised with the new value when <see cref="isOn"/> changes.</summary>
    public Action<bool>? onValueChanged;

    private bool on;
    private CustomToggleGroup? toggleGroup;
    private CustomToggleScrollRectDragger? scrollRectDragger;

    public bool isOn
    {
        get => on;
        set
        {
            if (value == on)
                return;
            on = value;
            if (toggleGroup != null && on)
                toggleGroup.NotifyToggleOn(this);
            onValueChanged?.Invoke(on);
            DODisplay(state, false);
        }
    }

    /// <summary>The group that keeps its members mutually exclusive, or none.</summary>
    public CustomToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            if (value == toggleGroup)
                return;
            if (toggleGroup != null && !toggleGroup.IsDestroyed)
                toggleGroup.Remove(this);
            toggleGroup = value;
            if (toggleGroup != null && !toggleGroup.IsDestroyed)
                toggleGroup.Add(this);
        }
    }

    public override bool isDragging => scrollRectDragger != null && scrollRectDragger.isDragging;

    protected override void Awake()
    {
        group = SceneObject.GetComponentInParent<CustomToggleGroup>(includeInactive: true);
        if (mode == Mode.Dragger)
            scrollRectDragger = SceneObject.GetComponent<CustomToggleScrollRectDragger>()
                ?? SceneObject.AddComponent<CustomToggleScrollRectDragger>();
    }

    protected override void OnDestroy() => group = null;

    protected override void OnEnterState(State newState, PointerEventData? e, bool immediate) =>
        DODisplay(newState, immediate);

    protected override void OnClick()
    {
        if (mode == Mode.Toggle && !on)
            isOn = true;
    }

    /// <summary>Draws a state's look: scales, then colours, then offsets; at once when <paramref name="immediate"/>.</summary>
    public void DODisplay(State shown, bool immediate)
    {
        var factor = immediate ? 0f : 1f;
        DOScales(shown, factor * scalesFadeDuration);
        DOColors(shown, factor * graphicsFadeDuration);
        DOOffsets(shown, factor * offsetsFadeDuration);
    }

    public void DOScales(State shown, float duration)
    {
        if (scales == null)
            return;
        foreach (var entry in scales)
        {
            var target = entry?.transform;
            if (target == null || target.IsDestroyed)
                continue;
            var value = Pick(shown, 1f, entry!.normal, entry.highlighted, entry.pressed, entry.disabled, entry.selected);
            Tweens.Kill(target);
            if (duration > 0)
                target.ScaleTo(value, duration).WithEase(Ease.InOutSine).Unscaled();
            else
                target.LocalScale = new Vector3(value);
        }
    }

    public void DOColors(State shown, float duration)
    {
        if (graphics == null)
            return;
        foreach (var entry in graphics)
        {
            var target = entry?.graphics;
            if (target == null || target.IsDestroyed)
                continue;
            var value = Pick(shown, Color.White, entry!.normal, entry.highlighted, entry.pressed, entry.disabled, entry.selected);
            Tweens.Kill(target);
            if (duration > 0)
                target.ColorTo(value, duration).WithEase(Ease.InOutSine).Unscaled();
            else
                target.Color = value;
        }
    }

    public void DOOffsets(State shown, float duration)
    {
        if (offsets == null)
            return;
        foreach (var entry in offsets)
        {
            var target = entry?.transform;
            if (target == null || target.IsDestroyed)
                continue;
            var value = Pick(shown, Vector3.Zero, entry!.normal, entry.highlighted, entry.pressed, entry.disabled, entry.selected);
            Tweens.Kill(target);
            if (duration > 0)
                Tweens.To(() => target.AnchoredPosition3D, v => target.AnchoredPosition3D = v, value, duration)
                    .WithTarget(target).WithEase(Ease.InOutSine).Unscaled();
            else
                target.AnchoredPosition3D = value;
        }
    }

    /// <summary>The value of a look: <c>selected</c> while on, else the state's own; the neutral value before the first state.</summary>
    private T Pick<T>(State shown, T neutral, T normal, T highlighted, T pressed, T disabled, T selected)
    {
        if (on)
            return selected;
        return shown switch
        {
            State.Normal => normal,
            State.Highlighted => highlighted,
            State.Pressed => pressed,
            State.Disabled => disabled,
            _ => neutral,
        };
    }
}
