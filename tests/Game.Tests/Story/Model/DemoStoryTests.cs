/*
 * Checks the shipped story.json against the language tables, asset folders and node links that it
 * depends on. Shipped and Table read the files from disk under Root, and Texts walks the story to
 * list the keys that each table must hold. For assets, the story's own CheckAssets runs against
 * ShippedFolders and reports into ShippedRecord, whose contents are then asserted. A failure here
 * usually means that content was changed in one place and not in another.
 */
using System.Text.Json;
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Model;

/// <summary>The story file the game ships: every name it uses is there, every text is in every language table.</summary>
public sealed class DemoStoryTests
{
    /// <summary>
    /// When no content root is found, the null reaches Path.Combine, which throws, so the tests
    /// fail with an exception and not with an assertion.
    /// </summary>
    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>
    /// Each code is both a file name in the Language folder and one case of the theories below, so
    /// a new code needs its table file first.
    /// </summary>
    private static readonly string[] Languages = ["zh-hans", "zh-hant", "en", "ja"];

    private sealed class ShippedFolders : IStoryAssetFolders
    {
        public string RolePath => Path.Combine(Root, "AvgStory", AssetUtil.RoleFolderName);

        public string BackgroundPath => Path.Combine(Root, "AvgStory", AssetUtil.BackgroundFolderName);

        public string SoundPath => Path.Combine(Root, "AvgStory", AssetUtil.SoundFolderName);
    }

    /// <summary>The game's record of used and missing names, whose sounds are looked up in the shipped folder too.</summary>
    private sealed class ShippedRecord : IAssetRecord
    {
        /// <summary>
        /// Does the real bookkeeping; the texture methods pass straight through to it, and just the
        /// audio check adds logic of its own.
        /// </summary>
        public readonly AssetRecord Record = new();

        public void RecordUsedBackgroundTexture(string textureName) => Record.RecordUsedBackgroundTexture(textureName);

        public void RecordUsedRoleTexture(string textureName) => Record.RecordUsedRoleTexture(textureName);

        public void RecordMissingBackgroundTexture(string textureName, string info) => Record.RecordMissingBackgroundTexture(textureName, info);

        public void RecordMissingRoleTexture(string textureName, string info) => Record.RecordMissingRoleTexture(textureName, info);

        public void CheckAudioAssets(StoryNodeData storyNodeData, int index, string? path)
        {
            // A blank path means the node sets no sound, so it counts neither as used nor as
            // missing.
            if (string.IsNullOrWhiteSpace(path))
                return;
            if (StoryAssetPath.FileExists(new ShippedFolders().SoundPath, path))
                Record.RecordUsedAudio(path);
            else
                Record.RecordMissingAudio(path, "index=" + index);
        }
    }

    /// <summary>
    /// Parses the file afresh on each call, so a test that changes the story cannot affect another.
    /// </summary>
    private static StoryData Shipped() => StoryData.LoadJson(File.ReadAllText(Path.Combine(Root, "AvgStory", "story.json")));

    private static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "Language", code + ".json")))!;

    /// <summary>Every text of the story a player reads: lines, speakers, questions, askers and options.</summary>
    private static IEnumerable<string> Texts(StoryData story)
    {
        foreach (var node in story.storyNodeDataList)
        {
            // Node types without a case here, such as Jump, contribute no text.
            switch (node.type)
            {
                case StoryNodeType.Dialogue:
                    // The text is passed on even when empty, so a dialogue without words fails the
                    // table check. The hero's placeholder is left out below because it is not a
                    // name to look up.
                    yield return node.dialogueData.text!;
                    if (!string.IsNullOrEmpty(node.dialogueData.role) && node.dialogueData.role != RoleManager.PlayerRoleNamePlaceHolder)
                        yield return node.dialogueData.role;
                    break;
                case StoryNodeType.Option:
                    yield return node.optionViewData.question!;
                    if (!string.IsNullOrEmpty(node.optionViewData.roleName))
                        yield return node.optionViewData.roleName;
                    foreach (var option in node.optionViewData.optionDataList)
                        yield return option.text!;
                    break;
            }
        }
        // Display names of all roles are added once at the end, whether or not the story uses the
        // role.
        foreach (var role in RoleManager.AllRoleList)
            yield return role.displayName;
    }

    public static TheoryData<string> LanguageCodes => new(Languages);

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void Every_text_the_story_shows_is_in_the_language_table(string code)
    {
        var table = Table(code);
        // A key counts as missing when it is absent or when its translation is blank. The query
        // runs inside Assert.Empty, so a failure shows the offending keys.
        var missing = Texts(Shipped()).Distinct(StringComparer.Ordinal).Where(text => !table.TryGetValue(text, out var shown) || string.IsNullOrWhiteSpace(shown));
        Assert.Empty(missing);
    }

    /// <summary>Options read as the short spoken choices they are: none closes on a full stop.</summary>
    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void Every_option_reads_in_the_options_style(string code)
    {
        var table = Table(code);
        // The indexer throws for an option whose text is not in the table, so a missing
        // translation fails this test too.
        var options = Shipped().storyNodeDataList.Where(n => n.type == StoryNodeType.Option)
            .SelectMany(n => n.optionViewData.optionDataList).Select(o => table[o.text!]);
        // Trimming first catches a stop followed by spaces. Both the Latin and the CJK full stop
        // are refused, while question and exclamation marks pass.
        Assert.All(options, shown => Assert.False(shown.TrimEnd().EndsWith('.') || shown.TrimEnd().EndsWith('。'), shown));
    }

    [Fact]
    public void Every_portrait_background_and_sound_the_story_names_is_in_its_folder()
    {
        var shipped = new ShippedRecord();
        Shipped().CheckAssets(shipped, new ShippedFolders());
        var record = shipped.Record;

        Assert.Empty(record.missingInfo);
        // An empty missing list would also come from a check that visited nothing, so a few names
        // known to be in use must appear. The sounds are a minimum set, and further ones are
        // allowed.
        Assert.Contains("lzqs.prefab", record.usedRoleTextureSet);
        Assert.Contains("bcmy.prefab", record.usedRoleTextureSet);
        Assert.Superset(new HashSet<string> { "fog_night.wav", "home_warm.wav", "lamp_tension.wav", "dawn_light.wav" }, record.usedAudioSet);
    }

    [Fact]
    public void The_chapter_has_its_lines_and_a_guarded_and_a_timed_choice_whose_links_all_land()
    {
        var story = Shipped();
        // Nodes may go without an id, but then no link can reach them; the ids that exist must be
        // unique or a link would be ambiguous.
        var ids = story.storyNodeDataList.Select(n => n.id).Where(id => !string.IsNullOrEmpty(id)).ToList();
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        Assert.True(story.storyNodeDataList.Count(n => n.type == StoryNodeType.Dialogue) >= 40);

        var options = story.storyNodeDataList.Where(n => n.type == StoryNodeType.Option).SelectMany(n => n.optionViewData.optionDataList).ToList();
        Assert.Contains(options, o => !string.IsNullOrWhiteSpace(o.enableCondition) || !string.IsNullOrWhiteSpace(o.visibleCondition));
        Assert.Contains(options, o => o.countDownTime > 0);
        // Gathers link targets from options and from jump branches. An empty target is dropped, as
        // it names no node to check.
        var links = options.Select(o => o.assignNextStoryNodeId)
            .Concat(story.storyNodeDataList.Where(n => n.type == StoryNodeType.Jump).SelectMany(n => n.jumpData.judgeList).Select(j => j.targetStoryNodeId))
            .Where(id => !string.IsNullOrEmpty(id));
        Assert.All(links, id => Assert.Contains(id, ids));
    }
}
