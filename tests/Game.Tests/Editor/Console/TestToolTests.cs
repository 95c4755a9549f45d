/*
 * Exercises the developer console inside a started game: fast-forward, the log viewer, map flags,
 * shortcuts, save editing and the blocking of game clicks. Each test builds its own ConsoleWorld,
 * opens a tab by its caption, clicks drawn buttons through the driver and steps the host where a
 * frame is needed for the result to show. Results are read from static flags, from the run's
 * player data, from files on disk or from the drawn texts. Static hooks that a test replaces, such
 * as the log clock, are put back in a finally block so they do not leak into the next test.
 */
using System.Text.RegularExpressions;
using Loom;
using Loom.Storage;
using Loom.UI;
using MistyHarbour.Editor.Console;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.WalkMap;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor.Console;

/// <summary>
/// Test classes in one xunit collection do not run in parallel, which these need because they share
/// static input, flags, log and save paths.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TestToolTests
{
    /// <summary>
    /// Holding the button or left ctrl is expected to set both flags, while a switch sets only its
    /// own. "no console" and "idle console" have no case of their own in the switch below and go
    /// through its default branch.
    /// </summary>
    public static TheoryData<string, bool, bool> FastForwardCases => new()
    {
        // case, story skip, speed-up
        { "no console", false, false },
        { "inactive console", false, false },
        { "button held", true, true },
        { "left ctrl", true, true },
        { "skip switched on", true, false },
        { "speed-up switched on", false, true },
        { "idle console", false, false },
    };

    [Theory]
    [MemberData(nameof(FastForwardCases))]
    public void The_main_controller_takes_fast_forward_from_the_console(string situation, bool skip, bool speedUp)
    {
        using var world = new ConsoleWorld(developerConsole: situation != "no console");
        switch (situation)
        {
            case "inactive console":
                // The key goes down before the console is disabled, so this case shows that an
                // inactive console passes on no fast-forward even while ctrl is held.
                Input.SetKey(Key.LeftControl, true);
                world.Tool.SceneObject.SetActive(false);
                world.Manager.Host.Step();
                break;
            case "button held":
                // The button is pressed and not released, so fast-forward is still held when the
                // flags are read.
                world.Driver.PressGui(TestTool.SpeedButton);
                world.Manager.Host.Step();
                break;
            case "left ctrl":
                Input.SetKey(Key.LeftControl, true);
                world.Manager.Host.Step();
                break;
            case "skip switched on":
                world.OpenTab("控制");
                world.Driver.ClickGui("强制跳过Avg内容");
                break;
            case "speed-up switched on":
                world.OpenTab("控制");
                world.Driver.ClickGui("加速播放模式");
                break;
            default:
                world.Manager.Host.Step(3);
                break;
        }
        // One more frame lets the main controller carry the console's state into the two static
        // flags.
        world.Manager.Host.Step();

        Assert.Equal((skip, speedUp), (AvgPlayer.SkipAvgContent, GameManager.SpeedUpModel));
        // IsFastForward reports the held state only. With one switch on, the expected pair is
        // (true, false) or (false, true), so this must be false; it is true just for the two held
        // cases.
        Assert.Equal(skip && speedUp, TestTool.IsFastForward());
    }

    /// <summary>
    /// Each pair is the caption while the flag is off, then the caption while it is on; a caption
    /// names what the next click will do.
    /// </summary>
    public static TheoryData<string, string> FlagButtons => new()
    {
        { "强制跳过Avg内容", "不再跳过Avg内容" },
        { "加速播放模式", "正常播放速度" },
    };

    [Theory]
    [MemberData(nameof(FlagButtons))]
    public void A_flag_button_holds_its_flag_as_shown_until_clicked_again_and_held_fast_forward_sets_it_meanwhile(string off, string on)
    {
        using var world = new ConsoleWorld();
        world.OpenTab("控制");
        // The off caption also selects which flag is read, so a further pair in FlagButtons would
        // need its own branch here.
        bool Flag() => off == "强制跳过Avg内容" ? AvgPlayer.SkipAvgContent : GameManager.SpeedUpModel;

        world.Driver.ClickGui(off);
        // Several frames pass, so a flag that was set once and then reset by a later update would
        // be caught.
        world.Manager.Host.Step(5);
        Assert.True(Flag());
        Assert.Contains(on, world.Buttons);

        // Fast-forward held and let go leaves the switch on.
        Input.SetKey(Key.LeftControl, true);
        world.Manager.Host.Step(2);
        Input.SetKey(Key.LeftControl, false);
        world.Manager.Host.Step(2);
        Assert.True(Flag());

        world.Driver.ClickGui(on);
        world.Manager.Host.Step(5);
        Assert.False(Flag());
        Assert.Contains(off, world.Buttons);

        // Switched off, the flag follows the held fast-forward only.
        Input.SetKey(Key.LeftControl, true);
        world.Manager.Host.Step(2);
        Assert.True(Flag());
        // The flag is true here only because ctrl is held. The caption still reads as off, since
        // it follows the switch and not the resulting flag.
        Assert.Contains(off, world.Buttons);
        Input.SetKey(Key.LeftControl, false);
        world.Manager.Host.Step(2);
        Assert.False(Flag());
    }

    [Fact]
    public void The_save_tab_keeps_its_buttons_in_place_when_its_status_line_appears()
    {
        using var world = new ConsoleWorld();
        world.OpenTab("存档");
        // Taken before a status line exists, then used twice: compared with the position after the
        // save, and clicked as a raw screen point.
        var before = DebugGui.Find("L1", "button").PointerPoint;

        world.Driver.ClickGui(ConsoleSaveTab.UnlockAllButton);
        world.Manager.Host.Step();
        Assert.Contains(ConsoleSaveTab.UnlockAllButton + ": 已保存", world.Driver.VisibleTexts());
        Assert.Equal(before, DebugGui.Find("L1", "button").PointerPoint);

        // A second click where the first stage's button stood still lands on it.
        world.Driver.ClickAt(before);
        world.Manager.Host.Step();
        Assert.Contains("L1: 已保存", world.Driver.VisibleTexts());
    }

    [Fact]
    public void A_default_start_has_no_console_no_buttons_and_ignores_left_ctrl()
    {
        using var world = new ConsoleWorld(developerConsole: false);
        Input.SetKey(Key.LeftControl, true);
        world.Manager.Host.Step(2);

        // With no console instance there is nothing to turn the held key into fast-forward, so
        // both flags below stay false.
        Assert.Null(TestTool.Instance);
        Assert.Empty(DebugGui.Controls);
        Assert.DoesNotContain(TestTool.ConsoleButton, world.Driver.VisibleTexts());
        Assert.False(GameManager.SpeedUpModel);
        Assert.False(AvgPlayer.SkipAvgContent);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_command_line_request_turns_the_console_on_for_one_run_in_development_builds_only(bool developmentBuild, bool console)
    {
        // The request is made in the callback that runs before the game starts, because the
        // console's presence is settled at start-up.
        using var world = new ConsoleWorld(developerConsole: false, beforeStart: _ =>
        {
            Application.IsDevelopmentBuild = developmentBuild;
            Assert.Equal(console, DeveloperSettings.RequestConsoleForThisRun());
        });
        Assert.Equal(console, TestTool.Instance != null);
        Assert.Equal(console, DebugGui.Controls.Any(c => c.Caption == TestTool.ConsoleButton));
        // A refused request must leave an error beginning with "--developer", and an accepted one
        // must not, hence the negation.
        Assert.Equal(!console, StoryHost.Errors.Any(e => e.StartsWith("--developer", StringComparison.Ordinal)));
        // The request counts for one run, so the stored setting must still be off even in the case
        // where the console appeared.
        var stored = BuildSettings.LoadOrDefaults<DeveloperSettings>(DeveloperSettings.SettingsName);
        Assert.False(stored.developerConsole);
    }

    [Fact]
    public void The_shipped_settings_leave_the_console_out()
    {
        // Matched against the raw text instead of a loaded settings object, so the key has to be
        // present and false; a default value in the class cannot stand in for it.
        var shipped = File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Settings", DeveloperSettings.SettingsName + ".json"));
        Assert.Matches(new Regex("\"developerConsole\"\\s*:\\s*false"), shipped);
    }

    [Fact]
    public void The_console_opens_goes_through_its_tabs_and_keeps_the_tab_when_reopened()
    {
        using var world = new ConsoleWorld();
        Assert.Equal([TestTool.ConsoleButton, TestTool.SpeedButton], world.Driver.VisibleTexts());

        world.Driver.ClickGui(TestTool.ConsoleButton);
        Assert.True(world.Tool.clickBlocker!.ActiveSelf);
        Assert.Contains(TestTool.WindowTitle, world.Driver.VisibleTexts());
        // One expected button for each tab, by the tab's index in gridList. The empty string at
        // index 2 means that only the index is checked there. A new tab needs an entry here too,
        // or the loop runs past the end of this array.
        string[] firstButtons = ["TestLog", "强制跳过Avg内容", "", ConsoleSaveTab.UnlockAllButton, "ChineseTraditional"];
        for (var i = 0; i < world.Tool.gridList.Length; i++)
        {
            world.Driver.ClickGui(world.Tool.gridList[i]);
            Assert.Equal(i, world.Tool.gridIndex);
            if (firstButtons[i].Length > 0)
                Assert.Contains(firstButtons[i], world.Buttons);
        }

        world.Driver.ClickGui(TestTool.CloseButton);
        Assert.False(world.Tool.clickBlocker!.ActiveSelf);
        Assert.DoesNotContain(TestTool.WindowTitle, world.Driver.VisibleTexts());
        world.Driver.ClickGui(TestTool.ConsoleButton);
        // The loop ended on the last tab, index 4, and closing and reopening must not reset it;
        // "English" shows that the tab's content is drawn again as well.
        Assert.Equal(4, world.Tool.gridIndex);
        Assert.Contains("English", world.Buttons);
    }

    [Fact]
    public void The_console_sizes_follow_the_screen()
    {
        using var world = new ConsoleWorld();
        var tool = world.Tool;
        // The numbers fit a 1920 by 1080 screen. The window is centred on it: 48 + 1824 + 48 =
        // 1920 and 27 + 1026 + 27 = 1080. The button height of 108 is a tenth of the screen
        // height, and the font size of 54 is half of that.
        Assert.Equal(new Rect(216, 0, 216, 108), tool.btnStateRect);
        Assert.Equal(new Rect(48, 27, 1824, 1026), tool.windowStateRect);
        Assert.Equal(TestTool.GetRect(tool.windowStateRect, 0.2f, 0.1f, 0.8f, 0.9f), tool.contentGroupRect);
        Assert.Equal(108f, GUIUtil.componentHeight);
        Assert.Equal(54, world.Tool.guiSkin.Button.FontSize);
        // The speed button starts where the console button ends: 216 + 216 = 432.
        Assert.Equal(new Rect(432, 0, 216, 108), DebugGui.Find(TestTool.SpeedButton).ScreenRect);
    }

    /// <summary>
    /// A page holds up to 1000 characters, so 2500 make three pages of 1000, 1000 and 500. The
    /// index counts from zero and a refresh jumps to the last page, here 2. From there "&lt;" twice
    /// reaches 0, while "&gt;" stays at 2. An empty log still counts as one page.
    /// </summary>
    public static TheoryData<int, string[], int, int, int> Pagings => new()
    {
        // log length, buttons pressed after the refresh, page index, pages, characters shown
        { 0, [], 0, 1, 0 },
        { 1000, [], 0, 1, 1000 },
        { 2500, [], 2, 3, 500 },
        { 2500, ["<<"], 0, 3, 1000 },
        { 2500, ["<", "<"], 0, 3, 1000 },
        { 2500, ["<<", ">"], 1, 3, 1000 },
        { 2500, ["<<", ">>"], 2, 3, 500 },
        { 2500, [">"], 2, 3, 500 },
    };

    [Theory]
    [MemberData(nameof(Pagings))]
    public void The_log_tab_pages_the_game_log_and_clamps_its_page_buttons(int length, string[] presses, int page, int pages, int shown)
    {
        using var world = new ConsoleWorld();
        // Length 0 is set up as a missing file, so that row also covers a refresh with no log on
        // disk.
        if (length > 0)
            File.WriteAllText(AssetUtil.LogFilePath, new string('x', length));
        else
            File.Delete(AssetUtil.LogFilePath);
        world.OpenTab("日志");
        world.Driver.ClickGui("刷新日志");
        foreach (var press in presses)
            world.Driver.ClickGui(press);

        Assert.Equal((page, pages, shown), (world.Tool.log.curTextPage, world.Tool.log.totalTextPage, world.Tool.log.showText.Length));
        // The label shows the number of pages, for example "/3页" for 2500 characters.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, "/{0}页", pages), world.Driver.VisibleTexts());
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("x", 2)]
    public void The_page_field_takes_a_number_and_leaves_the_index_for_anything_else(string typed, int index)
    {
        using var world = new ConsoleWorld();
        File.WriteAllText(AssetUtil.LogFilePath, new string('x', 2500));
        world.OpenTab("日志");
        world.Driver.ClickGui("刷新日志");
        var shown = world.Tool.log.showText;

        // After the refresh the index is 2, and the field shows it as "2". Backspace empties the
        // field, then "1" sets the index to 1, while "x" is no number and leaves it at 2.
        world.Driver.ClickGui("2", "textField");
        world.Driver.PressKey(Key.Backspace);
        world.Driver.TypeText(typed);
        Assert.Equal(index, world.Tool.log.curTextPage);
        // The same string object is expected, because typing moves only the index and does not
        // rebuild the shown text.
        Assert.Same(shown, world.Tool.log.showText);
    }

    [Fact]
    public void Refreshing_the_log_logs_only_its_size_so_the_file_does_not_double()
    {
        using var world = new ConsoleWorld();
        File.WriteAllText(AssetUtil.LogFilePath, new string('x', 2500));
        // With logging on, a refresh writes into the very file it reads, which is the condition
        // under which the log could grow by its own content.
        MGLogger.logger.logEnabled = true;
        world.OpenTab("日志");
        world.Driver.ClickGui("刷新日志");
        world.Driver.ClickGui("刷新日志");

        var log = File.ReadAllText(AssetUtil.LogFilePath);
        // Two refreshes may add up to 200 characters in total. Echoing the content even once would
        // bring the file to 5000 or more.
        Assert.InRange(log.Length, 2500, 2700);
        Assert.Contains("刷新日志:2500", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_viewer_shows_no_credentials_of_the_store_login_or_analytics()
    {
        string[] secrets = [ManagerWorld.Token, "Qw7rZp2XkLm9VbN4tYh6GdS3aEf8JuC1oRi5WxTn", "kq2vu3cu1gg91so5si"];
        // Deleted before the world starts, so the viewer shows lines of this run and no leftovers
        // from an earlier test.
        File.Delete(AssetUtil.LogFilePath);
        using var world = new ConsoleWorld(beforeStart: manager =>
        {
            manager.Manager.addTokkoForAndroid = true;
            manager.Store.RememberedUser = new StoreUser("user-1", "守灯人");
            // Logging is turned on before start-up so that lines written while the store and the
            // login are set up are covered too.
            MGLogger.logger.logEnabled = true;
        });
        // Proves that the store was really set up; without that, finding no secret in the log
        // would mean nothing.
        Assert.NotNull(world.Manager.Store.Options);
        world.OpenTab("日志");
        world.Driver.ClickGui("刷新日志");

        foreach (var secret in secrets)
        {
            // Two outputs are searched: the lines the host collected and the text the log tab
            // loaded. A log text of null counts as empty.
            Assert.DoesNotContain(StoryHost.Lines, line => line.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, world.Tool.log.textContent ?? "", StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Clearing_the_log_leaves_one_line_with_the_local_time()
    {
        using var world = new ConsoleWorld();
        File.WriteAllText(AssetUtil.LogFilePath, "old entries");
        // The clock is a static delegate, so it is put back in the finally block; otherwise later
        // tests would see this fixed time.
        ConsoleLogTab.now = () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        try
        {
            world.OpenTab("日志");
            world.Driver.ClickGui("清空日志");
        }
        finally
        {
            ConsoleLogTab.now = () => DateTime.Now;
        }
        // Comparing the whole file shows that the old entries are gone and that the one new line
        // ends with a carriage return and a line feed.
        Assert.Equal("2026-03-04 05:06:07 清空日志\r\n", File.ReadAllText(AssetUtil.LogFilePath));
    }

    [Fact]
    public void The_map_flag_buttons_flip_their_keys_in_the_run()
    {
        var maps = new MapConfigData();
        // The flag keys are built from the scene id, not from the map name: "Pier" gives
        // "UnlockMap_Pier".
        maps.mapConfigDataHub.sceneConfigDataList.Add(new SceneConfigData { sceneId = "Pier", mapName = "map_pier" });
        using var world = new ConsoleWorld(maps: maps);
        world.StartRun();
        world.OpenTab("控制");
        var store = world.Flow.playerData!;
        // Drawing the rows created the keys at 0.
        Assert.True(store.HasFloatKey("UnlockMap_Pier") && store.HasFloatKey("MapFinishState_Pier"));

        // These captions state the current value, so each click flips one key from 0 to 1 and
        // changes the caption, for example from "未解锁" to "已解锁".
        world.Driver.ClickGui("未解锁");
        world.Driver.ClickGui("未播放解锁");
        world.Driver.ClickGui("未通关");
        Assert.Equal((1f, 1f, 1f), (store.GetFloat("UnlockMap_Pier"), store.GetFloat("UnlockMapMaskState_Pier"), store.GetFloat("MapFinishState_Pier")));
        Assert.Contains("Pier", world.Driver.VisibleTexts());

        // The second click on a row's button finds it under its new caption and takes the key back
        // to 0.
        world.Driver.ClickGui("已通关");
        world.Driver.ClickGui("已解锁");
        Assert.Equal((0f, 0f), (store.GetFloat("UnlockMap_Pier"), store.GetFloat("MapFinishState_Pier")));
    }

    [Fact]
    public void A_shortcut_writes_its_shipped_keys_into_the_run_and_does_nothing_at_the_title()
    {
        using var world = new ConsoleWorld();
        // Single makes the test fail if the shipped shortcuts lack this caption or hold it twice.
        var oil = world.Tool.Shortcuts.sets.Single(s => s.caption == "dev_shortcut_oil_gathered");
        world.OpenTab("控制");
        world.Driver.ClickGui(oil.caption);
        // At the title there is no run to write into, and the click must not create one.
        Assert.Null(world.Flow.playerData);

        world.Driver.ClickGui(TestTool.CloseButton);
        world.StartRun();
        world.OpenTab("控制");
        world.Driver.ClickGui(oil.caption);
        Assert.Equal(3f, world.Flow.playerData!.GetFloat("LampOil"));
        // The value is read raw above and then through a condition, which shows that it is stored
        // in the form that expressions compare.
        Assert.True(world.Flow.playerData.Eval("LampOil >= 3"));
    }

    [Fact]
    public void The_save_folder_button_opens_the_save_folder()
    {
        using var world = new ConsoleWorld();
        Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
        world.OpenTab("控制");
        world.Driver.ClickGui(TestTool.OpenSaveFolderButton);
        Assert.Equal(Path.GetFullPath(SaveLoadManager.SaveFileFolderPath), Application.LastOpenedFolder);
    }

    /// <summary>
    /// Returns the stage save's text, or null if there is no such file. Background writes are
    /// waited for first; otherwise a comparison before and after could catch a write halfway. Null
    /// equals null, so the comparison also holds when nothing was ever saved.
    /// </summary>
    private static string? StageSaveText()
    {
        Loom.Storage.BackgroundWrites.WaitForAll();
        var path = Path.Combine(SaveLoadManager.SaveFileFolderPath, "StageSave.json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [Fact]
    public void The_save_tab_refuses_while_a_run_is_active()
    {
        using var world = new ConsoleWorld();
        world.StartRun();
        // The run's own first save is written behind the frame; what it wrote is the file the tab must leave alone.
        var before = StageSaveText();
        world.OpenTab("存档");

        Assert.Contains(ConsoleSaveTab.RunActiveLabel, world.Driver.VisibleTexts());
        Assert.DoesNotContain(ConsoleSaveTab.UnlockAllButton, world.Buttons);
        Assert.DoesNotContain("L1", world.Buttons);
        // The button is not drawn during a run, so the method is called directly: the refusal has
        // to hold in the operation itself and not only in what the tab draws.
        world.Tool.saves.OverwriteSave(world.Manager.Manager.dataDefine!.stageList[0], null);
        Assert.Equal(before, StageSaveText());
    }

    [Fact]
    public void At_the_title_unlocking_writes_every_stage_and_scene_and_a_scene_button_sets_up_continue()
    {
        using var world = new ConsoleWorld();
        world.OpenTab("存档");
        world.Driver.ClickGui(ConsoleSaveTab.UnlockAllButton);
        var record = SaveLoadManager.LoadStage();
        // The stage has its own key and each scene has one made of stage and scene, such as
        // "L1_S2".
        Assert.Equal((1f, 1f, 1f), (record.GetFloat("L1"), record.GetFloat("L1_S1"), record.GetFloat("L1_S2")));

        // The scene button writes the default save with that scene as the current one, which is
        // what the title's continue command then loads.
        world.Driver.ClickGui("--S2");
        Assert.Equal("S2", SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName).GetString(FlowKeys.CurrentStageSceneName));
        world.Driver.ClickGui(TestTool.CloseButton);
        world.Manager.TitleCommands(TitleChoice.ContinueGame);
        world.Manager.Host.StepUntil(() => world.Flow.playerData != null, "the continued run");
        Assert.Equal("S2", world.Flow.playerData!.GetString(FlowKeys.CurrentStageSceneName));
        // The continued run holds this key at 3, so its data is more than just the scene name.
        Assert.Equal(3f, world.Flow.playerData.GetFloat("keyFromNewGame"));

        world.OpenTab("存档");
        world.Driver.ClickGui(TestTool.CloseButton);
        world.Driver.ClickGui(TestTool.ConsoleButton);
        // The window reopens on the save tab it was closed on, and that tab now refuses because a
        // run is active.
        Assert.Contains(ConsoleSaveTab.RunActiveLabel, world.Driver.VisibleTexts());
    }

    [Theory]
    [InlineData(ConsoleSaveTab.UnlockAllButton, "StageSave.json")]
    [InlineData(ConsoleSaveTab.ClearAllButton, "StageSave.json")]
    [InlineData("L1", "save.json")]
    public void A_failing_write_keeps_the_previous_file_and_says_so(string button, string file)
    {
        using var world = new ConsoleWorld();
        Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
        var path = Path.Combine(SaveLoadManager.SaveFileFolderPath, file);
        // A save with a recognisable key, so the comparison at the end can tell an untouched file
        // from a newly written one.
        var previous = new PlayerData();
        previous.SetFloat("kept", 1f);
        File.WriteAllText(path, previous.ToJson());
        world.OpenTab("存档");
        // The hook throws just before the new file would replace the old one, so the write fails
        // at its last step. It is static and has to be cleared in the finally block, or later
        // saves would fail too.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            world.Driver.ClickGui(button);
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(previous.ToJson(), File.ReadAllText(path));
        // The status line tells the user that the old save is unchanged, while the cause goes to
        // the error log.
        Assert.Contains(button + ": 保存失败，原存档未改动", world.Driver.VisibleTexts());
        Assert.Contains(StoryHost.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void The_walk_map_tab_draws_the_shown_room_panel()
    {
        using var world = new ConsoleWorld();
        // No registration is made here: adding a component that implements IDeveloperPanel to a
        // scene object is enough for the tab to draw it.
        var panel = new SceneObject("Room").AddComponent<RoomPanel>();
        world.OpenTab("走图");
        world.Driver.ClickGui("一键解谜(避免多次点击)");
        Assert.Equal(1, panel.Solved);

        // Only a panel that is active is drawn, so its button must be gone after the next frame.
        panel.SceneObject.SetActive(false);
        world.Manager.Host.Step();
        Assert.DoesNotContain("一键解谜(避免多次点击)", world.Buttons);
    }

    /// <summary>
    /// The smallest possible panel: it draws one button and counts the calls in which that button
    /// reports a click. The drawing method may run many times, so a count of exactly 1 shows that
    /// one click is reported once.
    /// </summary>
    private sealed class RoomPanel : Component, IDeveloperPanel
    {
        public int Solved;

        public void GUIForTestTool()
        {
            if (DebugGui.Button(new Rect(0, 0, 600, 100), "一键解谜(避免多次点击)"))
                Solved++;
        }
    }

    [Fact]
    public void While_the_window_is_open_game_clicks_are_blocked()
    {
        using var world = new ConsoleWorld();
        var canvas = SceneObject.CreateUI("Game");
        canvas.AddComponent<Canvas>();
        var button = canvas.AddComponent<Loom.UI.Image>().SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        world.Manager.Host.Step();
        // The control click: it shows that the game button can be hit at this point before the
        // window opens.
        world.Driver.ClickAt(new System.Numerics.Vector2(1900, 1070));
        Assert.Equal(1, clicks);

        world.Driver.ClickGui(TestTool.ConsoleButton);
        // With the window at 48, 27 and 1824 by 1026, its far corner is at 1872, 1053. This point
        // therefore lies outside the window and the next one inside it, and both must be blocked.
        world.Driver.ClickAt(new System.Numerics.Vector2(1900, 1070));
        world.Driver.ClickAt(new System.Numerics.Vector2(900, 500));
        Assert.Equal(1, clicks);
    }
}
