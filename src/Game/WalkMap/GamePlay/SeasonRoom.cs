using System.Collections;
using System.Globalization;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.Waits;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The season rooms and their two guide figures, driven by one progress key: 0 the white figure's first-entry
/// scene, 1 the free puzzle phase, 2 the paper found in the winter room (both figures, then the black writing
/// held open until the key moves on), 3 the paper held (its scene in the lift room only), 4 done, on to the lift.
/// Every room of the puzzle carries one; the key's changes wake the room that is shown.
/// </summary>
public sealed class SeasonRoom : WalkMapGamePlay
{
    /// <summary>The line after the first-entry scene, spoken by the current role; a localisation key.</summary>
    public const string Lang_1 = "那个影子好像澄音，跟上去看看吧";

    public const string StateKey = "WMC3S3R1RoomState";
    public const string BlackWordWindowName = "Window_黑字";
    public const string PaperStoryNodeId = "Chapter3jiaoshi";

    public Player? white;
    public Player? black;

    /// <summary>First-entry scene: where the white figure starts and where it walks.</summary>
    public RectTransform? whiteStartPos;

    public RectTransform? whitePos1;

    /// <summary>Paper scene: where the white figure starts and where it walks.</summary>
    public RectTransform? whitePos2;

    public RectTransform? whitePos3;

    /// <summary>Winter-room scene: where both figures are placed, and where the white one walks.</summary>
    public RectTransform? winterPos1;

    public RectTransform? winterPos2;

    /// <summary>Where the white figure stands and waits in the free phase, in sight of what is to be found; none: it is not in this room then.</summary>
    public RectTransform? whiteWaitPos;

    /// <summary>This room plays the paper scene in state 3 (the lift room).</summary>
    public bool playReturnExamPaper;

    /// <summary>The line after the first-entry scene.</summary>
    [TextKey]
    public string firstEntryLine = Lang_1;

    /// <summary>The progress key, a float read truncated.</summary>
    public string stateKey = StateKey;

    /// <summary>The window held open after the winter-room scene until the key moves on.</summary>
    public string blackWordWindow = BlackWordWindowName;

    /// <summary>The story node of the paper scene.</summary>
    public string paperStoryNode = PaperStoryNodeId;

    /// <summary>Unlocked as the paper scene starts its story.</summary>
    public Achievement paperAchievement = Achievement.ACH_39;

    private int curState;
    private bool stateChangeFlag;
    private bool isSavable;
    private bool isGameRunning;
    private PlayerData? watchedStore;
    private bool holding;

    public override bool IsSavable => isSavable;

    /// <summary>The truncated value of the progress key as last read.</summary>
    public int CurState => curState;

    /// <summary>The room's routine runs.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>
    /// What an authored room lacks for its scenes: a progress key a condition can read, both guide figures, the
    /// places the first-entry and winter scenes use, a window to hold open, and in the lift room the paper scene's
    /// places and its story node (one the story has, when <paramref name="isStoryNode"/> is given).
    /// </summary>
    public IEnumerable<string> ContentFaults(IReadOnlySet<string> written, Func<string, bool>? isStoryNode)
    {
        ArgumentNullException.ThrowIfNull(written);
        if (!RoomObjectContentCheck.IsReadableKey(stateKey))
            yield return "the season room's progress key '" + stateKey + "' cannot be read in a condition";
        var needed = new List<string> { nameof(white), nameof(black), nameof(whiteStartPos), nameof(whitePos1), nameof(winterPos1), nameof(winterPos2) };
        if (playReturnExamPaper)
            needed.AddRange([nameof(whitePos2), nameof(whitePos3)]);
        foreach (var field in needed.Where(f => !written.Contains(f)))
            yield return "the season room uses " + field + ", which is not set";
        if (string.IsNullOrWhiteSpace(blackWordWindow))
            yield return "the season room names no window to hold open after the winter scene (blackWordWindow)";
        if (!playReturnExamPaper)
            yield break;
        if (string.IsNullOrWhiteSpace(paperStoryNode))
            yield return "the lift room plays no story node in its paper scene (paperStoryNode)";
        else if (isStoryNode != null && !isStoryNode(paperStoryNode))
            yield return "the lift room plays the story node '" + paperStoryNode + "' in its paper scene, which the story has not";
    }

    public override void InitView()
    {
        base.InitView();
        watchedStore = flowCtrl?.playerData;
        DataWatches.Add(watchedStore, OnPlayerDataChange);
        curState = ReadState();
        stateChangeFlag = false;
        isGameRunning = true;
        RefreshSavable();
        StartRoutineWhenShown(CorPlay());
    }

    protected override void OnDestroy()
    {
        // A room left in the middle of its scene gives the player back to the walk that goes on.
        if (holding && walkMap?.WalkGame is { IsDestroyed: false })
            Hold(false);
        base.OnDestroy();
    }

    /// <summary>Savable in states 1, 3 and 4, and only when the player is free at this moment; the page is told.</summary>
    public void RefreshSavable()
    {
        MGLogger.Log("RefreshSavable");
        var page = walkMap?.WalkGame;
        isSavable = curState is 1 or 3 or 4 && !(page?.IsPlayAnimation ?? false);
        page?.RefreshGamePauseState();
    }

    private void OnPlayerDataChange()
    {
        MGLogger.Log("SeasonRoom playerDataChange");
        var state = ReadState();
        if (state == curState)
            return;
        MGLogger.Log("SeasonRoom state change");
        stateChangeFlag = true;
        curState = state;
        RefreshSavable();
    }

    private int ReadState() => (int)(watchedStore?.GetFloat(stateKey) ?? 0f);

    /// <summary>Writes the key, unless the run this room was entered with has let its store go.</summary>
    private void WriteState(int value)
    {
        var store = flowCtrl?.playerData;
        if (store == null || store != watchedStore)
        {
            MGLogger.LogError("SeasonRoom: 进入房间时的玩家数据已不在，不写 " + stateKey + "=" + value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        store.SetFloat(stateKey, value);
    }

    private IEnumerator CorPlay()
    {
        IsPlaying = true;
        try
        {
            while (isGameRunning)
            {
                switch (curState)
                {
                    case 0:
                        MGLogger.Log("SeasonRoom: 初次进入时小白的动画");
                        yield return CorFirstEntry();
                        break;
                    case 1:
                        MGLogger.Log("SeasonRoom: 解谜自由活动阶段");
                        stateChangeFlag = false;
                        // The figure the lift room's line sends the player after waits where the search is.
                        if (whiteWaitPos != null)
                            ShowAt(white, whiteWaitPos);
                        yield return WaitForStateChange();
                        break;
                    case 2:
                        MGLogger.Log("SeasonRoom: (冬之间)拿到试卷后触发小白+小黑动画");
                        yield return CorWinterScene();
                        break;
                    case 3 when playReturnExamPaper:
                        MGLogger.Log("SeasonRoom: 拥有试卷时回到电梯房间时, 触发试卷动画");
                        yield return CorReturnExamPaper();
                        break;
                    case 3:
                        stateChangeFlag = false;
                        MGLogger.Log("SeasonRoom: 已拿到试卷，但仍在冬之间");
                        yield break;
                    case 4:
                        MGLogger.Log("SeasonRoom: 完成阶段，前往电梯");
                        stateChangeFlag = false;
                        yield return WaitForStateChange();
                        break;
                    default:
                        MGLogger.LogError("SeasonRoom: 未知的房间状态 " + stateKey + "=" + curState.ToString(CultureInfo.InvariantCulture) + "，房间不再播放剧情");
                        yield break;
                }
            }
        }
        finally
        {
            IsPlaying = false;
        }
    }

    private IEnumerator CorFirstEntry()
    {
        stateChangeFlag = false;
        Hold(true);
        ShowAt(white, whiteStartPos);
        yield return CorUtil.WaitTime(2f);
        WalkTo(white, whitePos1, 2f);
        yield return CorUtil.WaitTime(2f);
        Hide(white);
        yield return GameStory.CorPlayLine(firstEntryLine);
        WriteState(1);
        Hold(false);
    }

    private IEnumerator CorWinterScene()
    {
        stateChangeFlag = false;
        Hold(true);
        ShowAt(white, winterPos1);
        ShowAt(black, winterPos1);
        yield return CorUtil.WaitTime(1f);
        if (player != null)
            player.Visual.Dir = true;
        yield return CorUtil.WaitTime(2f);
        WalkTo(white, winterPos2, 3f);
        yield return CorUtil.WaitTime(2f);
        Hide(white);
        walkMap?.ShowWindow(blackWordWindow);
        yield return WaitForStateChange();
        walkMap?.HideWindow(blackWordWindow);
        Hold(false);
    }

    private IEnumerator CorReturnExamPaper()
    {
        stateChangeFlag = false;
        Hold(true);
        RefreshSavable();
        ShowAt(white, whitePos2);
        yield return CorUtil.WaitTime(1f);
        if (white != null && player != null)
            white.FaceTo(player.Visual);
        AchievementService.Instance?.TryUnlockAchievement(paperAchievement);
        player?.Stand();
        yield return GameStory.CorPlaySegment(flowCtrl, paperStoryNode);
        WalkTo(white, whitePos3, 2f);
        yield return CorUtil.WaitTime(2f);
        Hide(white);
        Hold(false);
        RefreshSavable();
        WriteState(4);
        stateChangeFlag = false;
        yield return WaitForStateChange();
    }

    private IEnumerator WaitForStateChange()
    {
        while (!stateChangeFlag)
            yield return null;
    }

    private void Hold(bool hold)
    {
        holding = hold;
        HoldPlayerForScene(hold);
    }

    private void WalkTo(Player? figure, RectTransform? target, float seconds)
    {
        if (figure != null)
            SetMoveTarget(figure, target, seconds);
    }

    private static void ShowAt(Player? figure, RectTransform? place)
    {
        if (figure == null)
            return;
        if (place != null)
            figure.Visual.CopyTransform(place);
        figure.SceneObject.SetActive(true);
    }

    private static void Hide(Player? figure) => figure?.SceneObject.SetActive(false);
}
