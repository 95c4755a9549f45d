/*
 * Shows one option out of a list and lets the user pick another from a pop-up built out of scene
 * objects each time it opens. A click toggles between Show and Hide; a click on an item goes
 * through Choose, which closes the pop-up and assigns Value. Assignments to the value pass through
 * Set, which clamps the index, refreshes the captions and then notifies. The pop-up hangs under
 * the root canvas rather than under this control, so disabling or destroying the control has to
 * close it explicitly.
 */
using System.Numerics;
using Loom.Graphics;

namespace Loom.UI;

/// <summary>One choice of a drop-down list.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>
/// A control that shows its chosen option and, when clicked, opens a list of all options above everything
/// else; choosing one sets <see cref="Value"/>, clicking outside closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public const int ListSortingOrder = 30000;

    private int value;
    private SceneObject? list;

    /// <summary>
    /// Editing this list directly leaves the caption and value as they were, so call
    /// RefreshShownValue afterwards. A pop-up already open keeps the items it was built with.
    /// </summary>
    public List<DropdownOption> Options { get; } = new();

    public UIEvent<int> OnValueChanged { get; set => field = value ?? new(); } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Shows the chosen option's image.</summary>
    public Image? CaptionImage { get; set; }

    public float ItemHeight { get; set; } = 60f;

    public float ItemFontSize { get; set; } = 28f;

    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.95f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>
    /// The list can also be destroyed from outside, for example along with its canvas, so a
    /// non-null reference alone does not mean it is open.
    /// </summary>
    public bool IsExpanded => list != null && !list.IsDestroyed;

    /// <summary>The open list's object (for tests and styling), or null.</summary>
    public SceneObject? ListObject => IsExpanded ? list : null;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    /// <summary>
    /// Returns the value to 0 without raising OnValueChanged, even when another option was chosen.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty list is handled apart
        // because Math.Clamp throws when the maximum, here -1, is below the minimum.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        var changed = v != value;
        value = v;
        // The captions are updated before listeners run, so a listener already sees the new choice
        // on display.
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        // The index can be out of range after options were removed directly; the text is then
        // blank and the image disabled, while the value stays.
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText != null)
            CaptionText.Text = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list above every canvas, under this control (or above it near the screen's bottom).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable())
            return;
        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null)
            return;
        var root = SceneObject.CreateUI("Dropdown List", canvas.SceneObject);
        root.RectTransform!.StretchToParent();
        var c = root.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = ListSortingOrder;

        // Created before the item panel so that the items lie above it and get their clicks first.
        var blocker = SceneObject.CreateUI("Blocker", root);
        blocker.RectTransform!.StretchToParent();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var bounds = RectTransform.WorldRect;
        var height = ItemHeight * Options.Count;
        var panel = SceneObject.CreateUI("Items", root);
        var prt = panel.RectTransform!;
        // With both anchors in the bottom-left corner, the anchored position counts from there, as
        // the control's bounds do.
        prt.AnchorMin = Vector2.Zero;
        prt.AnchorMax = Vector2.Zero;
        // With the control's lower edge at 200, three items of 60 end at 20 and open below; four
        // would end at -40, so they open upward from the top edge.
        var below = bounds.YMin - height >= 0;
        prt.Pivot = below ? new Vector2(0, 1) : new Vector2(0, 0);
        prt.SizeDelta = new Vector2(bounds.Width, height);
        prt.AnchoredPosition = below ? new Vector2(bounds.XMin, bounds.YMin) : new Vector2(bounds.XMin, bounds.YMax);
        panel.AddComponent<Image>().Color = ListColor;

        for (var i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable, so every item would
            // otherwise pass the final count.
            var index = i;
            var item = SceneObject.CreateUI("Item " + i, panel);
            var irt = item.RectTransform!;
            irt.AnchorMin = new Vector2(0, 1);
            irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, ItemHeight);
            irt.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            item.AddComponent<Image>().Color = i == value ? new Color(1, 1, 1, 0.15f) : Color.Clear;
            item.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
            var label = SceneObject.CreateUI("Text", item).AddComponent<Label>();
            label.RectTransform.StretchToParent();
            label.RectTransform.OffsetMin = new Vector2(16, 0);
            label.Text = Options[i].Text;
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
            label.WordWrap = false;
        }
        list = root;
    }

    private void Choose(int index)
    {
        Hide();
        // Assigned after closing, so listeners find the list closed; picking the current option
        // again raises no event.
        Value = index;
    }

    public void Hide()
    {
        if (list == null)
            return;
        var l = list;
        // Cleared before the teardown, so a repeated call returns at once.
        list = null;
        if (!l.IsDestroyed)
        {
            l.SetActive(false);
            SceneObject.Destroy(l);
        }
    }
}
