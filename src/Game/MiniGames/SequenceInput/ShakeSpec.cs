/*
 * Parses shake text into a typed value, all or nothing: the record is filled only once the three
 * fields have parsed, otherwise the caller gets false and the default spec.
 */
using System.Globalization;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>A z-rotation punch written as "angle_vibrato_elasticity" (float, int, float; invariant culture).</summary>
public readonly record struct ShakeSpec(float Angle, int Vibrato, float Elasticity)
{
    public static bool TryParse(string? text, out ShakeSpec spec)
    {
        spec = default;
        var parts = (text ?? "").Split('_');
        // The count is tested first because it guards the indexing; null text splits into one part
        // and fails here. "10_5_0.5" passes, "10_5.5_1" fails on its fractional vibrato.
        if (parts.Length != 3
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var angle)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var vibrato)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var elasticity))
            return false;
        spec = new ShakeSpec(angle, vibrato, elasticity);
        return true;
    }
}
