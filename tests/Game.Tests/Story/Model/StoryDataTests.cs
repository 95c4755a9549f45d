/*
 * Pins how story data is written, loaded, digested, copied and checked for assets. Most tests
 * start from LampNode, which fills the dialogue, option and jump parts of one node, and compare
 * the result with a fixture file or literal JSON. The loading tests separate input that must throw
 * FormatException from odd input that must survive unchanged. A TestWorld is created for each test
 * and supplies a temporary folder, while its static Infos and Errors lists let tests check what
 * was logged.
 */
using MV.Avg;
using Xunit;
using MistyHarbour.Story.Model;

namespace MistyHarbour.Tests.Story.Model;

/// <summary>
/// The log lists are static, so this class must not run in parallel with others that use a
/// TestWorld; the shared collection ensures that.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class StoryDataTests : IDisposable
{
    /// <summary>
    /// Digest of LampNode as built below. A change to that node or to the written JSON form calls
    /// for a new value here and a matching lamp-node.json.
    /// </summary>
    private const string LampNodeMD5 = "8F54AAEFC52881D53CE0ECD142FF213A";
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a new node on each call, so tests may alter one copy and compare it with another.
    /// Parts that do not belong to a Dialogue node are filled as well, because the writer emits
    /// them whatever the type is.
    /// </summary>
    private static StoryNodeData LampNode()
    {
        var node = new StoryNodeData { id = "lamp_01", type = StoryNodeType.Dialogue };
        var d = node.dialogueData;
        // Mixes non-ASCII characters, a line break and quotes, so the pinned JSON covers escaping.
        d.text = "灯塔亮了。\n\"快看！\"";
        d.role = "Mara";
        d.rolePos = 1;
        d.color = "#A0C4FF";
        d.textDisplayType = DialogueTextDisplayType.FadeIn;
        d.leftPortraitData = new PortraitData { path = "Mara.png", reverse = true };
        d.rightPortraitData.path = "smile-Keeper.prefab";
        d.centerPortraitData.isPlayer = true;
        d.backgroundData = new BackgroundData { ctrl = BackgroundCtrl.LeftIn, path = "Harbor.png" };
        d.bgm = "tide.ogg";
        d.stopBgmWhenNotSet = true;
        // One string holds two results, separated by the semicolon: an assignment and an addition.
        d.resultData.ReadExcelString("LampLit = 1;Clues + lens");
        node.optionViewData.question = "去哪里？";
        node.optionViewData.optionDataList.Add(new OptionData
        {
            text = "Pier",
            assignNextStoryNodeId = "pier_01",
            clickSound = "click.wav",
            countDownTime = 5f,
            visibleCondition = "LampLit = 1",
        });
        node.jumpData.judgeList.Add(new JumpJudgeData { expression = "LampLit = 1", targetStoryNodeId = "lamp_02" });
        // This branch has no expression, which puts an unset string into the pinned JSON.
        node.jumpData.judgeList.Add(new JumpJudgeData { targetStoryNodeId = "dark_01" });
        return node;
    }

    private static StoryData StoryOf(params StoryNodeData[] nodes)
    {
        // The version is set by hand because a new story has none, and loading would fill it in
        // and make the round trip differ.
        var story = new StoryData { version = StoryData.CurrentVersion };
        story.storyNodeDataList.AddRange(nodes);
        return story;
    }

    [Fact]
    public void A_node_is_written_exactly_and_its_digest_is_pinned()
    {
        var node = LampNode();

        Assert.Equal(Fixture.Read("Story/lamp-node.json"), node.ToJson());
        Assert.Equal(LampNodeMD5, node.GetMD5());
    }

    [Fact]
    public void A_story_round_trips_member_for_member()
    {
        var story = StoryOf(LampNode(), new StoryNodeData { id = "lamp_02", type = StoryNodeType.Jump, isEnd = true });
        story.SetChildIndex();
        var json = story.ToJson();

        var back = StoryData.LoadJson(json);

        Assert.Equal(json, back.ToJson());
        Assert.StartsWith("{\"storyNodeDataList\":[" + Fixture.Read("Story/lamp-node.json") + ",{\"id\":\"lamp_02\",\"type\":3,", json);
        Assert.EndsWith(",\"isEnd\":true}],\"version\":\"V0.2\"}", json);
        // The index is not part of the JSON, so it is 0 after loading until SetChildIndex is
        // called.
        Assert.All(back.storyNodeDataList, n => Assert.Equal(0, n.index));
        back.SetChildIndex();
        // The second node gets its list position 1, and the same number is handed down to its
        // dialogue and jump parts.
        Assert.Equal([0, 1, 1, 1], new[] { back.storyNodeDataList[0].index, back.storyNodeDataList[1].index,
            back.storyNodeDataList[1].dialogueData.index, back.storyNodeDataList[1].jumpData.index });
    }

    [Fact]
    public void An_empty_story_keeps_a_null_version_until_it_is_loaded()
    {
        var story = new StoryData();

        // Writing leaves the null version as it is; loading is the step that sets it to the
        // current one.
        Assert.Equal("{\"storyNodeDataList\":[],\"version\":null}", story.ToJson());
        Assert.Equal("{\"storyNodeDataList\":[],\"version\":\"V0.2\"}", StoryData.LoadJson(story.ToJson()).ToJson());
        // The logged line has nothing after the colon, because the version is logged as read,
        // before it is replaced.
        Assert.Contains("StoryData version:", TestWorld.Infos);
    }

    [Fact]
    public void An_older_file_loads_unchanged_at_the_current_version_with_defaults_for_missing_members()
    {
        var story = StoryData.LoadJson(Fixture.Read("Story/old-version-story.json"));

        Assert.Contains("StoryData version:V0.1", TestWorld.Infos);
        Assert.Equal("V0.2", story.version);
        var first = story.storyNodeDataList[0];
        Assert.Equal("The fog rolls in.", first.dialogueData.text);
        Assert.Equal("Keeper", first.dialogueData.role);
        Assert.Equal(BackgroundCtrl.FadeIn, first.dialogueData.backgroundData.ctrl);
        // Parts that the old file lacks come back as empty objects and lists, so callers need no
        // null checks on them.
        Assert.Empty(first.optionViewData.optionDataList);
        var second = story.storyNodeDataList[1];
        Assert.Equal(StoryNodeType.Jump, second.type);
        Assert.NotNull(second.dialogueData.resultData);
        Assert.Equal("dock_01", Assert.Single(second.jumpData.judgeList).targetStoryNodeId);
    }

    /// <summary>
    /// The loader does not convert between kinds: a name for an enumeration, 1 for a flag, an array
    /// for an object or a string for a result entry each fail the whole load.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"storyNodeDataList\":[{\"type\":\"one\"}]}")]
    [InlineData("{\"storyNodeDataList\":[{\"isEnd\":1}]}")]
    [InlineData("{\"storyNodeDataList\":[{\"dialogueData\":[]}]}")]
    [InlineData("{\"storyNodeDataList\":[1]}")]
    [InlineData("{\"storyNodeDataList\":[{\"dialogueData\":{\"resultData\":{\"resultList\":[\"a = 1\"]}}}]}")]
    [InlineData("{\"storyNodeDataList\":[{\"optionViewData\":{\"optionDataList\":[{\"resultData\":7}]}}]}")]
    public void A_broken_story_file_fails_to_load(string json)
    {
        Assert.Throws<FormatException>(() => StoryData.LoadJson(json));
    }

    /// <summary>
    /// In every row the story cannot load, and what differs is the log. The first row is valid JSON
    /// with a string version, so the version is logged before the bad id fails. A numeric version,
    /// trailing text or a second root object leaves nothing logged.
    /// </summary>
    [Theory]
    [InlineData("{\"storyNodeDataList\":[{\"id\":5}],\"version\":\"V0.1\"}", "StoryData version:V0.1")]
    [InlineData("{\"storyNodeDataList\":[{\"id\":5}],\"version\":7}", null)]
    [InlineData("{\"storyNodeDataList\":[{\"id\":5}],\"version\":\"V0.1\"} x", null)]
    [InlineData("{\"storyNodeDataList\":[{\"id\":\"a\"}],\"version\":\"V0.1\"}{}", null)]
    public void A_broken_file_logs_its_version_only_when_the_text_is_json_and_the_version_readable(string json, string? logged)
    {
        Assert.Throws<FormatException>(() => StoryData.LoadJson(json));

        Assert.Equal(logged == null ? [] : [logged], TestWorld.Infos.Where(i => i.StartsWith("StoryData version:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_byte_form_reads_the_same_story_as_the_text_form()
    {
        var json = StoryOf(LampNode(), new StoryNodeData { id = "lamp_02", type = StoryNodeType.Jump }).ToJson();
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json);

        Assert.Equal(json, StoryData.LoadJson(utf8).ToJson());
        // A leading UTF-8 byte order mark is skipped and does not count as broken JSON.
        Assert.Equal(json, StoryData.LoadJson([0xEF, 0xBB, 0xBF, .. utf8]).ToJson());
        Assert.Equal(LampNodeMD5, StoryData.LoadJson(utf8).storyNodeDataList[0].GetMD5());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x20, 0x0A })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x76, 0x65, 0x72, 0x73, 0x69, 0x6F, 0x6E, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x76, 0x22, 0x3A })]
    public void Bytes_that_are_not_a_story_fail_to_load(byte[] utf8)
    {
        // The byte form reports bad input, including an empty array, with the same exception type
        // as the text form, so callers can handle both alike.
        Assert.Throws<FormatException>(() => StoryData.LoadJson(utf8));
    }

    /// <summary>
    /// Numbers without a name are kept and not replaced by a default, so loading and saving a file
    /// does not lose them. For example, type 9 is read as 9 and written as 9.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":9}", "\"type\":9")]
    [InlineData("{\"dialogueData\":{\"textDisplayType\":7}}", "\"textDisplayType\":7")]
    [InlineData("{\"dialogueData\":{\"textDisplayType\":-1}}", "\"textDisplayType\":-1")]
    [InlineData("{\"dialogueData\":{\"backgroundData\":{\"ctrl\":0}}}", "\"backgroundData\":{\"ctrl\":0,")]
    public void An_enumeration_value_outside_its_names_loads_and_is_written_back_unchanged(string node, string written)
    {
        var story = StoryData.LoadJson("{\"storyNodeDataList\":[" + node + "]}");

        var json = story.ToJson();
        Assert.Contains(written, json);
        Assert.Equal(json, StoryData.LoadJson(json).ToJson());
        Assert.Empty(TestWorld.Errors);
    }

    /// <summary>
    /// Unnamed integers load, but other kinds do not. 4294967296 is 2 to the power of 32: cut down
    /// to 32 bits it would quietly become 0, so it has to be refused.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"1\"}")]
    [InlineData("{\"type\":1.5}")]
    [InlineData("{\"dialogueData\":{\"textDisplayType\":4294967296}}")]
    [InlineData("{\"dialogueData\":{\"backgroundData\":{\"ctrl\":true}}}")]
    public void An_enumeration_that_is_no_integer_fails_the_load(string node)
    {
        Assert.Throws<FormatException>(() => StoryData.LoadJson("{\"storyNodeDataList\":[" + node + "]}"));
    }

    [Fact]
    public void Missing_or_null_parts_read_as_new_parts_and_repeated_members_keep_the_last()
    {
        // storyNodeDataList appears twice. The later list replaces the earlier one entirely,
        // giving n1 and n2 and not three nodes; role follows the same rule and ends as b.
        const string json = "{\"storyNodeDataList\":[{\"dialogueData\":{\"leftPortraitData\":null,\"role\":\"a\",\"role\":\"b\"}," +
                            "\"optionViewData\":{\"optionDataList\":[{}]}}],\"storyNodeDataList\":[{\"id\":\"n1\"},{\"id\":\"n2\"}]}";
        var fresh = new StoryNodeData().ToJson();

        var story = StoryData.LoadJson(json);

        Assert.Equal(["n1", "n2"], story.storyNodeDataList.Select(n => n.id));
        // Cuts out the second list so that the first one, with its null and missing parts, can be
        // examined. The text must match the end of the JSON above exactly, or two nodes remain and
        // Assert.Single fails.
        var shaped = StoryData.LoadJson(json.Replace(",\"storyNodeDataList\":[{\"id\":\"n1\"},{\"id\":\"n2\"}]", ""));
        var node = Assert.Single(shaped.storyNodeDataList);
        Assert.Equal("b", node.dialogueData.role);
        Assert.NotNull(node.dialogueData.leftPortraitData);
        Assert.NotNull(Assert.Single(node.optionViewData.optionDataList).resultData);
        // Undoing the two things the JSON did set must give the same output as a new node, which
        // proves that everything else took its default.
        node.dialogueData.role = null;
        node.optionViewData.optionDataList.Clear();
        Assert.Equal(fresh, node.ToJson());
    }

    [Fact]
    public void The_digest_ignores_which_non_ascii_character_but_sees_numbers_and_lengths()
    {
        var baseline = LampNode().GetMD5();

        var sameShape = LampNode();
        // One character is swapped for another and the length stays the same, so the digest does
        // not change. Equal digests therefore do not prove equal text.
        sameShape.dialogueData.text = "灯塔灭了。\n\"快看！\"";
        var longer = LampNode();
        longer.dialogueData.text += "！";
        var countdown = LampNode();
        // The countdown was 5, so this is a change of number alone; the link below differs in one
        // ASCII digit. Both must alter the digest.
        countdown.optionViewData.optionDataList[0].countDownTime = 0f;
        var link = LampNode();
        link.jumpData.judgeList[1].targetStoryNodeId = "dark_02";

        Assert.Equal(baseline, sameShape.GetMD5());
        Assert.NotEqual(baseline, longer.GetMD5());
        Assert.NotEqual(baseline, countdown.GetMD5());
        Assert.NotEqual(baseline, link.GetMD5());
        Assert.Matches("^[0-9A-F]{32}$", baseline);
    }

    [Fact]
    public void CopyData_copies_only_the_look_into_the_existing_parts()
    {
        var source = LampNode();
        // The target has its own id, type, text and result, so the asserts can tell what is
        // overwritten from what is kept.
        var target = new StoryNodeData { id = "t", type = StoryNodeType.Option, isEnd = true };
        target.dialogueData.text = "mine";
        target.dialogueData.rolePos = 2;
        target.dialogueData.resultData.ReadExcelString("Keep = 1");
        // Held so that the test can show the values are copied into this object and the object
        // itself is not replaced.
        var targetBackground = target.dialogueData.backgroundData;

        target.CopyData(source);

        var d = target.dialogueData;
        Assert.Equal(("Mara", "Harbor.png", BackgroundCtrl.LeftIn, "tide.ogg", DialogueTextDisplayType.FadeIn),
            (d.role, d.backgroundData.path, d.backgroundData.ctrl, d.bgm, d.textDisplayType));
        Assert.Equal(("Mara.png", true), (d.leftPortraitData.path, d.leftPortraitData.reverse));
        // The source marks its centre portrait as the player, and that mark is not carried over.
        Assert.False(d.centerPortraitData.isPlayer);
        // Text, position and result stay the target's own, and the source's colour is not copied,
        // so it remains null.
        Assert.Equal(("mine", 2, "Keep = 1", (string?)null), (d.text, d.rolePos, d.resultData.ToExcelString(), d.color));
        Assert.Equal(("t", StoryNodeType.Option, true), (target.id, target.type, target.isEnd));
        Assert.Same(targetBackground, d.backgroundData);
        // The two nodes must not share a portrait, or a later edit to one would show in the other.
        Assert.NotSame(source.dialogueData.leftPortraitData, d.leftPortraitData);
        Assert.Null(target.optionViewData.question);
    }

    /// <summary>
    /// For a prefab, the last dash-separated part is the template and the part before it the
    /// emotion, so a-b-Keeper.prefab gives Keeper.prefab and b. Other files are not split:
    /// Mara-1.png stays whole with an empty emotion.
    /// </summary>
    [Theory]
    [InlineData("a-b-Keeper.prefab", "Keeper.prefab", "b")]
    [InlineData("smile-Keeper.prefab", "Keeper.prefab", "smile")]
    [InlineData("Keeper.prefab", "Keeper.prefab", "")]
    [InlineData("Mara-1.png", "Mara-1.png", "")]
    [InlineData("", "", "")]
    public void Animated_portrait_paths_name_emotion_and_template(string path, string template, string emotion)
    {
        new PortraitData { path = path }.GetDynamicPortraitData(out var t, out var e);

        Assert.Equal((template, emotion), (t, e));
    }

    /// <summary>
    /// Mirroring and the player mark must match first. Two player slots are then the same whatever
    /// their paths are, and two prefabs are the same when their templates agree, so smile and sad
    /// of Keeper match.
    /// </summary>
    [Theory]
    [InlineData("smile-Keeper.prefab", false, false, "sad-Keeper.prefab", false, false, true)]
    [InlineData("smile-Keeper.prefab", false, false, "sad-Keeper.prefab", true, false, false)]
    [InlineData("smile-Keeper.prefab", false, false, "smile-Mara.prefab", false, false, false)]
    [InlineData("Mara.png", false, false, "Mara.png", false, false, true)]
    [InlineData("Mara.png", false, true, "Other.png", false, true, true)]
    [InlineData("Mara.png", false, false, "Mara.png", false, true, false)]
    [InlineData("Mara.png", false, true, "Mara.png", false, false, false)]
    public void Same_asset_compares_mirroring_player_slot_path_and_template(
        string path, bool reverse, bool isPlayer, string otherPath, bool otherReverse, bool otherIsPlayer, bool same)
    {
        var a = new PortraitData { path = path, reverse = reverse, isPlayer = isPlayer };
        var b = new PortraitData { path = otherPath, reverse = otherReverse, isPlayer = otherIsPlayer };

        Assert.Equal(same, a.IsAssetSame(b));
        Assert.False(a.IsAssetSame(null));
    }

    [Fact]
    public void Portrait_and_background_helpers()
    {
        Assert.Equal("", new PortraitData { path = " ", isPlayer = true }.ToExcelId());
        // The id is the path, then 1 or 0 for mirrored, then 1 or 0 for player. A blank path gives
        // an empty id even for a player slot, as the line above shows.
        Assert.Equal("Mara.png_1_0", new PortraitData { path = "Mara.png", reverse = true }.ToExcelId());
        Assert.True(new PortraitData { isPlayer = true }.HasAnyContent());
        Assert.False(new PortraitData { path = "  " }.HasAnyContent());
        var clone = new PortraitData { path = "p", reverse = true, isPlayer = true }.Clone();
        Assert.Equal(("p", true, true), (clone.path, clone.reverse, clone.isPlayer));
        // Content means the picture; the way it enters is not compared.
        Assert.True(new BackgroundData { path = "a" }.IsContentSame(new BackgroundData { path = "a", ctrl = BackgroundCtrl.UpIn }));
        Assert.False(new BackgroundData().IsContentSame(null));
    }

    private sealed class Folders(string root) : IStoryAssetFolders
    {
        public string RolePath => Path.Combine(root, "Role");
        public string BackgroundPath => Path.Combine(root, "Background");
        public string SoundPath => Path.Combine(root, "Sound");
    }

    private sealed class Record : IAssetRecord
    {
        /// <summary>
        /// Keeps the calls in order as plain text, so a test can check both what was reported and
        /// when.
        /// </summary>
        public readonly List<string> Lines = new();

        public void RecordUsedBackgroundTexture(string textureName) => Lines.Add("bg+ " + textureName);
        public void RecordUsedRoleTexture(string textureName) => Lines.Add("role+ " + textureName);
        public void RecordMissingBackgroundTexture(string textureName, string info) => Lines.Add("bg- " + textureName + " " + info);
        public void RecordMissingRoleTexture(string textureName, string info) => Lines.Add("role- " + textureName + " " + info);
        /// <summary>
        /// Logs each call without looking at the disk, blank paths included, which explains the
        /// sound entry with no name in the expected list.
        /// </summary>
        public void CheckAudioAssets(StoryNodeData storyNodeData, int index, string? path) => Lines.Add("sound " + path + " " + index);
    }

    [Fact]
    public void The_asset_check_records_used_and_missing_files_and_refuses_paths_outside_the_project()
    {
        var project = Path.Combine(world.Folder, "Lighthouse");
        Directory.CreateDirectory(Path.Combine(project, "Role"));
        Directory.CreateDirectory(Path.Combine(project, "Background"));
        File.WriteAllText(Path.Combine(project, "Role", "Keeper.prefab"), "");
        File.WriteAllText(Path.Combine(project, "Background", "Harbor.png"), "");
        // This file really exists but lies outside the project, so reporting it as missing shows
        // that its location was the reason.
        File.WriteAllText(Path.Combine(world.Folder, "secret.png"), "");
        var jump = new StoryNodeData { type = StoryNodeType.Jump };
        // Jump nodes are not checked for assets, so this name must not turn up in the record.
        jump.dialogueData.backgroundData.path = "never-checked.png";
        var choice = new StoryNodeData { type = StoryNodeType.Option };
        // The three paths try a climb out of the folder, an absolute path and a valid name in
        // turn.
        choice.optionViewData.portraitData.path = "../secret.png";
        choice.optionViewData.backgroundData.path = Path.Combine(world.Folder, "secret.png");
        choice.optionViewData.foregroundData.path = "Harbor.png";
        choice.optionViewData.optionDataList.Add(new OptionData { clickSound = "click.wav" });
        var story = StoryOf(LampNode(), jump, choice);
        var record = new Record();

        story.CheckAssets(record, new Folders(project));

        // Indexes are list positions, assigned although the test never calls SetChildIndex. The
        // lamp node's click sound is absent because its type is Dialogue, while the choice's click
        // sound is recorded. The foreground picture is looked up and recorded as a background.
        Assert.Equal(
        [
            "role- Mara.png index=0", "role+ Keeper.prefab", "bg+ Harbor.png", "sound tide.ogg 0", "sound  0",
            "role- ../secret.png index=2", "bg- " + Path.Combine(world.Folder, "secret.png") + " index=2", "bg+ Harbor.png",
            "sound click.wav 2",
        ], record.Lines);
        Assert.Equal("资源检查开始...", TestWorld.Infos[0]);
        Assert.Contains("missing False FadeIn" + Path.Combine(world.Folder, "secret.png"), TestWorld.Infos);
        // The two outside paths each log a refusal; Mara.png is merely absent and logs none.
        Assert.Equal(2, TestWorld.Errors.Count(e => e.StartsWith("asset path refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both slash styles work as separators, and names that climb out, start at a root or carry a
    /// drive letter are refused, as is an empty name. No file is created here, so the answer rests
    /// on the name and not on what exists.
    /// </summary>
    [Theory]
    [InlineData("Harbor.png", true)]
    [InlineData("sub/Harbor.png", true)]
    [InlineData("sub\\Harbor.png", true)]
    [InlineData("./Harbor.png", true)]
    [InlineData("../Harbor.png", false)]
    [InlineData("sub/../../Harbor.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\\\server\\share\\x.png", false)]
    [InlineData("C:\\x.png", false)]
    [InlineData("C:x.png", false)]
    [InlineData("", false)]
    public void Asset_names_join_only_inside_their_folder(string name, bool accepted)
    {
        var folder = Path.Combine(world.Folder, "Background");

        // The separator in the check below matters: without it, a sibling folder whose name merely
        // begins with Background would pass.
        Assert.Equal(accepted, StoryAssetPath.TryResolve(folder, name, out var full));
        if (accepted)
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, full);
    }
}
