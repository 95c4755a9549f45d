/*
 * Checks content without creating the objects it describes: values are bound with a null target,
 * so they are converted and compared with the types but written nowhere. ValidateAll sends each
 * address to ValidateFile, which picks the template, data asset or plain JSON check by the file's
 * kind and adds faults to one shared list. Templates are walked node by node, and references go
 * through DataChecks or TemplateChecks, which answer from the content set and the node tree. The
 * validator and its TemplateTree share one cache of parsed templates, filled both by a template's
 * own check and by LoadTemplate when another template uses it.
 */
using System.Reflection;

namespace Loom.Content;

/// <summary>
/// The content build's check of every template and data asset in a content folder: each type and field exists,
/// each value converts, each reference inside a template resolves, and each address names a file of the content
/// set that fits the field. Every fault names the file, the JSON path and the field.
/// </summary>
public sealed class ContentValidator
{
    private readonly ContentSet content;
    private readonly TypeRegistry registry;
    /// <summary>
    /// Parsed templates by address. A null value records that the address gave no usable template,
    /// so it is not read again for each instance of it.
    /// </summary>
    private readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);
    private readonly TemplateTree tree;

    public ContentValidator(ContentSet content, TypeRegistry registry)
    {
        this.content = content;
        this.registry = registry;
        tree = new TemplateTree(LoadTemplate);
    }

    /// <summary>
    /// Checks the content folder against the types of <paramref name="gameAssemblies"/> (the platform's own are
    /// always known). An empty list means the content is sound.
    /// </summary>
    public static IReadOnlyList<ContentError> Validate(string contentRoot, IEnumerable<Assembly> gameAssemblies)
    {
        var validator = new ContentValidator(ContentSet.Scan(contentRoot), new TypeRegistry(gameAssemblies));
        return validator.ValidateAll();
    }

    public IReadOnlyList<ContentError> ValidateAll()
    {
        // One list serves all files; as the addresses come in ordinal order, the faults are
        // grouped by file in a repeatable order.
        var errors = new ContentErrorList();
        foreach (var address in content.Addresses)
            ValidateFile(address, errors);
        return errors.Errors;
    }

    /// <summary>Checks one file of the set (files that are neither templates nor data assets have nothing to check).</summary>
    public void ValidateFile(string address, ContentErrorList errors)
    {
        var kind = content.KindOf(address);
        // ContentSet classes a broken ".json" file as Other, so JSON of that kind must still be
        // parsed here or its fault would go unreported.
        var isJson = address.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        if (kind != ContentFileKind.Template && kind != ContentFileKind.DataAsset && !isJson)
            return;
        string text;
        try
        {
            text = ContentJson.Decode(File.ReadAllBytes(content.FullPath(address)));
        }
        catch (IOException e)
        {
            errors.Add(address, JsonPaths.Root, "", "the file cannot be read: " + e.Message);
            return;
        }
        if (kind == ContentFileKind.Template)
            ValidateTemplate(address, text, errors);
        else if (kind == ContentFileKind.DataAsset)
            ValidateDataAsset(address, text, errors);
        else
            ValidateJson(address, text, errors);
    }

    /// <summary>Other JSON files (story, tables, settings) are only checked for being well formed.</summary>
    private static void ValidateJson(string address, string text, ContentErrorList errors)
    {
        // ParseObject is not called first because it also demands an object at the root, while a
        // plain file holding "[1, 2]" is fine. It runs only after a failed parse, to record the
        // fault with its line and column.
        try
        {
            using var _ = System.Text.Json.JsonDocument.Parse(text, ContentJson.Options);
        }
        catch (System.Text.Json.JsonException)
        {
            ContentJson.ParseObject(text, address, errors);
        }
    }

    private void ValidateTemplate(string address, string text, ContentErrorList errors)
    {
        var template = TemplateReader.Read(text, address, errors);
        if (template == null)
            return;
        // Stored before the nodes are checked, so that lookups leading back to this address find
        // this very tree. It also replaces an entry LoadTemplate may have made earlier, when
        // another template used this one.
        templates[address] = template;
        var reader = new ValueReader(registry, new TemplateChecks(template, tree, content, registry), errors, address);
        CheckNode(template.Root, reader, errors, address);
    }

    /// <summary>A template of the set by address, read once; faults in it are reported when that file is checked.</summary>
    private Template? LoadTemplate(string address)
    {
        if (templates.TryGetValue(address, out var known))
            return known;
        Template? template = null;
        if (content.KindOf(address) == ContentFileKind.Template)
        {
            try
            {
                // The faults go into a throwaway list; otherwise a broken template would be
                // reported again under each file that uses it.
                template = TemplateReader.Read(ContentJson.Decode(File.ReadAllBytes(content.FullPath(address))), address, new ContentErrorList());
            }
            catch (IOException)
            {
                // Reported when the file itself is checked.
            }
        }
        templates[address] = template;
        return template;
    }

    /// <summary>
    /// Checks a node, its transform and components, then its children. An unknown component type is
    /// reported and skipped, so the remaining components and children are still checked.
    /// </summary>
    private void CheckNode(TemplateNode node, ValueReader reader, ContentErrorList errors, string address)
    {
        if (node.InstanceAddress != null)
            CheckInstance(node, reader, errors, address);
        // Transform values written on an instance must be of the same sort as the nested root's. A
        // node with "rect" over a root with a plain transform gets this one fault, and its values
        // are not bound. If the nested template can't be loaded, the sort can't be compared and
        // the values are bound as written.
        if (node.InstanceAddress is { } instance && node.TransformJson != null
            && LoadTemplate(instance) is { } nested && tree.IsRect(nested.Root) != node.IsRect)
            errors.Add(address, node.TransformPath, "", $"the instance's root has {(node.IsRect ? "a plain transform; write \"transform\"" : "a rect transform; write \"rect\"")}");
        else
            TransformValues.Bind(node, null, reader);
        foreach (var c in node.ComponentList)
        {
            var type = registry.FindComponent(c.TypeName, out var why);
            if (type == null)
            {
                errors.Add(address, JsonPaths.Key(c.JsonPath, ValueReader.TypeKey), c.TypeName, why);
                continue;
            }
            reader.BindMembers(c.Json, type, null, c.JsonPath, ValueReader.TypeKey);
        }
        foreach (var child in node.ChildList)
            CheckNode(child, reader, errors, address);
    }

    /// <summary>The instance's address names a template that does not lead back here, and its overrides fit.</summary>
    private void CheckInstance(TemplateNode node, ValueReader reader, ContentErrorList errors, string address)
    {
        // The caller has made sure that the node has an instance address.
        var instance = node.InstanceAddress!;
        var at = JsonPaths.Key(node.InstancePath, ValueReader.AssetKey);
        if (!content.Fits(instance, typeof(Template), registry, out var why))
        {
            errors.Add(address, at, "", why);
            return;
        }
        // The address fits but the template could not be read; that fault belongs to the nested
        // file's own check.
        if (LoadTemplate(instance) is not { } nested)
            return;
        // Looks for a way from the nested template back to this file. If the path found is B, A
        // while A is being checked, the message reads "A -> B -> A". The overrides are then left
        // unchecked.
        if (tree.PathTo(instance, address) is { } cycle)
        {
            errors.Add(address, at, "", "the template instance leads back to itself: " + string.Join(" -> ", cycle.Prepend(address)));
            return;
        }
        foreach (var o in node.OverrideList)
        {
            // Paths start at the nested template's root, not at the root of the file being
            // checked.
            var target = FindNode(nested.Root, o.Path, out var error);
            if (target == null)
            {
                errors.Add(address, JsonPaths.Key(o.JsonPath, TemplateOverride.PathKey), "", "the instance " + error);
                continue;
            }
            // An override without a type names no component, so finding its node is all there is
            // to check here.
            if (o.TypeName == null)
                continue;
            var type = registry.FindComponent(o.TypeName, out why);
            if (type == null)
            {
                errors.Add(address, JsonPaths.Key(o.JsonPath, ValueReader.TypeKey), o.TypeName, why);
                continue;
            }
            // The override may name a base class of the component that is there. Components of
            // unknown type simply don't match.
            if (!tree.Components(target).Any(c => registry.FindComponent(c.TypeName, out _) is { } t && type.IsAssignableFrom(t)))
            {
                errors.Add(address, JsonPaths.Key(o.JsonPath, ValueReader.TypeKey), o.TypeName, $"'{TemplatePaths.Show(o.Path)}' of the instance has no {type.Name}");
                continue;
            }
            // Fields are checked against the type the override names, even when the component
            // found is of a derived class.
            reader.BindMembers(o.Json, type, null, o.JsonPath, TemplateOverride.Directives);
        }
    }

    /// <summary>The node a path names below <paramref name="root"/>, instances opened up; null with the reason.</summary>
    private TemplateNode? FindNode(TemplateNode root, string path, out string error) => FindNode(tree, root, path, out error);

    /// <summary>
    /// Static so that TemplateChecks, which holds no validator, can use it too. The error is only
    /// the end of a sentence, starting with "has"; callers put "the instance " or "the template "
    /// before it.
    /// </summary>
    private static TemplateNode? FindNode(TemplateTree tree, TemplateNode root, string path, out string error)
    {
        error = "";
        var node = root;
        var walked = "";
        // With no names to walk, the result is the root itself.
        foreach (var name in TemplatePaths.Split(path))
        {
            var matches = tree.ChildrenNamed(node, name);
            // Names the last object reached, to show where the path broke: if "Panel/Door" fails
            // at its second name, the message says that 'Panel' has no child 'Door'.
            var at = walked.Length == 0 ? "the root" : "'" + walked + "'";
            if (matches.Count == 0)
            {
                error = $"has no object '{path}' ({at} has no child '{name}')";
                return null;
            }
            // Siblings of the same name are refused at each step, even if only one of them could
            // lead on to the rest of the path.
            if (matches.Count > 1)
            {
                error = $"has an ambiguous path '{path}': {at} has {matches.Count} children named '{name}'";
                return null;
            }
            node = matches[0];
            walked = walked.Length == 0 ? name : walked + "/" + name;
        }
        return node;
    }

    /// <summary>
    /// ParseObject and ReadType record their own faults, so a null from either just ends the check.
    /// ReadType is also what DataAssetReader uses to load, so both accept the same classes.
    /// </summary>
    private void ValidateDataAsset(string address, string text, ContentErrorList errors)
    {
        var root = ContentJson.ParseObject(text, address, errors);
        if (root == null)
            return;
        var type = DataAssetReader.ReadType(root.Value, address, registry, errors);
        if (type == null)
            return;
        var reader = new ValueReader(registry, new DataChecks(content, registry), errors, address);
        reader.BindMembers(root.Value, type, null, JsonPaths.Root, ValueReader.TypeKey);
    }

    /// <summary>Addresses checked against the content set; nothing is loaded.</summary>
    private class DataChecks(ContentSet content, TypeRegistry registry) : IReferenceSource
    {
        protected TypeRegistry Registry => registry;

        public virtual bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error)
        {
            value = null;
            error = "a data asset holds no scene objects to refer to";
            return false;
        }

        /// <summary>
        /// The value stays null even on success: true means only that the address fits. As
        /// referenced assets are not opened, data assets that refer to each other in a circle need
        /// no special care.
        /// </summary>
        public bool TryResolveAsset(string address, Type expectedType, out object? value, out string error)
        {
            value = null;
            return content.Fits(address, expectedType, registry, out error);
        }
    }

    /// <summary>References of a template checked against its own node tree (instances opened up).</summary>
    private sealed class TemplateChecks(Template template, TemplateTree tree, ContentSet content, TypeRegistry types) : DataChecks(content, types)
    {
        /// <summary>
        /// Succeeds when the path leads to exactly one node and that node has what the field wants;
        /// the value stays null either way.
        /// </summary>
        public override bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error)
        {
            value = null;
            var node = FindNode(tree, template.Root, path, out error);
            if (node == null)
            {
                error = "the template " + error;
                return false;
            }
            // A field that wants the object itself is met by the node's existence.
            if (expectedType == typeof(SceneObject))
                return true;
            if (!TemplatePaths.TryWantedType(expectedType, componentType, Registry, out var wanted, out error))
                return false;
            // Each node counts as having a transform, so a wanted type that is Transform, or a
            // base of it, needs no search.
            if (wanted.IsAssignableFrom(typeof(Transform)))
                return true;
            // Whether a node has a RectTransform is read from its kind of transform, not from its
            // component list.
            if (wanted == typeof(UI.RectTransform))
            {
                if (tree.IsRect(node))
                    return true;
                error = $"'{TemplatePaths.Show(path)}' has no RectTransform (it has a plain \"transform\")";
                return false;
            }
            // A component of a derived class satisfies the field as well. Types the registry
            // doesn't know are passed over here, since CheckNode reports them where the component
            // is written.
            foreach (var c in tree.Components(node))
            {
                var type = Registry.FindComponent(c.TypeName, out _);
                if (type != null && wanted.IsAssignableFrom(type))
                    return true;
            }
            error = $"'{TemplatePaths.Show(path)}' has no {wanted.Name}";
            return false;
        }
    }
}
