using System.Collections;
using System.Globalization;
using MV.Avg;
using MistyHarbour.Story.Stage;
using MistyHarbour.Core;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// Moves a run through the stage graph: knows the current stage and scene, positions a new run, restores a loaded
/// run's position from its store and runs the stage loop. A stage line plays its scenes in order and then takes
/// its first usable jump; a free stage runs the home and day cycle.
/// </summary>
public static partial class StageCtrl
{
    static StageCtrl() => Loom.EngineState.Register(typeof(StageCtrl), ResetState);

    private static StageBase? currentStage;
    private static StageScene? currentStageScene;

    /// <summary>Set by the pages that load a save: the next <see cref="RefreshCurrentStage"/> keeps the scene's data.</summary>
    public static bool isLoadStage;

    public static StageBase? CurrentStage => currentStage;

    public static StageScene? CurrentStageScene => currentStageScene;

    /// <summary>True while a stage loop runs; a loop that ends in any way clears it.</summary>
    public static bool IsLooping { get; private set; }

    public static string CurrentSceneName => currentStageScene?.Name ?? currentStage?.Name ?? "";

    public static string CurrentTrackingName => (currentStage?.Name ?? "") + "_" + CurrentSceneName;

    public static bool PreventSaveFlag => currentStage is StageLine { autoSave: false };

    public static bool IsInStageSceneWalkGame => currentStageScene is { pageViewType: StagePageViewType.WalkGame };

    private static DataDefine Content => GameSession.dataDefine ?? throw new InvalidOperationException("the game is not running");

    internal static FlowCtrl Flow => GameSession.Require();

    internal static IStageHost Pages => GameSession.uiManager ?? throw new InvalidOperationException("the game is not running");

    internal static PlayerData Store => Flow.playerData ?? throw new InvalidOperationException("no run is in progress");

    /// <summary>Positions a new game (its store already the new-game copy) at the first stage of the list.</summary>
    public static void InitStage()
    {
        var first = Content.stageList.FirstOrDefault();
        if (first == null)
        {
            Loom.Log.Error("stageList为空，无法开始新游戏");
            return;
        }
        Store.SetString(FlowKeys.CurrentStageName, first.Name);
        switch (first)
        {
            case StageLine line:
                Store.SetString(FlowKeys.CurrentStageSceneName, line.FirstScene?.Name ?? "");
                HistoryChatMgr.historyChatData?.historyChatList.Clear();
                StageSceneStarts.Clear(Store);
                if (line.FirstScene != null)
                    EnterNextStageScene(line, line.FirstScene);
                break;
            default:
                Store.SetString(FlowKeys.CurrentStageSceneName, "");
                EnterNextStage(first);
                break;
        }
    }

    /// <summary>Sets the current stage and scene from the run's store.</summary>
    public static void RefreshCurrentStage()
    {
        var stageName = Store.GetString(FlowKeys.CurrentStageName, "");
        currentStage = Content.FindStageBase(stageName);
        Loom.Log.Info("RefreshCurrentStage=>" + stageName);
        if (currentStage == null)
        {
            Loom.Log.Error("未找到Stage=" + stageName + ", 从第一章开始");
            currentStage = Content.stageList.FirstOrDefault();
        }
        currentStageScene = null;
        if (currentStage is StageLine line)
        {
            var sceneName = Store.GetString(FlowKeys.CurrentStageSceneName, "");
            Loom.Log.Info("RefreshCurrentStageScene=>" + sceneName);
            currentStageScene = line.FindScene(sceneName);
            if (currentStageScene == null)
            {
                Loom.Log.Error("未找到StageScene=" + sceneName + ", 从[0]开始");
                currentStageScene = line.FirstScene;
                if (currentStageScene != null)
                    PutBackAtLineStart(line, currentStageScene);
            }
            // The run's start is written behind the frame, as a scene change's is.
            if (line.autoSave)
                SaveLoadManager.WriteBehind(() => SaveLoadManager.SaveProgress(Store, SaveLoadManager.DefaultSaveFileName));
        }
        if (!isLoadStage && currentStageScene != null && !Flow.BackToStartPage)
            currentStageScene.ResetData(Flow);
        isLoadStage = false;
    }

    /// <summary>
    /// Set when a loaded run's scene was not found in its line and the run was put back at the line's first scene;
    /// the main loop tells the player before the run goes on.
    /// </summary>
    public static bool MovedToLineStart { get; private set; }

    /// <summary>Whether the run was put back at its line's start since the last call; clears the flag.</summary>
    public static bool TakeMovedToLineStart()
    {
        var moved = MovedToLineStart;
        MovedToLineStart = false;
        return moved;
    }

    /// <summary>
    /// The run plays its line again from the first scene: the store names that scene, its start is due (the page's
    /// actions apply), and the scenes it already started keep their start actions off the store.
    /// </summary>
    private static void PutBackAtLineStart(StageLine line, StageScene first)
    {
        StageSceneStarts.AssumeStartedWhenUnrecorded(Store, line);
        Store.SetString(FlowKeys.CurrentStageSceneName, first.Name);
        Store.SetFloat(FlowKeys.CurrentStageSceneInitFlag, 0f);
        MovedToLineStart = true;
    }

    /// <summary>Makes the scene current, writes the automatic save when the line saves, and records it as reached.</summary>
    public static void EnterNextStageScene(StageLine line, StageScene scene)
    {
        currentStageScene = scene;
        // The automatic save and the record of reached scenes go to disk behind the frame that starts the scene.
        SaveLoadManager.WriteBehind(() =>
        {
            if (line.autoSave)
            {
                Store.SetString(FlowKeys.CurrentStageName, line.Name);
                Store.SetString(FlowKeys.CurrentStageSceneName, scene.Name);
                SaveLoadManager.SaveProgress(Store, SaveLoadManager.DefaultSaveFileName, timeStamp: true);
            }
            SaveLoadManager.SaveStage(line, scene);
        });
    }

    /// <summary>Makes the stage current and enters its first scene; none ends the loop.</summary>
    public static void EnterNextStage(StageBase? stage)
    {
        currentStage = stage;
        switch (stage)
        {
            case null:
                currentStageScene = null;
                break;
            case StageLine line:
                currentStageScene = null;
                StageSceneStarts.Clear(Store);
                if (line.FirstScene != null)
                    EnterNextStageScene(line, line.FirstScene);
                break;
            default:
                currentStageScene = null;
                Store.SetString(FlowKeys.CurrentStageName, stage.Name);
                SaveLoadManager.WriteBehind(() =>
                {
                    SaveLoadManager.SaveProgress(Store, SaveLoadManager.DefaultSaveFileName, timeStamp: true);
                    SaveLoadManager.SaveStage(stage, null);
                });
                break;
        }
    }

    /// <summary>The stage loop of one run: ends on a break flag, when no stage follows, or on a broken jump condition.</summary>
    public static IEnumerator CorStageLoop()
    {
        if (IsLooping)
        {
            Loom.Log.Error("stage loop already running, the second one is refused");
            yield break;
        }
        IsLooping = true;
        try
        {
            while (!Flow.IsBreak && currentStage != null)
            {
                if (currentStage is StageLine line)
                {
                    var next = new DataHolder<StageBase?>();
                    var goOn = new DataHolder<bool>();
                    yield return CorPlayStageLine(line, next, goOn);
                    if (!goOn.data)
                        yield break;
                    EnterNextStage(next.data);
                }
                else if (currentStage is FreeStage free)
                {
                    var next = new DataHolder<StageBase?>();
                    yield return FreeStagePlay.CorPlayFreeStage(free, next);
                    Loom.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} apply finishDataList {1} {2}",
                        free.Name, Flow.IsBreak, next.data?.Name));
                    if (!Flow.IsBreak)
                    {
                        StageCtrlData.ApplyAll(free.finishDataList, Flow);
                        Store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 0f);
                        TrackStageFinished(free);
                    }
                    EnterNextStage(next.data);
                }
                else
                {
                    Loom.Log.Error("unsupported stage kind: " + currentStage);
                    yield break;
                }
            }
        }
        finally
        {
            IsLooping = false;
        }
    }

    /// <summary>
    /// The scenes of a line from the current one, then its jumps. <paramref name="goOn"/> says whether the loop
    /// goes on with <paramref name="next"/>.
    /// </summary>
    private static IEnumerator CorPlayStageLine(StageLine line, DataHolder<StageBase?> next, DataHolder<bool> goOn)
    {
        Loom.Log.Info("当前StageLine:" + line.Name);
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c1_StageStart, p => p["currentPage"] = line.Name);
        TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.c1_StageEnd);
        if (line.sceneList.Count == 0)
            Loom.Log.Error("stageLine" + line.Name + " 没有StageScene，直接判断跳转");
        else
        {
            if (currentStageScene == null || !line.sceneList.Contains(currentStageScene))
            {
                Loom.Log.Error("StageScene不在stageLine" + line.Name + "中, 从[0]开始");
                currentStageScene = line.sceneList[0];
            }
            while (true)
            {
                var scene = currentStageScene!;
                var index = line.sceneList.LastIndexOf(scene);
                TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneStart, p => p["currentPage"] = CurrentTrackingName);
                TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.c2_SceneEnd);
                Loom.Log.Info("当前StageScene:" + scene.Name);
                MGLogger.Log("当前StageScene:" + scene.Name);
                yield return CorPlayStageScene(scene);
                if (Flow.IsBreak)
                    yield break;
                TrackEventOnStageSceneFinish(line, scene);
                if (index + 1 >= line.sceneList.Count)
                    break;
                EnterNextStageScene(line, line.sceneList[index + 1]);
            }
        }
        TrackStageFinished(line);
        foreach (var jump in line.jumpConditionList)
        {
            if (!string.IsNullOrWhiteSpace(jump.condition))
            {
                if (!Store.TryEval(jump.condition, out var holds))
                {
                    Loom.Log.Error("stageLine表达式解析错误,跳转失败 condition:" + jump.condition);
                    yield break;
                }
                if (!holds)
                    continue;
            }
            if (jump.target == null)
                break;
            next.data = jump.target;
            goOn.data = true;
            yield break;
        }
        Loom.Log.Info("stageLine" + line.Name + " 未找到可用跳转阶段，游戏结束，返回主页");
    }

    /// <summary>Init actions (once per scene visit), the scene's page, then the finish actions unless the run broke.</summary>
    public static IEnumerator CorPlayStageScene(StageScene scene)
    {
        // A scene played again on a run that already started it (put back at its line's start) sets up its page
        // but leaves the run's values as they are, at its start and at its end.
        var again = false;
        if (!Store.GetBool(FlowKeys.CurrentStageSceneInitFlag))
        {
            again = StageSceneStarts.HasStarted(Store, scene);
            if (again)
            {
                Loom.Log.Info(scene.Name + " initDataList already applied to this run, only its page is set up");
                StageCtrlData.ApplyAll(scene.initDataList.Where(a => !a.ChangesRunState), Flow);
            }
            else
            {
                Loom.Log.Info(scene.Name + " apply initDataList");
                StageCtrlData.ApplyAll(scene.initDataList, Flow);
                StageSceneStarts.MarkStarted(Store, scene);
            }
            Store.SetFloat(FlowKeys.CurrentStageSceneInitFlag, 1f);
        }
        else
        {
            // Resumed inside the scene from a save made in it: its page has not ended, so a result the save still
            // holds (a death an earlier build kept in it) belongs to another visit and would pick that ending.
            StageCtrlData.ApplyAll(scene.initDataList.Where(a => a.ClearsResult), Flow);
        }
        var page = PageOf(scene.pageViewType);
        if (page != null)
            yield return Pages.CorShowPage(page, Flow);
        if (Flow.IsBreak)
        {
            Loom.Log.Info("退出StageScene，不应用finishDataList");
            yield break;
        }
        Loom.Log.Info("正常完成StageScene，应用finishDataList");
        StageCtrlData.ApplyAll(again ? scene.finishDataList.Where(a => !a.ChangesRunState) : scene.finishDataList, Flow);
        Store.SetFloat(FlowKeys.CurrentStageSceneInitFlag, 0f);
    }

    /// <summary>The page a scene type shows; none for <see cref="StagePageViewType.Empty"/> and unknown types.</summary>
    public static StagePage? PageOf(StagePageViewType type) => StagePage.OfSceneType(type);

    /// <summary>float "san" + 50, kept within 0 to 100.</summary>
    public static void RecoverSan() => Store.SetFloat(FlowKeys.San, Math.Clamp(Store.GetFloat(FlowKeys.San) + 50f, 0f, 100f));

    /// <summary>Forgets the position and flags (a new world).</summary>
    internal static void ResetState()
    {
        currentStage = null;
        currentStageScene = null;
        isLoadStage = false;
        IsLooping = false;
        MovedToLineStart = false;
    }

    /// <summary>Writes a debug line naming the current scene and stage to the error log.</summary>
    public static void Log(string message) => Loom.Log.Error("AAAAA   " + message + "  " + CurrentSceneName + "  " + currentStage?.Name);
}
