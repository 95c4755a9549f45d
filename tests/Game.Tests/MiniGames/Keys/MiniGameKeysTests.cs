using Loom;
using Loom.UI;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Tests.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Every kind of mini-game of the demo solved by keys alone in its real room: the window opens by the room's own
/// event, the solver only presses keys, and the window's finish lights the stand's lamp as a click would.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class MiniGameKeysTests : IDisposable
{
    private readonly WalkWorld world = new();
    private readonly KeySolver solver;

    public MiniGameKeysTests()
    {
        RandomSource.UseSeed(5);
        solver = new KeySolver(world.Driver);
    }

    public void Dispose()
    {
        RandomSource.Use(null);
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    private GameContainerWindow Open(string entry, string name)
    {
        world.Enter(entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
        var window = Room.SceneObject.FindDescendant("Window_" + name)!.GetComponent<GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window " + name, 300);
        world.Host.Step(2);
        return window;
    }

    private static T Game<T>(GameContainerWindow window) where T : GameContent => Assert.IsType<T>(window.gameContent);

    private void StepUntilSolved(string flag, GameContainerWindow window)
    {
        world.Host.StepUntil(() => world.Store.GetFloat(flag) == 1f && !Room.OpenedWindows.Contains(window), flag + " by keys", 900);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("TurnTiles")]
    [InlineData("MirrorTiles")]
    [InlineData("Clock")]
    [InlineData("BlockBoard")]
    [InlineData("DragBoard")]
    [InlineData("Shunting")]
    [InlineData("Safe")]
    public void A_puzzle_room_game_is_solved_by_keys_alone(string name)
    {
        var window = Open("PuzzleRoom_FromStairs", name);
        switch (name)
        {
            case "BlockBoard":
                solver.Blocks(Game<KlotskiGame>(window), "0-1", "1-1", "1-2");
                break;
            case "DragBoard":
                solver.Blocks(Game<KlotskiGame>(window), "1-0", "2-0");
                break;
            case "Shunting":
                solver.Shunting(Game<KlotskiGame2>(window));
                break;
            case "Safe":
                world.Host.StepUntil(() => world.Teller.Lines.Count == 3, "the three hints", 300);
                solver.Safe(Game<RotateLockGame>(window));
                break;
            case "TurnTiles":
            case "MirrorTiles":
                solver.Tiles(Game<WireConnectGame>(window));
                break;
            case "Clock":
                solver.Clock(Game<RotateClockGame>(window));
                break;
        }
        if (window.gameContent!.solvedMark is { } solved)
            world.Host.StepUntil(() => solved.ActiveInHierarchy, "the solved mark", 120);
        StepUntilSolved("WMPuzzle" + name, window);
    }

    [Theory]
    [InlineData("Chest", "tideChart")]
    [InlineData("Keypad", "WMWorkshopHatchOpen")]
    public void A_workshop_lock_is_opened_by_keys_alone(string name, string flag)
    {
        var window = Open("Workshop", name);
        switch (window.gameContent)
        {
            case CodeLock codeLock:
                world.Host.StepUntil(() => codeLock.codeItemArr.All(w => w!.ItemEnable), "the wheels after the intro", 600);
                solver.Wheels(codeLock);
                break;
            case PasswordGame keypad:
                solver.Keypad(keypad);
                break;
        }
        world.Host.StepUntil(() => window.gameContent!.solvedMark!.ActiveInHierarchy, "the lock's solved word", 120);
        Assert.True(window.SceneObject.ActiveSelf);
        StepUntilSolved(flag, window);
    }

    [Theory]
    [InlineData("Tubes")]
    [InlineData("FlipBook")]
    [InlineData("Ring")]
    [InlineData("PinLock")]
    [InlineData("Jigsaw")]
    [InlineData("Dolls")]
    [InlineData("Reorder")]
    public void A_workbench_game_is_solved_by_keys_alone(string name)
    {
        var window = Open("Workbench_FromPuzzles", name);
        switch (window.gameContent)
        {
            case MistyHarbour.MiniGames.Tubes.TubeGroupGame tubes:
                solver.Tubes(tubes);
                break;
            case MistyHarbour.MiniGames.Tubes.FlipBookGame book:
                foreach (var page in book.bookList)
                {
                    for (var taps = 0; !page.IsCorrect && taps <= page.contentList.Count; taps++)
                    {
                        solver.Press(page.btn!);
                        world.Host.StepUntil(() => !page.IsFlipping, "the flip", 120);
                    }
                }
                break;
            case MistyHarbour.MiniGames.Ring.CirclePassword ring:
                var count = ring.btnList.Count;
                for (var i = 0; i < count; i++)
                {
                    world.Host.StepUntil(() => ring.IsAwaitingPress, "the ring waiting", 600);
                    solver.Press(ring.btnList[((-i) % count + count) % count]);
                }
                break;
            case MistyHarbour.MiniGames.PinLock.LockGame pins:
                for (var i = 0; i < pins.PinCount; i++)
                {
                    world.Host.StepUntil(() => pins.CanKick, "the kick's cooldown", 120);
                    solver.Press(pins.kickBtnList[i]);
                }
                break;
            case MistyHarbour.MiniGames.Pieces.JigsawGame jigsaw:
                for (var i = 0; i < jigsaw.itemList.Count; i++)
                    solver.Carry(jigsaw.itemList[i], jigsaw.slotList[i], 0.3);
                break;
            case MistyHarbour.MiniGames.Pieces.SlotGame row:
                solver.Reorder(row);
                break;
            case MistyHarbour.MiniGames.DropSlots.SlotGame1 dolls:
                foreach (var doll in dolls.itemList)
                    solver.Carry(doll, dolls.slotList.Single(s => s.id == doll.id));
                break;
        }
        StepUntilSolved("WMWorkbench" + name, window);
    }

    [Fact]
    public void Enter_and_space_never_close_a_puzzle_and_escape_does()
    {
        var window = Open("PuzzleRoom_FromStairs", "Clock");
        solver.WaitForFocus();
        Assert.NotSame(window.closeBtn, KeySolver.Focused);
        for (var i = 0; i < 12; i++)
        {
            world.Driver.PressKey(Key.Tab);
            Assert.NotSame(window.closeBtn, KeySolver.Focused);
        }
        KeyboardFocus.Current.ClearFocus();
        world.Driver.PressKey(Key.Space);
        world.Driver.PressKey(Key.Enter);
        Assert.True(window.SceneObject.ActiveSelf);

        world.Driver.PressKey(Key.Escape);
        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(window), "Escape to close the puzzle", 120);
    }
}
