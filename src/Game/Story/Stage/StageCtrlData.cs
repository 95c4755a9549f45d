using System.Globalization;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;

namespace MistyHarbour.Story.Stage;

/// <summary>What a stage action does.</summary>
public enum ActionType
{
    SetFloat = 0,
    SetString = 1,
    SetDramaId = 2,
    SetStoryNodeId = 3,
    SetGoToMapData = 4,
    SetCurRole = 5,
    SetPhoneOwner = 6,
    SetContainerContentName = 7,
    SetWebSiteContent = 8,
    AppendString = 9,
    AddEnterHomeEvent = 10,
    GetACH = 11,
    SetTempCutScene = 12,
    CommonGameEnd = 13,
}

/// <summary>One stage action: a change of the run's flow keys or player state.</summary>
public sealed class StageCtrlData
{
    /// <summary>Achievements a stage action may unlock by number; other numbers do nothing.</summary>
    private static readonly int[] StageAchievements = [6, 21, 22, 23, 27, 28, 29, 35, 36, 37, 38, 40, 46, 49, 50];

    /// <summary>The container content a temporary storyboard action shows.</summary>
    public const string TempCutSceneContent = "TempCutScene";

    /// <summary>The container content an ending action shows.</summary>
    public const string CommonGameEndContent = "CommonGameEnd";

    public ActionType type;
    public string key = "";
    public string stringValue = "";
    public float floatValue;

    /// <summary>The container content this action picks for the container page, or null when it picks none.</summary>
    public string? ContainerContent => type switch
    {
        ActionType.SetContainerContentName => stringValue,
        ActionType.SetTempCutScene => TempCutSceneContent,
        ActionType.CommonGameEnd => CommonGameEndContent,
        _ => null,
    };

    /// <summary>
    /// Whether the action changes what the run remembers (its values, its home events, an achievement), rather than
    /// choosing what the scene's page shows and as whom it is played; a scene played again on a run that already
    /// passed it applies only the latter.
    /// </summary>
    public bool ChangesRunState => type is ActionType.SetFloat or ActionType.SetString or ActionType.AppendString
        or ActionType.AddEnterHomeEvent or ActionType.GetACH;

    /// <summary>
    /// Whether the action clears an outcome of the scene (a float result key, such as the walk's deaths): the scene
    /// has not ended while its page runs, so such a value can only be left over from another visit.
    /// </summary>
    public bool ClearsResult => type == ActionType.SetFloat && ResultGraphCheck.IsResultKey(key) && floatValue == 0f;

    public static void ApplyAll(IEnumerable<StageCtrlData> actions, FlowCtrl flowCtrl)
    {
        foreach (var action in actions)
            action.Apply(flowCtrl);
    }

    public void Apply(FlowCtrl flowCtrl)
    {
        var store = flowCtrl.playerData ?? throw new InvalidOperationException("a stage action needs the run's store");
        switch (type)
        {
            case ActionType.SetFloat:
                store.SetFloat(key, floatValue);
                break;
            case ActionType.SetString:
                store.SetString(key, stringValue);
                break;
            case ActionType.SetDramaId:
                store.SetFloat(FlowKeys.CurDramaId, floatValue);
                break;
            case ActionType.SetStoryNodeId:
                flowCtrl.StoryNodeId = stringValue;
                break;
            case ActionType.SetGoToMapData:
                WalkMapEntry.Record(store, stringValue);
                break;
            case ActionType.SetCurRole:
                RoleManager.SwitchRole(flowCtrl, stringValue);
                break;
            case ActionType.SetPhoneOwner:
                flowCtrl.PhoneOwner = stringValue;
                break;
            case ActionType.SetContainerContentName:
                flowCtrl.ContainerContentName = ContainerContent!;
                break;
            case ActionType.SetWebSiteContent:
                flowCtrl.WebSiteContent = stringValue;
                break;
            case ActionType.AppendString:
                store.AppendString(key, stringValue);
                break;
            case ActionType.AddEnterHomeEvent:
                store.AppendString(FlowKeys.EnterHomeEventList, stringValue);
                break;
            case ActionType.GetACH:
                UnlockStageAchievement();
                break;
            case ActionType.SetTempCutScene:
                flowCtrl.ContainerContentName = ContainerContent!;
                flowCtrl.TempCutSceneText = "临时分镜：" + stringValue;
                break;
            case ActionType.CommonGameEnd:
                flowCtrl.ContainerContentName = ContainerContent!;
                flowCtrl.CommonGameEndID = stringValue;
                break;
            default:
                Loom.Log.Error("unhandled type = " + type);
                break;
        }
    }

    /// <summary>Re-applies a plain float or string action; other kinds do nothing.</summary>
    public void ResetData(FlowCtrl flowCtrl)
    {
        var store = flowCtrl.playerData ?? throw new InvalidOperationException("a stage action needs the run's store");
        if (type == ActionType.SetFloat)
            store.SetFloat(key, floatValue);
        else if (type == ActionType.SetString)
            store.SetString(key, stringValue);
    }

    private void UnlockStageAchievement()
    {
        Loom.Log.Info(string.Format(CultureInfo.InvariantCulture, "ACH stageScene {0}", floatValue));
        foreach (var number in StageAchievements)
        {
            if (MathF.Abs(floatValue - number) > 1e-5f)
                continue;
            AchievementService.Instance?.TryUnlockAchievement((Achievement)number);
            return;
        }
    }
}
