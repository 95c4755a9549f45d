/*
 * Builds the GameManager and AvgPlayer objects that story code expects, with a ScriptedTeller in
 * the place of the real story screen, and ties them to the page world's pages and flow.
 */
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.WalkMap;

namespace MistyHarbour.Tests.Pages;

/// <summary>A main controller for a page world, whose story player tells each line in a given number of frames.</summary>
internal static class StoryManager
{
    public static ScriptedTeller Install(PageWorld world, StoryData story, int framesPerLine)
    {
        var managerObject = new Loom.SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        // Disabled right after it is added, so the manager serves as a holder of references and
        // its per-frame updates stay out of the test.
        manager.Enabled = false;
        manager.uiManager = world.Pages;
        world.Pages.StoryContent = manager;
        var playerObject = new Loom.SceneObject("AvgPlayer", managerObject);
        var teller = playerObject.AddComponent<ScriptedTeller>();
        teller.FramesPerLine = framesPerLine;
        var avg = playerObject.AddComponent<AvgPlayer>();
        avg.storyTeller = teller;
        playerObject.SetActive(false);
        manager.avgPlayer = avg;
        manager.storyData = story;
        // The session's flow is static, so it stays set after the test that installed it.
        GameSession.flowCtrl = world.Flow;
        return teller;
    }
}
