/*
 * Checks the story page over a small segment world: where a save taken on it will resume, when it
 * refuses saves, and when it reports that it has finished. The constructor runs before each test
 * and takes the page through its initialisation; a test then starts CorShow and either steps to a
 * chosen line or runs the segment out. FramesPerLine decides which is possible: at 10 a line stays
 * up long enough to save during it, at 0 the segment can run to its end. SegmentWorld.Flow is
 * static state that the page, the saves and the assertions all read.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Avg;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Story.Segments;
using Xunit;

namespace MistyHarbour.Tests.Pages.Avg;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AvgSceneTests : IDisposable
{
    private readonly SegmentWorld world = new(SegmentWorld.Harbour());
    private readonly AvgScene page;

    public AvgSceneTests()
    {
        // The page plays the story its page stack was given, as under the main controller.
        var stack = new SceneObject("Pages", world.Host.Root).AddComponent<UIManager>();
        stack.StoryContent = world.Game;
        page = new SceneObject("AvgScene", stack.SceneObject).AddComponent<AvgScene>();
        SegmentWorld.Flow.StoryNodeId = "harbour_start";
        world.Teller.FramesPerLine = 10;
        RunToEnd(page.CorInitView(SegmentWorld.Flow));
    }

    public void Dispose()
    {
        // Leaving the page first detaches it from the static OnPageCovered; the backlog test has
        // already called OnExit by now, so a second call must be harmless.
        page.OnExit();
        world.Dispose();
    }

    private void RunToEnd(System.Collections.IEnumerator steps) => world.Finish(world.Start(steps));

    /// <summary>
    /// Starts the show without finishing it and steps, within a limit of 200, until the wanted line
    /// is the last one told. The routine is returned still running, so a caller that goes on to
    /// load must end it itself.
    /// </summary>
    private Routine ShowUntilLine(string line)
    {
        var shown = world.Start(page.CorShow(null));
        world.Host.StepUntil(() => world.Teller.Lines.LastOrDefault() == line, "the line " + line, 200);
        return shown;
    }

    [Fact]
    public void A_save_mid_segment_stores_the_offset_and_digest_and_loading_it_resumes_at_that_node()
    {
        var shown = ShowUntilLine("harbour_2");
        Assert.True(SaveLoadManager.SaveProgress(world.Store, SaveLoadManager.DefaultSaveFileName, true, _ => page.HandleOnSave()));
        // The offset counts from the segment's start node: harbour_2 is one node on, yet sits at
        // index 2 of the whole list, since the start node is at index 1.
        Assert.Equal(1, SegmentWorld.Flow.StoryNodeIndexDelta);
        Assert.Equal(world.Game.storyData!.storyNodeDataList[2].GetMD5(), SegmentWorld.Flow.StoryNodeDataMD5);
        world.Player.StopPlay();
        world.Finish(shown);

        var saved = SaveLoadManager.LoadProgress(SaveLoadManager.DefaultSaveFileName);
        SegmentWorld.Flow.playerData = saved;
        // With the old lines cleared, Lines[0] is the first line told after loading; a resume at
        // the segment start would put harbour_1 there.
        world.Teller.Lines.Clear();
        world.Teller.FramesPerLine = 0;
        RunToEnd(world.Game.CorShowAvgContent());
        Assert.Equal("harbour_2", world.Teller.Lines[0]);
    }

    [Theory]
    [InlineData("not started")]
    [InlineData("ended")]
    [InlineData("stopped")]
    [InlineData("start not in the story")]
    public void With_no_node_current_a_save_resumes_at_the_segment_start_and_still_writes(string when)
    {
        // Planted leftovers: the zero and the empty digest asserted below can then only come from
        // being overwritten.
        SegmentWorld.Flow.StoryNodeIndexDelta = 4;
        SegmentWorld.Flow.StoryNodeDataMD5 = "stale";
        switch (when)
        {
            case "ended":
                world.Teller.FramesPerLine = 0;
                RunToEnd(page.CorShow(null));
                // Planted again after the run, so that the save, not the playing, has to clear
                // them.
                SegmentWorld.Flow.StoryNodeIndexDelta = 4;
                SegmentWorld.Flow.StoryNodeDataMD5 = "stale";
                break;
            case "stopped":
                ShowUntilLine("harbour_1");
                world.Player.SceneObject.SetActive(false);
                world.Host.Step();
                break;
            // A line is being told here, but the start id in the store matches no node, so no
            // offset from it can be worked out.
            case "start not in the story":
                ShowUntilLine("harbour_1");
                world.Store.SetString(MistyHarbour.Story.Flow.FlowKeys.StoryNodeId, "nowhere");
                break;
        }

        Assert.True(SaveLoadManager.SaveProgress(world.Store, SaveLoadManager.GetSaveSlotName(0), true, _ => page.HandleOnSave()));

        var saved = SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0));
        Assert.Equal(0f, saved.GetFloat(MistyHarbour.Story.Flow.FlowKeys.AvgSceneStoryNodeIndexDelta));
        Assert.Equal("", saved.GetString(MistyHarbour.Story.Flow.FlowKeys.StoryNodeDataMD5));
    }

    [Fact]
    public void The_backlog_covering_the_page_refuses_saves_until_it_is_uncovered()
    {
        var changes = new List<bool>();
        page.OnSavableChanged = p => changes.Add(p.IsSavable);
        Assert.True(page.IsSavable);
        AvgPlayer.OnPageCovered?.Invoke(true);
        Assert.False(page.IsSavable);
        AvgPlayer.OnPageCovered?.Invoke(false);
        // One notice per change, in order; the handler was attached after initialisation, so
        // nothing earlier is recorded.
        Assert.Equal([false, true], changes);

        page.OnExit();
        // After OnExit a cover notice no longer reaches the page, so it stays savable.
        AvgPlayer.OnPageCovered?.Invoke(true);
        Assert.True(page.IsSavable);
    }

    [Fact]
    public void The_page_finishes_when_its_segment_ends()
    {
        world.Teller.FramesPerLine = 0;
        var finished = 0;
        RunToEnd(page.CorShow(() => finished++));
        Assert.Equal(1, finished);
        Assert.Equal(["harbour_1", "harbour_2", "harbour_3", "harbour_4"], world.Teller.Lines);
    }
}
