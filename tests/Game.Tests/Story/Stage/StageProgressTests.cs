/*
 * Checks what SetProgress does when the game is placed straight at a stage or scene: it starts a
 * store from the new-game values, walks from the target up through the parent stages, applies the
 * actions of what lies before the target, and records the target as current. The parents come from
 * the jumps between stages, as BuildParentMap works them out. The Graph builder's actions leave
 * keys ending in _init and _finish, and Applied reads these back to show which ran and in what
 * order.
 */
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using Xunit;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Stage;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StageProgressTests
{
    /// <summary>The keys the fast-applied actions set, in the order they were set.</summary>
    private static List<string> Applied(PlayerData store) =>
        store.floatDataList.Select(e => e.key).Where(k => k.EndsWith("_init", StringComparison.Ordinal) || k.EndsWith("_finish", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_stage_starts_from_the_new_game_store_with_nothing_applied()
    {
        using var host = new StoryHost();
        var content = new Graph().NewGameFloat("san", 70)
            .Line("A", ["A1", "A2"], [("", "B")]).Line("B", ["B1"], []).Build();
        var flow = new FlowCtrl();

        // The flow has no store yet, so SetProgress has to supply it. No scene is named, so the
        // line's first one, A1, becomes current.
        content.stageList[0].SetProgress(content, null, flow, save: false);

        var store = flow.playerData!;
        Assert.Equal(70f, store.GetFloat("san"));
        Assert.Equal("A", store.GetString(FlowKeys.CurrentStageName));
        Assert.Equal("A1", store.GetString(FlowKeys.CurrentStageSceneName));
        Assert.False(store.GetBool(FlowKeys.CurrentStageSceneInitFlag));
        Assert.False(store.GetBool(FlowKeys.CurrentFreeStageInitFlag));
        // san is in the store as well, but its name lacks the two endings, so it does not count as
        // an applied action.
        Assert.Empty(Applied(store));
        Assert.Empty(StoryHost.Errors);
        Assert.False(File.Exists(Path.Combine(StoryHost.SaveFolder, SaveLoadManager.DefaultSaveFileName)));
    }

    [Fact]
    public void A_later_scene_fast_applies_its_ancestors_root_first_then_the_earlier_scenes()
    {
        using var host = new StoryHost();
        var content = new Graph().Free("F", ("map:Pier", "L")).Line("L", ["L1", "L2", "L3"], []).Build();
        var flow = new FlowCtrl();
        var line = (StageLine)content.stageList[1];

        // Index 2 is L3. F leads to L and is applied first, then L1 and L2. L3 is the target, so
        // its own actions must not run yet.
        line.SetProgress(content, line.sceneList[2], flow, save: true);

        Assert.Equal(["F_init", "F_finish", "L1_init", "L1_finish", "L2_init", "L2_finish"], Applied(flow.playerData!));
        Assert.Equal("L3", flow.playerData!.GetString(FlowKeys.CurrentStageSceneName));
        // Reads the scene name back from the save file, which proves that save: true wrote the
        // store after the progress was set.
        Assert.Equal("L3", SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName).GetString(FlowKeys.CurrentStageSceneName));
    }

    [Fact]
    public void A_cycle_through_the_head_stops_at_the_head()
    {
        using var host = new StoryHost();
        // The game starts in the home stage F; line A leads back to it, so F and A are each other's parents.
        var content = new Graph().Free("F", ("map:Pier", "A")).Line("A", ["A1"], [("", "F")]).Line("B", ["B1"], []).Build();
        var flow = new FlowCtrl();

        content.FindStageBase("A")!.SetProgress(content, null, flow, save: false);
        Assert.Equal(["F_init", "F_finish"], Applied(flow.playerData!));

        // Uses the same flow again. F is the head of the list, so it has no ancestors to apply,
        // and the empty result also shows that F_init and F_finish from the call before are gone.
        content.FindStageBase("F")!.SetProgress(content, null, flow, save: false);
        Assert.Empty(Applied(flow.playerData!));
    }

    [Fact]
    public void A_cycle_away_from_the_head_is_logged_and_only_the_walked_chain_is_applied()
    {
        using var host = new StoryHost();
        // C and D lead to each other and nothing else leads to them.
        var content = new Graph().Line("H", ["H1"], []).Line("C", ["C1"], [("", "D")]).Line("D", ["D1"], [("", "C")]).Build();
        var flow = new FlowCtrl();

        // The walk goes from C to its parent D and would then return to C. It stops there, so D1
        // is applied and C1, which belongs to the target, is not.
        content.FindStageBase("C")!.SetProgress(content, null, flow, save: false);

        Assert.Equal(["D1_init", "D1_finish"], Applied(flow.playerData!));
        Assert.Contains("阶段的父节点成环，只快进到环前为止：C <= D <= C", StoryHost.Errors);
    }

    [Fact]
    public void A_stage_nothing_leads_to_is_logged_with_the_parent_map()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1"], [("", "B")]).Line("B", ["B1"], []).Line("Orphan", ["O1"], []).Build();
        var flow = new FlowCtrl();

        content.FindStageBase("Orphan")!.SetProgress(content, null, flow, save: false);

        Assert.Empty(Applied(flow.playerData!));
        var errors = StoryHost.Errors;
        // The first error names the stage and the following one lists a parent link, here B
        // reached from A. The number in that line is matched by a pattern, as its value is not
        // part of the test.
        Assert.StartsWith("RecursiveFastGo failed Orphan ", errors[0]);
        Assert.Matches(@"^B \d+=>A$", errors[1]);
    }

    [Fact]
    public void A_second_parent_keeps_the_first()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1"], [("", "C")]).Line("B", ["B1"], [("", "C")]).Line("C", ["C1"], []).Build();
        // A comes before B in the stage list, so its jump claims C first. B's later claim is
        // logged and does not replace it.
        var parents = StageBase.BuildParentMap(content.stageList);
        Assert.Equal("A", parents[content.FindStageBase("C")!].Name);
        Assert.Contains("C 含有多个父节点\r\nA\r\nB", StoryHost.Errors);
    }
}
