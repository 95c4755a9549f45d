using System.Numerics;
using Loom;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Binds a record list to a list of items cloned from a template: one item per record, surplus items destroyed.
/// The caller's record list is kept as it is, not copied.
/// </summary>
public class RendererManager<TData, TItem> where TData : RendererData where TItem : ItemRenderer<TData>
{
    protected readonly TItem template;

    /// <summary>Where bound items are placed.</summary>
    public Transform? parent;

    /// <summary>The items; position i shows record i.</summary>
    public List<TItem> itemList = new();

    public Action<TItem>? beforeDeleteCallback;

    protected IList<TData>? _dataList;

    public RendererManager(TItem template, Transform? parent, Action<TItem>? beforeDeleteCallback = null)
    {
        this.template = template;
        this.parent = parent;
        this.beforeDeleteCallback = beforeDeleteCallback;
    }

    public IList<TData>? DataList => _dataList;

    /// <summary>Binds the records (none = no records): items are made or removed to match, then each is bound.</summary>
    public void SetDataList(IList<TData>? records)
    {
        _dataList = records;
        var count = records?.Count ?? 0;
        List<TItem>? list = itemList;
        RendererLists.RefreshRendererList(count, template, ref list, beforeDeleteCallback, false, false);
        itemList = list!;
        if (records == null)
            return;
        for (var i = 0; i < count; i++)
        {
            var item = itemList[i];
            item.Transform.SetParent(parent, true);
            item.Transform.LocalScale = Vector3.One;
            SetItemData(item, records[i]);
        }
    }

    protected virtual void SetItemData(TItem item, TData record) => item.SetData(record);
}

/// <summary>A bound list with one selected record.</summary>
public class SelectableRendererManager<TData, TItem> : RendererManager<TData, TItem>
    where TData : SelectableRendererData where TItem : SelectableItemRenderer<TData>
{
    protected TData? _curSelectData;

    /// <summary>Called after every change of the selection, with the new selection (or none).</summary>
    public Action<TData?>? OnSelectDataChange;

    public SelectableRendererManager(TItem template, Transform? parent, Action<TItem>? beforeDeleteCallback = null)
        : base(template, parent, beforeDeleteCallback)
    {
    }

    /// <summary>
    /// The selected record. Setting the current selection again does nothing; otherwise the old record is
    /// deselected, the new one selected, each told through its callback, then <see cref="OnSelectDataChange"/> runs.
    /// </summary>
    public TData? CurSelectData
    {
        get => _curSelectData;
        set
        {
            if (value != null && ReferenceEquals(value, _curSelectData))
                return;
            var old = _curSelectData;
            if (old != null)
            {
                old.isSelected = false;
                old.onSelectStateChange?.Invoke();
            }
            _curSelectData = value;
            if (value != null)
            {
                value.isSelected = true;
                value.onSelectStateChange?.Invoke();
            }
            OnSelectDataChange?.Invoke(value);
        }
    }

    public void OnItemDataSelect(TData record) => CurSelectData = record;

    protected override void SetItemData(TItem item, TData record)
    {
        base.SetItemData(item, record);
        item.OnSelect = OnItemDataSelect;
    }
}
