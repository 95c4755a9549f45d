using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Pages;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The hedge maze on the real walk-map page, walked by keys and its exit buttons clicked.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MazeGamePlayTests : IDisposable
{
    /// <summary>The maze's room pictures, served so that the rooms show them.</summary>
    private static readonly string[] RoomPictures = Enumerable.Range(1, 6).Select(n => "UIRes/C5S1R2Res/" + n + ".png").ToArray();

    private readonly WalkWorld world = new(null, RoomPictures);
    private readonly Routine walk;

    public MazeGamePlayTests()
    {
        walk = world.Enter("MazeRoom_FromRooms");
        world.Run("SetWalkSpeed_450");
        world.Host.StepUntil(() => world.Store.GetFloat(MazeGamePlay.RoomIDKey) == 1f, "maze room 1", 60);
    }

    public void Dispose()
    {
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.A, false);
        world.Dispose();
    }

    private static MazeGamePlay Maze => (MazeGamePlay)WalkWorld.Room.gamePlay!;

    private float RoomId => world.Store.GetFloat(MazeGamePlay.RoomIDKey);

    /// <summary>Walks to a place (unless the player stands there), then clicks the exit button offered there.</summary>
    private void UseExitAt(float x)
    {
        StandAt(x);
        world.Driver.Click(WalkWorld.Room.CurrentItem!.interactiveBtn!);
    }

    /// <summary>The way out's question, once it is asked: whether to leave, the night's walk ending.</summary>
    private MistyHarbour.Pages.Popups.PopupView AskedToLeave()
    {
        var popup = world.Pages.Pages.popupView!;
        world.Host.StepUntil(() => popup.isShowingPopup, "the question before the way out", 60);
        world.Host.Step(2);
        return popup;
    }

    /// <summary>
    /// The way out says first that it ends the night's walk and offers to stay: staying keeps the player in the
    /// maze room, free to walk; asked again, leaving ends the walk.
    /// </summary>
    [Fact]
    public void The_way_out_asks_first_and_staying_keeps_the_player_in_the_maze()
    {
        ToRoom(900f, 2);
        ToRoom(900f, 3);
        UseExitAt(600f);
        var popup = AskedToLeave();
        world.Driver.Click(popup.cancelBtn!);
        world.Host.StepSeconds(2);
        Assert.False(walk.IsDone);
        Assert.Equal(0f, world.Store.GetFloat("WalkGameFinish"));
        Assert.True(WalkWorld.Page.IsGameRunning, "staying, the maze room does not run on");

        UseExitAt(600f);
        world.Driver.Click(AskedToLeave().confirmBtn!);
        world.Host.StepUntil(() => walk.IsDone, "the walk's end", 600);
    }

    /// <summary>Walks to a place (unless the player stands there) until the way offered there shows its prompt.</summary>
    private void StandAt(float x)
    {
        if (MathF.Abs(WalkWorld.Player.Visual.PosX - x) >= 40f)
        {
            var key = WalkWorld.Player.Visual.PosX < x ? Key.D : Key.A;
            world.Driver.KeyDown(key);
            try
            {
                world.Host.StepUntil(() => MathF.Abs(WalkWorld.Player.Visual.PosX - x) < 40f, "the exit at " + x, 60 * 20);
            }
            finally
            {
                world.Driver.KeyUp(key);
            }
        }
        world.Host.StepUntil(() => WalkWorld.Room.CurrentItem?.interactiveBtn?.SceneObject.ActiveInHierarchy == true, "the exit button", 60);
        Assert.Equal(x, WalkWorld.Room.CurrentItem!.Visual.PosX);
    }

    /// <summary>The source language's table: what a prompt's key says.</summary>
    private static readonly Dictionary<string, string> Texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Language", "zh-hans.json")))!;

    /// <summary>The words of the prompt the player stands by, by the text its caption is bound to.</summary>
    private static string PromptWords()
    {
        var caption = WalkWorld.Room.CurrentItem!.interactiveBtn!.SceneObject.GetComponentInChildren<Loom.UI.Label>()!;
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        var key = caption.SceneObject.GetComponent<Localizer_Text>()!.args![0].key!;
        return Texts[key];
    }

    /// <summary>E at the place: the way or piece the player stands by.</summary>
    private void PressEAt(float x)
    {
        StandAt(x);
        world.Driver.PressKey(Key.E);
    }

    private void ToRoom(float exitX, int room)
    {
        UseExitAt(exitX);
        world.Host.StepUntil(() => RoomId == room && !WalkWorld.Page.IsPlayAnimation, "maze room " + room, 300);
    }

    /// <summary>Takes the map piece lying at the place: its item notice comes up and is closed.</summary>
    private void TakePieceAt(float x, int piece)
    {
        UseExitAt(x);
        world.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is TestPage { SceneObject.ActiveInHierarchy: true }, "the piece's notice", 300);
        Assert.Equal(MazeGamePlay.MapKeyPrefix + piece, world.Flow.RewardData);
        world.Driver.Click(((TestPage)PageViewData.CommonRewardView.pageView!).doneBtn!);
        world.Host.StepUntil(() => !WalkWorld.Page.IsShowNotice, "the notice to close", 120);
        Assert.Equal(1f, world.Store.GetFloat(MazeGamePlay.MapKeyPrefix + piece));
    }

    /// <summary>The maze room's background picture, and its foreground picture while one is shown.</summary>
    private static (string Back, string? Front) Pictures =>
        (Maze.imgBG!.Sprite!.Name, Maze.imgFG!.SceneObject.ActiveSelf ? Maze.imgFG.Sprite!.Name : null);

    [Fact]
    public void E_takes_the_piece_and_the_ways_the_player_stands_by_and_each_prompt_says_in_words_where_it_leads()
    {
        StandAt(-500f);
        Assert.Equal("捡起地图碎片", PromptWords());
        world.Driver.PressKey(Key.E);
        world.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is TestPage { SceneObject.ActiveInHierarchy: true }, "the piece's notice", 300);
        world.Driver.Click(((TestPage)PageViewData.CommonRewardView.pageView!).doneBtn!);
        world.Host.StepUntil(() => !WalkWorld.Page.IsShowNotice, "the notice to close", 120);
        Assert.Equal(1f, world.Store.GetFloat(MazeGamePlay.MapKeyPrefix + "2"));

        StandAt(900f);
        Assert.Equal("往右走", PromptWords());
        world.Driver.PressKey(Key.E);
        world.Host.StepUntil(() => RoomId == 2 && !WalkWorld.Page.IsPlayAnimation, "maze room 2", 300);
        Assert.Equal(-900f, WalkWorld.Player.Visual.PosX);
        Assert.Equal("往左走", PromptWords());
        StandAt(0f);
        Assert.Equal("崖边！往下是断崖", PromptWords());
        PressEAt(900f);
        world.Host.StepUntil(() => RoomId == 3 && !WalkWorld.Page.IsPlayAnimation, "maze room 3", 300);
        StandAt(600f);
        Assert.Equal("走出迷宫", PromptWords());
        world.Driver.PressKey(Key.E);
        world.Driver.Click(AskedToLeave().confirmBtn!);
        world.Host.StepUntil(() => walk.IsDone, "the walk's end", 600);
        Assert.Equal(0f, world.Store.GetFloat(MazeGamePlay.ResultKey));
    }

    [Fact]
    public void Walked_through_three_rooms_by_its_exits_the_maze_pools_its_buttons()
    {
        Maze.noForegroundTextureId = 3; // as the picture set without a foreground would be authored
        Assert.Equal(0f, WalkWorld.Player.Visual.PosX);
        Assert.Equal(("1", "2"), Pictures);
        Assert.Equal(2, Maze.ClonedButtons); // the way right and the map piece
        ToRoom(900f, 2);
        Assert.Equal(("3", null), Pictures);
        Assert.Equal(-900f, WalkWorld.Player.Visual.PosX);
        Assert.Equal(3, Maze.ClonedButtons); // two pooled, one more cloned
        Assert.Equal(3, Maze.usedInteractiveItemlist.Count);
        ToRoom(-900f, 1);
        Assert.Equal(900f, WalkWorld.Player.Visual.PosX);
        Assert.Equal(2, Maze.usedInteractiveItemlist.Count);
        ToRoom(900f, 2);
        ToRoom(900f, 3);
        Assert.Equal(("5", "6"), Pictures);
        Assert.Equal(-900f, WalkWorld.Player.Visual.PosX);
        Assert.Equal(3, Maze.ClonedButtons);
        Assert.Equal(3, Maze.usedInteractiveItemlist.Count + Maze.interactiveItemPool.Count);

        // Entered again, the maze starts over in its room 1.
        world.Run("EnterMap_MazeRoom_FromRooms");
        world.Host.StepUntil(() => RoomId == 1f && WalkWorld.Player.Visual.PosX == 0f, "maze room 1 again", 60);
        Assert.Equal(("1", "2"), Pictures);
    }

    /// <summary>The addresses the maze's own picture owners hold.</summary>
    private static List<string> HeldPictures() => LoadManager.TaskDic.Keys.OfType<AssetUser>()
        .Where(u => u.UserName.StartsWith("Maze:", StringComparison.Ordinal))
        .Select(LoadManager.HeldAddress<Loom.Graphics.Sprite>).OfType<string>().ToList();

    [Fact]
    public void Every_picture_shown_stays_held_under_its_own_owner_until_the_maze_is_left()
    {
        ToRoom(900f, 2);
        ToRoom(900f, 3);
        Assert.All(RoomPictures, p => Assert.Contains(p, HeldPictures()));
        world.Leave();
        Assert.Empty(HeldPictures());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void The_way_out_ends_the_walk_and_earns_the_achievement_only_without_map_pieces_two_and_three(int piece, bool achievement)
    {
        var pieceView = Maze.mapInterPlus!.visual!;
        Assert.True(pieceView.ActiveInHierarchy); // room 1 has piece 2 lying in it
        if (piece == 2)
        {
            TakePieceAt(-500f, 2);
            Assert.False(pieceView.ActiveInHierarchy);
            Assert.Null(WalkWorld.Room.CurrentItem); // the piece's button went with it
        }
        ToRoom(900f, 2);
        Assert.False(pieceView.ActiveInHierarchy); // no piece lies in room 2
        ToRoom(900f, 3);
        Assert.True(pieceView.ActiveInHierarchy);
        if (piece == 3)
        {
            TakePieceAt(-300f, 3);
            Assert.False(pieceView.ActiveInHierarchy);
        }
        UseExitAt(600f);
        world.Driver.Click(AskedToLeave().confirmBtn!);
        world.Host.StepUntil(() => walk.IsDone, "the walk's end", 600);
        Assert.Equal(achievement, world.Achievements.Unlocked.Contains(Achievement.ACH_44));
        Assert.Equal(0f, world.Store.GetFloat(MazeGamePlay.ResultKey));
    }

    /// <summary>The words a sign of the maze room shown says, by the text its label is bound to, with its plate's colour.</summary>
    private static List<(string Words, Loom.Color Plate)> SignsShown() => Maze.Signs
        .Select(s => (Texts[s.SceneObject.GetComponentInChildren<Loom.UI.Label>()!.SceneObject.GetComponent<Localizer_Text>()!.args![0].key!],
            s.SceneObject.FindDescendant("Plate")!.GetComponent<Loom.UI.Image>()!.Color))
        .ToList();

    [Fact]
    public void Every_way_of_a_room_stands_as_a_sign_at_its_place_and_the_cliffs_warns_in_words_and_colour()
    {
        Assert.Equal([("往右走", Loom.Color.White)], SignsShown());
        // Each sign stands at its way's place (drawn in from the screen's edge while that place lies past it).
        Assert.Equal(900f, PromptPlacement.HomePosition(Maze.Signs.Single()).X);
        ToRoom(900f, 2);
        Assert.Equal(3, Maze.Signs.Count);
        Assert.All(Maze.Signs, s => Assert.True(s.SceneObject.ActiveInHierarchy));
        Assert.Equal([-900f, 900f, 0f], Maze.Signs.Select(s => PromptPlacement.HomePosition(s).X));
        var signs = SignsShown();
        Assert.Equal(["往左走", "往右走", "崖边！往下是断崖"], signs.Select(s => s.Words));
        Assert.Equal(Maze.warningTint, signs[2].Plate);
        Assert.NotEqual(Loom.Color.White, Maze.warningTint);
        Assert.All(signs.Take(2), s => Assert.Equal(Loom.Color.White, s.Plate));
        // Back in room 1 its one sign again, the pooled ones put away.
        ToRoom(-900f, 1);
        Assert.Equal([("往右走", Loom.Color.White)], SignsShown());
        Assert.Equal(1, Maze.roomDataRoot!.SceneObject.Parent!.FindDescendant("Signs")!.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void The_cliff_sets_the_result_and_ends_the_walk()
    {
        ToRoom(900f, 2);
        UseExitAt(0f);
        world.Host.StepUntil(() => WalkWorld.Room.SceneObject.FindChild("Window_BadEnd")!.ActiveSelf, "the fall", 60);
        world.Host.StepUntil(() => walk.IsDone, "the walk's end", 600);
        Assert.Equal(1f, world.Store.GetFloat(MazeGamePlay.ResultKey));
        Assert.Contains("timing_maze_cliff", world.Teller.Lines);
        Assert.DoesNotContain(Achievement.ACH_44, world.Achievements.Unlocked);
    }

    [Theory]
    [InlineData("three")]
    [InlineData("7")]
    [InlineData("0")]
    public void An_exit_into_a_room_the_maze_does_not_hold_is_logged_and_ignored(string rootName)
    {
        Maze.roomDataRoot!.Transform.GetChild(1).SceneObject.Name = rootName;
        UseExitAt(900f);
        var place = WalkWorld.Player.Visual.PosX;
        world.Host.Step(60);
        Assert.Equal(1f, RoomId);
        Assert.Equal(place, WalkWorld.Player.Visual.PosX);
        Assert.False(WalkWorld.Page.IsPlayAnimation);
        Assert.Contains(WalkWorld.Errors, e => e.Contains("出口指向的房间名不是房间号：" + rootName, StringComparison.Ordinal));
    }
}
