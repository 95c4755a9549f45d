using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Tests.Support;

/// <summary>The hedge maze of the shipped game reached and walked by keys: into it from the store room, from room to room, to a way's prompt.</summary>
internal static class ShippedMaze
{
    /// <summary>The maze room the maze shows now.</summary>
    public static float RoomShown => ShippedGame.Store.GetFloat(MazeGamePlay.RoomIDKey);

    /// <summary>A run continued in the lighthouse's store room, then into the maze by its door's map event.</summary>
    public static ShippedGame Enter(string name)
    {
        var game = new ShippedGame(name, store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        ShippedGame.Page.AddMapEvent("EnterMap_MazeRoom_FromRooms");
        game.WaitForWalk("MazeRoom");
        game.Host.StepUntil(() => RoomShown == 1f && !ShippedGame.Page.IsPlayAnimation, "the maze's first room", 120);
        return game;
    }

    /// <summary>Walks by keys to the way at the place until its prompt shows.</summary>
    public static void WalkToThePromptAt(ShippedGame game, float x)
    {
        var player = ShippedGame.Room.GetPlayer()!;
        var key = player.Visual.PosX < x ? Key.D : Key.A;
        game.Driver.KeyDown(key);
        try
        {
            game.Host.StepUntil(() => MathF.Abs(player.Visual.PosX - x) < 40f, "the way at " + x, 60 * 20);
        }
        finally
        {
            game.Driver.KeyUp(key);
        }
        game.Host.StepUntil(() => ShippedGame.Room.CurrentItem?.interactiveBtn?.SceneObject.ActiveInHierarchy == true, "the way's prompt", 60);
    }

    /// <summary>Walks by keys to the way at the place and takes it with E, into a maze room.</summary>
    public static void TakeTheWayAt(ShippedGame game, float x, int room)
    {
        WalkToThePromptAt(game, x);
        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => RoomShown == room && !ShippedGame.Page.IsPlayAnimation, "maze room " + room, 300);
    }
}
