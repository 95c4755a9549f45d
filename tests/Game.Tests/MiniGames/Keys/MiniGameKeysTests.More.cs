/*
 * Plays four further mini-games by the keyboard: wiping a glass, picking sigils and then working a
 * lamp, shutting in a worm, and loading a balance. Each test opens its window with Open, casts the
 * content with Game, hands it to the shared solver, and then reads the outcome from the game and
 * the store. Three of them go through StepUntilSolved, which waits for the stored flag and the
 * window's closing; the balance test reads the pans and the tilt instead.
 */
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.DropSlots;
using MistyHarbour.MiniGames.MapGames;
using MistyHarbour.MiniGames.Pieces;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

public sealed partial class MiniGameKeysTests
{
    [Fact]
    public void The_misted_glass_is_wiped_clear_by_the_arrows_alone()
    {
        var window = Open("PuzzleRoom_FromStairs", "Clean");
        var game = Game<CleanGame>(window);
        solver.WaitForFocus();
        Assert.Same(game.customPainter!.SceneObject, KeySolver.Focused?.SceneObject);
        solver.Wipe(game);
        StepUntilSolved("WMPuzzleClean", window);
    }

    [Fact]
    public void The_sigils_are_chosen_in_order_and_the_lamp_lit_and_its_wick_taken_by_keys()
    {
        var window = Open("PuzzleRoom_FromStairs", "ChooseMap");
        var choose = Game<ChooseMapGameContent>(window);
        solver.Sigils(choose);
        Assert.True(choose.isSuccess);
        StepUntilSolved("WMPuzzleChooseMap", window);
        Assert.Equal(1f, world.Store.GetFloat("WMPuzzleChooseOrder"));

        // The event is added directly because Open would enter the room a second time, and the
        // lamp follows the sigils within the same visit.
        WalkWorld.Page.AddMapEvent("ShowWindow_GeneralMap");
        var lamp = Room.SceneObject.FindDescendant("Window_GeneralMap")!.GetComponent<MistyHarbour.WalkMap.Windows.GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(lamp), "the lamp's window", 300);
        world.Host.Step(2);
        var general = Game<GeneralMapGameContent>(lamp);
        var play = general.playBtns[0];
        solver.Press(play);
        // One press both spends the button and moves the game from its opening step to step 1,
        // where the wick is taken.
        Assert.False(play.Interactable);
        Assert.Equal(1, general.currentStep);
        var wick = general.collectItems[0];
        solver.Press(wick);
        Assert.False(wick.SceneObject.ActiveSelf);
        StepUntilSolved("WMPuzzleGeneralMap", lamp);
    }

    [Fact]
    public void The_worm_is_shut_in_by_stones_carried_by_keys_and_the_jar_taken_by_enter()
    {
        var window = Open("Workbench_FromPuzzles", "WormHole");
        var game = Game<WormHole>(window);
        world.Host.StepUntil(() => world.Teller.Lines.Count == 1, "the intro", 300);
        solver.WormHole(game);
        // The solver only shuts the worm in. The flag comes after the reward button has been
        // pressed and the item notice dismissed, so the test waits for each in turn.
        world.Host.StepUntil(() => game.btnCollectReward!.SceneObject.ActiveInHierarchy, "the reward button", 300);
        solver.Press(game.btnCollectReward!);
        world.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is TestPage { SceneObject.ActiveInHierarchy: true }, "the item notice", 300);
        // The notice's stand-in: its one button is its way out, which the keys press once it is chosen.
        solver.Press(((TestPage)PageViewData.CommonRewardView.pageView!).doneBtn!);
        StepUntilSolved("WMWorkbenchWormHole", window);
        Assert.Equal(1f, world.Store.GetFloat("WMWorkbenchWormGame"));
    }

    [Fact]
    public void Weights_are_carried_onto_the_pans_by_keys()
    {
        var window = Open("Workbench_FromPuzzles", "Balance");
        var game = Game<BalanceGame>(window);
        solver.Carry(game.itemList[0], game.leftDropArea!.RectTransform!, 0.1);
        solver.Carry(game.itemList[2], game.rightDropArea!.RectTransform!, 0.1);
        // Items 0 and 2 are carried and item 1 is left alone, so the lists must hold exactly one
        // item each.
        Assert.Equal([game.itemList[0]], game.LeftItems);
        Assert.Equal([game.itemList[2]], game.RightItems);
        // The beam gets twelve seconds to come to rest. The last argument below is a number of
        // decimals: -0.498 rounds to -0.50 and passes.
        world.Host.StepSeconds(12);
        Assert.Equal(-0.5f, game.balanceDegree, 2);
    }
}
