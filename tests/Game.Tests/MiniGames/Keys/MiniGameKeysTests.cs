/*
 * Drives the walking rooms and their puzzle windows with key presses and checks that the games
 * come to their end. It also holds what the class's tests share: a world and a solver, Open to
 * enter a room and bring up a window, Game to cast its content, and StepUntilSolved to wait for
 * the flag and the closing. The usual path is Open, a choice by name or content type, the solver's
 * method for that game, and then a wait on the store. The fish, the drums and the ghost are played
 * on the world's driver directly, because their keys must follow the hook, the ring or the
 * player's position step by step.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Every kind of mini-game of the demo solved by keys alone in its real room: the window opens by the room's own
/// event, the solver only presses keys, and the window's finish lights the stand's lamp as a click would.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class MiniGameKeysTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no room or store is
    /// carried over through these fields. The initializer runs before the constructor's body, so
    /// the world is built before the seed is set, but no room is entered until after it.
    /// </summary>
    private readonly WalkWorld world = new();
    private readonly KeySolver solver;

    public MiniGameKeysTests()
    {
        // A fixed seed makes the random draws repeat from run to run.
        RandomSource.UseSeed(5);
        solver = new KeySolver(world.Driver);
    }

    public void Dispose()
    {
        // The random source is static and outlives the test, so the seed is taken back here; left
        // in place, it would reach tests of other classes.
        RandomSource.Use(null);
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    /// <summary>
    /// Enters the room, waits until it runs, and lets the room's own event open the window. One
    /// name serves twice: "Clock" adds the event ShowWindow_Clock and looks up the object
    /// Window_Clock. A name without such a window in that room fails at the lookup.
    /// </summary>
    private GameContainerWindow Open(string entry, string name)
    {
        world.Enter(entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
        var window = Room.SceneObject.FindDescendant("Window_" + name)!.GetComponent<GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window " + name, 300);
        // Two more steps pass after the window is listed as open, so no test acts on the very step
        // of its opening.
        world.Host.Step(2);
        return window;
    }

    /// <summary>
    /// IsType wants the exact type and refuses subclasses as well as null, so a drum of one kind is
    /// not taken for the other.
    /// </summary>
    private static T Game<T>(GameContainerWindow window) where T : GameContent => Assert.IsType<T>(window.gameContent);

    /// <summary>
    /// Waits until the flag is exactly 1 and the window has left the opened list, in whichever
    /// order they come. Games that count higher or keep no such flag need a wait of their own.
    /// </summary>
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
        // The choice goes by name because boards share a type: BlockBoard and DragBoard are both
        // KlotskiGame but are given different moves.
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
                // The safe is not touched until the teller holds all three hints.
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
        // The block boards close their window as they come right (the room says the word after it), so their mark
        // is only seen turned on; every other board shows it in its open window.
        var closesAtOnce = name is "BlockBoard" or "DragBoard";
        // A game without a mark goes straight on to the flag. ActiveSelf is the mark's own switch
        // and stays true when the window above it is turned off, whereas ActiveInHierarchy turns
        // false with the window.
        if (window.gameContent!.solvedMark is { } solved)
            world.Host.StepUntil(() => closesAtOnce ? solved.ActiveSelf : solved.ActiveInHierarchy, "the solved mark", 120);
        StepUntilSolved("WMPuzzle" + name, window);
    }

    /// <summary>
    /// The flags are passed in because they do not follow from the window's name, as they do for
    /// the puzzle room and the workbench.
    /// </summary>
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
        // The window must still be up when the solved word shows, so that the player can read it;
        // the closing is waited for only after this.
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
        // A new workbench game needs its case here as well as its InlineData. Without the case no
        // key is pressed, and the test ends in the wait for the flag.
        switch (window.gameContent)
        {
            case MistyHarbour.MiniGames.Tubes.TubeGroupGame tubes:
                solver.Tubes(tubes);
                break;
            case MistyHarbour.MiniGames.Tubes.FlipBookGame book:
                solver.FlipBook(book);
                break;
            case MistyHarbour.MiniGames.Ring.CirclePassword ring:
                solver.Ring(ring);
                break;
            case MistyHarbour.MiniGames.PinLock.LockGame pins:
                solver.Pins(pins);
                break;
            case MistyHarbour.MiniGames.Pieces.JigsawGame jigsaw:
                solver.Jigsaw(jigsaw);
                break;
            case MistyHarbour.MiniGames.Pieces.SlotGame row:
                solver.Reorder(row);
                break;
            case MistyHarbour.MiniGames.DropSlots.SlotGame1 dolls:
                solver.Dolls(dolls);
                break;
        }
        StepUntilSolved("WMWorkbench" + name, window);
    }

    /// <summary>Enters the forest with its first entry seen (played in the side routes' test) and opens one of its windows.</summary>
    private GameContainerWindow OpenInForest(string name)
    {
        // The state has to be in the store before Open enters the forest.
        world.Store.SetFloat(ForestGamePlay.key_BirdState, 1f);
        return Open("Forest_FromBoathouse", name);
    }

    [Fact]
    public void The_forest_web_is_mended_by_keys_alone()
    {
        var window = OpenInForest("Spiderweb");
        solver.Web(Game<OneStrokeDrawGame>(window));
        // The web is mended once its value reaches 3, so StepUntilSolved, which wants exactly 1,
        // would not do.
        world.Host.StepUntil(() => world.Store.GetFloat(ForestGamePlay.key_SpiderWebFix) >= 3f && !Room.OpenedWindows.Contains(window), "the web mended by keys", 600);
    }

    [Fact]
    public void A_wrong_key_on_the_web_breaks_the_stroke_and_says_so()
    {
        var window = OpenInForest("Spiderweb");
        var web = Game<OneStrokeDrawGame>(window);
        solver.WaitForFocus();
        var first = web.segments[0];
        // The first point starts the stroke and the second completes one thread, which brings
        // passNumber to 1. Going back over that thread drops the count to 0 and returns the
        // drawing to Idle.
        solver.Press(first.point1!);
        solver.Press(first.point2!);
        Assert.Equal(1, web.passNumber);
        solver.Press(first.point1!); // back over the thread just drawn
        Assert.Equal(0, web.passNumber);
        Assert.Equal(OneStrokeDrawGame.DrawState.Idle, web.drawState);
        Assert.True(web.brokenTip!.ActiveInHierarchy, "the broken stroke is told");
    }

    [Fact]
    public void A_fish_is_caught_by_holding_space_alone()
    {
        var window = OpenInForest("Fish");
        var fishing = Game<FishGame>(window);
        solver.WaitForFocus();
        Assert.Same(fishing.fishBtn!.SceneObject, KeySolver.Focused!.SceneObject);
        var held = false;
        // The loop ends as soon as the window closes, and after 3600 steps at the latest, so a
        // fish that is never caught cannot hang the test.
        for (var frame = 0; frame < 60 * 60 && window.SceneObject.ActiveSelf; frame++)
        {
            // As a player watching the hook: pull while it is below the fish.
            var below = fishing.hookPos < fishing.fishPos;
            // A key event is sent only when the wish changes, so a long pull is one KeyDown held
            // over many steps and not a row of presses.
            if (below != held)
            {
                if (below)
                    world.Driver.KeyDown(Key.Space);
                else
                    world.Driver.KeyUp(Key.Space);
                held = below;
            }
            world.Host.Step();
            if (held)
                Assert.True(fishing.IsFishBtnDown || !window.SceneObject.ActiveSelf, "Space on the reel pulls");
        }
        // The window may close in the middle of a pull, so Space is let go before the wait.
        world.Driver.KeyUp(Key.Space);
        world.Host.StepUntil(() => world.Store.GetFloat(ForestGamePlay.key_Fish) == 1f && !Room.OpenedWindows.Contains(window), "the fish by keys", 600);
    }

    /// <summary>Watches the ring shrink to the middle of the band, then strikes with Enter on the focused drum.</summary>
    private void StrikeInTime(DrumGameBase drum)
    {
        // The middle leaves room on both sides of the band: with sizes 100 and 140 the strike
        // waits for 120. The ring shrinks in steps and may already be a little under the middle
        // when the wait ends.
        var middle = (drum.minSize + drum.maxSize) * 0.5f;
        world.Host.StepUntil(() => drum.rectBreath!.SizeDelta.X <= middle, "the ring in the band", 600);
        // Enter goes to whatever holds the focus, so the drum is checked to have it before the
        // strike.
        Assert.Same(drum.btn!.SceneObject, KeySolver.Focused?.SceneObject);
        world.Driver.PressKey(Key.Enter);
    }

    [Fact]
    public void The_stump_is_chopped_in_time_by_keys_alone()
    {
        var window = OpenInForest("Drum");
        var stump = Game<DrumGame2>(window);
        world.Host.StepUntil(() => KeySolver.Focused?.SceneObject == stump.btn!.SceneObject, "the drum taking the focus", 120);
        // There is one level for each authored speed, and levels count from 1: three speeds give
        // levels 1 to 3.
        for (var level = 1; level <= stump.randomBreathSpeed.Length; level++)
        {
            var playing = level;
            // The last result must be cleared as well as the level raised. Otherwise the check
            // after the strike could pass on the Hit left from the level before.
            world.Host.StepUntil(() => stump.curLevel == playing && stump.gameResult == DrumGame2.NoResult, "the stump's level " + level, 300);
            StrikeInTime(stump);
            Assert.Equal(DrumGame2.Hit, stump.gameResult);
        }
        world.Host.StepUntil(() => world.Store.GetFloat(ForestGamePlay.key_Stump) == 1f && !Room.OpenedWindows.Contains(window), "the stump by keys", 600);
    }

    [Fact]
    public void A_hall_ghost_is_struck_by_keys_alone()
    {
        world.Enter("GhostHall_FromBoathouse");
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        var hall = (DriveOutGhost)Room.gamePlay!;
        var ghost = hall.targetMonsterList[0];
        // D is held over many steps to walk the player up to the ghost. The finally block lets it
        // go even when the wait fails.
        world.Driver.KeyDown(Key.D);
        try
        {
            // The distance is taken without its sign, so 200 on either side of the ghost will do.
            world.Host.StepUntil(() => MathF.Abs(WalkWorld.Player.Visual.PosX - ghost.comp!.Visual.PosX) <= 200f, "the player by the ghost", 1200);
        }
        finally
        {
            world.Driver.KeyUp(Key.D);
        }
        world.Host.Step(2);
        // The room holds the keys while the player walks: E strikes the drum where nothing else stands to be used.
        world.Driver.PressKey(Key.E);
        // The window is only looked up here, not opened by an added event, since the E key has to
        // bring it up by itself.
        var window = Room.SceneObject.FindDescendant("Window_Drum")!.GetComponent<GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the drum", 120);
        var drum = Game<DrumGame>(window);
        world.Host.StepUntil(() => KeySolver.Focused?.SceneObject == drum.btn!.SceneObject, "the drum taking the focus", 120);
        StrikeInTime(drum);
        Assert.True(drum.effect!.ActiveSelf, "the drum hit");
        // No store flag is read for the ghost; its lost health is the proof that the strike
        // reached it.
        world.Host.StepUntil(() => ghost.currentHp < ghost.maxHp && !Room.OpenedWindows.Contains(window), "the ghost struck", 300);
    }

    [Fact]
    public void Enter_and_space_never_close_a_puzzle_and_escape_does()
    {
        var window = Open("PuzzleRoom_FromStairs", "Clock");
        solver.WaitForFocus();
        Assert.NotSame(window.closeBtn, KeySolver.Focused);
        // Twelve Tabs carry the focus onward through the window, and the close button must not
        // turn up at any stop.
        for (var i = 0; i < 12; i++)
        {
            world.Driver.PressKey(Key.Tab);
            Assert.NotSame(window.closeBtn, KeySolver.Focused);
        }
        // Clearing the focus covers the other case: with no control chosen, Space and Enter must
        // not fall through to closing the window.
        KeyboardFocus.Current.ClearFocus();
        world.Driver.PressKey(Key.Space);
        world.Driver.PressKey(Key.Enter);
        Assert.True(window.SceneObject.ActiveSelf);

        world.Driver.PressKey(Key.Escape);
        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(window), "Escape to close the puzzle", 120);
    }
}
