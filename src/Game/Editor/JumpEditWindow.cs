/*
 * Lists the judges of the selected jump node and lets the author add or delete them. ShowStoryNode
 * binds the window or hides it for any other node; adding and deleting change the node's judgeList
 * and then call RefreshListView, which rebuilds dataList and the rows from it.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>The selected jump node: one row per judge, in the order the player tries them.</summary>
public sealed class JumpEditWindow : Component
{
    public JumpEditItem? itemTemplate;
    public RectTransform? listParent;
    public Button? addItemBtn;
    public List<JumpEditItem>? itemList = new();
    /// <summary>
    /// Parallel to the node's judgeList after each refresh: entry i wraps judge i, which
    /// OnClickDelete relies on.
    /// </summary>
    public List<JumpJudgeEditData> dataList = new();

    private EditorNodeRenderData? editorNodeRenderData;

    public StoryNodeData? data => editorNodeRenderData?.storyNodeData;

    public void ShowStoryNode(EditorNodeRenderData? row)
    {
        editorNodeRenderData = row;
        AssetUtil.FilePicker?.Close();
        // Cleared on every show, or one click would add several judges after the window had been
        // shown repeatedly.
        addItemBtn?.OnClick.RemoveAllListeners();
        if (data == null || data.type != StoryNodeType.Jump)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        addItemBtn?.OnClick.AddListener(OnClickAddItem);
        RefreshListView();
    }

    public void RefreshListView()
    {
        dataList.Clear();
        foreach (var judge in data?.jumpData.judgeList ?? [])
            dataList.Add(new JumpJudgeEditData { data = judge, onClickDelete = OnClickDelete });
        if (itemTemplate == null)
            return;
        EditorRows.Fill(dataList, itemTemplate, ref itemList, listParent, (item, entry) => item.SetData(entry));
    }

    public void OnClickAddItem()
    {
        if (data is not { } node)
            return;
        node.jumpData.judgeList.Add(new JumpJudgeData());
        RefreshListView();
    }

    public void OnClickDelete(JumpJudgeEditData editData)
    {
        // The wrapper is found by reference, so one left from before a rebuild gives -1 and is
        // ignored. Deleting the second of three judges gives position 1, and the rebuild leaves
        // two wrappers.
        var position = dataList.IndexOf(editData);
        if (data is not { } node || position < 0 || position >= node.jumpData.judgeList.Count)
            return;
        node.jumpData.judgeList.RemoveAt(position);
        RefreshListView();
    }
}
