using Loom.UI;

namespace MistyHarbour.Pages.ClueCollection;

/// <summary>The cards of a chapter as a reader takes them for Tab: each clue, then its branches, depth first.</summary>
public static class ClueTabOrder
{
    public static List<IKeyboardFocusable> Of(IReadOnlyList<ClueNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var branches = new HashSet<ClueNode>(nodes.SelectMany(n => n.childNodes).Where(c => c != null));
        var order = new List<IKeyboardFocusable>();
        var seen = new HashSet<ClueNode>();
        void Visit(ClueNode node)
        {
            if (!seen.Add(node))
                return;
            if (node.clickBtn != null)
                order.Add(node.clickBtn);
            foreach (var child in node.childNodes)
            {
                if (child != null)
                    Visit(child);
            }
        }
        foreach (var node in nodes.Where(n => !branches.Contains(n)))
            Visit(node);
        // A card that only a loop of branches leads to still comes, last.
        foreach (var node in nodes)
            Visit(node);
        return order;
    }
}
