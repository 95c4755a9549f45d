using System.Runtime.CompilerServices;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;

namespace MistyHarbour.Story.Stage;

public abstract partial class StageBase
{
    /// <summary>
    /// Positions a fresh run at this stage (and at a scene of this line when given), as if the run had played
    /// everything before it: a new store, the position keys, the ancestors' actions fast-applied root first, then
    /// the line's earlier scenes. Saves the automatic save when asked.
    /// </summary>
    public void SetProgress(DataDefine dataDefine, StageScene? childScene, FlowCtrl flowCtrl, bool save)
    {
        Loom.Log.Info(Name + " ForceSaveProgress =" + (childScene?.Name ?? ""));
        var store = dataDefine.NewGameStore();
        flowCtrl.playerData = store;
        var sceneName = childScene?.Name ?? (this is StageLine line ? line.FirstScene?.Name ?? "" : "");
        store.SetString(FlowKeys.CurrentStageName, Name);
        store.SetString(FlowKeys.CurrentStageSceneName, sceneName);
        store.SetBool(FlowKeys.CurrentFreeStageInitFlag, false);
        store.SetBool(FlowKeys.CurrentStageSceneInitFlag, false);
        Loom.Log.Info(Name + "\r\n" + sceneName);

        var parents = BuildParentMap(dataDefine.stageList);
        var head = dataDefine.stageList.Count > 0 ? dataDefine.stageList[0] : null;
        if (!ReferenceEquals(this, head))
        {
            if (parents.TryGetValue(this, out var parent))
                RecursiveFastGo(parent, parents, flowCtrl, head, this);
            else
                LogMissingParent(parents);
        }

        if (this is StageLine)
            StageSceneStarts.Clear(store);
        if (this is StageLine stageLine && childScene != null)
        {
            foreach (var scene in stageLine.sceneList)
            {
                if (ReferenceEquals(scene, childScene))
                    break;
                flowCtrl.ClearOldFlowCtrlData();
                scene.FastGo(flowCtrl);
                StageSceneStarts.MarkStarted(store, scene);
            }
        }
        else if (this is FreeStage)
            flowCtrl.ClearOldFlowCtrlData();

        if (save)
            SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName);
    }

    /// <summary>
    /// Every jump target's parent: the first stage, in list and jump order, that leads to it. Later parents are
    /// logged (as errors for stage lines) and ignored.
    /// </summary>
    public static Dictionary<StageBase, StageBase> BuildParentMap(IEnumerable<StageBase> stageList)
    {
        var parents = new Dictionary<StageBase, StageBase>(ReferenceEqualityComparer.Instance);
        foreach (var stage in stageList)
        {
            if (stage == null)
                continue;
            Loom.Log.Info("Check " + stage.Name);
            foreach (var target in stage.JumpTargets)
            {
                if (target == null)
                    continue;
                if (parents.TryAdd(target, stage))
                    continue;
                if (target is StageLine)
                    Loom.Log.Error(target.Name + " 含有多个父节点\r\n" + parents[target].Name + "\r\n" + stage.Name);
                else
                    Loom.Log.Info(target.Name + " 含有多个父节点");
            }
        }
        return parents;
    }

    /// <summary>Fast-applies a stage's ancestors, root first, then the stage itself.</summary>
    public static void RecursiveFastGo(StageBase stage, IReadOnlyDictionary<StageBase, StageBase> parents, FlowCtrl flowCtrl, StageBase? head) =>
        RecursiveFastGo(stage, parents, flowCtrl, head, null);

    /// <summary>
    /// The walk up the parent chain ends at the head of the stage list or at the first stage that repeats (the
    /// jump graph then holds a cycle, which is logged); only the chain walked so far is applied.
    /// </summary>
    private static void RecursiveFastGo(StageBase stage, IReadOnlyDictionary<StageBase, StageBase> parents, FlowCtrl flowCtrl,
        StageBase? head, StageBase? positioned)
    {
        var chain = new List<StageBase>();
        var seen = new HashSet<StageBase>(ReferenceEqualityComparer.Instance);
        if (positioned != null)
            seen.Add(positioned);
        for (StageBase? at = stage; at != null;)
        {
            if (!seen.Add(at))
            {
                var names = new List<string>();
                if (positioned != null)
                    names.Add(positioned.Name);
                names.AddRange(chain.Select(s => s.Name));
                names.Add(at.Name);
                Loom.Log.Error("阶段的父节点成环，只快进到环前为止：" + string.Join(" <= ", names));
                break;
            }
            Loom.Log.Info("RecursiveFastGo " + at.Name);
            chain.Add(at);
            if (ReferenceEquals(at, head))
                break;
            at = parents.TryGetValue(at, out var parent) ? parent : null;
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            flowCtrl.ClearOldFlowCtrlData();
            chain[i].FastGo(flowCtrl);
        }
    }

    private void LogMissingParent(Dictionary<StageBase, StageBase> parents)
    {
        Loom.Log.Error("RecursiveFastGo failed " + Name + " " + InstanceNumber(this));
        foreach (var (child, parent) in parents)
            Loom.Log.Error(child.Name + " " + InstanceNumber(child) + "=>" + parent.Name);
    }

    private static string InstanceNumber(StageBase stage) =>
        RuntimeHelpers.GetHashCode(stage).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
