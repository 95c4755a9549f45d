namespace Loom.Content;

/// <summary>
/// Builds a template's tree in three passes: objects with their flags and transforms and dormant components;
/// then every component's fields, with references into the new tree; then the root wakes, so that Awake sees
/// bound fields and references that point inside this copy.
/// </summary>
internal static class TemplateInstantiator
{
    public static SceneObject Instantiate(Template template, SceneObject? parent, IAssetResolver resolver, TypeRegistry registry)
    {
        if (parent != null && parent.IsDestroyed)
            throw new InvalidOperationException($"cannot instantiate {template.Address} under the destroyed object {parent.Name}");
        var errors = new ContentErrorList();
        var built = new List<(TemplateComponent Source, Component Instance)>();
        var references = new InstanceReferences(registry, resolver);
        var reader = new ValueReader(registry, references, errors, template.Address);

        var root = new SceneObject(template.Root.Name, parent, template.Root.IsRect);
        // Nothing below the root may wake before its fields are bound.
        root.SetActive(false);
        Build(template.Root, root, reader, registry, errors, template.Address, built);
        references.Root = root;

        foreach (var (source, instance) in built)
            reader.BindMembers(source.Json, instance.GetType(), instance, source.JsonPath, ValueReader.TypeKey);

        errors.LogAll("template " + template.Address);
        root.SetActive(template.Root.Active);
        return root;
    }

    private static void Build(TemplateNode node, SceneObject obj, ValueReader reader, TypeRegistry registry,
        ContentErrorList errors, string file, List<(TemplateComponent, Component)> built)
    {
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        TransformValues.Bind(node, obj.Transform, reader);
        foreach (var c in node.ComponentList)
        {
            var type = registry.FindComponent(c.TypeName, out var why);
            if (type == null)
            {
                errors.Add(file, JsonPaths.Key(c.JsonPath, ValueReader.TypeKey), c.TypeName, why);
                continue;
            }
            Component instance;
            try
            {
                instance = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e)
            {
                errors.Add(file, c.JsonPath, c.TypeName, "creating the component failed: " + ValueReader.ReasonOf(e));
                continue;
            }
            obj.AddComponentDormant(instance);
            built.Add((c, instance));
        }
        foreach (var childNode in node.ChildList)
        {
            var child = new SceneObject(childNode.Name, obj, childNode.IsRect);
            if (!childNode.Active)
                child.SetActive(false);
            Build(childNode, child, reader, registry, errors, file, built);
        }
    }

    /// <summary>References of one new copy: paths into its tree, addresses through the resolver.</summary>
    private sealed class InstanceReferences : IReferenceSource
    {
        private readonly TypeRegistry registry;
        private readonly IAssetResolver resolver;

        public InstanceReferences(TypeRegistry registry, IAssetResolver resolver)
        {
            this.registry = registry;
            this.resolver = resolver;
        }

        public SceneObject? Root { get; set; }

        public bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error)
        {
            value = null;
            error = "";
            var obj = TemplatePaths.IsRoot(path) ? Root : Root?.Find(path);
            if (obj == null)
            {
                error = $"no object '{path}' in the template";
                return false;
            }
            if (expectedType == typeof(SceneObject))
            {
                value = obj;
                return true;
            }
            if (!TemplatePaths.TryWantedType(expectedType, componentType, registry, out var wanted, out error))
                return false;
            value = obj.GetComponent(wanted);
            if (value == null)
            {
                error = $"'{TemplatePaths.Show(path)}' has no {wanted.Name}";
                return false;
            }
            return true;
        }

        public bool TryResolveAsset(string address, Type expectedType, out object? value, out string error)
            => AssetLookup.TryResolve(resolver, address, expectedType, out value, out error);
    }
}

/// <summary>Paths of objects inside a template: names joined by '/', from the template's root.</summary>
internal static class TemplatePaths
{
    /// <summary>"" and "." both name the root itself.</summary>
    public static bool IsRoot(string path) => path.Length == 0 || path == ".";

    public static string Show(string path) => IsRoot(path) ? "(root)" : path;

    public static string[] Split(string path) => IsRoot(path) ? [] : path.Split('/');

    /// <summary>
    /// The type a reference asks for: the field's own type, or the component type the reference names, which
    /// must fit the field.
    /// </summary>
    public static bool TryWantedType(Type expectedType, string? componentType, TypeRegistry registry, out Type wanted, out string error)
    {
        wanted = expectedType;
        error = "";
        if (componentType == null)
            return true;
        var named = registry.Find(componentType, typeof(Component), out error);
        if (named == null)
            return false;
        if (!expectedType.IsAssignableFrom(named))
        {
            error = $"a {named.Name} does not fit a {expectedType.Name} field";
            return false;
        }
        wanted = named;
        return true;
    }
}
