/*
 * Exercises saving, loading, refusing, setting aside and upgrading save files through
 * SaveLoadManager and SaveUpgrade, against real files in the save folder of a TestWorld. A test
 * usually prepares that folder with a fixture, raw text or an earlier save, calls the static
 * managers, then checks both what they read back and what stands on disk. The two views can
 * differ, because global flags and saves made inside WriteBehind are queued for a background
 * writer: a test that reads such a file itself first lets the queue finish.
 * AtomicFile.BeforeReplace is the hook by which tests hold, fail or abort a write just before the
 * finished temporary file takes the save's place.
 */
using Loom.Storage;
using Xunit;
using MistyHarbour.Boot;
using MistyHarbour.Story;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other. These need that, since the
/// clock, the replace hook, the upgrade rules and the loaded backlog are all static and shared.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SaveLoadManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every fact and every theory row, so each has its own world.
    /// The field initializer runs before the constructor body, which means the world already exists
    /// when the clock is set.
    /// </summary>
    private readonly TestWorld world = new();

    /// <summary>
    /// A fixed clock makes stamps predictable: the same moment appears as 2026-03-04T05:06:07 in
    /// SaveTime and as 20260304050607 in the name of a corrupt file set aside.
    /// </summary>
    public SaveLoadManagerTests() => SaveLoadManager.now = () => new DateTime(2026, 3, 4, 5, 6, 7);

    public void Dispose() => world.Dispose();

    private string FileIn(string name) => Path.Combine(TestWorld.SaveFolder, name);

    /// <summary>
    /// Reads the disk itself and so misses writes still in the queue, which the manager's own reads
    /// do see. After a queued write, call BackgroundWrites.WaitForAll or make a direct save before
    /// using this.
    /// </summary>
    private string Text(string name) => File.ReadAllText(FileIn(name));

    /// <summary>
    /// Copies only the *.json files directly in the fixture folder, a rules file among them if
    /// there is one. File.Copy refuses to overwrite, so call this before anything has written a
    /// file of the same name.
    /// </summary>
    private void UseFixture(string folder)
    {
        Directory.CreateDirectory(TestWorld.SaveFolder);
        foreach (var file in Directory.GetFiles(Fixture.Path("Saves/" + folder), "*.json"))
            File.Copy(file, FileIn(Path.GetFileName(file)));
    }

    /// <summary>
    /// One key is enough for most tests: successive saves get different numbers, and the number
    /// read back tells which of them survived.
    /// </summary>
    private static PlayerData StoreWith(string key, float value)
    {
        var store = new PlayerData();
        store.SetFloat(key, value);
        return store;
    }

    /// <summary>
    /// Lets a test mark stages and scenes by bare key, without any stage content being loaded.
    /// </summary>
    private sealed class StageKey(string key) : IStageProgressKey
    {
        public string Key { get; } = key;
    }

    /// <summary>
    /// The game's own flags (a hint or guide seen) are set in the middle of play: their record goes to the background
    /// writer, never to the disk on the loop's thread, and reads see the flag while the writer has not got to it.
    /// </summary>
    [Fact]
    public void A_global_flag_is_written_off_the_loop_and_read_back_at_once()
    {
        // The test's own thread plays the part of the loop. The hook runs on whichever thread does
        // the replacing, so comparing ids tells a write on the loop from one in the background.
        var loop = Environment.CurrentManagedThreadId;
        var replacedOnLoop = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var letGo = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        AtomicFile.BeforeReplace = temp =>
        {
            // A write on the loop is noted and let through, not held: only this thread sets letGo,
            // so waiting here would hang the test instead of failing it.
            if (Environment.CurrentManagedThreadId == loop)
            {
                replacedOnLoop.Enqueue(Path.GetFileName(temp));
                return;
            }
            // Tells the test that the writer has a finished temporary file, then stops it before
            // the replace. Until letGo is set, the flags can't have reached the disk through this
            // write.
            held.Set();
            letGo.Wait();
        };
        try
        {
            SaveLoadManager.SetGlobalBoolData("KeysHintSeen", true);
            SaveLoadManager.SetGlobalStringData("LastGuide", "chat");

            Assert.Empty(replacedOnLoop);
            // Waiting for the writer to be stopped makes the two reads below meaningful, as they
            // run while the record is certainly unwritten. The 30 seconds only limit how long a
            // failure takes.
            Assert.True(held.Wait(TimeSpan.FromSeconds(30)), "the background writer never reached the record");
            Assert.True(SaveLoadManager.GetGlobalBoolData("KeysHintSeen"));
            Assert.Equal("chat", SaveLoadManager.GetGlobalStringData("LastGuide", null));
        }
        finally
        {
            // In a finally block, so that a failed assertion doesn't leave the writer blocked. The
            // hook goes first, so writes that start after the release no longer pass through it.
            AtomicFile.BeforeReplace = null;
            letGo.Set();
        }
        BackgroundWrites.WaitForAll();
        var onDisk = PlayerData.FromJson(Text(SaveLoadManager.SystemSaveFileName));
        Assert.True(onDisk.GetBool("KeysHintSeen", false));
        Assert.Equal("chat", onDisk.GetString("LastGuide"));
        Assert.Empty(TestWorld.Errors);
    }

    [Fact]
    public void Saves_written_behind_read_back_at_once_and_a_later_direct_save_lands_after_them()
    {
        using var letGo = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        // This hook holds any thread that reaches a replace. If WriteBehind wrote on the test's
        // own thread, the test would hang here, not fail.
        AtomicFile.BeforeReplace = _ =>
        {
            held.Set();
            letGo.Wait();
        };
        try
        {
            SaveLoadManager.WriteBehind(() =>
            {
                // Inside WriteBehind the save answers true although its file is only queued; the
                // File.Exists check below shows that nothing has landed yet.
                Assert.True(SaveLoadManager.SaveProgress(StoreWith("Oil", 2), "save.json", timeStamp: true));
                SaveLoadManager.SaveStage(new StageKey("C1_Harbour"), new StageKey("C1_S2_KeeperTalk"));
            });
            Assert.True(held.Wait(TimeSpan.FromSeconds(30)), "the background writer never reached a file");
            // Nothing is on disk yet: the writer is held before its first replace. Reads see the saves all the same.
            Assert.False(File.Exists(FileIn("save.json")));
            Assert.True(SaveLoadManager.HasSaveData("save.json"));
            Assert.Equal(2f, SaveLoadManager.LoadProgress("save.json").GetFloat("Oil"));
            Assert.Equal("save.json", SaveLoadManager.GetLastActiveSaveFileName());
            Assert.Equal(1f, SaveLoadManager.LoadStage().GetFloat("C1_S2_KeeperTalk"));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
            letGo.Set();
        }

        // A save written directly waits for those before it, so the newer one is what stays on disk.
        Assert.True(SaveLoadManager.SaveProgress(StoreWith("Oil", 3), "save.json"));
        // The queued save held 2 and the direct one 3. Had the direct save overtaken the queue,
        // the older 2 would have replaced it afterwards.
        Assert.Equal(3f, PlayerData.FromJson(Text("save.json")).GetFloat("Oil"));
        Assert.Equal(1f, PlayerData.FromJson(Text("StageSave.json")).GetFloat("C1_Harbour"));
        Assert.Empty(TestWorld.Errors);
    }

    /// <summary>
    /// With no files at all, each read gives a default and logs no error: the last active name
    /// falls back to save.json even though that file doesn't exist, and loading it gives an empty
    /// store.
    /// </summary>
    [Fact]
    public void A_fresh_install_has_no_saves_and_continues_from_the_automatic_save()
    {
        Assert.Equal("save.json", SaveLoadManager.GetLastActiveSaveFileName());
        Assert.False(SaveLoadManager.HasSaveData("save.json"));
        Assert.Empty(SaveLoadManager.LoadPlayerData("save.json").floatDataList);
        Assert.Equal("fallback", SaveLoadManager.GetGlobalStringData("Missing", "fallback"));
        Assert.False(SaveLoadManager.GetGlobalBoolData("Missing"));
        Assert.Empty(TestWorld.Errors);
        // The save folder's path ends in a separator. Comparisons with Path.GetDirectoryName,
        // which drops it, have to add it again.
        Assert.Equal(Path.Combine(world.Folder, "Avg") + Path.DirectorySeparatorChar, TestWorld.SaveFolder);
    }

    [Fact]
    public void Saving_stamps_the_store_writes_its_body_and_records_the_last_active_save()
    {
        var store = StoreWith("Oil", 2);
        var seen = "";

        // The callback is handed the store once the version is stamped, so it sees 1.4 although
        // the caller never set it.
        Assert.True(SaveLoadManager.SaveProgress(store, SaveLoadManager.GetSaveSlotName(3), true,
            s => seen = s.GetString("SaveDataVersion")));

        Assert.Equal("1.4", seen);
        // The moment in one culture-free form, whatever the machine's culture.
        const string expectedTime = "2026-03-04T05:06:07";
        // The exact text pins the format: floats keep a decimal part (2.0), and the version comes
        // before the time in the string list.
        Assert.Equal("{\"floatDataList\":[{\"key\":\"Oil\",\"value\":2.0}],\"stringDataList\":[" +
                     "{\"key\":\"SaveDataVersion\",\"value\":\"1.4\"},{\"key\":\"SaveTime\",\"value\":\"" + expectedTime + "\"}]}",
                     Text("save_3.json"));
        Assert.Equal("save_3.json", SaveLoadManager.GetLastActiveSaveFileName());
        // The stamps go into the caller's own store as well as the file, which is why the two
        // texts match with no adjustment.
        Assert.Equal(store.ToJson(), SaveLoadManager.LoadProgress("save_3.json").ToJson());
        // The order of the log matters: the slot is saved first, then named last active, then
        // SystemSave.json is saved. A failure in the slot can thus never leave the record pointing
        // at a save that was not written.
        Assert.Equal(["保存。。。" + FileIn("save_3.json"), "SetLastActiveSaveFileName:save_3.json", "保存。。。" + FileIn("SystemSave.json")],
            TestWorld.Infos.Where(i => !i.StartsWith("SetString:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three saves under three clock times. The first two ask for a stamp and get different ones;
    /// the third, under a 2027 clock, doesn't ask, so the file keeps the 05:09 stamp of the second.
    /// </summary>
    [Fact]
    public void A_time_stamp_changes_per_save_and_a_save_without_one_keeps_the_last()
    {
        var store = new PlayerData();
        SaveLoadManager.SavePlayerData(store, "save.json", true);
        var first = store.GetString("SaveTime");
        SaveLoadManager.now = () => new DateTime(2026, 3, 4, 5, 9, 0);
        SaveLoadManager.SavePlayerData(store, "save.json", true);
        var second = store.GetString("SaveTime");
        SaveLoadManager.now = () => new DateTime(2027, 1, 1);
        SaveLoadManager.SavePlayerData(store, "save.json");

        Assert.NotEqual(first, second);
        Assert.Equal(second, SaveLoadManager.LoadPlayerData("save.json").GetString("SaveTime"));
    }

    [Fact]
    public void Every_file_written_after_a_run_starts_carries_the_version_and_the_backlog()
    {
        var run = new PlayerData();
        // Makes this run's backlog the loaded one. Later writes add it to their file even when the
        // store being written is the stage or system record and not the run.
        HistoryChatMgr.Init(run);
        var node = new StoryNodeData { index = 4 };
        node.dialogueData.text = "雾来了";
        HistoryChatMgr.Record(node);
        HistoryChatMgr.RecordReaded(node);

        SaveLoadManager.SaveProgress(run, "save.json");
        // Each key is marked with 1 exactly as given. The scene key already carries its stage's
        // name, as nothing here joins the two.
        SaveLoadManager.SaveStage(new StageKey("C1_港口"), new StageKey("C1_港口_S1_码头"));
        SaveLoadManager.SetGlobalBoolData("SeenEnding", true);

        // A backlog entry keeps the line's index and parameter, not its text, so the words set on
        // the node above don't appear.
        const string backlog = "{\"historyChatList\":[{\"index\":4,\"param\":null}],\"readedNodeList\":[4]}";
        foreach (var name in new[] { "save.json", "SystemSave.json", "StageSave.json" })
        {
            // No wait is needed after the queued global flag, because LoadPlayerData also sees
            // writes that are still pending.
            var stored = SaveLoadManager.LoadPlayerData(name);
            Assert.Equal(("1.4", backlog), (stored.GetString("SaveDataVersion"), stored.GetString(Const.HistoryChatData)));
        }
        var stages = SaveLoadManager.LoadStage();
        Assert.Equal((1f, 1f), (stages.GetFloat("C1_港口"), stages.GetFloat("C1_港口_S1_码头")));
        Assert.True(SaveLoadManager.GetGlobalBoolData("SeenEnding"));
        Assert.Equal("save.json", SaveLoadManager.GetLastActiveSaveFileName());
        Assert.Contains("保存进度信息。。。" + FileIn("StageSave.json"), TestWorld.Infos);
    }

    [Fact]
    public void The_backlog_travels_with_a_save_into_the_next_run()
    {
        var run = new PlayerData();
        HistoryChatMgr.Init(run);
        var line = new StoryNodeData { index = 2 };
        line.dialogueData.text = "Who lit the lamp?";
        var choice = new StoryNodeData { index = 3 };
        HistoryChatMgr.Record(line);
        // The chosen option goes in as the number 1 and is kept as text, which is why the entry is
        // compared with "1" below.
        HistoryChatMgr.Record(choice, 1);
        HistoryChatMgr.RecordReaded(line);
        SaveLoadManager.SaveProgress(run, "save_1.json");
        // Starting an empty run clears the backlog in memory, so the entries found after the next
        // Init must have come out of the save.
        HistoryChatMgr.Init(new PlayerData());
        Assert.Empty(HistoryChatMgr.historyChatData!.historyChatList);

        // Finds save_1.json by itself, since the successful SaveProgress above also recorded it as
        // last active.
        HistoryChatMgr.Init(SaveLoadManager.LoadPlayerData(SaveLoadManager.GetLastActiveSaveFileName()));

        var data = HistoryChatMgr.historyChatData!;
        Assert.Equal([(2, null), (3, "1")], data.historyChatList.Select(e => (e.index, e.param)));
        Assert.True(data.HasReadNode(2));
        Assert.False(data.HasReadNode(3));
    }

    /// <summary>
    /// Accepted are exactly save.json and save_ followed by ASCII digits and .json, case included.
    /// The full-width digit row rules out a check that takes any Unicode digit, and SystemSave.json
    /// is refused as a progress save although the manager keeps its own record there.
    /// </summary>
    [Theory]
    [InlineData("save.json", true)]
    [InlineData("save_0.json", true)]
    [InlineData("save_12.json", true)]
    [InlineData("save_.json", false)]
    [InlineData("save_1a.json", false)]
    [InlineData("save_-1.json", false)]
    [InlineData("Save.json", false)]
    [InlineData("../save.json", false)]
    [InlineData("..\\..\\x.json", false)]
    [InlineData("/tmp/save_1.json", false)]
    [InlineData("sub/save_1.json", false)]
    [InlineData("save_１.json", false)]
    [InlineData("SystemSave.json", false)]
    [InlineData("", false)]
    public void Only_save_names_can_become_the_last_active_save(string name, bool accepted)
    {
        Assert.Equal(accepted, SaveLoadManager.SaveProgress(new PlayerData(), name));

        Assert.Equal(accepted ? name : "save.json", SaveLoadManager.GetLastActiveSaveFileName());
        // A refused name logs one error. It is counted before HasSaveData is asked, so the number
        // covers only the save and the lookup of the last active name.
        Assert.Equal(accepted ? 0 : 1, TestWorld.Errors.Count);
        Assert.Equal(accepted, SaveLoadManager.HasSaveData(name));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("save_1.json.bak")]
    public void A_stored_last_active_name_outside_the_save_names_falls_back_to_the_automatic_save(string stored)
    {
        // The setter stores any text as it is; the name is checked when it is read back as a file
        // name.
        SaveLoadManager.SetGlobalStringData("LastActiveSaveFileName", stored);
        // Seen from the save folder, ../outside.json leads to this file. Because it really exists,
        // the refusal in that row can't be mistaken for a missing file.
        File.WriteAllText(Path.Combine(world.Folder, "outside.json"), "{}");

        Assert.Equal("save.json", SaveLoadManager.GetLastActiveSaveFileName());
        Assert.Contains("not a save file name, refused: " + stored, TestWorld.Errors);
        Assert.Empty(SaveLoadManager.LoadPlayerData(stored).stringDataList);
        Assert.False(SaveLoadManager.SavePlayerData(new PlayerData(), stored));
    }

    [Fact]
    public void A_corrupt_save_is_moved_aside_and_reads_as_empty()
    {
        UseFixture("corrupt");
        // Taken before the load, because loading moves the unreadable file away.
        var bytes = File.ReadAllBytes(FileIn("save.json"));

        var store = SaveLoadManager.LoadPlayerData("save.json");

        Assert.Empty(store.floatDataList);
        Assert.False(File.Exists(FileIn("save.json")));
        Assert.Equal(bytes, File.ReadAllBytes(FileIn("save.json.corrupt-20260304050607")));
        Assert.StartsWith("save file unreadable", Assert.Single(TestWorld.Errors));
        // Once the file has been moved aside there is no save left to give a version, so there is
        // nothing to upgrade.
        Assert.False(SaveUpgrade.CheckUpdateSaveDataVersion(null, true));
    }

    /// <summary>
    /// The clock stands still, so both files would get the same aside name. The second gets the
    /// suffix -2 and the first stays as it was.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_aside_name()
    {
        Directory.CreateDirectory(TestWorld.SaveFolder);
        File.WriteAllText(FileIn("save.json"), "one");
        SaveLoadManager.LoadPlayerData("save.json");
        File.WriteAllText(FileIn("save.json"), "two");
        SaveLoadManager.LoadPlayerData("save.json");

        Assert.Equal("one", Text("save.json.corrupt-20260304050607"));
        Assert.Equal("two", Text("save.json.corrupt-20260304050607-2"));
    }

    [Fact]
    public void A_corrupt_system_save_is_kept_aside_when_the_next_save_rewrites_it()
    {
        Directory.CreateDirectory(TestWorld.SaveFolder);
        // JSON cut off before its closing brackets, as a half-written file would be.
        const string broken = "{\"floatDataList\":[{\"key\":\"SeenEnding\",\"value\":1.0}";
        File.WriteAllText(FileIn("SystemSave.json"), broken);

        // Recording the last active save means reading SystemSave.json first. That read finds it
        // broken and moves it aside, so the new record doesn't destroy the old text.
        Assert.True(SaveLoadManager.SaveProgress(StoreWith("Oil", 1), "save_2.json"));

        Assert.Equal(broken, Text("SystemSave.json.corrupt-20260304050607"));
        Assert.Equal("save_2.json", SaveLoadManager.GetLastActiveSaveFileName());
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        SaveLoadManager.SetGlobalBoolData("SeenEnding", true);
        // The flag is written in the background; without this wait the file might not exist yet
        // when its text is taken.
        BackgroundWrites.WaitForAll();
        var before = Text("SystemSave.json");

        // Holding the file with no sharing makes it unreadable without making it corrupt. An
        // unreadable file must not be treated as empty, or the next write would replace all its
        // flags with the one being set.
        using (new FileStream(FileIn("SystemSave.json"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            SaveLoadManager.SetGlobalBoolData("Other", true);
            // The stage record is a separate file, so it can still be written. A null scene key
            // marks the stage alone.
            SaveLoadManager.SaveStage(new StageKey("C1"), null);
            // Must come inside the using block: the queued write has to be tried while the file is
            // still held, or it would simply succeed.
            BackgroundWrites.WaitForAll();
        }

        Assert.Equal(before, Text("SystemSave.json"));
        Assert.Contains("save file left untouched, change not written: SystemSave.json", TestWorld.Errors);
        Assert.True(SaveLoadManager.LoadStage().GetBool("C1"));
    }

    /// <summary>
    /// A type of its own, so that it passes through SaveProgress to the test. An IOException from
    /// the same hook is instead caught and reported as a failed save, as a later test relies on.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_crash_between_writing_and_replacing_keeps_the_previous_save()
    {
        SaveLoadManager.SaveProgress(StoreWith("Oil", 1), "save.json");
        var previous = Text("save.json");
        string? tempFile = null;
        // When the hook runs, the temporary file is already complete and lies in the save folder
        // itself, while the save still has its old content. Throwing here stops the write between
        // those two steps.
        AtomicFile.BeforeReplace = temp =>
        {
            tempFile = temp;
            Assert.Equal(TestWorld.SaveFolder, Path.GetDirectoryName(temp) + Path.DirectorySeparatorChar);
            Assert.Contains("\"value\":2.0", File.ReadAllText(temp));
            throw new SimulatedCrash();
        };

        Assert.Throws<SimulatedCrash>(() => SaveLoadManager.SaveProgress(StoreWith("Oil", 2), "save.json"));
        // Cleared at once, as the save further down would otherwise be aborted too.
        AtomicFile.BeforeReplace = null;

        Assert.NotNull(tempFile);
        Assert.Equal(previous, Text("save.json"));
        Assert.Equal(1f, SaveLoadManager.LoadPlayerData("save.json").GetFloat("Oil"));
        Assert.True(SaveLoadManager.SaveProgress(StoreWith("Oil", 3), "save.json"));
        Assert.Equal(3f, SaveLoadManager.LoadPlayerData("save.json").GetFloat("Oil"));
        // After the aborted write and a good one, no temporary file remains. Order() sorts strings
        // by culture, which puts save.json ahead of SystemSave.json; an ordinal sort would put the
        // capital S first.
        Assert.Equal(["save.json", "SystemSave.json"], Directory.GetFiles(TestWorld.SaveFolder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_and_not_made_last_active()
    {
        SaveLoadManager.SaveProgress(StoreWith("Oil", 1), "save_1.json");
        // A folder with the save's name can't be replaced by a file, so the write fails on a real
        // error without any hook.
        Directory.CreateDirectory(FileIn("save_2.json"));

        Assert.False(SaveLoadManager.SaveProgress(StoreWith("Oil", 2), "save_2.json"));

        Assert.Equal("save_1.json", SaveLoadManager.GetLastActiveSaveFileName());
        Assert.Contains(TestWorld.Errors, e => e.StartsWith("save failed, the previous file is kept", StringComparison.Ordinal));
    }

    /// <summary>
    /// The slot is written, but "SystemSave.json" cannot be replaced (a folder stands in its place, or the disk
    /// refuses the write): the save is reported as not made last active, so "continue" never silently resumes
    /// the older save.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slot_save_whose_last_active_record_cannot_be_written_is_reported_as_incomplete(bool folderInItsPlace)
    {
        // Also creates SystemSave.json, which the folder case then deletes to put a folder in its
        // place.
        Assert.True(SaveLoadManager.SaveProgress(StoreWith("Oil", 1), "save_1.json"));
        var record = FileIn(SaveLoadManager.SystemSaveFileName);
        if (folderInItsPlace)
        {
            File.Delete(record);
            Directory.CreateDirectory(record);
        }
        else
        {
            AtomicFile.BeforeReplace = temp =>
            {
                // Temporary files are named with a dot, the target's name and another dot. Only
                // the system record's replace fails; the one for save_2.json goes through, so the
                // slot itself is written.
                if (Path.GetFileName(temp).StartsWith("." + SaveLoadManager.SystemSaveFileName + ".", StringComparison.Ordinal))
                    throw new IOException("No space left on device");
            };
        }
        try
        {
            Assert.Equal(SaveOutcome.NotMadeLastActive, SaveLoadManager.SaveProgressOutcome(StoreWith("Oil", 2), "save_2.json", true));
            // The plain bool folds the incomplete outcome into false. The slot has changed all the
            // same, as the 3 read back below shows.
            Assert.False(SaveLoadManager.SaveProgress(StoreWith("Oil", 3), "save_2.json"));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(3f, SaveLoadManager.LoadPlayerData("save_2.json").GetFloat("Oil"));
        // Only "not save_2.json" is checked, because the two cases differ: in one the earlier
        // record was deleted, in the other it is still there naming save_1.json.
        Assert.NotEqual("save_2.json", SaveLoadManager.GetLastActiveSaveFileName());
        Assert.Contains("save written but not recorded as the last active save: save_2.json", TestWorld.Errors);
        Assert.Contains(TestWorld.Errors, e => e.StartsWith("save failed, the previous file is kept: " + record, StringComparison.Ordinal));
    }

    [Fact]
    public void Upgrading_from_1_0_rewrites_both_files_at_1_4_and_leaves_their_content()
    {
        UseFixture("v1.0");

        // With null the chain starts from the version found in save.json; true makes it write the
        // result of its steps.
        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion(null, true));

        Assert.Equal("{\"floatDataList\":[{\"key\":\"Oil\",\"value\":3.0},{\"key\":\"GameDay\",\"value\":2.0}],\"stringDataList\":[" +
                     "{\"key\":\"CurrentStageName\",\"value\":\"C2_港口\"},{\"key\":\"CurrentStageSceneName\",\"value\":\"S1_码头\"}," +
                     "{\"key\":\"SaveDataVersion\",\"value\":\"1.4\"}]}", Text("save.json"));
        Assert.Equal("{\"floatDataList\":[{\"key\":\"C2_港口\",\"value\":1.0}],\"stringDataList\":[{\"key\":\"SaveDataVersion\",\"value\":\"1.4\"}]}",
                     Text("StageSave.json"));
        // Each step logs its own line, from 1.0 through 1.1, 1.2 and 1.3 to 1.4, and a last line
        // says the newest version is reached. Skipping a step would show up here.
        Assert.Equal(["存档版本升级From[1.0 to 1.1]", "存档版本升级From[1.1 to 1.2]", "存档版本升级From[1.2 to 1.3]", "存档版本升级From[1.3 to 1.4]",
            "存档版本已是最新[1.4]"],
            TestWorld.Infos.Where(i => i.StartsWith("存档", StringComparison.Ordinal)));
    }

    [Fact]
    public void Upgrading_from_1_1_applies_the_content_rules_for_renamed_and_split_scenes()
    {
        UseFixture("v1.1");
        // The rules file is part of the fixture, so UseFixture must have copied it before this
        // line.
        SaveUpgrade.UpgradeRules = SaveUpgradeRules.FromJson(File.ReadAllText(FileIn("upgrade-rules.json")));

        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion());

        var save = SaveLoadManager.LoadPlayerData("save.json");
        Assert.Equal(("C3_灯塔", "S2_登塔", "1.4"), (save.GetString("CurrentStageName"), save.GetString("CurrentStageSceneName"), save.GetString("SaveDataVersion")));
        // Comparing the whole text pins the marks' order and values, including the scene key that
        // stays at 0.0.
        Assert.Equal("{\"floatDataList\":[{\"key\":\"C3_灯塔\",\"value\":1.0},{\"key\":\"C3_灯塔_S1_登塔\",\"value\":1.0}," +
                     "{\"key\":\"C3_灯塔_S2_登塔\",\"value\":1.0},{\"key\":\"C3_灯塔_S1_寻灯\",\"value\":0.0}]," +
                     "\"stringDataList\":[{\"key\":\"SaveDataVersion\",\"value\":\"1.4\"}]}", Text("StageSave.json"));
    }

    [Fact]
    public void Upgrading_from_1_2_changes_nothing_but_the_version()
    {
        UseFixture("v1.2");
        // LoadPlayerData reads the file as it stands and doesn't upgrade it, so this store still
        // says 1.2.
        var before = SaveLoadManager.LoadPlayerData("save.json");

        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion());

        // The "1.2" step writes nothing; the "1.3" step has no rule for this place and only restamps the file.
        var after = SaveLoadManager.LoadPlayerData("save.json");
        Assert.Equal("1.4", after.GetString("SaveDataVersion"));
        // Puts the old version back so that the two texts can be compared whole: any other change
        // made by the upgrade would then show.
        after.SetString("SaveDataVersion", "1.2");
        Assert.Equal(before.ToJson(), after.ToJson());
        Assert.False(File.Exists(FileIn("StageSave.json")));
    }

    [Fact]
    public void An_unknown_version_is_reported_and_left_alone()
    {
        UseFixture("v0.9");
        var before = Text("save.json");

        // No step starts from 0.9, so the answer is false, the file keeps its text and the refusal
        // is logged as information.
        Assert.False(SaveUpgrade.CheckUpdateSaveDataVersion());

        Assert.Equal(before, Text("save.json"));
        Assert.Contains("存档版本[0.9]无法升级到最新版本[1.4]", TestWorld.Infos);
    }

    [Fact]
    public void Without_rewrite_the_chain_only_tells_whether_it_can_upgrade()
    {
        UseFixture("v1.0");
        var before = Text("save.json");

        // With false as the second argument the chain is followed but nothing is written. Null
        // takes the version from the file (1.0), a given version is used instead of it, and 2.0
        // fails because no step leads on from it.
        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion(null, false));
        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion("1.1", false));
        Assert.False(SaveUpgrade.CheckUpdateSaveDataVersion("2.0", false));

        Assert.Equal(before, Text("save.json"));
    }

    [Fact]
    public void No_save_means_no_version_no_error_and_no_files_are_created()
    {
        Assert.False(SaveUpgrade.CheckUpdateSaveDataVersion());
        // Nothing is wrong on a fresh data folder.
        Assert.Empty(TestWorld.Errors);
        Assert.False(SaveLoadManager.HasSaveData("save.json"));
        Assert.False(SaveLoadManager.HasSaveData("StageSave.json"));
    }

    [Fact]
    public void An_upgrade_through_1_1_writes_the_stage_record_even_when_there_was_none()
    {
        // The version is given by hand because there is no save to read it from. The chain creates
        // the stage record from nothing and brings it to 1.4, but doesn't invent a save.json.
        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion("1.0", true));
        Assert.False(SaveLoadManager.HasSaveData("save.json"));
        Assert.True(SaveLoadManager.HasSaveData("StageSave.json"));
        Assert.Equal("1.4", SaveLoadManager.LoadPlayerData("StageSave.json").GetString("SaveDataVersion"));
    }

    /// <summary>
    /// Loads the rules from the content's own settings, so tests using it check the real moves
    /// between stage lines. The rules are static and must be in place before a load or an upgrade
    /// that depends on them.
    /// </summary>
    private static void UseShippedRules() =>
        SaveUpgrade.UpgradeRules = SaveUpgradeRules.FromJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Settings", "SaveUpgrade.json")));

    [Fact]
    public void Upgrading_from_1_3_moves_the_saved_scene_and_its_reached_marks_to_the_line_that_now_holds_them()
    {
        UseFixture("EarlierBuild/confession");
        UseShippedRules();
        var backlog = SaveLoadManager.LoadPlayerData("save.json").GetString(Const.HistoryChatData);

        Assert.True(SaveUpgrade.CheckUpdateSaveDataVersion());

        var save = SaveLoadManager.LoadPlayerData("save.json");
        Assert.Equal(("C2_LampNight", "C2_S3_LampTruth", "1.4"),
            (save.GetString("CurrentStageName"), save.GetString("CurrentStageSceneName"), save.GetString("SaveDataVersion")));
        Assert.Equal(backlog, save.GetString(Const.HistoryChatData));
        var stages = SaveLoadManager.LoadStage();
        Assert.Equal("1.4", stages.GetString("SaveDataVersion"));
        // Marks are copied, not moved: each scene counts as reached under the new line's key and
        // still under the old one. A key is the stage's name, an underscore and the scene's name.
        foreach (var scene in new[] { "C2_S2_LampRoom", "C2_S3_HarbourForum", "C2_S4_ClueBoard", "C2_S3_LampTruth" })
        {
            Assert.Equal(1f, stages.GetFloat("C2_LampNight_" + scene));
            Assert.Equal(1f, stages.GetFloat("C2_LightTheLamp_" + scene));
        }
        Assert.Equal(1f, stages.GetFloat("C2_LampNight"));
        // A scene that stayed in its line is not marked anywhere else; one never reached is not marked at all.
        Assert.False(stages.HasFloatKey("C2_LampNight_C2_S1_ClimbStairs"));
        Assert.False(stages.HasFloatKey("C2_LampNight_C2_S4_FalseLightQuestions"));
        Assert.Contains("存档版本升级From[1.3 to 1.4]", TestWorld.Infos);
    }

    [Fact]
    public void A_slot_of_an_earlier_version_is_upgraded_when_loaded_keeping_its_own_backlog_and_time()
    {
        UseFixture("EarlierBuild/manual-slot");
        UseShippedRules();
        // Parsed straight from the file, as LoadProgress below rewrites it.
        var before = PlayerData.FromJson(Text("save_0.json"));
        // Another run's backlog is loaded, as between runs: the slot must keep its own.
        HistoryChatMgr.Init(new PlayerData());

        // Unlike LoadPlayerData, LoadProgress upgrades an older save and writes it back under the
        // same name.
        var slot = SaveLoadManager.LoadProgress("save_0.json");

        Assert.Equal(("C2_LampNight", "C2_S3_LampTruth", "1.4"),
            (slot.GetString("CurrentStageName"), slot.GetString("CurrentStageSceneName"), slot.GetString("SaveDataVersion")));
        var written = PlayerData.FromJson(Text("save_0.json"));
        Assert.Equal("C2_LampNight", written.GetString("CurrentStageName"));
        Assert.Equal("1.4", written.GetString("SaveDataVersion"));
        Assert.Equal(before.GetString(Const.HistoryChatData), written.GetString(Const.HistoryChatData));
        // The fixed clock would have given another SaveTime had the upgrade stamped one; the
        // player's own time of saving must stay.
        Assert.Equal(before.GetString("SaveTime"), written.GetString("SaveTime"));
        Assert.Equal(before.GetFloat("AvgSceneStoryNodeIndexDelta"), written.GetFloat("AvgSceneStoryNodeIndexDelta"));
        // Loaded again it is already current: nothing more is changed.
        var again = Text("save_0.json");
        SaveLoadManager.LoadProgress("save_0.json");
        Assert.Equal(again, Text("save_0.json"));
    }

    /// <summary>
    /// Covers versions above 1.4, one below the first known step, and a save with no version at
    /// all. Each gives false and an empty store, never a partly read one.
    /// </summary>
    [Theory]
    [InlineData("save.json", "2.0", "存档版本[2.0]无法升级到最新版本[1.4]: save.json")]
    [InlineData("save_1.json", "1.5", "存档版本[1.5]无法升级到最新版本[1.4]: save_1.json")]
    [InlineData("save_2.json", "0.9", "存档版本[0.9]无法升级到最新版本[1.4]: save_2.json")]
    [InlineData("save.json", null, "存档版本号为空: save.json")]
    public void A_save_too_new_or_unknown_is_refused_whole_and_left_as_it_is(string file, string? version, string logged)
    {
        var store = new PlayerData();
        store.SetString("CurrentStageName", "C2_LightTheLamp");
        store.SetString("CurrentStageSceneName", "C2_S3_LampTruth");
        store.SetFloat("KnowsLedger", 1f);
        if (version != null)
            store.SetString("SaveDataVersion", version);
        Directory.CreateDirectory(TestWorld.SaveFolder);
        // Written by hand, because SaveProgress would stamp the current version over the one being
        // tested.
        File.WriteAllText(FileIn(file), store.ToJson());
        // The saved place is one these rules do move at 1.4, so an upgrade wrongly attempted would
        // change the file.
        UseShippedRules();

        Assert.False(SaveLoadManager.TryLoadProgress(file, out var read));

        Assert.Empty(read.floatDataList);
        Assert.Empty(read.stringDataList);
        Assert.Empty(SaveLoadManager.LoadProgress(file).stringDataList);
        Assert.Equal(store.ToJson(), Text(file));
        // Both logs are searched together, so the test fixes the message but not the level it is
        // logged at.
        Assert.Contains(logged, TestWorld.Infos.Concat(TestWorld.Errors));
    }

    /// <summary>
    /// A rule applies only at its own version: the same place moves at 1.4 and stays put at 1.3. A
    /// rule naming the scene beats one for the whole line, so Old/s2 becomes Other/t2 while Old/s1
    /// becomes New/s1. An empty scene stays empty when its line moves.
    /// </summary>
    [Theory]
    [InlineData("1.4", "C2_LightTheLamp", "C2_S3_LampTruth", "C2_LampNight", "C2_S3_LampTruth")]
    [InlineData("1.4", "C2_LightTheLamp", "C2_S1_ClimbStairs", "C2_LightTheLamp", "C2_S1_ClimbStairs")]
    [InlineData("1.3", "C2_LightTheLamp", "C2_S3_LampTruth", "C2_LightTheLamp", "C2_S3_LampTruth")]
    [InlineData("1.4", "Old", "s1", "New", "s1")]
    [InlineData("1.4", "Old", "s2", "Other", "t2")]
    [InlineData("1.4", "Gone", "", "F1_HarbourDays", "")]
    [InlineData("1.2", "C1L5_拯救千夏", "S1_冲进暗室", "C1L5_拯救千夏", "S2_冲进暗室")]
    public void A_step_maps_a_place_by_its_own_rule_then_its_stages(string version, string stage, string scene, string toStage, string toScene)
    {
        // A fresh rules object, not the static one, so the moves added below are seen by this test
        // alone.
        var rules = SaveUpgradeRules.FromJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Settings", "SaveUpgrade.json")));
        // The rule for the whole line is added ahead of the one for scene s2, so the s2 row also
        // shows that the more exact rule wins regardless of order.
        rules.sceneMoves.Add(new SaveUpgradeRules.SceneMove { version = "1.4", line = "Old", toLine = "New" });
        rules.sceneMoves.Add(new SaveUpgradeRules.SceneMove { version = "1.4", line = "Old", scene = "s2", toLine = "Other", toScene = "t2" });
        rules.sceneMoves.Add(new SaveUpgradeRules.SceneMove { version = "1.4", line = "Gone", toLine = "F1_HarbourDays" });

        Assert.Equal((toStage, toScene), rules.MapPosition(version, stage, scene));
    }

    /// <summary>
    /// The rows are an empty text, a move without a version, a move that names a scene but no
    /// target scene, an object where a list belongs, and a number where a key's text belongs. Each
    /// must throw, so that no half-understood rules are ever applied to a save.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"sceneMoves\":[{\"line\":\"A\",\"toLine\":\"B\"}]}")]
    [InlineData("{\"sceneMoves\":[{\"version\":\"1.4\",\"line\":\"A\",\"scene\":\"a\",\"toLine\":\"B\"}]}")]
    [InlineData("{\"sceneRenames\":{}}")]
    [InlineData("{\"stageRecordSplits\":[{\"keys\":[1]}]}")]
    public void Broken_upgrade_rules_fail_to_read(string json)
    {
        Assert.Throws<FormatException>(() => SaveUpgradeRules.FromJson(json));
    }
}
