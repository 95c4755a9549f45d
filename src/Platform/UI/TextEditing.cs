using System.Globalization;

namespace Loom.UI;

/// <summary>
/// A text with a caret and a selection, edited the way a text field edits it: steps and removals go by whole
/// characters as the reader sees them (a surrogate pair or a letter with its marks is one), Home and End stay on
/// the caret's line. The selection runs between <see cref="Anchor"/> and <see cref="Caret"/>; a move that extends
/// keeps the anchor, any other move drops the selection, and typing or removing replaces what is selected.
/// </summary>
public sealed class TextEditing(string text, int caret, int anchor)
{
    public TextEditing(string text, int caret)
        : this(text, caret, caret)
    {
    }

    public string Text { get; private set; } = text ?? "";

    public int Caret { get; private set; } = Math.Clamp(caret, 0, (text ?? "").Length);

    /// <summary>Where the selection started: the caret itself while nothing is selected.</summary>
    public int Anchor { get; private set; } = Math.Clamp(anchor, 0, (text ?? "").Length);

    public bool HasSelection => Anchor != Caret;

    public int SelectionStart => Math.Min(Anchor, Caret);

    public int SelectionEnd => Math.Max(Anchor, Caret);

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>The positions between characters, from 0 to the text's length.</summary>
    public static IEnumerable<int> Boundaries(string s)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(s))
            yield return start;
        yield return s.Length;
    }

    /// <summary>Puts the caret at a position (snapped to a character boundary), extending the selection or not.</summary>
    public void MoveTo(int position, bool extend = false)
    {
        Caret = Snap(Math.Clamp(position, 0, Text.Length));
        if (!extend)
            Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Removes the selected text; false when nothing was selected.</summary>
    public bool DeleteSelection()
    {
        if (!HasSelection)
            return false;
        var start = SelectionStart;
        Text = Text.Remove(start, SelectionEnd - start);
        Caret = Anchor = start;
        return true;
    }

    public void Insert(string piece)
    {
        DeleteSelection();
        Text = Text.Insert(Caret, piece);
        Caret += piece.Length;
        Anchor = Caret;
    }

    public void Backspace()
    {
        if (DeleteSelection())
            return;
        var before = Previous();
        if (before == Caret)
            return;
        Text = Text.Remove(before, Caret - before);
        Caret = Anchor = before;
    }

    public void Delete()
    {
        if (DeleteSelection())
            return;
        var after = Next();
        if (after != Caret)
            Text = Text.Remove(Caret, after - Caret);
    }

    /// <summary>One character left; without extending, a selection collapses to its start instead.</summary>
    public void Left(bool extend = false)
    {
        if (HasSelection && !extend)
            MoveTo(SelectionStart);
        else
            MoveTo(Previous(), extend);
    }

    /// <summary>One character right; without extending, a selection collapses to its end instead.</summary>
    public void Right(bool extend = false)
    {
        if (HasSelection && !extend)
            MoveTo(SelectionEnd);
        else
            MoveTo(Next(), extend);
    }

    public void Home(bool extend = false) => MoveTo(Caret == 0 ? 0 : Text.LastIndexOf('\n', Caret - 1) + 1, extend);

    public void End(bool extend = false)
    {
        var lineEnd = Text.IndexOf('\n', Caret);
        MoveTo(lineEnd < 0 ? Text.Length : lineEnd, extend);
    }

    private int Snap(int position)
    {
        if (position <= 0 || position >= Text.Length)
            return position;
        var boundary = 0;
        foreach (var next in Boundaries(Text))
        {
            if (next > position)
                break;
            boundary = next;
        }
        return boundary;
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
