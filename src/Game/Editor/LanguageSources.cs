using System.Text;
using System.Text.Json;
using MistyHarbour.Story.Json;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// The readable language tables ("Language/CODE.json", text key to text) of the content a story project stands
/// in: the project's parent folder holds them beside the project. The editor adds the story's new texts to them:
/// the text itself in the source language, the same text marked as awaiting translation in the others. It never
/// removes a text; one the story no longer shows is only reported. A table is written back only when something
/// was added, in the layout the content generators write (two blanks of indent, one key a line, a last line break).
/// </summary>
public sealed class LanguageSources
{
    public const string FolderName = "Language";
    public const string Extension = ".json";

    private readonly Dictionary<string, List<KeyValuePair<string, string>>> tables = new(StringComparer.Ordinal);

    private LanguageSources(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The language codes, the source language first.</summary>
    public static IReadOnlyList<string> Codes { get; } =
        new[] { AwaitingTranslation.SourceCode }
            .Concat(LocalizationMgr.supportLanguages.Select(LanguageCodes.CodeOf).Where(c => c != AwaitingTranslation.SourceCode))
            .ToArray();

    /// <summary>The content folder the tables stand in (the project's parent).</summary>
    public string ContentRoot => Path.GetDirectoryName(Folder)!;

    /// <summary>
    /// The tables beside the project, read; none when the project's parent has no source-language table (a project
    /// outside the game's content) or a table does not read (logged: nothing is written into a table not understood).
    /// </summary>
    public static LanguageSources? Beside(string projectPath)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(projectPath).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        if (parent == null)
            return null;
        var folder = Path.Combine(parent, FolderName);
        if (!File.Exists(Path.Combine(folder, AwaitingTranslation.SourceCode + Extension)))
            return null;
        var sources = new LanguageSources(folder);
        foreach (var code in Codes)
        {
            var path = sources.PathOf(code);
            try
            {
                sources.tables[code] = File.Exists(path) ? Read(File.ReadAllBytes(path)) : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                Loom.Log.Error("多语言表无法读取: " + path + " " + e.Message);
                return null;
            }
        }
        return sources;
    }

    public string PathOf(string code) => Path.Combine(Folder, code + Extension);

    /// <summary>The keys of each table, by language code.</summary>
    public Dictionary<string, HashSet<string>> Keys() =>
        tables.ToDictionary(t => t.Key, t => t.Value.Select(e => e.Key).ToHashSet(StringComparer.Ordinal), StringComparer.Ordinal);

    /// <summary>The text of a key in a language; none when the table lacks it.</summary>
    public string? Text(string code, string key) =>
        tables.TryGetValue(code, out var entries) ? entries.FirstOrDefault(e => e.Key == key).Value : null;

    /// <summary>The codes of the tables whose text of the key still awaits translation.</summary>
    public List<string> AwaitingIn(string key) =>
        Codes.Where(code => code != AwaitingTranslation.SourceCode && AwaitingTranslation.IsMarked(Text(code, key))).ToList();

    /// <summary>
    /// Adds each text a table lacks (the source text itself, or marked for the other languages) and writes the
    /// tables that changed; gives the keys added anywhere, in the order given.
    /// </summary>
    public List<string> Add(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var added = new List<string>();
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys.Distinct(StringComparer.Ordinal))
        {
            var lacking = Codes.Where(code => !tables[code].Exists(e => e.Key == key)).ToList();
            foreach (var code in lacking)
                tables[code].Add(new(key, code == AwaitingTranslation.SourceCode ? key : AwaitingTranslation.Marked(key)));
            changed.UnionWith(lacking);
            if (lacking.Count > 0)
                added.Add(key);
        }
        foreach (var code in Codes.Where(changed.Contains))
            Loom.Storage.AtomicFile.WriteAllText(PathOf(code), Write(tables[code]));
        return added;
    }

    private static List<KeyValuePair<string, string>> Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("not one object of text key to text");
        var entries = new List<KeyValuePair<string, string>>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String)
                throw new FormatException("the text of \"" + property.Name + "\" is not a string");
            entries.Add(new(property.Name, property.Value.GetString()!));
        }
        return entries;
    }

    /// <summary>The table's text: one "key": "text" a line with two blanks of indent, and a last line break.</summary>
    public static string Write(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0)
            return "{}\n";
        var text = new StringBuilder("{\n");
        for (var i = 0; i < entries.Count; i++)
        {
            text.Append("  ");
            Quote(text, entries[i].Key);
            text.Append(": ");
            Quote(text, entries[i].Value);
            text.Append(i + 1 < entries.Count ? ",\n" : "\n");
        }
        return text.Append("}\n").ToString();
    }

    private static void Quote(StringBuilder text, string value) => JsonText.AppendQuoted(text, value, belowBlankOnly: true);
}
