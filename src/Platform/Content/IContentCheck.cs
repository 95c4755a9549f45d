namespace Loom.Content;

/// <summary>
/// A rule of the content build over the whole content folder, beyond what the type validator sees (a graph that
/// must lead somewhere, a board that must be solvable). The build finds every class that implements it
/// (<see cref="ContentChecks"/>) and runs each once over the same <see cref="ContentScan"/>; a check needs a
/// public constructor without parameters.
/// </summary>
public interface IContentCheck
{
    /// <summary>Reports each fault of <paramref name="content"/> to <paramref name="report"/>.</summary>
    void Check(ContentScan content, ContentCheckReport report);
}

/// <summary>
/// One look at a content folder shared by all the content checks of a build: its root and the files below it,
/// one resolver over it, the type registry of the checked code, and the components of every ".prefab" template
/// read without a scene; each is made once, on first use, however many checks read it.
/// </summary>
public sealed class ContentScan
{
    /// <summary>The extension of the templates <see cref="Templates"/> reads.</summary>
    public const string TemplateExtension = ".prefab";

    private readonly Lazy<ContentSet> files;
    private readonly Lazy<ContentFolderResolver> resolver;
    private readonly Lazy<TypeRegistry> registry;
    private readonly Lazy<IReadOnlyList<ScannedTemplate>> templates;
    private readonly Lazy<IReadOnlyList<(string Address, object Asset)>> dataAssets;

    /// <summary>A look at <paramref name="contentRoot"/> whose components are the types of <paramref name="code"/>.</summary>
    public ContentScan(string contentRoot, IEnumerable<System.Reflection.Assembly> code)
    {
        ArgumentNullException.ThrowIfNull(code);
        Root = Path.GetFullPath(contentRoot);
        var assemblies = code.Distinct().ToList();
        Code = assemblies;
        files = new Lazy<ContentSet>(() => ContentSet.Scan(Root));
        resolver = new Lazy<ContentFolderResolver>(() => new ContentFolderResolver(Root));
        registry = new Lazy<TypeRegistry>(() => new TypeRegistry(assemblies));
        templates = new Lazy<IReadOnlyList<ScannedTemplate>>(ReadTemplates);
        dataAssets = new Lazy<IReadOnlyList<(string Address, object Asset)>>(ReadDataAssets);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>The code whose types the content is checked against.</summary>
    public IReadOnlyList<System.Reflection.Assembly> Code { get; }

    /// <summary>The files below <see cref="Root"/> by address, scanned on first use.</summary>
    public ContentSet Files => files.Value;

    /// <summary>The content's assets, decoded on first use and kept for every check.</summary>
    public ContentFolderResolver Resolver => resolver.Value;

    /// <summary>The component and data types of the checked code.</summary>
    public TypeRegistry Registry => registry.Value;

    /// <summary>Every ".prefab" template in address order, with its components read detached; none when the folder is missing.</summary>
    public IReadOnlyList<ScannedTemplate> Templates => templates.Value;

    /// <summary>
    /// Every data asset that reads, with its address, in address order. One that does not read is left out: the
    /// check that owns its kind reports why.
    /// </summary>
    public IReadOnlyList<(string Address, object Asset)> ReadableDataAssets => dataAssets.Value;

    /// <summary>The asset at <paramref name="address"/> read as <paramref name="type"/>, or null where it does not read.</summary>
    public object? TryResolve(string address, Type type)
    {
        try
        {
            return Resolver.Resolve(address, type);
        }
        catch (ContentException)
        {
            return null;
        }
    }

    /// <summary>What <paramref name="faults"/> finds in each component of every template, placed as <see cref="ScannedTemplate.ComponentFaults"/> places it.</summary>
    public IEnumerable<string> ComponentFaults(Func<DetachedComponent, IEnumerable<string>> faults) =>
        Templates.SelectMany(t => t.ComponentFaults(faults));

    private List<ScannedTemplate> ReadTemplates()
    {
        var found = new List<ScannedTemplate>();
        if (!Directory.Exists(Root))
            return found;
        foreach (var address in Files.Addresses.Where(a => a.EndsWith(TemplateExtension, StringComparison.Ordinal)))
        {
            if (Resolver.Resolve(address, typeof(Template)) is Template template)
                found.Add(new ScannedTemplate(address, template, DetachedComponents.Read(template, Registry, new ContentErrorList())));
        }
        return found;
    }

    private List<(string Address, object Asset)> ReadDataAssets()
    {
        var found = new List<(string Address, object Asset)>();
        if (!Directory.Exists(Root))
            return found;
        foreach (var address in Files.Addresses.Where(a => Files.KindOf(a) == ContentFileKind.DataAsset))
        {
            if (TryResolve(address, typeof(DataAsset)) is { } asset)
                found.Add((address, asset));
        }
        return found;
    }
}

/// <summary>A template of the scan with its components read without a scene.</summary>
public sealed record ScannedTemplate(string Address, Template Template, IReadOnlyList<DetachedComponent> Components)
{
    /// <summary>What <paramref name="faults"/> finds in each component, each placed "address path (object): fault".</summary>
    public IEnumerable<string> ComponentFaults(Func<DetachedComponent, IEnumerable<string>> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        foreach (var component in Components)
        {
            foreach (var fault in faults(component))
                yield return Address + " " + component.JsonPath + " (" + component.ObjectName + "): " + fault;
        }
    }
}

/// <summary>The faults the content checks found: errors fail the build, warnings are only shown.</summary>
public sealed class ContentCheckReport
{
    private readonly List<string> errors = [];
    private readonly List<string> warnings = [];

    public IReadOnlyList<string> Errors => errors;

    public IReadOnlyList<string> Warnings => warnings;

    public void Error(string fault) => errors.Add(fault);

    public void Error(IEnumerable<string> faults) => errors.AddRange(faults);

    public void Warn(string warning) => warnings.Add(warning);

    public void Warn(IEnumerable<string> found) => warnings.AddRange(found);
}
