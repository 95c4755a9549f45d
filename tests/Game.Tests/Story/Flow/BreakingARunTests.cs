/*
 * Breaks a running story in the middle of a line and checks that pages, tokens, callbacks and
 * routines are all given back. StartInStory brings a whole run to the point where SlowTeller shows
 * the keeper's first line, a test then ends it in its own way, and AssertNothingLeft inspects the
 * run, the static StageCtrl and AvgPlayer state and the store.
 */
using System.Collections;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story.Player;
using Xunit;
using MistyHarbour.Story.Model;

namespace MistyHarbour.Tests.Story.Flow;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BreakingARunTests
{
    /// <summary>A teller whose lines take a few frames, holding a "line showing" state it must give back.</summary>
    private sealed class SlowTeller : StoryTeller
    {
        public bool LineShowing { get; private set; }

        /// <summary>
        /// An iterator left at a yield runs its finally block only when it is disposed. LineShowing
        /// therefore falls back to false after a break only if the code driving the teller disposes
        /// this enumerator.
        /// </summary>
        public override IEnumerator CorPlayDialogue(DialogueData dialogue)
        {
            LineShowing = true;
            try
            {
                // Five frames keep the line open long enough for a test to break in while it
                // shows.
                for (var i = 0; i < 5; i++)
                    yield return null;
            }
            finally
            {
                LineShowing = false;
            }
        }
    }

    private static WholeRun StartInStory(StoryHost host)
    {
        var content = StoryHost.Load<DataDefine>("Stage", "GameContent.asset");
        var run = new WholeRun(host, content, Stories.Keeper(), o => o.AddComponent<SlowTeller>()).StartNewGame();
        // Waits for the line itself, since the run passes through an earlier page first. The two
        // checks after it prove that there is an open page and a callback to clean up.
        host.StepUntil(() => ((SlowTeller)run.Teller).LineShowing, "the keeper's first line");
        Assert.Equal("AvgScene", run.Pages.OpenPage);
        Assert.NotNull(AvgPlayer.OnPageCovered);
        return run;
    }

    /// <summary>
    /// Call it only after the run has ended or its object has been stopped.
    /// </summary>
    private static void AssertNothingLeft(WholeRun run)
    {
        Assert.False(run.IsRunning);
        Assert.False(StageCtrl.IsLooping);
        Assert.False(run.Pages.IsCovered);
        Assert.Null(run.Pages.OpenPage);
        Assert.Equal(0, run.Pages.LiveTokens);
        Assert.Null(AvgPlayer.OnPageCovered);
        Assert.Null(run.Player.onOptionSelect);
        Assert.False(run.Player.IsTelling);
        Assert.Null(run.Teller.CurrentNode);
        Assert.False(((SlowTeller)run.Teller).LineShowing);
        Assert.Equal(0, StoryHost.RunningRoutines);
        // The scene was left half-way: its init stays applied, its finish is not.
        Assert.Equal(1f, run.Store.GetFloat(FlowKeys.CurrentStageSceneInitFlag));
        Assert.False(run.Store.HasFloatKey("KeeperMet"));
    }

    [Fact]
    public void Quitting_to_the_title_mid_scene_leaves_nothing_behind()
    {
        using var host = new StoryHost();
        var run = StartInStory(host);

        // The flag only asks for the end; the run notices it while stepping, hence the wait.
        WholeRun.Flow.BackToStartPage = true;
        host.StepUntil(() => !run.IsRunning, "the run to end");

        AssertNothingLeft(run);
        Assert.Equal(["DramaView", "AvgScene"], run.Pages.Shown);
    }

    [Fact]
    public void Stopping_the_runs_object_mid_scene_leaves_nothing_behind()
    {
        using var host = new StoryHost();
        var run = StartInStory(host);

        // Deactivating the object stops its routines from outside, so the run never reaches its
        // own exit path. The cleanup has a single frame to finish.
        host.Root.SetActive(false);
        host.Step();

        AssertNothingLeft(run);
    }
}
