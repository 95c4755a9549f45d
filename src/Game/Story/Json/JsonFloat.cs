using System.Globalization;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Json;

/// <summary>
/// The stored form of a float: seven significant digits when they read back as the same float, otherwise nine,
/// with a decimal point unless in exponent form (1 is "1.0", a half "0.5"). NaN and the infinities are never
/// written: they are logged and replaced by zero or the largest finite value of the same sign.
/// </summary>
public static class JsonFloat
{
    public static string Format(float value)
    {
        value = Finite(value, "written");
        var text = InvariantNumber.FormatGeneral(value);
        if (float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) != value)
            text = value.ToString("G9", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            text += ".0";
        return text;
    }

    /// <summary>The value itself when finite; otherwise logs and gives 0 for NaN or ±<see cref="float.MaxValue"/>.</summary>
    public static float Finite(float value, string what)
    {
        if (float.IsFinite(value))
            return value;
        var replacement = float.IsNaN(value) ? 0f : float.IsNegative(value) ? -float.MaxValue : float.MaxValue;
        Loom.Log.Error("number " + what + " is not finite (" + value.ToString(CultureInfo.InvariantCulture) +
                       "), stored as " + replacement.ToString(CultureInfo.InvariantCulture));
        return replacement;
    }
}
