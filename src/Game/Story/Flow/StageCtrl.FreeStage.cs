/*
 * Runs a free stage as a loop of home page, one chosen activity, jump check, optional night and
 * automatic save, and reports finished stages and scenes to analytics and achievements. The loop
 * is a coroutine: each page it yields to must finish before the next step, and a break flag raised
 * meanwhile ends it. Its result travels through the holder passed in, which stays empty when the
 * player goes back to the title or the run breaks. Progress such as day, power and the init flag
 * lives in the run's store, so a saved run can pick it up again.
 */
using System.Collections;
using System.Globalization;
using MV.Avg;
using MistyHarbour.Story.Stage;
using MistyHarbour.Core;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Story.Flow;

public static partial class StageCtrl
{
    /// <summary>
    /// The text after this prefix is the map entry: "GoToMap_Harbour" asks for "Harbour".
    /// </summary>
    public const string GoToMapPrefix = "GoToMap_";
    public const string GoToWork = "GoToWork";
    public const string GoToSleep = "GoToSleep";
    public const string BackToStartPageCommand = "BackToStartPage";
    [MV.Avg.TextKey]
    public const string NightNoticeText = "经过一夜的休息，恢复了一些体力";

    /// <summary>
    /// Queued in the store's home event list after a night; the part after the prefix is the text
    /// key itself.
    /// </summary>
    public const string NightNotice = "PlayNotice_" + NightNoticeText;

    /// <summary>Achievements unlocked when a scene of that key finishes.</summary>
    private static readonly (string SceneKey, Achievement Achievement)[] SceneAchievements =
    [
        ("C1L1_序章_S3_电车走图", Achievement.ACH_1),
        ("C1L3_男主出场_S1_下车动画", Achievement.ACH_2),
        ("C1L3_男主出场_S11_论坛内容A", Achievement.ACH_4),
        ("C1L6A_救下千夏_S2_返回与千夏对话", Achievement.ACH_7),
        ("C2L3_拿到月手机并发消息_S2_墨用月的手机给月发消息的过场", Achievement.ACH_9),
        ("C3L7_仪式完成接受质问_S1_仪式完成接受质问", Achievement.ACH_18),
        ("C3L8_废弃工厂_S7_晴子再现", Achievement.ACH_19),
        ("C5L2A_安全用电_S1_安全用电", Achievement.ACH_24),
        ("C4L1_海边之夜_S1_第三章", Achievement.ACH_32),
        ("C4L3_占卜店_S2_拿到钥匙", Achievement.ACH_34),
    ];

    /// <summary>
    /// The home and day cycle: home page, then a map outing, work or sleep; an exit that fires leaves the stage
    /// (its stage put into <paramref name="next"/>); otherwise the night passes when the day is spent, the game is
    /// saved and the home page shows again.
    /// </summary>
    public static IEnumerator CorPlayFreeStage(FreeStage stage, DataHolder<StageBase?> next)
    {
        // The flag is kept in the store, so a run loaded in the middle of the stage does not apply
        // the init actions twice. CorStageLoop sets it back to 0 when a free stage ends unbroken;
        // otherwise the next free stage would skip its own actions.
        if (!Store.GetBool(FlowKeys.CurrentFreeStageInitFlag))
        {
            Loom.Log.Info(stage.Name + " apply initDataList");
            StageCtrlData.ApplyAll(stage.initDataList, Flow);
            Store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
        }
        while (true)
        {
            GameSession.SetPlayerPosition("PlayerPosition_HomeScene");
            yield return Pages.CorShowPage(StagePage.HomeScene, Flow);
            if (Flow.IsBreak)
                yield break;
            // A null or unknown command matches no branch below: it spends no power and goes
            // straight on to the jump check.
            var command = Flow.homeSceneData ?? "";
            if (command.StartsWith(GoToMapPrefix, StringComparison.Ordinal))
            {
                var map = command[GoToMapPrefix.Length..];
                // Asked before anything is spent: when an exit fires, the outing costs no power,
                // opens no walk and leaves the map unrecorded.
                var exit = stage.CheckGoToMapTrigger(map, Store);
                if (exit != null)
                {
                    Loom.Log.Info("前往地图" + map + "的行为，触发了Stage跳转=>" + exit.Name);
                    next.data = exit;
                    yield break;
                }
                Store.AddFloat(FlowKeys.PlayerPowerKey, -1f);
                yield return Pages.CorShowPage(StagePage.LoadingView, Flow);
                if (Flow.IsBreak)
                    yield break;
                // The entry and the player position must be in the store before the walk page
                // opens.
                WalkMapEntry.Record(Store, map);
                GameSession.SetPlayerPosition("PlayerPosition_" + map);
                yield return Pages.CorShowPage(StagePage.WalkGame, Flow);
                if (Flow.IsBreak)
                    yield break;
                // Reached only when the run did not break during the walk, so an aborted outing
                // leaves the map's state as it was.
                MarkOneTimeMapExplored(map);
            }
            else if (command.StartsWith(GoToWork, StringComparison.Ordinal))
            {
                Store.AddFloat(FlowKeys.PlayerPowerKey, -1f);
                yield return Pages.CorShowPage(StagePage.LoadingView, Flow);
                if (Flow.IsBreak)
                    yield break;
                GameSession.SetPlayerPosition("PlayerPosition_WorkScene");
                yield return Pages.CorShowPage(StagePage.WorkScene, Flow);
                if (Flow.IsBreak)
                    yield break;
            }
            else if (command == BackToStartPageCommand)
                yield break;

            // Checked after the activity but before the night, so a jump that comes due leaves at
            // once: the day count, power and sanity stay as they are, and the save at the end of
            // the loop is skipped.
            var jump = stage.CheckJumpCondition(Store);
            if (jump != null)
            {
                Loom.Log.Info("条件满足，触发了Stage跳转=>" + jump.Name);
                next.data = jump;
                yield break;
            }
            // Sleep must match exactly, while the map and work commands match by their start. Once
            // it is no longer daytime, the night follows whatever the player chose.
            if (command == GoToSleep || !Flow.IsDayTime)
            {
                var day = Store.AddFloat(FlowKeys.GameDay, 1f);
                Loom.Log.Info("游戏时间+1 Day=" + day.ToString(CultureInfo.InvariantCulture));
                // Power is set, not added, so unspent power does not carry over: 2 pays for two
                // outings or shifts at 1 each.
                Store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
                // Adds 50 with a ceiling of 100, so 30 becomes 80 and 70 becomes 100.
                RecoverSan();
                yield return Pages.CorShowPage(StagePage.TimePassView, Flow);
                // Added before the break check, so the notice is in the store together with the
                // new day even when the run breaks on this page.
                Store.AppendString(FlowKeys.EnterHomeEventList, NightNotice);
                if (Flow.IsBreak)
                    yield break;
            }
            // The home's automatic save goes to disk behind the frame, as a scene change's does.
            SaveLoadManager.WriteBehind(() =>
            {
                SaveLoadManager.SavePlayerData(Store, SaveLoadManager.DefaultSaveFileName, timeStamp: true);
                // Named as last active only after the save call has returned; if that call throws,
                // the earlier name stays.
                SaveLoadManager.SetLastActiveSaveFileName(SaveLoadManager.DefaultSaveFileName);
            });
        }
    }

    /// <summary>
    /// A one-time map whose walk has come to its end counts as explored, however the walk ended, so the map
    /// chooser never offers a walked map as unexplored.
    /// </summary>
    private static void MarkOneTimeMapExplored(string mapEntry)
    {
        var (roomId, _) = WalkMapEntry.Parse(mapEntry);
        var scene = GameManager.inst?.mapDirectory?.GetSceneConfigDataByRoomId(roomId);
        // The pattern also rejects null, which covers an absent game manager or directory and an
        // unknown room.
        if (scene is not { sceneType: SceneType.OneTimeMap })
            return;
        var key = GameManager.MapFinishStatePrefix + scene.sceneId;
        // Only a value of 0 is replaced, so any other finish state already stored for the map
        // survives.
        if (Store.GetFloat(key) == 0f)
            Store.SetFloat(key, 1f);
    }

    /// <summary>Scene-end bookkeeping and the scene achievements; a failure here is logged and the run goes on.</summary>
    public const string FinishedStatus = "完成";

    /// <summary>A stage played to its end: the stage's end for both analytics services.</summary>
    private static void TrackStageFinished(StageBase stage)
    {
        if (stage is StageLine)
        {
            TrackStageEnd(stage);
            AnalyticUtil.TrackEvent(AnalyticUtil.FinishStage, (AnalyticUtil.StageName, stage.Name));
        }
        else
        {
            AnalyticUtil.TrackEvent(AnalyticUtil.FinishStage, (AnalyticUtil.StageName, stage.Name));
            TrackStageEnd(stage);
        }
    }

    private static void TrackStageEnd(StageBase stage) =>
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c1_StageEnd, p =>
        {
            p["currentPage"] = stage.Name;
            p["finishStatus"] = FinishedStatus;
        });

    public static void TrackEventOnStageSceneFinish(StageLine line, StageScene scene)
    {
        try
        {
            Loom.Log.Info("TrackEventOnStageSceneFinish");
            AnalyticUtil.TrackEvent(AnalyticUtil.FinishStageScene, (AnalyticUtil.StageName, line.Name), (AnalyticUtil.StageSceneName, scene.Name));
            TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneEnd, p =>
            {
                p["currentPage"] = line.Name + "_" + scene.Name;
                p["finishStatus"] = FinishedStatus;
            });
            Loom.Log.Info("ACH stageScene " + scene.Key);
            var service = AchievementService.Instance;
            if (service == null)
                return;
            foreach (var (key, achievement) in SceneAchievements)
            {
                if (key != scene.Key)
                    continue;
                if (achievement == Achievement.ACH_18 && Store.GetBool("C3L7_Result"))
                    continue;
                service.TryUnlockAchievement(achievement);
            }
        }
        catch (Exception e)
        {
            Loom.Log.Error(e.ToString());
            Loom.Log.Error(string.Format(CultureInfo.InvariantCulture,
                "TrackEventOnStageSceneFinish Failed stageLine={0} stageScene={1}", line.Name, scene.Name));
        }
    }
}
