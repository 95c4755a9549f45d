/*
 * Edits one dialogue node in place: ShowStoryNode clears the old bindings, loads the node's values
 * into the widgets and attaches listeners that write back. A null row or a node of another type
 * hides the window. Text edits also invoke the row's onContentEndEdit callback, while the
 * name-position toggles look up the current node when they fire.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>The selected dialogue node's speaker, line, name position, three portraits, background and foreground.</summary>
public sealed class DialogueEditWindow : Component
{
    public InputField? roleNameInput;
    public InputField? contentInput;
    public PortraitEditItem? leftPortraitEditItem;
    public PortraitEditItem? rightPortraitEditItem;
    public PortraitEditItem? centerPortraitEditItem;
    public BackgroundEditWindow? backgroundEditWindow;
    public ToggleGroup? roleNamePosToggleGroup;
    public Toggle? roleNamePosLeft;
    public Toggle? roleNamePosRight;
    public Toggle? roleNamePosCenter;

    private EditorNodeRenderData? editorNodeRenderData;

    public StoryNodeData? data => editorNodeRenderData?.storyNodeData;

    public void ShowStoryNode(EditorNodeRenderData? row)
    {
        editorNodeRenderData = row;
        if (row == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        AssetUtil.FilePicker?.Close();
        roleNameInput?.OnEndEdit.RemoveAllListeners();
        contentInput?.OnEndEdit.RemoveAllListeners();
        leftPortraitEditItem?.ResetData();
        rightPortraitEditItem?.ResetData();
        centerPortraitEditItem?.ResetData();
        var node = data;
        // Runs before the type check, so it also receives a non-dialogue node's data, or nulls
        // when the row has no node.
        backgroundEditWindow?.Init(node?.dialogueData.backgroundData, node?.dialogueData.foregroundData);
        BindPosition(roleNamePosLeft, 0);
        BindPosition(roleNamePosRight, 1);
        BindPosition(roleNamePosCenter, 2);
        if (node == null || node.type != StoryNodeType.Dialogue)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        var dialogue = node.dialogueData;
        roleNameInput?.SetTextWithoutNotify(dialogue.role ?? "");
        contentInput?.SetTextWithoutNotify(dialogue.text ?? "");
        // Captures this row and its dialogue, which is why the earlier listeners are removed
        // above: otherwise one edit would also overwrite the nodes shown before.
        roleNameInput?.OnEndEdit.AddListener(text =>
        {
            dialogue.role = text;
            row.onContentEndEdit?.Invoke();
        });
        contentInput?.OnEndEdit.AddListener(text =>
        {
            dialogue.text = text;
            row.onContentEndEdit?.Invoke();
        });
        // The stored position lights its toggle silently: a rolePos of 2 turns on only the centre
        // one, and any value outside 0 to 2 leaves all three off.
        roleNamePosLeft?.SetIsOnWithoutNotify(dialogue.rolePos == 0);
        roleNamePosRight?.SetIsOnWithoutNotify(dialogue.rolePos == 1);
        roleNamePosCenter?.SetIsOnWithoutNotify(dialogue.rolePos == 2);
        leftPortraitEditItem?.Init(dialogue.leftPortraitData);
        rightPortraitEditItem?.Init(dialogue.rightPortraitData);
        centerPortraitEditItem?.Init(dialogue.centerPortraitData);
    }

    /// <summary>Turning a toggle on writes its position into the node shown; turning one off writes nothing.</summary>
    private void BindPosition(Toggle? toggle, int position)
    {
        if (toggle == null)
            return;
        toggle.OnValueChanged.SetOnlyListener(on =>
        {
            // Moving from left to right can raise two events: left turning off is ignored, right
            // turning on stores 1. Reading data here, not at binding, targets the node shown at
            // the click.
            if (on && data is { } node)
                node.dialogueData.rolePos = position;
        });
    }
}
