using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Pages.Popups;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Pages.SaveSlots;

/// <summary>
/// The save and load overlay: manual slots, plus the automatic save when loading. It closes after one completed
/// save or load, or by its close button; cancelling a question keeps it open.
/// </summary>
public sealed class SaveSlotView : PageView
{
    [TextKey]
    public const string SaveTitleKey = "保存存档";
    [TextKey]
    public const string LoadTitleKey = "读取存档";
    [TextKey]
    public const string OverwriteQuestionKey = "是否覆盖存档？";
    [TextKey]
    public const string LoadQuestionKey = "是否读取该存档？";
    [TextKey]
    public const string ConfirmKey = "确认框-确定";
    [TextKey]
    public const string CancelKey = "确认框-取消";
    [TextKey]
    public const string CloseKey = "关闭-叉";
    [TextKey]
    public const string SaveFailedKey = "存档失败-提示";
    [TextKey]
    public const string SaveIncompleteKey = "存档未完成-提示";
    [TextKey]
    public const string LoadFailedKey = "读档失败-提示";

    public Label? titleText;
    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;
    public SaveSlotItem? autoSaveSlot;
    public List<SaveSlotItem> slotList = new();

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        titleText?.Localize(flow.isSaveMode ? SaveTitleKey : LoadTitleKey);
        PageText.Caption(closeBtn, CloseKey);
        for (var i = 0; i < slotList.Count; i++)
            slotList[i].RefreshView(SaveLoadManager.GetSaveSlotName(i), flow.isSaveMode);
        if (autoSaveSlot != null)
        {
            autoSaveSlot.SceneObject.SetActive(!flow.isSaveMode);
            // Loading, the automatic save is always its own row, named as one, even beside a slot saved at the same place.
            if (!flow.isSaveMode)
                autoSaveSlot.RefreshView(SaveLoadManager.DefaultSaveFileName, false);
        }
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        var breakFlag = new DataHolder<bool>();
        if (closeBtn != null)
            ClickWaits.ListenToBtnClick(closeBtn, breakFlag, true);
        var rows = new List<SaveSlotItem>(slotList);
        if (!flow.isSaveMode && autoSaveSlot is { SceneObject.ActiveSelf: true })
            rows.Add(autoSaveSlot);
        while (!breakFlag.data)
        {
            SaveSlotItem? clicked = null;
            yield return ClickWaits.WaitForAnyBtnClick(rows, r => clicked = r, true, breakFlag);
            if (clicked == null)
                continue;
            yield return flow.isSaveMode ? CorOnSaveSlotClick(clicked, breakFlag) : CorOnLoadSlotClick(clicked, breakFlag);
        }
        onFinish?.Invoke();
    }

    /// <summary>
    /// Writes the run to the row's file with the main page's save hook, then shows the row anew. Tells a save
    /// that was not written (the file that was there stays as it was) from one written but not recorded as the
    /// last active save.
    /// </summary>
    public SaveOutcome SaveOnSlot(SaveSlotItem clickSlot)
    {
        var flow = flowCtrl!;
        var main = SceneObject.GetComponentInParent<UIManager>()?.GetMainPageViewData()?.pageView;
        if (flow.playerData == null)
        {
            MGLogger.LogError("no run to save: " + clickSlot.saveFileName);
            return SaveOutcome.NotWritten;
        }
        var outcome = SaveLoadManager.SaveProgressOutcome(flow.playerData, clickSlot.saveFileName, true, main == null ? null : _ => main.HandleOnSave());
        clickSlot.RefreshView(clickSlot.saveFileName, true);
        if (outcome != SaveOutcome.Saved)
            MGLogger.LogError("存档写入失败：" + clickSlot.saveFileName);
        return outcome;
    }

    /// <summary>
    /// The opener's flag, its first argument when there is one: set once a save has been written, or, loading
    /// from the title, once a slot has been chosen to continue from.
    /// </summary>
    public static DataHolder<bool>? DoneFlagOf(IReadOnlyList<object?>? pageArgs) =>
        pageArgs is { Count: > 0 } && pageArgs[0] is DataHolder<bool> flag ? flag : null;

    /// <summary>
    /// A written save closes the page; a failed or incomplete one (written, but "continue" would not resume it)
    /// says so with a one-button popup and keeps the page open, so the player can try again or another slot.
    /// </summary>
    public IEnumerator CorOnSaveSlotClick(SaveSlotItem clickSlot, DataHolder<bool> breakFlag)
    {
        SaveOutcome outcome;
        if (!clickSlot.hasSaveData)
            outcome = SaveOnSlot(clickSlot);
        else
        {
            var confirmed = false;
            yield return CorAsk(OverwriteQuestionKey, () => confirmed = true);
            if (!confirmed)
                yield break;
            outcome = SaveOnSlot(clickSlot);
        }
        if (outcome == SaveOutcome.Saved)
        {
            if (DoneFlagOf(args) is { } written)
                written.data = true;
            breakFlag.data = true;
            yield break;
        }
        yield return CorTellSaveFailed(outcome == SaveOutcome.NotMadeLastActive ? SaveIncompleteKey : SaveFailedKey);
    }

    /// <summary>Shows a keyed one-button message (it follows a change of language) and waits until it is answered.</summary>
    private IEnumerator CorTellSaveFailed(string key) =>
        Popup is { } popup ? CorUtil.WaitForAnswer(done => popup.ShowConfirmByKeys(key, done, ConfirmKey)) : NoWait();

    /// <summary>As <see cref="CorTellSaveFailed"/>, for a message already filled in (a save's notice names its slot).</summary>
    private IEnumerator CorTell(string message) =>
        Popup is { } popup ? CorUtil.WaitForAnswer(done => popup.ShowConfirm(message, done, LocalizationMgr.GetTextOrEmpty(ConfirmKey))) : NoWait();

    private PopupView? Popup => SceneObject.GetComponentInParent<UIManager>()?.popupView;

    private static IEnumerator NoWait()
    {
        yield break;
    }

    /// <summary>
    /// Asks, then makes the row's file the last active save and continues from it. When that record cannot be
    /// written the game would continue from another file, so nothing is loaded: a one-button popup says so and
    /// the page stays open. A row whose file holds no save (damaged, or gone or refused since the page read it)
    /// loads nothing either: a one-button popup names the slot, and no file is written.
    /// </summary>
    public IEnumerator CorOnLoadSlotClick(SaveSlotItem clickSlot, DataHolder<bool> breakFlag)
    {
        Log.Info("CorOnLoadSlotClick:" + clickSlot.saveFileName);
        if (!clickSlot.hasSaveData)
            yield break;
        if (clickSlot.isDamaged)
        {
            yield return CorTell(SaveReadNotice.Text(ProgressRead.Unreadable, clickSlot.saveFileName));
            yield break;
        }
        var flow = flowCtrl!;
        var pages = SceneObject.GetComponentInParent<UIManager>();
        var unrecorded = false;
        var read = ProgressRead.Loaded;
        yield return CorAsk(LoadQuestionKey, () =>
        {
            read = SaveLoadManager.ReadProgress(clickSlot.saveFileName, out _);
            if (read != ProgressRead.Loaded)
                return;
            if (!SaveLoadManager.SetLastActiveSaveFileName(clickSlot.saveFileName))
            {
                MGLogger.LogError("读档失败，无法记下要读取的存档：" + clickSlot.saveFileName);
                unrecorded = true;
                return;
            }
            StageCtrl.isLoadStage = true;
            if (pages != null && pages.IsRunActive(flow))
                RestartRunFromSave(flow);
            else if (DoneFlagOf(args) is { } loaded)
                loaded.data = true;
            breakFlag.data = true;
        });
        if (read != ProgressRead.Loaded)
        {
            MGLogger.LogError("读档失败，存档无法读取：" + clickSlot.saveFileName);
            if (read == ProgressRead.Unreadable)
                clickSlot.ShowDamaged();
            else if (read == ProgressRead.Missing)
                clickSlot.RefreshView(clickSlot.saveFileName, false);
            yield return CorTell(SaveReadNotice.Text(read, clickSlot.saveFileName));
        }
        else if (unrecorded)
            yield return CorTellSaveFailed(LoadFailedKey);
    }

    /// <summary>
    /// Loading during a run (from the in-game menu) ends the run and starts it again from the chosen save: every
    /// timed wait ends and no further story plays, then the main loop continues the last active save.
    /// </summary>
    private static void RestartRunFromSave(FlowCtrl flow)
    {
        MGLogger.Log("游戏中读取存档，重新开始：" + SaveLoadManager.GetLastActiveSaveFileName());
        MiniGameUtil.s_isStop = true;
        flow.LoadGameAndRestart = true;
        Story.Segments.GameManager.inst?.avgPlayer?.SceneObject.SetActive(false);
    }

    /// <summary>Asks a two-button question and waits, frame by frame, until either answer.</summary>
    private IEnumerator CorAsk(string questionKey, Action onConfirm)
    {
        var popup = SceneObject.GetComponentInParent<UIManager>()?.popupView;
        if (popup == null)
        {
            MGLogger.LogError("the save page has no popup to ask with; nothing is done: " + questionKey);
            yield break;
        }
        var answered = false;
        popup.ShowTwoSelectionByKeys(questionKey, () =>
        {
            answered = true;
            onConfirm();
        }, ConfirmKey, () => answered = true, CancelKey);
        while (!answered)
            yield return null;
    }
}
