/*
 * Edits an option node in place: ShowStoryNode binds the window to the selected node, and the
 * name, portrait, background and option rows then write into its optionViewData. Adding or
 * deleting an option changes the node's own list first, and RefreshListView then rebuilds the
 * entries and rows from it. Each entry carries OnClickDelete, which is how a row's delete click
 * returns here.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>The selected option node: the asker's name and portrait, background and foreground, and one row per option.</summary>
public sealed class OptionEditWindow : Component
{
    public OptionEditItem? itemTemplate;
    public RectTransform? listParent;
    public Button? addOptionBtn;
    public InputField? roleNameInput;
    public PortraitEditItem? portraitEditItem;
    public List<OptionEditItem>? itemList = new();
    /// <summary>
    /// Built in the order of the node's optionDataList, so an entry's position here is also its
    /// option's position there; OnClickDelete depends on that.
    /// </summary>
    public List<OptionEditData> dataList = new();
    public BackgroundEditWindow? backgroundEditWindow;

    private EditorNodeRenderData? editorNodeRenderData;

    public StoryNodeData? data => editorNodeRenderData?.storyNodeData;

    /// <summary>
    /// Unbinding comes before the type check, so a window hidden for a null row or another node
    /// type keeps no name, add or portrait listener from the node shown before.
    /// </summary>
    public void ShowStoryNode(EditorNodeRenderData? row)
    {
        editorNodeRenderData = row;
        AssetUtil.FilePicker?.Close();
        addOptionBtn?.OnClick.RemoveAllListeners();
        portraitEditItem?.ResetData();
        roleNameInput?.OnEndEdit.RemoveAllListeners();
        var node = data;
        if (node == null || node.type != StoryNodeType.Option)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        var view = node.optionViewData;
        backgroundEditWindow?.Init(view.backgroundData, view.foregroundData);
        addOptionBtn?.OnClick.AddListener(OnClickAddOption);
        roleNameInput?.SetTextWithoutNotify(view.roleName ?? "");
        portraitEditItem?.Init(view.portraitData);
        roleNameInput?.OnEndEdit.AddListener(OnRoleNameInputEndEdit);
        RefreshListView();
    }

    public void OnRoleNameInputEndEdit(string text)
    {
        if (data is { } node)
            node.optionViewData.roleName = text;
    }

    public void RefreshListView()
    {
        dataList.Clear();
        var options = data?.optionViewData.optionDataList ?? [];
        foreach (var option in options)
            dataList.Add(new OptionEditData { data = option, onClickDelete = OnClickDelete });
        if (itemTemplate == null)
            return;
        // The list goes by reference, so Fill may put another one in its place.
        EditorRows.Fill(dataList, itemTemplate, ref itemList, listParent, (item, entry) => item.SetData(entry));
    }

    public void OnClickAddOption()
    {
        if (data is not { } node)
            return;
        node.optionViewData.optionDataList.Add(new OptionData());
        RefreshListView();
    }

    public void OnClickDelete(OptionEditData editData)
    {
        // Entries are compared by reference, so one from before the last rebuild gives -1 and is
        // ignored. Deleting the second of three options removes position 1, and the rebuild moves
        // the third there.
        var position = dataList.IndexOf(editData);
        if (data is not { } node || position < 0 || position >= node.optionViewData.optionDataList.Count)
            return;
        node.optionViewData.optionDataList.RemoveAt(position);
        RefreshListView();
    }
}
