/*
 * Runs a real GameManager in a stepped world to see its periodic clean-up close a released bundle.
 * The asset is loaded and let go through LoadManager, and the opener's count of closes shows when
 * the bundle went.
 */
using Loom;
using Loom.Content;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Story.Flow;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

/// <summary>The main controller's time-boxed clean-up closes bundles nobody holds, about once a second of real time.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AssetCleanTests
{
    [Fact]
    public void A_bundle_nobody_holds_is_closed_by_the_next_clean_up_a_second_after_the_last()
    {
        using var world = new ServiceWorld();
        using var settings = new TempFolder();
        world.Put("notes", "Text/note.txt", new TextAsset("note", [1, 2, 3]));
        world.Start();
        BuildSettings.Folder = settings.Path;
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.uiManager = new ScriptedPages();
        manager.dataDefine = new MistyHarbour.Story.Stage.DataDefine();
        var owner = new AssetUser("reader");

        world.Host.Step();
        Assert.NotNull(LoadManager.Load<TextAsset>("Text/note.txt", owner));
        LoadManager.Unload(owner);
        // Released but not yet closed: half a second is within the interval, and a bundle missing
        // from the counts reads as 0.
        world.Host.StepSeconds(0.5);
        Assert.Equal(0, world.Opener.Closes.GetValueOrDefault("notes"));

        // Brings the total to 1.1 seconds, just past the interval, and the bundle must have been
        // closed exactly once.
        world.Host.StepSeconds(0.6);
        Assert.Equal(1, world.Opener.Closes.GetValueOrDefault("notes"));
    }
}
