using System.Globalization;

namespace Loom.UI;

/// <summary>
/// A text with a caret, edited the way a text field edits it: steps and removals go by whole characters as the
/// reader sees them (a surrogate pair or a letter with its marks is one), Home and End stay on the caret's line.
/// </summary>
public sealed class TextEditing(string text, int caret)
{
    public string Text { get; private set; } = text ?? "";

    public int Caret { get; private set; } = Math.Clamp(caret, 0, (text ?? "").Length);

    /// <summary>The positions between characters, from 0 to the text's length.</summary>
    public static IEnumerable<int> Boundaries(string s)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(s))
            yield return start;
        yield return s.Length;
    }

    public void Insert(string piece)
    {
        Text = Text.Insert(Caret, piece);
        Caret += piece.Length;
    }

    public void Backspace()
    {
        var before = Previous();
        if (before == Caret)
            return;
        Text = Text.Remove(before, Caret - before);
        Caret = before;
    }

    public void Delete()
    {
        var after = Next();
        if (after != Caret)
            Text = Text.Remove(Caret, after - Caret);
    }

    public void Left() => Caret = Previous();

    public void Right() => Caret = Next();

    public void Home() => Caret = Caret == 0 ? 0 : Text.LastIndexOf('\n', Caret - 1) + 1;

    public void End()
    {
        var lineEnd = Text.IndexOf('\n', Caret);
        Caret = lineEnd < 0 ? Text.Length : lineEnd;
    }

    private int Previous()
    {
        var previous = 0;
        foreach (var boundary in Boundaries(Text))
        {
            if (boundary >= Caret)
                break;
            previous = boundary;
        }
        return previous;
    }

    private int Next()
    {
        foreach (var boundary in Boundaries(Text))
        {
            if (boundary > Caret)
                return boundary;
        }
        return Text.Length;
    }
}
