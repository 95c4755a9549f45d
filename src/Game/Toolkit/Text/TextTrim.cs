using System.Globalization;
using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Text;

/// <summary>
/// Shortens a plain label's text until it fits the label's rect (by width, or by height in multi-line mode),
/// ending it with "...". Texts are cut between whole characters, never inside one.
/// </summary>
public sealed class TextTrim : Component
{
    public const string Postfix = "...";

    public Label? text;

    /// <summary>The margin kept free inside the rect.</summary>
    public float safeDistance = 10f;

    /// <summary>Trim by height instead of width.</summary>
    public bool multiLineMode;

    public void TrimSelf()
    {
        if (text == null)
            return;
        if (multiLineMode)
            SetTextWithMultiLineTrim(text, text.Text, safeDistance, Postfix);
        else
            SetTextWithTrim(text, text.Text, safeDistance, Postfix);
    }

    public static void SetTextWithTrim(Label label, string? s, float safe, string postfix) =>
        SetTrimmed(label, s ?? "", label.RectTransform.Rect.Width - safe, value => label.GetPreferredValues(value, float.PositiveInfinity, float.PositiveInfinity).X, postfix);

    public static void SetTextWithMultiLineTrim(Label label, string? s, float safe, string postfix) =>
        SetTrimmed(label, s ?? "", label.RectTransform.Rect.Height - safe, value => label.GetPreferredValues(value, label.RectTransform.Rect.Width, float.PositiveInfinity).Y, postfix);

    /// <summary>Logs the rect's size and the text's preferred size at the rect's size and at none.</summary>
    public void Test()
    {
        if (text == null)
            return;
        var rect = text.RectTransform.Rect;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "rect {0}x{1}", rect.Width, rect.Height));
        var sized = text.GetPreferredValues(text.Text, rect.Width, rect.Height);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "preferred {0}x{1}", sized.X, sized.Y));
        var free = text.GetPreferredValues(text.Text, 0, 0);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "preferred at zero {0}x{1}", free.X, free.Y));
    }

    /// <summary>
    /// The whole text when its measure is not above the limit; else the longest prefix whose measure with the
    /// postfix is below it (the whole text with the postfix first); else the postfix alone.
    /// </summary>
    private static void SetTrimmed(Label label, string s, float limit, Func<string, float> measure, string postfix)
    {
        if (measure(s) <= limit)
        {
            label.Text = s;
            return;
        }
        foreach (var length in PrefixLengths(s))
        {
            var candidate = string.Concat(s.AsSpan(0, length), postfix);
            if (measure(candidate) < limit)
            {
                label.Text = candidate;
                return;
            }
        }
        label.Text = postfix;
    }

    /// <summary>The lengths of the text's prefixes that end between whole characters, longest first, the empty one left out.</summary>
    internal static IEnumerable<int> PrefixLengths(string s)
    {
        var starts = StringInfo.ParseCombiningCharacters(s);
        if (starts.Length == 0)
            yield break;
        yield return s.Length;
        for (var i = starts.Length - 1; i >= 1; i--)
            yield return starts[i];
    }
}
