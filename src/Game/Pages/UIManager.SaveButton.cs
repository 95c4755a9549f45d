namespace MistyHarbour.Pages;

public sealed partial class UIManager
{
    /// <summary>The notice after the save button's page wrote a save.</summary>
    [MV.Avg.TextKey]
    public const string SavedNoticeKey = "存档-已保存";

    /// <summary>The screen after a run: no save button and no message left over from the run.</summary>
    public void ResetView()
    {
        ToggleSaveBtnVisible(false, false);
        popupView?.ClearTasks();
    }

    /// <summary>
    /// The button shows when both hold; the mark shows when the group shows but saving is refused. The menu
    /// button shows with the group, savable or not.
    /// </summary>
    public void ToggleSaveBtnVisible(bool showBtnGroup, bool isSavable)
    {
        saveBtn?.SceneObject.SetActive(showBtnGroup && isSavable);
        unsavableFlag?.SetActive(showBtnGroup && !isSavable);
        menuBtn?.SceneObject.SetActive(showBtnGroup);
    }

    /// <summary>Recomputes the save button over the whole stack: every live page must show the group and allow saving.</summary>
    public void OnPageViewSavableChange(PageView? changed)
    {
        var group = true;
        var savable = true;
        foreach (var entry in curPageViewDataList)
        {
            var page = entry.pageView;
            if (page == null || page.IsDestroyed)
                continue;
            group &= page.ShowSaveBtnGroup;
            savable &= page.IsSavable;
        }
        ToggleSaveBtnVisible(group, savable);
    }

    /// <summary>Links one page to the save button: its own values first, then the whole stack's.</summary>
    public void LinkSaveBtnToPageViewData(PageViewData? entry)
    {
        var page = entry?.pageView;
        if (page == null || page.IsDestroyed)
            return;
        ToggleSaveBtnVisible(page.ShowSaveBtnGroup, page.IsSavable);
        page.OnSavableChanged = OnPageViewSavableChange;
        OnPageViewSavableChange(page);
    }
}
