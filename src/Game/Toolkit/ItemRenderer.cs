using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>One item of a data-bound list: a component that shows one record.</summary>
public class ItemRenderer<TData> : Component where TData : RendererData
{
    protected TData? _data;

    public TData? Data => _data;

    /// <summary>Binds the record; subclasses show it.</summary>
    public virtual void SetData(TData data) => _data = data;
}

/// <summary>
/// A list item whose record can be the selected one. The keyboard reaches it as it does a button: Tab and the
/// arrows focus it, Enter or Space select it.
/// </summary>
public class SelectableItemRenderer<TData> : ItemRenderer<TData>, IKeyboardFocusable where TData : SelectableRendererData
{
    /// <summary>Installed by the binder; the item calls it with its record when the user selects it.</summary>
    public Action<TData>? OnSelect;

    /// <summary>Binds the record, takes over its selection callback and shows its selection state.</summary>
    public override void SetData(TData data)
    {
        base.SetData(data);
        data.onSelectStateChange = RefreshSelectState;
        RefreshSelectState();
    }

    /// <summary>Shows the selected or the normal look from the record's <see cref="SelectableRendererData.isSelected"/>.</summary>
    public virtual void RefreshSelectState()
    {
    }

    protected override void OnEnable() => KeyboardFocus.Register(this);

    protected override void OnDisable() => KeyboardFocus.Unregister(this);

    public bool CanTakeKeyboardFocus => IsActiveAndEnabled && _data != null && OnSelect != null;

    public void OnKeyboardFocus(bool focused)
    {
    }

    public void OnKeyboardSubmit() => NotifySelected();

    public bool OnKeyboardStep(FocusDirection direction) => false;

    /// <summary>Reports the user's selection of this item's record.</summary>
    protected void NotifySelected()
    {
        if (_data != null)
            OnSelect?.Invoke(_data);
    }
}
