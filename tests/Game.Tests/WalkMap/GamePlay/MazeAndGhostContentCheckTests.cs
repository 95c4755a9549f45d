/*
 * Checks the content check for mazes and haunted halls against small prefabs written to a
 * temporary folder. The constructor writes a catalogue with one item, a test adds one prefab with
 * a chosen fault, and Check returns its errors for the whole folder. An empty fault text means
 * that no error may be reported.
 */
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MazeAndGhostContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    /// <summary>
    /// The catalogue holds just WMC5S1Map2. A map point with parma 2 therefore names an existing
    /// item, while parma 3 leads to WMC5S1Map3, which isn't there.
    /// </summary>
    public MazeAndGhostContentCheckTests()
    {
        content.Write("Stages/Items/piece.asset", """{ "$type": "ItemDefine", "id": "WMC5S1Map2" }""");
        content.Write("Stages/GameContent.asset", """
            { "$type": "DataDefine", "itemDefineList": [ { "$asset": "Stages/Items/piece.asset" } ] }
            """);
    }

    /// <summary>
    /// Disposes the temporary folder after each case, as xUnit makes a new instance for every row
    /// of data.
    /// </summary>
    public void Dispose() => content.Dispose();

    /// <summary>A maze of two rooms (entries as given) whose second room root has the name and holds the point.</summary>
    private void Maze(string entries, string secondRoot, string point) => content.Write("WalkMap/S1/Maze.prefab", $$"""
        { "$template": 1, "name": "Maze", "rect": {},
          "components": [ { "$type": "MazeGamePlay", "roomDatas": [ {{entries}} ] } ],
          "children": [ { "name": "Rooms", "rect": {}, "children": [
            { "name": "1", "rect": {}, "children": [
              { "name": "Right", "rect": {}, "components": [ { "$type": "MazeOutPoint", "direction": "Right" } ] } ] },
            { "name": "{{secondRoot}}", "rect": {}, "children": [
              { "name": "Point", "rect": {}, "components": [ { {{point}} } ] } ] } ] } ] }
        """);

    /// <summary>
    /// JSON pasted between the brackets of roomDatas. Room ids run 1, 2 in list order, which the
    /// check requires; the texture ids need not match them.
    /// </summary>
    private const string TwoRooms = """{ "roomId": 1, "roomTextureId": 1 }, { "roomId": 2, "roomTextureId": 3 }""";
    /// <summary>
    /// Only the inside of a component object, because the Maze template supplies the braces around
    /// it.
    /// </summary>
    private const string LeftPoint = "\"$type\": \"MazeOutPoint\", \"direction\": \"Left\"";

    /// <summary>
    /// The last case shows the counting: "entry 1" is the second entry, counted from zero, and it
    /// describes room 3 where room 2 is due. A root named "3" fails because only rooms 1 and 2 are
    /// listed.
    /// </summary>
    [Theory]
    [InlineData(TwoRooms, "2", LeftPoint, "")]
    [InlineData(TwoRooms, "2", "\"$type\": \"MazeOutPoint\", \"pointTypeEnum\": \"MapPoint\", \"parma\": 2", "")]
    [InlineData(TwoRooms, "2", "\"$type\": \"MazeOutPoint\", \"pointTypeEnum\": \"MapPoint\", \"parma\": 3", "'WMC5S1Map3', which is no item")]
    [InlineData(TwoRooms, "2", "\"$type\": \"MazeOutPoint\", \"pointTypeEnum\": \"BadEndPoint\"", "no direction for its arrow")]
    [InlineData(TwoRooms, "two", LeftPoint, "sits under 'two', which names no maze room")]
    [InlineData(TwoRooms, "3", LeftPoint, "sits under '3', which names no maze room")]
    [InlineData("""{ "roomId": 1 }, { "roomId": 3 }""", "2", LeftPoint, "entry 1 describes room 3")]
    public void A_maze_names_its_rooms_by_number_and_its_pieces_by_catalogue_items(string entries, string secondRoot, string point, string fault)
    {
        Maze(entries, secondRoot, point);
        var errors = new MazeAndGhostContentCheck().Check(content.Path);
        // A fault is looked for as part of a message that starts with the prefab's relative path;
        // other errors may stand beside it.
        if (fault == "")
            Assert.Empty(errors);
        else
            Assert.Contains(errors, e => e.Contains(fault, StringComparison.Ordinal) && e.StartsWith("WalkMap/S1/Maze.prefab", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first ghost takes the given hits and the second takes 1. Two stories satisfy 2 and 1, so
    /// stories are shared between ghosts and not added up to 3. "Ghost 1" is the first in the list
    /// here, unlike the maze's entries, which count from zero.
    /// </summary>
    [Theory]
    [InlineData(2, """["a", "b"]""", "[[1, 1.2], [0.8, 1]]", "")]
    [InlineData(2, """["a"]""", "[[1, 1.2], [0.8, 1]]", "useSkillHitLanguage holds 1 stories, but a ghost takes 2 hits")]
    [InlineData(0, "[]", "[[1, 1.2], [0.8, 1]]", "ghost 1 has 0 hit points")]
    [InlineData(2, """["a", "b"]""", "[[1, 1.2]]", "the drum has 1 pulse ranges for 2 ghosts")]
    [InlineData(2, """["a", "b"]""", "[[1, 1.2], [1, 0.8]]", "not a positive time, lowest first")]
    public void A_haunted_hall_has_a_story_per_hit_and_a_pulse_per_ghost(int hitPoints, string stories, string pulses, string fault)
    {
        // With two dollar signs, double braces insert a value and single ones stay plain JSON. The
        // drum sits on a child object, so its pulse ranges must be matched with the ghosts listed
        // on the root.
        content.Write("WalkMap/S1/Hall.prefab", $$"""
            { "$template": 1, "name": "Hall", "rect": {},
              "components": [ { "$type": "DriveOutGhost", "useSkillHitLanguage": {{stories}},
                "targetMonsterList": [ { "maxHp": {{hitPoints}} }, { "maxHp": 1 } ] } ],
              "children": [ { "name": "Drum", "rect": {}, "components": [ { "$type": "DrumGame", "randomBreathSpeed": {{pulses}} } ] } ] }
            """);
        var errors = new MazeAndGhostContentCheck().Check(content.Path);
        if (fault == "")
            Assert.Empty(errors);
        else
            Assert.Contains(errors, e => e.Contains(fault, StringComparison.Ordinal));
    }
}
