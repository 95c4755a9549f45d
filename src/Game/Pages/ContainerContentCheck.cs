using Loom.Content;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the container page's contents: every content a stage scene's actions pick must be
/// a template under "PageContent/" whose root carries a content component, so no scene of the story passes by
/// with only an error in the log.
/// </summary>
public sealed class ContainerContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report) => report.Error(Check(content));

    /// <summary>The faults of a content folder looked at on its own.</summary>
    public static IReadOnlyList<string> Check(string contentRoot) => Check(new ContentScan(contentRoot, [typeof(ContainerContentCheck).Assembly]));

    public static IReadOnlyList<string> Check(ContentScan content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var contentRoot = content.Root;
        var set = content.Files;
        var resolver = content.Resolver;
        var contentTypes = typeof(PageContent).Assembly.GetTypes()
            .Where(t => typeof(PageContent).IsAssignableFrom(t) && !t.IsAbstract)
            .SelectMany(t => new[] { t.Name, t.FullName ?? t.Name })
            .ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        var known = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var address in set.Addresses.Where(a => set.KindOf(a) == ContentFileKind.DataAsset))
        {
            if (TryResolve(resolver, address, typeof(DataAsset)) is not StageScene scene)
                continue;
            foreach (var name in scene.initDataList.Concat(scene.finishDataList).Select(a => a.ContainerContent).OfType<string>())
            {
                if (!known.TryGetValue(name, out var fault))
                    known[name] = fault = FaultOf(resolver, name, contentTypes);
                if (fault != null)
                    faults.Add(address + ": the container content \"" + name + "\" " + fault);
            }
        }
        return faults;
    }

    private static string? FaultOf(ContentFolderResolver resolver, string name, HashSet<string> contentTypes)
    {
        var address = ContainerView.ContentAddress(name);
        if (address == null)
            return "is not a valid content name";
        if (TryResolve(resolver, address, typeof(Template)) is not Template template)
            return "has no template " + address;
        return template.Root.Components.Any(c => contentTypes.Contains(c.TypeName))
            ? null
            : "has no content component on the root of " + address;
    }

    private static object? TryResolve(ContentFolderResolver resolver, string address, Type type)
    {
        try
        {
            return resolver.Resolve(address, type);
        }
        catch (ContentException)
        {
            // Unreadable assets are reported by the checks that own them.
            return null;
        }
    }
}
