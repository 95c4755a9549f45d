/*
 * Turns a stage list into a JSON export and compares such an export with a later stage list.
 * StageListToJson writes the keys and Diff reads them back, so the tests pin both the exact text
 * and the round trip.
 */
using System.Text.Json.Nodes;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StageExportTests
{
    [Fact]
    public void The_export_lists_stage_and_scene_keys()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1", "A2"], [("", "F")]).Free("F").Build();

        var export = StageBase.StageListToJson(content.stageList, "1.0");

        Assert.Equal(
            """{"version":"1.0","stageList":[{"type":"stageLine","key":"A","sceneList":[{"key":"A_A1"},{"key":"A_A2"}]},{"type":"freeStage","key":"F"}]}""",
            export.ToJsonString());
        // Diff against the list the export came from has to return true with both key lists empty.
        Assert.True(StageBase.Diff(export, content.stageList, out var delete, out var create));
        Assert.Empty(delete);
        Assert.Empty(create);
    }

    [Fact]
    public void The_diff_names_keys_gone_and_keys_new()
    {
        using var host = new StoryHost();
        var before = StageBase.StageListToJson(new Graph().Line("A", ["A1", "Old"], []).Free("F").Build().stageList, "1.0");
        var now = new Graph().Line("A", ["A1", "New"], []).Line("B", ["B1"], []).Build();

        // Line A swaps Old for New, F goes and B arrives. A new line is reported itself and then
        // with its scenes, hence B before B_B1.
        Assert.False(StageBase.Diff(before, now.stageList, out var delete, out var create));

        Assert.Equal(["A_Old", "F"], delete);
        Assert.Equal(["A_New", "B", "B_B1"], create);
    }

    [Fact]
    public void An_export_without_a_stage_list_has_no_keys()
    {
        using var host = new StoryHost();
        var content = new Graph().Free("F").Build();
        // An export that lacks the list counts as one with no stages: nothing to delete, and F is
        // new.
        Assert.False(StageBase.Diff(new JsonObject { ["version"] = "1.0" }, content.stageList, out var delete, out var create));
        Assert.Empty(delete);
        Assert.Equal(["F"], create);
    }
}
