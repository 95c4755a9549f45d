using System.Collections;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Buttons;
using MV.Avg;

namespace MistyHarbour.Pages.SysOption;

/// <summary>
/// The in-game menu the page stack opens on Escape during a run: back to the game, saving into a slot or loading
/// one (the same slot pages as the save button's), the notebook, the settings, or back to the title behind a
/// confirm. It closes after one choice; a save asked for where the run cannot be saved is refused with a notice
/// and the menu stays.
/// </summary>
public sealed class GameSysOptionView : PageView
{
    public const int MenuSortingOffset = 200;
    [TextKey]
    public const string BackToTitleQuestionKey = "未保存的进度会丢失";
    [TextKey]
    public const string QuitTextKey = "确认框-退出";
    [TextKey]
    public const string CancelTextKey = "确认框-取消";
    public const string UnfinishedStatus = "未完成";

    [TextKey]

    public const string TitleKey = "菜单";
    [TextKey]
    public const string CloseKey = "关闭-叉";
    [TextKey]
    public const string ContinueKey = "菜单-回到游戏";
    [TextKey]
    public const string SaveKey = "保存存档";
    [TextKey]
    public const string LoadKey = "读取存档";
    [TextKey]
    public const string CannotSaveKey = "现在不能保存";
    [TextKey]
    public const string OkKey = "确认框-确定";
    [TextKey]
    public const string NoteKey = "笔记本";
    [TextKey]
    public const string SettingKey = "设置";
    [TextKey]
    public const string HomeKey = "返回标题";

    public ICustomButton? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;
    public ICustomButton? btnContinue;
    public ICustomButton? btnSave;
    public ICustomButton? btnLoad;
    public ICustomButton? btnNote;
    public ICustomButton? btnSet;
    public ICustomButton? btnHome;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        sortingGroupNode.sortingOffset = MenuSortingOffset;
        yield return base.CorInitView(flow);
        PageText.Caption(SceneObject.Find("Panel/Title")?.GetComponent<Loom.UI.Label>(), TitleKey);
        PageText.Caption(closeBtn, CloseKey);
        PageText.Caption(btnContinue, ContinueKey);
        PageText.Caption(btnSave, SaveKey);
        PageText.Caption(btnLoad, LoadKey);
        PageText.Caption(btnNote, NoteKey);
        PageText.Caption(btnSet, SettingKey);
        PageText.Caption(btnHome, HomeKey);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        var buttons = new[] { closeBtn, btnContinue, btnSave, btnLoad, btnNote, btnSet, btnHome }.OfType<ICustomButton>().ToList();
        var pages = SceneObject.GetComponentInParent<UIManager>();
        while (true)
        {
            ICustomButton? clicked = null;
            yield return ClickWaits.WaitForAnyCustomBtnClick(buttons, b => clicked = b, true);
            if (clicked == closeBtn || clicked == btnContinue)
                break;
            if (clicked == btnSave && !(pages?.GetMainPageViewData()?.pageView is { IsSavableBeneathMenu: true }))
            {
                pages?.popupView?.ShowConfirmByKeys(CannotSaveKey, null, OkKey);
                continue;
            }
            if (clicked == btnSave || clicked == btnLoad)
            {
                SceneObject.SetActive(false);
                flow.isSaveMode = clicked == btnSave;
                var written = new DataHolder<bool>();
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.SaveSlotView, flow, [written]);
                if (clicked == btnSave)
                {
                    // As after the save icon: a short notice beside the run says the save was written. It runs
                    // on the page stack, since the menu closes now.
                    if (written.data && pages != null)
                        pages.StartRoutine(pages.CorShowNotice(flow, UIManager.SavedNoticeKey));
                    TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneClick, properties =>
                    {
                        properties["currentPage"] = StageCtrl.CurrentTrackingName;
                        properties["clickPoint"] = "save";
                    });
                }
                break;
            }
            if (clicked == btnNote || clicked == btnSet)
            {
                SceneObject.SetActive(false);
                if (pages != null)
                    yield return pages.CorAppendPageView(clicked == btnNote ? PageViewData.NoteView : PageViewData.SetView, flow, null);
                // Closing the page above (Escape included) comes back to the menu, not to the run. Hidden, the
                // menu dropped off what Escape closes: it is open for Escape again.
                SceneObject.SetActive(true);
                EscapeClosers.Opened(this);
                continue;
            }
            if (clicked == btnHome)
            {
                pages?.popupView?.ShowTwoSelectionByKeys(BackToTitleQuestionKey,
                    () => ConfirmBackToTitle(pages, flow), QuitTextKey, null, CancelTextKey);
                break;
            }
        }
        onFinish?.Invoke();
    }

    /// <summary>
    /// Ends the run on the player's word. The popup outlives the menu, so an answer that comes after the run has
    /// already ended (by itself or by another break) changes nothing.
    /// </summary>
    public static void ConfirmBackToTitle(UIManager? pages, FlowCtrl flow)
    {
        if (pages == null || !pages.IsRunActive(flow) || flow.IsBreak)
        {
            MGLogger.Log("back-to-title answer ignored: the run has already ended");
            return;
        }
        Log.Info("click quit");
        MiniGameUtil.s_isStop = true;
        flow.BackToStartPage = true;
        GameManager.inst?.avgPlayer?.SceneObject.SetActive(false);
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c1_StageEnd, p =>
        {
            p["currentPage"] = StageCtrl.CurrentStage?.Name ?? "";
            p["finishStatus"] = UnfinishedStatus;
        });
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneEnd, p =>
        {
            p["currentPage"] = StageCtrl.CurrentTrackingName;
            p["finishStatus"] = UnfinishedStatus;
        });
    }
}
