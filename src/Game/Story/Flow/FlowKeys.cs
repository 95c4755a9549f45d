/*
 * Names entries in the run's PlayerData store, some of them wrapped by FlowCtrl's typed
 * properties; changing a string's value leaves what existing saves hold under the old key unread.
 */
namespace MistyHarbour.Story.Flow;

/// <summary>Fixed store keys through which the run's position and day state are saved.</summary>
public static class FlowKeys
{
    public const string CurrentStageName = "CurrentStageName";
    public const string CurrentStageSceneName = "CurrentStageSceneName";
    public const string CurrentStageSceneInitFlag = "CurrentStageSceneInitFlag";
    public const string CurrentFreeStageInitFlag = "CurrentFreeStageInitFlag";
    public const string StartedStageScenes = "StartedStageScenes";
    /// <summary>
    /// Held as a float; FlowCtrl.IsDayTime is true only when it equals exactly 2.
    /// </summary>
    public const string PlayerPowerKey = "PlayerPowerKey";
    public const string GameDay = "GameDay";
    /// <summary>
    /// Lower-case, unlike its constant's name, so nameof(San) would give a different key.
    /// </summary>
    public const string San = "san";
    public const string CurRole = "CurRole";
    public const string EnterHomeEventList = "EnterHomeEventList";
    public const string PlayerPosition = "PlayerPosition";
    public const string HomeSceneFinish = "HomeSceneFinish";
    public const string CurDramaId = "CurDramaId";
    /// <summary>
    /// Set it through FlowCtrl.StoryNodeId, which also resets the index to -1 and the delta to 0; a
    /// direct write keeps the old segment's position.
    /// </summary>
    public const string StoryNodeId = "StoryNodeId";
    public const string AvgSceneCurrentNodeIndex = "AvgSceneCurrentNodeIndex";
    public const string AvgSceneStoryNodeIndexDelta = "AvgSceneStoryNodeIndexDelta";
    public const string StoryNodeDataMD5 = "StoryNodeDataMD5";
    public const string ContainerContentName = "ContainerContentName";
    public const string CurPhoneOwner = "CurPhoneOwner";
    public const string WebSiteContent = "WebSiteContent";
    public const string TempCutSceneText = "TempCutSceneText";
    public const string CommonGameEndID = "CommonGameEndID";
}
