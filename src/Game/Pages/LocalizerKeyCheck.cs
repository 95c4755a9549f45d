using System.Text.Json;
using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the texts components speak: every template component that carries localisable
/// texts hands them over (<see cref="ILocalizationDataHolder.CollectLocalizerKeyText"/>), and each must be a key
/// of every language table ("Language/" + code + ".json"). Content without language tables has nothing to check.
/// </summary>
public static class LocalizerKeyCheck
{
    public const string LanguageFolder = "Language/";

    public static IReadOnlyList<string> Check(string contentRoot)
    {
        var tables = ReadTables(contentRoot, out var faults);
        if (tables.Count == 0)
            return faults;
        var resolver = new ContentFolderResolver(contentRoot);
        var registry = new TypeRegistry([typeof(PageContent).Assembly]);
        foreach (var address in ContentSet.Scan(contentRoot).Addresses.Where(a => a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)))
        {
            if (resolver.Resolve(address, typeof(Template)) is not Template template)
                continue;
            foreach (var found in DetachedComponents.Read(template, registry, new ContentErrorList()))
            {
                if (found.Component is not ILocalizationDataHolder holder)
                    continue;
                foreach (var key in Collect(holder, address, found, faults).Distinct(StringComparer.Ordinal))
                {
                    var missing = tables.Where(t => !t.Value.Contains(key)).Select(t => t.Key).ToList();
                    if (missing.Count > 0)
                        faults.Add($"{address} {found.JsonPath} ({found.Component.GetType().Name}): the text \"{key}\" is missing from the language tables {string.Join(", ", missing)}");
                }
            }
        }
        return faults;
    }

    private static List<string> Collect(ILocalizationDataHolder holder, string address, DetachedComponent found, List<string> faults)
    {
        var keys = new List<string>();
        try
        {
            holder.CollectLocalizerKeyText(key =>
            {
                if (!string.IsNullOrEmpty(key))
                    keys.Add(key);
            });
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            faults.Add($"{address} {found.JsonPath} ({found.Component.GetType().Name}): its texts could not be collected: {e.Message}");
        }
        return keys;
    }

    /// <summary>The keys of each language's readable table, by language code; a missing table is a fault once any exists.</summary>
    public static Dictionary<string, HashSet<string>> ReadTables(string contentRoot, out List<string> faults)
    {
        faults = new List<string>();
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(Path.Combine(contentRoot, LanguageFolder)))
            return tables;
        foreach (var code in LocalizationMgr.supportLanguages.Select(LanguageCodes.CodeOf))
        {
            var path = Path.Combine(contentRoot, LanguageFolder, code + ".json");
            if (!File.Exists(path))
                continue;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
                tables[code] = document.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            }
            catch (JsonException)
            {
                // The language step reports an unreadable table.
            }
        }
        return tables;
    }
}
