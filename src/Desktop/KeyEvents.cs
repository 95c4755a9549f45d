using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Loom.Desktop;

/// <summary>
/// The window's key presses and releases, collected as they arrive between two frames and handed to the platform's
/// input in their order at the start of the next, so that a key pressed and released within one frame (a quick
/// tap) still counts as pressed for a frame. The keyboard's polled state follows, for a release the window never
/// reported (the window lost the keyboard while the key was down).
/// The screen-mode keys are the shell's own: F11 and Alt+Enter switch between the window and full screen, and an
/// Enter pressed with Alt held reaches the game as nothing, so the switch never presses the focused button too.
/// </summary>
internal sealed class KeyEvents
{
    private static readonly Dictionary<Keys, Key> Map = KeyMap.Pairs.ToDictionary(p => p.Xna, p => p.Key);

    private readonly Queue<(Key Key, bool Down)> pending = new();
    private readonly HashSet<Key> held = new();

    /// <summary>Whether the screen-mode keys were down at the last flush, so a held chord switches once.</summary>
    private bool modeKeysHeld;

    /// <summary>An Enter taken by the chord, kept from the game until it is let go (even after Alt).</summary>
    private bool chordEnter;

    /// <summary>Listens to the window's key events.</summary>
    public void Attach(GameWindow window)
    {
        window.KeyDown += (_, e) => Collect(e.Key, true);
        window.KeyUp += (_, e) => Collect(e.Key, false);
    }

    /// <summary>One press or release from the window; keys the game does not read are dropped.</summary>
    public void Collect(Keys key, bool down)
    {
        if (!Map.TryGetValue(key, out var mapped))
            return;
        lock (pending)
            pending.Enqueue((mapped, down));
    }

    /// <summary>
    /// Hands the collected events to the input in order, then lets the polled state end missed presses; the screen
    /// mode is switched when its keys have just gone down.
    /// </summary>
    public void Flush(KeyboardState polled)
    {
        var altPolled = polled.IsKeyDown(Keys.LeftAlt) || polled.IsKeyDown(Keys.RightAlt);
        var modeKeys = polled.IsKeyDown(Keys.F11) || (altPolled && polled.IsKeyDown(Keys.Enter));
        lock (pending)
        {
            while (pending.TryDequeue(out var e))
            {
                if (e.Key == Key.F11 && e.Down)
                    modeKeys = true;
                if (e.Key == Key.Enter && (chordEnter || ((altPolled || AltHeld) && e.Down && !held.Contains(Key.Enter))))
                {
                    // The chord's Enter: it switches the screen mode and nothing else.
                    chordEnter = e.Down;
                    modeKeys |= e.Down;
                    continue;
                }
                Apply(e.Key, e.Down);
            }
        }
        foreach (var (xna, key) in KeyMap.Pairs)
        {
            var down = polled.IsKeyDown(xna);
            if (key == Key.Enter && !down)
                chordEnter = false;
            if (key == Key.Enter && down && !held.Contains(key) && (chordEnter || altPolled || AltHeld))
            {
                chordEnter = true;
                continue;
            }
            if (down == held.Contains(key))
                continue;
            Apply(key, down);
        }
        if (modeKeys && !modeKeysHeld)
            Screen.ToggleFullScreen();
        modeKeysHeld = modeKeys;
    }

    private bool AltHeld => held.Contains(Key.LeftAlt) || held.Contains(Key.RightAlt);

    private void Apply(Key key, bool down)
    {
        Input.SetKey(key, down);
        if (down)
            held.Add(key);
        else
            held.Remove(key);
    }
}
