/*
 * Binds a panel of widgets to one story node and writes each edit straight into that node's
 * dialogue data. ShowStoryNode drops the previous toggle, dropdown and result bindings, hides the
 * panel unless the row holds a dialogue node, then fills and rebinds the widgets. The callbacks
 * capture the dialogue data they were bound with, so they keep writing to that node until
 * replaced.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;

namespace MistyHarbour.Editor;

/// <summary>The selected dialogue node's music, enter sound, stop-music flag, text display and results.</summary>
public sealed class DetailWindow : Component
{
    public SoundFileBtn? bgmFileBtn;
    public SoundFileBtn? enterSoundFileBtn;
    public Toggle? stopBgmWhenNotSet;
    public EnumDropDown? dialogueDisplayTypeDropdown;
    public ResultListInputField? resultListInputField;

    private EditorNodeRenderData? editorNodeRenderData;

    public StoryNodeData? data => editorNodeRenderData?.storyNodeData;

    public void ShowStoryNode(EditorNodeRenderData? row)
    {
        editorNodeRenderData = row;
        // Cleared before the early return, so repeated calls never stack toggle listeners that
        // write into earlier nodes.
        stopBgmWhenNotSet?.OnValueChanged.RemoveAllListeners();
        dialogueDisplayTypeDropdown?.RemoveAllListeners();
        resultListInputField?.UnInit();
        var node = data;
        if (node == null || node.type != StoryNodeType.Dialogue)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        var dialogue = node.dialogueData;
        resultListInputField?.Init(dialogue.resultData);
        bgmFileBtn?.SetData("BGM", dialogue.bgm, name => dialogue.bgm = name);
        enterSoundFileBtn?.SetData("进入\r\n音效", dialogue.enterSound, name => dialogue.enterSound = name);
        if (stopBgmWhenNotSet != null)
        {
            stopBgmWhenNotSet.SetIsOnWithoutNotify(dialogue.stopBgmWhenNotSet);
            stopBgmWhenNotSet.OnValueChanged.AddListener(on => dialogue.stopBgmWhenNotSet = on);
        }
        dialogueDisplayTypeDropdown?.Init<DialogueTextDisplayType>(EnumHelper.ToText, () => dialogue.textDisplayType, value => dialogue.textDisplayType = value);
    }
}
