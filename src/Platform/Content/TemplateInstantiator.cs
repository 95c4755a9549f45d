using System.Text.Json;

namespace Loom.Content;

/// <summary>
/// Builds a template's tree in three passes: objects with their flags and transforms and dormant components;
/// then every component's fields, with references into the new tree; then the root wakes, so that Awake sees
/// bound fields and references that point inside this copy. An instance of another template is built from that
/// template (its references point inside the instance), then the outer values and the overrides go on top, so
/// an override binds after the fields it changes.
/// </summary>
internal static class TemplateInstantiator
{
    public static SceneObject Instantiate(Template template, SceneObject? parent, IAssetResolver resolver, TypeRegistry registry)
    {
        if (parent != null && parent.IsDestroyed)
            throw new InvalidOperationException($"cannot instantiate {template.Address} under the destroyed object {parent.Name}");
        var started = FrameCosts.Started();
        try
        {
            return BuildTree(template, parent, resolver, registry);
        }
        finally
        {
            FrameCosts.Note(started, () => "build " + template.Root.Name);
        }
    }

    private static SceneObject BuildTree(Template template, SceneObject? parent, IAssetResolver resolver, TypeRegistry registry)
    {
        var build = new Build(registry, resolver);
        var scope = build.Enter(template);
        var nested = build.Nested(template.Root, scope);
        var root = new SceneObject(template.Root.Name, parent, IsRect(template.Root, nested));
        // Nothing below the root may wake before its fields are bound.
        root.SetActive(false);
        scope.References.Root = root;
        build.Node(template.Root, root, scope, nested);
        build.Leave();

        foreach (var b in build.Bindings)
            b.Reader.BindMembers(b.Json, b.Instance.GetType(), b.Instance, b.JsonPath, b.Directives);

        build.Errors.LogAll("template " + template.Address);
        root.SetActive(IsActive(template.Root, nested));
        return root;
    }

    /// <summary>An instance object has a rect transform when it writes "rect", or else when its template's root has one.</summary>
    private static bool IsRect(TemplateNode node, Template? nested) =>
        node.TransformJson == null && nested != null ? nested.Root.IsRect : node.IsRect;

    private static bool IsActive(TemplateNode node, Template? nested) =>
        nested != null && !node.ActiveWritten ? nested.Root.Active : node.Active;

    /// <summary>The template being built and how its values are read.</summary>
    private sealed record Scope(Template Template, InstanceReferences References, ValueReader Reader);

    /// <summary>A component's field values waiting for the binding pass.</summary>
    private sealed record Binding(JsonElement Json, Component Instance, string JsonPath, ValueReader Reader, string[] Directives);

    private sealed class Build(TypeRegistry registry, IAssetResolver resolver)
    {
        private readonly Stack<string> chain = new();

        public ContentErrorList Errors { get; } = new();

        public List<Binding> Bindings { get; } = new();

        public Scope Enter(Template template)
        {
            chain.Push(template.Address);
            var references = new InstanceReferences(registry, resolver);
            return new Scope(template, references, new ValueReader(registry, references, Errors, template.Address));
        }

        public void Leave() => chain.Pop();

        /// <summary>The template a node is an instance of; a missing one or one that leads back to itself is logged and left out.</summary>
        public Template? Nested(TemplateNode node, Scope scope)
        {
            if (node.InstanceAddress is not { } address)
                return null;
            var at = JsonPaths.Key(node.InstancePath, ValueReader.AssetKey);
            if (chain.Contains(address, StringComparer.Ordinal))
            {
                var cycle = string.Join(" -> ", chain.Reverse().Append(address));
                Errors.Add(scope.Template.Address, at, "", "the template instance leads back to itself: " + cycle);
                return null;
            }
            if (!AssetLookup.TryResolve(resolver, address, typeof(Template), out var value, out var error))
            {
                Errors.Add(scope.Template.Address, at, "", error);
                return null;
            }
            return (Template)value!;
        }

        public void Node(TemplateNode node, SceneObject obj, Scope scope, Template? nested)
        {
            if (nested != null)
            {
                var inner = Enter(nested);
                inner.References.Root = obj;
                Contents(nested.Root, obj, inner, asInstance: false);
                Leave();
            }
            Contents(node, obj, scope, asInstance: nested != null);
            if (nested != null)
                Overrides(node, obj, scope);
        }

        private void Contents(TemplateNode node, SceneObject obj, Scope scope, bool asInstance)
        {
            var file = scope.Template.Address;
            if (!asInstance || node.LayerWritten)
                obj.Layer = node.Layer;
            if (!asInstance || node.TagWritten)
                obj.Tag = node.Tag;
            if (node.TransformJson != null && node.IsRect != (obj.RectTransform != null))
            {
                var has = obj.RectTransform != null ? "a rect transform" : "a plain transform";
                Errors.Add(file, node.TransformPath, "", $"the instance's root has {has}; write \"{(obj.RectTransform != null ? "rect" : "transform")}\"");
            }
            else
            {
                TransformValues.Bind(node, obj.Transform, scope.Reader);
            }
            foreach (var c in node.ComponentList)
            {
                var type = registry.FindComponent(c.TypeName, out var why);
                if (type == null)
                {
                    Errors.Add(file, JsonPaths.Key(c.JsonPath, ValueReader.TypeKey), c.TypeName, why);
                    continue;
                }
                Component instance;
                try
                {
                    instance = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception e)
                {
                    Errors.Add(file, c.JsonPath, c.TypeName, "creating the component failed: " + ValueReader.ReasonOf(e));
                    continue;
                }
                obj.AddComponentDormant(instance);
                Bindings.Add(new Binding(c.Json, instance, c.JsonPath, scope.Reader, [ValueReader.TypeKey]));
            }
            foreach (var childNode in node.ChildList)
            {
                var nested = Nested(childNode, scope);
                var child = new SceneObject(childNode.Name, obj, IsRect(childNode, nested));
                if (!IsActive(childNode, nested))
                    child.SetActive(false);
                Node(childNode, child, scope, nested);
            }
        }

        private void Overrides(TemplateNode node, SceneObject instanceRoot, Scope scope)
        {
            var file = scope.Template.Address;
            foreach (var o in node.OverrideList)
            {
                var target = TemplatePaths.IsRoot(o.Path) ? instanceRoot : instanceRoot.Find(o.Path);
                if (target == null)
                {
                    Errors.Add(file, JsonPaths.Key(o.JsonPath, TemplateOverride.PathKey), "", $"the instance has no object '{o.Path}'");
                    continue;
                }
                if (o.Active is { } active)
                    target.SetActive(active);
                if (o.TypeName == null)
                    continue;
                var type = registry.FindComponent(o.TypeName, out var why);
                if (type == null)
                {
                    Errors.Add(file, JsonPaths.Key(o.JsonPath, ValueReader.TypeKey), o.TypeName, why);
                    continue;
                }
                if (target.GetComponent(type) is not { } component)
                {
                    Errors.Add(file, JsonPaths.Key(o.JsonPath, ValueReader.TypeKey), o.TypeName, $"'{TemplatePaths.Show(o.Path)}' has no {type.Name}");
                    continue;
                }
                Bindings.Add(new Binding(o.Json, component, o.JsonPath, scope.Reader, TemplateOverride.Directives));
            }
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
