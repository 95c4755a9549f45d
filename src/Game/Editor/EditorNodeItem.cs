/*
 * Draws one story node as a list row and passes the author's clicks and id edits back. SetData
 * binds the row to its render data and draws it through RefreshView, which shows the part matching
 * the node's type, sets the markers and ends with the selection colour. The listeners hooked up in
 * Awake read the bound data only when they fire, so a row can be bound to another node without
 * registering them again.
 */
using System.Globalization;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit.Text;
using MV.MiniGame;

namespace MistyHarbour.Editor;

/// <summary>One row of the node list: position, editable id, what the node says, and its end, link and jump markers.</summary>
public sealed class EditorNodeItem : Component
{
    private static readonly Color SelectedColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Color IdleColor = new(0f, 0f, 0f, 1f);

    public Image? selectBg;
    public SceneObject? dialoguePart;
    public Label? index_text;
    public InputField? story_node_id_text;
    public Button? contentBtn;
    public Label? roleText;
    public Label? contentText;
    public TextTrim? contentTextTrim;
    public TextFontSizeResizer? contentTextResizer;
    public SceneObject? optionPart;
    public SceneObject? jumpPart;
    public SceneObject? endFlag;
    public SceneObject? linkFlag;
    public SceneObject? jumpFlag;
    public EditorNodeRenderData? data;

    protected override void Awake()
    {
        contentBtn?.OnClick.AddListener(OnSelect);
        story_node_id_text?.OnEndEdit.AddListener(OnIdEndEdit);
    }

    public void OnSelect()
    {
        // The row only reports the click; isSelected and the background colour stay as they are
        // until the handler's side changes the flag and RefreshSelectView runs.
        if (data?.onClickItem != null)
            data.onClickItem(data);
    }

    public void SetData(EditorNodeRenderData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        data = row;
        // Assigned rather than added, so binding the same data again leaves one callback and
        // replaces that of a row bound to it earlier.
        row.onContentEndEdit = RefreshView;
        RefreshView();
    }

    /// <summary>
    /// Recolours the background alone, so a change of selection need not redraw the node; an
    /// unbound row gets the idle colour.
    /// </summary>
    public void RefreshSelectView()
    {
        if (selectBg != null)
            selectBg.Color = data is { isSelected: true } ? SelectedColor : IdleColor;
    }

    public void RefreshView()
    {
        var node = data?.storyNodeData;
        // Without a node the row keeps whatever it last showed, selection colour included.
        if (data == null || node == null)
            return;
        dialoguePart?.SetActive(node.type == StoryNodeType.Dialogue);
        optionPart?.SetActive(node.type == StoryNodeType.Option);
        jumpPart?.SetActive(node.type == StoryNodeType.Jump);
        story_node_id_text?.SetTextWithoutNotify(node.id ?? "");
        if (index_text != null)
            index_text.Text = data.index.ToString(CultureInfo.InvariantCulture);
        switch (node.type)
        {
            case StoryNodeType.Dialogue:
                if (roleText != null)
                    roleText.Text = node.dialogueData.role ?? "";
                if (contentText != null)
                    contentText.Text = node.dialogueData.text ?? "";
                // Both helpers run after the new text is in the label, the font size before the
                // trim.
                contentTextResizer?.RefreshFontSize();
                contentTextTrim?.TrimSelf();
                SetFlags(node.isEnd, link: true, jump: false);
                break;
            case StoryNodeType.Option:
                if (node.optionViewData == null)
                {
                    Log.Error("data.storyNodeData.optionViewData == null");
                    // Drawing changes the story here: the empty object is stored in the node
                    // itself, so the lines below can rely on it and a later save sees it.
                    node.optionViewData = new OptionViewData();
                }
                if (node.optionViewData.optionDataList == null)
                {
                    Log.Error("data.storyNodeData.optionViewData.optionDataList == null");
                    node.optionViewData.optionDataList = new List<OptionData>();
                }
                var options = node.optionViewData.optionDataList;
                // Both markers can show at once: targets "" and "n5" give link and jump, while an
                // empty option list gives neither.
                SetFlags(node.isEnd,
                    link: options.Exists(o => string.IsNullOrEmpty(o.assignNextStoryNodeId)),
                    jump: options.Exists(o => !string.IsNullOrEmpty(o.assignNextStoryNodeId)));
                break;
            case StoryNodeType.Jump:
                SetFlags(node.isEnd, link: false, jump: true);
                break;
            default:
                // An unknown type has all three parts hidden by now, and the markers keep their
                // previous state.
                Log.Error("undefined! " + node.type);
                break;
        }
        RefreshSelectView();
    }

    private void SetFlags(bool end, bool link, bool jump)
    {
        endFlag?.SetActive(end);
        linkFlag?.SetActive(link);
        jumpFlag?.SetActive(jump);
    }

    private void OnIdEndEdit(string text)
    {
        if (data?.storyNodeData is { } node)
            node.id = text;
    }
}
