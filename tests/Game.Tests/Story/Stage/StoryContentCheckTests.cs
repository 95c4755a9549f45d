/*
 * Checks content on disk in two directions: the demo content and the fixture must pass, and a
 * build over a small broken content tree must fail with the graph's faults in its error list. The
 * second test writes that tree itself, below the host's save folder, so the real content is read
 * but not changed.
 */
using MistyHarbour.Boot;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryContentCheckTests
{
    [Fact]
    public void The_demo_content_and_the_fixture_are_sound()
    {
        using var host = new StoryHost();
        Assert.Empty(Loom.Content.ContentValidator.Validate(ContentLocator.FindRoot()!, [typeof(DataDefine).Assembly]));
        Assert.Empty(new StoryContentCheck().Check(ContentLocator.FindRoot()!));
        Assert.Empty(new StoryContentCheck().Check(MistyHarbour.Tests.Story.Fixture.Path("Stage")));
    }

    [Fact]
    public void The_content_build_fails_on_a_stage_graph_fault()
    {
        using var host = new StoryHost();
        // Lies in the save folder of the host, together with the output folder used below.
        var root = Path.Combine(StoryHost.SaveFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        // The build runs over a whole content root, so the real settings are copied in. That
        // leaves the stage graph as the part written to be wrong.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.FindRoot()!, "Settings")))
            File.Copy(file, Path.Combine(root, "Settings", Path.GetFileName(file)));
        MistyHarbour.Tests.Support.ShippedBuildSettings.CopyTo(root);
        Directory.CreateDirectory(Path.Combine(root, "Stages"));
        File.WriteAllText(Path.Combine(root, "Stages", "GameContent.asset"),
            """{ "$type": "DataDefine", "stageList": [ { "$asset": "Stages/A.asset" } ] }""");
        // Lit is the planted fault: GameContent.asset gives no new-game values, so the condition
        // names a key that the store lacks.
        File.WriteAllText(Path.Combine(root, "Stages", "A.asset"),
            """{ "$type": "StageLine", "sceneList": [ { "$asset": "Stages/A1.asset" } ], "jumpConditionList": [ { "condition": "Lit = 1", "target": null } ] }""");
        // The parent is set here so that A1 adds no fault of its own.
        File.WriteAllText(Path.Combine(root, "Stages", "A1.asset"), """{ "$type": "StageScene", "parent": { "$asset": "Stages/A.asset" } }""");
        // No other asset refers to Stray, so the check has to find it among the files and not by
        // following the stage list.
        File.WriteAllText(Path.Combine(root, "Stages", "Stray.asset"), """{ "$type": "StageScene" }""");

        var error = Assert.Throws<ContentBuilder.ContentBuildException>(() =>
            ContentBuilder.ContentBuild.Build(root, Path.Combine(StoryHost.SaveFolder, "out")));

        // Both faults are expected in one exception, so the check must go on after the first one.
        // Contains leaves room for other text around each message.
        Assert.Contains(error.Errors, e => e.Contains("Stages/GameContent.asset: A: the condition \"Lit = 1\" names Lit, which the new-game store lacks"));
        Assert.Contains(error.Errors, e => e.Contains("Stages/GameContent.asset: Stray: no stage line of GameContent holds this scene"));
    }
}
