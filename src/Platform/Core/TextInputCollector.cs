namespace Loom;

/// <summary>
/// Collects a window's text-input events into <see cref="Input"/>, each in the order it came, however many come
/// in one frame (an input method commits a whole phrase at once). Control characters are left to the keys;
/// a character outside the basic plane that comes as two halves is passed on whole, and a half without its
/// partner is dropped rather than handed on broken.
/// </summary>
public sealed class TextInputCollector
{
    private char? highHalf;

    /// <summary>One text-input event of one UTF-16 unit.</summary>
    public void Add(char unit)
    {
        if (char.IsHighSurrogate(unit))
        {
            highHalf = unit;
            return;
        }
        if (char.IsLowSurrogate(unit))
        {
            if (highHalf is { } high)
                Input.AddText(new string([high, unit]));
            highHalf = null;
            return;
        }
        highHalf = null;
        if (!char.IsControl(unit))
            Input.AddText(unit.ToString());
    }

    /// <summary>One text-input event carrying a whole piece of text.</summary>
    public void Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var unit in text)
            Add(unit);
    }
}
