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

/// <summary>One entry of the player-data panel being edited: a float or a string entry.</summary>
public sealed class PlayerDataEditData
{
    public int index;
    public bool isFloat;
    public string key = "";
    public float floatValue;
    public string strValue = "";
    public Action<PlayerDataEditData>? onClickDelete;
}
