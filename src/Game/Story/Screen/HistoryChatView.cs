using Loom;
using Loom.UI;
using MistyHarbour.Story.Save;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The dialogue backlog: the run's records in a recycling list, following new records while it is open; the
/// arrows, Page Up and Page Down scroll it and Escape closes it. With no backlog at all (before the first run, in
/// the story editor) it shows an empty list.
/// </summary>
public sealed class HistoryChatView : Component, MistyHarbour.Toolkit.IEscapeClosable
{
    public RecyclingListView? contentListView;
    public Button? closeBtn;
    public List<HistoryChatNodeData> contentList = new();

    private Action? closeCallback;

    protected override void Awake()
    {
        if (closeBtn != null)
        {
            closeBtn.LeavesScreen = true;
            closeBtn.OnClick.AddListener(Close);
        }
        if (contentListView != null)
        {
            contentListView.RowSource = OnContent_GetItemByIndex;
            contentListView.SetItemCount(0);
            // Read by keys too: the arrows, Page Up and Page Down scroll it.
            if (contentListView.Scroll is { } scroll)
                scroll.ScrollsByKeys = true;
        }
    }

    protected override void OnEnable()
    {
        HistoryChatMgr.OnRecord += OnHistoryChatMgr_Record;
        contentList = HistoryChatMgr.historyChatData?.historyChatList ?? new List<HistoryChatNodeData>();
        if (contentListView == null)
            return;
        contentListView.SetItemCount(contentList.Count, true);
        ShowLast();
    }

    protected override void OnDisable() => HistoryChatMgr.OnRecord -= OnHistoryChatMgr_Record;

    public void Show(Action? onClose)
    {
        closeCallback = onClose;
        SceneObject.SetActive(true);
        MistyHarbour.Toolkit.EscapeClosers.Opened(this);
    }

    public bool IsOpenForEscape => !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool CloseByEscape()
    {
        Close();
        return true;
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        closeCallback?.Invoke();
    }

    public void OnHistoryChatMgr_Record(HistoryChatNodeData record)
    {
        // The run may have started its backlog while the view was open.
        contentList = HistoryChatMgr.historyChatData?.historyChatList ?? contentList;
        if (contentListView == null)
            return;
        contentListView.SetItemCount(contentList.Count, false);
        if (contentListView.Scroll is not { IsDragging: true })
            ShowLast();
    }

    public ListRow? OnContent_GetItemByIndex(RecyclingListView view, int index)
    {
        if (index < 0 || index >= contentList.Count || contentList[index] == null)
            return null;
        var row = view.NewRow(HistoryChatItem.TemplateName);
        var item = row?.SceneObject.GetComponent<HistoryChatItem>();
        if (row == null || item == null)
            return row;
        if (row.IsNew)
            item.Init();
        item.SetItemData(contentList[index], index);
        return row;
    }

    private void ShowLast()
    {
        if (contentList.Count > 0)
            contentListView!.ScrollToItem(contentList.Count - 1);
    }
}
