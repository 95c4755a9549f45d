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

    public ContentValidator(ContentSet content, TypeRegistry registry)
    {
        this.content = content;
        this.registry = registry;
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
        var errors = new ContentErrorList();
        foreach (var address in content.Addresses)
            ValidateFile(address, errors);
        return errors.Errors;
    }

    /// <summary>Checks one file of the set (files that are neither templates nor data assets have nothing to check).</summary>
    public void ValidateFile(string address, ContentErrorList errors)
    {
        var kind = content.KindOf(address);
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
        var reader = new ValueReader(registry, new TemplateChecks(template, content, registry), errors, address);
        CheckNode(template.Root, reader, errors, address);
    }

    private void CheckNode(TemplateNode node, ValueReader reader, ContentErrorList errors, string address)
    {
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

        public bool TryResolveAsset(string address, Type expectedType, out object? value, out string error)
        {
            value = null;
            return content.Fits(address, expectedType, registry, out error);
        }
    }

    /// <summary>References of a template checked against its own node tree.</summary>
    private sealed class TemplateChecks(Template template, ContentSet content, TypeRegistry types) : DataChecks(content, types)
    {
        public override bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error)
        {
            value = null;
            error = "";
            var node = template.Root;
            var walked = "";
            foreach (var name in TemplatePaths.Split(path))
            {
                var matches = node.ChildrenNamed(name).ToList();
                var at = walked.Length == 0 ? "the root" : "'" + walked + "'";
                if (matches.Count == 0)
                {
                    error = $"no object '{path}' in the template ({at} has no child '{name}')";
                    return false;
                }
                if (matches.Count > 1)
                {
                    error = $"the path '{path}' is ambiguous: {at} has {matches.Count} children named '{name}'";
                    return false;
                }
                node = matches[0];
                walked = walked.Length == 0 ? name : walked + "/" + name;
            }
            if (expectedType == typeof(SceneObject))
                return true;
            if (!TemplatePaths.TryWantedType(expectedType, componentType, Registry, out var wanted, out error))
                return false;
            if (wanted.IsAssignableFrom(typeof(Transform)))
                return true;
            if (wanted == typeof(UI.RectTransform))
            {
                if (node.IsRect)
                    return true;
                error = $"'{TemplatePaths.Show(path)}' has no RectTransform (it has a plain \"transform\")";
                return false;
            }
            foreach (var c in node.ComponentList)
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
