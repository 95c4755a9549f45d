using System.Globalization;

namespace MistyHarbour.Toolkit.Text;

/// <summary>
/// How long a text that goes by itself must stay whole on the screen to be read: a character of Chinese or
/// Japanese takes longer than a letter of a word, so the two are counted apart. Spaces and punctuation take no
/// time.
/// </summary>
public static class ReadingTime
{
    /// <summary>Characters of Chinese or Japanese read in a second.</summary>
    public const float IdeographsPerSecond = 6f;

    /// <summary>Letters and digits of the other scripts read in a second.</summary>
    public const float LettersPerSecond = 16f;

    /// <summary>The seconds the text takes to read, at least <paramref name="minimum"/>.</summary>
    public static float Seconds(string? text, float minimum = 0f)
    {
        float ideographs = 0f, letters = 0f;
        foreach (var c in text ?? "")
        {
            if (IsIdeograph(c))
                ideographs++;
            else if (char.IsLetterOrDigit(c))
                letters++;
        }
        return MathF.Max(minimum, ideographs / IdeographsPerSecond + letters / LettersPerSecond);
    }

    /// <summary>A character of the East Asian scripts (ideographs, kana, hangul): letters without case from U+3000 on.</summary>
    private static bool IsIdeograph(char c) =>
        c >= '\u3000' && CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter;
}
