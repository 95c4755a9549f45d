/*
 * Plays the mechanism with three buttons whose order is DoorRight, Lever, DoorLeft, that is
 * indices 1, 2, 0. Clicks go through the test driver, and the host is stepped so that fades,
 * displays and the opening can run. The tests cover recovery from a wrong press, the lock on the
 * buttons while a display plays, and a display action whose text cannot be read.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TapByOrderGameTests : PuzzleWorld
{
    private readonly TapByOrderGame game;
    private readonly Button[] buttons;

    public TapByOrderGameTests()
    {
        var root = SceneObject.CreateUI("Mechanism", canvas);
        game = root.AddComponent<TapByOrderGame>();
        buttons = [ButtonBox("DoorLeft", root, -200, 0), ButtonBox("DoorRight", root, 0, 0), ButtonBox("Lever", root, 200, 0)];
        game.btnList.AddRange(buttons);
        game.orderList.AddRange([buttons[1], buttons[2], buttons[0]]);
        host.Step();
    }

    /// <summary>
    /// Builds one display step; for a shake, text carries the numbers that ShakeSpec reads.
    /// </summary>
    private static DisplayItem.DisplayAction Action(DisplayItem.DisplayActionType type, float seconds, string text = "") =>
        new() { type = type, floatValue = seconds, stringValue = text };

    [Fact]
    public void The_right_order_after_a_wrong_press_still_opens_the_mechanism()
    {
        game.StartGame(flow, finishes.Add);
        // DoorLeft comes last in the order, so pressing it first is wrong.
        driver.Click(buttons[0]);
        host.Step();
        // The wrong press is a failed attempt: its light goes out and the order starts again.
        Assert.Equal(1, game.FailCount);
        // The extra 0.1 seconds takes the clock past the end of the fade, so the inputs are
        // cleared and the colours are back to white before the order is tried again.
        host.StepSeconds(TapByOrderGame.ResetFadeTime + 0.1);
        Assert.Empty(game.Inputs);
        Assert.All(buttons, b => Assert.Equal(Color.White, b.TargetGraphic!.Color));
        foreach (var index in new[] { 1, 2 })
        {
            driver.Click(buttons[index]);
            host.Step();
            Assert.Equal(game.enteredColor, buttons[index].TargetGraphic!.Color);
        }
        driver.Click(buttons[0]);
        host.Step();
        host.StepSeconds(1);
        Assert.Equal([null], finishes);
        // Opening moves DoorRight to minus its own height, compared to one decimal place.
        Assert.Equal(buttons[1].SceneObject.RectTransform!.Rect.Height * -1, buttons[1].SceneObject.RectTransform!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Buttons_are_disabled_while_a_press_shows_its_display()
    {
        var display = buttons[1].SceneObject.AddComponent<DisplayItem>();
        // The one second wait keeps the press busy long enough for a second click to land inside
        // it.
        display.displayActionList.Add(Action(DisplayItem.DisplayActionType.WaitTime, 1f));
        game.StartGame(flow, finishes.Add);

        driver.Click(buttons[1]);
        Assert.All(buttons, b => Assert.False(b.Enabled));
        driver.Click(buttons[2]); // lost: the display still plays
        Assert.Equal([buttons[1]], game.Inputs);

        // Past the one second wait the buttons take presses again, and the lost click has to be
        // made anew to enter the order.
        host.StepSeconds(1.1);
        Assert.All(buttons, b => Assert.True(b.Enabled));
        driver.Click(buttons[2]);
        host.Step();
        Assert.Equal([buttons[1], buttons[2]], game.Inputs);
    }

    [Fact]
    public void A_malformed_shake_is_logged_and_skipped_and_the_next_action_still_runs()
    {
        var display = buttons[0].SceneObject.AddComponent<DisplayItem>();
        // The middle part is not a number, so the shake is refused and its text must appear in the
        // error log.
        display.displayActionList.Add(Action(DisplayItem.DisplayActionType.ShakeRotationZ, 0.2f, "30_ten_1"));
        display.displayActionList.Add(new DisplayItem.DisplayAction
        {
            type = DisplayItem.DisplayActionType.MoveAside, floatValue = 0.2f, vector2Value = new(0.5f, 0),
        });
        game.StartGame(flow, finishes.Add);

        driver.Click(buttons[0]);
        host.StepSeconds(0.5);

        Assert.Contains(Errors, e => e.Contains("30_ten_1", StringComparison.Ordinal));
        // The sideways move comes after the bad shake in the list, so reaching 40 proves that the
        // sequence went on.
        Assert.Equal(40f, buttons[0].SceneObject.RectTransform!.AnchoredPosition.X, 1);
        Assert.Equal(0f, buttons[0].Transform.LocalRotationZ, 3);
    }
}
