/*
 * Checks the faults and warnings RoomObjectContentCheck gives for the components placed in a room.
 * Each test writes a small content folder (a catalogue of one item, a room of one object and,
 * where scenes are played, a story of one node), runs the check on it and compares part of the
 * message. The theories start from component fields that pass and leave out or spoil one thing at
 * a time, so an expected text shows which rule was broken. Files must be written before the check
 * is run, as it is given only the folder's path.
 */
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps these apart
/// from the other tests of the world collection.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomObjectContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case of a theory, so no case finds files
    /// written by another.
    /// </summary>
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>The room check passes when no fault is expected, and otherwise reports one containing it.</summary>
    private void AssertReports(string fault)
    {
        // Only errors are looked at here; a case that passes may still bring warnings. With a
        // fault given, other errors beside it are allowed.
        var report = RoomObjectContentCheck.Check(content.Path);
        if (fault == "")
            Assert.Empty(report.Errors);
        else
            Assert.Contains(report.Errors, e => e.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>A catalogue of one item (the given id).</summary>
    private void Catalogue(string itemId)
    {
        // The catalogue lists the item by its asset path, so the path here and the one in
        // itemDefineList must stay the same.
        content.Write("Stages/Items/item.asset", $$"""{ "$type": "ItemDefine", "id": "{{itemId}}" }""");
        content.Write("Stages/GameContent.asset", $$"""
            { "$type": "DataDefine",
              "itemDefineList": [ { "$asset": "Stages/Items/item.asset" } ] }
            """);
    }

    /// <summary>
    /// The components are raw JSON placed in the list as they stand. The object's name matters: the
    /// "$ref": "Thing" in the cases below points at this object, so renaming it would leave those
    /// fields without a target.
    /// </summary>
    private void Room(string components) => content.Write("WalkMap/S1/R1.prefab", $$"""
        { "$template": 1, "name": "R1", "rect": {}, "children": [ { "name": "Thing", "rect": {}, "components": [ {{components}} ] } ] }
        """);

    /// <summary>
    /// An id has to pass two tests: it can be read in a condition, and the catalogue has it. "rope"
    /// reads well but is not listed, while the space in "lamp oil" and the brackets in "k(1)"
    /// already fail the reading. An item may be given through displayType or contentType, and both
    /// are checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "InteractiveItemPickUp", "id": "brass_key" }""", "")]
    [InlineData("""{ "$type": "PickUpItem", "id": "lamp oil" }""", "cannot be read in a condition")]
    [InlineData("""{ "$type": "PickUpItem", "id": "rope" }""", "no item of the game's catalogue")]
    [InlineData("""{ "$type": "InteractiveObjectPlus", "displayType": "GetItem", "itemId": "brass_key" }""", "")]
    [InlineData("""{ "$type": "InteractiveObjectPlus", "displayType": "GetItem", "itemId": "brass_key", "getOnlyOnce": true }""", "")]
    [InlineData("""{ "$type": "InteractiveObjectPlus", "contentType": "GetItem", "itemId": "k(1)" }""", "cannot be read")]
    public void Pick_ups_name_readable_catalogue_items(string component, string fault)
    {
        Catalogue("brass_key");
        Room(component);
        AssertReports(fault);
    }

    /// <summary>
    /// The warning needs both halves: blocking with a loop count of -1 gives one, while the same
    /// count without blocking, or blocking with 2 loops, gives none. It stays a warning, so the
    /// errors are empty in each case.
    /// </summary>
    [Theory]
    [InlineData(true, -1, 1)]
    [InlineData(false, -1, 0)]
    [InlineData(true, 2, 0)]
    public void A_blocking_endless_animation_effect_is_warned_about(bool block, int loops, int warnings)
    {
        Catalogue("brass_key");
        // The flag is written out by hand because C# formats a bool as "True" or "False", which
        // JSON does not accept.
        Room($$"""{ "$type": "PlayAnimationMapEffect", "isBlockMode": {{(block ? "true" : "false")}}, "loopCount": {{loops}} }""");
        var report = RoomObjectContentCheck.Check(content.Path);
        Assert.Empty(report.Errors);
        Assert.Equal(warnings, report.Warnings.Count);
    }

    /// <summary>
    /// What must be set depends on the game type. Type 0 passes with nothing more; type 4 has its
    /// two places but no redGhostTemplate; type 3 has the ghost and two places but lacks
    /// rightDoorOutPos; type 1 passes with the ghost, leftDoorPos and rightDoorOutPos.
    /// </summary>
    [Theory]
    [InlineData("\"gameType\": 0", "")]
    [InlineData("\"gameType\": 5", "none of 0 to 4")]
    [InlineData("\"gameType\": 4, \"leftDoorPos\": { \"$ref\": \"Thing\" }, \"rightDoorOutPos\": { \"$ref\": \"Thing\" }", "has no red ghost")]
    [InlineData("\"gameType\": 3, \"redGhostTemplate\": { \"$ref\": \"Thing\" }, \"delayComeOutPos\": { \"$ref\": \"Thing\" }, \"leftDoorOutPos\": { \"$ref\": \"Thing\" }", "uses the place rightDoorOutPos")]
    [InlineData("\"gameType\": 1, \"redGhostTemplate\": { \"$ref\": \"Thing\" }, \"leftDoorPos\": { \"$ref\": \"Thing\" }, \"rightDoorOutPos\": { \"$ref\": \"Thing\" }", "")]
    public void A_round_floor_has_a_known_game_type_and_what_its_ghost_needs(string fields, string fault)
    {
        Catalogue("brass_key");
        Room("{ \"$type\": \"CircleFloor\", " + fields + " }");
        AssertReports(fault);
    }

    /// <summary>
    /// The needs follow from fsmEnum and roomId together. Room 2 of Year1993 must name both
    /// enterStoryId and playerStoryId, and 5 is outside the range of room numbers. Room 4 of
    /// Year1998 fails without a maxDistance, yet room 4 of GapSpace passes with no data at all.
    /// </summary>
    [Theory]
    [InlineData("\"fsmEnum\": \"Year1993\", \"roomId\": 2, \"year1993Data\": { \"enterStoryId\": \"told\", \"playerStoryId\": \"told\" }", "")]
    [InlineData("\"fsmEnum\": \"Year1993\", \"roomId\": 5", "none of 1 to 4")]
    [InlineData("\"fsmEnum\": \"Year1993\", \"roomId\": 2, \"year1993Data\": { \"enterStoryId\": \"told\" }", "plays no story node (playerStoryId)")]
    [InlineData("\"fsmEnum\": \"Year1998\", \"roomId\": 1, \"year1998Data\": { \"storyId2\": \"untold\", \"maxDistance\": 3840 }", "'untold' (storyId2), which the story has not")]
    [InlineData("\"fsmEnum\": \"Year1998\", \"roomId\": 3, \"year1998Data\": { \"storyId\": \"told\", \"storyId2\": \"told\", \"ad1List\": [ { \"$ref\": \"Thing\" } ], \"maxDistance\": 3840 }", "no television pictures to cycle")]
    [InlineData("\"fsmEnum\": \"Year1998\", \"roomId\": 4", "carries no distance")]
    [InlineData("\"fsmEnum\": \"GapSpace\", \"roomId\": 4", "")]
    public void An_old_house_room_has_its_number_its_scenes_stories_its_pictures_and_a_ring_that_carries(string fields, string fault)
    {
        Catalogue("brass_key");
        content.Write("AvgStory/story.json", """{ "storyNodeDataList": [ { "id": "told", "type": 1, "dialogueData": { "text": "t" }, "isEnd": true } ] }""");
        Room("{ \"$type\": \"OldHouseGamePlay\", " + fields + " }");
        AssertReports(fault);
    }

    /// <summary>
    /// The six places a season room needs in any case. whitePos2 and whitePos3 are left out because
    /// only the paper scene uses them, and the cases below add them where wanted.
    /// </summary>
    private const string SeasonPlaces =
        "\"white\": { \"$ref\": \"Thing\" }, \"black\": { \"$ref\": \"Thing\" }, \"whiteStartPos\": { \"$ref\": \"Thing\" }, "
        + "\"whitePos1\": { \"$ref\": \"Thing\" }, \"winterPos1\": { \"$ref\": \"Thing\" }, \"winterPos2\": { \"$ref\": \"Thing\" }";

    /// <summary>
    /// Setting playReturnExamPaper brings further needs: whitePos2, whitePos3 and a paperStoryNode
    /// the story has. The last case meets them and also leaves out stateKey and blackWordWindow, so
    /// leaving those two out is no fault.
    /// </summary>
    [Theory]
    [InlineData("\"stateKey\": \"SeasonKey\"", "")]
    [InlineData("\"stateKey\": \"Season Key\"", "'Season Key' cannot be read in a condition")]
    [InlineData("\"blackWordWindow\": \"\"", "no window to hold open")]
    [InlineData("\"playReturnExamPaper\": true, \"paperStoryNode\": \"told\"", "uses whitePos2, which is not set")]
    [InlineData("\"playReturnExamPaper\": true, \"paperStoryNode\": \"untold\", \"whitePos2\": { \"$ref\": \"Thing\" }, \"whitePos3\": { \"$ref\": \"Thing\" }", "'untold' in its paper scene, which the story has not")]
    [InlineData("\"playReturnExamPaper\": true, \"paperStoryNode\": \"told\", \"whitePos2\": { \"$ref\": \"Thing\" }, \"whitePos3\": { \"$ref\": \"Thing\" }", "")]
    public void A_season_room_has_a_readable_key_its_figures_places_window_and_paper_story(string fields, string fault)
    {
        Catalogue("brass_key");
        content.Write("AvgStory/story.json", """{ "storyNodeDataList": [ { "id": "told", "type": 1, "dialogueData": { "text": "t" }, "isEnd": true } ] }""");
        Room("{ \"$type\": \"SeasonRoom\", " + SeasonPlaces + ", " + fields + " }");
        AssertReports(fault);
    }

    [Fact]
    public void A_season_room_without_its_figures_names_each()
    {
        Catalogue("brass_key");
        Room("{ \"$type\": \"SeasonRoom\" }");
        var report = RoomObjectContentCheck.Check(content.Path);
        // One error for each of the six fields in SeasonPlaces; a new required place changes this
        // number too.
        Assert.Equal(6, report.Errors.Count(e => e.Contains("which is not set", StringComparison.Ordinal)));
    }

    /// <summary>A forest whose every field is set, with one field's text replaced.</summary>
    private static string Forest(string replace = "", string with = "")
    {
        var one = "{ \"$ref\": \"Thing\" }";
        var looks = string.Join(", ", Enumerable.Repeat(one, 10));
        var fields = $$"""
            "map1Go": {{one}}, "imgMask": {{one}}, "txtAvg": {{one}}, "btnBamboo": {{one}}, "bamboo": {{one}}, "bird": {{one}},
            "closeupShot": {{one}}, "btnStump": {{one}}, "webStates": [ {{looks}} ], "bears": [ {{one}}, {{one}}, {{one}} ],
            "contentList": [ "a", "b", "c", "d" ], "storyFirstEntry": "told", "storyCatch": "told", "storyFire": "told",
            "storyRoast": "told", "storyHook": "told"
            """;
        // An empty search text must skip the replacement, since string.Replace throws on it. A
        // text that matches nothing leaves the forest whole, so the case would then test the
        // passing forest.
        return "{ \"$type\": \"ForestGamePlay\", " + (replace.Length == 0 ? fields : fields.Replace(replace, with, StringComparison.Ordinal)) + " }";
    }

    /// <summary>
    /// The search texts must match the built JSON to the space. The list of three bears cannot hit
    /// webStates by mistake: there a comma follows the third reference, not the closing bracket.
    /// Renaming the key "bird" leaves that field unset.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("\"bird\"", "\"notBird\"", "the forest has no bird")]
    [InlineData("[ { \"$ref\": \"Thing\" }, { \"$ref\": \"Thing\" }, { \"$ref\": \"Thing\" } ]", "[ { \"$ref\": \"Thing\" } ]", "has 1 bears")]
    [InlineData("\"contentList\": [ \"a\", \"b\", \"c\", \"d\" ]", "\"contentList\": [ \"a\" ]", "speaks 1 lines")]
    [InlineData("\"storyHook\": \"told\"", "\"storyHook\": \"untold\"", "'untold' (storyHook), which the story has not")]
    [InlineData("\"storyFire\": \"told\"", "\"storyFire\": \"\"", "plays no story node (storyFire)")]
    public void A_forest_has_its_scenery_its_looks_its_bears_lines_and_stories(string replace, string with, string fault)
    {
        Catalogue("brass_key");
        content.Write("AvgStory/story.json", """{ "storyNodeDataList": [ { "id": "told", "type": 1, "dialogueData": { "text": "t" }, "isEnd": true } ] }""");
        Room(Forest(replace, with));
        AssertReports(fault);
    }

    [Fact]
    public void A_forest_web_with_fewer_than_ten_looks_fails()
    {
        Catalogue("brass_key");
        var nine = string.Join(", ", Enumerable.Repeat("{ \"$ref\": \"Thing\" }", 9));
        // Attribute arguments must be constants, so this long list is built here instead of in a
        // case above. The ten references repeat Forest's own text exactly, and nine take their
        // place.
        Room(Forest("\"webStates\": [ " + string.Join(", ", Enumerable.Repeat("{ \"$ref\": \"Thing\" }", 10)) + " ]", "\"webStates\": [ " + nine + " ]"));
        Assert.Contains(RoomObjectContentCheck.Check(content.Path).Errors, e => e.Contains("the web lists 9 looks", StringComparison.Ordinal));
    }
}
