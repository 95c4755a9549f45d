using System.Text.Json;
using Loom.Content;
using MistyHarbour.Pages.EndingCollection;
using MV.Avg;

namespace MistyHarbour.Pages.Endings;

/// <summary>
/// The content build's check that every ending reads in one format in every language table: the title of each
/// ending screen with a title of its own and the name of each ending card of the collection, as shown, begin with
/// the table's ending-title format (<see cref="EndingScreen.TitleFormatKey"/>: "结局·" before the name) and hold it
/// once. A card with a bare title shows it through that format; a whole title reads as it stands.
/// </summary>
public sealed class EndingTitleCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        var tables = ReadTables(content.Root);
        if (tables.Count == 0)
            return faults;
        foreach (var template in content.Templates)
        {
            foreach (var found in template.Components)
            {
                var (formatKey, nameKey) = found.Component switch
                {
                    StageNode { data.isEnding: true } card => (card.endingTitleFormat, card.data.displayName),
                    GameEndScene screen => ("", screen.titleKey),
                    _ => ("", ""),
                };
                if (nameKey.Length == 0)
                    continue;
                foreach (var (code, table) in tables)
                {
                    if (Fault(table, formatKey, nameKey) is { } fault)
                        faults.Add($"{template.Address} {found.JsonPath} ({found.ObjectName}): in \"{code}\" the ending \"{nameKey}\" {fault}");
                }
            }
        }
        return faults;
    }

    /// <summary>What is wrong with the ending's title as the table shows it; none when it reads in the format.</summary>
    private static string? Fault(Dictionary<string, string> table, string formatKey, string nameKey)
    {
        if (!table.TryGetValue(EndingScreen.TitleFormatKey, out var format) || format.IndexOf("{0}", StringComparison.Ordinal) is not (> 0 and var at))
            return null;
        var prefix = format[..at];
        if (!table.TryGetValue(nameKey, out var name) || (formatKey.Length > 0 && !table.ContainsKey(formatKey)))
            return null; // the text key check reports a missing text
        var shown = formatKey.Length > 0 ? table[formatKey].Replace("{0}", name, StringComparison.Ordinal) : name;
        if (!shown.StartsWith(prefix, StringComparison.Ordinal))
            return "reads \"" + shown + "\", not in the endings' format \"" + format + "\"";
        if (shown.IndexOf(prefix, prefix.Length, StringComparison.Ordinal) >= 0)
            return "reads \"" + shown + "\", with the format's \"" + prefix + "\" twice";
        return null;
    }

    /// <summary>Each language table's texts by key, by language code; a table that does not read is the language step's to report.</summary>
    private static Dictionary<string, Dictionary<string, string>> ReadTables(string contentRoot)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var code in LocalizationMgr.supportLanguages.Select(LanguageCodes.CodeOf))
        {
            var path = Path.Combine(contentRoot, LocalizerKeyCheck.LanguageFolder, code + ".json");
            if (!File.Exists(path))
                continue;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
                tables[code] = document.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String)
                    .ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
            }
            catch (JsonException)
            {
            }
        }
        return tables;
    }
}
