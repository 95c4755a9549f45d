/*
 * Checks which story nodes the room line check reports for the lines a room plays. The made-up
 * cases write a story and one room prefab into a temporary content folder, run
 * RoomLineContentCheck on it and look for the prefab path and node id in the faults. Story and
 * room meet only through names: an item's Avg_ command, a game's storyNodeId or the walk page's
 * own constant. The last test expects no fault from the shipped content.
 */
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>The lines a room plays keep the room in sight: none of their nodes brings a background picture.</summary>
public sealed class RoomLineContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>A line node; with a picture, it brings it as its background.</summary>
    private static StoryNodeData Line(string id, string? picture = null, bool end = false) => new()
    {
        id = id,
        type = StoryNodeType.Dialogue,
        isEnd = end,
        dialogueData = new DialogueData { text = id, backgroundData = new BackgroundData { path = picture } },
    };

    /// <summary>
    /// Argument order is part of the story: a line leads on to the node after it in the list unless
    /// it ends the segment.
    /// </summary>
    private void Story(params StoryNodeData[] nodes)
    {
        var story = new StoryData();
        story.storyNodeDataList.AddRange(nodes);
        content.Write(WalkMapContentCheck.StoryAddress, story.ToJson());
    }

    /// <summary>
    /// Both arguments go into the JSON unescaped. A given game becomes a Window_Game beside
    /// Content, holding an instance of that prefab; the comma before it belongs to the inserted
    /// text, so null still leaves a valid list.
    /// </summary>
    private void Room(string itemContent, string? game = null) => content.Write("WalkMap/S1/R1.prefab", $$"""
        { "$template": 1, "name": "R1", "rect": {}, "children": [ { "name": "Content", "rect": {}, "children": [
          { "name": "WalkLine", "rect": {}, "children": [
            { "name": "Note", "rect": {}, "components": [ { "$type": "InteractiveItem", "data": { "content": "{{itemContent}}" } } ] } ] } ] }
          {{(game == null ? "" : ", { \"name\": \"Window_Game\", \"rect\": {}, \"children\": [ { \"name\": \"Game\", \"instance\": { \"$asset\": \"" + game + "\" }, \"rect\": {} } ] }")}} ] }
        """);

    [Fact]
    public void A_line_a_room_plays_may_not_reach_a_node_with_a_background()
    {
        // The room's note plays "note"; two lines on, past a jump over the middle, the segment brings a picture.
        var jump = new StoryNodeData { id = "note_jump", type = StoryNodeType.Jump };
        jump.jumpData.judgeList.Add(new JumpJudgeData { targetStoryNodeId = "note_end" });
        // Only note_end may be reported: the jump passes over skipped, and after lies behind the
        // node that ends the segment. Reading the list straight through would also report hall.png
        // and pier.png and break the single-fault assertion.
        Story(Line("note"), jump, Line("skipped", "hall.png"), Line("note_end", "lighthouse_room.png", end: true), Line("after", "pier.png"));
        Room("SetFloat_Read_1;Avg_note");

        var faults = new RoomLineContentCheck().Check(content.Path);

        var fault = Assert.Single(faults);
        Assert.StartsWith("WalkMap/S1/R1.prefab", fault, StringComparison.Ordinal);
        Assert.Contains("'note_end'", fault, StringComparison.Ordinal);
        Assert.Contains("lighthouse_room.png", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_spoken_over_the_room_without_pictures_passes_and_a_page_scene_may_keep_its_own()
    {
        // "scene" is played by a story page, not by the room: its picture is its own.
        Story(Line("note", end: true), Line("scene", "harbour.png", end: true));
        Room("Avg_note");
        Assert.Empty(new RoomLineContentCheck().Check(content.Path));
    }

    [Fact]
    public void A_game_a_rooms_window_holds_is_checked_by_the_node_its_fields_name()
    {
        Story(Line("worm_intro", "lighthouse_room.png", end: true));
        content.Write("HandsOn/Worm.prefab", """
            { "$template": 1, "name": "Worm", "rect": {}, "components": [ { "$type": "WormHole", "storyNodeId": "worm_intro" } ] }
            """);
        // The room names no story node itself, so the check must go through the window into the
        // game's prefab, and the fault carries that prefab's path.
        Room("ShowWindow_Game", "HandsOn/Worm.prefab");

        var fault = Assert.Single(new RoomLineContentCheck().Check(content.Path));
        Assert.StartsWith("HandsOn/Worm.prefab", fault, StringComparison.Ordinal);
        Assert.Contains("'worm_intro'", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void The_walk_pages_own_sanity_line_is_a_room_line()
    {
        Story(Line(WalkGame.DeathStoryNode, "lighthouse_room.png", end: true));
        // The item's content is empty, so only the node the walk page names itself can bring the
        // fault.
        Room("");
        Assert.Contains(new RoomLineContentCheck().Check(content.Path), f => f.Contains("'" + WalkGame.DeathStoryNode + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_rooms_lines_keep_the_room_in_sight() =>
        Assert.Empty(new RoomLineContentCheck().Check(ContentLocator.FindRoot()!));
}
