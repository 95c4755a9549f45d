using System.Collections;
using System.Globalization;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The short notices beside the run: a localised text, a map scene unlocked and a contact added, each shown as
/// the notice overlay on the page stack. A notice never comes up over the in-game menu, the pages it opens or a
/// message: it waits until they have closed, and notices asked for together come one after another, in the order
/// they were asked for.
/// </summary>
public sealed class PageNotices(UIManager pages)
{
    /// <summary>The pages over which no notice is drawn: the in-game menu and the pages it leads to.</summary>
    private static readonly PageViewData[] Covering = [PageViewData.GameSysOptionView, PageViewData.SaveSlotView, PageViewData.SetView];

    /// <summary>The notices waiting for their turn, first asked first.</summary>
    private readonly List<object> waiting = new();

    [TextKey]
    public const string MapUnlockFormatKey = "已解鎖地圖-{0}";
    [TextKey]
    public const string AddContactFormatKey = "新增联系人：{0}";

    /// <summary>Shows a localised text as a notice without a type, and ends when it has gone.</summary>
    public IEnumerator CorShowNotice(FlowCtrl flowCtrl, string languageKeyText) =>
        CorShowNoticeText(flowCtrl, LocalizationMgr.GetTextOrEmpty(languageKeyText), languageKeyText, null);

    /// <summary>
    /// Shows that a map scene was unlocked, with the map icon. The notice names the map, so a scene without a
    /// record is logged and shows none.
    /// </summary>
    public IEnumerator CorShowMapUnlockNotice(FlowCtrl flowCtrl, string sceneId)
    {
        var scene = GameManager.inst?.mapDirectory?.GetSceneConfigData(sceneId);
        if (scene == null)
        {
            MGLogger.LogError("地图通知找不到场景：" + sceneId);
            return Enumerable.Empty<object>().GetEnumerator();
        }
        var name = LocalizationMgr.GetTextOrEmpty(scene.mapName);
        return CorShowNoticeText(flowCtrl, NoticeView.NoticeTypeMap + "_" + Format(MapUnlockFormatKey, name), MapUnlockFormatKey, scene.mapName);
    }

    /// <summary>Shows that a contact was added, with the chat icon.</summary>
    public IEnumerator CorShowAddContactNotice(FlowCtrl flowCtrl, string roleNameKey) =>
        CorShowNoticeText(flowCtrl, NoticeView.NoticeTypeChat + "_" + Format(AddContactFormatKey, LocalizationMgr.GetTextOrEmpty(roleNameKey)),
            AddContactFormatKey, roleNameKey);

    /// <summary>Whether a notice must not be in sight now: the in-game menu, a page it leads to, or a message is open.</summary>
    public bool Held => pages.popupView is { isShowingPopup: true } || pages.PageStack.Any(Covering.Contains);

    private IEnumerator CorShowNoticeText(FlowCtrl flowCtrl, string text, string key, string? argumentKey)
    {
        // The first in the line is the notice on screen; the others wait behind it.
        var turn = new object();
        waiting.Add(turn);
        try
        {
            while (waiting[0] != turn || Held || pages.PageStack.Contains(PageViewData.NoticeView))
            {
                if (flowCtrl.IsBreak)
                    yield break;
                yield return null;
            }
            flowCtrl.noticeContent = text;
            flowCtrl.noticeKey = key;
            flowCtrl.noticeArgumentKey = argumentKey;
            yield return pages.CorAppendPageView(PageViewData.NoticeView, flowCtrl, []);
        }
        finally
        {
            waiting.Remove(turn);
        }
    }

    private static string Format(string formatKey, string argument)
    {
        var format = LocalizationMgr.GetText(formatKey) ?? formatKey;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            MGLogger.LogError("通知格式文本有误：" + format);
            return format;
        }
    }
}
