using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>The two ways map-event arguments are split, and the numbers and achievements they carry.</summary>
public static class MapEventArgs
{
    /// <summary>The whitelist of "GetACH_" commands and the achievements they unlock.</summary>
    public static readonly IReadOnlyDictionary<string, Achievement> StageAchievements = new Dictionary<string, Achievement>(StringComparer.Ordinal)
    {
        ["GetACH_5"] = Achievement.ACH_5,
        ["GetACH_33"] = Achievement.ACH_33,
        ["GetACH_41"] = Achievement.ACH_41,
        ["GetACH_43"] = Achievement.ACH_43,
        ["GetACH_45"] = Achievement.ACH_45,
        ["GetACH_47"] = Achievement.ACH_47,
        ["GetACH_48"] = Achievement.ACH_48,
    };

    /// <summary>Cut at the first "_": the text before it, and everything after it (none without any "_").</summary>
    public static (string Head, string? Tail) CutAtFirst(string argument)
    {
        TextCuts.TryDepartString(argument, "_", out var head, out var rest);
        return (head, rest);
    }

    /// <summary>Split at every "_": the last piece is the number, the pieces before it (joined again) the key.</summary>
    public static bool TrySplitKeyAndLastNumber(string argument, out string key, out float value)
    {
        var pieces = argument.Split('_');
        key = string.Join("_", pieces[..^1]);
        value = 0;
        return pieces.Length >= 2 && InvariantNumber.TryParseFloat(pieces[^1], out value);
    }

    /// <summary>Cut at the first "_" and read the rest as a number.</summary>
    public static bool TryCutKeyAndNumber(string argument, out string key, out float value)
    {
        var (head, rest) = CutAtFirst(argument);
        key = head;
        value = 0;
        return rest != null && InvariantNumber.TryParseFloat(rest, out value);
    }

    /// <summary>
    /// An achievement by its name ("ACH_1" to "ACH_50") or its number (1 to 50). Anything else, larger numbers
    /// included, names none.
    /// </summary>
    public static bool TryParseAchievement(string text, out Achievement achievement)
    {
        achievement = default;
        if (InvariantNumber.TryParseInt(text, out var number))
        {
            if (number < (int)Achievement.ACH_1 || number > (int)Achievement.ACH_50)
                return false;
            achievement = (Achievement)number;
            return true;
        }
        foreach (var value in Enum.GetValues<Achievement>())
        {
            if (value != Achievement.MAX && string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                achievement = value;
                return true;
            }
        }
        return false;
    }
}
