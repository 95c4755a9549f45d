using System.Collections;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// The main loop: shows the title, acts on its choice, runs the stage loop for one run, resets the screen and the
/// flow state when the run ends, and shows the title again. Ends only on the title's quit.
/// </summary>
public sealed class GameMainLoop(GameManager owner, PlayActivityAnalytics activity)
{
    /// <summary>Told when a loaded save's scene is no longer in its line and the run goes on from the line's start.</summary>
    [TextKey]
    public const string MovedToLineStartKey = "存档-场景已移动";

    [TextKey]
    public const string NoticeConfirmKey = "确认框-确定";

    /// <summary>The loop over the main controller's page stack, flow state, game content and story player.</summary>
    public IEnumerator CorPlayGame(IStageHost pages, FlowCtrl flow)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(flow);
        pages.TransitionInNow();
        MGLogger.Log("CorPlayGame...");
        owner.storyData ??= LoadStoryOrEmpty();
        // A damaged automatic save is kept aside before anything reads it, and the title says so once.
        flow.automaticSaveSetAside = SaveLoadManager.SetAsideWhenUnreadable(SaveLoadManager.DefaultSaveFileName);
        SaveUpgrade.CheckUpdateSaveDataVersion(null, true);
        var restart = false;
        while (true)
        {
            MGLogger.Log("Start loop");
            var choice = TitleChoice.None;
            flow.isTryAgain = restart && !StageCtrl.isLoadStage;
            if (!restart)
            {
                TrackingDataSystem.TrackEvent(TrackingDataEventDefine.launchPageView);
                yield return pages.CorShowTitle(flow, chosen => choice = chosen);
            }
            else
            {
                restart = false;
                choice = TitleChoice.ContinueGame;
            }
            var command = ClickPoint(choice);
            MGLogger.Log("startPageData=" + command);
            TrackingDataSystem.TrackEvent(TrackingDataEventDefine.launchPageClick, p =>
            {
                p["currentPage"] = PlayActivityAnalytics.TitlePageName;
                p["clickPoint"] = command;
            });
            var content = owner.dataDefine!;
            switch (choice)
            {
                case TitleChoice.QuitGame:
                    AnalyticUtil.TrackEvent(AnalyticUtil.QuitGame, (AnalyticUtil.RealtimeSinceStartup, (float)Time.RealtimeSinceStartup));
                    activity.SendActiveEnd();
                    Application.Quit();
                    yield break;
                case TitleChoice.NewGame:
                    flow.playerData = content.NewGameStore();
                    flow.playerData.SetFloat(FlowKeys.PlayerPowerKey, 2f);
                    StageCtrl.InitStage();
                    AnalyticUtil.TrackEvent(AnalyticUtil.StartNewGame);
                    AnalyticUtil.UserAdd((AnalyticUtil.StartNewGameTimes, 1));
                    break;
                case TitleChoice.ContinueGame:
                    var continued = SaveLoadManager.GetLastActiveSaveFileName();
                    var read = SaveLoadManager.ReadProgress(continued, out var saved);
                    if (read != ProgressRead.Loaded)
                    {
                        // Missing, damaged, too new or unknown: no run starts on a store that was not read (it would
                        // play from the game's start and save over the good files); the title comes back.
                        yield return CorTellPlayerText(pages, SaveReadNotice.Text(read, continued));
                        continue;
                    }
                    flow.playerData = saved;
                    AddMissingFloats(flow.playerData, content.originPlayerData);
                    AnalyticUtil.TrackEvent(AnalyticUtil.LoadGame);
                    AnalyticUtil.UserAdd((AnalyticUtil.LoadGameTimes, 1));
                    break;
                case TitleChoice.EndingCollection:
                    yield return pages.CorShowPage(StagePage.EndingCollectionView, flow);
                    if (flow.playerData == null)
                    {
                        flow.cameBackFromEndingCollection = true;
                        continue;
                    }
                    break;
                default:
                    Log.Error("unknown title command, the title is shown again: " + command);
                    continue;
            }

            yield return CorRun(pages, flow, content);

            Time.TimeScale = 1f;
            var player = owner.avgPlayer;
            player?.SceneObject.SetActive(false);
            player?.storyTeller?.ReleaseShownAssets();
            SoundPlayer.instance?.StopAll();
            pages.ResetView();
            yield return pages.CorShowPage(StagePage.EmptyView, flow);
            restart = flow.LoadGameAndRestart;
            flow.ClearOldFlowCtrlData();
            flow.playerData = null;
            // The run's last page change may have read ahead figures and pictures of lines that no longer come.
            StoryFiguresAhead.Release();
            StoryPicturesAhead.Release();
            // The items the run's notices and bag showed: the next run loads what it shows again.
            owner.ReleaseItemPictures();
            LoadManager.DoClean();
            // The stop that ended the run is lifted here as the title lifts it, so a run loaded from the in-game
            // menu starts as one loaded from the title does: its lines, notices and waits play, not end at once.
            MiniGameUtil.s_isStop = false;
        }
    }

    /// <summary>One run: its backlog, hint tree and item keys, then the stage loop until it ends.</summary>
    private static IEnumerator CorRun(IStageHost pages, FlowCtrl flow, DataDefine content)
    {
        var store = flow.playerData!;
        HistoryChatMgr.Init(store);
        RedPointSystem.Init(store);
        foreach (var item in content.itemDefineList)
        {
            if (item == null)
                continue;
            store.InitFloatData(item.id, 0f);
            store.InitFloatData(item.id + "AlreadyGet", 0f);
        }
        StageCtrl.RefreshCurrentStage();
        if (StageCtrl.TakeMovedToLineStart())
            yield return CorTellPlayer(pages, MovedToLineStartKey);
        yield return StageCtrl.CorStageLoop();
    }

    /// <summary>The title's choice as the analytics and the log name it; none for no choice.</summary>
    private static string? ClickPoint(TitleChoice choice) => choice switch
    {
        TitleChoice.NewGame => FlowCtrl.NewGame,
        TitleChoice.ContinueGame => FlowCtrl.ContinueGame,
        TitleChoice.EndingCollection => FlowCtrl.EndingCollection,
        TitleChoice.QuitGame => FlowCtrl.QuitGame,
        _ => null,
    };

    /// <summary>Shows the keyed message with its confirm button (both follow a change of language) and waits until the player has pressed it.</summary>
    private static IEnumerator CorTellPlayer(IStageHost pages, string messageKey) =>
        CorUtil.WaitForAnswer(done => pages.ShowConfirmByKeys(messageKey, done, NoticeConfirmKey));

    /// <summary>As <see cref="CorTellPlayer"/>, for a message already filled in (a save's notice names its slot).</summary>
    private static IEnumerator CorTellPlayerText(IStageHost pages, string message) =>
        CorUtil.WaitForAnswer(done => pages.ShowConfirm(message, done, LocalizationMgr.GetTextOrEmpty(NoticeConfirmKey)));

    /// <summary>Float keys added to the game after a save was written take their new-game values; string keys are not added.</summary>
    private static void AddMissingFloats(PlayerData store, PlayerData origin)
    {
        foreach (var entry in origin.floatDataList)
        {
            if (!store.HasFloatKey(entry.key))
                store.SetFloat(entry.key, entry.value);
        }
    }

    /// <summary>The packaged story; a story that cannot be loaded is an empty one, so every segment ends at once.</summary>
    private static StoryData LoadStoryOrEmpty()
    {
        var story = AssetUtil.LoadStoryData();
        if (story != null)
            return story;
        Log.Error("故事文件加载失败，使用空故事");
        return new StoryData { version = StoryData.CurrentVersion };
    }
}
