using System.Globalization;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Reads and writes numbers the same way on every machine: invariant culture, plain decimal forms only, finite
/// values only. "NaN", "Infinity", thousands separators and comma decimals never read as numbers.
/// </summary>
public static class InvariantNumber
{
    private const NumberStyles DecimalForm =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>
    /// True when the text is a finite decimal number: optional sign, digits with an optional point (or a point
    /// and digits), optional exponent. Surrounding white space is not accepted.
    /// </summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        if (float.TryParse(text, DecimalForm, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        value = 0;
        return false;
    }

    /// <summary>A 32-bit integer: optional sign and digits, nothing else.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>General format with up to seven significant digits ("1", "0.5", "-2", "1E+07").</summary>
    public static string FormatGeneral(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
