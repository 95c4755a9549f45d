using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Bag;

/// <summary>
/// The bag: the items the current role holds, by tab, with the selected item's details and, where it has one,
/// its full picture. The store is read once per opening. An item asked for through the flow's item id opens
/// on its tab, selected, with its picture panel open (on its icon when it has no picture of its own); the
/// request is used up either way.
/// </summary>
public sealed class BagView : PageView
{
    [TextKey]
    public const string ClueTabKey = "線索";

    [TextKey]
    public const string ItemTabKey = "道具";

    [TextKey]
    public const string ConsumableTabKey = "消耗品";

    public const string ClueTag = "clue";
    public const string ItemTag = "item";
    public const string ConsumableTag = "consumable";
    public const float DetailImageSize = 800f;

    /// <summary>The box an item's icon is fitted into when the picture panel shows it for want of a picture.</summary>
    public const float IconInPanelSize = 320f;

    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;
    public RectTransform? toggleGroupParent;
    public BagToggleItem? toggleItemTemplate;
    public SceneObject? toggleGroup;
    public BagItemRender? itemRenderTemplate;
    public RectTransform? itemRenderParent;
    public Image? detailIcon;
    public Label? detailName;
    public Label? detailDesc;
    public Button? useBtn;
    public Button? showDetailBtn;
    public Button? closeDetailBtn;

    /// <summary>Said over the grid while the chosen tab holds nothing yet.</summary>
    public Label? emptyHint;

    [TextKey]
    public const string EmptyTabKey = "背包-空";

    /// <summary>Said over an empty clue tab: what is carried shows here, what was learned is the notebook's.</summary>
    [TextKey]
    public const string EmptyClueTabKey = "背包-空-线索";
    [TextKey]
    public const string ShowDetailKey = "背包-查看";
    [TextKey]
    public const string UseKey = "背包-使用";
    public RectTransform? detailPanel;
    public Image? detailImage;

    /// <summary>The words of the item laid over its picture, in the player's language.</summary>
    public Label? detailImageText;

    private readonly List<BagToggleData> toggleDataList =
    [
        new() { name = ClueTabKey, tag = ClueTag },
        new() { name = ItemTabKey, tag = ItemTag },
        new() { name = ConsumableTabKey, tag = ConsumableTag },
    ];

    private List<BagItemData> allItemDataList = new();
    private List<BagItemData> bagItemDataList = new();
    private SelectableRendererManager<BagToggleData, BagToggleItem>? bagToggleManager;
    private SelectableRendererManager<BagItemData, BagItemRender>? bagItemManager;

    /// <summary>Every held item, sorted.</summary>
    public IReadOnlyList<BagItemData> AllItems => allItemDataList;

    /// <summary>The held items of the current tab.</summary>
    public IReadOnlyList<BagItemData> TabItems => bagItemDataList;

    public IReadOnlyList<BagToggleData> Tabs => toggleDataList;

    public BagToggleData? CurrentTab => bagToggleManager?.CurSelectData;

    public BagItemData? SelectedItem => bagItemManager?.CurSelectData;

    public IReadOnlyList<BagItemRender> Cells => bagItemManager?.itemList ?? [];

    public IReadOnlyList<BagToggleItem> TabItemsShown => bagToggleManager?.itemList ?? [];

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        sortingGroupNode.sortingOffset = 1;
        yield return base.CorInitView(flow);
        InitAllItemDataList();
        OnSelectItemChange(null);
        toggleItemTemplate?.SceneObject.SetActive(false);
        itemRenderTemplate?.SceneObject.SetActive(false);
        detailPanel?.SceneObject.SetActive(false);
        if (toggleItemTemplate != null)
            bagToggleManager = new(toggleItemTemplate, toggleGroupParent) { OnSelectDataChange = d => { if (d != null) OnToggleChange(d); } };
        if (itemRenderTemplate != null)
            bagItemManager = new(itemRenderTemplate, itemRenderParent) { OnSelectDataChange = OnSelectItemChange };
        if (bagToggleManager != null)
        {
            bagToggleManager.SetDataList(toggleDataList);
            foreach (var tab in bagToggleManager.itemList)
                tab.SceneObject.SetActive(true);
            bagToggleManager.CurSelectData = toggleDataList[0];
        }
        if (showDetailBtn != null)
        {
            showDetailBtn.OnClick.SetOnlyListener(OnDetailBtnClick);
        }
        PageText.Caption(closeBtn, PageText.CloseCaption);
        PageText.Caption(showDetailBtn, ShowDetailKey);
        PageText.Caption(useBtn, UseKey);
        PageText.Caption(closeDetailBtn, PageText.CloseCaption);
        Preselect(flow);
    }

    /// <summary>
    /// Indexes the catalogue and lists every store entry naming an item with a count above 0, sorted: the bag holds
    /// what the player was given, never a clue only heard of, which is the notebook's.
    /// </summary>
    public void InitAllItemDataList()
    {
        var catalogue = ItemCatalogue.Index(ItemCatalogue.Items);
        allItemDataList = ListHeld(flowCtrl?.playerData, catalogue);
    }

    /// <summary>The held items of a store: entries whose key is a catalogue id and whose value is above 0, by tag, id and name.</summary>
    public static List<BagItemData> ListHeld(PlayerData? store, IReadOnlyDictionary<string, ItemDefine> catalogue)
    {
        var list = new List<BagItemData>();
        store?.ForeachFloatData((key, value) =>
        {
            if (!(value > 0f) || !catalogue.TryGetValue(key, out var item))
                return;
            list.Add(new BagItemData
            {
                id = item.id,
                tag = item.tag,
                name = item.itemName,
                desc = item.description,
                icon = item.Icon,
                number = value,
                detailImage = item.DetailImage,
                detailText = item.detailText,
            });
        });
        list.Sort(BagItemData.Compare);
        return list;
    }

    /// <summary>
    /// The grid lists the tab's items and the selection and the detail area are cleared: an item of another tab
    /// never stays in the details.
    /// </summary>
    public void OnToggleChange(BagToggleData toggleData)
    {
        bagItemDataList = allItemDataList.Where(i => string.Equals(i.tag, toggleData.tag, StringComparison.Ordinal) && i.number > 0f).ToList();
        emptyHint?.SceneObject.SetActive(bagItemDataList.Count == 0);
        PageText.Caption(emptyHint, toggleData.tag == ClueTag ? EmptyClueTabKey : EmptyTabKey);
        if (bagItemManager == null)
        {
            OnSelectItemChange(null);
            return;
        }
        bagItemManager.SetDataList(bagItemDataList);
        foreach (var cell in bagItemManager.itemList)
            cell.SceneObject.SetActive(true);
        bagItemManager.CurSelectData = null;
    }

    public void OnSelectItemChange(BagItemData? itemData)
    {
        if (itemData != null)
        {
            if (detailIcon != null)
            {
                detailIcon.Sprite = itemData.icon;
                detailIcon.Color = Color.White;
            }
            // Bound to their keys, so a change of language reaches the open bag.
            detailName?.Localize(itemData.name);
            detailDesc?.Localize(itemData.desc);
            showDetailBtn?.SceneObject.SetActive(itemData.detailImage != null);
        }
        else
        {
            if (detailIcon != null)
            {
                detailIcon.Sprite = null;
                detailIcon.Color = FadeColors.AlphaWhite;
            }
            detailName?.ClearLocalize();
            detailDesc?.ClearLocalize();
            showDetailBtn?.SceneObject.SetActive(false);
        }
        useBtn?.SceneObject.SetActive(false);
    }

    /// <summary>Opens the picture panel on the selected item's picture, fitted into 800 by 800.</summary>
    public void OnDetailBtnClick()
    {
        detailPanel?.SceneObject.SetActive(true);
        if (closeDetailBtn != null)
        {
            closeDetailBtn.OnClick.SetOnlyListener(() => detailPanel?.SceneObject.SetActive(false));
        }
        if (detailImageText != null)
        {
            var words = SelectedItem?.detailText;
            detailImageText.SceneObject.SetActive(!string.IsNullOrEmpty(words));
            if (!string.IsNullOrEmpty(words))
                detailImageText.Localize(words);
        }
        if (detailImage == null)
            return;
        // An item without a picture of its own is shown by its icon, smaller: the panel never opens on an empty picture.
        var own = SelectedItem?.detailImage;
        detailImage.Sprite = own ?? SelectedItem?.icon;
        var size = own != null ? DetailImageSize : IconInPanelSize;
        ElementPlacement.AutoSetNativeSize(detailImage, size, size);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (closeBtn != null)
            yield return ClickWaits.WaitForBtnClick(closeBtn);
        onFinish?.Invoke();
    }

    private void Preselect(FlowCtrl flow)
    {
        var itemId = flow.itemId;
        if (string.IsNullOrWhiteSpace(itemId))
            return;
        flow.itemId = null;
        var item = allItemDataList.FirstOrDefault(i => string.Equals(i.id, itemId, StringComparison.Ordinal));
        if (item == null)
        {
            MGLogger.LogError("未找到物品id=" + itemId);
            return;
        }
        var tab = toggleDataList.FirstOrDefault(t => string.Equals(t.tag, item.tag, StringComparison.Ordinal));
        if (tab == null)
        {
            MGLogger.LogError("未找到对应标签=" + item.tag + "  id=" + itemId);
            return;
        }
        if (bagToggleManager != null)
            bagToggleManager.CurSelectData = tab;
        else
            OnToggleChange(tab);
        if (bagItemManager != null)
            bagItemManager.CurSelectData = item;
        OnDetailBtnClick();
    }

}
