/*
 * Drags the two sliders of the workshop's fuse panel and checks its clue text, its queued events
 * and when it may close. Open puts the second-slider flag in the store before it uses the panel,
 * then swaps in an event that adds 1 to PanelSolved. That makes Solved a count of how often the
 * panel queued its content, so a double queue shows up as 2.
 */
using System.Numerics;
using Loom.UI;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>The workshop's fuse panel of two sliders, dragged through the test driver.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WorkshopPanelTests : IDisposable
{
    private const string MissingLine = "workshop_panel_missing";

    private readonly RoomWorld workshop = new("Workshop");

    public void Dispose() => workshop.Dispose();

    private static Slider SliderOf(GameContainerWindow window, int index) => ((SlideBlockGame)window.gameContent!).items[index]!;

    /// <summary>The screen point of a value on the slider's track.</summary>
    private static Vector2 At(Slider slider, float value)
    {
        var rect = slider.RectTransform;
        var r = rect.Rect;
        // The value's share of the range becomes the same share of the track's width: on a range
        // of 0 to 10, the value 6 would lie at 0.6 of the way from the left edge.
        var t = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        return rect.LocalToScreenPoint(new Vector2(r.Min.X + t * r.Width, r.Center.Y));
    }

    /// <summary>Drags the slider from one value to another in many small moves.</summary>
    private void Drag(Slider slider, float from, float to, int steps = 12)
    {
        // The press lands where the handle should be, so from has to be the slider's present
        // value; the drag does not look it up.
        workshop.Driver.Drag(At(slider, from), At(slider, to), steps);
        workshop.Host.Step(2);
    }

    private GameContainerWindow Open(bool secondFound, string content = "AddFloat_PanelSolved_1")
    {
        // Set before the window opens, because opening decides from it whether the second slider
        // is shown and whether the missing line is said.
        workshop.World.Store.SetFloat(SlideBlockGame.SecondSliderKey, secondFound ? 1f : 0f);
        var window = workshop.Use("Panel", "SliderPanel");
        ((SlideBlockGame)window.gameContent!).content = content;
        workshop.Settle();
        return window;
    }

    private float Solved => workshop.World.Store.GetFloat("PanelSolved");

    /// <summary>The key the panel's clue says.</summary>
    private static string? Clue(GameContainerWindow window) =>
        ((SlideBlockGame)window.gameContent!).clueText!.SceneObject.GetComponent<MV.Avg.Localizer_Text>()!.args![0].key;

    /// <summary>
    /// Moving only the first slider leaves the clue alone; the wrong-code words come once the
    /// second has been set too, here at 3 and 1. Going on to 6 and 2 restores the clue and solves
    /// the panel.
    /// </summary>
    [Fact]
    public void Both_sliders_set_to_a_wrong_code_the_panel_says_it_is_wrong_and_the_right_code_still_opens()
    {
        var window = Open(secondFound: true);
        var clue = Clue(window);
        Assert.Equal("workshop_panel_clue", clue);

        Drag(SliderOf(window, 0), 0f, 3f);
        Assert.Equal(clue, Clue(window));
        Drag(SliderOf(window, 1), 0f, 1f);
        Assert.Equal("workshop_panel_wrong", Clue(window));

        Drag(SliderOf(window, 0), 3f, 6f);
        Drag(SliderOf(window, 1), 1f, 2f);
        // The right code takes the wrong code's words back: the panel never says both at once.
        Assert.Equal(clue, Clue(window));
        workshop.Host.StepSeconds(1.2);
        Assert.Equal(1f, Solved);
    }

    [Fact]
    public void Without_the_second_slider_the_panel_says_so_and_one_slider_never_solves_it()
    {
        var window = Open(secondFound: false);

        Assert.False(SliderOf(window, 1).SceneObject.ActiveSelf);
        Assert.Contains(MissingLine, workshop.World.Teller.Lines);
        // The first slider does reach its right value, 6, as playerInputs shows below, yet that
        // half of the code queues nothing.
        Drag(SliderOf(window, 0), 0f, 6f);
        workshop.Host.StepSeconds(1.2);

        Assert.Equal(6, ((SlideBlockGame)window.gameContent!).playerInputs[0]);
        Assert.Equal(0f, Solved);
    }

    /// <summary>
    /// Only 6 and 2 together solve it; the other two rows each have one slider off by one.
    /// </summary>
    [Theory]
    [InlineData(6f, 2f, 1f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(5f, 2f, 0f)]
    public void With_both_sliders_six_and_two_queue_the_panel_once_per_drag(float first, float second, float solved)
    {
        var window = Open(secondFound: true);
        Assert.True(SliderOf(window, 1).SceneObject.ActiveSelf);
        Assert.DoesNotContain(MissingLine, workshop.World.Teller.Lines);

        // The second slider goes first, so the long drag below is the one that completes the code.
        // It ends at 6.45, which still counts as 6, after several moves within that same value.
        Drag(SliderOf(window, 1), 0f, second);
        // Many moves end inside the band of the last value: one change of the whole number, one queue.
        Drag(SliderOf(window, 0), 0f, first + 0.45f, 30);
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal(solved, Solved);
    }

    /// <summary>
    /// The first Close falls within the pause after the right code and is held off, so the event is
    /// not lost. Once it has been queued, the same call closes the window.
    /// </summary>
    [Fact]
    public void Closing_during_the_solved_pause_waits_for_the_panel_to_be_queued()
    {
        var window = Open(secondFound: true);
        Drag(SliderOf(window, 1), 0f, 2f);
        Drag(SliderOf(window, 0), 0f, 6f);
        workshop.Close(window);
        Assert.True(window.IsOpen);

        workshop.Host.StepSeconds(1.2);
        workshop.Settle();
        Assert.Equal(1f, Solved);
        workshop.Close(window);
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void Opening_the_panel_again_binds_each_slider_once_and_a_later_right_change_queues_again()
    {
        var window = Open(secondFound: true);
        workshop.Close(window);
        // A second opening is where a listener could be added twice; one drag to the right code
        // must still count 1, and the listener count is checked at the end.
        window = Open(secondFound: true);
        Drag(SliderOf(window, 1), 0f, 2f);
        Drag(SliderOf(window, 0), 0f, 6f);
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();
        Assert.Equal(1f, Solved);

        // Leaving 6 and coming back is a new change to the right code, so the content is queued
        // again and the count goes from 1 to 2.
        Drag(SliderOf(window, 0), 6f, 7f);
        Drag(SliderOf(window, 0), 7f, 6f);
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal(2f, Solved);
        Assert.Equal(1, SliderOf(window, 0).OnValueChanged.ListenerCount);
    }
}
