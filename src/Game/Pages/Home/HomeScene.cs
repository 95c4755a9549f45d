using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Home;

/// <summary>
/// The home page of the free stage: it first works through the queued enter-home events, then lets the player
/// sleep, work, or look at the bag, clues, notebook and phone. It ends by leaving a home command in the flow.
/// </summary>
public sealed class HomeScene : PageView
{
    [TextKey]
    public const string WorkCaption = "主页-工作";
    [TextKey]
    public const string SleepCaption = "主页-睡觉";
    [TextKey]
    public const string ClueCaption = "主页-线索";
    [TextKey]
    public const string NoteCaption = "笔记本";
    [TextKey]
    public const string BagCaption = "主页-背包";
    [TextKey]
    public const string PhoneCaption = "主页-手机";

    public const string EnterHomeEventListKey = "EnterHomeEventList";
    public const string HomeSceneFinishKey = "HomeSceneFinish";
    public const string SanityKey = "san";
    public const string ClueLevelKey = "G_ClueCollectionLevel";
    public const string UnlockMapPrefix = "UnlockMap_";
    public const string PhoneRedPoint = "HomeScene_PhoneBtn";
    public const string GoToWork = "GoToWork";
    public const string GoToSleep = "GoToSleep";
    [TextKey]
    public const string TooTiredToWorkKey = "狀態不太好，今天還是不出門了";
    [TextKey]
    public const string TooTiredForPhoneKey = "狀態不太好，今天還是早點休息吧";
    [TextKey]
    public const string ConfirmKey = "确认框-确定";
    /// <summary>Said when a story at home has ended the day, before the home leaves without a press.</summary>
    [TextKey]
    public const string DayEndsKey = "home_day_ends";

    public SceneObject? dayBackground;
    public SceneObject? nightBackground;
    public Button? workBtn;
    public Button? sleepBtn;
    public Button? clueBtn;
    public Button? noteBtn;
    public Button? bagBtn;
    [RedPointButton(PhoneRedPoint)]
    public Button? phoneBtn;
    /// <summary>The day, sanity and power line.</summary>
    public HomeStateDisplay? homeStateDisplay;
    /// <summary>Where the days lead: the free stage's first home hint that holds; hidden when none does.</summary>
    public Label? hintText;

    /// <summary>The dark plate the hint is read on, shown with it.</summary>
    public SceneObject? hintGround;

    public PlayerStateDisplayer? playerStateDisplayer;

    /// <summary>The hero's figure, for the phone and the scripted animations.</summary>
    public IHomeFigure? player;

    private bool isHandlingEnterHomeEvent;
    private PlayerData? subscribed;

    public override bool ShowSaveBtnGroup => true;

    /// <summary>The home's scene in the map configuration.</summary>
    public const string MapSceneId = "HomeScene";

    /// <summary>The home's own map name, as the map chooser shows it.</summary>
    public override string SavePlaceName => GameManager.inst?.mapDirectory?.GetSceneConfigData(MapSceneId)?.mapName ?? "";

    public override bool IsSavable => !isHandlingEnterHomeEvent && !StageCtrl.PreventSaveFlag;

    private UIManager? Pages => SceneObject.GetComponentInParent<UIManager>();

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        var store = flow.playerData!;
        store.OnDataChange -= OnPlayerDataChanged;
        store.OnDataChange += OnPlayerDataChanged;
        subscribed = store;
        SceneObject.SetActive(true);
        workBtn?.SceneObject.SetActive(false);
        dayBackground?.SetActive(flow.IsDayTime);
        nightBackground?.SetActive(!flow.IsDayTime);
        homeStateDisplay?.RefreshView(flow);
        playerStateDisplayer?.RefreshView(flow);
        // Queued events come first: until they are over the home neither saves nor takes a press, and its hint waits.
        isHandlingEnterHomeEvent = !string.IsNullOrWhiteSpace(store.GetString(EnterHomeEventListKey, ""));
        RefreshHint(flow);
        var clueLevel = store.GetFloat(ClueLevelKey, 0f);
        clueBtn?.SceneObject.SetActive(float.IsFinite(clueLevel) && MathF.Truncate(clueLevel) > 0f);
        if (phoneBtn != null)
            RedPointSystem.Bind(PhoneRedPoint, phoneBtn);
        // Work and sleep end the home screen: its first focus passes over them.
        foreach (var leaving in new[] { workBtn, sleepBtn })
        {
            if (leaving != null)
                leaving.LeavesScreen = true;
        }
        PageText.Caption(workBtn, WorkCaption);
        PageText.Caption(sleepBtn, SleepCaption);
        PageText.Caption(clueBtn, ClueCaption);
        PageText.Caption(noteBtn, NoteCaption);
        PageText.Caption(bagBtn, BagCaption);
        PageText.Caption(phoneBtn, PhoneCaption);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        flow.homeSceneData = null;
        RedPointSystem.RefreshRedPointTree();
        var buttons = new[] { workBtn, sleepBtn, clueBtn, noteBtn, bagBtn, phoneBtn }.OfType<Button>().ToList();
        // A press while the events play would go nowhere, and the next event (a chat, the forum) would seem to
        // answer it: the buttons stand greyed until the events are over.
        foreach (var button in buttons)
            button.Interactable = !isHandlingEnterHomeEvent;
        yield return CorHandleEnterHomeEvent();
        // A story has ended the day: the home leaves without waiting for a press, so it says so first, and no
        // press on a button seems to be what moved the story on.
        if (!string.IsNullOrWhiteSpace(flow.homeSceneData) && Pages is { } pages)
            yield return pages.CorShowNotice(flow, DayEndsKey);
        foreach (var button in buttons)
            button.Interactable = true;
        while (string.IsNullOrWhiteSpace(flow.homeSceneData))
        {
            Button? clicked = null;
            yield return ClickWaits.WaitForAnyBtnClick(buttons, b => clicked = b, true);
            yield return CorActOn(clicked, flow);
        }
        // The home has ended: what the next scene sets up before the home has faded (the role it hands the watch
        // to, her sanity) is not drawn over the home's figure.
        StopFollowingStore();
        onFinish?.Invoke();
    }

    private IEnumerator CorActOn(Button? clicked, FlowCtrl flow)
    {
        var store = flow.playerData!;
        var pages = Pages;
        if (clicked == null)
            yield break;
        if (clicked == workBtn)
        {
            if (store.GetFloat(SanityKey, 0f) <= 0f)
                Refuse(TooTiredToWorkKey);
            else
                flow.homeSceneData = GoToWork;
        }
        else if (clicked == sleepBtn)
        {
            flow.homeSceneData = GoToSleep;
        }
        else if (clicked == phoneBtn)
        {
            if (store.GetFloat(SanityKey, 0f) <= 0f)
            {
                Refuse(TooTiredForPhoneKey);
                yield break;
            }
            player?.PlayTakeOutPhoneAnimation();
            if (pages != null)
                yield return pages.CorAppendPageView(PageViewData.PhoneView, flow, null);
            player?.PlayPutBackPhoneAnimation();
        }
        else if (pages != null)
        {
            var overlay = clicked == bagBtn ? PageViewData.BagView : clicked == clueBtn ? PageViewData.ClueCollectionView : PageViewData.NoteView;
            yield return pages.CorAppendPageView(overlay, flow, null);
        }
    }

    /// <summary>The refusals do not wait: the page takes the next click while the message shows.</summary>
    private void Refuse(string messageKey) =>
        Pages?.popupView?.ShowConfirmByKeys(messageKey, null, ConfirmKey);

    /// <summary>Works through the queued enter-home events, one at a time from the front; the page refuses saves meanwhile.</summary>
    public IEnumerator CorHandleEnterHomeEvent()
    {
        var flow = flowCtrl!;
        isHandlingEnterHomeEvent = true;
        while (true)
        {
            var store = flow.playerData!;
            if (string.IsNullOrWhiteSpace(store.GetString(EnterHomeEventListKey, "")))
                break;
            var element = store.GetFirstString(EnterHomeEventListKey);
            RaiseSavableChanged();
            store.RemoveFirstString(EnterHomeEventListKey);
            if (string.IsNullOrWhiteSpace(element))
                continue;
            Log.Info("Handle enterHomeEvent:" + element);
            ReadNextStoryAhead(store, element);
            yield return CorHandleOne(flow, element);
        }
        isHandlingEnterHomeEvent = false;
        RefreshHint(flow);
        RaiseSavableChanged();
    }

    /// <summary>
    /// While an event that tells no story is on screen (a page, a notice), the story the next event tells is read
    /// ahead, so that its first picture is decoded before the event closes. A story event keeps what it reads itself.
    /// </summary>
    private void ReadNextStoryAhead(PlayerData store, string element)
    {
        if (Rest(element, "Avg_") != null || Rest(store.GetFirstString(EnterHomeEventListKey), "Avg_") is not { } nodeId)
            return;
        Pages?.StoryContent?.PrefetchStoryFrom(nodeId);
    }

    private IEnumerator CorHandleOne(FlowCtrl flow, string element)
    {
        var store = flow.playerData!;
        var pages = Pages;
        if (Rest(element, "Avg_") is { } nodeId)
        {
            store.SetBool(HomeSceneFinishKey, false);
            flow.StoryNodeId = nodeId;
            if (pages?.StoryContent is { } story)
                yield return story.CorShowAvgContent();
            if (store.GetBool(HomeSceneFinishKey))
                flow.homeSceneData = GoToSleep;
        }
        else if (Rest(element, "PlayNotice_") is { } noticeKey)
        {
            if (pages != null)
                yield return pages.CorShowNotice(flow, noticeKey);
        }
        else if (Rest(element, "WatchPhone_") is { } owner)
        {
            flow.PhoneOwner = owner;
            if (pages != null)
                yield return pages.CorAppendPageView(PageViewData.ChatView, flow, null);
        }
        else if (Rest(element, "WatchWebSite_") is { } site)
        {
            flow.WebSiteContent = site;
            if (pages != null)
                yield return pages.CorAppendPageView(PageViewData.WebSiteScene, flow, null);
        }
        else if (Rest(element, "PlayMapUnlockNotice_") is { } sceneId)
        {
            store.SetBool(UnlockMapPrefix + sceneId, true);
            if (pages != null)
                yield return pages.CorShowMapUnlockNotice(flow, sceneId);
        }
        else if (Rest(element, "PlayAddContactNotice_") is { } contact)
        {
            if (pages != null)
                yield return pages.CorShowAddContactNotice(flow, contact);
        }
        else if (Rest(element, "PlayAnimation_") is { } animation)
        {
            TextCuts.TryDepartString(animation, "_", out var name, out var time);
            player?.PlayAnimation(name);
            if (InvariantNumber.TryParseFloat(time, out var seconds))
                yield return TimedWaits.WaitForSeconds(seconds);
        }
        else if (Rest(element, "PlayerAnimatorCtrl_") is { } command)
        {
            player?.HandleAnimatorCtrl(command);
        }
        else if (Rest(element, "WaitForTime_") is { } wait)
        {
            // Authored data: a rest that is no number of seconds is reported and the events go on without a wait.
            if (InvariantNumber.TryParseFloat(wait, out var seconds))
                yield return TimedWaits.WaitForSeconds(seconds);
            else
                MGLogger.LogError("WaitForTime_ 的时间不是数字，不等待：" + element);
        }
        else
        {
            MGLogger.LogError("Unhandled EnterHomeEvent：" + element);
        }
    }

    /// <summary>The key of the hint the home page shows now; none outside a free stage or when no hint holds.</summary>
    public static string? HintKey(FlowCtrl flow) => ShownHint(flow)?.text;

    private static FreeStage.HomeHint? ShownHint(FlowCtrl flow) =>
        StageCtrl.CurrentStage is FreeStage stage && flow.playerData is { } store ? stage.ShownHomeHint(store) : null;

    /// <summary>The home's button a hint names by its focus word; none for a blank or unknown word.</summary>
    public Button? HintedButton(string? focus) => focus switch
    {
        "phone" => phoneBtn,
        "bag" => bagBtn,
        "note" => noteBtn,
        "clue" => clueBtn,
        _ => null,
    };

    private void RefreshHint(FlowCtrl flow)
    {
        var hint = ShownHint(flow);
        // The home comes up on the button the hint points to, else on its first.
        var hinted = HintedButton(hint?.focus);
        if (hint != null && !string.IsNullOrWhiteSpace(hint.focus) && hinted == null)
            MGLogger.Log("主页提示的 focus 不认识：" + hint.focus);
        foreach (var button in new[] { clueBtn, noteBtn, bagBtn, phoneBtn })
            button?.IsScreenDefault = button == hinted;
        if (hintText == null)
            return;
        // The hint names what the buttons do, so it shows once they answer.
        var shown = isHandlingEnterHomeEvent ? null : hint;
        hintText.SceneObject.SetActive(shown != null);
        hintGround?.SetActive(shown != null);
        if (shown != null)
            hintText.Localize(shown.text);
    }

    private static string? Rest(string element, string prefix) =>
        element.StartsWith(prefix, StringComparison.Ordinal) ? element[prefix.Length..] : null;

    public void OnPlayerDataChanged()
    {
        if (flowCtrl != null)
        {
            homeStateDisplay?.RefreshView(flowCtrl);
            playerStateDisplayer?.RefreshView(flowCtrl);
            RefreshHint(flowCtrl);
        }
        RedPointSystem.RefreshRedPointTree();
    }

    public override void OnExit()
    {
        StopFollowingStore();
        RedPointSystem.UnBind(PhoneRedPoint);
        base.OnExit();
    }

    private void StopFollowingStore()
    {
        if (subscribed != null)
            subscribed.OnDataChange -= OnPlayerDataChanged;
        subscribed = null;
    }
}
