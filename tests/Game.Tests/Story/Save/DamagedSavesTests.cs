/*
 * Breaks one save file and follows what the game does with it, from the click that reaches it to
 * the files left on disk. The theory crosses the ways in with the kinds of damage: WriteSlots
 * fills the folder before boot, Spoil breaks the target, and two Snapshot calls around the click
 * are compared. Spoil's return value carries the expected outcome: bytes mean one kept-aside copy
 * must hold them, null means there must be none. The second test breaks the automatic save before
 * boot, so start-up itself meets it, then loads an intact slot.
 */
using Loom;
using Loom.Storage;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// A save that is damaged or gone, touched by the player from any of the ways into a run, costs no other save: the
/// player is told which slot could not be read, stays where they were, and every other save file keeps its bytes.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedSavesTests
{
    /// <summary>
    /// Start of a log message about an unknown role name; the theory checks that handling the
    /// broken save logs none.
    /// </summary>
    private const string UnknownRoleLog = "未知角色名";

    /// <summary>The ways the player reaches a save.</summary>
    public enum Entry
    {
        LoadPage,
        MenuLoad,
        TitleContinue,
        /// <summary>
        /// Uses the same title button as TitleContinue; the difference is that slot 1 is recorded
        /// as the last active save before boot.
        /// </summary>
        LastActiveSlot,
    }

    /// <summary>The ways a save file is found broken.</summary>
    public enum Damage
    {
        Truncated,
        Empty,
        NotJson,
        JsonArray,
        /// <summary>
        /// Still valid JSON, but a number stands where the stage name's text belongs, so it fails
        /// on type and not on syntax.
        /// </summary>
        NumberForText,
        Deleted,
    }

    /// <summary>
    /// Crosses both enums, 4 entries by 6 damages, for 24 cases; a value added to either enum joins
    /// by itself, but the switches below may then need an arm for it.
    /// </summary>
    public static TheoryData<Entry, Damage> Cases()
    {
        var cases = new TheoryData<Entry, Damage>();
        foreach (var entry in Enum.GetValues<Entry>())
        {
            foreach (var damage in Enum.GetValues<Damage>())
                cases.Add(entry, damage);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_or_missing_save_is_named_in_a_notice_and_every_other_save_keeps_its_bytes(Entry entry, Damage damage)
    {
        // Slot indexes count from 0 while the player's labels count from 1, so GetSaveSlotName(1)
        // is the slot the notice calls 存档2.
        var target = entry switch
        {
            Entry.TitleContinue => SaveLoadManager.DefaultSaveFileName,
            Entry.LastActiveSlot => SaveLoadManager.GetSaveSlotName(1),
            _ => SaveLoadManager.GetSaveSlotName(0),
        };
        using var game = new ShippedGame("damaged-" + entry + "-" + damage, AtTheStoreRoom, beforeBoot: () =>
        {
            // Must run before boot, and needs the automatic save made from AtTheStoreRoom, since
            // the slots are copies of it.
            WriteSlots();
            if (entry == Entry.LastActiveSlot)
                Assert.True(SaveLoadManager.SetLastActiveSaveFileName(target));
        });
        // The menu is reached from inside a run, so one is started from the intact automatic save
        // first; the slot is broken only afterwards.
        if (entry == Entry.MenuLoad)
        {
            game.ClickTitle(p => p.continueGameBtn);
            game.ReadStory("the store-room line");
            game.WaitForWalk("Lighthouse");
        }

        // A damaged file is found broken when the page lists it; a file gone is found gone once the player loads it.
        var listedFirst = damage == Damage.Deleted;
        SaveSlotView? slots = null;
        // The or belongs to the pattern, so this reads as listedFirst and (LoadPage or MenuLoad).
        // Opening the page before the deletion leaves a row that still claims to have data.
        if (listedFirst && entry is Entry.LoadPage or Entry.MenuLoad)
            slots = OpenLoadPage(game, entry);
        // Taken before the damage and before a page lists the broken file, so a change that
        // listing makes to another save shows up in the final comparison.
        var before = Snapshot(except: target);
        var damaged = Spoil(target, damage);
        // Still null here for the damaged cases, whose page opens only now so that it lists the
        // broken file, and for the two title entries, which use no page.
        if (slots == null && entry is Entry.LoadPage or Entry.MenuLoad)
            slots = OpenLoadPage(game, entry);

        if (slots != null)
        {
            var row = slots.slotList[0];
            if (damage == Damage.Deleted)
            {
                // The row was filled before the file vanished, so it still offers a load, and the
                // loss comes out only after the question is confirmed.
                Assert.True(row.hasSaveData);
                game.Driver.Click(row.slotBtn!);
                game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
                game.Driver.Click(game.Pages.popupView!.confirmBtn!);
                game.Host.Step(2);
            }
            else
            {
                // Listing has already found the damage, so the row shows it with no time, and a
                // click leads to the notice without a load question.
                Assert.Equal("存档已损坏，无法读取", row.slotText!.Text);
                Assert.Equal("", row.timeText!.Text);
                game.Driver.Click(row.slotBtn!);
            }
        }
        else
        {
            game.ClickTitle(p => p.continueGameBtn);
        }

        var slot = entry switch
        {
            Entry.TitleContinue => "自动存档",
            Entry.LastActiveSlot => "存档2",
            _ => "存档1",
        };
        // For example, LoadPage with Deleted expects 找不到存档1，其他存档没有改动。, while LoadPage with Empty
        // expects the wording that says the file was kept aside.
        var notice = damage == Damage.Deleted ? "找不到" + slot + "，其他存档没有改动。" : slot + "无法读取，原文件已另行保留，其他存档没有改动。";
        var popup = game.Pages.popupView!;
        // The same popup also asks the load question, so being shown is not enough; the text must
        // match too.
        game.Host.StepUntil(() => popup.isShowingPopup && popup.text!.Text == notice, "the notice: " + notice, 600);
        // A notice offers nothing to decide, so only the confirm button is there.
        Assert.False(popup.cancelGroup!.ActiveSelf);
        game.Driver.Click(popup.confirmBtn!);
        game.Host.Step(2);

        // The player is where they were, and no run was started on the broken save.
        switch (entry)
        {
            case Entry.LoadPage:
                Assert.True(PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true });
                Assert.Equal(PageViewData.StartPage, game.Pages.GetMainPageViewData());
                Assert.Null(GameSession.flowCtrl!.playerData);
                break;
            case Entry.MenuLoad:
                Assert.True(PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true });
                // A pending restart or a story left stopped would harm the run still going on
                // behind the page; stage and map must also be the ones from before.
                Assert.False(GameSession.flowCtrl!.LoadGameAndRestart);
                Assert.False(MistyHarbour.Toolkit.StoryStop.s_isStop);
                Assert.Equal(("C2_LightTheLamp", "Lighthouse"), (StageCtrl.CurrentStage?.Name, ShippedGame.Page.CurMapName));
                break;
            default:
                game.WaitForTitle();
                Assert.Null(StageCtrl.CurrentStage);
                Assert.Null(GameSession.flowCtrl!.playerData);
                break;
        }
        // Long enough for a run started by mistake to have written its automatic save.
        game.Host.StepSeconds(3);
        // Saves are written in the background, so the files are settled before they are looked at.
        BackgroundWrites.WaitForAll();

        Assert.Equal(before, Snapshot(except: target));
        var aside = Directory.GetFiles(SaveLoadManager.SaveFileFolderPath, target + SaveLoadManager.CorruptInfix + "*");
        // A deleted file leaves nothing to keep; a damaged one must have one copy with the very
        // bytes Spoil wrote, even when that is zero bytes.
        if (damaged == null)
            Assert.Empty(aside);
        else
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
        // Holds for both outcomes: the file was deleted, or it was moved from its place when kept
        // aside.
        Assert.False(File.Exists(SaveLoadManager.PathOf(target)));
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith(UnknownRoleLog, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_automatic_save_at_start_up_is_kept_aside_said_once_and_leaves_the_slots_within_reach()
    {
        // JSON cut off inside the first list entry, so it cannot be parsed.
        const string broken = "{\"floatDataList\":[{\"key\":\"san\",";
        using var game = new ShippedGame("damaged-at-start", AtTheStoreRoom, beforeBoot: () =>
        {
            // Has to come before the next write, because it loads the automatic save that the
            // write then breaks.
            WriteSlots();
            File.WriteAllText(SaveLoadManager.PathOf(SaveLoadManager.DefaultSaveFileName), broken);
        });
        var popup = game.Pages.popupView!;
        game.Host.StepUntil(() => popup.isShowingPopup, "the notice of the automatic save", 120);
        Assert.Equal("自动存档无法读取，原文件已另行保留，其他存档没有改动。", popup.text!.Text);
        Assert.False(popup.cancelGroup!.ActiveSelf);
        var title = (StartPage)PageViewData.StartPage.pageView!;
        // Continue is off while load stays on, so the player can still get to the slots.
        Assert.False(title.continueGameBtn!.Enabled);
        Assert.True(title.loadGameBtn!.Enabled);
        game.Driver.Click(popup.confirmBtn!);
        game.Host.Step(2);
        Assert.False(popup.isShowingPopup);
        var aside = Assert.Single(Directory.GetFiles(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.DefaultSaveFileName + SaveLoadManager.CorruptInfix + "*"));
        Assert.Equal(broken, File.ReadAllText(aside));

        // The intact slot loads from the title; the notice is not said again on the way.
        var before = Snapshot(except: SaveLoadManager.SystemSaveFileName);
        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        Assert.False(slots.autoSaveSlot!.hasSaveData);
        Assert.True(slots.slotList[2].hasSaveData);
        Assert.False(popup.isShowingPopup);
        game.Driver.Click(slots.slotList[2].slotBtn!);
        game.Host.StepUntil(() => popup.isShowingPopup, "the load question", 60);
        // Compared before the confirm click, since the run it starts may write an automatic save
        // of its own.
        Assert.Equal(before, Snapshot(except: SaveLoadManager.SystemSaveFileName));
        game.Driver.Click(popup.confirmBtn!);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        // Marks are the slot index plus one, so 3 proves that the slot at index 2 was loaded and
        // not a neighbour.
        Assert.Equal(3f, ShippedGame.Store.GetFloat("SlotMark"));
    }

    /// <summary>The run of every save here: the lighthouse's store room, played as the keeper's helper.</summary>
    private static void AtTheStoreRoom(PlayerData store)
    {
        store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
        store.SetFloat(FlowKeys.San, 45);
    }

    /// <summary>Three intact slots beside the automatic save, each marked with its number, and a stage record.</summary>
    private static void WriteSlots()
    {
        var run = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        for (var slot = 0; slot < 3; slot++)
        {
            // One store is reused and its mark overwritten before each save, giving the slots 1, 2
            // and 3 with otherwise equal run values.
            run.SetFloat("SlotMark", slot + 1);
            Assert.True(SaveLoadManager.SavePlayerData(run, SaveLoadManager.GetSaveSlotName(slot), timeStamp: true));
        }
        var stages = new PlayerData();
        stages.SetFloat("C2_LightTheLamp", 1f);
        Assert.True(SaveLoadManager.SaveStage(stages));
    }

    private static SaveSlotView OpenLoadPage(ShippedGame game, Entry entry)
    {
        if (entry == Entry.MenuLoad)
            return game.OpenSlotsFromTheMenu(save: false);
        game.ClickTitle(p => p.loadGameBtn);
        // An active page is not enough: while the click blocker is up, a click on a row could be
        // lost.
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf,
            "the load page", 300);
        return (SaveSlotView)PageViewData.SaveSlotView.pageView!;
    }

    /// <summary>Breaks the file as the damage says; the bytes left in it, none when it is deleted.</summary>
    private static byte[]? Spoil(string fileName, Damage damage)
    {
        var path = SaveLoadManager.PathOf(fileName);
        var good = File.ReadAllText(path);
        string? text = damage switch
        {
            Damage.Truncated => good[..(good.Length / 2)],
            Damage.Empty => "",
            Damage.NotJson => "this is not a save",
            Damage.JsonArray => "[1,2,3]",
            Damage.NumberForText => good.Replace("\"value\":\"C2_LightTheLamp\"", "\"value\":7", StringComparison.Ordinal),
            _ => null,
        };
        if (text == null)
        {
            File.Delete(path);
            return null;
        }
        // Guards the cases themselves: if the save's layout changed and Replace found nothing, the
        // file would stay intact and the test would prove nothing.
        Assert.NotEqual(good, text);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>Every file of the save folder but one (and the damaged ones kept aside), by name, with its bytes.</summary>
    private static SortedDictionary<string, string> Snapshot(string except)
    {
        // A write still under way could otherwise be caught half done or missed.
        BackgroundWrites.WaitForAll();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(SaveLoadManager.SaveFileFolderPath))
        {
            var name = Path.GetFileName(path);
            // Kept-aside copies are skipped because they appear between the two snapshots by
            // design; the test checks them separately.
            if (name == except || name.Contains(SaveLoadManager.CorruptInfix, StringComparison.Ordinal))
                continue;
            // Hex text compares by content, where byte arrays would compare by reference under
            // plain equality.
            files[name] = Convert.ToHexString(File.ReadAllBytes(path));
        }
        return files;
    }
}
