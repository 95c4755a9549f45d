using Loom.Content;

namespace MistyHarbour.Pages.ClueCollection;

/// <summary>
/// The content build's check that every card of the clue board carries a picture: a card that shows its name
/// only looks unfinished beside the cards with one. Each clue names its picture (contentSprite) and the image it is
/// shown in (icon), and its look shows the picture (a role or an item, never a name-only text); that the picture
/// is there is the build's reference check.
/// </summary>
public sealed class ClueCardPictureCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content) =>
        content.ComponentFaults(found => found.Component is ClueNode node ? CardFaults(node, found.Written) : []).ToList();

    private static IEnumerable<string> CardFaults(ClueNode node, IReadOnlySet<string> written)
    {
        if (node.nodeType == ClueNode.NodeType.Text)
            yield return "a clue card shows its name only; give it a picture and show it (nodeType Role or Item)";
        if (!written.Contains(nameof(ClueNode.contentSprite)))
            yield return "a clue card names no picture (contentSprite)";
        if (!written.Contains(nameof(ClueNode.icon)))
            yield return "a clue card has no image to show its picture in (icon)";
    }
}
