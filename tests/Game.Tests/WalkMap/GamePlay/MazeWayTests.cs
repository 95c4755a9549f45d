using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The shipped hedge maze from its entry, played by a player who goes only by the screen: the signs on the
/// hedge, the map pieces lying in sight, the prompts and the lines. It is left by its way out.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MazeWayTests
{
    private static WalkGame? Walk => PageViewData.WalkGame.pageView as WalkGame;

    [Fact]
    public void From_its_entry_the_maze_is_left_by_its_signs_its_pieces_lines_and_prompts_alone()
    {
        using var game = new ShippedGame("maze-way", beforeBoot: () => TimingRoomsDemo.ShowWhenReady("maze"), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || Walk is { IsGameRunning: true, CurMapName: "MazeRoom" },
            "the maze or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => Walk is { IsGameRunning: true, CurMapName: "MazeRoom" } && !game.Pages.clickBlocker!.ActiveSelf, "the maze", 60 * 60);
        var story = StoryReader.ThroughTheWay(game.Host, game.Driver, game.Pages, () => []);
        bool Free() => Walk is { IsGameRunning: true, CurMapName: "MazeRoom", IsShowAvg: false, IsHandlingMapEvent: false, IsPlayAnimation: false } walk
            && walk.MapEventList.Count == 0 && !StoryReader.Player.IsTelling && game.Pages.GetTopPageViewData() == PageViewData.WalkGame
            && !game.Pages.clickBlocker!.ActiveSelf;
        var store = GameSession.flowCtrl!.playerData!;
        var maze = new MazeReader(game.Host, game.Driver, story.ReadUntil, Free);

        maze.PlayToTheWayOut(() => store.GetFloat("WalkGameFinish") == 1f || game.Pages.GetTopPageViewData() != PageViewData.WalkGame);

        Assert.Equal([1f, 2f, 3f], maze.Rooms);
        Assert.Equal(0f, store.GetFloat(MazeGamePlay.ResultKey));
        Assert.Equal(["地图碎片（东）", "地图碎片（西）"], maze.ItemsTaken);
        // Each piece's line named the way on, and the way out was said.
        Assert.Equal(2, maze.Lines.Count(l => l.Contains("往右走", StringComparison.Ordinal)));
        Assert.Contains(maze.Lines, l => l.Contains("逃出了迷宫", StringComparison.Ordinal));
    }

    /// <summary>
    /// A player who walks the way a sign points on until the hedge stops them stands past the sign's post: the way's
    /// prompt is still shown there, and E takes it.
    /// </summary>
    [Fact]
    public void A_way_to_the_side_shows_its_prompt_and_takes_e_at_the_end_of_the_room_past_its_post()
    {
        using var game = new ShippedGame("maze-way-end", beforeBoot: () => TimingRoomsDemo.ShowWhenReady("maze"), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || Walk is { IsGameRunning: true, CurMapName: "MazeRoom" },
            "the maze or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => Walk is { IsGameRunning: true, CurMapName: "MazeRoom", IsHandlingMapEvent: false } && !game.Pages.clickBlocker!.ActiveSelf
            && !StoryReader.Player.IsTelling, "the maze", 60 * 60);
        var store = GameSession.flowCtrl!.playerData!;
        Assert.Equal(1f, store.GetFloat(MazeGamePlay.RoomIDKey));
        var player = Walk!.CurMap!.GetPlayer()!;
        var post = Walk.CurMap.SceneObject.FindDescendant("MazeRooms")!.FindChild("1")!.FindChild("Right")!.GetComponent<MazeOutPoint>()!.LocalX;

        // Right, on past the sign's post, until the hedge stops the figure.
        game.Driver.KeyDown(Loom.Key.Right);
        try
        {
            var last = float.NaN;
            var still = 0;
            game.Host.StepUntil(() =>
            {
                still = player.Visual.PosX == last ? still + 1 : 0;
                last = player.Visual.PosX;
                return still >= 10;
            }, "the figure to stop at the room's end", 60 * 20);
        }
        finally
        {
            game.Driver.KeyUp(Loom.Key.Right);
        }
        game.Host.Step(2);
        Assert.True(player.Visual.PosX > post + 100f, "the figure stopped at " + player.Visual.PosX + ", by the post at " + post);
        // The prompt itself, not the sign on the hedge that reads the same.
        var prompt = Walk.CurMap.CurrentItem?.interactiveBtn;
        Assert.True(prompt is { SceneObject.ActiveInHierarchy: true }, "no way's prompt at the room's end, by " + Walk.CurMap.CurrentItem?.Name);
        Assert.Equal("往右走", prompt!.SceneObject.GetComponentInChildren<Loom.UI.Label>()!.Text);
        Assert.Contains(game.Driver.VisibleTexts(), t => t == "往右走");

        game.Driver.PressKey(Loom.Key.E);
        game.Host.StepUntil(() => store.GetFloat(MazeGamePlay.RoomIDKey) == 2f, "E to take the way right", 60 * 10);
    }
}
