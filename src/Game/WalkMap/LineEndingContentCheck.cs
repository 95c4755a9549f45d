using System.Text.Json;
using System.Text.RegularExpressions;
using Loom.Content;
using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The content build's check that every spoken line ends as a sentence does, in every language: the story's lines,
/// the lines rooms say by themselves ("CustomAvg_" commands of templates and data assets) and the lines the rooms'
/// scripted play speaks from code (its marked static texts). A line ends with a
/// full stop, an exclamation or question mark, an ellipsis, a dash, a tilde or a closing quote or bracket. A title
/// told as a line (its source text joins a heading and a name with "·", as the endings' do) is left as it stands.
/// </summary>
public sealed partial class LineEndingContentCheck : ContentCheck
{
    /// <summary>The marks a line may end with.</summary>
    public const string SentenceEnds = "。．.！!？?…—~～」』”’\"'）)";

    /// <summary>The mark that makes a source text a title.</summary>
    public const char TitleMark = '·';

    [GeneratedRegex("CustomAvg_([^;\"\\\\]+)")]
    private static partial Regex RoomLine();

    /// <summary>Whether a shown text ends as a sentence does.</summary>
    public static bool EndsAsASentence(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.TrimEnd();
        return trimmed.Length > 0 && SentenceEnds.Contains(trimmed[^1], StringComparison.Ordinal);
    }

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        var tables = ReadTexts(content.Root);
        if (tables.Count == 0 || !tables.TryGetValue(LanguageCodes.CodeOf(Language.ChineseSimplified), out var source))
            return faults;
        var lines = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, where) in StoryLines(content).Concat(RoomLines(content)).Concat(ScriptedLines(content.Code)))
            lines.TryAdd(key, where);
        foreach (var (key, where) in lines)
        {
            if (source.TryGetValue(key, out var original) && original.Contains(TitleMark, StringComparison.Ordinal))
                continue;
            foreach (var (code, table) in tables)
            {
                if (table.TryGetValue(key, out var text) && !EndsAsASentence(text))
                    faults.Add(where + ": the line '" + key + "' does not end as a sentence in " + code + ": '" + text + "'");
            }
        }
        return faults;
    }

    /// <summary>The text of every key of every language table, by language code; unreadable tables are the language step's to report.</summary>
    private static Dictionary<string, Dictionary<string, string>> ReadTexts(string root)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var code in LocalizationMgr.supportLanguages.Select(LanguageCodes.CodeOf))
        {
            var path = Path.Combine(root, LocalizationMgr.LanguageFolder, code + ".json");
            if (!File.Exists(path))
                continue;
            try
            {
                tables[code] = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? new();
            }
            catch (JsonException)
            {
            }
        }
        return tables;
    }

    /// <summary>The dialogue lines of the game's story.</summary>
    private static IEnumerable<(string Key, string Where)> StoryLines(ContentScan content)
    {
        if (!content.Files.Contains(WalkMapContentCheck.StoryAddress))
            yield break;
        StoryData story;
        try
        {
            story = StoryData.LoadJson(File.ReadAllText(content.Files.FullPath(WalkMapContentCheck.StoryAddress)));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            yield break; // the walk-map check reports a story that does not read
        }
        foreach (var node in story.storyNodeDataList)
        {
            if (node?.type == StoryNodeType.Dialogue && node.dialogueData?.text is { Length: > 0 } text)
                yield return (text, WalkMapContentCheck.StoryAddress + " node '" + node.id + "'");
        }
    }

    /// <summary>The marked static texts of the rooms' scripted play in the checked code: each one a line it speaks.</summary>
    private static IEnumerable<(string Key, string Where)> ScriptedLines(IEnumerable<System.Reflection.Assembly> code)
    {
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in code.SelectMany(a => a.GetTypes()).Where(t => t.Namespace == typeof(GamePlay.WalkMapGamePlay).Namespace))
        {
            foreach (var field in type.GetFields(statics).Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(TextKeyAttribute), false)))
            {
                if (field.GetValue(null) is string { Length: > 0 } key)
                    yield return (key, "code " + type.Name + "." + field.Name);
            }
        }
    }

    /// <summary>The lines templates and data assets have a room say by itself.</summary>
    private static IEnumerable<(string Key, string Where)> RoomLines(ContentScan content)
    {
        foreach (var address in content.Files.Addresses.Where(a => a.EndsWith(".prefab", StringComparison.Ordinal) || a.EndsWith(".asset", StringComparison.Ordinal)))
        {
            foreach (Match match in RoomLine().Matches(File.ReadAllText(content.Files.FullPath(address))))
                yield return (match.Groups[1].Value.Trim(), address);
        }
    }
}
