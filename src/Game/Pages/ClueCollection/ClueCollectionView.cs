using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.ClueCollection;

/// <summary>
/// The deduction board: one chapter at a time, each a template of its own loaded when first shown and kept
/// (with its own hold on the template) until the page goes. A pick may play a story segment and is saved at
/// once; picks are taken one at a time. Under the board the goal says what to do, and the status line tells
/// the last pick's outcome and when every branch of the shown chapter is solved; the pick's reason (why the clue
/// follows from its card, or why it does not) stands over them until the next pick.
/// </summary>
public sealed class ClueCollectionView : PageView
{
    public const string LevelKey = "G_ClueCollectionLevel";
    public const string ShowLevelKey = "G_ClueCollectionShowLevel";
    public const string ChapterAddressPrefix = "ClueCollection/Chapter_";
    [TextKey]
    public const string GoalKey = "clue_board_goal";
    [TextKey]
    public const string OpenKey = "clue_board_open";
    [TextKey]
    public const string RightKey = "clue_board_right";
    [TextKey]
    public const string WrongKey = "clue_board_wrong";
    [TextKey]
    public const string SolvedKey = "clue_board_solved";
    /// <summary>Said for a wrong pick whose clue gives no reason of its own.</summary>
    [TextKey]
    public const string WrongReasonKey = "clue_reason_wrong";

    /// <summary>A plain record: one chapter of the board.</summary>
    public sealed class ChapterData
    {
        [TextKey]
        public string displayName = "";

        [NotSerialized]
        public RectTransform? contentRect;
    }

    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;

    public override bool EscapeClosesMainPage => true;

    /// <summary>Escape closes the board, but not while a pick's story is being told over it.</summary>
    public override bool CloseByEscape() => !isPicking && base.CloseByEscape();
    public Label? chapterName;
    public Button? nextChapterButton;
    public Button? prevChapterButton;
    public int unlockedChapterCount = -1;
    public List<ChapterData> chapterDataList = new();
    public ScrollRect? scrollRect;
    public RectTransform? scrollViewContentRect;

    /// <summary>What the board asks of the player; optional.</summary>
    public Label? goalText;

    /// <summary>The shown chapter's state and the last pick's outcome; optional.</summary>
    public Label? statusText;

    /// <summary>Why the last pick follows from its card, or why it does not; optional.</summary>
    public Label? reasonText;

    private readonly DataHolder<bool> breakData = new();
    private readonly List<ChapterData> unlockedChapterDataList = new();
    private readonly Dictionary<ChapterData, AssetUser> chapterOwners = new(ReferenceEqualityComparer.Instance);
    private List<ClueNode> clueNodeList = new();
    private PlayerData? playerData;
    private int chapterIndex;
    private int level;
    private int showLevel;
    private bool isPicking;

    public int ChapterIndex => chapterIndex;

    /// <summary>The cards of every chapter loaded on this page, in the order Tab takes them (a hidden chapter's are passed over).</summary>
    private readonly List<IKeyboardFocusable> tabOrder = new();

    public IReadOnlyList<ChapterData> UnlockedChapters => unlockedChapterDataList;

    /// <summary>The nodes of the chapter content loaded last.</summary>
    public IReadOnlyList<ClueNode> ClueNodeList => clueNodeList;

    /// <summary>The owners of the chapter templates loaded on this page, one per chapter.</summary>
    public IReadOnlyCollection<IAssetUser> ChapterOwners => chapterOwners.Values;

    /// <summary>The key the status line shows.</summary>
    public string StatusKey { get; private set; } = "";

    /// <summary>The key of the reason line shown now; blank when none is.</summary>
    public string ReasonKey { get; private set; } = "";

    /// <summary>True when every branch of the shown chapter ends in a solved clue.</summary>
    public bool IsChapterSolved => ChapterNodes().FindAll(n => n.IsBranchEnd) is { Count: > 0 } ends
        && ends.TrueForAll(n => n.NodeState == ClueNodeState.Correct);

    /// <summary>True while a pick (its story and its save) is being worked through; other clicks wait it out.</summary>
    public bool IsPicking => isPicking;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        playerData = flow.playerData!;
        level = Whole(playerData.GetFloat(LevelKey, 1f));
        showLevel = Whole(playerData.GetFloat(ShowLevelKey, 1f));
        playerData.SetFloat(ShowLevelKey, 1f);
        breakData.data = false;
        isPicking = false;
        unlockedChapterDataList.Clear();
        var offered = unlockedChapterCount > 0 ? Math.Min(unlockedChapterCount, chapterDataList.Count) : chapterDataList.Count;
        unlockedChapterDataList.AddRange(chapterDataList.Take(offered).Where(c => c != null));
        chapterIndex = Clamp(showLevel - 1);
        if (unlockedChapterDataList.Count == 0)
            MGLogger.LogError("线索板没有章节：" + SceneObject.Path);
        else
            RefreshChapterView(chapterIndex);
        nextChapterButton?.OnClick.SetOnlyListener(() =>
        {
            if (chapterIndex + 1 < level)
                RefreshChapterView(Clamp(chapterIndex + 1));
        });
        prevChapterButton?.OnClick.SetOnlyListener(() => RefreshChapterView(Clamp(chapterIndex - 1)));
        goalText?.Localize(GoalKey);
        PageText.Caption(closeBtn, PageText.CloseCaption);
        PageText.Caption(prevChapterButton, PageText.PreviousPageCaption);
        PageText.Caption(nextChapterButton, PageText.NextPageCaption);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (closeBtn != null)
            yield return ClickWaits.WaitForBtnClick(closeBtn, breakData);
        onFinish?.Invoke();
    }

    /// <summary>Shows a chapter of the offered list, loading its content the first time on this page.</summary>
    public void RefreshChapterView(int index)
    {
        if (index < 0 || index >= unlockedChapterDataList.Count)
            return;
        if (chapterIndex >= 0 && chapterIndex < unlockedChapterDataList.Count)
            unlockedChapterDataList[chapterIndex].contentRect?.SceneObject.SetActive(false);
        chapterIndex = index;
        var chapter = unlockedChapterDataList[index];
        if (scrollRect != null)
        {
            scrollRect.StopMovement();
            if (scrollRect.Content != null)
                scrollRect.Content.AnchoredPosition = Vector2.Zero;
        }
        if (chapter.contentRect == null)
            LoadChapter(chapter, index);
        if (chapterName != null)
            chapterName.Localize(chapter.displayName);
        if (chapter.contentRect != null)
        {
            if (scrollViewContentRect != null)
                scrollViewContentRect.SizeDelta = chapter.contentRect.Rect.Size;
            chapter.contentRect.SceneObject.SetActive(true);
        }
        ShowStatus(null);
        // The arrows lead only where there is a chapter the board has opened.
        PageButtons.Set(prevChapterButton, chapterIndex > 0);
        PageButtons.Set(nextChapterButton, chapterIndex + 1 < Math.Min(level, unlockedChapterDataList.Count));
    }

    /// <summary>The nodes of the shown chapter.</summary>
    private List<ClueNode> ChapterNodes() =>
        chapterIndex >= 0 && chapterIndex < unlockedChapterDataList.Count && unlockedChapterDataList[chapterIndex].contentRect is { } content
            ? content.SceneObject.GetComponentsInChildren<ClueNode>(includeInactive: true)
            : [];

    /// <summary>The status line: a solved chapter says so; else the outcome of the pick just made, or that clues are open.</summary>
    private void ShowStatus(ClueNode? picked)
    {
        StatusKey = IsChapterSolved ? SolvedKey
            : picked == null ? OpenKey
            : picked.NodeState == ClueNodeState.Correct ? RightKey
            : WrongKey;
        statusText?.Localize(StatusKey);
        ReasonKey = ReasonOf(picked);
        if (string.IsNullOrWhiteSpace(ReasonKey))
            reasonText?.ClearLocalize();
        else
            reasonText?.Localize(ReasonKey);
    }

    /// <summary>The reason line of a pick: the clue's own, and for a wrong clue without one the general line.</summary>
    private static string ReasonOf(ClueNode? picked) => picked switch
    {
        { NodeState: ClueNodeState.Correct } => picked.reason,
        { NodeState: ClueNodeState.Wrong } => string.IsNullOrWhiteSpace(picked.reason) ? WrongReasonKey : picked.reason,
        _ => "",
    };

    private void LoadChapter(ChapterData chapter, int index)
    {
        var address = ChapterAddress(index);
        // Every chapter holds its own template until the page goes, so a chapter paged away keeps its pictures.
        var owner = new AssetUser("ClueCollectionView_" + index.ToString(CultureInfo.InvariantCulture));
        var template = LoadManager.Load<Template>(address, owner);
        if (template == null || scrollViewContentRect == null)
        {
            MGLogger.LogError("线索章节加载失败：" + address);
            LoadManager.Unload(owner);
            return;
        }
        chapterOwners[chapter] = owner;
        var clone = template.Instantiate(scrollViewContentRect.SceneObject);
        var rect = clone.RectTransform!;
        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        chapter.contentRect = rect;
        clueNodeList = clone.GetComponentsInChildren<ClueNode>(includeInactive: true);
        tabOrder.AddRange(ClueTabOrder.Of(clueNodeList));
        KeyboardFocus.Current.TabOrder.Set(this, tabOrder);
        MGLogger.Log("_ClueNodeList.Count = " + clueNodeList.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var node in clueNodeList)
        {
            node.Init(playerData!);
            node.OnClick = OnClueNodeClick;
        }
        foreach (var node in clueNodeList)
            node.OpenBranchesOfEarlierPick();
        foreach (var node in clueNodeList)
            node.RefreshSolvedMark();
    }

    /// <summary>A click on an unlocked node; ignored while another pick is being worked through.</summary>
    public void OnClueNodeClick(ClueNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (isPicking)
            return;
        isPicking = true;
        MGLogger.Log("Click ClueNode:" + node.displayName);
        StartRoutine(ShowNodeAVGStory(node));
    }

    /// <summary>Plays the pick's story, applies the pick and saves the run.</summary>
    public IEnumerator ShowNodeAVGStory(ClueNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        try
        {
            if (!string.IsNullOrWhiteSpace(node.storyNodeId))
            {
                flowCtrl!.StoryNodeId = node.storyNodeId;
                if (SceneObject.GetComponentInParent<UIManager>()?.StoryContent is { } story)
                    yield return story.CorShowAvgContent();
            }
            node.OnClickNode();
            ShowStatus(node);
            if (playerData != null)
                SaveLoadManager.SaveProgress(playerData, SaveLoadManager.DefaultSaveFileName);
        }
        finally
        {
            isPicking = false;
        }
    }

    protected override void OnDestroy()
    {
        KeyboardFocus.Current.TabOrder.Clear(this);
        foreach (var owner in chapterOwners.Values)
            LoadManager.Unload(owner);
        chapterOwners.Clear();
        foreach (var chapter in chapterDataList)
        {
            if (chapter != null)
                chapter.contentRect = null;
        }
        base.OnDestroy();
    }

    /// <summary>The template of the chapter at an index of the offered list, counted from 0.</summary>
    public static string ChapterAddress(int index) =>
        ChapterAddressPrefix + index.ToString(CultureInfo.InvariantCulture) + PageViewData.TemplateExtension;

    private int Clamp(int index) => Math.Clamp(index, 0, Math.Max(0, unlockedChapterDataList.Count - 1));

    private static int Whole(float value) => float.IsFinite(value) ? (int)MathF.Truncate(value) : 0;
}
