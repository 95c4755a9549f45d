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

    /// <summary>
    /// As <see cref="Parse(string?)"/>, but an id that itself holds "_" ("worm_jar") is kept whole when the game
    /// knows it: the whole text, or all before its last "_" when what follows is a count.
    /// </summary>
    public static RewardText Parse(string? text, Func<string, bool> isItem)
    {
        ArgumentNullException.ThrowIfNull(isItem);
        var whole = text ?? "";
        if (whole.Length > 0 && isItem(whole))
            return new RewardText(whole, null);
        var last = whole.LastIndexOf('_');
        if (last > 0 && isItem(whole[..last]) && InvariantNumber.TryParseFloat(whole[(last + 1)..], out var count))
            return new RewardText(whole[..last], count);
        return Parse(text);
    }
}
