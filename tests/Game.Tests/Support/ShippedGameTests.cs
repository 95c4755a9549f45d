using Loom.Headless;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.WalkMap;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// A test class whose tests each boot the shipped game: the one game a test booted, read through the same
/// accessors (its host, driver and page stack, the walk page with its room, the run's store), and disposed after it.
/// </summary>
public abstract class ShippedGameTests : IDisposable
{
    private ShippedGame? game;

    /// <summary>The one game the test booted; a second boot in one test is a fault of the test.</summary>
    protected ShippedGame Game
    {
        get => game ?? throw new InvalidOperationException("the test has not booted the game");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (game != null)
            {
                value.Dispose();
                throw new InvalidOperationException("the test has booted a game already");
            }
            game = value;
        }
    }

    protected HeadlessHost Host => Game.Host;

    protected TestDriver Driver => Game.Driver;

    protected UIManager Pages => Game.Pages;

    protected static WalkGame Page => ShippedGame.Page;

    protected static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Room;

    protected static PlayerData Store => ShippedGame.Store;

    /// <summary>Boots the built game with an automatic save at the store room's door, the scene before the lighthouse walk.</summary>
    protected void BootAtTheLighthouseDoor(string name) => game = new ShippedGame(name, store =>
    {
        store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
        store.SetFloat(FlowKeys.San, 45);
    });

    protected void ClickTitle(Func<StartPage, CustomToggle?> which) => Game.ClickTitle(which);

    protected void ReadStory(string what) => Game.ReadStory(what);

    protected void WaitForWalk(string room) => Game.WaitForWalk(room);

    /// <summary>Holds the key down until the player has arrived (at most 15 s of walking), then lets go.</summary>
    protected void WalkUntil(Loom.Key key, Func<bool> arrived, string what)
    {
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(arrived, what, 900);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
            game?.Dispose();
    }
}
