/*
 * Checks how a one-time guide shows itself and records that it was seen, using a small template
 * parsed from JSON in place of a shipped page. A test creates a guide under the world's canvas,
 * calls Init with the flag's name, and then runs CorShow as a routine. The flag lives in
 * SaveLoadManager's global data, outside any single run, and reaches the system save through
 * background writes. Tests that look at the file therefore wait for those writes first.
 */
using Loom;
using Loom.Content;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Story.Save;
using Xunit;

namespace MistyHarbour.Tests.Pages.Notices;

/// <summary>
/// The save data is static and shared, and tests of one collection do not run in parallel, so they
/// cannot disturb each other's flags.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GuideViewTests : IDisposable
{
    /// <summary>
    /// The references bind the guide's group and button to the children by path, so renaming
    /// Picture or Tap here breaks them. The label's text is what the test clicks by.
    /// </summary>
    private const string GuideJson = """
        {
          "$template": 1,
          "name": "Guide",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "$type": "GuideView", "guideCanvasGroup": { "$ref": "Picture", "$component": "CanvasGroup" },
                            "btnGuide": { "$ref": "Picture/Tap", "$component": "Button" } } ],
          "children": [
            { "name": "Picture", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "$type": "CanvasGroup" }, { "$type": "Image", "Sprite": { "$asset": "Pictures/UI/icon_chat.png" } } ],
              "children": [ { "name": "Tap", "instance": { "$asset": "UI/Button.prefab" },
                              "overrides": [ { "$path": "Label", "$type": "Label", "Text": "知道了" } ] } ] }
          ]
        }
        """;

    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    private GuideView NewGuide() => Template.Parse(GuideJson, "Test/Guide.prefab").Instantiate(world.Canvas).GetComponent<GuideView>()!;

    private static string SystemSave => Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.SystemSaveFileName);

    [Fact]
    public void A_guide_shows_until_tapped_and_then_is_remembered_for_every_run()
    {
        var guide = NewGuide();
        guide.Init(world.Flow, "HasPlayChatGuide");
        Assert.True(guide.guideCanvasGroup!.SceneObject.ActiveSelf);
        var shown = world.Run(guide.CorShow());

        world.Driver.Click("知道了");
        // Leaves time for the guide to finish closing after the tap.
        world.Host.StepSeconds(0.6);
        Assert.True(shown.IsDone);
        Assert.False(guide.guideCanvasGroup.SceneObject.ActiveSelf);

        SceneObject.DestroyImmediate(guide.SceneObject);
        Assert.True(SaveLoadManager.GetGlobalBoolData("HasPlayChatGuide"));
        // A second guide with the same flag must start hidden, and its routine must end at once,
        // so a caller waiting on it is not held up.
        var again = NewGuide();
        again.Init(world.Flow, "HasPlayChatGuide");
        Assert.False(again.guideCanvasGroup!.SceneObject.ActiveSelf);
        Assert.True(world.Run(again.CorShow()).IsDone);
    }

    [Fact]
    public void A_guide_left_untapped_counts_as_seen()
    {
        var guide = NewGuide();
        guide.Init(world.Flow, "HasPlayWebsiteGuide");
        world.Run(guide.CorShow());
        // Switching the object off without a tap is enough to set the flag.
        guide.SceneObject.SetActive(false);
        Assert.True(SaveLoadManager.GetGlobalBoolData("HasPlayWebsiteGuide"));
    }

    [Fact]
    public void A_guide_never_set_up_writes_nothing_when_it_goes()
    {
        // Without Init the guide has no flag name to record.
        var guide = NewGuide();
        SceneObject.DestroyImmediate(guide.SceneObject);
        // A write still under way could create the file after the check, so all are waited for.
        Loom.Storage.BackgroundWrites.WaitForAll();
        Assert.False(File.Exists(SystemSave));
    }

    [Fact]
    public void A_guide_already_seen_does_not_rewrite_the_system_save_when_it_goes()
    {
        SaveLoadManager.SetGlobalBoolData("HasPlayWalkGameGuide", true);
        // The flag's record is written behind the frame; the file's time is set once it has landed.
        Loom.Storage.BackgroundWrites.WaitForAll();
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old time makes any later write visible, even one that stores the same value.
        File.SetLastWriteTimeUtc(SystemSave, old);

        var guide = NewGuide();
        guide.Init(world.Flow, "HasPlayWalkGameGuide");
        // Goes through being switched off, on again and destroyed, none of which may write.
        guide.SceneObject.SetActive(false);
        guide.SceneObject.SetActive(true);
        SceneObject.DestroyImmediate(guide.SceneObject);
        Loom.Storage.BackgroundWrites.WaitForAll();
        Assert.Equal(old, File.GetLastWriteTimeUtc(SystemSave));
    }
}
