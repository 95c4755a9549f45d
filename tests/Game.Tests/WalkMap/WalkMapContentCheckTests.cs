/*
 * Runs WalkMapContentCheck against a private copy of the walk content, breaks one thing in that
 * copy and expects a fault that names it. The constructor makes the copy from the content root, a
 * test spoils it by replacing text or by writing or deleting a file, and Check returns its faults
 * as strings. xUnit builds a new instance for each test and theory row, so an edit starts from an
 * unspoiled copy, which Dispose deletes afterwards.
 */
using MistyHarbour.Boot;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

public sealed class WalkMapContentCheckTests : IDisposable
{
    private const string RoomA = "WalkMap/Lighthouse/Lighthouse.prefab";
    private const string RoomB = "WalkMap/Lighthouse/LampGallery.prefab";
    private const string PuzzleRoom = "WalkMap/Lighthouse/PuzzleRoom.prefab";
    private const string Workshop = "WalkMap/Lighthouse/Workshop.prefab";
    private const string OldHouseRoom3 = "WalkMap/WMC4S2/WMC4S2R3B.prefab";

    /// <summary>The folders copied beside the walk map: the templates of the games that hand their room commands.</summary>
    private static readonly string[] CopiedFolders = ["WalkMap/", "Walker/", "Puzzles/", "HandsOn/", "SceneGames/"];
    /// <summary>
    /// The random suffix keeps copies apart when several instances share the temporary folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "walk-content-" + Guid.NewGuid().ToString("N")[..8]);

    public WalkMapContentCheckTests()
    {
        var source = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // Addresses use forward slashes, so a Windows path is converted before it is compared
            // with the folder prefixes.
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            // The story file comes along too, because rooms name its nodes in Avg_ commands and it
            // holds map commands of its own.
            if (!CopiedFolders.Any(f => relative.StartsWith(f, StringComparison.Ordinal)) && relative != WalkMapContentCheck.StoryAddress)
                continue;
            var target = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Replaces every occurrence of the text in one copied file. The text must be present first:
    /// otherwise a row whose wording had drifted from the content would check an unspoiled file and
    /// seem to blame the checker.
    /// </summary>
    private void Replace(string address, string from, string to)
    {
        var path = Path.Combine(root, address);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_walk_map_passes()
    {
        // Both roots must give no fault: the second shows that the partial copy raises none by
        // itself, so faults in the other tests come from their edits.
        Assert.Empty(new WalkMapContentCheck().Check(ContentLocator.FindRoot()!));
        Assert.Empty(new WalkMapContentCheck().Check(root));
    }

    /// <summary>
    /// Each row gives a file, the text to find, its replacement and part of the expected fault.
    /// "WaitForTime_1,5" fails on its comma, and "SetFloat_Door_open" because its last part, open,
    /// is no number. In a list such as "HideIn;WaitForTime_1,5" the fault quotes just the broken
    /// command. An underscore is refused inside a room id; map addresses use it between room and
    /// entry point, as in "Lighthouse_Stairs".
    /// </summary>
    [Theory]
    [InlineData(RoomA, "\"Avg_wm_demo_note\"", "\"Avg_wm_no_such_note\"", "the story has no node wm_no_such_note")]
    [InlineData(RoomA, "EnterMap_LampGallery_FromStore", "EnterMap_Cellar_FromStore", "the room Cellar is not configured")]
    [InlineData(RoomB, "\"ShowWindow_Wardrobe\"", "\"Showindow_Wardrobe\"", "\"Showindow_Wardrobe\": no command matches")]
    [InlineData(RoomB, "\"HideIn\"", "\"HideIn;WaitForTime_1,5\"", "\"WaitForTime_1,5\": its number does not read")]
    [InlineData(RoomB, "\"ComeOut\"", "\"ComeOut;GetAch_99\"", "\"GetAch_99\": it names no achievement")]
    [InlineData(RoomB, "\"ComeOut\"", "\"ComeOut;SetFloat_Door_open\"", "\"SetFloat_Door_open\": its number does not read")]
    [InlineData(RoomB, "\"ComeOut\"", "\"ComeOut;PlayMapUnlockNotice_Moon\"", "the map scene Moon is not configured")]
    [InlineData(RoomB, "\"stopGameRunning\": false", "\"stopGameRunning\": false, \"onShown\": { \"Method\": \"TestHurt\" }", "binds the developer hook TestHurt")]
    [InlineData(MapConfigData.AssetPath, "\"roomId\": \"LampGallery\"", "\"roomId\": \"Lamp_Gallery\"", "the room id \"Lamp_Gallery\" is blank or holds \"_\"")]
    [InlineData(MapConfigData.AssetPath, "\"roomId\": \"LampGallery\"", "\"roomId\": \"Lighthouse\"", "the room id Lighthouse is configured more than once")]
    [InlineData(MapConfigData.AssetPath, "\"roomId\": \"LampGallery\",\n        \"sceneId\": \"Lighthouse\"", "\"roomId\": \"LampGallery\",\n        \"sceneId\": \"Moon\"", "belongs to the unconfigured map scene Moon")]
    [InlineData(PuzzleRoom, "\"SetFloat_WMPuzzleAlchemy_1\"", "\"SetFlaot_WMPuzzleAlchemy_1\"", "\"SetFlaot_WMPuzzleAlchemy_1\": no command matches")]
    [InlineData("Puzzles/ChooseMap.prefab", "SetFloat_WMPuzzleChooseOrder_1", "SetFloat_WMPuzzleChooseOrder_one", "its number does not read")]
    [InlineData(OldHouseRoom3, "SetFloat_WMC4S2Key_1", "SetFlaot_WMC4S2Key_1", "\"SetFlaot_WMC4S2Key_1\": no command matches")]
    [InlineData(Workshop, "SetFloat_WMWorkshopFlatHeard_1", "SetFloat_WMWorkshopFlatHeard", "\"SetFloat_WMWorkshopFlatHeard\": its number does not read")]
    [InlineData(Workshop, "panel_open;EnterMap_WMC3S2R1_door", "panel_open;EnterMap_WMC3S2R9_door", "the room WMC3S2R9 is not configured")]
    [InlineData("SceneGames/Sandbag.prefab", "\"SetFloat_WMAtticSandbag_0;", "\"SetFloat_WMAtticSandbag;", "\"SetFloat_WMAtticSandbag\": its number does not read")]
    [InlineData("SceneGames/PhotoFrame.prefab", "\"PlayNotice_attic_frame_opened;", "\"PlayNotise_attic_frame_opened;", "\"PlayNotise_attic_frame_opened\": no command matches")]
    [InlineData("HandsOn/WormHole.prefab", "\"PlayGetItemNotice_worm_jar\"", "\"PlayGetItemNotise_worm_jar\"", "\"PlayGetItemNotise_worm_jar\": no command matches")]
    [InlineData(WalkMapContentCheck.StoryAddress, "SetFloat_WMSeasonState_2", "SetFlaot_WMSeasonState_2", "\"SetFlaot_WMSeasonState_2\": no command matches")]
    public void A_broken_map_event_or_configuration_fails_with_its_file_and_text(string address, string from, string to, string fault)
    {
        Replace(address, from, to);
        var faults = new WalkMapContentCheck().Check(root);
        // Both conditions must hold for the same fault, so a matching text reported under another
        // file does not count.
        Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal) && f.StartsWith(address, StringComparison.Ordinal));
    }

    [Fact]
    public void A_configured_room_without_its_template_fails()
    {
        // The room stays in the configuration; only its template goes.
        File.Delete(Path.Combine(root, RoomB));
        Assert.Contains(new WalkMapContentCheck().Check(root), f => f.Contains("has no template " + RoomB, StringComparison.Ordinal));
    }

    /// <summary>
    /// A free stage's exit needs room and entry point together. "Lighthouse" is a configured room
    /// yet fails without the point, and "Nowhere_Start" fails although it has both parts.
    /// </summary>
    [Theory]
    [InlineData("Lighthouse_Stairs", false)]
    [InlineData("Lighthouse", true)]
    [InlineData("Nowhere_Start", true)]
    public void A_free_stage_map_exit_must_name_an_entry_point_the_chooser_sends(string exit, bool fails)
    {
        const string stage = "Stages/Lines/F_Test.asset";
        // The stage folder is not among the copied ones, so it is made here and holds just this
        // stage.
        Directory.CreateDirectory(Path.Combine(root, "Stages", "Lines"));
        File.WriteAllText(Path.Combine(root, stage),
            "{ \"$type\": \"FreeStage\", \"jumpConditionList\": [ { \"triggerType\": \"GoToMap\", \"stringValue\": \"" + exit + "\" } ] }");

        var faults = new WalkMapContentCheck().Check(root).Where(f => f.StartsWith(stage, StringComparison.Ordinal)).ToList();

        Assert.Equal(fails, faults.Any(f => f.Contains("the map exit \"" + exit + "\" names no map entry point", StringComparison.Ordinal)));
        // A good exit must leave the stage with no fault at all; a bad one may bring others
        // besides the expected one.
        Assert.True(fails || faults.Count == 0, string.Join("; ", faults));
    }
}
