using System.Globalization;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>One backlog row: the speaker and the line, or the one who chose and the option chosen.</summary>
public sealed class HistoryChatItem : Component
{
    public const string TemplateName = "HistoryChatItem";
    public const float ItemWidth = 1920;
    public const float MinHeight = 200;
    public const float TextMargin = 150;
    [TextKey]
    public const string OptionParseErrorKey = "选项解析出错";
    [TextKey]
    public const string NoChoiceKey = "選擇：未做選擇";
    [TextKey]
    public const string ChoiceKey = "選擇：";

    private static readonly HashSet<HistoryChatNodeData> LoggedRecords = new(ReferenceEqualityComparer.Instance);

    static HistoryChatItem() => EngineState.Register(typeof(HistoryChatItem), LoggedRecords.Clear);

    private RectTransform? cachedRect;

    public ContentSizeFitter? textFitter;
    public RectTransform? rectContainer;
    public Label? contentText;
    public RectTransform? rectContent;
    public Label? roleName;
    public Image? roleNameBg;

    private HistoryChatNodeData? shownRecord;
    private int itemIndex = -1;

    public RectTransform rectTransform => cachedRect ??= (RectTransform)Transform;

    public int ItemIndex => itemIndex;

    public HistoryChatNodeData? Record => shownRecord;

    public void Init()
    {
    }

    public void SetItemData(HistoryChatNodeData record, int index)
    {
        shownRecord = record;
        itemIndex = index;
        Refresh();
    }

    public void Refresh()
    {
        if (shownRecord == null)
            return;
        var node = GameManager.inst?.GetStoryNode(shownRecord.index);
        if (node == null)
        {
            // A record from another version of the story: shown empty, noted once.
            if (LoggedRecords.Add(shownRecord))
                MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, "对话记录指向不存在的结点,index={0},param={1}", shownRecord.index, shownRecord.param));
            ClearText();
            SetName(null);
            LayOut();
            return;
        }
        switch (node.type)
        {
            case StoryNodeType.Dialogue:
                if (contentText != null)
                    Localizer_Lum_Text_Extension.Localize(contentText, node.dialogueData.text);
                SetName(shownRecord.speaker ?? node.dialogueData.role);
                break;
            case StoryNodeType.Option:
                // The one who chose, not the one who asked.
                ShowChoice(node.optionViewData);
                SetName(shownRecord.speaker ?? RoleManager.ChooserOf(node.optionViewData));
                break;
            default:
                return;
        }
        LayOut();
    }

    private void ShowChoice(OptionViewData view)
    {
        var param = shownRecord!.param;
        if (!int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var chosen))
        {
            LogBadChoice();
            if (contentText != null)
                Localizer_Lum_Text_Extension.Localize(contentText, OptionParseErrorKey, param);
        }
        else if (chosen == -1)
        {
            if (contentText != null)
                Localizer_Lum_Text_Extension.Localize(contentText, NoChoiceKey);
        }
        else if (chosen >= 0 && chosen < view.optionDataList.Count)
        {
            if (contentText != null)
            {
                var text = view.optionDataList[chosen].text ?? "";
                Localizer_Lum_Text_Extension.Localize(contentText, ChoiceKey, "[" + LocalizationMgr.TextOr(text, text) + "]");
            }
        }
        else
        {
            // A number naming no option: an empty line rather than whatever the reused row showed before.
            LogBadChoice();
            ClearText();
        }
    }

    private void LogBadChoice() =>
        MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, "選項記錄解析出錯,index={0},param={1}", shownRecord!.index, shownRecord.param));

    private void ClearText()
    {
        if (contentText != null)
            Localizer_Lum_Text_Extension.ClearLocalize(contentText);
    }

    /// <summary>
    /// The speaker's display name in the player's language, as the name plate shows it: the name is read from the
    /// language table (bound to its key, so a change of language reaches the open backlog), and a name the table
    /// does not hold is shown as written. The record keeps the name as the story wrote it.
    /// </summary>
    private void SetName(string? name)
    {
        var shown = RoleManager.GetDisplayRoleName(name);
        if (roleName != null)
        {
            if (!string.IsNullOrEmpty(shown) && !string.IsNullOrEmpty(LocalizationMgr.GetText(shown)))
                roleName.Localize(shown);
            else
                roleName.LocalizeLiteral(shown ?? "");
        }
        if (roleNameBg != null)
            roleNameBg.Alpha = string.IsNullOrEmpty(name) ? 0 : 1;
    }

    private void LayOut()
    {
        // The row takes its full width before the line is fitted, so the line wraps at the width it is drawn in.
        rectContainer?.SetSizeWithCurrentAnchors(Axis.Horizontal, ItemWidth);
        if (textFitter != null)
            textFitter.SetLayoutVertical();
        if (rectContainer == null)
            return;
        var textHeight = rectContent?.Rect.Height ?? 0;
        rectContainer.SetSizeWithCurrentAnchors(Axis.Vertical, Math.Max(MinHeight, textHeight + TextMargin));
    }
}
