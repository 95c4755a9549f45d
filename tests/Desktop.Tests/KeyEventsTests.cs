/*
 * Exercises KeyEvents, which merges the key events a window reports with the polled keyboard state
 * and feeds the result to the engine's Input. A test queues events with Collect, then calls Frame,
 * which flushes them together with a polled state and steps the host; only after that do Input and
 * Screen show the outcome. Input and Screen are static, so the host made for a test has to be
 * disposed before the next test starts.
 */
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

    /// <summary>
    /// Flush has to come before Step, because the step runs the frame in which the delivered keys
    /// are seen. The arguments are the keys the keyboard reports as down; none means all are up.
    /// </summary>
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
        // The polled state has Space up, so the press can come only from the collected pair. Its
        // release is held back one frame, otherwise the game would never see the key down.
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
        // Scanning the whole Key enum also proves that VolumeUp did not arrive under some other
        // key.
        Assert.Equal([Key.E], Enum.GetValues<Key>().Where(Input.GetKeyDown).ToArray());
    }

    /// <summary>
    /// Each inner array is the set of keys polled as down in one frame; the empty one at the end
    /// lets go of everything.
    /// </summary>
    public static TheoryData<string, Keys[][]> ScreenModeChords => new()
    {
        { "held across frames", [[Keys.LeftAlt], [Keys.LeftAlt, Keys.Enter], [Keys.LeftAlt, Keys.Enter], [Keys.Enter], []] },
        { "right Alt, Alt let go first", [[Keys.RightAlt], [Keys.RightAlt, Keys.Enter], [Keys.Enter], [Keys.Enter], []] },
    };

    [Theory]
    [MemberData(nameof(ScreenModeChords))]
    public void Alt_and_Enter_switch_the_screen_mode_once_and_deliver_no_enter(string how, Keys[][] frames)
    {
        Screen.SetWindowed(1280, 720);
        Frame();
        foreach (var polled in frames)
        {
            // Events are derived from the difference to the previous frame: going from RightAlt
            // and Enter to Enter alone collects just the release of RightAlt.
            foreach (var key in polled.Except(PreviousDown))
                keys.Collect(key, true);
            foreach (var key in PreviousDown.Except(polled))
                keys.Collect(key, false);
            PreviousDown = polled;
            Frame(polled);
            Assert.False(Input.GetKey(Key.Enter) || Input.GetKeyDown(Key.Enter), how + ": the game saw Enter");
        }
        // The window started out windowed, so a second switch while the chord was held would have
        // undone the first and failed here.
        Assert.True(Screen.IsFullScreen, how + ": the chord did not switch to full screen");
    }

    [Fact]
    public void A_quick_alt_enter_tap_between_two_frames_switches_the_mode_and_a_plain_enter_still_arrives()
    {
        Screen.SetWindowed(1280, 720);
        Frame();
        keys.Collect(Keys.LeftAlt, true);
        keys.Collect(Keys.Enter, true);
        keys.Collect(Keys.Enter, false);
        keys.Collect(Keys.LeftAlt, false);
        Frame();
        Assert.False(Input.GetKeyDown(Key.Enter), "the tapped chord delivered its Enter");
        Assert.True(Screen.IsFullScreen);
        Frame();
        keys.Collect(Keys.F11, true);
        Frame(Keys.F11);
        Frame(Keys.F11);
        Assert.False(Screen.IsFullScreen, "F11 switches back, once while held");
        keys.Collect(Keys.F11, false);
        keys.Collect(Keys.Enter, true);
        Frame(Keys.Enter);
        Assert.True(Input.GetKeyDown(Key.Enter), "an Enter without Alt reaches the game");
    }

    private Keys[] PreviousDown { get; set; } = [];
}
