/*
 * Plays the save slot page in both its modes, against real save files in a page world. Open starts
 * a story page whose store holds clues 3, sets the mode and opens the slot page; a test then
 * clicks a row, answers any popup through Answer and checks the returned routine, the files and
 * the load flags. WriteSave prepares files with other clue values, so a test can tell which save a
 * file holds. Static load and stop flags are shared with other tests and have to be lowered again.
 */
using MistyHarbour.Core;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Pages.SaveSlots;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SaveSlotViewTests : IDisposable
{
    /// <summary>
    /// The page and its rows take their wording from this table, so tests can compare popup
    /// messages and times with exact text.
    /// </summary>
    private readonly PageWorld world = new(
        new Dictionary<string, string?>
        {
            ["存档失败-提示"] = "存档失败，原来的存档没有改动。",
            ["存档未完成-提示"] = "存档已写入，但没能记为最近的存档。",
            ["读档失败-提示"] = "读档失败：没能记下要读取的存档。",
            [SaveSlotView.ConfirmKey] = "确定",
            [SaveSlotItem.SaveTimeFormatKey] = "{2} {5} {0}, {3}:{4}",
        },
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")));

    public void Dispose()
    {
        // A load from the title raises this static flag, and left up it would carry over into the
        // next test.
        StageCtrl.isLoadStage = false;
        world.Dispose();
    }

    /// <summary>
    /// Looked up at each use, as the view belongs to the page data; use it only after Open.
    /// </summary>
    private static SaveSlotView Page => (SaveSlotView)PageViewData.SaveSlotView.pageView!;

    /// <summary>The opener's flag the page sets once a save is written or a slot is loaded from the title.</summary>
    private readonly DataHolder<bool> done = new();

    /// <summary>
    /// The mode is set before the page opens, because the rows and the auto save row depend on it.
    /// The result is done once the page has closed, which is how tests tell a finished save or load
    /// from one that left the page open.
    /// </summary>
    private Loom.Routine Open(bool saveMode)
    {
        world.Flow.playerData!.SetFloat("clues", 3f);
        world.Show(PageViewData.AvgScene);
        world.Flow.isSaveMode = saveMode;
        return world.Open(PageViewData.SaveSlotView, [done]);
    }

    /// <summary>
    /// Goes through the real save code with a time stamp, and fails the test at once if the file is
    /// not written.
    /// </summary>
    private static void WriteSave(string file, float clues)
    {
        var store = new PlayerData();
        store.SetFloat("clues", clues);
        Assert.True(SaveLoadManager.SavePlayerData(store, file, timeStamp: true));
    }

    /// <summary>
    /// Asserts that a question is showing before it clicks, so callers step the host after clicking
    /// a row. The two steps afterwards let the page act on the answer.
    /// </summary>
    private void Answer(bool confirm)
    {
        var popup = world.Pages.popupView!;
        Assert.True(popup.isShowingPopup);
        world.Driver.Click(confirm ? popup.confirmBtn! : popup.cancelBtn!);
        world.Host.Step(2);
    }

    [Fact]
    public void Saving_into_an_empty_slot_writes_at_once_and_closes_without_the_auto_save_row()
    {
        var page = Open(saveMode: true);
        Assert.False(Page.autoSaveSlot!.SceneObject.ActiveSelf);
        Assert.All(Page.slotList, row => Assert.False(row.hasSaveData));

        // An empty slot has nothing to lose, so no question comes up and no Answer is needed.
        world.Driver.Click(Page.slotList[1].slotBtn!);
        world.Host.Step(2);

        Assert.True(page.IsDone);
        var written = SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(1));
        Assert.Equal(3f, written.GetFloat("clues"));
        Assert.NotEqual("", written.GetString(SaveLoadManager.SaveTimeKey, ""));
        Assert.Equal(SaveLoadManager.GetSaveSlotName(1), SaveLoadManager.GetLastActiveSaveFileName());
        Assert.False(world.Pages.popupView!.isShowingPopup);
    }

    /// <summary>
    /// The file starts with clues 1 and the run holds 3: a cancel leaves 1 and an open page, a
    /// confirm writes 3 and closes it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void Overwriting_a_filled_slot_asks_first_and_a_cancel_keeps_the_page_and_the_file(bool confirm, float clues)
    {
        WriteSave(SaveLoadManager.GetSaveSlotName(0), 1f);
        var page = Open(saveMode: true);
        Assert.True(Page.slotList[0].hasSaveData);

        world.Driver.Click(Page.slotList[0].slotBtn!);
        world.Host.Step();
        Answer(confirm);

        Assert.Equal(confirm, page.IsDone);
        Assert.Equal(clues, SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0)).GetFloat("clues"));
    }

    [Fact]
    public void Loading_a_filled_row_after_its_question_leaves_the_continue_command_for_that_file()
    {
        WriteSave(SaveLoadManager.DefaultSaveFileName, 1f);
        WriteSave(SaveLoadManager.GetSaveSlotName(2), 2f);
        var page = Open(saveMode: false);
        // As on the title: no run is on.
        world.Flow.playerData = null;
        Assert.True(Page.autoSaveSlot!.SceneObject.ActiveSelf);
        Assert.True(Page.autoSaveSlot.hasSaveData);

        // Row 0 has no file. In load mode a click on it neither asks nor closes the page.
        world.Driver.Click(Page.slotList[0].slotBtn!);
        world.Host.Step(2);
        Assert.False(world.Pages.popupView!.isShowingPopup);
        Assert.False(page.IsDone);

        world.Driver.Click(Page.slotList[2].slotBtn!);
        world.Host.Step();
        Answer(confirm: true);

        Assert.True(page.IsDone);
        // With no run on, the page tells its opener through this flag and raises isLoadStage;
        // during a run it takes the restart path instead.
        Assert.True(done.data);
        Assert.True(StageCtrl.isLoadStage);
        Assert.Equal(SaveLoadManager.GetSaveSlotName(2), SaveLoadManager.GetLastActiveSaveFileName());
    }

    [Fact]
    public void A_load_whose_last_active_record_cannot_be_written_loads_nothing_and_says_so()
    {
        WriteSave(SaveLoadManager.GetSaveSlotName(2), 2f);
        var record = SaveLoadManager.PathOf(SaveLoadManager.SystemSaveFileName);
        // A folder in the record's place makes writing it fail. A file already there has to go
        // first, since CreateDirectory throws when a file has that name.
        if (File.Exists(record))
            File.Delete(record);
        Directory.CreateDirectory(record);
        var page = Open(saveMode: false);

        world.Driver.Click(Page.slotList[2].slotBtn!);
        world.Host.Step();
        Answer(confirm: true);

        var popup = world.Pages.popupView!;
        Assert.True(popup.isShowingPopup);
        Assert.Equal("读档失败：没能记下要读取的存档。", popup.text!.Text);
        Assert.False(popup.cancelGroup!.ActiveSelf);
        world.Driver.Click(popup.confirmBtn!);
        world.Host.Step(2);
        // Dismissing the message leaves the page open, and no load flag, restart request or story
        // stop may be up, so the current run can go on.
        Assert.False(page.IsDone);
        Assert.False(world.Flow.LoadGameAndRestart);
        Assert.False(done.data);
        Assert.False(StageCtrl.isLoadStage);
        Assert.False(MistyHarbour.Toolkit.StoryStop.s_isStop);
    }

    [Fact]
    public void Loading_during_a_run_ends_the_run_to_start_again_from_that_file()
    {
        WriteSave(SaveLoadManager.GetSaveSlotName(1), 2f);
        var page = Open(saveMode: false);
        // Open left the run's store in place, which is what separates this case from loading on
        // the title.
        Assert.True(world.Pages.IsRunActive(world.Flow));

        world.Driver.Click(Page.slotList[1].slotBtn!);
        world.Host.Step();
        Answer(confirm: true);

        Assert.True(page.IsDone);
        // The run is told to stop and restart from the recorded file, while the opener's flag
        // stays down because that one serves the title.
        Assert.True(world.Flow.LoadGameAndRestart);
        Assert.True(MistyHarbour.Toolkit.StoryStop.s_isStop);
        Assert.False(done.data);
        Assert.Equal(SaveLoadManager.GetSaveSlotName(1), SaveLoadManager.GetLastActiveSaveFileName());
        // The load raised this static flag, which would otherwise outlast the test and stop later
        // stories.
        MistyHarbour.Toolkit.StoryStop.s_isStop = false;
    }

    [Fact]
    public void The_auto_save_row_is_clickable_when_loading_and_a_cancelled_load_changes_nothing()
    {
        WriteSave(SaveLoadManager.DefaultSaveFileName, 1f);
        var page = Open(saveMode: false);

        world.Driver.Click(Page.autoSaveSlot!.slotBtn!);
        world.Host.Step();
        // Answer also proves that the row took the click, since it fails when no question shows.
        Answer(confirm: false);

        Assert.False(page.IsDone);
        Assert.False(done.data);
        Assert.False(StageCtrl.isLoadStage);
    }

    /// <summary>
    /// Slot 1 holds clues 1, so the first case gives the auto save equal clues and the second a
    /// different value; the row must show in both.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_load_page_always_lists_the_auto_save_even_beside_a_slot_holding_the_same_save(float autoClues)
    {
        WriteSave(SaveLoadManager.GetSaveSlotName(1), 1f);
        WriteSave(SaveLoadManager.DefaultSaveFileName, autoClues);
        Open(saveMode: false);

        Assert.True(Page.autoSaveSlot!.SceneObject.ActiveSelf);
        Assert.True(Page.autoSaveSlot.hasSaveData);
        Assert.NotEqual("", Page.autoSaveSlot.slotText!.Text);
        Assert.True(Page.slotList[1].hasSaveData);
    }

    [Fact]
    public void A_row_shows_its_save_time_and_an_empty_row_its_empty_text()
    {
        WriteSave(SaveLoadManager.GetSaveSlotName(0), 1f);
        Open(saveMode: true);
        // The expected time comes from the stamp in the file, not from the clock, so a minute
        // passing during the test cannot matter.
        var stamp = SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0)).GetString(SaveLoadManager.SaveTimeKey, "");
        // The moment in the table's order of day, month and year.
        Assert.True(SaveSlotItem.TryReadStamp(stamp, out var moment));
        // The table's pattern puts day, month name and year first, then hour and minute, so 19
        // December 2026 at 11:21 reads "19 Dec 2026, 11:21".
        Assert.Equal(moment.ToString("d MMM yyyy, HH:mm", System.Globalization.CultureInfo.InvariantCulture), Page.slotList[0].timeText!.Text);
        Assert.True(Page.slotList[0].saveBg!.ActiveSelf);
        Assert.False(Page.slotList[1].saveBg!.ActiveSelf);
        Assert.True(Page.slotList[1].emptyBg!.ActiveSelf);
        Assert.Equal("", Page.slotList[1].timeText!.Text);
    }

    [Fact]
    public void A_save_whose_last_active_record_cannot_be_written_says_it_is_incomplete_and_keeps_the_page_open()
    {
        // A folder where "SystemSave.json" would go: the slot is written, the record of the last save is not.
        var record = SaveLoadManager.PathOf(SaveLoadManager.SystemSaveFileName);
        if (File.Exists(record))
            File.Delete(record);
        Directory.CreateDirectory(record);
        var page = Open(saveMode: true);

        world.Driver.Click(Page.slotList[1].slotBtn!);
        world.Host.Step(2);

        var popup = world.Pages.popupView!;
        Assert.True(popup.isShowingPopup);
        Assert.Equal("存档已写入，但没能记为最近的存档。", popup.text!.Text);
        Assert.False(popup.cancelGroup!.ActiveSelf);
        Assert.False(page.IsDone);
        // The slot file itself holds the run's clues although the save counts as incomplete; only
        // the last active record still lacks this slot.
        Assert.Equal(3f, SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(1)).GetFloat("clues"));
        Assert.NotEqual(SaveLoadManager.GetSaveSlotName(1), SaveLoadManager.GetLastActiveSaveFileName());
        world.Driver.Click(popup.confirmBtn!);
        world.Host.Step(2);
        Assert.False(page.IsDone);

        // Once the record can be written again, saving on the same row completes and closes the page.
        Directory.Delete(record);
        world.Driver.Click(Page.slotList[1].slotBtn!);
        world.Host.Step(2);
        // The first attempt did write the slot, so it is now a filled one and the second save asks
        // before overwriting.
        Answer(confirm: true);
        Assert.True(page.IsDone);
        Assert.Equal(SaveLoadManager.GetSaveSlotName(1), SaveLoadManager.GetLastActiveSaveFileName());
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_page_open_and_says_so_with_one_button()
    {
        // A bystander save with clues 1, read again at the end to show that neither the failed
        // save nor the later one changed it.
        WriteSave(SaveLoadManager.GetSaveSlotName(0), 1f);
        // A folder where the slot's file would go: the write cannot replace it.
        Directory.CreateDirectory(SaveLoadManager.PathOf(SaveLoadManager.GetSaveSlotName(1)));
        var page = Open(saveMode: true);

        world.Driver.Click(Page.slotList[1].slotBtn!);
        world.Host.Step(2);

        var popup = world.Pages.popupView!;
        Assert.True(popup.isShowingPopup);
        Assert.Equal("存档失败，原来的存档没有改动。", popup.text!.Text);
        Assert.False(popup.cancelGroup!.ActiveSelf);
        Assert.False(page.IsDone);
        // A failed write must not become the last active save, or continuing would point at a slot
        // without a save.
        Assert.NotEqual(SaveLoadManager.GetSaveSlotName(1), SaveLoadManager.GetLastActiveSaveFileName());

        world.Driver.Click(popup.confirmBtn!);
        world.Host.Step(2);
        Assert.False(popup.isShowingPopup);
        Assert.False(page.IsDone);

        // The page still takes a save on a slot that works; the other file was never touched.
        world.Driver.Click(Page.slotList[2].slotBtn!);
        world.Host.Step(2);
        // Slot 2 is empty, so this save needs no answer and closes the page.
        Assert.True(page.IsDone);
        Assert.Equal(3f, SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(2)).GetFloat("clues"));
        Assert.Equal(1f, SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0)).GetFloat("clues"));
    }

    [Fact]
    public void The_close_button_closes_the_page()
    {
        var page = Open(saveMode: true);
        world.Driver.Click(Page.closeBtn!);
        world.Host.Step(2);
        Assert.True(page.IsDone);
    }

    /// <summary>
    /// The first stamp puts the month first, and its 19 cannot be a month; the second puts the year
    /// first. Both have to read as 19 December.
    /// </summary>
    [Theory]
    [InlineData("12/19/2026 11:21:53", 2026, 12, 19, 11, 21)]
    [InlineData("2026-12-19 07:05:00", 2026, 12, 19, 7, 5)]
    public void A_save_stamp_reads_back_as_its_moment(string stamp, int year, int month, int day, int hour, int minute)
    {
        Assert.True(SaveSlotItem.TryReadStamp(stamp, out var moment));
        // The second is taken from the result, so the comparison covers the moment down to the
        // minute.
        Assert.Equal(new DateTime(year, month, day, hour, minute, moment.Second, DateTimeKind.Unspecified), moment);
        Assert.False(SaveSlotItem.TryReadStamp("not a time", out _));
    }
}
