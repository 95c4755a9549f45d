using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Pages.Map;

/// <summary>How a map button reveals itself: not at all, at once, or with the first reveal's mask fade.</summary>
public enum ChapterReveal
{
    None,
    AtOnce,
    FirstReveal,
}

/// <summary>Which icon a map button shows; the home and locked buttons keep their authored one.</summary>
public enum ChapterIcon
{
    Authored,
    UnExplored,
    Explored,
    Repeatable,
}

/// <summary>
/// A map button's look and behaviour from its scene type and its map flags, the one rule of the board: hidden,
/// locked, unlocked (revealed once per run with a fade), explored, repeatable or the home.
/// </summary>
public readonly record struct ChapterBtnLook(bool Shown, bool Pressable, bool CanEnter, ChapterReveal Reveal, ChapterIcon Icon,
    string CaptionKey, bool DiscoveredColour)
{
    [TextKey]
    public const string ExploredCaptionKey = "已探索";
    [TextKey]
    public const string UnexploredCaptionKey = "未探索";

    public static ChapterBtnLook Of(SceneType type, ChapterBtn.MapData data, bool finished)
    {
        // The home counts as unlocked, so it can be chosen; it keeps its authored look and, named like every
        // place, needs no caption.
        if (type == SceneType.HomeScene)
            return new(true, true, true, ChapterReveal.None, ChapterIcon.Authored, "", false);
        if (data.isHide)
            return new(false, false, false, ChapterReveal.None, ChapterIcon.Authored, "", false);
        if (!data.isUnlock)
            return new(true, false, false, ChapterReveal.None, ChapterIcon.Authored, "", false);
        var reveal = data.isMaskUnlock ? ChapterReveal.AtOnce : ChapterReveal.FirstReveal;
        if (type == SceneType.LoopMap)
            return new(true, true, true, reveal, ChapterIcon.Repeatable, "", false);
        return finished
            ? new(true, true, false, reveal, ChapterIcon.Explored, ExploredCaptionKey, true)
            : new(true, true, true, reveal, ChapterIcon.UnExplored, UnexploredCaptionKey, false);
    }
}
