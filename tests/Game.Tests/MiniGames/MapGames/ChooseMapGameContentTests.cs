/*
 * Plays a puzzle in which three buttons must be picked in order, each flying into the next slot.
 * The constructor builds the window and reopens it once its fields are filled; tests then call
 * StartGame and pick through PickInOrder. The third pick decides: a wrong order resets the board,
 * the right one sets isSuccess and reports after a wait. Finishes and analytics events show what
 * was reported.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.MapGames;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.MapGames;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChooseMapGameContentTests : PuzzleWorld
{
    private readonly SceneObject window;
    private readonly ChooseMapGameContent game;
    private readonly Button[] picks;
    private readonly Image[] slots;

    public ChooseMapGameContentTests()
    {
        window = SceneObject.CreateUI("Window_Choose", canvas);
        game = window.AddComponent<ChooseMapGameContent>();
        picks = [ButtonBox("Pick0", window, -200, -150), ButtonBox("Pick1", window, 0, -150), ButtonBox("Pick2", window, 200, -150)];
        slots = [.. Enumerable.Range(0, 3).Select(i => Box("Slot" + i, window, -200 + i * 200, 150).GetComponent<Image>()!)];
        game.totalStep = 3;
        game.playBtns = picks;
        game.collectItems = slots;
        game.flyItem = Box("Fly", window, 0, 0).GetComponent<Image>();
        game.FlickerItem = Box("Marker", window, 0, 0).GetComponent<Image>();
        // Closing and opening again lets the game set up its opening look with the buttons and
        // slots in place, as they were assigned only after the component was added.
        window.SetActive(false);
        window.SetActive(true);
        host.Step();
    }

    /// <summary>
    /// Waits 0.7 seconds after each click so that the flight is over; a click made during a flight
    /// is lost.
    /// </summary>
    private void PickInOrder(params int[] order)
    {
        foreach (var index in order)
        {
            driver.Click(picks[index]);
            host.StepSeconds(0.7);
        }
    }

    private int Starts => analytics.EventNames.Count(e => e == "c3_GameStart");

    /// <summary>
    /// Three orders that each hold all the right buttons but in the wrong places, so only the
    /// sequence can fail them.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(0, 2, 1)]
    public void A_wrong_order_shakes_and_starts_over_then_the_right_one_finishes_as_done(int first, int second, int third)
    {
        game.StartGame(flow, finishes.Add);
        PickInOrder(first, second, third);
        // Gives the shake time to end before the board is checked for its starting state: picks
        // shown, slots hidden, choices at 0 and the first slot as target.
        host.StepSeconds(1.2);
        Assert.All(picks, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.All(slots, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal([0, 0, 0], game.chooseIndexs);
        Assert.Same(slots[0], game.targetItem);
        Assert.Empty(finishes);

        PickInOrder(0, 1, 2);
        // Success is set as soon as the last pick lands, while the report comes later, so the two
        // are checked on either side of the wait.
        Assert.True(game.isSuccess);
        Assert.Empty(finishes); // the success waits before it reports
        host.StepSeconds(2);
        Assert.Equal([null], finishes);
        var end = Assert.Single(analytics.Events, e => e.Event == "c3_GameEnd");
        Assert.Equal(GameContent.FinishedStatus, end.Properties["finishStatus"]);
    }

    [Fact]
    public void A_reopened_solved_game_reports_its_start_only_and_ignores_picks()
    {
        game.StartGame(flow, finishes.Add);
        PickInOrder(0, 1, 2);
        host.StepSeconds(2.1);
        window.SetActive(false);
        window.SetActive(true);
        // The game stays solved across closing, so this start logs its event but the picks below
        // neither hide a button nor fill a choice.
        game.StartGame(flow, finishes.Add);
        host.Step();

        Assert.All(picks, p => Assert.True(p.SceneObject.ActiveSelf)); // the reset look on opening
        PickInOrder(0, 1, 2);
        host.StepSeconds(3);
        Assert.Equal(2, Starts);
        Assert.Equal([null], finishes);
        Assert.Equal([0, 0, 0], game.chooseIndexs);
        Assert.All(picks, p => Assert.True(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Closing_mid_game_reports_nothing_and_reopening_starts_over()
    {
        game.StartGame(flow, finishes.Add);
        PickInOrder(0);
        // Closes after one pick has landed. The second of waiting shows that nothing left running
        // reports a finish or an end event.
        window.SetActive(false);
        host.StepSeconds(1);
        Assert.Empty(finishes);
        Assert.DoesNotContain("c3_GameEnd", analytics.EventNames);

        window.SetActive(true);
        Assert.All(picks, p => Assert.True(p.SceneObject.ActiveSelf));
        // Opening alone clears the progress, before StartGame is called again.
        Assert.Equal(0, game.currentStep);
        game.StartGame(flow, finishes.Add);
        PickInOrder(0, 1, 2);
        host.StepSeconds(2);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void A_pick_flies_into_the_marked_slot_with_its_picture()
    {
        game.StartGame(flow, finishes.Add);
        Assert.True(game.FlickerItem!.SceneObject.ActiveSelf);
        driver.Click(picks[1]);
        // No step lies between the two clicks, so the second comes while the first flight is on;
        // its button stays visible to the end.
        driver.Click(picks[2]); // lost: the first pick is still flying
        host.Step();
        Assert.True(game.flyItem!.SceneObject.ActiveSelf);
        Assert.False(picks[1].SceneObject.ActiveSelf);
        host.StepSeconds(0.7);
        Assert.False(game.flyItem.SceneObject.ActiveSelf);
        Assert.True(slots[0].SceneObject.ActiveSelf);
        Assert.True(picks[2].SceneObject.ActiveSelf);
        // A choice is stored as the button's index plus one, so picks[1] gives 2 and 0 means an
        // empty place.
        Assert.Equal([2, 0, 0], game.chooseIndexs);
        Assert.Same(slots[1], game.targetItem);
        // The marker moves on with the target, from the filled slot to the next one.
        Assert.Equal(slots[1].Transform.Position, game.FlickerItem.Transform.Position);
    }
}
