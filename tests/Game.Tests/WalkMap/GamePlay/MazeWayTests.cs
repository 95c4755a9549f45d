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
}
