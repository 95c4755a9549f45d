namespace Loom.Content;

/// <summary>
/// A template's node tree as the content check sees it, with every instance opened up: an instance object has
/// its template's root components and children, then its own. Templates are looked up by address; a missing
/// one, or one that leads back into itself, adds nothing.
/// </summary>
internal sealed class TemplateTree(Func<string, Template?> load)
{
    public IEnumerable<TemplateNode> Children(TemplateNode node) => Expand(node, n => n.ChildList);

    public IEnumerable<TemplateComponent> Components(TemplateNode node) => Expand(node, n => n.ComponentList);

    public bool IsRect(TemplateNode node)
    {
        var opened = new HashSet<string>(StringComparer.Ordinal);
        while (node.TransformJson == null && node.InstanceAddress is { } address && opened.Add(address) && load(address) is { } nested)
            node = nested.Root;
        return node.IsRect;
    }

    /// <summary>The child nodes with this name, instances opened up.</summary>
    public List<TemplateNode> ChildrenNamed(TemplateNode node, string name) => Children(node).Where(c => c.Name == name).ToList();

    /// <summary>
    /// The chain of addresses by which the instances inside <paramref name="from"/> lead to <paramref name="target"/>
    /// ("from", ..., "target"), or null when they never do.
    /// </summary>
    public List<string>? PathTo(string from, string target)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<string>();
        return Search(from) ? chain : null;

        bool Search(string address)
        {
            chain.Add(address);
            if (visited.Add(address) && load(address) is { } template)
            {
                foreach (var next in InstanceAddresses(template.Root))
                {
                    if (next == target)
                    {
                        chain.Add(next);
                        return true;
                    }
                    if (Search(next))
                        return true;
                }
            }
            chain.RemoveAt(chain.Count - 1);
            return false;
        }
    }

    /// <summary>Every instance address written in a node's sub-tree, each once, in file order.</summary>
    public static IEnumerable<string> InstanceAddresses(TemplateNode node)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<TemplateNode>();
        stack.Push(node);
        var found = new List<string>();
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.InstanceAddress is { } a && seen.Add(a))
                found.Add(a);
            for (var i = n.ChildList.Count - 1; i >= 0; i--)
                stack.Push(n.ChildList[i]);
        }
        return found;
    }

    private IEnumerable<T> Expand<T>(TemplateNode node, Func<TemplateNode, List<T>> part)
    {
        var layers = new List<TemplateNode> { node };
        var opened = new HashSet<string>(StringComparer.Ordinal);
        var current = node;
        while (current.InstanceAddress is { } address && opened.Add(address) && load(address) is { } nested)
        {
            layers.Add(nested.Root);
            current = nested.Root;
        }
        // The innermost template's parts come first, as they are built first.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            foreach (var item in part(layers[i]))
                yield return item;
        }
    }
}
