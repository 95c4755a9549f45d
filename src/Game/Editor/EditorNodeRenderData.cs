using MistyHarbour.Story.Model;

namespace MistyHarbour.Editor;

/// <summary>One row of the node list: the node, its position, whether it is selected and the row showing it.</summary>
public sealed class EditorNodeRenderData
{
    public int index;
    public StoryNodeData? storyNodeData;
    public Action<EditorNodeRenderData>? onClickItem;
    public bool isSelected;
    public EditorNodeItem? editorNodeItem;

    /// <summary>Refreshes the row after the dialogue window edited its role or text.</summary>
    public Action? onContentEndEdit;
}
