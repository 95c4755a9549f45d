using Loom.Content;
using MV.Avg;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Story.Stage;

/// <summary>One scene of a stage line: the page it shows and the actions around it.</summary>
public sealed class StageScene : DataAsset, IStageProgressKey
{
    [TextKey]
    public string displayName = "";

    /// <summary>The line whose scene list holds this scene; the scene's key is built from it.</summary>
    public StageLine? parent;

    public StagePageViewType pageViewType;
    public List<StageCtrlData> initDataList = new();
    public List<StageCtrlData> finishDataList = new();

    /// <summary>Parent's name + "_" + the scene's name: the key "StageSave.json" records and achievements match.</summary>
    public string Key => (parent?.Name ?? "") + "_" + Name;

    public void FastGo(FlowCtrl flowCtrl)
    {
        Loom.Log.Info("--FastGo " + Name);
        StageCtrlData.ApplyAll(initDataList, flowCtrl);
        StageCtrlData.ApplyAll(finishDataList, flowCtrl);
    }

    /// <summary>Re-applies the plain float and string actions of both lists.</summary>
    public void ResetData(FlowCtrl flowCtrl)
    {
        foreach (var action in initDataList)
            action.ResetData(flowCtrl);
        foreach (var action in finishDataList)
            action.ResetData(flowCtrl);
    }
}
