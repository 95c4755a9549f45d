/*
 * Exercises a button end to end through a headless host: each test builds a canvas, hooks
 * listeners to the button's click event, steps one frame, and then drives the pointer through the
 * inherited driver. Results are read back as visible texts, listener counts or logs, and the tint
 * on the button's image. The tests cover a click that starts a timed routine, clicks that must not
 * count, the split between persistent and run-time listeners, and the tint for each state. A
 * change made to the scene shows in the tint only after a frame has run, so input and state
 * changes come first, then the step, then the assertion.
 */
using System.Collections;
using System.Numerics;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using Xunit;

namespace Loom.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the tests
/// share static state such as Input.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ButtonRoutineTests : UIWorld
{
    /// <summary>On click, waits half a second of game time, then writes the label.</summary>
    private sealed class DelayedAnswer : Component
    {
        /// <summary>
        /// Must be set before the first click, because the routine dereferences it without a null
        /// check once its wait is over.
        /// </summary>
        public Label? Target;

        public void OnClicked() => StartRoutine(Answer());

        private IEnumerator Answer()
        {
            // Hands control back to the host until half a second of stepped time has passed, so
            // the text changes in a later frame than the click.
            yield return new WaitSeconds(0.5f);
            Target!.Text = "The lantern is lit";
        }
    }

    [Fact]
    public void Click_starts_routine_that_changes_label_after_half_a_second()
    {
        var canvas = UITestKit.Canvas("Game");
        var button = UITestKit.Button("Light", canvas.SceneObject, new Vector2(800, 500), new Vector2(300, 80), "Light it");
        var status = UITestKit.Label("Status", canvas.SceneObject, "Dark");
        status.RectTransform.SizeDelta = new Vector2(600, 60);
        status.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var answer = button.SceneObject.AddComponent<DelayedAnswer>();
        answer.Target = status;
        button.OnClick.AddListener(answer.OnClicked);
        host.Step();

        driver.Click("Light it");
        Assert.Equal("Dark", status.Text);
        // 0.4 seconds is short of the 0.5 second wait, so the label must still read as before; the
        // next call then allows at most 12 more frames for the new text to appear.
        host.StepSeconds(0.4);
        Assert.Equal("Dark", status.Text);
        driver.StepUntilShown("The lantern is lit", maxFrames: 12);
        // Exact list, in drawing order: the button was created before the status label, so its
        // caption comes first, and the old "Dark" must be gone.
        Assert.Equal(["Light it", "The lantern is lit"], driver.VisibleTexts());
    }

    [Fact]
    public void Click_misses_when_the_pointer_is_elsewhere_or_button_is_not_interactable()
    {
        var canvas = UITestKit.Canvas("Game");
        var button = UITestKit.Button("Ok", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 80), "Ok");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        // The button spans 100 to 300 across and 100 to 180 up, so this point is well outside it.
        driver.ClickAt(new Vector2(1000, 1000));
        Assert.Equal(0, clicks);
        driver.Click(button);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        driver.Click(button);
        Assert.Equal(1, clicks);
        // Interactable goes back on before Enabled goes off, so the last refused click can only be
        // due to Enabled.
        button.Interactable = true;
        button.Enabled = false;
        driver.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Remove_all_listeners_keeps_persistent_calls()
    {
        var canvas = UITestKit.Canvas("Game");
        var button = UITestKit.Button("Ok", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 80));
        var log = new List<string>();
        button.OnClick.AddPersistentListener(() => log.Add("persistent"));
        // Kept in a variable because RemoveListener has to be given an equal delegate; writing the
        // same lambda a second time would create a different one.
        Action runtime = () => log.Add("runtime");
        button.OnClick.AddListener(runtime);
        button.OnClick.AddListener(() => log.Add("other"));
        host.Step();

        driver.Click(button);
        // Calls run in the order they were added, with the persistent one at the head.
        Assert.Equal(["persistent", "runtime", "other"], log);
        log.Clear();
        button.OnClick.RemoveListener(runtime);
        driver.Click(button);
        Assert.Equal(["persistent", "other"], log);
        log.Clear();
        button.OnClick.RemoveAllListeners();
        driver.Click(button);
        Assert.Equal(["persistent"], log);
    }

    [Fact]
    public void Setting_the_only_listener_replaces_the_run_time_ones_and_keeps_the_persistent_calls()
    {
        var canvas = UITestKit.Canvas("Game");
        var button = UITestKit.Button("Ok", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 80));
        var log = new List<string>();
        button.OnClick.AddPersistentListener(() => log.Add("persistent"));
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => log.Add("second"));
        host.Step();

        button.OnClick.SetOnlyListener(() => log.Add("armed"));
        // The second call drops "armed" just as the first dropped "first" and "second", so a
        // single click logs one run-time entry.
        button.OnClick.SetOnlyListener(() => log.Add("armed again"));
        driver.Click(button);

        Assert.Equal(["persistent", "armed again"], log);
        // The persistent call was logged above yet is not counted here: the count covers run-time
        // listeners only.
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Throws<ArgumentNullException>(() => button.OnClick.SetOnlyListener(null!));
        // The null is refused before anything is removed, so the listener set earlier is still in
        // place.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Press_and_hover_tint_the_target_graphic()
    {
        var canvas = UITestKit.Canvas("Game");
        var button = UITestKit.Button("Ok", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 80));
        // Highlighted and Pressed get distinct colours so each state can be told apart. Selected
        // is white, so the white expected after the pointer leaves holds whether or not the press
        // left the button selected.
        button.Colors = ColorBlock.Default with { Highlighted = new Color(1, 0, 0), Pressed = new Color(0, 0, 1), Selected = Color.White };
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        host.Step();
        Assert.Equal(Color.White, image.StateTint);

        driver.MoveTo(TestDriver.CenterOf(button.SceneObject));
        Assert.Equal(new Color(1, 0, 0), image.StateTint);
        Input.SetPointerButton(0, true);
        host.Step();
        Assert.Equal(new Color(0, 0, 1), image.StateTint);
        Input.SetPointerButton(0, false);
        host.Step();
        Assert.Equal(new Color(1, 0, 0), image.StateTint);
        // The drawn colour is the image's own colour times the tint, channel by channel: 0.5 × 1,
        // 0.5 × 0 and 0.5 × 0 give (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0, 0), UIDrawPass.Record().Calls.OfType<QuadCall>().Single(q => q.Source == image).Quad.Color);
        driver.MoveTo(new Vector2(1500, 900));
        Assert.Equal(Color.White, image.StateTint);
        // The tint is held apart from Color, so hovering and pressing leave the colour set by the
        // caller as it was.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
    }

    [Fact]
    public void The_tint_follows_a_canvas_group_that_stops_and_starts_letting_the_button_be_used()
    {
        var canvas = UITestKit.Canvas("Game");
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        // Switched off before the button exists, so the button has to pick up the disabled tint on
        // its first frame and not only on a later change.
        group.Interactable = false;
        var button = UITestKit.Button("Ok", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 80));
        var image = button.SceneObject.GetComponent<Image>()!;
        host.Step();
        Assert.Equal(ColorBlock.Default.Disabled, image.StateTint);

        // Only the group changes here and the button itself is not touched, so the button must
        // notice its ancestor's state during the next frame.
        group.Interactable = true;
        host.Step();
        Assert.Equal(ColorBlock.Default.Normal, image.StateTint);
        Assert.Equal(Color.White, UIDrawPass.Record().Calls.OfType<QuadCall>().Single(q => q.Source == image).Quad.Color);

        group.Interactable = false;
        host.Step();
        Assert.Equal(ColorBlock.Default.Disabled, image.StateTint);
    }
}
