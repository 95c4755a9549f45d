using System.Globalization;

namespace Loom.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Password,
}

public enum InputLineType
{
    SingleLine,
    MultiLine,
}

/// <summary>
/// A text field: focused by a press, it takes the characters typed each frame (the window's text input, so
/// any script) at its caret. A press puts the caret at the character under the pointer, a drag (or a press with
/// Shift) selects from there; Left and Right move the caret by one character, Up and Down to the nearest place
/// on the line above or below, Home and End to the start and end of its line, each extending the selection
/// with Shift held. Backspace and Delete remove the selection or the character before and after the caret;
/// Ctrl+A selects everything, Ctrl+C and Ctrl+X copy and cut the selection to the <see cref="Clipboard"/> (never
/// a password's), Ctrl+V pastes the clipboard's text over it. Enter submits a single-line field and starts a
/// new line in a multi-line one, Escape leaves it. Shows its text in <see cref="TextComponent"/> and the
/// <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler
{
    private string text = "";

    public UIEvent<string> OnValueChanged { get; set => field = value ?? new(); } = new();

    /// <summary>Raised when editing ends (focus lost, Enter, Escape).</summary>
    public UIEvent<string> OnEndEdit { get; set => field = value ?? new(); } = new();

    /// <summary>Raised when Enter is pressed in a single-line field.</summary>
    public UIEvent<string> OnSubmit { get; set => field = value ?? new(); } = new();

    public Label? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>Maximum length in characters (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public InputLineType LineType { get; set; }

    public bool ReadOnly { get; set; }

    public char PasswordChar { get; set; } = '*';

    public bool IsFocused { get; private set; }

    /// <summary>Seconds per caret blink half-cycle; 0 keeps the caret steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.5f;

    public float CaretWidth { get; set; } = 2f;

    public Color CaretColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    /// <summary>The tint laid over selected characters.</summary>
    public Color SelectionColor { get; set; } = new(0.35f, 0.55f, 0.95f, 0.45f);

    private readonly List<Image> selectionMarks = new();

    private Image? caret;
    private float caretClock;

    /// <summary>The caret drawn after the last character while focused (created on first focus).</summary>
    public Image? Caret => caret;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && new StringInfo(value).LengthInTextElements > CharacterLimit)
            value = new StringInfo(value).SubstringByTextElements(0, CharacterLimit);
        if (value == text)
            return;
        text = value;
        caretPosition = Math.Min(caretPosition, text.Length);
        selectionAnchor = Math.Min(selectionAnchor, text.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (IsFocused)
            DeactivateField();
        base.OnDisable();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = ContentType == InputContentType.Password ? new string(PasswordChar, new StringInfo(text).LengthInTextElements) : text;
        }
        if (Placeholder != null)
            Placeholder.Enabled = text.Length == 0;
    }

    public void ActivateField()
    {
        if (!IsInteractable())
            return;
        if (!IsFocused)
            caretPosition = selectionAnchor = text.Length;
        IsFocused = true;
        caretClock = 0;
        PlaceCaret();
        if (EventSystem.Current.Selected != SceneObject)
            EventSystem.Current.SetSelected(SceneObject);
    }

    public void DeactivateField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        PlaceCaret();
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateField();
    }

    public override void OnDeselect()
    {
        DeactivateField();
        base.OnDeselect();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left)
            ActivateField();
    }

    /// <summary>A press focuses the field and puts the caret under the pointer; with Shift it selects up to there.</summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable())
            return;
        ActivateField();
        if (IsFocused)
            MoveCaret(PositionAt(e.Position), extend: ShiftHeld());
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    /// <summary>Dragging from a press in the field selects from the press to the pointer.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsFocused)
            MoveCaret(PositionAt(e.Position), extend: true);
    }

    /// <summary>The selected part of <see cref="Text"/>, from <see cref="SelectionStart"/> to <see cref="SelectionEnd"/>.</summary>
    public string SelectedText => text[SelectionStart..SelectionEnd];

    public int SelectionStart => Math.Min(CaretPosition, SelectionAnchor);

    public int SelectionEnd => Math.Max(CaretPosition, SelectionAnchor);

    /// <summary>The other end of the selection: the caret itself while nothing is selected.</summary>
    public int SelectionAnchor => Math.Clamp(selectionAnchor, 0, text.Length);

    public void SelectAll()
    {
        selectionAnchor = 0;
        caretPosition = text.Length;
        caretClock = 0;
        PlaceCaret();
    }

    private void MoveCaret(int position, bool extend)
    {
        var editing = new TextEditing(text, CaretPosition, SelectionAnchor);
        editing.MoveTo(position, extend);
        caretPosition = editing.Caret;
        selectionAnchor = editing.Anchor;
        caretClock = 0;
        PlaceCaret();
    }

    /// <summary>
    /// Where typing goes, as a position in <see cref="Text"/> (0 before the first character); always on a
    /// character boundary. Focusing puts it at the end.
    /// </summary>
    public int CaretPosition
    {
        get => Math.Clamp(caretPosition, 0, text.Length);
        set
        {
            caretPosition = selectionAnchor = SnapToBoundary(text, Math.Clamp(value, 0, text.Length));
            caretClock = 0;
            PlaceCaret();
        }
    }

    private int caretPosition;
    private int selectionAnchor;

    public void OnUpdateSelected()
    {
        if (!IsFocused || ReadOnly || !IsInteractable())
            return;
        // Escape leaves the field and goes no further: the page under the field does not close as well.
        if (Input.TakeKeyDown(Key.Escape))
        {
            EventSystem.Current.SetSelected(null);
            return;
        }
        var shift = ShiftHeld();
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var editor = new TextEditing(text, CaretPosition, SelectionAnchor);
        // Up and Down go by the lines as shown (wrapped ones too), so they read the layout before this frame's typing.
        if (LineType == InputLineType.MultiLine && Input.GetKeyDown(Key.Up))
            editor.MoveTo(PositionOnNextLine(editor.Caret, -1), shift);
        if (LineType == InputLineType.MultiLine && Input.GetKeyDown(Key.Down))
            editor.MoveTo(PositionOnNextLine(editor.Caret, 1), shift);
        var typed = Input.TextThisFrame;
        foreach (var ch in typed)
        {
            if (ch == '\b')
            {
                editor.Backspace();
                continue;
            }
            if (ch == '\r' || ch == '\n')
            {
                if (LineType == InputLineType.MultiLine)
                    editor.Insert("\n");
                continue;
            }
            var entered = Entered(ch);
            if (char.IsControl(entered) || !Accepts(entered, editor.Text))
                continue;
            editor.Insert(entered.ToString());
        }
        if (Input.GetKeyDown(Key.Backspace) && !typed.Contains('\b'))
            editor.Backspace();
        if (Input.GetKeyDown(Key.Delete))
            editor.Delete();
        if (Input.GetKeyDown(Key.Enter) && LineType == InputLineType.MultiLine && !typed.Contains('\n') && !typed.Contains('\r'))
            editor.Insert("\n");
        if (Input.GetKeyDown(Key.Left))
            editor.Left(shift);
        if (Input.GetKeyDown(Key.Right))
            editor.Right(shift);
        if (Input.GetKeyDown(Key.Home))
            editor.Home(shift);
        if (Input.GetKeyDown(Key.End))
            editor.End(shift);
        if (control && Input.GetKeyDown(Key.A))
            editor.SelectAll();
        if (control && (Input.GetKeyDown(Key.C) || Input.GetKeyDown(Key.X)) && editor.HasSelection && ContentType != InputContentType.Password)
        {
            Clipboard.SetText(editor.SelectedText);
            if (Input.GetKeyDown(Key.X))
                editor.DeleteSelection();
        }
        if (control && Input.GetKeyDown(Key.V))
            Paste(editor, Clipboard.GetText());
        // The field has used the caret keys: nothing else (focus moving between controls) takes them as well.
        foreach (var used in CaretKeys)
        {
            if (Input.GetKeyDown(used))
                Input.ConsumeKey(used);
        }
        var moved = editor.Caret != CaretPosition || editor.Anchor != SelectionAnchor;
        SetText(editor.Text, notify: true);
        caretPosition = Math.Min(editor.Caret, text.Length);
        selectionAnchor = Math.Min(editor.Anchor, text.Length);
        caretClock = moved ? 0 : caretClock + Time.UnscaledDeltaTime;
        PlaceCaret();
        if (Input.GetKeyDown(Key.Enter) && LineType == InputLineType.SingleLine)
        {
            OnSubmit.Invoke(text);
            EventSystem.Current.SetSelected(null);
        }
    }

    private Key[] CaretKeys => LineType == InputLineType.MultiLine
        ? [Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End]
        : [Key.Left, Key.Right, Key.Home, Key.End];

    private static bool ShiftHeld() => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    /// <summary>Inserts clipboard text at the caret: a single-line field takes its first line; characters the field refuses are left out.</summary>
    private void Paste(TextEditing editor, string pasted)
    {
        pasted = pasted.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        if (LineType == InputLineType.SingleLine)
        {
            var lineEnd = pasted.IndexOf('\n', StringComparison.Ordinal);
            if (lineEnd >= 0)
                pasted = pasted[..lineEnd];
        }
        foreach (var ch in pasted)
        {
            var entered = Entered(ch);
            if ((entered == '\n' && LineType == InputLineType.MultiLine) || (!char.IsControl(entered) && Accepts(entered, editor.Text)))
                editor.Insert(entered.ToString());
        }
    }

    /// <summary>Puts the caret after the character before <see cref="CaretPosition"/> (or at its line's start), blinks it and marks the selection.</summary>
    private void PlaceCaret()
    {
        var label = TextComponent;
        if (label == null)
            return;
        PlaceSelectionMarks(label);
        if (caret == null)
        {
            if (!IsFocused)
                return;
            caret = TopLeftMark("Caret", label);
        }
        var visible = IsFocused && (CaretBlinkRate <= 0 || (int)(caretClock / CaretBlinkRate) % 2 == 0);
        caret.Enabled = visible;
        if (!visible)
            return;
        caret.Color = CaretColor;
        var layout = label.CurrentLayout;
        var (x, lineIndex) = CaretPlace(layout, CodepointsBefore(CaretPosition));
        var line = layout.Lines[lineIndex];
        var crt = caret.RectTransform;
        crt.SizeDelta = new System.Numerics.Vector2(CaretWidth, line.Height);
        crt.AnchoredPosition = new System.Numerics.Vector2(x, -line.Top);
    }

    /// <summary>One tinted box per shown line the selection covers, laid over its characters while the field is focused.</summary>
    private void PlaceSelectionMarks(Label label)
    {
        var used = 0;
        if (IsFocused && SelectionStart != SelectionEnd)
        {
            var layout = label.CurrentLayout;
            var from = CodepointsBefore(SelectionStart);
            var to = CodepointsBefore(SelectionEnd);
            foreach (var line in layout.Lines)
            {
                var first = Math.Max(from, line.FirstCharacter);
                var last = Math.Min(to, line.FirstCharacter + line.CharacterCount);
                if (first >= last)
                    continue;
                var left = layout.Characters[first].X;
                var end = layout.Characters[last - 1];
                var right = end.Codepoint == '\n' ? end.X + line.Height / 4 : end.X + end.Advance;
                if (used == selectionMarks.Count)
                    selectionMarks.Add(TopLeftMark("Selection", label));
                var mark = selectionMarks[used++];
                mark.Enabled = true;
                mark.Color = SelectionColor;
                mark.RectTransform.SizeDelta = new System.Numerics.Vector2(Math.Max(1, right - left), line.Height);
                mark.RectTransform.AnchoredPosition = new System.Numerics.Vector2(left, -line.Top);
            }
        }
        for (var i = used; i < selectionMarks.Count; i++)
            selectionMarks[i].Enabled = false;
    }

    private static Image TopLeftMark(string name, Label label)
    {
        var mark = SceneObject.CreateUI(name, label.SceneObject).AddComponent<Image>();
        mark.RaycastTarget = false;
        var rt = mark.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0, 1);
        rt.Pivot = new System.Numerics.Vector2(0, 1);
        return mark;
    }

    /// <summary>
    /// A layout always has a last line, an empty one for an empty text or after a final line break, placed by the
    /// label's alignment. The caret stands after the character before it, or at the start of the next line after
    /// a line break; characters cut off by the label put it at the end of what is shown. Gives the caret's x and
    /// the index of its line.
    /// </summary>
    private static (float X, int Line) CaretPlace(Loom.Text.TextLayout layout, int before)
    {
        if (before == 0)
            return (layout.Lines[0].Offset, 0);
        var index = Math.Min(before, layout.KeptCharacterCount) - 1;
        if (index < 0)
            return (layout.Lines[^1].Offset, layout.Lines.Count - 1);
        var last = layout.Characters[index];
        if (last.Codepoint == '\n')
        {
            var next = Math.Min(last.Line + 1, layout.Lines.Count - 1);
            return (layout.Lines[next].Offset, next);
        }
        return (last.X + last.Advance, Math.Clamp(last.Line, 0, layout.Lines.Count - 1));
    }

    /// <summary>The text position nearest a screen point: on the shown line under it, before the character whose left half it is in.</summary>
    private int PositionAt(System.Numerics.Vector2 screenPoint)
    {
        var label = TextComponent;
        if (label == null || !label.RectTransform.ScreenPointToLocal(screenPoint, out var local))
            return text.Length;
        var layout = label.CurrentLayout;
        var r = label.RectTransform.Rect;
        var lineIndex = layout.Lines.Count - 1;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            if (local.Y >= r.YMax - layout.Lines[i].Top - layout.Lines[i].Height)
            {
                lineIndex = i;
                break;
            }
        }
        return PositionOfCodepoint(CodepointOnLine(layout, lineIndex, local.X - r.XMin));
    }

    /// <summary>The caret's place on the shown line above (-1) or below (1), as near its x as the line allows; past the first or last line, the text's start or end.</summary>
    private int PositionOnNextLine(int position, int direction)
    {
        var label = TextComponent;
        if (label == null)
            return position;
        var layout = label.CurrentLayout;
        var (x, lineIndex) = CaretPlace(layout, CodepointsBefore(position));
        var target = lineIndex + direction;
        if (target < 0)
            return 0;
        if (target >= layout.Lines.Count)
            return text.Length;
        return PositionOfCodepoint(CodepointOnLine(layout, target, x));
    }

    private static int CodepointOnLine(Loom.Text.TextLayout layout, int lineIndex, float x)
    {
        var line = layout.Lines[lineIndex];
        var end = line.FirstCharacter + line.CharacterCount;
        for (var i = line.FirstCharacter; i < end; i++)
        {
            var c = layout.Characters[i];
            if (c.Codepoint == '\n' || x < c.X + c.Advance / 2)
                return i;
        }
        return end;
    }

    /// <summary>The text position before the shown character with this index (characters are codepoints, or a password's marks).</summary>
    private int PositionOfCodepoint(int codepoints)
    {
        if (ContentType == InputContentType.Password)
        {
            var starts = StringInfo.ParseCombiningCharacters(text);
            return codepoints < starts.Length ? starts[codepoints] : text.Length;
        }
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i]))
                continue;
            if (count == codepoints)
                return SnapToBoundary(text, i);
            count++;
        }
        return text.Length;
    }

    private int CodepointsBefore(int position)
    {
        var shown = ContentType == InputContentType.Password ? null : text;
        if (shown == null)
            return new StringInfo(text[..position]).LengthInTextElements;
        var count = 0;
        for (var i = 0; i < position; i++)
        {
            if (!char.IsLowSurrogate(shown[i]))
                count++;
        }
        return count;
    }

    private static int SnapToBoundary(string s, int position)
    {
        if (position <= 0 || position >= s.Length)
            return position;
        var boundary = 0;
        foreach (var next in TextEditing.Boundaries(s))
        {
            if (next > position)
                break;
            boundary = next;
        }
        return boundary;
    }

    /// <summary>A decimal field reads a comma as the decimal point, as many keyboards write it.</summary>
    private char Entered(char ch) => ContentType == InputContentType.DecimalNumber && ch == ',' ? '.' : ch;

    private bool Accepts(char ch, string current) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0) || (ch == '.' && !current.Contains('.', StringComparison.Ordinal)),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        _ => true,
    };
}
