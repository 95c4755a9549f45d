using System.Text.Json;

namespace Loom.Content;

/// <summary>
/// An object template (prefab): a tree of named objects with their active flags, transforms and components,
/// read from JSON. <see cref="Instantiate(SceneObject?, IAssetResolver?)"/> builds a fresh copy of the tree under a parent.
/// <code>
/// {
///   "$template": 1,
///   "name": "Door",
///   "active": true,
///   "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
///   "components": [ { "$type": "DoorSwitch", "speed": 2.5, "handle": { "$ref": "Handle" },
///                     "icon": { "$asset": "UIRes/Icons/door.png" } } ],
///   "children": [ { "name": "Handle", "transform": { "localPosition": [4, 0, 0] } } ]
/// }
/// </code>
/// A "$ref" names an object of the template; for a component field the object's component of the field's type, and
/// for a field typed by an interface the object's component that implements it ("$component" picks one by name).
/// An object may be an instance of another template: it takes that template's tree, and its own values go on
/// top (a transform section, "active", "layer" and "tag" where written, extra components and children).
/// "overrides" set fields of components, or the active flag, of objects inside the instance, found by their
/// path from the instance's root; references in override values point into the outer template.
/// <code>
/// { "name": "OkButton", "instance": { "$asset": "Prefabs/Button.prefab" }, "rect": { "anchoredPosition": [0, -40] },
///   "overrides": [ { "$path": "Label", "$type": "Label", "Text": "OK" }, { "$path": "Icon", "$active": false } ] }
/// </code>
/// </summary>
public sealed class Template : IReferencesAssets
{
    /// <summary>The format version written as "$template".</summary>
    public const int FormatVersion = 1;

    internal Template(string address, TemplateNode root)
    {
        Address = address;
        Root = root;
    }

    /// <summary>Where the template was read from (its address), for log lines.</summary>
    public string Address { get; }

    /// <summary>The name a template goes by: its file name without folder and extension.</summary>
    public string Name => AssetTypes.NameOf(Address);

    public TemplateNode Root { get; }

    /// <summary>Every address the components of the template's objects name ("$asset" values), in order, each once.</summary>
    public IReadOnlyList<string> ComponentAssetAddresses()
    {
        var found = new List<string>();
        foreach (var component in Components())
            ContentAssetTypes.Collect(component.Json, found);
        return found;
    }

    /// <summary>
    /// Every address building the template reads: the assets its components and overrides name and the templates
    /// its objects are instances of, in that order, each once (not those of the nested templates).
    /// </summary>
    public IReadOnlyList<string> ReferencedAddresses()
    {
        var found = new List<string>();
        foreach (var node in Nodes())
        {
            foreach (var component in node.Components)
                ContentAssetTypes.Collect(component.Json, found);
            foreach (var change in node.Overrides)
                ContentAssetTypes.Collect(change.Json, found);
        }
        foreach (var address in InstanceAddresses())
        {
            if (!found.Contains(address))
                found.Add(address);
        }
        return found;
    }

    /// <summary>The addresses of the templates the template's objects are instances of, in order, each once.</summary>
    public IReadOnlyList<string> InstanceAddresses()
    {
        var found = new List<string>();
        foreach (var node in Nodes())
        {
            if (node.InstanceAddress is { } address && !found.Contains(address))
                found.Add(address);
        }
        return found;
    }

    /// <summary>The type names of the components on the template's objects, in order, each once.</summary>
    public IReadOnlyList<string> ComponentTypeNames() => Components().Select(c => c.TypeName).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The components of every object, the root's first, depth first.</summary>
    private IEnumerable<TemplateComponent> Components() => Nodes().SelectMany(node => node.Components);

    /// <summary>Every object, the root first, depth first.</summary>
    private IEnumerable<TemplateNode> Nodes()
    {
        var pending = new Stack<TemplateNode>();
        pending.Push(Root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            yield return node;
            for (var i = node.Children.Count - 1; i >= 0; i--)
                pending.Push(node.Children[i]);
        }
    }

    /// <summary>
    /// Reads a template. Faults in single parts (a component without a type, a child that is not an object) are
    /// logged and those parts left out; a file that is no template at all raises <see cref="ContentException"/>.
    /// </summary>
    public static Template Parse(string json, string address)
    {
        var errors = new ContentErrorList();
        var template = TemplateReader.Read(json, address, errors);
        if (template == null)
            throw new ContentException(errors.Errors);
        errors.LogAll("template " + address);
        return template;
    }

    /// <summary>
    /// Builds a copy of the tree under <paramref name="parent"/> (a scene root when null) and returns its root.
    /// Every field and reference is bound before any component wakes; the template's active flags are kept.
    /// Asset references go through <paramref name="resolver"/>, or <see cref="AssetResolver.Current"/>.
    /// Faulty values are logged and leave their fields as they were.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null, IAssetResolver? resolver = null) =>
        TemplateInstantiator.Instantiate(this, parent, resolver ?? AssetResolver.Current, TypeRegistry.Default);

    /// <summary>Instantiates with a given type registry (tools and tests with their own assemblies).</summary>
    public SceneObject Instantiate(SceneObject? parent, IAssetResolver resolver, TypeRegistry registry) =>
        TemplateInstantiator.Instantiate(this, parent, resolver, registry);

    public override string ToString() => "Template " + Address;
}

/// <summary>One object of a template.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(string name, string jsonPath)
    {
        Name = name;
        JsonPath = jsonPath;
    }

    public string Name { get; }

    /// <summary>Where the node is in its file ("$.children[2]").</summary>
    public string JsonPath { get; }

    public bool Active { get; internal set; } = true;

    /// <summary>The address of the template this object is an instance of, or null.</summary>
    public string? InstanceAddress { get; internal set; }

    /// <summary>Where the "instance" key is in the file.</summary>
    internal string InstancePath { get; set; } = "";

    /// <summary>Whether "active", "layer" and "tag" were written (an instance keeps its template's otherwise).</summary>
    internal bool ActiveWritten { get; set; }

    internal bool LayerWritten { get; set; }

    internal bool TagWritten { get; set; }

    internal List<TemplateOverride> OverrideList { get; } = new();

    public IReadOnlyList<TemplateOverride> Overrides => OverrideList;

    /// <summary>The object has a rect transform (a "rect" section) rather than a plain one.</summary>
    public bool IsRect { get; internal set; }

    public int Layer { get; internal set; }

    public string Tag { get; internal set; } = "";

    /// <summary>The "rect" or "transform" section, if any.</summary>
    internal JsonElement? TransformJson { get; set; }

    internal string TransformPath { get; set; } = "";

    internal List<TemplateComponent> ComponentList { get; } = new();

    internal List<TemplateNode> ChildList { get; } = new();

    public IReadOnlyList<TemplateComponent> Components => ComponentList;

    public IReadOnlyList<TemplateNode> Children => ChildList;

    /// <summary>The child nodes with this name (more than one makes a path through them ambiguous).</summary>
    internal IEnumerable<TemplateNode> ChildrenNamed(string name) => ChildList.Where(c => c.Name == name);
}

/// <summary>One component of a template object: its type name and its field values.</summary>
public sealed class TemplateComponent
{
    internal TemplateComponent(string typeName, JsonElement json, string jsonPath)
    {
        TypeName = typeName;
        Json = json;
        JsonPath = jsonPath;
    }

    public string TypeName { get; }

    internal JsonElement Json { get; }

    public string JsonPath { get; }
}

/// <summary>
/// A change to one object inside a template instance: its path from the instance's root, the component whose
/// fields the other keys set (none for an override of the active flag only), and the active flag if written.
/// </summary>
public sealed class TemplateOverride
{
    public const string PathKey = "$path";
    public const string ActiveKey = "$active";

    internal static readonly string[] Directives = [PathKey, ValueReader.TypeKey, ActiveKey];

    internal TemplateOverride(string path, string? typeName, bool? active, JsonElement json, string jsonPath)
    {
        Path = path;
        TypeName = typeName;
        Active = active;
        Json = json;
        JsonPath = jsonPath;
    }

    public string Path { get; }

    public string? TypeName { get; }

    public bool? Active { get; }

    internal JsonElement Json { get; }

    public string JsonPath { get; }
}

/// <summary>Reads the structure of a template file (the values are read when it is instantiated or checked).</summary>
internal static class TemplateReader
{
    public const string MarkerKey = "$template";

    private static readonly string[] NodeKeys = ["name", "active", "layer", "tag", "rect", "transform", "components", "children", "instance", "overrides"];

    public static Template? Read(string json, string address, ContentErrorList errors)
    {
        var root = ContentJson.ParseObject(json, address, errors);
        if (root == null)
            return null;
        if (root.Value.TryGetProperty(MarkerKey, out var marker)
            && (marker.ValueKind != JsonValueKind.Number || !marker.TryGetInt32(out var version) || version != Template.FormatVersion))
        {
            errors.Add(address, JsonPaths.Key(JsonPaths.Root, MarkerKey), "", $"unknown template format {marker.GetRawText()} (this build reads {Template.FormatVersion})");
            return null;
        }
        var node = ReadNode(root.Value, JsonPaths.Root, address, errors, isRoot: true);
        return node == null ? null : new Template(address, node);
    }

    private static TemplateNode? ReadNode(JsonElement json, string path, string file, ContentErrorList errors, bool isRoot)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, path, "", "an object node must be a JSON object");
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            if (!seen.Add(p.Name))
                errors.Add(file, JsonPaths.Key(path, p.Name), "", "the key appears twice");
            else if (Array.IndexOf(NodeKeys, p.Name) < 0 && !(isRoot && p.Name == MarkerKey))
                errors.Add(file, JsonPaths.Key(path, p.Name), "", $"unknown key '{p.Name}' (an object has {string.Join(", ", NodeKeys)})");
        }

        var namePath = JsonPaths.Key(path, "name");
        if (!json.TryGetProperty("name", out var nameJson) || nameJson.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameJson.GetString()))
        {
            errors.Add(file, namePath, "", "every object needs a non-empty \"name\"");
            return null;
        }
        var name = nameJson.GetString()!;
        if (name.Contains('/'))
            errors.Add(file, namePath, "", $"the name '{name}' contains '/', which paths use between names");

        var node = new TemplateNode(name, path);

        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                node.Active = active.GetBoolean();
                node.ActiveWritten = true;
            }
            else
                errors.Add(file, JsonPaths.Key(path, "active"), "", "\"active\" must be true or false");
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and <= 31)
            {
                node.Layer = l;
                node.LayerWritten = true;
            }
            else
                errors.Add(file, JsonPaths.Key(path, "layer"), "", "\"layer\" must be a whole number from 0 to 31");
        }
        if (json.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String)
            {
                node.Tag = tag.GetString()!;
                node.TagWritten = true;
            }
            else
                errors.Add(file, JsonPaths.Key(path, "tag"), "", "\"tag\" must be a string");
        }

        var hasRect = json.TryGetProperty("rect", out var rect);
        var hasPlain = json.TryGetProperty("transform", out var plain);
        if (hasRect && hasPlain)
            errors.Add(file, JsonPaths.Key(path, "transform"), "", "an object has either \"rect\" or \"transform\", not both");
        if (hasRect || hasPlain)
        {
            var key = hasRect ? "rect" : "transform";
            var section = hasRect ? rect : plain;
            node.IsRect = hasRect;
            if (section.ValueKind == JsonValueKind.Object)
            {
                node.TransformJson = section;
                node.TransformPath = JsonPaths.Key(path, key);
            }
            else
            {
                errors.Add(file, JsonPaths.Key(path, key), "", $"\"{key}\" must be an object of transform values");
            }
        }

        foreach (var (c, cPath) in ListItems(json, "components", path, file, errors))
        {
            if (c.ValueKind != JsonValueKind.Object)
            {
                errors.Add(file, cPath, "", "a component must be a JSON object");
                continue;
            }
            if (!c.TryGetProperty(ValueReader.TypeKey, out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(type.GetString()))
            {
                errors.Add(file, JsonPaths.Key(cPath, ValueReader.TypeKey), "", "a component needs its type name in \"$type\"");
                continue;
            }
            node.ComponentList.Add(new TemplateComponent(type.GetString()!, c, cPath));
        }

        ReadInstance(json, node, path, file, errors);

        foreach (var (item, itemPath) in ListItems(json, "children", path, file, errors))
        {
            var child = ReadNode(item, itemPath, file, errors, isRoot: false);
            if (child != null)
                node.ChildList.Add(child);
        }
        return node;
    }

    /// <summary>The "instance" address and its "overrides", if the node has them.</summary>
    private static void ReadInstance(JsonElement json, TemplateNode node, string path, string file, ContentErrorList errors)
    {
        if (json.TryGetProperty("instance", out var instance))
        {
            var instancePath = JsonPaths.Key(path, "instance");
            if (instance.ValueKind == JsonValueKind.Object
                && instance.EnumerateObject().Count() == 1
                && instance.TryGetProperty(ValueReader.AssetKey, out var address)
                && address.ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(address.GetString()))
            {
                node.InstanceAddress = address.GetString()!;
                node.InstancePath = instancePath;
            }
            else
            {
                errors.Add(file, instancePath, "", "\"instance\" names a template as {\"$asset\": \"address\"}");
            }
        }
        var hasOverrides = json.TryGetProperty("overrides", out _);
        if (hasOverrides && !json.TryGetProperty("instance", out _))
        {
            errors.Add(file, JsonPaths.Key(path, "overrides"), "", "\"overrides\" change objects of an \"instance\", and this object is none");
            return;
        }
        foreach (var (item, itemPath) in ListItems(json, "overrides", path, file, errors))
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                errors.Add(file, itemPath, "", "an override must be a JSON object");
                continue;
            }
            var target = "";
            if (item.TryGetProperty(TemplateOverride.PathKey, out var p))
            {
                if (p.ValueKind != JsonValueKind.String)
                {
                    errors.Add(file, JsonPaths.Key(itemPath, TemplateOverride.PathKey), "", "\"$path\" must be a path of names joined by '/'");
                    continue;
                }
                target = p.GetString()!;
            }
            string? typeName = null;
            if (item.TryGetProperty(ValueReader.TypeKey, out var type))
            {
                if (type.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(type.GetString()))
                {
                    errors.Add(file, JsonPaths.Key(itemPath, ValueReader.TypeKey), "", "\"$type\" must name a component type");
                    continue;
                }
                typeName = type.GetString()!;
            }
            bool? active = null;
            if (item.TryGetProperty(TemplateOverride.ActiveKey, out var a))
            {
                if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    errors.Add(file, JsonPaths.Key(itemPath, TemplateOverride.ActiveKey), "", "\"$active\" must be true or false");
                    continue;
                }
                active = a.GetBoolean();
            }
            var fieldWithoutType = typeName == null
                ? item.EnumerateObject().Select(f => f.Name).FirstOrDefault(name => !name.StartsWith('$'))
                : null;
            if (fieldWithoutType != null)
            {
                errors.Add(file, JsonPaths.Key(itemPath, fieldWithoutType), "", "fields of an override need the component's \"$type\"");
                continue;
            }
            node.OverrideList.Add(new TemplateOverride(target, typeName, active, item, itemPath));
        }
    }

    /// <summary>The items of a node's list section with their JSON paths; a section that is not a list is a fault.</summary>
    private static IEnumerable<(JsonElement Item, string Path)> ListItems(JsonElement json, string key, string path, string file, ContentErrorList errors)
    {
        if (!json.TryGetProperty(key, out var list))
            yield break;
        var listPath = JsonPaths.Key(path, key);
        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(file, listPath, "", $"\"{key}\" must be a list");
            yield break;
        }
        var i = 0;
        foreach (var item in list.EnumerateArray())
            yield return (item, JsonPaths.Index(listPath, i++));
    }
}
