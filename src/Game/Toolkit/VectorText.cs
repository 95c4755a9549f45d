using System.Numerics;

namespace MistyHarbour.Toolkit;

/// <summary>Vectors written as texts of numbers.</summary>
public static class VectorText
{
    /// <summary>"x;y" as a vector; a missing or non-numeric part reads as 0 and is logged.</summary>
    public static Vector2 ToVector2(string? text)
    {
        var parts = ReadComponents(text, 2);
        return new Vector2(parts[0], parts[1]);
    }

    /// <summary>"x;y;z" as a vector; a missing or non-numeric part reads as 0 and is logged.</summary>
    public static Vector3 ToVector3(string? text)
    {
        var parts = ReadComponents(text, 3);
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>"x;y;z" as a vector when all three parts are numbers; otherwise false and the zero vector, without a log.</summary>
    public static bool TryToVector3(string? text, out Vector3 value)
    {
        var ok = TryReadComponents(text, 3, out var parts);
        value = new Vector3(parts[0], parts[1], parts[2]);
        return ok;
    }

    private static float[] ReadComponents(string? text, int count)
    {
        if (!TryReadComponents(text, count, out var values))
            Loom.Log.Error("vector text is not " + count + " numbers, missing parts read as 0: " + text);
        return values;
    }

    private static bool TryReadComponents(string? text, int count, out float[] values)
    {
        values = new float[count];
        var parts = (text ?? "").Split(';');
        var ok = true;
        for (var i = 0; i < count; i++)
        {
            if (i < parts.Length && InvariantNumber.TryParseFloat(parts[i].Trim(), out var value))
                values[i] = value;
            else
                ok = false;
        }
        return ok;
    }
}
