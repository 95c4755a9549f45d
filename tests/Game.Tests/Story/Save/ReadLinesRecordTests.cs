using Loom;
using Loom.Headless;
using Loom.Storage;
using MistyHarbour.Story;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// The lines read on this installation are kept beside the saves, so a run read on from an earlier save still
/// counts the lines read after it as read: the record outlives the world, takes in a loaded save's lines, and a
/// broken record is logged, kept aside and read as empty.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ReadLinesRecordTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lantern-read-lines-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        HistoryChatMgr.ResetForTests();
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    private string RecordPath => Path.Combine(folder, "Avg", ReadLinesRecord.FileName);

    private static void Read(params int[] indices)
    {
        foreach (var index in indices)
            HistoryChatMgr.RecordReaded(new StoryNodeData { index = index });
    }

    /// <summary>A run's store whose backlog says it had read these lines when it was saved.</summary>
    private static PlayerData SavedRun(params int[] read)
    {
        var store = new PlayerData();
        var backlog = new HistoryChatData();
        backlog.readedNodeList.AddRange(read);
        store.SetString(Const.HistoryChatData, backlog.ToJson());
        return store;
    }

    [Fact]
    public void Lines_read_in_one_world_are_read_in_the_next_loaded_from_an_earlier_save()
    {
        using (HeadlessHost.CreateIn(folder))
        {
            HistoryChatMgr.Init(SavedRun(1));
            Read(2, 3, 2);
        }
        // The host's end waited for the writes: the record stands on disk.
        Assert.Equal("{\"readedNodeList\":[1,2,3]}", File.ReadAllText(RecordPath));

        using (HeadlessHost.CreateIn(folder))
        {
            HistoryChatMgr.ResetForTests();
            // The earlier save knew line 1 and line 9 (read in a run whose record was lost), not 2 and 3.
            HistoryChatMgr.Init(SavedRun(1, 9));

            Assert.Equal([1, 9, 2, 3], HistoryChatMgr.historyChatData!.readedNodeList);
            Assert.True(MistyHarbour.Story.Screen.StoryTellerUI.HasRead(3));
            Assert.False(MistyHarbour.Story.Screen.StoryTellerUI.HasRead(4));
            BackgroundWrites.WaitForAll();
            Assert.Equal("{\"readedNodeList\":[1,2,3,9]}", File.ReadAllText(RecordPath));
        }
    }

    [Fact]
    public void A_new_game_counts_the_lines_read_before_on_this_installation()
    {
        using (HeadlessHost.CreateIn(folder))
        {
            HistoryChatMgr.Init(new PlayerData());
            Read(5, 6);
        }
        using (HeadlessHost.CreateIn(folder))
        {
            HistoryChatMgr.ResetForTests();
            HistoryChatMgr.Init(new PlayerData());
            Assert.Equal([5, 6], HistoryChatMgr.historyChatData!.readedNodeList);
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"readedNodeList\":[1.5]}")]
    [InlineData("{\"readedNodeList\":\"1\"}")]
    public void A_broken_record_is_logged_kept_aside_and_read_as_empty(string text)
    {
        using var host = HeadlessHost.CreateIn(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(RecordPath)!);
        File.WriteAllText(RecordPath, text);
        Log.ClearEntries();
        HistoryChatMgr.ResetForTests();

        HistoryChatMgr.Init(SavedRun(4));

        Assert.Equal([4], HistoryChatMgr.historyChatData!.readedNodeList);
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith("已读记录损坏", error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(RecordPath)!, ReadLinesRecord.FileName + AtomicFile.CorruptInfix + "*"));
        Assert.Contains(aside, error);
        Assert.Equal(text, File.ReadAllText(aside));

        Read(7);
        BackgroundWrites.WaitForAll();
        Assert.Equal("{\"readedNodeList\":[4,7]}", File.ReadAllText(RecordPath));
    }
}
