using System.Collections;
using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Text;
using MV.Avg;

namespace MistyHarbour.Pages.Chat;

/// <summary>
/// The messenger of the phone whose owner the flow names. Messages the story unlocked since the page was last
/// seen are replayed one by one, with a typing line and a typewriter reveal; the owner's own messages wait for
/// a tap on the input bar. The batches count as read once the whole replay has run; a page left earlier leaves
/// them unread, and the replay stops with the page.
/// </summary>
public sealed class ChatView : PageView
{
    public const string GuideKey = "HasPlayChatGuide";
    [TextKey]
    public const string TypingKey = "正在输入";
    public const string TypingDots = "... ...";
    [TextKey]
    public const string SendKey = "发送消息";
    [TextKey]
    public const string OverKey = "会话结束";
    public const float HurryTimeScale = 20f;
    public const float TypingLoopTime = 2f;
    public const float SelectWait = 1f;
    public const float StepWait = 1f;

    /// <summary>Game-time milliseconds a step waits after its reveal, per 16-bit unit of the text and in all.</summary>
    public const int RevealMillisecondsPerUnit = 50;
    public const int AfterRevealMilliseconds = 200;

    public const int InputTyping = 1;
    public const int InputSend = 2;
    public const int InputOver = 3;

    static ChatView() => EngineState.Register(typeof(ChatView), () => SpeedUpModel = false);

    /// <summary>The player asked to hurry the current step; cleared when the next message starts its reveal.</summary>
    public static bool SpeedUpModel;

    public RecyclingListView? roleListView;
    public RecyclingListView? contentListView;
    public PlayerChatData? playerChatData;
    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;

    protected override GuideView? EscapeGuide => guideView;
    public Image? head;
    public Button? btnInput;
    public SceneObject? imgLight;
    public Label? txtInput;
    public Label? phoneOwnerNameText;
    public Button? btnMask;
    public GuideView? guideView;
    public RectTransform? aboveLayer;
    public RectTransform? lowerLayer;

    private readonly List<ChatRoleRenderData> roleDataList = new();
    private readonly List<string> unreadUnlockFlagList = new();
    private readonly DataHolder<bool> finishFlag = new();
    private readonly AssetUser assetUser = new("ChatViewRoleHead");
    private ChatRoleRenderData? selectedRole;
    private string nick = "";
    private bool isReaded = true;
    private bool isPause;
    private int stepContentIndex;
    private int curInputState;
    private RoleData curRole = RoleManager.RoleMo;
    private bool subscribed;

    /// <summary>The replay of unread messages while one runs or has run on this page; none when all was read.</summary>
    public Routine? Replay { get; private set; }

    public IReadOnlyList<ChatRoleRenderData> RoleDataList => roleDataList;

    public IReadOnlyList<string> UnreadUnlockFlagList => unreadUnlockFlagList;

    public ChatRoleRenderData? SelectedRole => selectedRole;

    public int CurInputState => curInputState;

    public bool IsPause => isPause;

    public bool IsReaded => isReaded;

    public int StepContentIndex => stepContentIndex;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        SpeedUpModel = false;
        finishFlag.data = false;
        if (!subscribed)
        {
            EventCenter.Subscribe(EventDefine.Localize_Changed, Refresh);
            subscribed = true;
        }
        curRole = RoleManager.GetRole(flow.PhoneOwner);
        if (phoneOwnerNameText != null)
            Localizer_Lum_Text_Extension.Localize(phoneOwnerNameText, curRole.displayName);
        if (head != null && !string.IsNullOrEmpty(curRole.headPath))
            head.Sprite = LoadManager.Load<Sprite>(curRole.headPath, assetUser);
        selectedRole = null;
        if (btnInput != null)
        {
            btnInput.OnClick.SetOnlyListener(OnClickInput);
            // The input bar is the chat's next step (send, hurry, done): the page comes up on it, not on a contact.
            btnInput.IsScreenDefault = true;
        }
        // The mask only swallows taps: the keys pass it, so Enter and Space reach the input bar above it.
        btnMask?.KeyboardFocusable = false;
        InitRoleList();
        guideView?.Init(flow, GuideKey);
        PageText.Caption(closeBtn, PageText.CloseCaption);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (guideView != null)
        {
            yield return guideView.CorShow();
            guideView.MarkDone();
        }
        if (closeBtn != null)
            ClickWaits.ListenToBtnClick(closeBtn, finishFlag, true);
        while (!finishFlag.data)
            yield return null;
        onFinish?.Invoke();
    }

    public override void HandleTimeScale() =>
        Time.TimeScale = GameManager.SpeedUpModel || SpeedUpModel ? HurryTimeScale : 1f;

    /// <summary>Builds the rows of the owner's visible conversations; with unread batches the replay starts at once.</summary>
    public void InitRoleList()
    {
        roleDataList.Clear();
        unreadUnlockFlagList.Clear();
        var store = flowCtrl?.playerData;
        if (playerChatData == null)
            MGLogger.LogError("聊天页面没有聊天数据：" + SceneObject.Path);
        else if (store != null)
            playerChatData.GetRoleRenderDataList(flowCtrl!.PhoneOwner, store, roleDataList, unreadUnlockFlagList);
        if (roleListView != null)
        {
            roleListView.RowSource = OnRole_GetItemByIndex;
            roleListView.SetItemCount(roleDataList.Count);
        }
        if (contentListView != null)
        {
            contentListView.RowSource = OnContent_GetItemByIndex;
            contentListView.SetItemCount(0);
        }
        isReaded = unreadUnlockFlagList.Count == 0;
        if (!isReaded)
        {
            Replay = StartRoutine(CorReplay());
            Replay.Ended += ReportFailedReplay;
            return;
        }
        SetBlockState(0);
        SetInputState(InputOver);
        SelectRoleItem(0);
    }

    /// <summary>2: the mask dims the page; 1: the mask only swallows taps; 0: no mask. The input bar stays above the mask.</summary>
    public void SetBlockState(int state)
    {
        switch (state)
        {
            case 2:
            case 1:
                if (btnMask != null)
                {
                    if (btnMask.SceneObject.GetComponent<Image>() is { } mask)
                    {
                        mask.KillTweens();
                        mask.Alpha = state == 2 ? 128f / 255f : 0f;
                    }
                    btnMask.SceneObject.SetActive(true);
                }
                MoveInputBar(aboveLayer);
                break;
            case 0:
                btnMask?.SceneObject.SetActive(false);
                MoveInputBar(lowerLayer);
                break;
        }
    }

    private void MoveInputBar(RectTransform? layer)
    {
        if (btnInput != null && layer != null && btnInput.Transform.Parent != layer)
            btnInput.SceneObject.SetParent(layer.SceneObject, keepWorld: false);
    }

    /// <summary>1: someone is typing (the dots run in a loop); 2: the owner's message waits to be sent; 3: the conversation is over.</summary>
    public void SetInputState(int state)
    {
        if (state == curInputState)
            return;
        curInputState = state;
        if (txtInput == null)
            return;
        if (LocalizationMgr.curDefaultTMPFont != null)
            txtInput.Font = LocalizationMgr.curDefaultTMPFont;
        txtInput.KillTweens();
        var key = state switch
        {
            InputTyping => TypingKey,
            InputSend => SendKey,
            InputOver => OverKey,
            _ => null,
        };
        if (key == null)
            return;
        Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(txtInput, key);
        var text = LocalizationMgr.GetTextOrEmpty(key);
        if (state == InputTyping)
        {
            txtInput.DOText(text, TypingDots, TypingLoopTime).WithLoops(-1).WithEase(Ease.Linear);
        }
        else
        {
            txtInput.MaxVisibleCharacters = Label.AllCharacters;
            txtInput.Text = text;
        }
    }

    /// <summary>Scrolls the contact list to the row and selects its conversation; nothing with no conversations.</summary>
    public void SelectRoleItem(int index)
    {
        if (roleDataList.Count == 0)
            return;
        index = Math.Clamp(index, 0, roleDataList.Count - 1);
        roleListView?.ScrollToItem(index);
        Select(index);
    }

    /// <summary>A click on a contact row.</summary>
    public void OnClickChatRoleItem(ChatRoleItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ItemIndex >= 0 && item.ItemIndex < roleDataList.Count)
            Select(item.ItemIndex);
    }

    private void Select(int index)
    {
        var role = roleDataList[index];
        if (role == selectedRole)
            return;
        if (selectedRole != null)
            selectedRole.isSelect = false;
        role.isSelect = true;
        selectedRole = role;
        roleListView?.RefreshShownRows();
        nick = role.IsGroup ? curRole.groupNickName : curRole.privateNickName;
        if (isReaded)
            ShowMessages(role.contentList.Count, 0, resetPosition: true);
    }

    /// <summary>Shows the first <paramref name="count"/> messages of the selected conversation, scrolled to one of them.</summary>
    private void ShowMessages(int count, int scrollTo, bool resetPosition)
    {
        if (contentListView == null)
            return;
        contentListView.SetItemCount(count, resetPosition);
        if (count > 0)
            contentListView.ScrollToItem(Math.Clamp(scrollTo, 0, count - 1));
    }

    /// <summary>Whether the replay may go on: not while the owner's message waits to be sent.</summary>
    public bool WaitResume() => !isPause;

    /// <summary>
    /// Replays every unread message, conversation by conversation, then marks the batches read. A routine of the
    /// page, so it stops with the page, without marking anything; at the run's stop (the player quits or loads
    /// another save) it gives up at once, marking nothing, rather than playing on while the page fades out. (A
    /// routine rather than an awaited method: the state machines of awaited methods are compiled in the frame they
    /// first run, a stutter as the chat opens.)
    /// </summary>
    public IEnumerator CorReplay()
    {
        var lastSelected = -1;
        for (var i = 0; i < roleDataList.Count; i++)
        {
            var role = roleDataList[i];
            for (var j = 0; j < role.unReadContentList.Count; j++)
            {
                var message = role.unReadContentList[j];
                if (i != lastSelected)
                {
                    SelectRoleItem(i);
                    lastSelected = i;
                    ShowMessages(0, 0, resetPosition: true);
                    yield return Wait(SelectWait);
                    if (MiniGameUtil.s_isStop)
                        yield break;
                }
                stepContentIndex = role.contentList.IndexOf(message) + 1;
                SetBlockState(1);
                SetInputState(InputTyping);
                if (j == 0 && stepContentIndex > 1)
                {
                    isReaded = true;
                    ShowMessages(stepContentIndex - 1, stepContentIndex - 2, resetPosition: true);
                    yield return Wait(StepWait);
                    isReaded = false;
                }
                else
                {
                    yield return Wait(StepWait);
                }
                if (MiniGameUtil.s_isStop)
                    yield break;
                yield return CorStepDisplay(message, stepContentIndex);
                if (MiniGameUtil.s_isStop)
                    yield break;
            }
        }
        isReaded = true;
        var store = flowCtrl?.playerData;
        foreach (var flag in unreadUnlockFlagList)
            store?.SetFloat(PlayerChatData.ReadPrefix + flag, 1f);
        SetInputState(InputOver);
        SetBlockState(0);
    }

    /// <summary>One message: wait for the owner's tap when it is the owner's, show it, wait for its reveal.</summary>
    public IEnumerator CorStepDisplay(ChatContentRenderData itemData, int contentIndex)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        if (itemData.name == nick)
        {
            isPause = true;
            imgLight?.SetActive(true);
            SetInputState(InputSend);
            SetBlockState(2);
        }
        else
        {
            SetInputState(InputTyping);
            SetBlockState(1);
        }
        while (!WaitResume() && !MiniGameUtil.s_isStop)
            yield return null;
        if (MiniGameUtil.s_isStop)
            yield break;
        ShowMessages(contentIndex, contentIndex - 1, resetPosition: false);
        var text = LocalizationMgr.GetTextOrEmpty(itemData.desc);
        var milliseconds = text.Length * RevealMillisecondsPerUnit + AfterRevealMilliseconds;
        yield return Wait(milliseconds / 1000f);
    }

    /// <summary>
    /// Waits so many seconds of game time, the frame it starts in counted (no frame when that one is enough), or
    /// until the run's stop; the replay then gives up without marking its batches read.
    /// </summary>
    private static IEnumerator Wait(float seconds)
    {
        var remaining = seconds - TimedWaits.WaitStep;
        while (remaining > 0 && !MiniGameUtil.s_isStop)
        {
            yield return null;
            remaining -= TimedWaits.WaitStep;
        }
    }

    /// <summary>Logs a replay that failed part-way; its batches stay unread.</summary>
    private static void ReportFailedReplay(Routine replay)
    {
        if (replay.Error != null)
            MGLogger.LogError("聊天回放出错：" + replay.Error);
    }

    private void OnClickInput()
    {
        if (isPause)
        {
            imgLight?.SetActive(false);
            SetInputState(InputTyping);
            SetBlockState(1);
            isPause = false;
        }
        else if (curInputState == InputOver)
        {
            finishFlag.data = true;
        }
        else
        {
            SpeedUpModel = true;
        }
    }

    public ListRow? OnRole_GetItemByIndex(RecyclingListView listView, int index)
    {
        ArgumentNullException.ThrowIfNull(listView);
        if (index < 0 || index >= roleDataList.Count)
            return null;
        var row = listView.NewRow(ChatRoleItem.TemplateName);
        var item = row?.SceneObject.GetComponent<ChatRoleItem>();
        if (row == null || item == null)
            return row;
        if (row.IsNew)
            item.Init(OnClickChatRoleItem);
        item.SetItemData(roleDataList[index], index);
        return row;
    }

    public ListRow? OnContent_GetItemByIndex(RecyclingListView listView, int index)
    {
        ArgumentNullException.ThrowIfNull(listView);
        var messages = selectedRole?.contentList;
        if (messages == null || index < 0 || index >= messages.Count)
            return null;
        var message = messages[index];
        var row = listView.NewRow(message.name == nick ? ChatContentItem.OwnTemplateName : ChatContentItem.OtherTemplateName);
        var item = row?.SceneObject.GetComponent<ChatContentItem>();
        if (row == null || item == null)
            return row;
        if (row.IsNew)
            item.Init();
        item.SetItemData(message, index);
        if (index == listView.ItemCount - 1)
            OnShowCurrentItem(item, message);
        return row;
    }

    /// <summary>The newest message: shown at once while reading, else played in (which ends a hurry).</summary>
    public void OnShowCurrentItem(ChatContentItem itemScript, ChatContentRenderData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemScript);
        if (isReaded)
        {
            itemScript.PlayInAnimation(false);
            return;
        }
        itemScript.PlayInAnimation(true);
        SpeedUpModel = false;
    }

    /// <summary>Fills every shown row again (the language changed).</summary>
    public void Refresh()
    {
        roleListView?.RefreshShownRows();
        contentListView?.RefreshShownRows();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            EventCenter.Unsubscribe(EventDefine.Localize_Changed, Refresh);
        subscribed = false;
        SpeedUpModel = false;
        LoadManager.Unload(assetUser);
        base.OnDestroy();
    }
}
