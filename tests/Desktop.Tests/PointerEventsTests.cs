using System.Numerics;
using Loom.Headless;
using Loom.UI;
using Microsoft.Xna.Framework.Input;
using Xunit;

namespace Loom.Desktop.Tests;

/// <summary>
/// The shell's mouse button collection: a click whose press and release both come between two frames presses
/// the button it was made on, and the polled state ends a press no event told of.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PointerEventsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly PointerEvents pointer = new();
    private int clicks;

    public void Dispose() => host.Dispose();

    /// <summary>One logical unit a window pixel: the test's window is the picture.</summary>
    private static Vector2 Same(int x, int y) => new(x, y);

    private static MouseState Polled(int x, int y, bool left = false) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    private void Frame(MouseState polled, bool focused = true)
    {
        pointer.Flush(polled, Same, focused);
        host.Step();
    }

    /// <summary>A button at (400, 400) to (600, 600) on a canvas of its own.</summary>
    private void AddButton()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.CreateUI("Close", canvas);
        var rect = o.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        rect.AnchoredPosition = new Vector2(400, 400);
        o.AddComponent<Image>();
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the click that gives the window its focus
    public void A_click_pressed_and_released_between_two_frames_presses_the_button_it_was_made_on(bool focused)
    {
        AddButton();
        Frame(Polled(100, 100));
        pointer.Collect(0, true, 500, 500);
        pointer.Collect(0, false, 500, 500);
        // The polled state, read after the click, has the pointer elsewhere with the button up.
        Frame(Polled(100, 100), focused);
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Assert.Equal(new Vector2(500, 500), Input.PointerPosition);
        Frame(Polled(100, 100));
        Frame(Polled(100, 100));
        Assert.Equal(1, clicks);
        Assert.False(Input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void Presses_without_events_follow_the_polled_state_and_a_lost_release_is_ended_by_it()
    {
        AddButton();
        Frame(Polled(500, 500, left: true));
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Frame(Polled(500, 500));
        Frame(Polled(500, 500));
        Assert.Equal(1, clicks);

        pointer.Collect(0, true, 500, 500);
        Frame(Polled(500, 500, left: true));
        Assert.True(Input.GetPointerButton(PointerButton.Left));
        // The release never came as an event: the polled state ends the press.
        Frame(Polled(500, 500));
        Assert.False(Input.GetPointerButton(PointerButton.Left));
        Frame(Polled(500, 500));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Buttons_the_game_does_not_read_are_dropped()
    {
        pointer.Collect(5, true, 10, 10);
        pointer.Collect(-1, true, 10, 10);
        Frame(Polled(0, 0));
        Assert.False(Input.GetPointerButton(0) || Input.GetPointerButton(1) || Input.GetPointerButton(2));
    }
}
