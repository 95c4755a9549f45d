namespace Loom.Content;

/// <summary>One component of a template read without a scene, and the members its template writes.</summary>
public sealed record DetachedComponent(string JsonPath, string ObjectName, Component Component, IReadOnlySet<string> Written);

/// <summary>
/// Reads the components a template declares without building a scene, for content checks that ask components
/// about their own data: each component is created and its plain values (numbers, texts, lists, records) bound;
/// references to objects, components and assets are left none, and nested instances are not followed. A member
/// counts as written when its key holds anything but null.
/// </summary>
public static class DetachedComponents
{
    public static IReadOnlyList<DetachedComponent> Read(Template template, TypeRegistry registry, ContentErrorList errors)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(registry);
        var reader = new ValueReader(registry, new NoReferences(), errors, template.Address);
        var found = new List<DetachedComponent>();
        var pending = new Stack<TemplateNode>();
        pending.Push(template.Root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            foreach (var c in node.ComponentList)
            {
                var type = registry.FindComponent(c.TypeName, out _);
                if (type == null)
                    continue;
                Component instance;
                try
                {
                    instance = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception e)
                {
                    errors.Add(template.Address, c.JsonPath, c.TypeName, "creating the component failed: " + ValueReader.ReasonOf(e));
                    continue;
                }
                reader.BindMembers(c.Json, type, instance, c.JsonPath, ValueReader.TypeKey);
                var written = c.Json.EnumerateObject()
                    .Where(p => !p.Name.StartsWith('$') && p.Value.ValueKind != System.Text.Json.JsonValueKind.Null)
                    .Select(p => p.Name)
                    .ToHashSet(StringComparer.Ordinal);
                found.Add(new DetachedComponent(c.JsonPath, node.Name, instance, written));
            }
            for (var i = node.ChildList.Count - 1; i >= 0; i--)
                pending.Push(node.ChildList[i]);
        }
        return found;
    }

    /// <summary>Every reference reads as none; nothing is resolved or loaded.</summary>
    private sealed class NoReferences : IReferenceSource
    {
        public bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error)
        {
            value = null;
            error = "";
            return true;
        }

        public bool TryResolveAsset(string address, Type expectedType, out object? value, out string error)
        {
            value = null;
            error = "";
            return true;
        }
    }
}
