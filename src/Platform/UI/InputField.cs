using System.Globalization;
using System.Text;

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
/// any script), Backspace removes the last character, Enter submits a single-line field, Escape leaves it.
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
        var typed = Input.TextThisFrame;
        var sb = new StringBuilder(text);
        foreach (var ch in typed)
        {
            if (ch == '\b')
            {
                RemoveLast(sb);
                continue;
            }
            if (ch == '\r' || ch == '\n')
            {
                if (LineType == InputLineType.MultiLine)
                    sb.Append('\n');
                continue;
            }
            if (char.IsControl(ch) || !Accepts(ch, sb))
                continue;
            sb.Append(ch);
        }
        if (Input.GetKeyDown(Key.Backspace) && !typed.Contains('\b'))
            RemoveLast(sb);
        if (Input.GetKeyDown(Key.Enter) && LineType == InputLineType.MultiLine && !typed.Contains('\n') && !typed.Contains('\r'))
            sb.Append('\n');
        SetText(sb.ToString(), notify: true);
        caretClock += Time.UnscaledDeltaTime;
        PlaceCaret();
        if (Input.GetKeyDown(Key.Enter) && LineType == InputLineType.SingleLine)
        {
            OnSubmit.Invoke(text);
            EventSystem.Current.SetSelected(null);
        }
    }

    /// <summary>Puts the caret after the last shown character (or at the text's start) and blinks it.</summary>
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
        // A layout always has a last line, an empty one for an empty text or after a final line break, placed
        // by the label's alignment: the caret starts there unless characters stand on it.
        var layout = label.CurrentLayout;
        var line = layout.Lines[^1];
        var x = line.Offset;
        if (layout.KeptCharacterCount > 0 && layout.Characters[layout.KeptCharacterCount - 1] is { Codepoint: not '\n' } last)
            x = last.X + last.Advance;
        var crt2 = caret.RectTransform;
        crt2.SizeDelta = new System.Numerics.Vector2(CaretWidth, line.Height);
        crt2.AnchoredPosition = new System.Numerics.Vector2(x, -line.Top);
    }

    private bool Accepts(char ch, StringBuilder current) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0) || (ch == '.' && !current.ToString().Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        _ => true,
    };

    private static void RemoveLast(StringBuilder sb)
    {
        if (sb.Length == 0)
            return;
        var s = sb.ToString();
        var info = new StringInfo(s);
        var keep = info.LengthInTextElements - 1;
        sb.Clear();
        if (keep > 0)
            sb.Append(info.SubstringByTextElements(0, keep));
    }
}
