/*
 * Tests the pin lock's board layout, its kick timing and its finish by clicking the kick buttons
 * and stepping the host's time. The constructor puts a recording service into the static
 * AchievementService.Instance and loads the prefab, and Reset clears that service again. StartGame
 * is left to the tests, because one shortens a list first and the layout test needs no running
 * game. HandsOnSolver.PinLock solves the whole lock where only the ending matters.
 */
using Loom.UI;
using MistyHarbour.MiniGames.PinLock;
using MistyHarbour.Tests.WalkMap;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.PinLock;

/// <summary>The workbench's pin lock as the content builds it, kicked through its buttons.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LockGameTests : PuzzleWorld
{
    private readonly RecordingAchievements achievements = new();
    private readonly LockGame game;

    public LockGameTests()
    {
        AchievementService.Instance = achievements;
        game = Load<LockGame>("HandsOn/PinLock.prefab");
    }

    protected override void Reset()
    {
        // The instance is static and would outlive this test, so a later one would unlock
        // achievements on this recorder.
        AchievementService.Instance = null;
        base.Reset();
    }

    /// <summary>
    /// Each button stands right under the pin it kicks, in the pins' order, so the player reads which pin a button
    /// pushes from the board; no button crosses the clue, the solved word or the keys line.
    /// </summary>
    [Fact]
    public void Each_button_stands_under_the_pin_it_kicks_clear_of_the_board_texts()
    {
        // The rectangles below are only worth comparing once pending layout changes have been
        // worked in.
        LayoutRebuilder.RebuildDirty();
        var texts = new[] { "Clue", "Solved", "Keys" }
            .Select(name => game.SceneObject.Find(name) ?? throw new InvalidOperationException("the board has no " + name))
            .ToList();
        // Faults are gathered instead of asserted one by one, so a failing run names each
        // misplaced button at once.
        var faults = new List<string>();
        for (var i = 0; i < game.PinCount; i++)
        {
            var button = game.kickBtnList[i].RectTransform!.WorldRect;
            var pin = game.slotList[i];
            var pinMiddle = pin.rectTransform!.WorldRect.Center.X;
            var pinFoot = pin.downPart!.WorldRect.YMin;
            if (Math.Abs(button.Center.X - pinMiddle) > 0.5f)
                faults.Add("button " + (i + 1) + " has its middle at x " + button.Center.X + ", its pin at x " + pinMiddle);
            // Y grows upwards, so the button's top edge must stay below the lowest edge of the
            // pin.
            if (button.YMax >= pinFoot)
                faults.Add("button " + (i + 1) + " reaches y " + button.YMax + ", above its pin's foot at y " + pinFoot);
            faults.AddRange(texts.Where(t => button.Overlaps(t.RectTransform!.WorldRect)).Select(t => "button " + (i + 1) + " crosses " + t.Name));
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void A_kick_during_the_cooldown_moves_nothing()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        driver.Click(game.kickBtnList[0]);
        // After 0.3 s the first kick's cooldown is still running. The second pin must keep its
        // resting spring length, and the picker must stay at the first pin.
        host.StepSeconds(0.3);
        driver.Click(game.kickBtnList[1]);
        Assert.Equal(game.slotList[1].springHeight, game.slotList[1].SpringLength);
        Assert.Equal(game.slotList[0].rectTransform!.AnchoredPosition.X, game.picker!.AnchoredPosition.X);
        Assert.False(game.CanKick);
    }

    [Fact]
    public void A_pin_is_set_from_the_end_of_its_stay_for_its_window()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        var pin = game.slotList[0];
        driver.Click(game.kickBtnList[0]);
        // The two reads lie 0.05 s before and 0.05 s after the end of the stay, which pins the
        // moment of setting between them.
        host.StepSeconds(game.kickStayTime - 0.05);
        Assert.False(pin.IsUnlock);
        host.StepSeconds(0.1);
        Assert.True(pin.IsUnlock);
        var window = LockSlot.SetWindow(pin.sprintMinHeight, pin.sprintUnlockHeight, pin.springHeight, game.releaseTimeList[0]);
        // The pin has been set for 0.05 s already, so this wait ends 0.1 s before the window
        // closes and the next one ends 0.05 s after it.
        host.StepSeconds(window - 0.15);
        Assert.True(pin.IsUnlock);
        host.StepSeconds(0.15);
        Assert.False(pin.IsUnlock);
    }

    [Fact]
    public void After_half_a_minute_the_knack_unlocks_once_and_the_kicks_come_faster()
    {
        game.StartGame(flow, finishes.Add);
        // No kick is made here; time alone brings the knack. The reads at 29.9 s and 30.1 s put
        // its moment in between.
        host.StepSeconds(29.9);
        Assert.Empty(achievements.Unlocked);
        host.StepSeconds(0.2);
        Assert.Equal([Achievement.ACH_11], achievements.Unlocked);
        Assert.Equal(0.1f, game.kickCoolDown);
        // Five more seconds show that the unlock is not repeated once the limit has passed.
        host.StepSeconds(5);
        Assert.Single(achievements.Unlocked);
        var hands = new HandsOnSolver(driver);
        hands.PinLock(game);
        host.StepSeconds(2.6);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void Lists_of_different_lengths_play_the_pins_they_share_and_leave_the_extra_button_idle()
    {
        // Three release times now face four pins and four buttons, and the shortest list sets
        // PinCount to 3.
        game.releaseTimeList.RemoveAt(3);
        game.StartGame(flow, finishes.Add);
        host.Step();
        Assert.Equal(3, game.PinCount);
        Assert.Contains(Errors, e => e.Contains("LockGame", StringComparison.Ordinal));
        // The fourth button gets no listener, so clicking it cannot reach a pin that has no
        // release time.
        Assert.Equal(0, game.kickBtnList[3].OnClick.ListenerCount);
        driver.Click(game.kickBtnList[3]);
        Assert.Equal(game.slotList[3].springHeight, game.slotList[3].SpringLength);

        new HandsOnSolver(driver).PinLock(game);
        host.StepSeconds(0.3);
        // Shortly after the last pin the game must not have finished yet. A null parent is
        // accepted because the board can be loaded without a window around it.
        Assert.True(game.parent == null || game.parent.IsPlayFinish == false);
        host.StepSeconds(2.5);
        Assert.Equal([null], finishes);
    }
}
