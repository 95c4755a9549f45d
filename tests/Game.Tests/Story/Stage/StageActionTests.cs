/*
 * Applies stage actions to a flow and checks what they leave in the player store, in the flow's
 * own fields or in the log. Most tests go the same way: open a StoryHost, take a flow from Flow(),
 * call Apply on a StageCtrlData and read the result back. The last tests do the same for ResetData
 * on a scene and for clearing the flow. The log and the achievement service are static, so the
 * tests share one collection, which keeps xUnit from running them in parallel with each other.
 */
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using Xunit;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Story.Stage;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StageActionTests
{
    /// <summary>
    /// Keeps each unlock call in order and with repeats, so a test can compare the exact sequence
    /// and a double unlock would show.
    /// </summary>
    private sealed class RecordingAchievements : IAchievementService
    {
        public List<Achievement> Unlocked { get; } = new();

        public void Init()
        {
        }

        public void TryUnlockAchievement(Achievement achievement) => Unlocked.Add(achievement);
    }

    /// <summary>
    /// The store is set here because a plain FlowCtrl may hold none, and the tests read
    /// flow.playerData straight after the action.
    /// </summary>
    private static FlowCtrl Flow() => new() { playerData = new PlayerData() };

    [Theory]
    [InlineData(ActionType.SetFloat, "Lamp", "", 3f, "Lamp", "3")]
    [InlineData(ActionType.SetString, "Mood", "calm", 0f, "Mood", "calm")]
    [InlineData(ActionType.SetDramaId, "", "", 7f, "CurDramaId", "7")]
    [InlineData(ActionType.SetStoryNodeId, "", "keeper_start", 0f, "StoryNodeId", "keeper_start")]
    [InlineData(ActionType.SetGoToMapData, "", "Pier_Entry", 0f, "WalkMapData", "Pier_Entry")]
    [InlineData(ActionType.SetPhoneOwner, "", "yue", 0f, "CurPhoneOwner", "yue")]
    [InlineData(ActionType.SetContainerContentName, "", "NetMending", 0f, "ContainerContentName", "NetMending")]
    [InlineData(ActionType.SetWebSiteContent, "", "harbour_news", 0f, "WebSiteContent", "harbour_news")]
    [InlineData(ActionType.AppendString, "Clues", "rope", 0f, "Clues", "old;rope")]
    [InlineData(ActionType.AddEnterHomeEvent, "", "PlayNotice_x", 0f, "EnterHomeEventList", "PlayNotice_x")]
    [InlineData(ActionType.SetTempCutScene, "", "gull flies", 0f, "TempCutSceneText", "临时分镜：gull flies")]
    [InlineData(ActionType.CommonGameEnd, "", "drowned", 0f, "CommonGameEndID", "drowned")]
    public void Actions_change_the_store(ActionType type, string key, string text, float number, string readKey, string expected)
    {
        using var host = new StoryHost();
        var flow = Flow();
        // Seeded for every row, but it matters to AppendString: "rope" joins the existing "old" to
        // give "old;rope", which proves that the action adds an entry and does not overwrite.
        flow.playerData!.SetString("Clues", "old");
        new StageCtrlData { type = type, key = key, stringValue = text, floatValue = number }.Apply(flow);
        var store = flow.playerData;
        // A row does not say which kind of value its action stores, so a string entry is read
        // first and a float is the fallback. SetFloat with 3 leaves no string under Lamp, so the
        // float is formatted to "3".
        var actual = store.HasStringKey(readKey) ? store.GetString(readKey) : InvariantNumber.FormatGeneral(store.GetFloat(readKey));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Cut_scenes_and_endings_name_their_container_content()
    {
        using var host = new StoryHost();
        var flow = Flow();
        new StageCtrlData { type = ActionType.SetTempCutScene, stringValue = "T" }.Apply(flow);
        Assert.Equal("TempCutScene", flow.ContainerContentName);
        // Runs on the same flow as the cut scene, so the ending has to replace the content name
        // that is already set.
        new StageCtrlData { type = ActionType.CommonGameEnd, stringValue = "E" }.Apply(flow);
        Assert.Equal("CommonGameEnd", flow.ContainerContentName);
    }

    [Fact]
    public void Setting_the_story_node_always_forgets_the_saved_position()
    {
        using var host = new StoryHost();
        var flow = Flow();
        flow.StoryNodeId = "a";
        flow.StoryNodeIndexDelta = 4;
        // Assigns the value the property already holds. A setter that skipped equal values would
        // leave the delta at 4 and the stored index untouched.
        flow.StoryNodeId = "a";
        Assert.Equal(0, flow.StoryNodeIndexDelta);
        Assert.Equal(-1f, flow.playerData!.GetFloat(FlowKeys.AvgSceneCurrentNodeIndex));
    }

    /// <summary>
    /// 6.000001f is a different float from 6f, so the row shows that the number is turned into an
    /// integer before it is matched. 20 stands for a number that unlocks nothing.
    /// </summary>
    [Theory]
    [InlineData(21f, new[] { 21 })]
    [InlineData(20f, new int[0])]
    [InlineData(6.000001f, new[] { 6 })]
    public void StageAchievementsUnlockOnlyTheirNumbers(float number, int[] unlocked)
    {
        using var host = new StoryHost();
        var service = new RecordingAchievements();
        // The action looks the service up through this static property, so the recorder must be in
        // place before Apply.
        AchievementService.Instance = service;
        new StageCtrlData { type = ActionType.GetACH, floatValue = number }.Apply(Flow());
        Assert.Equal(unlocked, service.Unlocked.Select(a => (int)a));
    }

    [Fact]
    public void Achievements_are_skipped_without_a_service()
    {
        using var host = new StoryHost();
        new StageCtrlData { type = ActionType.GetACH, floatValue = 21 }.Apply(Flow());
        // The log line is written even though nothing can be unlocked, and that Apply returns at
        // all shows the missing service is tolerated.
        Assert.Contains("ACH stageScene 21", StoryHost.Lines);
    }

    [Fact]
    public void An_unknown_action_is_logged_and_changes_nothing()
    {
        using var host = new StoryHost();
        var flow = Flow();
        // C# lets any integer be cast to an enum, so 99 reaches Apply unchecked. A key and a value
        // are given so that a fallback that stored them would be noticed.
        new StageCtrlData { type = (ActionType)99, key = "x", floatValue = 1 }.Apply(flow);
        Assert.Contains("unhandled type = 99", StoryHost.Errors);
        Assert.False(flow.playerData!.HasFloatKey("x"));
    }

    [Fact]
    public void Reset_data_reapplies_only_plain_values()
    {
        using var host = new StoryHost();
        var flow = Flow();
        var scene = new StageScene();
        scene.initDataList.Add(new StageCtrlData { type = ActionType.SetFloat, key = "A", floatValue = 1 });
        scene.initDataList.Add(new StageCtrlData { type = ActionType.AppendString, key = "L", stringValue = "x" });
        scene.finishDataList.Add(new StageCtrlData { type = ActionType.SetString, key = "S", stringValue = "done" });
        // An append is not repeatable, since each run would lengthen the list. So L stays empty,
        // while the plain set from the init list and the one from the finish list both arrive.
        scene.ResetData(flow);
        Assert.Equal(1f, flow.playerData!.GetFloat("A"));
        Assert.Equal("done", flow.playerData.GetString("S"));
        Assert.Equal("", flow.playerData.GetString("L"));
    }

    [Fact]
    public void Clearing_the_flow_state_empties_only_the_home_events_of_the_store()
    {
        using var host = new StoryHost();
        var flow = Flow();
        flow.playerData!.SetString(FlowKeys.EnterHomeEventList, "a;b");
        flow.playerData.SetFloat("Keep", 2);
        flow.homeSceneData = "GoToWork";
        flow.BackToStartPage = true;
        flow.LoadGameAndRestart = true;
        flow.isSaveMode = true;
        flow.isEndingCollectionMode = true;

        // Keep must survive, which rules out clearing the whole store. Of the flags read back
        // below, isEndingCollectionMode is the one that has to stay true.
        flow.ClearOldFlowCtrlData();

        Assert.Equal("", flow.playerData.GetString(FlowKeys.EnterHomeEventList));
        Assert.Equal(2f, flow.playerData.GetFloat("Keep"));
        Assert.Null(flow.homeSceneData);
        Assert.False(flow.IsBreak);
        Assert.False(flow.isSaveMode);
        Assert.True(flow.isEndingCollectionMode);
    }
}
