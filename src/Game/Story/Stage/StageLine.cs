using MistyHarbour.Story.Flow;

namespace MistyHarbour.Story.Stage;

/// <summary>An ordered list of stage scenes, followed by the jump conditions that name the next stage.</summary>
public sealed class StageLine : StageBase
{
    /// <summary>One exit of a line: a condition (blank means always) and the stage it leads to.</summary>
    public sealed class JumpCondition
    {
        public string condition = "";
        public StageBase? target;
        public string info = "";
    }

    /// <summary>The automatic save is written at the start of each scene, and manual saving is allowed.</summary>
    public bool autoSave = true;

    public List<StageScene> sceneList = new();
    public List<JumpCondition> jumpConditionList = new();

    public override IEnumerable<StageBase?> JumpTargets => jumpConditionList.Select(j => j.target);

    /// <summary>The first scene, or none for a line without scenes.</summary>
    public StageScene? FirstScene => sceneList.Count > 0 ? sceneList[0] : null;

    public StageScene? FindScene(string? sceneName) => sceneList.FirstOrDefault(s => s != null && s.Name == sceneName);

    public override void FastGo(FlowCtrl flowCtrl)
    {
        Loom.Log.Info("FastGo " + Name);
        foreach (var scene in sceneList)
        {
            flowCtrl.ClearOldFlowCtrlData();
            scene.FastGo(flowCtrl);
        }
    }
}
