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
/// any script) at its caret. Left and Right move the caret by one character, Home and End to the start and end
/// of its line, Backspace and Delete remove the character before and after it, Ctrl+V pastes the clipboard's
/// text; Enter submits a single-line field and starts a new line in a multi-line one, Escape leaves it.
/// Shows its text in <see cref="TextComponent"/> and the <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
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
            caretPosition = text.Length;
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

    /// <summary>
    /// Where typing goes, as a position in <see cref="Text"/> (0 before the first character); always on a
    /// character boundary. Focusing puts it at the end.
    /// </summary>
    public int CaretPosition
    {
        get => Math.Clamp(caretPosition, 0, text.Length);
        set
        {
            caretPosition = SnapToBoundary(text, Math.Clamp(value, 0, text.Length));
            caretClock = 0;
            PlaceCaret();
        }
    }

    private int caretPosition;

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
        var editor = new TextEditing(text, CaretPosition);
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
            if (char.IsControl(ch) || !Accepts(ch, editor.Text))
                continue;
            editor.Insert(ch.ToString());
        }
        if (Input.GetKeyDown(Key.Backspace) && !typed.Contains('\b'))
            editor.Backspace();
        if (Input.GetKeyDown(Key.Delete))
            editor.Delete();
        if (Input.GetKeyDown(Key.Enter) && LineType == InputLineType.MultiLine && !typed.Contains('\n') && !typed.Contains('\r'))
            editor.Insert("\n");
        if (Input.GetKeyDown(Key.Left))
            editor.Left();
        if (Input.GetKeyDown(Key.Right))
            editor.Right();
        if (Input.GetKeyDown(Key.Home))
            editor.Home();
        if (Input.GetKeyDown(Key.End))
            editor.End();
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.V))
            Paste(editor, Clipboard.GetText());
        var moved = editor.Caret != CaretPosition;
        SetText(editor.Text, notify: true);
        caretPosition = Math.Min(editor.Caret, text.Length);
        caretClock = moved ? 0 : caretClock + Time.UnscaledDeltaTime;
        PlaceCaret();
        if (Input.GetKeyDown(Key.Enter) && LineType == InputLineType.SingleLine)
        {
            OnSubmit.Invoke(text);
            EventSystem.Current.SetSelected(null);
        }
    }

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
            if ((ch == '\n' && LineType == InputLineType.MultiLine) || (!char.IsControl(ch) && Accepts(ch, editor.Text)))
                editor.Insert(ch.ToString());
        }
    }

    /// <summary>Puts the caret after the character before <see cref="CaretPosition"/> (or at its line's start) and blinks it.</summary>
    private void PlaceCaret()
    {
        var label = TextComponent;
        if (label == null)
            return;
        if (caret == null)
        {
            if (!IsFocused)
                return;
            var o = SceneObject.CreateUI("Caret", label.SceneObject);
            caret = o.AddComponent<Image>();
            caret.RaycastTarget = false;
            var crt = caret.RectTransform;
            crt.AnchorMin = crt.AnchorMax = new System.Numerics.Vector2(0, 1);
            crt.Pivot = new System.Numerics.Vector2(0, 1);
        }
        var visible = IsFocused && (CaretBlinkRate <= 0 || (int)(caretClock / CaretBlinkRate) % 2 == 0);
        caret.Enabled = visible;
        if (!visible)
            return;
        caret.Color = CaretColor;
        var (x, line) = CaretPlace(label.CurrentLayout, CodepointsBefore(CaretPosition));
        var crt2 = caret.RectTransform;
        crt2.SizeDelta = new System.Numerics.Vector2(CaretWidth, line.Height);
        crt2.AnchoredPosition = new System.Numerics.Vector2(x, -line.Top);
    }

    /// <summary>
    /// A layout always has a last line, an empty one for an empty text or after a final line break, placed by the
    /// label's alignment. The caret stands after the character before it, or at the start of the next line after
    /// a line break; characters cut off by the label put it at the end of what is shown.
    /// </summary>
    private static (float X, Loom.Text.TextLine Line) CaretPlace(Loom.Text.TextLayout layout, int before)
    {
        if (before == 0)
            return (layout.Lines[0].Offset, layout.Lines[0]);
        var index = Math.Min(before, layout.KeptCharacterCount) - 1;
        if (index < 0)
            return (layout.Lines[^1].Offset, layout.Lines[^1]);
        var last = layout.Characters[index];
        if (last.Codepoint == '\n')
        {
            var next = Math.Min(last.Line + 1, layout.Lines.Count - 1);
            return (layout.Lines[next].Offset, layout.Lines[next]);
        }
        var line = layout.Lines[Math.Clamp(last.Line, 0, layout.Lines.Count - 1)];
        return (last.X + last.Advance, line);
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

    private bool Accepts(char ch, string current) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0) || (ch == '.' && !current.Contains('.', StringComparison.Ordinal)),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        _ => true,
    };
}
