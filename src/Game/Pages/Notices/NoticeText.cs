namespace MistyHarbour.Pages.Notices;

/// <summary>
/// A notice text as the notice operations write it: "map_", "chat_" or "webSite_" and the shown text, or a plain
/// text. It is split once, at the first "_", and the head counts as the type only when it is one of the three
/// types; any other text (a localised name may itself hold "_") is shown whole, without a type.
/// </summary>
public readonly record struct NoticeText(string? Type, string Text)
{
    public static NoticeText Parse(string? notice)
    {
        var whole = notice ?? "";
        var at = whole.IndexOf('_', StringComparison.Ordinal);
        if (at > 0)
        {
            var head = whole[..at];
            if (head is NoticeView.NoticeTypeMap or NoticeView.NoticeTypeChat or NoticeView.NoticeTypeWebSite)
                return new NoticeText(head, whole[(at + 1)..]);
        }
        return new NoticeText(null, whole);
    }
}
