using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// The per-run flow state handed to every page and game: the title's and the home page's commands, the run's
/// store, the break flags and typed views of flow keys kept in the store (so they are saved with it).
/// </summary>
public sealed class FlowCtrl : IBreakFlag
{
    // The names the analytics and the log give the title's choices (TitleChoice).
    public const string NewGame = "newGame";
    public const string ContinueGame = "continueGame";
    public const string EndingCollection = "endingCollection";
    public const string QuitGame = "quitGame";

    public string? homeSceneData;
    public string? itemId;
    public PlayerData? playerData;
    public bool BackToStartPage;
    public bool LoadGameAndRestart;
    public string? RewardData;
    public string? noticeContent;

    /// <summary>The text keys the notice in <see cref="noticeContent"/> was made of (its text, and the name it holds), so it follows a change of language; none for a notice given as a text.</summary>
    public string? noticeKey;

    public string? noticeArgumentKey;
    public bool isSaveMode;
    public bool isEndingCollectionMode;

    /// <summary>The run is a try again after an ending: the last save played on without the title (a slot loaded is not).</summary>
    public bool isTryAgain;

    /// <summary>Set when the ending collection was left without a run: the title that comes back starts on its button.</summary>
    public bool cameBackFromEndingCollection;

    /// <summary>Set at start-up when the automatic save held no save and was kept aside: the title says so once.</summary>
    public bool automaticSaveSetAside;

    public bool IsBreak => BackToStartPage || LoadGameAndRestart;

    /// <summary>True while no outing has been spent today ("PlayerPowerKey" is 2).</summary>
    public bool IsDayTime => Store.GetFloat(FlowKeys.PlayerPowerKey) == 2f;

    /// <summary>First node of the next story segment; setting it forgets the saved position inside the segment.</summary>
    public string StoryNodeId
    {
        get => Store.GetString(FlowKeys.StoryNodeId);
        set
        {
            Store.SetString(FlowKeys.StoryNodeId, value);
            Store.SetFloat(FlowKeys.AvgSceneCurrentNodeIndex, -1f);
            Store.SetFloat(FlowKeys.AvgSceneStoryNodeIndexDelta, 0f);
        }
    }

    public int StoryNodeIndexDelta
    {
        get => (int)Store.GetFloat(FlowKeys.AvgSceneStoryNodeIndexDelta);
        set => Store.SetFloat(FlowKeys.AvgSceneStoryNodeIndexDelta, value);
    }

    public string StoryNodeDataMD5
    {
        get => Store.GetString(FlowKeys.StoryNodeDataMD5);
        set => Store.SetString(FlowKeys.StoryNodeDataMD5, value);
    }

    public string ContainerContentName
    {
        get => Store.GetString(FlowKeys.ContainerContentName);
        set => Store.SetString(FlowKeys.ContainerContentName, value);
    }

    public string PhoneOwner
    {
        get => Store.GetString(FlowKeys.CurPhoneOwner);
        set => Store.SetString(FlowKeys.CurPhoneOwner, value);
    }

    public string WebSiteContent
    {
        get => Store.GetString(FlowKeys.WebSiteContent);
        set => Store.SetString(FlowKeys.WebSiteContent, value);
    }

    public string TempCutSceneText
    {
        get => Store.GetString(FlowKeys.TempCutSceneText);
        set => Store.SetString(FlowKeys.TempCutSceneText, value);
    }

    public string CommonGameEndID
    {
        get => Store.GetString(FlowKeys.CommonGameEndID);
        set => Store.SetString(FlowKeys.CommonGameEndID, value);
    }

    private PlayerData Store => playerData ?? throw new InvalidOperationException("no run is in progress: the flow state has no store");

    /// <summary>Clears the per-run transient state; the store (except the home event list) is kept.</summary>
    public void ClearOldFlowCtrlData()
    {
        homeSceneData = null;
        itemId = null;
        Loom.Log.Info("EnterHomeEventList.Clear");
        playerData?.SetString(FlowKeys.EnterHomeEventList, "");
        BackToStartPage = false;
        LoadGameAndRestart = false;
        RewardData = null;
        noticeContent = null;
        noticeKey = null;
        noticeArgumentKey = null;
        isSaveMode = false;
    }
}
