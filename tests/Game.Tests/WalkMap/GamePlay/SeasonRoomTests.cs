using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The demo's season rooms behind the workbench, their guide figures and their progress key, played through the driver.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SeasonRoomTests : IDisposable
{
    private const string Key = "WMSeasonState";
    private const string Lift = "SeasonLift";
    private const string Winter = "SeasonWinter";

    private RoomWorld? rooms;
    private LogCapture? log;

    public void Dispose()
    {
        log?.Dispose();
        rooms?.Dispose();
    }

    private RoomWorld World => rooms!;

    private static SeasonRoom Season => (SeasonRoom)WalkWorld.Room.gamePlay!;

    private MistyHarbour.Story.State.PlayerData Store => World.World.Store;

    private float State => Store.GetFloat(Key);

    private static bool Held => WalkWorld.Page.IsPlayAnimation;

    private static WalkGameWindow? BlackWord =>
        WalkWorld.Room.OpenedWindows.FirstOrDefault(w => w.Name == SeasonRoom.BlackWordWindowName);

    /// <summary>Enters the room with the key already at the state, as a save or a story would leave it.</summary>
    private void EnterAt(string room, float state)
    {
        rooms = new RoomWorld(room, store => store.SetFloat(Key, state));
        log = new LogCapture("SeasonRoom");
    }

    private void WaitUntil(Func<bool> condition, string what, double seconds = 30) =>
        World.Host.StepUntil(condition, what, Loom.Headless.HeadlessHost.FramesFor(seconds));

    private void ReadBlackWord()
    {
        var read = BlackWord!.SceneObject.Find("ReadBtn")!;
        World.Driver.Click(read);
        WaitUntil(() => State == 3f && !Held, "the black writing's story to move the key on");
    }

    private void Walk(string door, string room)
    {
        World.Use(door);
        WaitUntil(() => WalkWorld.Page.CurMapName == room && WalkWorld.Page.IsGameRunning, "the walk into " + room);
    }

    [Fact]
    public void The_key_leads_through_every_scene_by_story_results_and_doors()
    {
        EnterAt(Lift, 0f);

        // First entry: the pale figure walks ahead, the hero follows its lead; the key is then 1.
        WaitUntil(() => Season.white!.SceneObject.ActiveSelf, "the pale figure");
        Assert.True(Held);
        WaitUntil(() => State == 1f && !Held, "the first-entry scene to end");
        Assert.Contains("season_white_leads", World.World.Teller.Lines);
        Assert.False(Season.white!.SceneObject.ActiveSelf);

        // The free phase: the winter room's desk holds the paper; its story sets the key to 2.
        Walk("WinterDoor", Winter);
        Assert.True(WalkWorld.Room.IsSavable);
        World.Use("Desk");
        WaitUntil(() => BlackWord != null, "the black writing after the two figures' scene");
        Assert.Equal(2f, State);
        Assert.True(Held);
        Assert.True(Season.black!.SceneObject.ActiveSelf);
        Assert.False(Season.white!.SceneObject.ActiveSelf);

        // The writing's story moves the key to 3: the window closes, the hero is free, the dark figure stays.
        ReadBlackWord();
        Assert.Null(BlackWord);
        Assert.True(Season.black!.SceneObject.ActiveSelf);
        WaitUntil(() => !Season.IsPlaying, "the winter room's routine to end in state 3");
        Assert.Empty(World.World.Achievements.Unlocked);

        // Back in the lift room the pale figure takes the paper: its story, the achievement, then the key is 4.
        Walk("BackDoor", Lift);
        WaitUntil(() => State == 4f, "the paper scene");
        Assert.Contains("“谢谢你。这张卷子，我在这里等了好多个冬天。”", World.World.Teller.Lines);
        Assert.Equal([Achievement.ACH_39], World.World.Achievements.Unlocked);
        Assert.False(Held);
        Assert.True(WalkWorld.Room.IsSavable);

        // Done: the lift now answers and takes the hero down to the lighthouse's stairs.
        World.Use("Lift");
        WaitUntil(() => WalkWorld.Page.CurMapName == "Lighthouse", "the lift down");
    }

    [Fact]
    public void The_black_writing_stays_open_until_the_key_changes_again()
    {
        EnterAt(Winter, 2f);
        WaitUntil(() => BlackWord != null, "the black writing");

        World.Host.StepSeconds(20);
        Assert.NotNull(BlackWord);
        Assert.True(Held);
        Assert.False(WalkWorld.Room.IsSavable);

        ReadBlackWord();
        Assert.Null(BlackWord);
        Assert.Contains(log!.Entries, e => e.Message.Contains("SeasonRoom: 已拿到试卷，但仍在冬之间", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Lift, true)]
    [InlineData(Winter, false)]
    public void The_paper_scene_plays_in_the_lift_room_only(string room, bool plays)
    {
        EnterAt(room, 3f);
        World.Host.StepSeconds(12);

        Assert.Equal(plays ? 4f : 3f, State);
        Assert.Equal(plays, World.World.Achievements.Unlocked.Contains(Achievement.ACH_39));
        Assert.Equal(plays, World.World.Teller.Lines.Contains("白影接过考卷，把卷角一点一点抚平。"));
        Assert.Equal(plays, Season.IsPlaying);
        Assert.False(Held);
        Assert.True(WalkWorld.Room.IsSavable);
    }

    [Fact]
    public void The_paper_scene_shows_the_figures_name_on_its_words_and_none_on_the_narration()
    {
        EnterAt(Lift, 3f);
        WaitUntil(() => State == 4f && !Held, "the paper scene");

        var spoken = World.World.Teller.Spoken;
        string? SpeakerOf(string text) => Assert.Single(spoken, s => s.Text == text).Speaker;
        Assert.Null(SpeakerOf("白影接过考卷，把卷角一点一点抚平。"));
        Assert.Equal("白影", SpeakerOf("“谢谢你。这张卷子，我在这里等了好多个冬天。”"));
        Assert.Null(SpeakerOf("电梯的铁门在身后轻轻响了一声。"));
    }

    /// <summary>Savable after the last refresh: only states 1, 3 and 4 and only while the hero was free then.</summary>
    [Theory]
    [InlineData(Winter, 1f, true, true)]
    [InlineData(Lift, 4f, true, true)]
    [InlineData(Winter, 3f, true, false)]
    [InlineData(Winter, 2f, false, true)]
    [InlineData(Lift, 0f, false, true)]
    [InlineData(Lift, 7f, false, false)]
    public void A_room_is_savable_in_states_one_three_and_four_when_the_refresh_found_the_hero_free(string room, float state, bool savable, bool playing)
    {
        EnterAt(room, state);
        World.Host.StepSeconds(10);

        // The first-entry scene wrote 1 while the hero was still held: state 1 stays unsavable until the key moves.
        Assert.Equal(state == 0f ? 1f : state, State);
        Assert.Equal(savable, WalkWorld.Room.IsSavable);
        Assert.Equal(savable, WalkWorld.Page.SavableState);
        Assert.Equal(playing, Season.IsPlaying);
        if (state == 7f)
            Assert.Contains(WalkWorld.Errors, e => e.Contains("SeasonRoom: 未知的房间状态", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_scene_frees_the_hero_takes_the_handler_off_and_writes_nothing()
    {
        EnterAt(Lift, 0f);
        WaitUntil(() => Season.white!.SceneObject.ActiveSelf && Held, "the pale figure");
        var left = Season;

        World.World.Run("EnterMap_Workbench");
        World.Host.StepSeconds(6);

        Assert.True(left.IsDestroyed);
        Assert.False(Held);
        Assert.Equal(0f, State);
        Assert.Equal(0, left.DataWatches.Count);
        Store.SetFloat(Key, 2f);
        Assert.Equal(0, left.CurState);
        Assert.DoesNotContain("season_white_leads", World.World.Teller.Lines);
    }

    [Fact]
    public void A_scene_that_ends_after_its_run_let_the_store_go_writes_to_no_store()
    {
        EnterAt(Lift, 0f);
        WaitUntil(() => Season.white!.SceneObject.ActiveSelf && Held, "the pale figure");
        var entered = Store;
        var next = new MistyHarbour.Story.State.PlayerData();
        World.World.Flow.playerData = next;

        WaitUntil(() => World.World.Teller.Lines.Contains("season_white_leads"), "the line after the lead");
        World.Host.StepSeconds(1);

        Assert.Equal(0f, entered.GetFloat(Key));
        Assert.False(next.HasFloatKey(Key));
        Assert.Contains(WalkWorld.Errors, e => e.Contains("SeasonRoom: 进入房间时的玩家数据已不在", StringComparison.Ordinal));
        World.World.Flow.playerData = entered;
    }
}
