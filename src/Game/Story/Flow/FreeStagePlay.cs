using System.Collections;
using System.Globalization;
using MistyHarbour.Story.Stage;
using MistyHarbour.Core;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// The free stage's home and day cycle: the commands the home page hands back (a map outing, work, sleep, back to
/// the title) and what each does to the run, the day and the automatic save.
/// </summary>
public static class FreeStagePlay
{
    public const string GoToMapPrefix = "GoToMap_";
    public const string GoToWork = "GoToWork";
    public const string GoToSleep = "GoToSleep";
    public const string BackToStartPageCommand = "BackToStartPage";
    [MV.Avg.TextKey]
    public const string NightNoticeText = "经过一夜的休息，恢复了一些体力";

    public const string NightNotice = "PlayNotice_" + NightNoticeText;

    private static FlowCtrl Flow => StageCtrl.Flow;

    private static IStageHost Pages => StageCtrl.Pages;

    private static PlayerData Store => StageCtrl.Store;

    /// <summary>
    /// The home and day cycle: home page, then a map outing, work or sleep; an exit that fires leaves the stage
    /// (its stage put into <paramref name="next"/>); otherwise the night passes when the day is spent, the game is
    /// saved and the home page shows again.
    /// </summary>
    public static IEnumerator CorPlayFreeStage(FreeStage stage, DataHolder<StageBase?> next)
    {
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
            var command = Flow.homeSceneData ?? "";
            if (command.StartsWith(GoToMapPrefix, StringComparison.Ordinal))
            {
                var map = command[GoToMapPrefix.Length..];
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
                WalkMapEntry.Record(Store, map);
                GameSession.SetPlayerPosition("PlayerPosition_" + map);
                yield return Pages.CorShowPage(StagePage.WalkGame, Flow);
                if (Flow.IsBreak)
                    yield break;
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

            var jump = stage.CheckJumpCondition(Store);
            if (jump != null)
            {
                Loom.Log.Info("条件满足，触发了Stage跳转=>" + jump.Name);
                next.data = jump;
                yield break;
            }
            if (command == GoToSleep || !Flow.IsDayTime)
            {
                var day = Store.AddFloat(FlowKeys.GameDay, 1f);
                Loom.Log.Info("游戏时间+1 Day=" + day.ToString(CultureInfo.InvariantCulture));
                Store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
                StageCtrl.RecoverSan();
                yield return Pages.CorShowPage(StagePage.TimePassView, Flow);
                Store.AppendString(FlowKeys.EnterHomeEventList, NightNotice);
                if (Flow.IsBreak)
                    yield break;
            }
            // The home's automatic save goes to disk behind the frame, as a scene change's does.
            SaveLoadManager.WriteBehind(() =>
            {
                SaveLoadManager.SavePlayerData(Store, SaveLoadManager.DefaultSaveFileName, timeStamp: true);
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
        if (scene is not { sceneType: SceneType.OneTimeMap })
            return;
        var key = GameManager.MapFinishStatePrefix + scene.sceneId;
        if (Store.GetFloat(key) == 0f)
            Store.SetFloat(key, 1f);
    }
}
