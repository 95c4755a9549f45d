using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Bag;

/// <summary>
/// A reward text: an item id, optionally followed by "_" and a count. More than two parts, or a second part
/// that is no number, give the id (the first part) with no count.
/// </summary>
public readonly record struct RewardText(string ItemId, float? Count)
{
    public static RewardText Parse(string? text)
    {
        var parts = (text ?? "").Split('_');
        if (parts.Length == 2 && InvariantNumber.TryParseFloat(parts[1], out var count))
            return new RewardText(parts[0], count);
        return new RewardText(parts[0], null);
    }
}
