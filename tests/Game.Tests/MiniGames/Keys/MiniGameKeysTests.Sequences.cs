/*
 * Covers the games that take their input as a sequence (tubes, piano notes, ordered presses)
 * together with the workshop's radio and fuse panel. The sequence games share one test, which
 * reads the right order from the game itself and waits for each entry to register before giving
 * the next. The radio and the panel are each played twice: once to the end by the solver, and once
 * key by key to pin down how the focus, the ring and the values answer. The two are joined by
 * SlideBlockGame.SecondSliderKey, which the tuned radio stores and the panel tests set beforehand.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.Tests.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

public sealed partial class MiniGameKeysTests
{
    /// <summary>Waits until the game listens to the button again (it is shown and enabled), then presses it by Tab and Enter.</summary>
    private void PressWhenReady(Button button)
    {
        world.Host.StepUntil(() => button.Enabled && button.SceneObject.ActiveInHierarchy, button.SceneObject.Name + " ready", 900);
        solver.Press(button);
    }

    /// <summary>
    /// The name makes both the window and the flag: "Piano" opens Window_Piano and is waited for as
    /// WMPuzzlePiano. A new name also needs a case for its game's type, or the default branch fails
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("Alchemy")]
    [InlineData("Piano")]
    [InlineData("Mechanism")]
    public void A_sequence_game_is_solved_by_keys_alone(string name)
    {
        var window = Open("PuzzleRoom_FromStairs", name);
        switch (window.gameContent)
        {
            case AlchemyGame alchemy:
                foreach (var tube in alchemy.recipe!.rightMixture)
                {
                    // The count is taken before the press so that the wait can tell this pour from
                    // the earlier ones: with two tubes already in, it waits for 3.
                    var poured = alchemy.Mixture.Count;
                    PressWhenReady(alchemy.tubeList[tube]);
                    world.Host.StepUntil(() => alchemy.Mixture.Count == poured + 1, "the tube poured", 600);
                }
                PressWhenReady(alchemy.bottle!);
                break;
            case PianoGame piano:
                for (var i = 0; i < piano.correctPassword.Length; i++)
                {
                    // The password holds places in keyDatas, while i is the place on the staff. If
                    // it began with 4, keyDatas[4] would be pressed and keyImages[0] would have to
                    // light.
                    solver.Press(piano.keyDatas[piano.correctPassword[i]].btn!);
                    Assert.True(piano.keyImages[i].SceneObject.ActiveSelf, "the note written on the staff");
                }
                Assert.Equal(0, piano.result);
                // The piano never closes itself: the player leaves it by Escape once the tune is right.
                world.Host.StepUntil(() => world.Store.GetFloat(piano.successResult) == 1f, "the tune's flag", 600);
                world.Driver.PressKey(Key.Escape);
                break;
            case TapByOrderGame mechanism:
                foreach (var button in mechanism.orderList)
                {
                    var entered = mechanism.Inputs.Count;
                    PressWhenReady(button);
                    world.Host.StepUntil(() => mechanism.Inputs.Count == entered + 1, "the press entered", 120);
                }
                // A count of 0 shows that the order was accepted at the first try and not after a
                // failed round.
                Assert.Equal(0, mechanism.FailCount);
                break;
            default:
                Assert.Fail("no game of the sequence kinds in " + name);
                break;
        }
        StepUntilSolved("WMPuzzle" + name, window);
    }

    [Fact]
    public void The_radio_is_tuned_to_the_keepers_station_by_keys_alone()
    {
        var window = Open("Workshop", "Radio");
        // Escape leaves the radio untuned; it opens again on the same dials.
        world.Driver.PressKey(Key.Escape);
        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(window), "Escape to leave the radio", 120);
        // Open enters the workshop again, so the window is looked up afresh and the earlier
        // reference is replaced.
        window = Open("Workshop", "Radio");
        var radio = Game<RadioGame>(window);
        solver.Radio(radio);
        // Only the first two digits are compared; what the dials after them show is left free.
        Assert.StartsWith("31", radio.Digits, StringComparison.Ordinal);
        // Only the flag is waited for, so the two checks below require the window to be closed
        // already on the step that shows it. StepUntilSolved would wait for both.
        world.Host.StepUntil(() => world.Store.GetFloat(SlideBlockGame.SecondSliderKey) == 1f, "the keeper's station", 600);
        // Tuned, the radio closes by itself, as a solved puzzle does.
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.DoesNotContain(window, Room.OpenedWindows);
    }

    [Fact]
    public void The_radio_opens_on_its_first_dial_turning_nothing_until_the_first_arrow_shows_the_ring()
    {
        var window = Open("Workshop", "Radio");
        var radio = Game<RadioGame>(window);
        world.Host.StepUntil(() => KeySolver.Focused != null, "the radio's first focus", 120);
        Assert.Same(radio.numberBtnList[0]!.SceneObject, KeySolver.Focused!.SceneObject);
        // The settle time is let pass first, so that the keys ignored below are not ignored merely
        // because the focus has just landed.
        world.Host.StepSeconds(Loom.UI.KeyboardFocus.SettleSeconds);

        // Long after it opened, the line keys turn nothing until the player has moved the ring.
        var before = radio.playerInputs[0];
        world.Driver.PressKey(Key.Enter);
        world.Driver.PressKey(Key.Space);
        Assert.Equal(before, radio.playerInputs[0]);
        // The first arrow is spent on showing the ring: the focus stays on dial 0, and it takes
        // the second Right, further down, to reach dial 1.
        world.Driver.PressKey(Key.Right);
        MistyHarbour.Tests.Support.FocusRing.AssertOn(KeySolver.Focused, "the first dial after the first arrow");
        Assert.Same(radio.numberBtnList[0]!.SceneObject, KeySolver.Focused!.SceneObject);

        world.Driver.PressKey(Key.Enter);
        // Digits wrap at ten: a dial that starts at 8 shows 9 after Enter and 0 after Space.
        Assert.Equal((before + 1) % 10, radio.playerInputs[0]);
        world.Driver.PressKey(Key.Space);
        Assert.Equal((before + 2) % 10, radio.playerInputs[0]);
        // The arrows go on to the next dial, whose digit the next Enter turns.
        world.Driver.PressKey(Key.Right);
        Assert.Same(radio.numberBtnList[1]!.SceneObject, KeySolver.Focused!.SceneObject);
        var second = radio.playerInputs[1];
        world.Driver.PressKey(Key.Enter);
        Assert.Equal((second + 1) % 10, radio.playerInputs[1]);
    }

    [Fact]
    public void The_fuse_panel_opens_on_its_first_slider_whose_first_right_shows_the_ring_and_the_next_pushes_it()
    {
        // This is the flag the tuned radio stores. Setting it before the workshop is entered
        // brings the second slider without playing the radio.
        world.Store.SetFloat(SlideBlockGame.SecondSliderKey, 1f);
        var window = Open("Workshop", "SliderPanel");
        var panel = Game<SlideBlockGame>(window);
        world.Host.StepUntil(() => KeySolver.Focused != null, "the panel's first focus", 120);
        Assert.Same(panel.items[0]!.SceneObject, KeySolver.Focused!.SceneObject);
        // The focus is already on the slider while no ring is drawn, which is why the next Right
        // may not change the value.
        Assert.Null(MistyHarbour.Tests.Support.FocusRing.Drawn());
        world.Host.StepSeconds(Loom.UI.KeyboardFocus.SettleSeconds);

        var before = panel.items[0]!.Value;
        world.Driver.PressKey(Key.Right);
        // The first Right only brings out the ring and the second one pushes, so two presses raise
        // the value by one.
        Assert.Equal(before, panel.items[0]!.Value);
        MistyHarbour.Tests.Support.FocusRing.AssertOn(KeySolver.Focused, "the first slider");
        world.Driver.PressKey(Key.Right);
        Assert.Equal(before + 1, panel.items[0]!.Value);
        // Down goes on to the second slider, which the next Right pushes.
        world.Driver.PressKey(Key.Down);
        Assert.Same(panel.items[1]!.SceneObject, KeySolver.Focused!.SceneObject);
        // The steps below need this value to be at least two under the slider's top; from one
        // under it, Right would reach the top and Enter would wrap to the foot.
        var second = panel.items[1]!.Value;
        world.Driver.PressKey(Key.Right);
        Assert.Equal(second + 1, panel.items[1]!.Value);
        // Enter pushes it on as well, and from its top back to its foot.
        world.Driver.PressKey(Key.Enter);
        Assert.Equal(second + 2, panel.items[1]!.Value);
        // The value is put at the top directly, so that a single Space shows the wrap to MinValue.
        panel.items[1]!.Value = panel.items[1]!.MaxValue;
        world.Driver.PressKey(Key.Space);
        Assert.Equal(panel.items[1]!.MinValue, panel.items[1]!.Value);
    }

    [Fact]
    public void The_fuse_panel_is_set_by_the_arrows_alone()
    {
        world.Store.SetFloat(SlideBlockGame.SecondSliderKey, 1f);
        var window = Open("Workshop", "SliderPanel");
        var panel = Game<SlideBlockGame>(window);
        Assert.True(panel.items[1]!.SceneObject.ActiveSelf, "both sliders there");
        solver.Sliders(panel);
        // The finish shows in the page's current map and not in a puzzle flag, so StepUntilSolved
        // is not used here.
        world.Host.StepUntil(() => WalkWorld.Page.CurMapName == "WMC3S2R1", "the door behind the panel", 900);
    }
}
