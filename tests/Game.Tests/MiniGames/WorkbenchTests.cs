/*
 * Plays the workbench room from end to end: a test enters the map, opens a stand's window, hands
 * the game inside to the shared solver, and then checks the store, the lamp and the window.
 * WalkWorld supplies the host that steps frames, the driver that clicks and the store that keeps
 * the results. Time moves only when a test steps the host, so each action is followed by a wait
 * for its effect.
 */
using Loom;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.DropSlots;
using MistyHarbour.MiniGames.Pieces;
using MistyHarbour.MiniGames.PinLock;
using MistyHarbour.MiniGames.Ring;
using MistyHarbour.MiniGames.Tubes;
using MistyHarbour.Pages;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// The workbench behind the puzzle room on the real walk map: the player walks to each stand, opens its window
/// with the stand's button, plays the game through real input, and the window's finish lights the stand's lamp.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WorkbenchTests : IDisposable
{
    private const string Entry = "Workbench_FromPuzzles";

    private readonly WalkWorld world = new();
    private readonly HandsOnSolver solver;

    /// <summary>
    /// Field initializers run before this body, so the solver gets the driver of the world already
    /// built and both act on the same input.
    /// </summary>
    public WorkbenchTests() => solver = new HandsOnSolver(world.Driver);

    public void Dispose()
    {
        // Key state is static and outlives the test, so a D still held after a failed walk would
        // carry over into the next one.
        Input.SetKey(Key.D, false);
        world.Dispose();
    }

    /// <summary>
    /// Read anew on each use, because entering another map changes which room is current.
    /// </summary>
    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    private static SceneObject Lamp(string name) => Room.SceneObject.FindDescendant(name + "Lamp")!;

    private static bool IsLit(string name) => Lamp(name).FindDescendant("Lit")!.ActiveSelf;

    private GameContainerWindow Open(string name) => world.OpenStandWindow(name);

    /// <summary>
    /// Closes through the window's own button, as a player would, and returns only once the room no
    /// longer lists the window as open.
    /// </summary>
    private void Close(GameContainerWindow window)
    {
        world.Driver.Click(window.closeBtn!);
        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(window), "the window closed", 120);
        world.Host.Step(2);
    }

    /// <summary>
    /// IsType accepts the exact type only, so a window holding a subclass of the expected game
    /// fails.
    /// </summary>
    private static T Game<T>(GameContainerWindow window) where T : GameContent => Assert.IsType<T>(window.gameContent);

    /// <summary>
    /// Waits for both the stand's stored result and the closed window before looking at the lamp,
    /// since either may come first. For Tubes the key is WMWorkbenchTubes. The lamp has two
    /// pictures, and exactly the lit one must be active.
    /// </summary>
    private void StepUntilLit(string name, GameContainerWindow window, int maxFrames = 900)
    {
        world.Host.StepUntil(() => world.Store.GetFloat("WMWorkbench" + name) == 1f && !Room.OpenedWindows.Contains(window), name + " finished", maxFrames);
        world.Host.Step(2);
        Assert.True(IsLit(name));
        Assert.False(Lamp(name).FindDescendant("Dark")!.ActiveSelf);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Tubes")]
    [InlineData("FlipBook")]
    [InlineData("Ring")]
    [InlineData("PinLock")]
    [InlineData("Jigsaw")]
    [InlineData("Reorder")]
    [InlineData("Dolls")]
    public void Each_game_is_solved_in_its_window_and_lights_its_lamp(string name)
    {
        world.Enter(Entry);
        // The lamp must start dark, or the check at the end would pass without the game being
        // solved.
        Assert.False(IsLit(name));
        var window = Open(name);
        switch (name)
        {
            case "Tubes":
                solver.Tubes(Game<TubeGroupGame>(window));
                break;
            case "FlipBook":
                solver.FlipBook(Game<FlipBookGame>(window));
                break;
            case "Ring":
                solver.Ring(Game<CirclePassword>(window));
                break;
            case "PinLock":
                solver.PinLock(Game<LockGame>(window));
                break;
            case "Jigsaw":
                solver.Jigsaw(Game<JigsawGame>(window));
                break;
            case "Reorder":
                solver.Reorder(Game<SlotGame>(window));
                break;
            case "Dolls":
                solver.Dolls(Game<SlotGame1>(window));
                break;
        }
        StepUntilLit(name, window);
    }

    [Fact]
    public void The_worm_is_driven_out_its_reward_written_and_its_intro_kept_from_playing_twice_after_a_reload()
    {
        world.Enter(Entry);
        var window = Open("WormHole");
        var game = Game<WormHole>(window);
        // The intro's line has to be told before the solver starts, and the count of one is what
        // the later visit is compared with.
        world.Host.StepUntil(() => world.Teller.Lines.Count == 1, "the intro", 300);
        solver.WormHole(game);
        Assert.True(game.IsFinish);
        solver.CollectReward(game);

        // The notice shows the jar from the item list.
        world.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is TestPage { SceneObject.ActiveInHierarchy: true }, "the item notice", 300);
        Assert.Equal("worm_jar", world.Flow.RewardData);
        // The notice is dismissed before the wait for the lamp, as the stand's finish is checked
        // only after the reward has been acknowledged.
        world.Driver.Click(((TestPage)PageViewData.CommonRewardView.pageView!).doneBtn!);
        StepUntilLit("WormHole", window);
        Assert.Equal(1f, world.Store.GetFloat("WMWorkbenchWormGame"));
        Assert.Equal(1f, world.Store.GetFloat("worm_jar"));
        Assert.True(world.Store.GetBool(game.storyNodeIdKey));

        // What a save keeps is all a later visit has: the intro stays played, the reward written.
        world.Flow.playerData = PlayerData.FromJson(world.Store.ToJson());
        // Leaving and coming back builds the room's game anew, which the NotSame check at the end
        // confirms; otherwise the old object could remember the intro by itself.
        world.Run("EnterMap_PuzzleRoom_FromWorkbench");
        world.Run("EnterMap_Workbench_FromPuzzles");
        var again = Game<WormHole>(Open("WormHole"));
        // A second gives a wrongly repeated intro time to add its line before the lines are
        // counted.
        world.Host.StepSeconds(1);
        Assert.Single(world.Teller.Lines);
        Assert.Equal(1f, world.Store.GetFloat("worm_jar"));
        Assert.NotSame(game, again);
    }

    [Fact]
    public void The_balance_tilts_to_the_weights_on_its_pans_and_never_finishes()
    {
        world.Enter(Entry);
        var window = Open("Balance");
        var game = Game<BalanceGame>(window);
        solver.Weigh(game, 0, left: true);
        // The beam swings towards its new tilt over time, so twelve seconds are stepped before the
        // degree and the angle are read.
        world.Host.StepSeconds(12);
        Assert.Equal(0.5f, game.balanceDegree, 2);
        Assert.Equal(0.5f * game.maxDegree, game.rotator!.LocalRotationZ, 1);

        // The first weight stays on the left pan, so this one has to carry the beam past level,
        // from 0.5 to -0.5. A positive degree means the left side is heavier.
        solver.Weigh(game, 2, left: false);
        world.Host.StepSeconds(12);
        Assert.Equal(-0.5f, game.balanceDegree, 2);
        Assert.Equal([game.itemList[0]], game.LeftItems);
        Assert.Equal([game.itemList[2]], game.RightItems);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.False(IsLit("Balance"));
    }

    [Fact]
    public void A_half_done_tube_set_closed_and_opened_again_shows_as_left()
    {
        world.Enter(Entry);
        var window = Open("Tubes");
        var game = Game<TubeGroupGame>(window);
        var first = game.tubeList[0];
        world.Driver.Click(first.touchItem!);
        // The liquid must have stopped moving, because the height noted here is compared exactly
        // after the window is opened again.
        world.Host.StepSeconds(0.6);
        var level = first.value;
        var height = first.liquid!.SizeDelta.Y;
        Close(window);

        // The player still stands at the tubes, so the current stand's button is clicked without
        // walking there again.
        world.Driver.Click(Room.CurrentItem!.interactiveBtn!);
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window again", 120);
        world.Host.Step(2);
        // The same tube object is read before and after, so this covers closing and reopening
        // within one visit, not a reload.
        Assert.Equal(level, first.value);
        Assert.Equal(height, first.liquid.SizeDelta.Y);
        Assert.False(IsLit("Tubes"));
    }

    [Fact]
    public void The_puzzle_rooms_far_door_leads_to_the_workbench_and_back()
    {
        world.Enter("PuzzleRoom_FromWorkbench");
        Assert.Equal("PuzzleRoom", Room.SceneObject.Name);
        world.Run("EnterMap_Workbench_FromPuzzles");
        Assert.Equal("Workbench", Room.SceneObject.Name);
    }
}
