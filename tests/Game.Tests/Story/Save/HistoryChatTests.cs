/*
 * Checks the backlog at two levels: HistoryChatData as JSON text that must survive reading and
 * writing unchanged, and HistoryChatMgr, which keeps the current backlog in static state. Init
 * takes a run's PlayerData and sets up that state from the text under Const.HistoryChatData, so
 * the manager tests call it before recording or inspecting anything. Record and RecordReaded then
 * add to the lists the assertions read.
 */
using Loom;
using Xunit;
using MistyHarbour.Story;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Save;

[Collection(WorldCollection.Name)]
public sealed class HistoryChatTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own world,
    /// disposed when the case ends.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_backlog_json_is_exact_and_reads_back()
    {
        // Key order, the written null and the lack of spaces all count, since the text is compared
        // as a whole.
        const string json = "{\"historyChatList\":[{\"index\":3,\"param\":null},{\"index\":5,\"param\":\"1\"}],\"readedNodeList\":[0,1,2,3]}";

        var data = HistoryChatData.FromJson(json);

        Assert.Equal(json, data.ToJson());
        Assert.Equal("{\"historyChatList\":[],\"readedNodeList\":[]}", new HistoryChatData().ToJson());
        // A missing list and an unknown key are both tolerated.
        Assert.Equal([7], HistoryChatData.FromJson("{\"readedNodeList\":[7],\"x\":1}").readedNodeList);
    }

    /// <summary>
    /// A null speaker is left out on writing, unlike a null param, so entries with and without one
    /// can mix in a list.
    /// </summary>
    [Theory]
    [InlineData("{\"historyChatList\":[{\"index\":3,\"param\":null,\"speaker\":\"月\"},{\"index\":5,\"param\":\"1\",\"speaker\":\"守灯人\"}],\"readedNodeList\":[3,5]}", "月", "守灯人")]
    [InlineData("{\"historyChatList\":[{\"index\":3,\"param\":null},{\"index\":5,\"param\":\"1\",\"speaker\":\"守灯人\"}],\"readedNodeList\":[3,5]}", null, "守灯人")]
    [InlineData("{\"historyChatList\":[{\"index\":3,\"param\":null},{\"index\":5,\"param\":\"1\"}],\"readedNodeList\":[3,5]}", null, null)]
    public void A_backlog_with_or_without_its_speakers_reads_back_and_writes_the_same_text(string json, string? first, string? second)
    {
        var data = HistoryChatData.FromJson(json);

        Assert.Equal([first, second], data.historyChatList.Select(e => e.speaker));
        Assert.Equal(json, data.ToJson());
        Assert.Equal(json, HistoryChatData.FromJson(data.ToJson()).ToJson());
    }

    [Theory]
    [InlineData("home-day2")]
    [InlineData("confession")]
    [InlineData("manual-slot")]
    public void A_backlog_saved_by_the_earlier_build_is_read_as_it_was(string folder)
    {
        // Written before the backlog kept its speakers: every entry reads without one, and writes back unchanged.
        foreach (var file in Directory.GetFiles(Fixture.Path("Saves/EarlierBuild/" + folder), "save*.json"))
        {
            // The backlog is JSON held as a string value inside the save's own JSON, so it is
            // parsed in two steps.
            var saved = PlayerData.FromJson(File.ReadAllText(file));
            var text = saved.GetString(Const.HistoryChatData);
            var data = HistoryChatData.FromJson(text);

            // Assert.All passes on an empty list, so the entries must be shown to exist first.
            Assert.NotEmpty(data.historyChatList);
            Assert.NotEmpty(data.readedNodeList);
            Assert.All(data.historyChatList, e => Assert.Null(e.speaker));
            Assert.Equal(text, data.ToJson());
        }
    }

    [Fact]
    public void Lines_without_text_are_not_recorded_but_choices_always_are()
    {
        HistoryChatMgr.Init(new PlayerData());
        var raised = new List<HistoryChatNodeData>();
        HistoryChatMgr.OnRecord += raised.Add;
        var silent = new StoryNodeData { index = 1 };
        // A lone space counts as no text.
        silent.dialogueData.text = " ";
        var choice = new StoryNodeData { index = 2 };

        HistoryChatMgr.Record(silent);
        HistoryChatMgr.Record(choice, 0);

        // Only the choice arrives: option 0 is recorded as the text "0", although that node was
        // given no text.
        Assert.Equal([(2, "0")], raised.Select(e => (e.index, e.param)));
        // Listeners receive the very object stored in the backlog, not a copy.
        Assert.Same(raised[0], HistoryChatMgr.historyChatData!.historyChatList.Single());
    }

    [Fact]
    public void A_node_is_marked_read_once()
    {
        HistoryChatMgr.Init(new PlayerData());
        var node = new StoryNodeData { index = 6 };

        HistoryChatMgr.RecordReaded(node);
        HistoryChatMgr.RecordReaded(node);

        Assert.Equal([6], HistoryChatMgr.historyChatData!.readedNodeList);
    }

    /// <summary>
    /// One text is no JSON at all; the other two parse but hold a string or a fraction where a
    /// whole number belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"historyChatList\":[{\"index\":\"a\"}]}")]
    [InlineData("{\"readedNodeList\":[1.5]}")]
    public void An_unreadable_backlog_text_starts_an_empty_backlog(string text)
    {
        var store = new PlayerData();
        store.SetString(Const.HistoryChatData, text);
        // Cleared so that the single error expected below can only come from Init.
        Log.ClearEntries();

        HistoryChatMgr.Init(store);

        Assert.Empty(HistoryChatMgr.historyChatData!.historyChatList);
        Assert.StartsWith("backlog text unreadable", Assert.Single(TestWorld.Errors));
        // Init leaves the unreadable text in the store and does not overwrite it with the empty
        // backlog.
        Assert.Equal(text, store.GetString(Const.HistoryChatData));
    }

    [Fact]
    public void A_run_without_a_backlog_key_gets_an_empty_one_and_the_key()
    {
        var store = new PlayerData();

        HistoryChatMgr.Init(store);

        // The key is written at once, before anything has been recorded.
        Assert.True(store.HasStringKey(Const.HistoryChatData));
        Assert.Contains("historyChatData.readedNodeList.Count=0", TestWorld.Infos);
    }
}
