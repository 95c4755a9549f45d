using Loom.Content;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the container page's contents: every content a stage scene's actions pick must be
/// a template under "PageContent/" whose root carries a content component, so no scene of the story passes by
/// with only an error in the log.
/// </summary>
public sealed class ContainerContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var contentTypes = typeof(PageContent).Assembly.GetTypes()
            .Where(t => typeof(PageContent).IsAssignableFrom(t) && !t.IsAbstract)
            .SelectMany(t => new[] { t.Name, t.FullName ?? t.Name })
            .ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        var known = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (address, asset) in content.ReadableDataAssets)
        {
            if (asset is not StageScene scene)
                continue;
            foreach (var name in scene.initDataList.Concat(scene.finishDataList).Select(a => a.ContainerContent).OfType<string>())
            {
                if (!known.TryGetValue(name, out var fault))
                    known[name] = fault = FaultOf(content, name, contentTypes);
                if (fault != null)
                    faults.Add(address + ": the container content \"" + name + "\" " + fault);
            }
        }
        return faults;
    }

    private static string? FaultOf(ContentScan content, string name, HashSet<string> contentTypes)
    {
        var address = ContainerView.ContentAddress(name);
        if (address == null)
            return "is not a valid content name";
        // A template that does not read is reported by the checks of templates; here it is none.
        if (content.TryResolve(address, typeof(Template)) is not Template template)
            return "has no template " + address;
        return template.Root.Components.Any(c => contentTypes.Contains(c.TypeName))
            ? null
            : "has no content component on the root of " + address;
    }
}
