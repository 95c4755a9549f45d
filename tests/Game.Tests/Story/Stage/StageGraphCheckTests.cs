/*
 * Covers the two passes over a stage graph: Repair, which changes the loaded content so that it
 * can be played and logs what it did, and Check, which returns the faults as text. The graphs come
 * from the Graph builder, where parentSet: false leaves out the link from a scene to its line. The
 * last test runs Check over the fixture content.
 */
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StageGraphCheckTests
{
    [Fact]
    public void A_scene_without_parent_takes_the_line_that_holds_it()
    {
        using var host = new StoryHost();
        var graph = new Graph().Line("A", ["A1"], [], parentSet: false);
        var content = graph.Build();
        var scene = graph.Get<StageScene>("A1");
        Assert.Null(scene.parent);

        // Besides setting the parent, the repair must make the scene findable, because its key is
        // built from the line's name: A1 under A becomes A_A1.
        StageGraphCheck.Repair(content);

        Assert.Same(content.stageList[0], scene.parent);
        Assert.Equal("A_A1", scene.Key);
        Assert.Same(scene, content.FindStageScene("A_A1"));
        Assert.Contains("StageScene A1 没有设置parent，改用列出它的StageLine A", StoryHost.Errors);
    }

    [Fact]
    public void Empty_entries_are_left_out_for_play()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1"], []).Build();
        ((StageLine)content.stageList[0]).sceneList.Insert(0, null!);
        // Must come after the scene list is changed, because from here on index 0 holds the null
        // and no longer line A.
        content.stageList.Insert(0, null!);

        StageGraphCheck.Repair(content);

        Assert.Equal(["A"], content.stageList.Select(s => s.Name));
        Assert.Equal(["A1"], ((StageLine)content.stageList[0]).sceneList.Select(s => s.Name));
        Assert.Equal(["GameContent stageList 含有空的Stage，已跳过", "StageLine A sceneList 含有空的StageScene，已跳过"], StoryHost.Errors);
    }

    [Fact]
    public void The_check_names_each_fault()
    {
        using var host = new StoryHost();
        var graph = new Graph().NewGameFloat("Known", 0)
            .Line("A", ["A1"], [("Known = 1 AND Missing > 2", "B"), ("Lamp<1", "B")], parentSet: false)
            .Line("B", [], [])
            .LooseScene("Stray", "A");
        var content = graph.Build();

        // The scenes are handed in separately because a scene that no line holds, such as Stray,
        // cannot be reached from the stage list.
        var faults = StageGraphCheck.Check(content, [graph.Get<StageScene>("A1"), graph.Get<StageScene>("Stray")]);

        // Known is in the new-game store and is not reported. "Lamp<1" gives two faults, one for
        // the missing key and one for the lack of blanks around the comparison.
        Assert.Equal(
            [
                "A1: parent is not set (the line A holds it)",
                "A: the condition \"Known = 1 AND Missing > 2\" names Missing, which the new-game store lacks",
                "A: the condition \"Lamp<1\" names Lamp, which the new-game store lacks",
                "A: the condition \"Lamp<1\" glues a key to a comparison: Lamp<1",
                "B: the stage line has no scenes",
                "Stray: no stage line of GameContent holds this scene",
            ],
            faults);
    }

    [Fact]
    public void A_sound_graph_has_no_faults()
    {
        using var host = new StoryHost();
        // Holds forms that must pass: a map: condition, a key closed off by brackets, as in
        // NOT(Lit = 1), an empty condition and a jump without a target.
        var graph = new Graph().NewGameFloat("Lit", 0).Free("F", ("map:Pier", "A"), ("Lit = 1", "A")).Line("A", ["A1"], [("NOT(Lit = 1)", "F"), ("", null)]);
        var content = graph.Build();
        Assert.Empty(StageGraphCheck.Check(content, [graph.Get<StageScene>("A1")]));
    }

    [Fact]
    public void The_fixture_graph_has_no_faults()
    {
        using var host = new StoryHost();
        var content = StoryHost.Load<DataDefine>("Stage", "GameContent.asset");
        var scenes = content.stageList.OfType<StageLine>().SelectMany(l => l.sceneList);
        Assert.Empty(StageGraphCheck.Check(content, scenes));
    }
}
