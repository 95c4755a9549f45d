using Loom.Content;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the page layouts: every registry page the game has a class for needs its
/// template "PageView/" + name + ".prefab", whose root carries that page; the page stack's own template must be
/// there; and every template these nest (buttons, panels, the popup, the click blocker), at any depth, must be
/// there too. Content without any page layout has nothing to check.
/// </summary>
public sealed class PageContentCheck : ContentCheck
{
    public const string PageStackAddress = "UI/PageStack.prefab";

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        // Content without any page layout (a tool's or a test's) has nothing to check; the game's start scene
        // nests the page stack, so the game's content always has one.
        if (!Directory.Exists(Path.Combine(content.Root, PageViewData.FolderPath)) && !File.Exists(Path.Combine(content.Root, PageStackAddress)))
            return [];
        var faults = new List<string>();
        var checkedNesting = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in PageViewData.All)
        {
            var pageType = PageTypeOf(entry);
            if (pageType == null)
                continue;
            var template = Read(content.Resolver, entry.templatePath, faults);
            if (template == null)
            {
                faults.Add(entry.templatePath + ": missing; the page " + entry.PageName + " is shown from this template");
                continue;
            }
            var accepted = AcceptedPageNames(pageType);
            if (!template.Root.Components.Any(c => accepted.Contains(c.TypeName)))
                faults.Add(entry.templatePath + ": the root object carries no " + pageType.Name + " component");
            CheckNesting(content.Resolver, template, faults, checkedNesting);
        }
        var stack = Read(content.Resolver, PageStackAddress, faults);
        if (stack == null)
            faults.Add(PageStackAddress + ": missing; the page stack is built from this template");
        else
            CheckNesting(content.Resolver, stack, faults, checkedNesting);
        return faults;
    }

    /// <summary>The page class of an entry: a page type of the game named like the entry, or none while it is not built.</summary>
    public static Type? PageTypeOf(PageViewData entry) =>
        typeof(PageView).Assembly.GetTypes().FirstOrDefault(t =>
            t.Name == entry.PageName && typeof(PageView).IsAssignableFrom(t) && !t.IsAbstract);

    /// <summary>The entry's own page, or a page without an entry of its own (the video variant of the loading page).</summary>
    private static HashSet<string> AcceptedPageNames(Type pageType)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { pageType.Name, pageType.FullName ?? pageType.Name };
        var registered = PageViewData.All.Select(e => e.PageName).ToHashSet(StringComparer.Ordinal);
        foreach (var t in typeof(PageView).Assembly.GetTypes())
        {
            if (typeof(PageView).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(PageView) && !registered.Contains(t.Name))
                names.Add(t.Name);
        }
        return names;
    }

    private static void CheckNesting(ContentFolderResolver resolver, Template template, List<string> faults, HashSet<string> seen)
    {
        if (!seen.Add(template.Address))
            return;
        var pending = new Stack<TemplateNode>();
        pending.Push(template.Root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node.InstanceAddress is { } nested)
            {
                var inner = Read(resolver, nested, faults);
                if (inner == null)
                    faults.Add(template.Address + " " + node.JsonPath + ": nests the missing template " + nested);
                else
                    CheckNesting(resolver, inner, faults, seen);
            }
            foreach (var child in node.Children)
                pending.Push(child);
        }
    }

    private static Template? Read(ContentFolderResolver resolver, string address, List<string> faults)
    {
        try
        {
            return resolver.Resolve(address, typeof(Template)) as Template;
        }
        catch (ContentException e)
        {
            faults.Add(address + ": " + e.Message);
            return null;
        }
    }
}
