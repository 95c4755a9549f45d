using System.Reflection;
using System.Text.Json;
using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the texts templates speak: the keys every template component holds in its marked
/// members (<see cref="TextKeyAttribute"/>) and those it computes (<see cref="ILocalizationDataHolder"/>), and the
/// authored keys of the text localisers, each a key of every language table ("Language/" + code + ".json").
/// Content without language tables has nothing to check.
/// </summary>
public static class LocalizerKeyCheck
{
    public const string LanguageFolder = "Language/";

    public static IReadOnlyList<string> Check(string contentRoot)
    {
        var tables = ReadTables(contentRoot, out var faults);
        if (tables.Count == 0)
            return faults;
        foreach (var use in TemplateUses(contentRoot, [typeof(PageContent).Assembly], faults))
            ReportMissing(tables, use.Where, use.Key, faults);
        return faults;
    }

    /// <summary>
    /// The texts of every template (<see cref="KeysOf"/> of each component), each with the template, JSON path and
    /// component that speak it. The components are those of the game and of <paramref name="code"/>.
    /// </summary>
    public static List<(string Where, string Key)> TemplateUses(string contentRoot, IEnumerable<Assembly> code, List<string> faults) =>
        TemplateUses(new ContentScan(contentRoot, code.Append(typeof(PageContent).Assembly)), faults);

    /// <summary>The texts of every template of the build's scan, as <see cref="TemplateUses(string, IEnumerable{Assembly}, List{string})"/> lists them.</summary>
    public static List<(string Where, string Key)> TemplateUses(ContentScan content, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(content);
        var uses = new List<(string Where, string Key)>();
        foreach (var (address, _, components) in content.Templates)
        {
            foreach (var found in components)
            {
                var where = $"{address} {found.JsonPath} ({found.Component.GetType().Name})";
                var keys = KeysOf(found.Component, message => faults.Add($"{where}: its texts could not be collected: {message}"));
                uses.AddRange(keys.Distinct(StringComparer.Ordinal).Select(key => (where, key)));
            }
        }
        return uses;
    }

    /// <summary>Adds the fault of a text that some tables lack, naming where it is spoken and the tables that lack it.</summary>
    public static void ReportMissing(Dictionary<string, HashSet<string>> tables, string where, string key, List<string> faults)
    {
        var missing = tables.Where(t => !t.Value.Contains(key)).Select(t => t.Key).ToList();
        if (missing.Count > 0)
            faults.Add($"{where}: the text \"{key}\" is missing from the language tables {string.Join(", ", missing)}");
    }

    /// <summary>The keys of an authored argument list: none (a literal) and the role-name placeholder are not keys.</summary>
    private static List<string> AuthoredKeys(List<LocalArgs>? args) =>
        (args ?? []).Where(a => a != null && !string.IsNullOrEmpty(a.key) && a.key != LocalizationMgr.RoleNameKey).Select(a => a.key!).ToList();

    /// <summary>
    /// The text keys a component speaks, in order: those its marked members hold, those it computes and a text
    /// localiser's authored keys. Blank keys are skipped; a computation that fails is handed to
    /// <paramref name="fault"/> with the keys found so far kept.
    /// </summary>
    public static List<string> KeysOf(object? component, Action<string>? fault = null)
    {
        var keys = ContentTextKeys.Of(component).Select(held => held.Key).ToList();
        switch (component)
        {
            case ILocalizationDataHolder holder:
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
                    fault?.Invoke(e.Message);
                }
                break;
            case Localizer_Text text:
                keys.AddRange(AuthoredKeys(text.args));
                break;
            case Localizer_Lum_Text text:
                keys.AddRange(AuthoredKeys(text.args));
                break;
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
