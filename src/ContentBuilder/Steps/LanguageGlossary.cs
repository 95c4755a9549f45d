using System.Text.Json;

namespace ContentBuilder.Steps;

/// <summary>
/// The glossary of the language tables ("Language/Glossary/terms.json", never shipped): for each language code, the
/// terms the game uses, each with the variants it refuses. A table's text that holds a refused variant outside every
/// term of its language (so "正気度" may hold "正気" where "正気" alone is refused) is a fault of that table; a variant
/// that holds a term itself ("老灯台守" for "灯台守") is looked for in the whole text.
/// </summary>
public static class LanguageGlossary
{
    public const string Address = "Language/Glossary/terms.json";

    /// <summary>One term of a language and the words it stands for instead.</summary>
    public sealed record Entry(string Term, IReadOnlyList<string> Refused);

    /// <summary>Reads the glossary; the faults of the file itself go to <paramref name="errors"/>.</summary>
    public static Dictionary<string, List<Entry>> Parse(byte[] bytes, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var glossary = new Dictionary<string, List<Entry>>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add(Address + ": must hold one object of language code to terms");
                return glossary;
            }
            foreach (var language in document.RootElement.EnumerateObject())
            {
                var entries = new List<Entry>();
                glossary[language.Name] = entries;
                if (language.Value.ValueKind != JsonValueKind.Array)
                {
                    errors.Add($"{Address}: \"{language.Name}\" must hold a list of terms");
                    continue;
                }
                foreach (var item in language.Value.EnumerateArray())
                {
                    var term = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("term", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                    var refused = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("refused", out var r) && r.ValueKind == JsonValueKind.Array
                        ? r.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!).Where(v => v.Length > 0).ToList()
                        : null;
                    if (string.IsNullOrEmpty(term) || refused == null || refused.Count == 0)
                    {
                        errors.Add($"{Address}: \"{language.Name}\": each entry needs a \"term\" and a list of \"refused\" words");
                        continue;
                    }
                    entries.Add(new Entry(term, refused));
                }
            }
        }
        catch (JsonException e)
        {
            errors.Add($"{Address}: not valid JSON: {e.Message}");
        }
        return glossary;
    }

    /// <summary>The faults of the tables (language code to its entries) against the glossary, one line each.</summary>
    public static List<string> Check(Dictionary<string, List<Entry>> glossary, IReadOnlyDictionary<string, List<KeyValuePair<string, string?>>> tables)
    {
        ArgumentNullException.ThrowIfNull(glossary);
        ArgumentNullException.ThrowIfNull(tables);
        var faults = new List<string>();
        foreach (var (code, entries) in glossary.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            if (!tables.TryGetValue(code, out var table))
            {
                faults.Add($"{Address}: \"{code}\" names no language table");
                continue;
            }
            // Longest first, so a term inside a longer one is never masked out of it.
            var terms = entries.Select(e => e.Term).Distinct(StringComparer.Ordinal).OrderByDescending(t => t.Length).ToList();
            foreach (var (key, text) in table)
            {
                if (string.IsNullOrEmpty(text))
                    continue;
                foreach (var entry in entries)
                {
                    foreach (var word in entry.Refused.Where(w => Outside(text, w, terms).Contains(w, StringComparison.Ordinal)))
                        faults.Add($"Language/{code}.json: \"{key}\" says \"{word}\" where the glossary's word is \"{entry.Term}\"");
                }
            }
        }
        return faults;
    }

    /// <summary>The text with every term masked that the refused word does not hold itself.</summary>
    private static string Outside(string text, string refused, List<string> terms)
    {
        foreach (var term in terms.Where(t => !refused.Contains(t, StringComparison.Ordinal)))
            text = text.Replace(term, "\u0000", StringComparison.Ordinal);
        return text;
    }
}
