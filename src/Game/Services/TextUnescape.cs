using System.Text.RegularExpressions;
using Loom;

namespace MV.Avg;

/// <summary>
/// Turns the escapes that table texts and formats carry ("\n", "\t", "\u4E00"...) into their characters, the way
/// regular-expression unescaping does. A text with a malformed escape (a trailing backslash, "\q") is shown as it
/// is, and logged once.
/// </summary>
public static class TextUnescape
{
    private const int MaxRemembered = 256;
    private static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    public static string Apply(string text)
    {
        if (text.IndexOf('\\') < 0)
            return text;
        try
        {
            return Regex.Unescape(text);
        }
        catch (ArgumentException e)
        {
            if (Logged.Count < MaxRemembered && Logged.Add(text))
                Log.Error("text has a malformed escape and is shown as written: " + text + " (" + e.Message + ")");
            return text;
        }
    }
}
