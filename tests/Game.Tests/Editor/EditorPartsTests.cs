/*
 * Checks the editor's smaller pieces one at a time, without opening the full editor on a story.
 * xUnit makes a new instance for each case, so each one starts with its own headless host and an
 * empty error list, filled by a log listener from construction until Dispose. Several of the
 * pieces report trouble by logging an error rather than throwing, so those tests act first and
 * search the list afterwards. The bundle copy tests work on real folders below a temporary root
 * that they register with FolderGuard.
 */
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Editor;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>
/// Log, FolderGuard and MGLogger hold static state, so these tests share a collection with the
/// other world tests; xUnit does not run the tests of one collection in parallel.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EditorPartsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<string> errors = new();

    public EditorPartsTests()
    {
        Log.EchoToConsole = false;
        Log.Written += Collect;
    }

    public void Dispose()
    {
        // Written is static: a listener left attached would keep this instance alive and go on
        // collecting the errors of later tests.
        Log.Written -= Collect;
        FolderGuard.ClearRoots();
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private void Collect(LogEntry entry)
    {
        // Lower levels are dropped, so a warning cannot satisfy or upset the assertions on this
        // list.
        if (entry.Level == LogLevel.Error)
            errors.Add(entry.Message);
    }

    /// <summary>
    /// Pieces are separated by semicolons and an empty piece counts as a bad one. So "a = 1;" keeps
    /// its first piece and logs one error for the nothing after the semicolon, and an empty field
    /// logs one as well. A space inside the value, or two spaces before the operator, also spoil a
    /// piece, while good pieces beside it stay.
    /// </summary>
    public static TheoryData<string, string, int> ResultTexts => new()
    {
        // typed text, the field afterwards, format errors logged
        { "a = 1;b + 2", "a = 1;b + 2", 0 },
        { "a = 1;", "a = 1", 1 },
        { "", "", 1 },
        { "name = 雾 港;n - 1", "n - 1", 1 },
        { "a  = 1", "", 1 },
    };

    [Theory]
    [MemberData(nameof(ResultTexts))]
    public void Result_text_reads_back_into_the_list_and_bad_pieces_vanish(string typed, string shown, int formatErrors)
    {
        var o = SceneObject.CreateUI("Results");
        var input = o.AddComponent<InputField>();
        var field = o.AddComponent<ResultListInputField>();
        field.inputField = input;
        var data = new ResultData();
        // The old result shows that the typed text replaces the list: in the rows that end empty,
        // it has to be gone too.
        data.resultList.Add(new Result("old", "=", "1"));
        field.Init(data);
        Assert.Equal("old = 1", input.Text);

        input.Text = typed;
        // The test raises the end of editing itself, because no user leaves the field here.
        input.OnEndEdit.Invoke(typed);

        Assert.Equal(shown, input.Text);
        // Field and data must agree, so that what the author sees after a bad piece vanished is
        // what gets saved.
        Assert.Equal(shown, data.ToExcelString());
        Assert.Equal(formatErrors, errors.Count(e => e.StartsWith("OptionResult format error : ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cast 9 has no text of its own here and falls back to that of a dialogue node.
    /// </summary>
    [Theory]
    [InlineData(StoryNodeType.Dialogue, "对话结点")]
    [InlineData(StoryNodeType.Option, "选项结点")]
    [InlineData(StoryNodeType.Jump, "跳转结点")]
    [InlineData((StoryNodeType)9, "对话结点")]
    public void Node_types_have_their_texts(StoryNodeType type, string text) => Assert.Equal(text, EnumHelper.ToText(type));

    /// <summary>
    /// Unlike the node types, an unknown display type gives an empty text, not the text of another
    /// value.
    /// </summary>
    [Theory]
    [InlineData(DialogueTextDisplayType.GrowFromMiddle, "逐个出现-居中")]
    [InlineData(DialogueTextDisplayType.FadeIn, "渐隐显示")]
    [InlineData(DialogueTextDisplayType.Immediately, "立刻显示")]
    [InlineData((DialogueTextDisplayType)7, "")]
    public void Display_types_have_their_texts(DialogueTextDisplayType type, string text) => Assert.Equal(text, EnumHelper.ToText(type));

    [Theory]
    [InlineData(BackgroundCtrl.LeftIn, "左入")]
    [InlineData(BackgroundCtrl.Immediately, "立刻")]
    [InlineData((BackgroundCtrl)0, "淡入")]
    public void Transitions_have_their_texts(BackgroundCtrl ctrl, string text) => Assert.Equal(text, EnumHelper.ToText(ctrl));

    /// <summary>
    /// Each text goes through all three parsers but belongs to one enum at most, so the other
    /// columns show the fallbacks: Dialogue, FadeIn and FadeIn. "下入" is a transition, for example,
    /// and the other two parsers must ignore it.
    /// </summary>
    [Theory]
    [InlineData("跳转结点", StoryNodeType.Jump, DialogueTextDisplayType.FadeIn, BackgroundCtrl.FadeIn)]
    [InlineData("逐个出现-居中", StoryNodeType.Dialogue, DialogueTextDisplayType.GrowFromMiddle, BackgroundCtrl.FadeIn)]
    [InlineData("下入", StoryNodeType.Dialogue, DialogueTextDisplayType.FadeIn, BackgroundCtrl.DownIn)]
    [InlineData("nonsense", StoryNodeType.Dialogue, DialogueTextDisplayType.FadeIn, BackgroundCtrl.FadeIn)]
    public void Texts_parse_back_and_unknown_ones_give_the_value_one(string text, StoryNodeType type, DialogueTextDisplayType display, BackgroundCtrl ctrl)
    {
        Assert.Equal(type, EnumHelper.ParseStoryNodeType(text));
        Assert.Equal(display, EnumHelper.ParseDialogueTextDisplayType(text));
        Assert.Equal(ctrl, EnumHelper.ParseBackgroundCtrl(text));
    }

    /// <summary>
    /// The position is the row plus one, capped at the count: row 0 of 3 gives 1, row 2 gives 3,
    /// and the stale row 7 also gives 3, an append. Without a selection it is 0.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 0)]
    [InlineData(null, 0, 0)]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 3)]
    [InlineData(7, 3, 3)]
    public void New_nodes_go_after_the_selected_row_or_at_the_top(int? row, int count, int position) =>
        Assert.Equal(position, AvgMaker.InsertPosition(row, count));

    [Fact]
    public void The_enum_dropdown_shows_the_current_value_and_writes_a_choice()
    {
        var o = SceneObject.CreateUI("Transition");
        var dropdown = o.AddComponent<Dropdown>();
        var control = o.AddComponent<EnumDropDown>();
        control.dropDown = dropdown;
        // A value outside the enum matches no entry, and the dropdown must then show entry 0
        // instead of failing.
        var value = (DialogueTextDisplayType)9;
        control.Init<DialogueTextDisplayType>(EnumHelper.ToText, () => value, v => value = v);
        Assert.Equal(["逐个出现-居中", "渐隐显示", "立刻显示"], dropdown.Options.Select(x => x.Text));
        Assert.Equal(0, dropdown.Value);

        // Choosing an entry has to run the setter given to Init, which writes the local variable.
        dropdown.Value = 2;
        Assert.Equal(DialogueTextDisplayType.Immediately, value);
        // One value against two texts is reported as an error; Init must not throw.
        control.Init<BackgroundCtrl>([BackgroundCtrl.FadeIn], ["淡入", "左入"], () => BackgroundCtrl.FadeIn, _ => { });
        Assert.Contains("enumArr.Length(1) != strArr.Length(2)", errors);
    }

    [Theory]
    [InlineData("same")]
    [InlineData("target inside project")]
    [InlineData("project inside target")]
    public void The_bundle_copy_refuses_equal_or_nested_folders_and_deletes_nothing(string layout)
    {
        using var temp = new TempFolder();
        var project = temp.File("Projects/Story");
        var target = layout switch
        {
            "same" => project,
            "target inside project" => Path.Combine(project, "Packaged"),
            _ => temp.File("Projects"),
        };
        Directory.CreateDirectory(project);
        File.WriteAllText(Path.Combine(project, "story.json"), "{}");
        // The root is registered just as in the successful copy below, so the folder layout is
        // what makes this one fail.
        FolderGuard.AddRoot(temp.Path);

        // The trailing separator makes the "same" case differ as a string, so a plain text
        // comparison of the paths would miss it.
        Assert.False(StoryBundleCopy.Copy(project + Path.DirectorySeparatorChar, target));

        // Clearing the target before the check would have taken the project with it.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(project, "story.json")));
        Assert.Contains(errors, e => e.StartsWith("拒绝复制", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bundle_copy_replaces_the_packaged_story_with_a_whole_copy()
    {
        using var temp = new TempFolder();
        var project = temp.File("Projects/Story");
        var target = temp.File("Bundles/AvgStory");
        Directory.CreateDirectory(Path.Combine(project, "Role"));
        File.WriteAllText(Path.Combine(project, "story.json"), "new");
        File.WriteAllText(Path.Combine(project, "Role", "a.png"), "a");
        Directory.CreateDirectory(target);
        // A file the project lacks: it survives if the copy merely writes over the old folder.
        File.WriteAllText(Path.Combine(target, "stale.txt"), "old");
        FolderGuard.AddRoot(temp.Path);

        Assert.True(StoryBundleCopy.Copy(project, target));

        // Separators are unified and the order is ordinal, so the list is the same on every
        // platform.
        Assert.Equal(["Role/a.png", "story.json"], Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(target, f).Replace('\\', '/')).Order(StringComparer.Ordinal));
        // No working or backup folder may stay behind beside the target.
        Assert.Equal(["AvgStory"], Directory.EnumerateFileSystemEntries(temp.File("Bundles")).Select(Path.GetFileName));
    }

    [Fact]
    public void The_table_import_button_only_says_it_needs_the_engines_editor()
    {
        // The message travels through MGLogger to the log this class listens to, so the logger has
        // to be on and have a handler first.
        MistyHarbour.Core.MGLogger.logger.logEnabled = true;
        MistyHarbour.Core.MGLogger.logger.logHandler = new MistyHarbour.Core.MGLoggerHandler(MistyHarbour.Core.PlatformLogHandler.Instance);
        var maker = SceneObject.CreateUI("Editor").AddComponent<AvgMaker>();
        try
        {
            maker.ImportTable();
        }
        finally
        {
            // The switch is static and goes off again even if the import throws.
            MistyHarbour.Core.MGLogger.logger.logEnabled = false;
        }
        Assert.Contains(errors, e => e.Contains("非编辑器模式下不可用", StringComparison.Ordinal));
    }
}
