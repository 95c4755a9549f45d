/*
 * Parses each template file in the scanned content as JSON and walks its node tree depth first, a
 * node's components before its children. Each component's type is looked up in the registry, and
 * reflection on that type's fields tells which JSON properties hold button references to verify.
 * References resolve from the template's root rather than from the component's own node, so the
 * root travels down the recursion beside the current node. Messages gather in one list shared by
 * the whole walk, and an empty list means no faults.
 */
using System.Reflection;
using System.Text.Json;
using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the red dots: every button a template puts in a field marked
/// <see cref="RedPointButtonAttribute"/> has its dot, a direct child object named "redPoint", so the hint its page
/// binds to it can show.
/// </summary>
public sealed class RedPointContentCheck : ContentCheck
{
    public const string DotName = RedPoint.DotObjectName;

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var address in content.Files.Addresses.Where(a => a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)))
        {
            JsonElement root;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content.Root, address)));
                // The clone outlives the document, which is disposed at the end of this block;
                // without it the walk below would read disposed memory and throw.
                root = document.RootElement.Clone();
            }
            catch (JsonException)
            {
                continue; // the template check reports a file that does not read
            }
            CheckNode(address, root, root, "$", content.Registry, faults);
        }
        return faults;
    }

    /// <summary>
    /// The path grows with the recursion to locate a fault: "$.children[0].components[1]" is the
    /// second component of the root's first child.
    /// </summary>
    private static void CheckNode(string address, JsonElement root, JsonElement node, string path, TypeRegistry registry, List<string> faults)
    {
        if (node.ValueKind != JsonValueKind.Object)
            return;
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var component in components.EnumerateArray())
                CheckComponent(address, root, component, path + ".components[" + Index(i++) + "]", registry, faults);
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var child in children.EnumerateArray())
                CheckNode(address, root, child, path + ".children[" + Index(i++) + "]", registry, faults);
        }
    }

    private static void CheckComponent(string address, JsonElement root, JsonElement component, string path, TypeRegistry registry, List<string> faults)
    {
        if (component.ValueKind != JsonValueKind.Object || !component.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            return;
        // A type name the registry can't resolve is passed over without a fault.
        var type = registry.FindComponent(typeName.GetString()!, out _);
        if (type == null)
            return;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<RedPointButtonAttribute>() is not { } mark)
                continue;
            // A marked field that is absent or isn't an object with a string "$ref" counts as
            // unbound, which is no fault here.
            if (!component.TryGetProperty(field.Name, out var value) || value.ValueKind != JsonValueKind.Object
                || !value.TryGetProperty("$ref", out var reference) || reference.ValueKind != JsonValueKind.String)
                continue;
            var target = reference.GetString()!;
            var button = FindNode(root, target);
            // A reference that leads to no node falls through and is reported with the same
            // message as a missing dot.
            if (button is { } found && HasDot(found))
                continue;
            faults.Add($"{address} {path} ({type.Name}.{field.Name}): the button \"{target}\" is bound to the red dot \"{mark.NodeKey}\" but has no \"{DotName}\" child, so the dot never shows");
        }
    }

    /// <summary>The node at a path of child names below the template's root.</summary>
    private static JsonElement? FindNode(JsonElement root, string path)
    {
        // "Panel/Save" steps from the root to its child "Panel", then to that one's child "Save";
        // a path with no names yields the root itself.
        var node = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (ChildNamed(node, name) is not { } child)
                return null;
            node = child;
        }
        return node;
    }

    private static bool HasDot(JsonElement node) => ChildNamed(node, DotName) != null;

    private static JsonElement? ChildNamed(JsonElement node, string name)
    {
        if (!node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array)
            return null;
        // Names match exactly, case included, and among siblings of the same name the first wins.
        foreach (var child in children.EnumerateArray())
        {
            if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name)
                return child;
        }
        return null;
    }

    private static string Index(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
