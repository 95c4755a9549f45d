/*
 * Feeds map-event commands to the real walking page and checks what each leaves in the store, the
 * error log, the page's flags and the current room. Commands are joined by semicolons and run in
 * order from the page's queue; a waiting command holds back those behind it while its flag is up.
 * Many rows therefore end in SetFloat_After_1, whose value shows whether the queue got that far.
 * Most tests use world.Run, while those that must look at the page in the middle of a command call
 * AddMapEvent and step the host themselves.
 */
using MistyHarbour.Pages;
using MistyHarbour.Tests.Pages;
using MistyHarbour.WalkMap;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Every row of the map-event table run on the real page in the fixture room, with its bad forms.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapEventCommandTests : IDisposable
{
    /// <summary>
    /// Two small stories. Story_Leave carries two commands parted by a bar, which the test of queue
    /// order relies on.
    /// </summary>
    private readonly WalkWorld world = new(WalkWorld.StoryOf(("Story_Z", "X_Set"), ("Story_Leave", "SetFloat_X_1|SetFloat_Y_2")));

    public MapEventCommandTests() => world.Enter(WalkWorld.FixtureRoom);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// SetFloat takes the last piece as its value, so C1_Door_Open keeps its underscores as a key,
    /// while AddFloat refuses a key with an underscore. Numbers use a point: 1,5 is an error.
    /// Command names must match exactly, including case and trailing spaces.
    /// PlayMapUnlockNotice_Nowhere sets its unlock flag even though it logs an error. Rows ending
    /// in After prove that a malformed command does not block the queue.
    /// </summary>
    [Theory]
    [InlineData("SetFloat_C1_Door_Open_1", "C1_Door_Open", 1f, null)]
    [InlineData("SetFloat_Lamp_-2.5", "Lamp", -2.5f, null)]
    [InlineData("SetFloat_Lamp_abc", "Lamp", 0f, "SetFloat_Lamp_abc")]
    [InlineData("SetFloat_Lamp", "Lamp", 0f, "SetFloat_Lamp")]
    [InlineData("SetFloat_Lamp_1,5", "Lamp", 0f, "SetFloat_Lamp_1,5")]
    [InlineData("AddFloat_Coins_2", "Coins", 2f, null)]
    [InlineData("AddFloat_C1_Door_2", "C1", 0f, "AddFloat_C1_Door_2")]
    [InlineData("AddFloat_Coins", "Coins", 0f, "AddFloat_Coins")]
    [InlineData("HideIn", "IsPlayerHiding", 1f, null)]
    [InlineData("HideIn ", "IsPlayerHiding", 0f, "Unhandled Event:HideIn ")]
    [InlineData("hidein", "IsPlayerHiding", 0f, "Unhandled Event:hidein")]
    [InlineData("HideIn;ComeOut", "IsPlayerHiding", 0f, null)]
    [InlineData("ShowWindow_Box", "BoxOpened", 1f, null)]
    [InlineData("ShowWindow_Box;HideWindow_Box", "BoxClosed", 1f, null)]
    [InlineData("ShowWindow_Nothing", "BoxOpened", 0f, "Window_Nothing")]
    [InlineData("HideWindow_Box", "BoxClosed", 0f, null)]
    [InlineData("PlayMapEffect_Glow", "Glowed", 1f, null)]
    [InlineData("PlayMapEffect_Nothing", "Glowed", 0f, "Cant find effect:PlayMapEffect_Nothing")]
    [InlineData("PlayMapUnlockNotice_Nowhere", "UnlockMap_Nowhere", 1f, "Nowhere")]
    [InlineData("WaitForTime_abc;SetFloat_After_1", "After", 1f, "WaitForTime_abc")]
    [InlineData("WaitForTime_;SetFloat_After_1", "After", 1f, "WaitForTime_")]
    [InlineData("PlayPlayerAnimation_Idle_x;SetFloat_After_1", "After", 1f, "PlayPlayerAnimation_Idle_x")]
    [InlineData("PlayPlayerAnimation_Idle;SetFloat_After_1", "After", 1f, "PlayPlayerAnimation_Idle")]
    [InlineData("SetWalkSpeed_fast;SetFloat_After_1", "After", 1f, "SetWalkSpeed Error:SetWalkSpeed_fast")]
    [InlineData("ShowTutorialPrefix_walk;SetFloat_After_1", "After", 1f, null)]
    [InlineData("Teleport_Home;SetFloat_After_1", "After", 1f, "Unhandled Event:Teleport_Home")]
    [InlineData("SetCurRole_yue", "RoleBag_mo_lamp_oil", 0f, null)]
    public void A_command_changes_only_what_its_row_says(string commands, string key, float expected, string? error)
    {
        world.Run(commands);
        Assert.Equal(expected, world.Store.GetFloat(key));
        // Rows with no expected error still tolerate logged errors that contain 窗口; any other
        // error fails them.
        if (error == null)
            Assert.DoesNotContain(WalkWorld.Errors, e => !e.Contains("窗口", StringComparison.Ordinal) || commands.Contains("Nothing", StringComparison.Ordinal));
        else
            Assert.Contains(WalkWorld.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // No row may leave a waiting flag up, for that would hold the queue.
        Assert.False(WalkWorld.Page.IsPlayEffect || WalkWorld.Page.IsPlayAnimation || WalkWorld.Page.IsShowNotice || WalkWorld.Page.IsShowAvg);
    }

    /// <summary>
    /// The text after the first underscore is kept whole, so SetString_Note_a_b stores a_b, unlike
    /// SetFloat, which cuts at the last. A missing value leaves an empty string, and AppendString
    /// puts a semicolon between entries.
    /// </summary>
    [Theory]
    [InlineData("SetString_Note_a_b", "Note", "a_b")]
    [InlineData("SetString_Note", "Note", "")]
    [InlineData("AppendString_Clues_lens;AppendString_Clues_rope", "Clues", "lens;rope")]
    [InlineData("AppendString_Clues", "Clues", "")]
    [InlineData("SetCurRole_yue", "CurRole", "yue")]
    public void String_commands_cut_at_the_first_underscore(string commands, string key, string expected)
    {
        world.Run(commands);
        Assert.Equal(expected, world.Store.GetString(key));
    }

    /// <summary>
    /// The two prefixes differ in case and in rules. GetACH_ unlocks 5 and 48 here but not 6, while
    /// GetAch_ takes a number or a name such as ACH_6. Numbers outside the named achievements (0,
    /// 99), the name MAX and lower-case ach_6 unlock nothing.
    /// </summary>
    [Theory]
    [InlineData("GetACH_6", new int[0])]
    [InlineData("GetACH_5", new[] { 5 })]
    [InlineData("GetACH_48", new[] { 48 })]
    [InlineData("GetAch_ACH_6", new[] { 6 })]
    [InlineData("GetAch_7", new[] { 7 })]
    [InlineData("GetAch_50", new[] { 50 })]
    [InlineData("GetAch_99", new int[0])]
    [InlineData("GetAch_0", new int[0])]
    [InlineData("GetAch_MAX", new int[0])]
    [InlineData("GetAch_ach_6", new int[0])]
    public void Achievement_commands_unlock_only_named_achievements(string command, int[] unlocked)
    {
        world.Run(command);
        Assert.Equal(unlocked.Select(n => (Achievement)n), world.Achievements.Unlocked);
        // The error quotes only what follows the prefix, so GetAch_99 must report 99.
        if (command.StartsWith("GetAch_", StringComparison.Ordinal) && unlocked.Length == 0)
            Assert.Contains(WalkWorld.Errors, e => e.Contains("成就解析失败：" + command["GetAch_".Length..], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("WaitForTime_0.5", nameof(WalkGame.IsPlayEffect))]
    [InlineData("PlayPlayerAnimation_Idle_0.5", nameof(WalkGame.IsPlayAnimation))]
    [InlineData("Avg_Story_Z", nameof(WalkGame.IsShowAvg))]
    [InlineData("CustomAvg_hello", nameof(WalkGame.IsShowAvg))]
    [InlineData("EnterMap_Lighthouse", nameof(WalkGame.IsChangeMap))]
    [InlineData("EnterMapNoRecord_anything", nameof(WalkGame.IsChangeMap))]
    [InlineData("PlayNotice_门闩拉开了", nameof(WalkGame.IsShowNotice))]
    [InlineData("PlayGetItemNotice_lamp_oil", nameof(WalkGame.IsShowNotice))]
    [InlineData("PlayMapUnlockNotice_Fixture", nameof(WalkGame.IsShowNotice))]
    [InlineData("PlayAddContactNotice_role_mo", nameof(WalkGame.IsShowNotice))]
    public void A_waiting_command_holds_the_queue_under_its_flag_until_it_ends(string command, string flag)
    {
        var page = WalkWorld.Page;
        // Reflection lets each row name its own flag; nameof in the rows makes a renamed property
        // fail to compile.
        var read = typeof(WalkGame).GetProperty(flag)!;
        page.AddMapEvent(command + ";SetFloat_After_1");
        // A few frames let the command start but not finish, so its flag is up and After is still
        // 0.
        world.Host.Step(3);
        Assert.True((bool)read.GetValue(page)!);
        Assert.Equal(0f, world.Store.GetFloat("After"));
        Assert.False(page.IsSavable);
        // CloseOverlay runs on each check until After is set. It clicks away an overlay waiting
        // for the player and returns false, so only After can end the wait.
        world.Host.StepUntil(() => world.Store.GetFloat("After") == 1f || CloseOverlay(), "the command to end", 900);
        Assert.False((bool)read.GetValue(page)!);
    }

    /// <summary>Ends a test overlay that a command opened; false, so the wait goes on.</summary>
    private bool CloseOverlay()
    {
        foreach (var entry in WalkWorld.Overlays)
        {
            // Only an active TestPage with a done button is clicked; other overlays are left to
            // end by themselves.
            if (entry.pageView is TestPage { doneBtn: { } done } && done.IsActiveAndEnabled)
                world.Driver.Click(done);
        }
        return false;
    }

    [Fact]
    public void The_chat_page_stops_the_room_like_the_bag_while_it_is_open()
    {
        var page = WalkWorld.Page;
        page.AddMapEvent("WatchPhone_mo");
        world.Host.Step(3);
        world.Pages.WaitOnTop(PageViewData.ChatView);
        Assert.Equal("mo", world.Flow.PhoneOwner);
        // The page counts the open windows that stop it, and runs again once the count is back to
        // 0.
        Assert.Equal(1, page.OpenedStopGameRunningWindowNum);
        Assert.False(page.IsGameRunning);
        var chat = (TestPage)PageViewData.ChatView.pageView!;
        world.Driver.Click(chat.doneBtn!);
        world.Host.StepUntil(() => page.IsGameRunning, "the room to run again", 60);
        Assert.Equal(0, page.OpenedStopGameRunningWindowNum);
    }

    [Fact]
    public void Empty_pieces_are_dropped_and_a_story_queues_its_commands_after_those_already_waiting()
    {
        var order = new List<string>();
        // Notes each key the first time it turns positive, which gives the order in which the
        // commands took effect.
        world.Store.OnDataChange += () =>
        {
            foreach (var key in new[] { "Z", "X", "Y" })
            {
                if (world.Store.HasFloatKey(key) && world.Store.GetFloat(key) > 0 && !order.Contains(key))
                    order.Add(key);
            }
        };
        // The story adds X and Y while Z is already waiting, so the order is Z, X, Y; putting them
        // at the front would give X, Y, Z. The empty piece between the two semicolons must do
        // nothing.
        world.Run("Avg_Story_Leave;;SetFloat_Z_1");
        Assert.Equal(["Z", "X", "Y"], order);
        Assert.Equal(2f, world.Store.GetFloat("Y"));
        // The stored queue must be empty once all has run.
        Assert.Equal("", world.Store.GetString(WalkGame.WalkMapEventKey));
        Assert.Contains(world.Teller.Lines, l => l == "line_Story_Leave");
    }

    [Fact]
    public void The_finish_flag_lets_the_queued_commands_run_before_the_page_ends()
    {
        world.Store.SetFloat("After", 0);
        WalkWorld.Page.AddMapEvent("SetFloat_WalkGameFinish_1;SetFloat_After_1");
        // Waiting for both the flag and an empty list shows that finishing does not drop the
        // command behind it.
        world.Host.StepUntil(() => WalkWorld.Page.IsWalkGameFinish && WalkWorld.Page.MapEventList.Count == 0, "the walk to finish", 60);
        Assert.Equal(1f, world.Store.GetFloat("After"));
    }

    [Theory]
    [InlineData("EnterMap_Nowhere")]
    [InlineData("EnterMap_..")]
    [InlineData("EnterMap_../../Settings/Store")]
    [InlineData("EnterMap_")]
    public void An_unconfigured_room_is_refused_and_the_player_stays_where_it_was(string command)
    {
        var before = WalkWorld.Room;
        // A known record is set first, so that the check below can tell a refused entry from one
        // that overwrote it.
        world.Store.SetString(WalkGameUtil.WalkMapDataKey, WalkWorld.FixtureRoom);
        world.Run(command);
        Assert.Same(before, WalkWorld.Page.CurMap);
        // The old room must still be alive: a refusal has to come before the current room is torn
        // down.
        Assert.False(before.IsDestroyed);
        Assert.Equal(WalkWorld.FixtureRoom, world.Store.GetString(WalkGameUtil.WalkMapDataKey));
        Assert.Contains(WalkWorld.Errors, e => e.Contains("加载地图失败 mapName=", StringComparison.Ordinal));
        Assert.True(WalkWorld.Page.IsGameRunning);
    }

    [Fact]
    public void Entering_a_room_records_it_and_a_start_point_places_the_player_there()
    {
        // The whole text is recorded, but only LampGallery names the room; FromStore is the start
        // point that puts the player at -1200.
        world.Run("EnterMap_LampGallery_FromStore");
        Assert.Equal("LampGallery", WalkWorld.Page.CurMapName);
        Assert.Equal("LampGallery_FromStore", world.Store.GetString(WalkGameUtil.WalkMapDataKey));
        Assert.Equal(-1200f, WalkWorld.Player.Visual.PosX);

        world.Store.SetString(WalkGameUtil.WalkMapDataKey, WalkWorld.FixtureRoom);
        world.Store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, 1);
        world.Store.SetFloat(WalkGameUtil.WalkMapPlayerPosKey, 123);
        world.Store.SetBool(WalkGameUtil.WalkMapPlayerDirKey, false);
        // The argument Lighthouse is not where the player goes: the room comes from the stored
        // record, and the override supplies position 123 and direction. The override is used up on
        // entry.
        world.Run("EnterMapNoRecord_Lighthouse");
        Assert.Equal(WalkWorld.FixtureRoom, WalkWorld.Page.CurMapName);
        Assert.Equal(123f, WalkWorld.Player.Visual.PosX);
        Assert.False(WalkWorld.Player.Visual.Dir);
        Assert.False(world.Store.GetBool(WalkGameUtil.OverrideWalkMapPosKey));
    }
}
