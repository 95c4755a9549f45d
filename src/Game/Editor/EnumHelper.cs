using MistyHarbour.Story.Model;

namespace MistyHarbour.Editor;

/// <summary>The editor's display texts of the story enums (dropdown entries) and their parsers.</summary>
public static class EnumHelper
{
    private static readonly (StoryNodeType Value, string Text)[] NodeTypes =
        [(StoryNodeType.Dialogue, "对话结点"), (StoryNodeType.Option, "选项结点"), (StoryNodeType.Jump, "跳转结点")];

    private static readonly (DialogueTextDisplayType Value, string Text)[] DisplayTypes =
        [(DialogueTextDisplayType.GrowFromMiddle, "逐个出现-居中"), (DialogueTextDisplayType.FadeIn, "渐隐显示"), (DialogueTextDisplayType.Immediately, "立刻显示")];

    private static readonly (BackgroundCtrl Value, string Text)[] Transitions =
    [
        (BackgroundCtrl.FadeIn, "淡入"), (BackgroundCtrl.LeftIn, "左入"), (BackgroundCtrl.RightIn, "右入"),
        (BackgroundCtrl.UpIn, "上入"), (BackgroundCtrl.DownIn, "下入"), (BackgroundCtrl.Immediately, "立刻"),
    ];

    /// <summary>A value outside the table reads as a dialogue node.</summary>
    public static string ToText(StoryNodeType value) => TextOf(NodeTypes, value, "对话结点");

    /// <summary>A value outside the table has no text.</summary>
    public static string ToText(DialogueTextDisplayType value) => TextOf(DisplayTypes, value, "");

    /// <summary>A value outside the table reads as a fade-in.</summary>
    public static string ToText(BackgroundCtrl value) => TextOf(Transitions, value, "淡入");

    public static StoryNodeType ParseStoryNodeType(string? text) => ValueOf(NodeTypes, text, StoryNodeType.Dialogue);

    /// <summary>An unknown text parses to the value 1 (fade-in), not to the first entry.</summary>
    public static DialogueTextDisplayType ParseDialogueTextDisplayType(string? text) => ValueOf(DisplayTypes, text, DialogueTextDisplayType.FadeIn);

    public static BackgroundCtrl ParseBackgroundCtrl(string? text) => ValueOf(Transitions, text, BackgroundCtrl.FadeIn);

    private static string TextOf<T>((T Value, string Text)[] table, T value, string fallback) where T : struct, Enum
    {
        foreach (var (v, text) in table)
        {
            if (EqualityComparer<T>.Default.Equals(v, value))
                return text;
        }
        return fallback;
    }

    private static T ValueOf<T>((T Value, string Text)[] table, string? text, T fallback) where T : struct, Enum
    {
        foreach (var (value, t) in table)
        {
            if (string.Equals(t, text, StringComparison.Ordinal))
                return value;
        }
        return fallback;
    }
}
