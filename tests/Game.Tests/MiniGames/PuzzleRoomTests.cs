/*
 * Plays the puzzle room's boards from end to end, from entering the room to the lamp beside a
 * stand. A test enters through world, gets a window from Open and its board from Game, and hands
 * the board to the solver, which sends pointer input through the same world's driver. Results are
 * read back from the run's store, the room's list of opened windows, the lamp objects and the
 * lines the teller has spoken. The world has to enter the room before a lamp or window can be
 * looked up.
 */
using Loom;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// The demo's puzzle room on the real walk map: the player walks to each stand, opens its window with the
/// stand's button, solves the board through real input, and the window's finish lights the stand's lamp.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PuzzleRoomTests : IDisposable
{
    private readonly WalkWorld world = new();
    private readonly PuzzleSolver solver;

    public PuzzleRoomTests()
    {
        // The field initialiser has already built the world here, but no test has entered the room
        // yet, so the seed is in place before any board is opened.
        RandomSource.UseSeed(3);
        solver = new PuzzleSolver(world.Driver);
    }

    public void Dispose()
    {
        // Input is static, so a key left down by one test would still be held in the next.
        Input.SetKey(Key.D, false);
        RandomSource.Use(null);
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    /// <summary>
    /// Lamps are found by name, so "Safe" looks for "SafeLamp"; its children "Lit" and "Dark" are
    /// the two looks, of which one is active at a time once the puzzle is done.
    /// </summary>
    private static SceneObject Lamp(string name) => Room.SceneObject.FindDescendant(name + "Lamp")!;

    private GameContainerWindow Open(string name) => world.OpenStandWindow(name);

    /// <summary>
    /// IsType accepts the exact type only, so a stand whose window holds another kind of board
    /// fails here instead of inside the solver.
    /// </summary>
    private T Game<T>(GameContainerWindow window) where T : GameContent => Assert.IsType<T>(window.gameContent);

    /// <summary>Whether a shown label of the window is bound to the text key (the rooms here load no language table).</summary>
    private static bool ShowsKey(GameContainerWindow window, string key) =>
        window.SceneObject.GetComponentsInChildren<Loom.UI.Label>().Any(l => l.SceneObject.ActiveInHierarchy && l.Color.A > 0.3f
            && l.SceneObject.GetComponent<MV.Avg.Localizer_Text>()?.args?.FirstOrDefault()?.key == key);

    /// <summary>
    /// Waits for two things that may come in different frames: the store's flag, such as
    /// "WMPuzzleSafe", reaching 1, and the window leaving the opened list. The wait fails after 900
    /// frames.
    /// </summary>
    private void StepUntilLit(string name, GameContainerWindow window)
    {
        world.Host.StepUntil(() => world.Store.GetFloat("WMPuzzle" + name) == 1f && !Room.OpenedWindows.Contains(window), name + " finished", 900);
        // The lamp and the window object are checked two frames later, which leaves them time to
        // follow the store and the list.
        world.Host.Step(2);
        Assert.True(Lamp(name).FindDescendant("Lit")!.ActiveSelf);
        Assert.False(Lamp(name).FindDescendant("Dark")!.ActiveSelf);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Alchemy")]
    [InlineData("Mechanism")]
    [InlineData("BlockBoard")]
    [InlineData("DragBoard")]
    [InlineData("Shunting")]
    [InlineData("TurnTiles")]
    [InlineData("MirrorTiles")]
    [InlineData("Clock")]
    [InlineData("Safe")]
    [InlineData("Clean")]
    public void Each_puzzle_is_solved_in_its_window_and_lights_its_lamp(string name)
    {
        world.Enter("PuzzleRoom_FromStairs");
        // The lamp must start unlit, or finding it lit at the end would prove nothing about the
        // solving.
        Assert.False(Lamp(name).FindDescendant("Lit")!.ActiveSelf);
        var window = Open(name);
        switch (name)
        {
            case "Alchemy":
                solver.Alchemy(Game<AlchemyGame>(window));
                break;
            case "Mechanism":
                solver.Mechanism(Game<TapByOrderGame>(window));
                // The solved caption counts only while its label is active in the window, so it
                // has to be caught here, before StepUntilLit waits for the window to close.
                world.Host.StepUntil(() => ShowsKey(window, "puzzle_mechanism_solved"), "the cabinet saying it is open", 300);
                break;
            case "BlockBoard":
                solver.ClickBlocks(Game<KlotskiGame>(window), "0-1", "1-1", "1-2");
                BlocksSayTheyAreInOrder(Game<KlotskiGame>(window));
                break;
            case "DragBoard":
                solver.DragBlocks(Game<KlotskiGame>(window), ("1-0", new(-150, 0)), ("2-0", new(0, 150)));
                BlocksSayTheyAreInOrder(Game<KlotskiGame>(window));
                break;
            case "Shunting":
                solver.Shunting(Game<KlotskiGame2>(window));
                world.Host.StepUntil(() => ShowsKey(window, "puzzle_blocks_solved"), "the blocks saying they are in order", 120);
                break;
            case "TurnTiles":
            case "MirrorTiles":
                solver.Tiles(Game<WireConnectGame>(window));
                break;
            case "Clock":
                solver.Clock(Game<RotateClockGame>(window));
                break;
            case "Safe":
                // The dial is left alone until all three hints have been spoken.
                world.Host.StepUntil(() => world.Teller.Lines.Count == 3, "the three hints", 300);
                solver.Safe(Game<RotateLockGame>(window));
                world.Host.StepUntil(() => ShowsKey(window, "puzzle_safe_solved"), "the safe saying it is open", 120);
                break;
            case "Clean":
                solver.Clean(Game<CleanGame>(window));
                break;
        }
        StepUntilLit(name, window);
    }

    /// <summary>The board's word shows as it comes right, with the finish sound, and the room says it once the window has closed.</summary>
    private void BlocksSayTheyAreInOrder(KlotskiGame board)
    {
        // No stepping is needed before these checks, because the solver already runs the clock for
        // 0.3 seconds after each move.
        Assert.True(board.IsFinished, "the blocks are not in order");
        Assert.True(board.solvedMark is { ActiveSelf: true }, "the board does not say the blocks are in order");
        Assert.NotNull(board.finishClip);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("puzzle_blocks_solved"), "the room saying the blocks are in order", 300);
    }

    /// <summary>
    /// The safe keeps its three hints written above the dial once spoken. An arrow held on the dial turns it one step
    /// per repeat and stops where the dial comes onto its mark, until the arrow is let go and held again.
    /// </summary>
    [Fact]
    public void The_safe_keeps_its_clue_and_a_held_arrow_stops_the_dial_on_its_mark()
    {
        world.Enter("PuzzleRoom_FromStairs");
        var window = Open("Safe");
        var game = Game<RotateLockGame>(window);
        world.Host.StepUntil(() => world.Teller.Lines.Count == 3, "the three hints", 300);
        Assert.True(ShowsKey(window, "puzzle_safe_clue"), "the safe's hints are not written in its window");
        // Arrow keys need a focused control. Tab is pressed only when nothing has the focus, since
        // otherwise it could move the focus off the dial.
        if (Loom.UI.KeyboardFocus.Current.Focused == null)
            world.Driver.PressKey(Key.Tab);
        // Index 0 is the dial itself in both lists; the solver reads the two discs from 1 and 2.
        var dial = game.lockList[0];
        var mark = game.targetDegrees[0];

        world.Driver.KeyDown(Key.Right);
        var last = dial.LocalRotationZ;
        // Holds the key for four seconds and compares every frame with the one before, so a single
        // oversized turn fails even if the dial later ends on its mark.
        for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(4); frame++)
        {
            world.Host.Step();
            Assert.True(Math.Abs(dial.LocalRotationZ - last) <= game.keyStepDegree + 0.01f, "the held dial jumped " + (dial.LocalRotationZ - last) + " degrees in one frame");
            last = dial.LocalRotationZ;
        }
        Assert.True(Math.Abs(Angles.GetDegreeDelta(dial.LocalRotationZ, mark)) <= game.toleranceDegree, "the held dial did not stop on its mark: " + dial.LocalRotationZ);
        world.Driver.KeyUp(Key.Right);
        // One frame with the key up separates the two holds, so the second counts as a new press.
        world.Host.Step();

        world.Driver.KeyDown(Key.Right);
        world.Host.StepSeconds(1);
        world.Driver.KeyUp(Key.Right);
        Assert.True(Math.Abs(Angles.GetDegreeDelta(dial.LocalRotationZ, mark)) > game.toleranceDegree, "held again, the dial stayed on its mark");
    }

    [Fact]
    public void The_alchemy_speaks_its_lines_from_the_language_keys()
    {
        world.Enter("PuzzleRoom_FromStairs");
        var game = Game<AlchemyGame>(Open("Alchemy"));
        // Tube 1 poured alone comes first and draws the "blue" line; the solver then mixes the
        // recipe, which gives the success line. The final check fixes both lines and their order.
        solver.ClickWhenReady(game.tubeList[1]);
        solver.ClickWhenReady(game.bottle!);
        solver.Alchemy(game);
        StepUntilLit("Alchemy", game.parent as GameContainerWindow ?? throw new InvalidOperationException("no window"));
        Assert.Equal(["puzzle_alchemy_blue", "puzzle_alchemy_success"], world.Teller.Lines);
    }

    [Fact]
    public void The_piano_never_closes_its_window_but_its_melody_lights_the_lamp()
    {
        world.Enter("PuzzleRoom_FromStairs");
        var window = Open("Piano");
        var game = Game<PianoGame>(window);
        solver.Piano(game);
        // StepUntilLit cannot serve here, as it waits for the window to close, so the store's
        // value is watched under the key the game itself names.
        world.Host.StepUntil(() => world.Store.GetFloat(game.successResult) == 1f, "the melody", 300);
        world.Host.Step(2);
        Assert.True(Lamp("Piano").FindDescendant("Lit")!.ActiveSelf);
        Assert.True(ShowsKey(window, "puzzle_piano_solved"), "the piano does not say the tune is found");
        Assert.True(window.SceneObject.ActiveSelf);

        world.Driver.Click(window.closeBtn!);
        world.Host.Step(2);
        Assert.DoesNotContain(window, Room.OpenedWindows);
    }

    [Fact]
    public void The_kept_board_is_saved_with_the_run_and_comes_back_half_solved_in_a_fresh_room()
    {
        world.Enter("PuzzleRoom_FromStairs");
        var window = Open("BlockBoard");
        var board = Game<KlotskiGame>(window);
        // Two of the three solving clicks, which leaves the board one move short.
        solver.ClickBlocks(board, "0-1", "1-1");
        var layout = board.RecordMap();
        world.Driver.Click(window.closeBtn!);
        world.Host.Step(2);

        // The layout is in what a save writes; a fresh room built from the template finds it there.
        var reloaded = PlayerData.FromJson(world.Store.ToJson());
        // The reloaded copy serves only this comparison; the reopened room goes on with the
        // world's own store.
        Assert.Equal(layout, reloaded.GetString(board.mapRecordId));
        // Leaving for the lighthouse and coming back makes the room build a new board, which
        // NotSame confirms below.
        world.Run("EnterMap_Lighthouse_FromPuzzles");
        world.Run("EnterMap_PuzzleRoom_FromStairs");
        var reopened = Game<KlotskiGame>(Open("BlockBoard"));

        Assert.NotSame(board, reopened);
        Assert.Equal(layout, reopened.RecordMap());
        Assert.Equal(new GridCell(0, 1), PuzzleSolver.Block(reopened, "0-1").pos);
        // One click finishes the board only if the first two moves were restored.
        solver.ClickBlocks(reopened, "1-2");
        StepUntilLit("BlockBoard", (GameContainerWindow)reopened.parent!);
    }
}
