using Loom;

namespace MistyHarbour.Toolkit;

/// <summary>One item of a data-bound list: a component that shows one record.</summary>
public class ItemRenderer<TData> : Component where TData : RendererData
{
    protected TData? _data;

    public TData? Data => _data;

    /// <summary>Binds the record; subclasses show it.</summary>
    public virtual void SetData(TData data) => _data = data;
}

/// <summary>A list item whose record can be the selected one.</summary>
public class SelectableItemRenderer<TData> : ItemRenderer<TData> where TData : SelectableRendererData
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

    /// <summary>Reports the user's selection of this item's record.</summary>
    protected void NotifySelected()
    {
        if (_data != null)
            OnSelect?.Invoke(_data);
    }
}
