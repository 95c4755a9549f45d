using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// Checks of the stage graph: <see cref="Repair"/> mends what a run can mend when the content is loaded, and
/// <see cref="Check"/> is the content build's list of faults.
/// </summary>
public static class StageGraphCheck
{
    /// <summary>
    /// A scene without a parent takes the first line whose scene list holds it (logged as an error), so its key,
    /// its save record and its achievements still work. Empty entries of the stage and scene lists (references
    /// that did not load) are logged and left out.
    /// </summary>
    public static void Repair(DataDefine dataDefine)
    {
        if (dataDefine.stageList.RemoveAll(s => s == null) > 0)
            Loom.Log.Error(dataDefine.Name + " stageList 含有空的Stage，已跳过");
        foreach (var line in dataDefine.stageList.OfType<StageLine>())
        {
            if (line.sceneList.RemoveAll(s => s == null) > 0)
                Loom.Log.Error("StageLine " + line.Name + " sceneList 含有空的StageScene，已跳过");
            foreach (var scene in line.sceneList)
            {
                if (scene == null || scene.parent != null)
                    continue;
                Loom.Log.Error("StageScene " + scene.Name + " 没有设置parent，改用列出它的StageLine " + line.Name);
                scene.parent = line;
            }
        }
    }

    /// <summary>
    /// Every fault of the graph: an empty stage list, empty entries, scenes without or with a wrong parent, scenes
    /// no line holds (of <paramref name="allScenes"/>, the scene assets of the content), lines without scenes,
    /// jumps to stages outside the list, and condition keys the new-game store lacks.
    /// </summary>
    public static IReadOnlyList<string> Check(DataDefine dataDefine, IEnumerable<StageScene> allScenes)
    {
        var faults = new List<string>();
        var where = dataDefine.Name;
        if (dataDefine.stageList.Count == 0)
            faults.Add(where + ": the stage list is empty; a new game has nowhere to start");
        var stages = new HashSet<StageBase>(ReferenceEqualityComparer.Instance);
        var heldScenes = new HashSet<StageScene>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < dataDefine.stageList.Count; i++)
        {
            if (dataDefine.stageList[i] == null)
                faults.Add(where + ": stageList[" + i + "] is empty");
            else
                stages.Add(dataDefine.stageList[i]);
        }
        foreach (var stage in stages)
        {
            switch (stage)
            {
                case StageLine line:
                    CheckLine(line, faults, heldScenes);
                    foreach (var jump in line.jumpConditionList)
                        CheckCondition(stage, jump.condition, dataDefine.originPlayerData, faults);
                    break;
                case FreeStage free:
                    foreach (var exit in free.jumpConditionList.Where(e => e.triggerType == FreeStage.ExitTriggerType.Condition))
                        CheckCondition(stage, exit.stringValue, dataDefine.originPlayerData, faults);
                    break;
            }
            foreach (var target in stage.JumpTargets)
            {
                if (target != null && !stages.Contains(target))
                    faults.Add(stage.Name + ": jumps to " + target.Name + ", which is not in the stage list of " + where);
            }
        }
        foreach (var scene in allScenes)
        {
            if (!heldScenes.Contains(scene))
                faults.Add(scene.Name + ": no stage line of " + where + " holds this scene");
        }
        return faults;
    }

    private static void CheckLine(StageLine line, List<string> faults, HashSet<StageScene> heldScenes)
    {
        if (line.sceneList.Count == 0)
            faults.Add(line.Name + ": the stage line has no scenes");
        for (var i = 0; i < line.sceneList.Count; i++)
        {
            var scene = line.sceneList[i];
            if (scene == null)
            {
                faults.Add(line.Name + ": sceneList[" + i + "] is empty");
                continue;
            }
            heldScenes.Add(scene);
            if (scene.parent == null)
                faults.Add(scene.Name + ": parent is not set (the line " + line.Name + " holds it)");
            else if (!ReferenceEquals(scene.parent, line))
                faults.Add(scene.Name + ": parent is " + scene.parent.Name + ", but the line " + line.Name + " holds it");
        }
    }

    private static void CheckCondition(StageBase stage, string? condition, PlayerData newGameStore, List<string> faults)
    {
        if (string.IsNullOrWhiteSpace(condition))
            return;
        foreach (var key in ConditionExpression.NamedKeys(condition))
        {
            if (!newGameStore.HasFloatKey(key))
                faults.Add(stage.Name + ": the condition \"" + condition + "\" names " + key + ", which the new-game store lacks");
        }
        foreach (var glued in ConditionExpression.FindGluedComparisons(condition))
            faults.Add(stage.Name + ": the condition \"" + condition + "\" glues a key to a comparison: " + glued);
    }
}
