using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Pages.Tutorial;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Buttons;
using MV.Avg;

namespace MistyHarbour.Pages.Start;

/// <summary>
/// The title page shown between runs. It ends with the player's choice (<see cref="Choice"/>), which the page
/// stack hands to the main loop; the settings, the load page and the controls card open above it, one at a
/// time, as steps of its routine.
/// </summary>
public sealed class StartPage : PageView
{
    public CustomToggle? newGameBtn;
    public CustomToggle? continueGameBtn;
    public CustomToggle? loadGameBtn;
    public CustomToggle? endingCollectionBtn;
    public CustomToggle? tutorialBtn;
    public CustomToggle? settingBtn;
    public CustomToggle? quitGameBtn;
    public RenderTextureProvider? sakuraTextureProvider;
    public Button? icpBtn;
    public SceneObject? healthyGamePrinciple;

    /// <summary>The public registration-record site the registration line opens; a setting of the build.</summary>
    public string registrationUrl = "";

    [TextKey]

    public const string NewGameKey = "开始游戏";
    [TextKey]
    public const string ContinueGameKey = "继续游戏";
    [TextKey]
    public const string LoadGameKey = "读取存档";
    [TextKey]
    public const string EndingCollectionKey = "结局收集";
    [TextKey]
    public const string TutorialKey = "操作说明";
    [TextKey]
    public const string SettingKey = "设置";
    [TextKey]
    public const string QuitGameKey = "退出游戏";
    [TextKey]
    public const string QuitQuestionKey = "确定要退出游戏吗？";

    /// <summary>The quit question's yes, saying what it does.</summary>
    [TextKey]
    public const string QuitConfirmKey = "确认框-退出游戏";
    [TextKey]
    public const string RegistrationKey = "备案号";
    [TextKey]
    public const string HealthyGameKey = "健康游戏忠告";

    private TitleChoice choice;
    private bool settingsRequested;
    private bool loadRequested;
    private bool tutorialRequested;

    /// <summary>The choice the page ended with; none while it is up.</summary>
    public TitleChoice Choice => choice;

    /// <summary>Shows the title on the stack and reports the choice it ended with.</summary>
    public static IEnumerator CorShowTitle(IUIManager pages, FlowCtrl flow, Action<TitleChoice> chosen)
    {
        yield return pages.CorChangePageViewAndShow(PageViewData.StartPage, flow);
        chosen(PageViewData.StartPage.pageView is StartPage title ? title.Choice : TitleChoice.None);
    }

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        flow.isEndingCollectionMode = false;
        RefreshSaveButtons();
        // Back from the collection, the keys pick up where the player left: on its button.
        endingCollectionBtn?.IsScreenDefault = flow.cameBackFromEndingCollection;
        flow.cameBackFromEndingCollection = false;
        MiniGameUtil.s_isStop = false;
        icpBtn?.SceneObject.SetActive(true);
        healthyGamePrinciple?.SetActive(true);
        if (icpBtn != null)
        {
            icpBtn.OnClick.SetOnlyListener(OpenRegistrationRecord);
        }
        quitGameBtn?.SceneObject.SetActive(true);
        PageText.Caption(newGameBtn, NewGameKey);
        PageText.Caption(continueGameBtn, ContinueGameKey);
        PageText.Caption(loadGameBtn, LoadGameKey);
        PageText.Caption(endingCollectionBtn, EndingCollectionKey);
        PageText.Caption(tutorialBtn, TutorialKey);
        PageText.Caption(settingBtn, SettingKey);
        PageText.Caption(quitGameBtn, QuitGameKey);
        PageText.Caption(icpBtn, RegistrationKey);
        PageText.Caption(healthyGamePrinciple?.GetComponent<Label>(), HealthyGameKey);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        choice = TitleChoice.None;
        settingsRequested = false;
        loadRequested = false;
        tutorialRequested = false;
        newGameBtn?.onClick.SetOnlyListener(() => choice = TitleChoice.NewGame);
        continueGameBtn?.onClick.SetOnlyListener(() =>
        {
            StageCtrl.isLoadStage = true;
            choice = TitleChoice.ContinueGame;
        });
        endingCollectionBtn?.onClick.SetOnlyListener(() => choice = TitleChoice.EndingCollection);
        quitGameBtn?.onClick.SetOnlyListener(AskToQuit);
        settingBtn?.onClick.SetOnlyListener(() => settingsRequested = true);
        loadGameBtn?.onClick.SetOnlyListener(() => loadRequested = true);
        tutorialBtn?.onClick.SetOnlyListener(() => tutorialRequested = true);
        var pages = SceneObject.GetComponentInParent<UIManager>();
        if (flow.automaticSaveSetAside)
        {
            flow.automaticSaveSetAside = false;
            pages?.popupView?.ShowConfirm(SaveReadNotice.Text(ProgressRead.Unreadable, SaveLoadManager.DefaultSaveFileName), null,
                LocalizationMgr.GetTextOrEmpty(SysOption.GameSysOptionView.OkKey));
        }
        while (true)
        {
            if (choice != TitleChoice.None)
            {
                onFinish?.Invoke();
                yield break;
            }
            if (settingsRequested)
            {
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.SetView, flow, null);
                settingsRequested = false;
            }
            else if (loadRequested)
            {
                flow.isSaveMode = false;
                // A slot loaded from here continues the game from it.
                var loaded = new DataHolder<bool>();
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.SaveSlotView, flow, [loaded]);
                if (loaded.data)
                    choice = TitleChoice.ContinueGame;
                loadRequested = false;
            }
            else if (tutorialRequested)
            {
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.TutorialView, flow, [TutorialView.ControlsCardId]);
                tutorialRequested = false;
            }
            else
            {
                yield return null;
            }
        }
    }

    /// <summary>Quitting asks first, as the in-game menu does: only a yes ends the game.</summary>
    private void AskToQuit()
    {
        var popup = SceneObject.GetComponentInParent<UIManager>()?.popupView;
        if (popup == null)
        {
            choice = TitleChoice.QuitGame;
            return;
        }
        popup.ShowTwoSelectionByKeys(QuitQuestionKey, () => choice = TitleChoice.QuitGame,
            QuitConfirmKey, null, SysOption.GameSysOptionView.CancelTextKey);
    }

    /// <summary>
    /// Continue needs the automatic save, load any save (a damaged automatic save kept aside leaves the slots
    /// within reach), the ending collection the stage record.
    /// </summary>
    public void RefreshSaveButtons()
    {
        SetClickable(continueGameBtn, SaveLoadManager.HasSaveData(SaveLoadManager.DefaultSaveFileName));
        SetClickable(loadGameBtn, SaveLoadManager.HasAnyProgress());
        SetClickable(endingCollectionBtn, SaveLoadManager.HasSaveData(SaveLoadManager.StageSaveFileName));
    }

    private void OpenRegistrationRecord()
    {
        if (string.IsNullOrWhiteSpace(registrationUrl))
            return;
        Application.OpenUrl(registrationUrl);
    }

    /// <summary>A disabled toggle takes no clicks.</summary>
    private static void SetClickable(CustomToggle? toggle, bool clickable)
    {
        if (toggle != null)
            toggle.Enabled = clickable;
    }
}
