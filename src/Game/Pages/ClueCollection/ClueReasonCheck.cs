using Loom.Content;

namespace MistyHarbour.Pages.ClueCollection;

/// <summary>
/// The content build's check that the board says why a wrong pick is wrong: every clue of a chapter that is not
/// the right pick names its own reason. The board falls back on a general line, but a shipped board gives each
/// wrong branch words of its own.
/// </summary>
public sealed class ClueReasonCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content) =>
        content.Templates
            .SelectMany(template => template.Components
                .Where(found => found.Component is ClueNode { isCorrect: false } node && string.IsNullOrWhiteSpace(node.reason))
                .Select(found => $"{template.Address} {found.JsonPath} ({found.ObjectName}): a wrong clue names no reason; the board would say only its general line (reason)"))
            .ToList();
}
