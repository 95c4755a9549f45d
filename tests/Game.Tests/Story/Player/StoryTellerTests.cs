/*
 * Plays small stories through AvgPlayer with a teller that draws nothing, and checks the steps
 * taken, the choices reported, the history recorded and the values stored. A StoryHost comes
 * first, because a Stage hangs its teller and player under the host's root. `Stage.Play` starts a
 * segment and steps the host until it is over, after which the noted lists can be compared. Tests
 * that act in the middle of a segment call PlayStory on the player themselves. The history and the
 * logged errors are static, so they are read from their classes and not from the stage.
 */
using System.Collections;
using Loom;
using MistyHarbour.Story.Player;
using Xunit;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using static MistyHarbour.Tests.Story.Player.Stories;

namespace MistyHarbour.Tests.Story.Player;

/// <summary>
/// The tests share static state such as HistoryChatMgr and StoryHost.Errors; xUnit does not run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryTellerTests
{
    /// <summary>The screenless teller, noting every screen step it takes.</summary>
    private sealed class NotingTeller : StoryTeller
    {
        public List<string> Steps { get; } = new();

        public override IEnumerator CorPlayDialogue(DialogueData dialogue)
        {
            Steps.Add("line " + dialogue.text);
            // The wait keeps a segment under way after its first line is noted, which the tests
            // that replay or stop in mid-segment rely on.
            yield return null;
        }

        /// <summary>
        /// Notes the end without waiting, so the number of "end" steps is the number of segments
        /// that reached their end.
        /// </summary>
        public override IEnumerator CorEndGame()
        {
            Steps.Add("end");
            yield break;
        }
    }

    private sealed class Stage
    {
        public Stage(StoryHost host)
        {
            var holder = new SceneObject("Story", host.Root);
            Teller = holder.AddComponent<NotingTeller>();
            Player = holder.AddComponent<AvgPlayer>();
            Player.storyTeller = Teller;
            // Raised for a jump but not for a line: a jump followed by a line counts 1.
            Player.onNodePlayFinish = () => JumpsResolved++;
            Player.onOptionSelect += (node, option, question, text) => Choices.Add((node, option, question, text));
            Host = host;
        }

        public StoryHost Host { get; }

        public NotingTeller Teller { get; }

        public AvgPlayer Player { get; }

        public PlayerData Store { get; } = new();

        public int JumpsResolved { get; private set; }

        /// <summary>
        /// The node's index, the option's index (-1 if there was none to take), the question and
        /// the option's text.
        /// </summary>
        public List<(int, int, string, string)> Choices { get; } = new();

        public Stage Play(StoryData story, string id)
        {
            Player.PlayStory(story, id, Store);
            return Finish();
        }

        public Stage Play(StoryData story, int index)
        {
            Player.PlayStory(story, index, Store);
            return Finish();
        }

        /// <summary>
        /// Returns only when the player is no longer telling, so the lists a test reads next are
        /// complete.
        /// </summary>
        private Stage Finish()
        {
            Host.StepUntil(() => !Player.IsTelling, "the segment to end", 100);
            return this;
        }
    }

    [Fact]
    public void Lines_play_in_order_and_are_recorded_before_and_marked_read_after()
    {
        using var host = new StoryHost();
        var stage = new Stage(host);
        var recordedWhilePlaying = new List<int>();
        // Notes how many lines are marked read at the moment each one is recorded.
        HistoryChatMgr.OnRecord += entry => recordedWhilePlaying.Add(HistoryChatMgr.historyChatData!.readedNodeList.Count);

        stage.Play(Of(Line("a", "one"), Line("b", "two"), Line("c", "three")), 0);

        Assert.Equal(["line one", "line two", "line three", "end"], stage.Teller.Steps);
        Assert.Equal([0, 1, 2], HistoryChatMgr.historyChatData!.historyChatList.Select(e => e.index));
        // The first line is recorded with none read and the second with one, so a line is marked
        // read only after its own record and before the next.
        Assert.Equal([0, 1, 2], recordedWhilePlaying);
        Assert.Equal([0, 1, 2], HistoryChatMgr.historyChatData.readedNodeList);
        Assert.Null(stage.Player.CurrentNode);
        Assert.Equal(-1, stage.Player.CurrentNodeIndex);
    }

    [Fact]
    public void An_end_line_ends_the_segment()
    {
        using var host = new StoryHost();
        var stage = new Stage(host).Play(Of(Line("a", "one", isEnd: true), Line("b", "two")), 0);
        Assert.Equal(["line one", "end"], stage.Teller.Steps);
    }

    /// <summary>
    /// An empty or unknown target goes on with the following node, a known one skips "after", and
    /// an ending option ends the segment even though it names a target.
    /// </summary>
    [Theory]
    [InlineData(false, "", new[] { "line after", "end" })]
    [InlineData(false, "nowhere", new[] { "line after", "end" })]
    [InlineData(false, "far", new[] { "line far", "end" })]
    [InlineData(true, "far", new[] { "end" })]
    public void TheBaseTellerTakesTheFirstOptionAndFollowsIt(bool isEnd, string next, string[] steps)
    {
        using var host = new StoryHost();
        var story = Of(
            Choice("ask", "question", Option("first", "Oil + 2", next, isEnd), Option("second", "Oil + 5")),
            Line("after", "after", isEnd: true),
            Line("far", "far", isEnd: true));

        var stage = new Stage(host).Play(story, 0);

        Assert.Equal(steps, stage.Teller.Steps);
        // Only the first option's result is applied, also when that option ends the segment; the
        // second would have given 5.
        Assert.Equal(2f, stage.Store.GetFloat("Oil"));
        Assert.Equal([(0, 0, "question", "first")], stage.Choices);
        // The history keeps the index of the chosen option as text.
        Assert.Equal("0", HistoryChatMgr.historyChatData!.historyChatList[0].param);
    }

    [Fact]
    public void A_choice_without_options_goes_on_with_the_next_node()
    {
        using var host = new StoryHost();
        var stage = new Stage(host).Play(Of(Choice("ask", "question"), Line("after", "after")), 0);

        // The choice is still reported, with index -1, an empty question in place of the node's
        // own, and a text meaning "not selected".
        Assert.Equal([(0, -1, "", "未选择")], stage.Choices);
        Assert.Equal(["line after", "end"], stage.Teller.Steps);
    }

    [Theory]
    [InlineData("Oil > 1", "yes", new[] { "line no", "end" })]
    [InlineData("Oil > 1", "missing", new[] { "end" })]
    public void AJumpTakesTheFirstJudgeThatHolds(string expression, string target, string[] steps)
    {
        using var host = new StoryHost();
        // The store is empty, so "Oil > 1" fails and the empty expression decides. If its target
        // is missing, the segment ends there and does not fall through to the line "yes".
        var story = Of(
            Jump("j", (expression, "yes"), ("", target == "missing" ? "missing" : "no")),
            Line("yes", "yes", isEnd: true),
            Line("no", "no", isEnd: true));

        var stage = new Stage(host).Play(story, 0);

        Assert.Equal(steps, stage.Teller.Steps);
        Assert.Equal(1, stage.JumpsResolved);
    }

    [Fact]
    public void A_node_of_unknown_type_is_logged_and_passed_over()
    {
        using var host = new StoryHost();
        var odd = Line("odd", "never");
        // The node still holds a line, so "never" would appear among the steps if the type were
        // ignored.
        odd.type = (StoryNodeType)9;
        var stage = new Stage(host);

        stage.Play(Of(Line("a", "one"), odd, Line("b", "two")), 0);

        Assert.Equal(["line one", "line two", "end"], stage.Teller.Steps);
        Assert.Equal(["未知的StoryNodeType 9"], StoryHost.Errors);
    }

    [Fact]
    public void An_unknown_end_node_ends_the_segment()
    {
        // The end mark counts even on a node whose type cannot be played.
        using var host = new StoryHost();
        var odd = Line("odd", "never", isEnd: true);
        odd.type = (StoryNodeType)9;
        var stage = new Stage(host).Play(Of(odd, Line("b", "two")), 0);
        Assert.Equal(["end"], stage.Teller.Steps);
    }

    [Fact]
    public void An_unknown_start_id_plays_from_the_top()
    {
        using var host = new StoryHost();
        // Logging is switched on so that the message checked below is written.
        MGLogger.logger.logEnabled = true;
        var stage = new Stage(host).Play(Of(Line("a", "one"), Line("b", "two")), "nope");
        Assert.Equal(["line one", "line two", "end"], stage.Teller.Steps);
        Assert.Contains(StoryHost.Errors, e => e.Contains("未找到storyNodeId=nope, 从开头播放"));
    }

    [Fact]
    public void A_start_outside_the_list_ends_at_once()
    {
        using var host = new StoryHost();
        // Index 10 lies beyond the three nodes: no line is told, but the end step still runs.
        var stage = new Stage(host).Play(Of(Line("a", "one"), Line("b", "two"), Line("c", "three")), 10);
        Assert.Equal(["end"], stage.Teller.Steps);
        Assert.Equal(["storyData.storyNodeDataList.Count <= 0"], StoryHost.Errors);
    }

    [Fact]
    public void Playing_again_abandons_the_segment_without_its_end()
    {
        using var host = new StoryHost();
        var stage = new Stage(host);
        stage.Player.PlayStory(Of(Line("a", "one"), Line("b", "two")), 0, stage.Store);
        // PlayStory runs up to the teller's first wait at once, so the line is noted before the
        // host has stepped.
        Assert.Equal(["line one"], stage.Teller.Steps);

        stage.Play(Of(Line("x", "other")), 0);

        // One "end" for two starts: the abandoned segment gives neither its second line nor its
        // end.
        Assert.Equal(["line one", "line other", "end"], stage.Teller.Steps);
    }

    [Fact]
    public void Repeated_ids_are_logged_and_jumps_reach_the_first()
    {
        // The nodes named "dup" stand at 1 and 2; the log names the later one, and the jump goes
        // to the earlier.
        using var host = new StoryHost();
        var story = Of(Jump("j", ("", "dup")), Line("dup", "first", isEnd: true), Line("dup", "second", isEnd: true));
        var stage = new Stage(host).Play(story, 0);
        Assert.Equal(["line first", "end"], stage.Teller.Steps);
        Assert.Contains("duplicated id=dup index=2", StoryHost.Errors);
    }

    [Fact]
    public void A_custom_line_calls_back_when_played()
    {
        using var host = new StoryHost();
        var stage = new Stage(host);
        var done = false;
        // The line has no id and the story is empty, so a line can be played without being part of
        // any story.
        var routine = host.Runner.StartRoutine(stage.Player.CorPlayCustomDialogue(Of(), Line(null, "code"), stage.Store, () => done = true));
        host.StepUntil(() => routine.IsDone, "the custom line");
        Assert.True(done);
    }

    [Fact]
    public void The_players_sorting_node_is_added_once_and_kept()
    {
        using var host = new StoryHost();
        var stage = new Stage(host);
        // Reading the property adds the component the first time; the second read must find that
        // same one.
        var node = stage.Player.sortingGroupNode;
        Assert.Same(node, stage.Player.sortingGroupNode);
        Assert.Single(stage.Player.SceneObject.GetComponents<MistyHarbour.Toolkit.SortingGroupNode>());
    }

    [Fact]
    public void Stop_play_stops_only_the_tellers_own_routines()
    {
        using var host = new StoryHost();
        var stage = new Stage(host);
        stage.Player.PlayStory(Of(Line("a", "one"), Line("b", "two")), 0, stage.Store);
        // This routine never finishes by itself, so being done below can only mean that it was
        // stopped.
        var own = stage.Teller.StartRoutine(Forever());

        stage.Player.StopPlay();

        Assert.True(own.IsDone);
        // The segment does not run as one of the teller's routines, so it survives StopPlay and
        // still tells its second line.
        Assert.True(stage.Player.IsTelling);
        host.StepUntil(() => !stage.Player.IsTelling, "the segment to end");
        Assert.Equal(["line one", "line two", "end"], stage.Teller.Steps);
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
