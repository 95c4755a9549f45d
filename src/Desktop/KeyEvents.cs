using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Loom.Desktop;

/// <summary>
/// The window's key presses and releases, collected as they arrive between two frames and handed to the platform's
/// input in their order at the start of the next, so that a key pressed and released within one frame (a quick
/// tap) still counts as pressed for a frame. The keyboard's polled state follows, for a release the window never
/// reported (the window lost the keyboard while the key was down).
/// </summary>
internal sealed class KeyEvents
{
    private static readonly Dictionary<Keys, Key> Map = KeyMap.Pairs.ToDictionary(p => p.Xna, p => p.Key);

    private readonly Queue<(Key Key, bool Down)> pending = new();
    private readonly HashSet<Key> held = new();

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

    /// <summary>Hands the collected events to the input in order, then lets the polled state end missed presses.</summary>
    public void Flush(KeyboardState polled)
    {
        lock (pending)
        {
            while (pending.TryDequeue(out var e))
            {
                Input.SetKey(e.Key, e.Down);
                if (e.Down)
                    held.Add(e.Key);
                else
                    held.Remove(e.Key);
            }
        }
        foreach (var (xna, key) in KeyMap.Pairs)
        {
            var down = polled.IsKeyDown(xna);
            if (down == held.Contains(key))
                continue;
            Input.SetKey(key, down);
            if (down)
                held.Add(key);
            else
                held.Remove(key);
        }
    }
}
