using System.Globalization;

/// <summary>
/// Reads and writes numbers the same way on every machine: invariant culture, plain decimal forms only, finite
/// values only. "NaN", "Infinity", thousands separators and comma decimals never read as numbers.
/// </summary>
public static class InvariantNumber
{
    /// <summary>
    /// True when the text is a finite decimal number: optional sign, digits with an optional point (or a point
    /// and digits), optional exponent. Surrounding white space is not accepted.
    /// </summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        value = 0;
        if (!IsDecimalNumber(text))
            return false;
        var parsed = float.Parse(text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(parsed))
            return false;
        value = parsed;
        return true;
    }

    /// <summary>A 32-bit integer: optional sign and digits, nothing else.</summary>
    public static bool TryParseInt(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text))
            return false;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>General format with up to seven significant digits ("1", "0.5", "-2", "1E+07").</summary>
    public static string FormatGeneral(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The shortest invariant text that reads back as the same float.</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsDecimalNumber(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var i = 0;
        if (text[i] == '+' || text[i] == '-')
            i++;
        var intDigits = CountDigits(text, ref i);
        var fracDigits = 0;
        if (i < text.Length && text[i] == '.')
        {
            i++;
            fracDigits = CountDigits(text, ref i);
        }
        if (intDigits + fracDigits == 0)
            return false;
        if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
        {
            i++;
            if (i < text.Length && (text[i] == '+' || text[i] == '-'))
                i++;
            if (CountDigits(text, ref i) == 0)
                return false;
        }
        return i == text.Length;
    }

    private static int CountDigits(string text, ref int i)
    {
        var start = i;
        while (i < text.Length && text[i] >= '0' && text[i] <= '9')
            i++;
        return i - start;
    }
}
