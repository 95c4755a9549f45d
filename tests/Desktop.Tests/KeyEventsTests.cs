using Loom.Headless;
using Microsoft.Xna.Framework.Input;
using Xunit;

namespace Loom.Desktop.Tests;

/// <summary>The shell's key collection, delivered into the platform's input as a frame of the loop starts.</summary>
[Collection(EngineCollection.Name)]
public sealed class KeyEventsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly KeyEvents keys = new();

    public void Dispose() => host.Dispose();

    private void Frame(params Keys[] polled)
    {
        keys.Flush(new KeyboardState(polled));
        host.Step();
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_counts_as_a_press()
    {
        Frame();
        keys.Collect(Keys.Space, true);
        keys.Collect(Keys.Space, false);
        Frame();
        Assert.True(Input.GetKeyDown(Key.Space));
        Frame();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Frame();
        Assert.False(Input.GetKeyDown(Key.Space) || Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Presses_arrive_in_their_order_and_a_held_key_stays_held()
    {
        keys.Collect(Keys.Enter, true);
        keys.Collect(Keys.Left, true);
        keys.Collect(Keys.Enter, false);
        Frame(Keys.Left);
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyDown(Key.Left));
        Frame(Keys.Left);
        Assert.True(Input.GetKey(Key.Left));
        Assert.False(Input.GetKeyDown(Key.Left));
        Assert.False(Input.GetKey(Key.Enter));
        keys.Collect(Keys.Left, false);
        Frame();
        Assert.True(Input.GetKeyUp(Key.Left));
    }

    [Fact]
    public void A_release_the_window_never_reported_is_taken_from_the_polled_state()
    {
        keys.Collect(Keys.D, true);
        Frame(Keys.D);
        Assert.True(Input.GetKey(Key.D));
        Frame(); // the window lost the keyboard: no release came, the keyboard says up
        Assert.False(Input.GetKey(Key.D));
        Assert.True(Input.GetKeyUp(Key.D));
    }

    [Fact]
    public void Keys_the_game_does_not_read_are_dropped()
    {
        keys.Collect(Keys.VolumeUp, true);
        keys.Collect(Keys.E, true);
        keys.Collect(Keys.E, false);
        Frame();
        Assert.True(Input.GetKeyDown(Key.E));
        Assert.Equal([Key.E], Enum.GetValues<Key>().Where(Input.GetKeyDown).ToArray());
    }
}
