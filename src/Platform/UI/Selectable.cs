namespace Loom.UI;

/// <summary>How a control shows its state.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>The tints of a control's target graphic per state (multiplied into its colour when drawn).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls: interactable flag (combined with canvas groups), hover and press state and the colour
/// tint of its target graphic for each state. Controls meant for the keyboard (<see cref="KeyboardFocusable"/>)
/// take the keyboard's focus and show it as their highlighted state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IKeyboardFocusable
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? SceneObjectOrNull?.GetComponent<Graphic>();
        set
        {
            if (targetGraphic != null && targetGraphic != value)
                targetGraphic.StateTint = Color.White;
            targetGraphic = value;
            ApplyState();
        }
    }

    private Graphic? targetGraphic;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether the state tint is applied (off for controls that colour themselves).</summary>
    public bool TintEnabled { get; set; } = true;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>Whether Tab and the arrows reach this control (buttons, toggles and sliders by default).</summary>
    public bool KeyboardFocusable { get; set; }

    /// <summary>Whether the control leaves its screen (a close button): a screen that comes up never focuses it by itself.</summary>
    public bool LeavesScreen { get; set; }

    /// <summary>Whether the control is its screen's default: a screen that comes up focuses it first (a notice's OK).</summary>
    public bool IsScreenDefault { get; set; }

    /// <summary>Whether the control answers a screen that asks (<see cref="IKeyboardFocusable.AsksPlayer"/>).</summary>
    public bool AsksPlayer { get; set; }

    /// <summary>Whether the focus frame is drawn round the control (off for a click area that is the picture itself).</summary>
    public bool ShowsFocusFrame { get; set; } = true;

    /// <summary>Seconds the keys pressed on it do nothing after its screen focused it by itself (an ending's choice waits longer).</summary>
    public float SettleSeconds { get; set; } = KeyboardFocus.SettleSeconds;

    /// <summary>Whether a key pressed or held while it settles starts its settling again (an ending's choice).</summary>
    public bool SettlesAgainOnKey { get; set; }

    /// <summary>Whether the keyboard's focus is on this control now.</summary>
    public bool HasKeyboardFocus { get; private set; }

    public bool CanTakeKeyboardFocus => KeyboardFocusable && IsInteractable();

    /// <summary>Interactable, enabled, and not under a non-interactable canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside)
                return SelectionState.Pressed;
            if (IsPointerInside || HasKeyboardFocus)
                return SelectionState.Highlighted;
            return HasSelection ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        UISystems.EnsureRegistered();
    }

    protected override void OnEnable()
    {
        KeyboardFocus.Register(this);
        ApplyState();
    }

    protected override void OnDisable()
    {
        KeyboardFocus.Unregister(this);
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyState();
    }

    /// <summary>
    /// A canvas group above that starts or stops letting controls be used tells no control, so the tint follows
    /// such changes here, once a frame, when the state it shows is no longer the state the control is in.
    /// </summary>
    protected override void LateUpdate()
    {
        if (TintEnabled && CurrentState != appliedState)
            ApplyState();
    }

    private SelectionState? appliedState;

    protected void ApplyState()
    {
        var g = TargetGraphic;
        if (g == null || !TintEnabled || SceneObjectOrNull == null)
            return;
        var block = Colors;
        var state = CurrentState;
        appliedState = state;
        var tint = state switch
        {
            SelectionState.Highlighted => block.Highlighted,
            SelectionState.Pressed => block.Pressed,
            SelectionState.Selected => block.Selected,
            SelectionState.Disabled => block.Disabled,
            _ => block.Normal,
        };
        g.StateTint = tint * block.ColorMultiplier;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable())
            return;
        IsPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left)
            return;
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnSelect()
    {
        HasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        ApplyState();
    }

    public virtual void OnKeyboardFocus(bool focused)
    {
        HasKeyboardFocus = focused;
        ApplyState();
    }

    /// <summary>Enter or Space while focused; the base does nothing.</summary>
    public virtual void OnKeyboardSubmit()
    {
    }

    /// <summary>An arrow key while focused; the base leaves it to the focus.</summary>
    public virtual bool OnKeyboardStep(FocusDirection direction) => false;
}
