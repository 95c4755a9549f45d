using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MV.Avg;

namespace MistyHarbour.Pages.EndingCollection;

/// <summary>
/// The collection of reached stages, scenes and endings, chapter by chapter. A confirmed click on a lit node
/// gives the flow a fresh run positioned there and ends the page; closing it goes back to the title.
/// </summary>
public sealed class EndingCollectionView : PageView
{
    [TextKey]
    public const string QuestionKey = "是否从此处开始游戏？";
    [TextKey]
    public const string ConfirmKey = "确认框-确定";
    [TextKey]
    public const string CancelKey = "确认框-取消";
    public const string TrackingPageName = "结局收录";

    /// <summary>A plain record: one chapter of the collection, its content inside the page template.</summary>
    public sealed class ChapterData
    {
        [TextKey]
        public string displayName = "";
        public RectTransform? contentRect;
    }

    public Button? closeBtn;
    public Label? chapterName;
    public Button? nextChapterButton;
    public Button? prevChapterButton;
    public int unlockedChapterCount = -1;
    public List<ChapterData> chapterDataList = new();
    public ScrollRect? scrollRect;
    public RectTransform? scrollViewContentRect;

    private readonly DataHolder<bool> breakData = new();
    private readonly List<ChapterData> unlockedChapterDataList = new();
    private List<StageNode> stageNodeList = new();
    private int chapterIndex;
    private bool confirmPending;
    private bool ended;

    public int ChapterIndex => chapterIndex;

    public IReadOnlyList<StageNode> StageNodeList => stageNodeList;

    /// <summary>True while the start question is on screen; node clicks wait for its answer.</summary>
    public bool IsConfirmPending => confirmPending;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        breakData.data = false;
        ended = false;
        confirmPending = false;
        chapterIndex = 0;
        unlockedChapterDataList.Clear();
        var offered = unlockedChapterCount > 0 ? Math.Min(unlockedChapterCount, chapterDataList.Count) : chapterDataList.Count;
        unlockedChapterDataList.AddRange(chapterDataList.Take(offered).Where(c => c != null));
        RefreshChapterView();
        nextChapterButton?.OnClick.SetOnlyListener(() =>
        {
            chapterIndex = Clamp(chapterIndex + 1);
            RefreshChapterView();
        });
        prevChapterButton?.OnClick.SetOnlyListener(() =>
        {
            chapterIndex = Clamp(chapterIndex - 1);
            RefreshChapterView();
        });
        stageNodeList = SceneObject.GetComponentsInChildren<StageNode>(includeInactive: true);
        var stageSave = SaveLoadManager.LoadStage();
        MGLogger.Log("_stageNodeList.Count = " + stageNodeList.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var node in stageNodeList)
        {
            node.Init(stageSave);
            node.OnClick = OnStageNodeClick;
        }
        PageText.Caption(closeBtn, PageText.CloseCaption);
        MarkLeaving(closeBtn);
        PageText.Caption(prevChapterButton, PageText.PreviousPageCaption);
        PageText.Caption(nextChapterButton, PageText.NextPageCaption);
    }

    /// <summary>Escape closes the collection as its close button does, unless a question is open over it.</summary>
    public override bool AnswersEscape => true;

    public override IEnumerator CorShow(Action? onFinish)
    {
        var closed = closeBtn == null;
        closeBtn?.OnClick.SetOnlyListener(() => closed = true);
        var pages = SceneObject.GetComponentInParent<UIManager>();
        var cardOffered = false;
        while (!closed && !breakData.data)
        {
            if (!cardOffered)
                cardOffered = FocusFirstCard();
            if (pages?.popupView is not { isShowingPopup: true } && TakeEscape())
                break;
            yield return null;
        }
        ended = true;
        onFinish?.Invoke();
    }

    /// <summary>
    /// Once the cards can be reached, the keyboard starts on the first lit one (the first card at all when none
    /// is lit), whatever the page's first control in reading order is; true when that moment has come.
    /// </summary>
    private bool FocusFirstCard()
    {
        var cards = stageNodeList.Where(n => n.clickBtn != null && KeyboardFocus.IsReachable(n.clickBtn)).ToList();
        if (cards.Count == 0)
            return false;
        KeyboardFocus.Current.SetFocus((cards.FirstOrDefault(c => c.IsUnlocked) ?? cards[0]).clickBtn);
        return true;
    }

    /// <summary>Shows the current chapter's content and hides the others; a page button with no page that way is off.</summary>
    public void RefreshChapterView()
    {
        PageButtons.Set(prevChapterButton, chapterIndex > 0);
        PageButtons.Set(nextChapterButton, chapterIndex < unlockedChapterDataList.Count - 1);
        if (scrollRect != null)
        {
            scrollRect.StopMovement();
            if (scrollRect.Content != null)
                scrollRect.Content.AnchoredPosition = Vector2.Zero;
        }
        for (var i = 0; i < unlockedChapterDataList.Count; i++)
        {
            var chapter = unlockedChapterDataList[i];
            chapter.contentRect?.SceneObject.SetActive(i == chapterIndex);
            if (i != chapterIndex)
                continue;
            if (chapterName != null)
                chapterName.Localize(chapter.displayName);
            if (scrollViewContentRect != null && chapter.contentRect != null)
                scrollViewContentRect.SizeDelta = chapter.contentRect.Rect.Size;
        }
    }

    /// <summary>Asks whether to start from the node; one question at a time, and none once the page has ended.</summary>
    public void OnStageNodeClick(StageNode stageNode)
    {
        ArgumentNullException.ThrowIfNull(stageNode);
        if (confirmPending || ended)
            return;
        MGLogger.Log("Click StageNode:" + stageNode.data.displayName);
        var popup = SceneObject.GetComponentInParent<UIManager>()?.popupView;
        if (popup == null)
            return;
        confirmPending = true;
        popup.ShowTwoSelectionByKeys(QuestionKey, () => Confirm(stageNode), ConfirmKey, () => confirmPending = false, CancelKey, -1);
    }

    private void Confirm(StageNode stageNode)
    {
        confirmPending = false;
        // The popup queue outlives pages: an answer that comes after the page ended does nothing.
        if (ended || IsDestroyed || flowCtrl is not { } flow)
            return;
        flow.isEndingCollectionMode = true;
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.launchPageClick, p =>
        {
            p["currentPage"] = TrackingPageName;
            p["clickPoint"] = stageNode.SceneObject.Name;
        });
        if (!StartRun(stageNode.data, flow))
        {
            flow.isEndingCollectionMode = false;
            return;
        }
        ended = true;
        breakData.data = true;
    }

    /// <summary>Positions a fresh run at the node's target; false (logged) when the stage list does not hold it.</summary>
    private static bool StartRun(StageNodeData data, FlowCtrl flow)
    {
        var dataDefine = DataDefine.GetInstance();
        if (dataDefine == null)
        {
            MGLogger.LogError("结局收录：没有游戏数据，无法开始");
            return false;
        }
        if (data.targetStageScene != null)
        {
            var scene = dataDefine.FindStageScene(data.targetStageScene.Key);
            if (scene?.parent is not { } line)
            {
                MGLogger.LogError("结局收录：关卡列表里没有这个场景：" + data.targetStageScene.Key);
                return false;
            }
            line.SetProgress(dataDefine, scene, flow, false);
        }
        else if (data.targetStage != null)
        {
            var stage = dataDefine.FindStageBase(data.targetStage.Key);
            if (stage == null)
            {
                MGLogger.LogError("结局收录：关卡列表里没有这个关卡：" + data.targetStage.Key);
                return false;
            }
            stage.SetProgress(dataDefine, null, flow, false);
        }
        else
        {
            return false;
        }
        var store = flow.playerData!;
        foreach (var entry in dataDefine.originPlayerData.floatDataList)
        {
            if (!store.HasFloatKey(entry.key))
                store.SetFloat(entry.key, entry.value);
        }
        return true;
    }

    public override void OnExit()
    {
        ended = true;
        base.OnExit();
    }

    private int Clamp(int index) => Math.Clamp(index, 0, Math.Max(0, unlockedChapterDataList.Count - 1));
}
