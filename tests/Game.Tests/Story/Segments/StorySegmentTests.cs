/*
 * Checks the two GameManager routines that play story on the AvgPlayer: CorShowAvgContent for a
 * segment of the story and CorPlayCustomAvgDialogue for a single made-up line. A SegmentWorld
 * supplies the flow state, a page stack and a teller that records lines instead of drawing them. A
 * test sets the start node, and where needed an offset and digest, on the flow before starting the
 * routine, then steps frames and reads the teller, the player data and the log. FramesPerLine sets
 * how long a line lasts, and so whether a step lands in the middle of a segment.
 */
using Loom;
using MistyHarbour.Tests.Story.Player;
using Xunit;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Story.Segments;

[Collection(WorldCollection.Name)]
public sealed class StorySegmentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row gets its
    /// own world, and Dispose resets the static stop flag after it.
    /// </summary>
    private readonly SegmentWorld world = new(SegmentWorld.Harbour());

    public void Dispose() => world.Dispose();

    private static IReadOnlyList<string> Lines => Log.Entries.Select(e => e.Message).ToList();

    /// <summary>
    /// The choice in the harbour story queues "冲进暗室" under AvgEvent. Once the segment has ended,
    /// the event must have set these three values and the queue must be empty again.
    /// </summary>
    private void AssertEventApplied()
    {
        Assert.Equal(1f, world.Store.GetFloat("C1冲进暗室"));
        Assert.True(world.Store.GetBool("MapFinishState_C1S1"));
        Assert.True(world.Store.GetBool("WalkGameFinish"));
        Assert.Equal("", world.Store.GetString("AvgEvent"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_segment_plays_from_its_node_id_resumes_inside_it_by_offset_and_digest_and_applies_its_events(bool screenReportsEnd)
    {
        // The segment has to end and apply its events in both cases: when the teller invokes
        // onPlayToEnd and when it merely runs out of lines.
        world.Teller.ReportsEnd = screenReportsEnd;
        world.Teller.FramesPerLine = 2;
        SegmentWorld.Flow.StoryNodeId = "harbour_start";
        // A map event left from earlier is cleared as soon as the routine starts, before any frame
        // is stepped.
        world.Store.SetString("WalkMapEvent", "stale");
        var routine = world.Start(world.Game.CorShowAvgContent());
        Assert.True(world.PlayerShown);
        Assert.Equal(world.Pages.GetNextSorting(), world.Player.sortingGroupNode.sortingOrderDelta);
        Assert.Equal("", world.Store.GetString("WalkMapEvent"));
        world.Finish(routine);

        Assert.Equal(["harbour_1", "harbour_2", "harbour_3", "harbour_4"], world.Teller.Lines);
        Assert.Contains("偏移值=0，从harbour_start开始播放", Lines);
        AssertEventApplied();
        Assert.False(world.PlayerShown);

        // A save made at the choice: the offset from the start node and the digest of the node there.
        world.Teller.Lines.Clear();
        // Undoes two effects of the first pass, so that the second check proves the events were
        // applied again.
        world.Store.SetBool("WalkGameFinish", false);
        world.Store.SetFloat("C1冲进暗室", 0);
        SegmentWorld.Flow.StoryNodeId = "harbour_start";
        SegmentWorld.Flow.StoryNodeIndexDelta = 2;
        // harbour_start is node 1, so offset 2 points at node 3, the choice. Its digest matches,
        // so play resumes there: the choice queues the event again and only harbour_3 and
        // harbour_4 are told.
        SegmentWorld.Flow.StoryNodeDataMD5 = world.Game.storyData!.storyNodeDataList[3].GetMD5();
        routine = world.Start(world.Game.CorShowAvgContent());
        world.Finish(routine);

        Assert.Equal(["harbour_3", "harbour_4"], world.Teller.Lines);
        Assert.Contains("结点MD5校验完成，从harbour_start偏移2开始播放", Lines);
        AssertEventApplied();
        // Playing does not use up the saved offset; it stays on the flow as it was set.
        Assert.Equal(2, SegmentWorld.Flow.StoryNodeIndexDelta);
    }

    /// <summary>
    /// The story has nodes 0 to 5 and harbour_start is node 1. Offset 5 gives 6 and offset -2 gives
    /// -1, both outside the list. An unknown id falls back to the first node, intro_line. Offset 3
    /// gives node 4, which exists but fails the digest check.
    /// </summary>
    [Theory]
    [InlineData("harbour_start", 5, true, "harbour_1", "偏移值5超出列表范围, 从harbour_start开始播放")]
    [InlineData("harbour_start", -2, true, "harbour_1", "偏移值-2超出列表范围, 从harbour_start开始播放")]
    [InlineData("nowhere", 1, true, "intro_line", "偏移值1超出列表范围, 从nowhere开始播放")]
    [InlineData("harbour_start", 3, false, "harbour_1", "偏移值3指向的结点与现有故事结点MD5不一致")]
    public void A_saved_position_out_of_range_or_with_another_digest_plays_from_the_start_node(string id, int offset, bool digestOfNode,
        string firstLine, string error)
    {
        SegmentWorld.Flow.StoryNodeId = id;
        SegmentWorld.Flow.StoryNodeIndexDelta = offset;
        var nodes = world.Game.storyData!.storyNodeDataList;
        SegmentWorld.Flow.StoryNodeDataMD5 = digestOfNode ? "" : "0123456789abcdef0123456789abcdef";
        world.Finish(world.Start(world.Game.CorShowAvgContent()));

        Assert.Equal(firstLine, world.Teller.Lines[0]);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error));
        // The message gives the digest of the node found at 1 + 3 = 4 first, then the saved one.
        if (!digestOfNode)
            Assert.Contains(Log.Entries, e => e.Message.Contains(nodes[4].GetMD5() + "-0123456789abcdef0123456789abcdef, 从harbour_start开始播放"));
    }

    public static TheoryData<string> WaysToLeave => ["back to title", "quit from the menu", "player hidden"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_segment_left_mid_way_ends_its_wait_hides_the_player_and_applies_no_events(string how)
    {
        world.Game.storyData = Stories.Of(
            Stories.Choice("rush", "ask", Stories.Option("go", "AvgEvent + 冲进暗室")),
            Stories.Line(null, "long_1"),
            Stories.Line(null, "long_2", isEnd: true));
        // With 30 frames a line, five steps end inside long_1: the choice has already queued its
        // event, but the segment is far from its end.
        world.Teller.FramesPerLine = 30;
        SegmentWorld.Flow.StoryNodeId = "rush";
        var routine = world.Start(world.Game.CorShowAvgContent());
        world.Host.Step(5);
        Assert.Equal("冲进暗室", world.Store.GetString("AvgEvent"));

        switch (how)
        {
            case "back to title":
                SegmentWorld.Flow.BackToStartPage = true;
                break;
            case "quit from the menu":
                StoryStop.s_isStop = true;
                world.Player.SceneObject.SetActive(false);
                break;
            default:
                world.Player.SceneObject.SetActive(false);
                break;
        }
        // One frame is enough for each way of leaving. The event stays queued in AvgEvent and is
        // not applied, since the segment never reached its end.
        world.Host.Step();
        Assert.True(routine.IsDone);
        Assert.False(world.PlayerShown);
        Assert.False(world.Player.IsTelling);
        Assert.Equal("冲进暗室", world.Store.GetString("AvgEvent"));
        Assert.False(world.Store.GetBool("WalkGameFinish"));
    }

    [Fact]
    public void A_second_segment_takes_the_player_over_and_the_first_wait_ends_without_hiding_it()
    {
        world.Teller.FramesPerLine = 5;
        SegmentWorld.Flow.StoryNodeId = "intro";
        var first = world.Start(world.Game.CorShowAvgContent());
        world.Host.Step(2);
        SegmentWorld.Flow.StoryNodeId = "harbour_start";
        var second = world.Start(world.Game.CorShowAvgContent());
        // The first routine notices within one frame that the player is no longer telling its
        // segment. It must end without hiding the player, which now belongs to the second.
        world.Host.Step();

        Assert.True(first.IsDone);
        Assert.True(world.PlayerShown);
        Assert.True(world.Player.IsTelling);
        world.Finish(second);
        Assert.Equal(["intro_line", "harbour_1", "harbour_2", "harbour_3", "harbour_4"], world.Teller.Lines);
        AssertEventApplied();
        Assert.False(world.PlayerShown);
    }

    [Fact]
    public void While_the_game_is_stopped_both_routines_end_at_once_touching_nothing()
    {
        StoryStop.s_isStop = true;
        SegmentWorld.Flow.StoryNodeId = "harbour_start";
        world.Store.SetString("WalkMapEvent", "queued");
        // No frame is stepped, so both routines have to finish before their first yield, ahead of
        // clearing WalkMapEvent or showing the player.
        Assert.True(world.Start(world.Game.CorShowAvgContent()).IsDone);
        Assert.True(world.Start(world.Game.CorPlayCustomAvgDialogue("hello", "", "")).IsDone);
        Assert.Equal("queued", world.Store.GetString("WalkMapEvent"));
        Assert.False(world.PlayerShown);
        Assert.Empty(world.Teller.Lines);
        Assert.Empty(world.Teller.CustomNodes);
    }

    /// <summary>
    /// A blank role id, spaces included, falls back to CurRole, here "yue", while a given id wins
    /// over it. The portrait is emotion, hyphen and role, as in "smile-yue.prefab", or just the
    /// role when no emotion is given.
    /// </summary>
    [Theory]
    [InlineData("", "", "role_yue", "yue.prefab")]
    [InlineData("  ", "smile", "role_yue", "smile-yue.prefab")]
    [InlineData("bcmy", "cry", "role_bcmy", "cry-bcmy.prefab")]
    public void A_custom_line_speaks_as_the_given_or_current_role_on_a_blank_background(string roleId, string emotion,
        string speaker, string portrait)
    {
        world.Store.SetString("CurRole", "yue");
        world.Teller.FramesPerLine = 3;
        var routine = world.Start(world.Game.CorPlayCustomAvgDialogue("風が冷たい", roleId, emotion));
        Assert.True(world.PlayerShown);
        world.Finish(routine);

        var line = Assert.Single(world.Teller.CustomNodes).dialogueData;
        Assert.Equal(("風が冷たい", speaker, 0, DialogueTextDisplayType.FadeIn), (line.text, line.role, line.rolePos, line.textDisplayType));
        Assert.Equal((portrait, false, false), (line.leftPortraitData.path, line.leftPortraitData.isPlayer, line.leftPortraitData.reverse));
        Assert.Equal(("Blank.png", BackgroundCtrl.FadeIn), (line.backgroundData.path, line.backgroundData.ctrl));
        Assert.Equal(("Blank.png", BackgroundCtrl.FadeIn), (line.foregroundData.path, line.foregroundData.ctrl));
        Assert.False(line.rightPortraitData.HasAnyContent());
        Assert.False(world.PlayerShown);
    }

    [Fact]
    public void A_custom_line_cut_short_with_its_caller_does_not_leave_the_player_shown()
    {
        world.Teller.FramesPerLine = 30;
        var routine = world.Start(world.Game.CorPlayCustomAvgDialogue("wait", "mo", ""));
        world.Host.Step(2);
        // The line would last 30 frames and is stopped after 2. No step follows, so the player has
        // to be hidden within StopRoutine itself.
        world.Host.Runner.StopRoutine(routine);
        Assert.False(world.PlayerShown);
    }
}
