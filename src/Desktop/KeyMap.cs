/*
 * Builds one fixed table pairing the window library's keys with the platform's keys. KeyEvents
 * turns it into a lookup for arriving events and also walks it each frame against the polled
 * keyboard, so a key without a pair never reaches the game by either way.
 */
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Loom.Desktop;

/// <summary>Maps the window's keyboard onto the platform's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Each Xna key may appear only once, because KeyEvents makes a dictionary of these pairs and a
    /// duplicate would throw there.
    /// </summary>
    public static readonly IReadOnlyList<(XnaKeys Xna, Key Key)> Pairs = Build();

    private static List<(XnaKeys, Key)> Build()
    {
        var list = new List<(XnaKeys, Key)>();
        // Counts on the letters being consecutive in both enums: 0 pairs A with A, 25 pairs Z with
        // Z.
        for (var i = 0; i < 26; i++)
            list.Add((XnaKeys.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((XnaKeys.D0 + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            list.Add((XnaKeys.F1 + i, Key.F1 + i));
        list.AddRange(
        [
            (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter), (XnaKeys.Escape, Key.Escape), (XnaKeys.Tab, Key.Tab),
            (XnaKeys.Back, Key.Backspace), (XnaKeys.Delete, Key.Delete), (XnaKeys.Insert, Key.Insert),
            (XnaKeys.Home, Key.Home), (XnaKeys.End, Key.End), (XnaKeys.PageUp, Key.PageUp), (XnaKeys.PageDown, Key.PageDown),
            (XnaKeys.Left, Key.Left), (XnaKeys.Right, Key.Right), (XnaKeys.Up, Key.Up), (XnaKeys.Down, Key.Down),
            (XnaKeys.LeftShift, Key.LeftShift), (XnaKeys.RightShift, Key.RightShift),
            (XnaKeys.LeftControl, Key.LeftControl), (XnaKeys.RightControl, Key.RightControl),
            (XnaKeys.LeftAlt, Key.LeftAlt), (XnaKeys.RightAlt, Key.RightAlt),
            (XnaKeys.OemTilde, Key.BackQuote), (XnaKeys.OemMinus, Key.Minus), (XnaKeys.OemPlus, Key.Equals),
            (XnaKeys.OemComma, Key.Comma), (XnaKeys.OemPeriod, Key.Period), (XnaKeys.OemQuestion, Key.Slash),
        ]);
        return list;
    }
}
