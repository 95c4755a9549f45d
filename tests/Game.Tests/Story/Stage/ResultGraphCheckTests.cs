/*
 * Writes a small content folder to disk and runs ResultGraphCheck on it, expecting either no fault
 * or exactly the given one. A Fixture holds the parts that vary, Write turns it into files, and
 * Bad derives each faulty fixture from the sound one. Other tests let the story read or write a
 * result, run the check on the content folder found on disk, and make sure the content build
 * itself refuses such faults.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

/// <summary>
/// The content build's check of where outcomes lead, on small content folders: a start line "Walk" whose walk
/// scene's room writes results, jumping to ending lines; each bad fixture changes one thing and must be refused
/// with its asset and key, and the sound fixture and the shipped content pass.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ResultGraphCheckTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // Only the content build test names this sibling folder, so it may not exist. It lies
        // outside the temporary folder and has to be deleted separately.
        if (Directory.Exists(folder.Path + "-out"))
            Directory.Delete(folder.Path + "-out", recursive: true);
        folder.Dispose();
    }

    /// <summary>The sound fixture: the room writes "CaughtResult" (its patrol) and "BedResult" (a field); the walk's line reads both.</summary>
    private sealed record Fixture
    {
        /// <summary>
        /// Shows three ways of writing a result. SneakIn names no key here, yet counts as writing
        /// C4L5_Result; CheckBedGame writes the key in its askResultKey field; and the command
        /// SetFloat_TideResult_1 in its content writes TideResult.
        /// </summary>
        public string RoomComponents { get; init; } =
            "{\"$type\":\"SneakIn\"},{\"$type\":\"CheckBedGame\",\"askResultKey\":\"BedResult\",\"content\":\"SetFloat_TideResult_1;PlayNotice_x\"}";

        /// <summary>
        /// Keys are matched, not values: the room sets TideResult to 1 and the jump asks for 2, and
        /// the fixture still passes. The last jump has no condition and is the one way to Home.
        /// </summary>
        public string WalkJumps { get; init; } =
            Jump("C4L5_Result = 1", "Caught") + "," + Jump("BedResult = 1", "Bed") + "," + Jump("BedResult = 2", "Caught") + "," + Jump("TideResult = 2", "Bed") + "," + Jump("", "Home");

        /// <summary>
        /// The only way to the ending line Lost, so emptying it makes that ending unreachable.
        /// </summary>
        public string HomeJumps { get; init; } = Jump("", "Lost");

        /// <summary>
        /// An empty story neither reads nor writes a result.
        /// </summary>
        public string Story { get; init; } = "{\"storyNodeDataList\":[]}";

        /// <summary>
        /// Each key starts the new game at 0. That does not count as writing it: LampLit is added
        /// here in a bad fixture and is still refused as written by nothing.
        /// </summary>
        public string[] NewGameKeys { get; init; } = ["C4L5_Result", "BedResult", "TideResult"];
    }

    /// <summary>
    /// The texts go into the JSON unescaped, so a condition must not hold a quote or a backslash.
    /// </summary>
    private static string Jump(string condition, string target) =>
        "{\"condition\":\"" + condition + "\",\"target\":{\"$asset\":\"Stages/Lines/" + target + ".asset\"},\"info\":\"\"}";

    /// <summary>
    /// Writes the same set of paths for any fixture, so a second call in one test replaces the
    /// first fixture completely.
    /// </summary>
    private void Write(Fixture fixture)
    {
        var floats = string.Join(",", fixture.NewGameKeys.Select(k => "{\"key\":\"" + k + "\",\"value\":0}"));
        // Walk heads the stage list and is the line that the unreachable ending fault calls the
        // new-game line.
        var lines = new[] { "Walk", "Home", "Caught", "Bed", "Lost" };
        folder.Write("Stages/GameContent.asset", "{\"$type\":\"DataDefine\",\"originPlayerData\":{\"floatDataList\":[" + floats
            + "],\"stringDataList\":[]},\"itemDefineList\":[],\"stageList\":["
            + string.Join(",", lines.Select(l => "{\"$asset\":\"Stages/Lines/" + l + ".asset\"}")) + "]}");
        // The scene's value "Room" leads to WalkMap/Room.prefab below, which ties the results
        // written in the room to this line. Caught, Bed and Lost end the game and have no jumps.
        Line("Walk", "WalkGame", "{\"type\":\"SetGoToMapData\",\"stringValue\":\"Room\"}", fixture.WalkJumps);
        Line("Home", "AvgScene", "{\"type\":\"SetStoryNodeId\",\"stringValue\":\"home\"}", fixture.HomeJumps);
        Line("Caught", "ContainerView", "{\"type\":\"CommonGameEnd\",\"stringValue\":\"Trespassing\"}", "");
        Line("Bed", "ContainerView", "{\"type\":\"CommonGameEnd\",\"stringValue\":\"SaveCat\"}", "");
        Line("Lost", "ContainerView", "{\"type\":\"CommonGameEnd\",\"stringValue\":\"OtherEnd\"}", "");
        folder.Write("WalkMap/Room.prefab", "{\"$template\":1,\"name\":\"Room\",\"components\":[" + fixture.RoomComponents + "],\"children\":[]}");
        folder.Write("AvgStory/story.json", fixture.Story);
    }

    /// <summary>
    /// Writes a line and its single scene, each pointing to the other. "Lost" gives
    /// Stages/Lines/Lost.asset and Stages/Scenes/Lost_S1.asset, and faults name these paths.
    /// </summary>
    private void Line(string name, string page, string action, string jumps)
    {
        folder.Write("Stages/Lines/" + name + ".asset", "{\"$type\":\"StageLine\",\"displayName\":\"\",\"autoSave\":false,\"sceneList\":[{\"$asset\":\"Stages/Scenes/"
            + name + "_S1.asset\"}],\"jumpConditionList\":[" + jumps + "]}");
        folder.Write("Stages/Scenes/" + name + "_S1.asset", "{\"$type\":\"StageScene\",\"displayName\":\"\",\"parent\":{\"$asset\":\"Stages/Lines/" + name
            + ".asset\"},\"pageViewType\":\"" + page + "\",\"initDataList\":[" + action + "],\"finishDataList\":[]}");
    }

    /// <summary>
    /// The names must match the arms in Bad. The faults are compared as whole texts, so a change of
    /// wording in the check has to be repeated here.
    /// </summary>
    public static TheoryData<string, string> BadFixtures => new()
    {
        { "unread code result", "WalkMap/Room.prefab: writes the result C4L5_Result, which no jump, condition or story reads" },
        { "unread field result", "WalkMap/Room.prefab: writes the result BedResult, which no jump, condition or story reads" },
        { "unread command result", "WalkMap/Room.prefab: writes the result TideResult, which no jump, condition or story reads" },
        { "unreachable ending", "Stages/Scenes/Lost_S1.asset: the ending scene Lost_S1 cannot be reached from the new-game line Walk" },
        { "jump reads nothing written", "Stages/Lines/Walk.asset: the jump \"LampLit = 1\" reads LampLit, which nothing writes" },
    };

    private static Fixture Bad(string name)
    {
        // Each arm must cause one fault and no other. The unread field case drops both BedResult
        // jumps, since either would count as a read, and keeps the ways to Caught and Bed through
        // the other results. The LampLit jump leads to Lost, which Home already reaches, and its
        // key joins the new-game data, so the missing writer is all that is left to report.
        var sound = new Fixture();
        return name switch
        {
            "unread code result" => sound with { WalkJumps = Jump("BedResult = 1", "Bed") + "," + Jump("BedResult = 2", "Caught") + "," + Jump("TideResult = 2", "Bed") + "," + Jump("", "Home") },
            "unread field result" => sound with { WalkJumps = Jump("C4L5_Result = 1", "Caught") + "," + Jump("TideResult = 2", "Bed") + "," + Jump("", "Home") },
            "unread command result" => sound with { WalkJumps = Jump("C4L5_Result = 1", "Caught") + "," + Jump("BedResult = 1", "Bed") + "," + Jump("", "Home") },
            "jump reads nothing written" => sound with { WalkJumps = sound.WalkJumps + "," + Jump("LampLit = 1", "Lost"), NewGameKeys = [.. sound.NewGameKeys, "LampLit"] },
            "unreachable ending" => sound with { HomeJumps = "" },
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(BadFixtures))]
    public void A_bad_fixture_is_refused_with_its_asset_and_key(string name, string fault)
    {
        Write(Bad(name));

        var faults = new ResultGraphCheck().Check(folder.Path);

        // Compares the whole list, so an extra fault fails the case as well.
        Assert.Equal([fault], faults);
    }

    [Fact]
    public void The_sound_fixture_passes()
    {
        Write(new Fixture());

        Assert.Empty(new ResultGraphCheck().Check(folder.Path));
    }

    /// <summary>
    /// The first story reads C4L5_Result in a judge expression, the second in an option's visible
    /// condition.
    /// </summary>
    [Theory]
    [InlineData("{\"storyNodeDataList\":[{\"id\":\"a\",\"type\":3,\"jumpData\":{\"judgeList\":[{\"expression\":\"C4L5_Result = 1\",\"targetStoryNodeId\":\"b\"}]}}]}")]
    [InlineData("{\"storyNodeDataList\":[{\"id\":\"a\",\"type\":2,\"optionViewData\":{\"optionDataList\":[{\"text\":\"t\",\"visibleCondition\":\"C4L5_Result > 0\"}]}}]}")]
    public void A_result_the_story_reads_counts_as_read(string story)
    {
        var sound = new Fixture();
        // The walk's own jump on C4L5_Result is gone, so the story is its only reader. Caught
        // stays reachable through BedResult = 2.
        Write(sound with { Story = story, WalkJumps = Jump("BedResult = 1", "Bed") + "," + Jump("BedResult = 2", "Caught") + "," + Jump("TideResult = 2", "Bed") + "," + Jump("", "Home") });

        Assert.Empty(new ResultGraphCheck().Check(folder.Path));
    }

    [Fact]
    public void A_result_written_by_the_story_and_read_by_a_jump_passes_and_unread_it_is_refused()
    {
        const string riteStory = "{\"storyNodeDataList\":[{\"id\":\"a\",\"type\":1,\"dialogueData\":{\"text\":\"t\",\"resultData\":{\"resultList\":[{\"type\":\"=\",\"key\":\"RiteResult\",\"value\":\"1\"}]}}}]}";
        var sound = new Fixture { Story = riteStory };
        // Home's jump now reads RiteResult and still counts as the way to Lost, so the ending
        // remains reachable.
        Write(sound with { HomeJumps = Jump("RiteResult = 1", "Lost"), NewGameKeys = [.. sound.NewGameKeys, "RiteResult"] });
        Assert.Empty(new ResultGraphCheck().Check(folder.Path));

        // Home is back to its jump without a condition, so RiteResult is written by the story and
        // read nowhere. The fault names the story file, as that is where the write stands.
        Write(sound);
        Assert.Equal(["AvgStory/story.json: writes the result RiteResult, which no jump, condition or story reads"], new ResultGraphCheck().Check(folder.Path));
    }

    /// <summary>
    /// Assert.Subset takes the larger set first: the listed lines must be among the endings, and
    /// further endings are allowed. Ending scenes are turned into the names of their parent lines
    /// before comparing.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes_and_holds_every_death_ending()
    {
        var root = ContentLocator.FindRoot()!;
        Assert.Empty(new ResultGraphCheck().Check(root));

        var content = (DataDefine)new ContentFolderResolver(root).Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!;
        var endings = EndingScenes.Of(content, new ContentFolderResolver(root)).Select(s => s.parent!.Name).ToList();
        Assert.Subset(endings.ToHashSet(), new HashSet<string> { "C3_Dawn", "C4_FogNight", "C5_CaughtInFlat", "C5_KnifeInCellar",
            "C5_BuriedInCellar", "C5_LostOnRoundFloor", "C5_CaughtInOldHouse", "C5_FellFromCliff", "C5_UnderTheBed" });
    }

    [Fact]
    public void The_content_build_refuses_a_result_nothing_reads()
    {
        // With SneakIn alone the room no longer writes BedResult or TideResult, while the walk's
        // jumps still read them and none reads C4L5_Result. One build therefore meets both kinds
        // of fault.
        var sound = new Fixture { RoomComponents = "{\"$type\":\"SneakIn\"}" };
        Write(sound with { WalkJumps = Jump("BedResult = 1", "Caught") + "," + Jump("TideResult = 2", "Bed") + "," + Jump("", "Home") });
        // Write makes no settings, so the files are copied from the content folder found on disk.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.FindRoot()!, "Settings")))
            folder.Write("Settings/" + Path.GetFileName(file), File.ReadAllText(file));
        ShippedBuildSettings.CopyTo(folder.Path);

        // The exception carries a list of errors, so both faults can be looked for after one
        // build. Contains is used because other errors, such as the one for TideResult, may stand
        // in the same list.
        var error = Assert.Throws<ContentBuilder.ContentBuildException>(() =>
            ContentBuilder.ContentBuild.Build(folder.Path, folder.Path + "-out"));

        Assert.Contains(error.Errors, e => e.Contains("WalkMap/Room.prefab: writes the result C4L5_Result, which no jump, condition or story reads", StringComparison.Ordinal));
        Assert.Contains(error.Errors, e => e.Contains("Stages/Lines/Walk.asset: the jump \"BedResult = 1\" reads BedResult, which nothing writes", StringComparison.Ordinal));
    }
}
