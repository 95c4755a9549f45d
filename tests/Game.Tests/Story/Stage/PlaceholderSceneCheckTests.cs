/*
 * Runs PlaceholderSceneCheck on the content folder found on disk and on a temporary folder holding
 * a single scene file. The theory writes that scene with one action in one of its two lists and
 * compares the whole list of faults.
 */
using MistyHarbour.Boot;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

/// <summary>No scene of the shipped story is a placeholder storyboard; a scene that sets one is refused by its file.</summary>
public sealed class PlaceholderSceneCheckTests : IDisposable
{
    /// <summary>
    /// Part of a new GUID gives each test its own folder, so parallel runs do not share files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "placeholder-scenes-" + Guid.NewGuid().ToString("N")[..8]);

    public PlaceholderSceneCheckTests() => Directory.CreateDirectory(Path.Combine(root, "Stages"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_shipped_story_has_no_placeholder_storyboard()
    {
        Assert.Empty(new PlaceholderSceneCheck().Check(ContentLocator.FindRoot()!));
    }

    /// <summary>
    /// The text is the same in all rows, so the action type decides: SetTempCutScene is refused in
    /// either list and SetStoryNodeId passes.
    /// </summary>
    [Theory]
    [InlineData("initDataList", "SetTempCutScene", "Stages/Office.asset: the scene shows a placeholder storyboard (\"港务所，深夜\"); make the scene itself")]
    [InlineData("finishDataList", "SetTempCutScene", "Stages/Office.asset: the scene shows a placeholder storyboard (\"港务所，深夜\"); make the scene itself")]
    [InlineData("initDataList", "SetStoryNodeId", null)]
    public void A_scene_that_sets_a_storyboard_is_refused(string list, string action, string? fault)
    {
        // No line or game content names this scene, so the check has to find it in the folder
        // itself.
        File.WriteAllText(Path.Combine(root, "Stages", "Office.asset"), $$"""
            { "$type": "StageScene", "displayName": "office", "pageViewType": "ContainerView",
              "{{list}}": [ { "type": "{{action}}", "stringValue": "港务所，深夜" } ] }
            """);
        var faults = new PlaceholderSceneCheck().Check(root);
        if (fault == null)
            Assert.Empty(faults);
        else
            Assert.Equal([fault], faults);
    }
}
