/*
 * Plays the story screen's text-only choice list, backlog and control panel as a player would,
 * with pointer moves, clicks and elapsed time, and checks what is shown and stored. A choice test
 * starts the list's wait as a routine on the screen, steps the host past the fade-in, acts through
 * the driver, then reads the NodeControlData it passed in, whose optionData is null when nothing
 * was chosen. A backlog test puts records into HistoryChatMgr, opens the backlog and reads its
 * rows. Much of the state is static (HistoryChatMgr, GameManager.inst, AvgPlayer,
 * TrackingDataSystem), so the tests set or clear what they depend on before acting, and the order
 * of those steps matters.
 */
using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story.Segments;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The real screen's choice lists, control panel and backlog, driven beside the demo story's first line.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChoiceAndBacklogTests : IDisposable
{
    private const string Root = ScreenWorld.Root;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every test gets its own
    /// screen here and gives it up in Dispose.
    /// </summary>
    private readonly ScreenWorld world = new();

    public void Dispose() => world.Dispose();

    private StoryTellerUI Screen => world.Screen;

    private OptionView List => Screen.textOnlyOptionView!;

    /// <summary>
    /// Builds an option node in memory, outside the loaded story. The order of the arguments is the
    /// order of the list's items: the second option passed is List.Items[1].
    /// </summary>
    private static StoryNodeData Choice(params OptionData[] options)
    {
        var node = new StoryNodeData { type = StoryNodeType.Option };
        node.optionViewData.optionDataList.AddRange(options);
        return node;
    }

    /// <summary>
    /// The routine runs on the screen and moves on as the host is stepped. The returned handle is
    /// how a test learns, through IsDone, that the list has finished waiting.
    /// </summary>
    private Routine Run(IEnumerator routine) => Screen.StartRoutine(routine);

    /// <summary>
    /// Puts a recording client into the static tracking system, so it has to be called before the
    /// clicks whose events a test wants to read.
    /// </summary>
    private static RecordingAnalytics Track()
    {
        var analytics = new RecordingAnalytics();
        TrackingDataSystem.Client = analytics;
        TrackingDataSystem.isInit = true;
        return analytics;
    }

    /// <summary>
    /// Other events are dropped, so the result holds just the scene clicks, in the order Events
    /// keeps them; [^1] is then the latest one.
    /// </summary>
    private static List<object?> ClickPoints(RecordingAnalytics analytics) =>
        analytics.Events.Where(e => e.Event == TrackingDataEventDefine.c2_SceneClick).Select(e => e.Properties["clickPoint"]).ToList();

    [Fact]
    public void A_choice_lights_up_while_the_pointer_is_over_it()
    {
        Run(List.CorWaitForOptionSelection(Choice(new OptionData { text = "A" }, new OptionData { text = "B" }), new NodeControlData(), new PlayerData()));
        world.Host.StepSeconds(OptionView.FadeInTime + 0.5);
        // The second option: the first holds the keyboard's focus, which lights it as well.
        var hovered = List.Items[1].Button;
        // Read before the pointer arrives, because the last check compares the tint after the
        // pointer has left with this one.
        var normal = hovered.TargetGraphic!.StateTint;

        world.Driver.MoveTo(Loom.Headless.TestDriver.CenterOf(hovered.SceneObject));
        world.Host.Step();
        Assert.Equal(hovered.Colors.Highlighted, hovered.TargetGraphic.StateTint);
        Assert.NotEqual(normal, hovered.TargetGraphic.StateTint);
        // Without this the test would also pass on an item that merely kept the toolkit's default
        // highlight.
        Assert.NotEqual(Loom.UI.ColorBlock.Default.Highlighted, hovered.Colors.Highlighted);

        world.Driver.MoveTo(Loom.Headless.TestDriver.CenterOf(List.Items[0].Button.SceneObject));
        world.Host.Step();
        Assert.Equal(normal, hovered.TargetGraphic.StateTint);
    }

    [Fact]
    public void A_list_whose_clickable_option_timed_out_and_whose_open_option_is_disabled_ends_with_no_choice()
    {
        var control = new NodeControlData();
        // "1 > 2" is false, so B can never be clicked, yet it has no countdown that would close
        // it. Once A's second is over nothing clickable is left, and the list must not wait for B.
        var run = Run(List.CorWaitForOptionSelection(Choice(
            new OptionData { text = "A", countDownTime = 1 },
            new OptionData { text = "B", enableCondition = "1 > 2" }), control, new PlayerData()));
        world.Host.StepSeconds(OptionView.FadeInTime + 0.5);
        Assert.Equal(2, List.Items.Count);
        Assert.False(List.Items[1].Button.Interactable);

        world.ClickPastTimeUp(List, 300);
        world.Host.StepUntil(() => run.IsDone, "the list to give up", 60);
        Assert.Null(control.optionData);
        Assert.False(List.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_countdown_closes_its_option_and_the_list_ends_with_no_choice_after_the_longest()
    {
        // A closes after 1 second and B after 2. C also has 2 seconds but is disabled from the
        // start, which lets the test tell a disabled option from one that timed out.
        var control = new NodeControlData();
        var run = Run(List.CorWaitForOptionSelection(Choice(
            new OptionData { text = "A", countDownTime = 1 },
            new OptionData { text = "B", countDownTime = 2 },
            new OptionData { text = "C", countDownTime = 2, enableCondition = "1 > 2" }), control, new PlayerData()));
        world.Host.StepSeconds(OptionView.FadeInTime + 0.1);
        // A copy, so the later checks still address these same three items whatever the list does
        // with its own collection.
        var items = List.Items.ToList();
        Assert.True(items[0].Button.Interactable);
        Assert.False(items[2].Button.Interactable);
        // The mark belongs to an option whose condition fails; A, still open, must not carry it.
        Assert.True(items[2].disableMark!.ActiveSelf);
        Assert.False(items[0].disableMark!.ActiveSelf);

        // Now 1.3 seconds past the fade-in: more than A's 1 second and less than B's 2, so exactly
        // one of the two is closed and the list must still be waiting.
        world.Host.StepSeconds(1.2);
        Assert.False(items[0].Button.Interactable);
        Assert.True(items[1].Button.Interactable);
        Assert.Equal(items[0].disableColor, items[0].countDownMask!.Color);
        Assert.False(run.IsDone);

        // The list says the time is up and goes with the player's next click, which chooses nothing, even on an option.
        world.Host.StepSeconds(1.0);
        Assert.False(items[1].Button.Interactable);
        // Three idle seconds show that the list does not leave by itself once its last countdown
        // is over.
        world.Host.StepSeconds(3);
        Assert.False(run.IsDone);
        world.Driver.Click(items[1].SceneObject);
        world.Host.StepUntil(() => run.IsDone, "the list to go after the time-up line", 60);
        Assert.Null(control.optionData);
    }

    [Fact]
    public void A_list_in_which_no_option_can_ever_be_clicked_ends_at_once_with_no_choice()
    {
        var control = new NodeControlData();
        // B's 3 seconds must not hold the list open: a countdown on an option that cannot be
        // clicked gives the player nothing to wait for. One step is enough for the routine to end.
        var run = Run(List.CorWaitForOptionSelection(Choice(
            new OptionData { text = "A", enableCondition = "1 > 2" },
            new OptionData { text = "B", countDownTime = 3, enableCondition = "1 > 2" }), control, new PlayerData()));
        world.Host.Step();
        Assert.True(run.IsDone);
        Assert.Null(control.optionData);
        Assert.False(List.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_item_template_kept_under_the_option_parent_survives_clearing_and_serves_the_next_list()
    {
        // Taken before the first round, so that both rounds are checked against the same object
        // and a rebuilt template would not pass.
        var template = List.optionTemplate!.SceneObject;
        var analytics = Track();
        // The second round is the real proof: its items can be made only if clearing the first
        // list left the template usable.
        foreach (var round in new[] { "first", "second" })
        {
            var control = new NodeControlData();
            var run = Run(List.CorWaitForOptionSelection(Choice(
                new OptionData { text = round + " A" }, new OptionData { text = round + " B" }), control, new PlayerData()));
            world.Host.StepSeconds(OptionView.FadeInTime + 0.1);
            Assert.Equal(2, List.Items.Count);
            world.Driver.Click(List.Items[1]);
            world.Host.StepUntil(() => run.IsDone, "the choice");
            Assert.Equal(round + " B", control.optionData!.text);
            Assert.Equal("结局分支选择 _ " + round + " B", ClickPoints(analytics)[^1]);
            Assert.False(template.IsDestroyed);
            // Gives the list one more frame to clear its items. Destroyed children are filtered
            // out below, so the template must be the only live child left under the parent.
            world.Host.Step();
            Assert.Equal([template], List.optionParent!.SceneObject.Children.Where(c => !c.IsDestroyed));
        }
    }

    [Fact]
    public void Clicks_during_the_fade_in_are_not_taken()
    {
        var control = new NodeControlData();
        var run = Run(List.CorWaitForOptionSelection(Choice(new OptionData { text = "A" }), control, new PlayerData()));
        // Three frames leave the list inside its fade-in, with the item already there to be
        // clicked. The same click a second later is taken, so the timing alone makes the
        // difference.
        world.Host.Step(3);
        world.Driver.Click(List.Items[0]);
        world.Host.StepSeconds(1);
        Assert.False(run.IsDone);
        world.Driver.Click(List.Items[0]);
        world.Host.StepUntil(() => run.IsDone, "the choice");
        Assert.Equal("A", control.optionData!.text);
    }

    /// <summary>
    /// Appends the record straight to the history, bypassing HistoryChatMgr.Record, so a test can
    /// show records that Record would not write. It needs an existing historyChatData. The returned
    /// row item can then be given other records through SetItemData.
    /// </summary>
    private HistoryChatItem OpenBacklogAt(HistoryChatNodeData record)
    {
        HistoryChatMgr.historyChatData!.historyChatList.Add(record);
        Screen.OpenBacklog();
        world.Host.Step(2);
        var rows = world.Driver.Find(Root + "Backlog/List").GetComponent<RecyclingListView>()!;
        // The record was appended last, so it is row ItemCount - 1. A row that is not in view
        // comes back as null, and the test then stops here with a clear message.
        var row = rows.GetShownRow(rows.ItemCount - 1) ?? throw new InvalidOperationException("last record not shown");
        return row.SceneObject.GetComponent<HistoryChatItem>()!;
    }

    [Fact]
    public void A_backlog_record_of_another_story_version_shows_an_empty_row_and_is_logged_once()
    {
        // Cleared first, because the check below counts matching errors and must find exactly one,
        // although the row is filled once and refreshed twice more.
        Log.ClearEntries();
        var item = OpenBacklogAt(new HistoryChatNodeData { index = 9999 });
        item.Refresh();
        item.Refresh();

        Assert.Equal("", item.contentText!.Text);
        Assert.Equal("", item.roleName!.Text);
        Assert.Equal(0f, item.roleNameBg!.Alpha);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("index=9999", StringComparison.Ordinal));
        // A record's index is a position in storyNodeDataList: -1 and Count, the nearest values
        // outside it, give null, while 3 gives the very node stored there.
        Assert.Null(GameManager.inst!.GetStoryNode(-1));
        Assert.Null(GameManager.inst.GetStoryNode(GameManager.inst.storyData!.storyNodeDataList.Count));
        Assert.Same(GameManager.inst.storyData!.storyNodeDataList[3], GameManager.inst.GetStoryNode(3));
    }

    /// <summary>
    /// The param is the position of the chosen option as text. "-1" stands for no choice and is
    /// valid; "1" shows the second option in brackets. "x" is not a number and shows a parse error,
    /// while "7" and "-2" are numbers outside the options and leave the text empty. The last three
    /// are also logged.
    /// </summary>
    [Theory]
    [InlineData("-1", "选择：未做选择", false)]
    [InlineData("1", "选择：[回码头上吹吹风]", false)]
    [InlineData("x", "选项解析出错：x", true)]
    [InlineData("7", "", true)]
    [InlineData("-2", "", true)]
    public void A_choice_record_shows_the_option_chosen_and_a_bad_one_replaces_what_the_row_showed(string param, string text, bool logged)
    {
        // The row first shows a good line, so an empty text later proves that the old one was
        // replaced and not that the row was never filled.
        var item = OpenBacklogAt(new HistoryChatNodeData { index = 0 });
        Assert.Equal("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？", item.contentText!.Text);
        Assert.Equal("墨", item.roleName!.Text);
        Log.ClearEntries();

        item.SetItemData(new HistoryChatNodeData { index = 3, param = param }, item.ItemIndex);

        Assert.Equal(text, item.contentText.Text);
        Assert.Equal(1f, item.roleNameBg!.Alpha);
        Assert.Equal(logged, Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.EndsWith("選項記錄解析出錯,index=3,param=" + param, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_line_of_the_player_keeps_the_name_of_the_role_played_when_it_was_said()
    {
        var store = GameSession.flowCtrl!.playerData!;
        var line = GameManager.inst!.GetStoryNode(0)!;
        // The line names no fixed speaker but the player placeholder, so the name shown has to
        // come from the role being played.
        Assert.Equal(MistyHarbour.Story.Roles.RoleManager.PlayerRoleNamePlaceHolder, line.dialogueData.role);
        store.SetString(FlowKeys.CurRole, MistyHarbour.Story.Roles.RoleManager.RoleYue.id);
        HistoryChatMgr.Record(line);
        // The trip through JSON shows that the name is part of the saved record and not only held
        // in memory.
        var kept = HistoryChatData.FromJson(HistoryChatMgr.historyChatData!.ToJson()).historyChatList[^1];
        // The role changes after the recording, so the kept name (月) and the current one (墨)
        // differ and the row reveals which it used.
        store.SetString(FlowKeys.CurRole, MistyHarbour.Story.Roles.RoleManager.RoleMo.id);

        var item = OpenBacklogAt(kept);
        Assert.Equal("月", item.roleName!.Text);
        Assert.Equal(1f, item.roleNameBg!.Alpha);
        // This record carries no name, so the same row must now fall back to the role played at
        // present.
        item.SetItemData(new HistoryChatNodeData { index = 0 }, item.ItemIndex);
        Assert.Equal("墨", item.roleName.Text);
    }

    /// <summary>A choice asked by another is recorded and shown under the name of the role that chose.</summary>
    [Fact]
    public void A_choice_is_shown_under_the_one_who_chose_not_the_asker()
    {
        var store = GameSession.flowCtrl!.playerData!;
        var choice = GameManager.inst!.GetStoryNode(3)!;
        Assert.Equal(MistyHarbour.Story.Model.StoryNodeType.Option, choice.type);
        // Gives the question an asker who is neither of the two roles, so a row that wrongly used
        // the asker's name would fail the check.
        choice.optionViewData.roleName = "守灯人";
        store.SetString(FlowKeys.CurRole, MistyHarbour.Story.Roles.RoleManager.RoleYue.id);
        // The 1 is the position of the chosen option, which the row turns back into the second
        // option's text.
        HistoryChatMgr.Record(choice, 1);
        var kept = HistoryChatData.FromJson(HistoryChatMgr.historyChatData!.ToJson()).historyChatList[^1];
        store.SetString(FlowKeys.CurRole, MistyHarbour.Story.Roles.RoleManager.RoleMo.id);

        var item = OpenBacklogAt(kept);
        Assert.Equal("选择：[回码头上吹吹风]", item.contentText!.Text);
        Assert.Equal("月", item.roleName!.Text);
        // A record without a name (an older one) names the role played now.
        item.SetItemData(new HistoryChatNodeData { index = 3, param = "1" }, item.ItemIndex);
        Assert.Equal("墨", item.roleName.Text);
    }

    /// <summary>A line of the story, added to the loaded story for the backlog to show.</summary>
    private static MistyHarbour.Story.Model.StoryNodeData AddLine(string text)
    {
        var story = GameManager.inst!.storyData!;
        // The count is read before the line is added, so the ids differ from one added line to the
        // next as the list grows.
        var node = MistyHarbour.Tests.Story.Player.Stories.Line("backlog_" + story.storyNodeDataList.Count, text);
        story.storyNodeDataList.Add(node);
        // Must come after the Add, so that the new node is in the list when the indexes are set.
        story.SetChildIndex();
        return node;
    }

    private RecyclingListView Backlog => world.Driver.Find(Root + "Backlog/List").GetComponent<RecyclingListView>()!;

    [Fact]
    public void An_open_backlog_follows_new_lines_except_while_the_player_drags_it()
    {
        // Reset leaves no backlog at all, so Init has to follow before anything can be recorded.
        // The list then holds only this test's lines.
        HistoryChatMgr.ResetForTests();
        HistoryChatMgr.Init(GameSession.flowCtrl!.playerData!);
        // Twelve lines make the list longer than its view; otherwise the last row could not be out
        // of sight during the drag.
        for (var i = 0; i < 12; i++)
            HistoryChatMgr.Record(AddLine("第" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "句。"));
        Screen.OpenBacklog();
        world.Host.Step(3);
        HistoryChatMgr.Record(AddLine("新的一句。"));
        world.Host.Step(3);
        Assert.NotNull(Backlog.GetShownRow(Backlog.ItemCount - 1));

        // Held in a drag towards the first lines, the list stays where the player takes it.
        var centre = Loom.Headless.TestDriver.CenterOf(Backlog.SceneObject);
        world.Driver.PressAt(centre);
        // A short move first and a long one after it, so the pointer travels as in a drag instead
        // of making a single jump. The check on IsDragging confirms that the list took it as one.
        world.Driver.MoveTo(centre - new System.Numerics.Vector2(0, 60));
        world.Driver.MoveTo(centre - new System.Numerics.Vector2(0, 900));
        Assert.True(Backlog.Scroll!.IsDragging);
        HistoryChatMgr.Record(AddLine("拖动时的一句。"));
        world.Host.Step(3);
        Assert.Null(Backlog.GetShownRow(Backlog.ItemCount - 1));

        world.Driver.ReleasePointer();
        world.Host.StepSeconds(1);
        HistoryChatMgr.Record(AddLine("放开后的一句。"));
        world.Host.Step(3);
        Assert.NotNull(Backlog.GetShownRow(Backlog.ItemCount - 1));
    }

    [Fact]
    public void Without_any_backlog_lines_count_as_unread_and_the_backlog_opens_empty()
    {
        // Init is left out on purpose here: with no history data, HasRead must answer false and
        // the backlog must open with no rows, where a missing null check would throw.
        HistoryChatMgr.ResetForTests();
        Assert.False(StoryTellerUI.HasRead(0));
        Screen.OpenBacklog();
        world.Host.Step(2);
        Assert.True(world.Driver.Find(Root + "Backlog").ActiveSelf);
        Assert.Equal(0, world.Driver.Find(Root + "Backlog/List").GetComponent<RecyclingListView>()!.ItemCount);
        world.Driver.Click(Root + "Backlog/Close");
        Assert.False(world.Driver.Find(Root + "Backlog").ActiveSelf);
    }

    [Fact]
    public void The_control_images_show_the_flags_when_armed_after_the_read_action_and_on_every_line()
    {
        var panel = Screen.controlPanel!;
        // Both flags are set before Init, so the selected images can only be right if Init reads
        // the flags.
        AvgPlayer.SkipReadedAvgContent = true;
        AvgPlayer.AutoPlay = true;
        panel.Init(Screen.OpenBacklog);
        Assert.Same(panel.skipSelectedSprite, panel.skipImage!.Sprite);
        Assert.Same(panel.autoSelectedSprite, panel.autoImage!.Sprite);

        world.Driver.Click(Root + "ControlPanel/Read");
        // One click on Read switches off skipping and puts both images back to their plain
        // sprites, the auto image included.
        Assert.False(AvgPlayer.SkipReadedAvgContent);
        Assert.Same(panel.skipSprite, panel.skipImage.Sprite);
        Assert.Same(panel.autoSprite, panel.autoImage.Sprite);

        // The flag is written directly, without a click, so ToggleSkipBtnEnable has to bring the
        // image in line with it; the test tries both directions.
        AvgPlayer.SkipReadedAvgContent = true;
        panel.ToggleSkipBtnEnable(true);
        Assert.Same(panel.skipSelectedSprite, panel.skipImage.Sprite);
        AvgPlayer.SkipReadedAvgContent = false;
        panel.ToggleSkipBtnEnable(true);
        Assert.Same(panel.skipSprite, panel.skipImage.Sprite);
    }

    [Fact]
    public void Clicking_skip_twice_returns_the_mode_and_its_image_and_reports_two_clicks()
    {
        var panel = Screen.controlPanel!;
        // Installed before the first click, since the last check expects exactly two events, one
        // for switching on and one for switching off, both named "skip".
        var analytics = Track();
        panel.ToggleSkipBtnEnable(true);
        world.Driver.Click(Root + "ControlPanel/Skip");
        Assert.True(AvgPlayer.SkipReadedAvgContent);
        Assert.Same(panel.skipSelectedSprite, panel.skipImage!.Sprite);
        world.Driver.Click(Root + "ControlPanel/Skip");
        Assert.False(AvgPlayer.SkipReadedAvgContent);
        Assert.Same(panel.skipSprite, panel.skipImage.Sprite);
        Assert.Equal(["skip", "skip"], ClickPoints(analytics));
    }
}
