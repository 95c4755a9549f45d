using Loom;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The hedge maze on the real walk-map page, walked by keys and its exit buttons clicked.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MazeGamePlayTests : IDisposable
{
    private readonly WalkWorld world = new();

    public MazeGamePlayTests()
    {
        world.Enter("MazeRoom_FromRooms");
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

    /// <summary>Walks to a place, then clicks the exit button offered there.</summary>
    private void UseExitAt(float x)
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
        world.Host.StepUntil(() => WalkWorld.Room.CurrentItem?.interactiveBtn?.SceneObject.ActiveInHierarchy == true, "the exit button", 60);
        world.Driver.Click(WalkWorld.Room.CurrentItem!.interactiveBtn!);
    }

    private void ToRoom(float exitX, int room)
    {
        UseExitAt(exitX);
        world.Host.StepUntil(() => RoomId == room && !WalkWorld.Page.IsPlayAnimation, "maze room " + room, 300);
    }

    [Fact]
    public void Walked_through_three_rooms_by_its_exits_the_maze_pools_its_buttons_and_the_way_out_ends_the_walk()
    {
        Assert.Equal(0f, WalkWorld.Player.Visual.PosX);
        Assert.Equal(2, Maze.ClonedButtons); // the way right and the map piece
        ToRoom(900f, 2);
        Assert.Equal(-900f, WalkWorld.Player.Visual.PosX);
        Assert.Equal(3, Maze.ClonedButtons); // two pooled, one more cloned
        Assert.Equal(3, Maze.usedInteractiveItemlist.Count);
        ToRoom(-900f, 1);
        Assert.Equal(900f, WalkWorld.Player.Visual.PosX);
        ToRoom(900f, 2);
        ToRoom(900f, 3);
        Assert.Equal(3, Maze.ClonedButtons);
        UseExitAt(600f);
        world.Host.StepUntil(() => world.Store.GetFloat("WalkGameFinish") == 1f, "the walk's end", 600);
        Assert.Contains(Achievement.ACH_44, world.Achievements.Unlocked); // no map piece 2 or 3 was taken
        Assert.Equal(0f, world.Store.GetFloat(MazeGamePlay.ResultKey));
    }
}
