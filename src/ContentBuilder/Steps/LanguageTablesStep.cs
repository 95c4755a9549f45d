using System.Text.Json;
using ContentBuilder.Nrbf;
using MV.Avg;

namespace ContentBuilder.Steps;

/// <summary>
/// Turns the readable language sources "Language/CODE.json" (one JSON object of text key to text per language)
/// into the shipped tables "Language/CODE.txt", string dictionaries in the MS-NRBF format. Every supported
/// language must have a source, and every key of any table must be in all of them; no table may use a word its
/// glossary refuses (<see cref="LanguageGlossary"/>). A text still marked as awaiting translation (the story editor
/// writes new texts so into the tables other than the source language's) ships as it stands, marked, with a warning.
/// </summary>
public sealed class LanguageTablesStep : IContentBuildStep
{
    public const string Folder = "Language/";
    public const string SourceExtension = ".json";
    public const string TableExtension = ".txt";

    public string Name => "language-tables";

    /// <summary>The codes of the languages that must ship a table.</summary>
    public static IReadOnlyList<string> RequiredCodes =>
        MV.Avg.LocalizationMgr.supportLanguages.Select(MV.Avg.LanguageCodes.CodeOf).ToArray();

    public void Run(ContentBuildContext context)
    {
        var sources = context.Bundles
            .SelectMany(bundle => bundle.Assets.Where(IsSource).Select(asset => (bundle, asset)))
            .ToList();
        var glossary = TakeGlossary(context);
        if (sources.Count == 0)
            return;
        var tables = new Dictionary<string, List<KeyValuePair<string, string?>>>(StringComparer.Ordinal);
        foreach (var (bundle, asset) in sources)
        {
            bundle.Assets.Remove(asset);
            var code = asset.Address[Folder.Length..^SourceExtension.Length];
            var entries = Parse(context, asset);
            if (entries == null)
                continue;
            tables[code] = entries;
            foreach (var entry in entries.Where(e => AwaitingTranslation.IsMarked(e.Value)))
                context.Warn($"{asset.Address}: \"{entry.Key}\" awaits translation");
            var address = Folder + code + TableExtension;
            bundle.Assets.Add(new PlannedAsset(asset.SourcePath, address, bundle.Prefix + address, Loom.Content.AssetTypes.Text,
                NrbfStringDictionaryWriter.Write(entries)));
            bundle.Assets.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        }
        foreach (var code in RequiredCodes.Where(code => !tables.ContainsKey(code)))
            context.Error($"{Folder}{code}{SourceExtension}: missing; every supported language ships a table");
        CheckSameKeys(context, tables);
        if (glossary != null)
        {
            foreach (var fault in LanguageGlossary.Check(glossary, tables))
                context.Error(fault);
        }
    }

    /// <summary>The glossary, taken out of its bundle (it is for the build only); none when the content has none.</summary>
    private static Dictionary<string, List<LanguageGlossary.Entry>>? TakeGlossary(ContentBuildContext context)
    {
        foreach (var bundle in context.Bundles)
        {
            var asset = bundle.Assets.FirstOrDefault(a => a.Address == LanguageGlossary.Address);
            if (asset == null)
                continue;
            bundle.Assets.Remove(asset);
            var errors = new List<string>();
            var glossary = LanguageGlossary.Parse(asset.Bytes, errors);
            foreach (var error in errors)
                context.Error(error);
            return glossary;
        }
        return null;
    }

    private static bool IsSource(PlannedAsset asset) =>
        asset.Address.StartsWith(Folder, StringComparison.Ordinal)
        && asset.Address.EndsWith(SourceExtension, StringComparison.Ordinal)
        && asset.Address.IndexOf('/', Folder.Length) < 0;

    private static List<KeyValuePair<string, string?>>? Parse(ContentBuildContext context, PlannedAsset asset)
    {
        try
        {
            using var document = JsonDocument.Parse(asset.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                context.Error($"{asset.Address}: must hold one object of text key to text");
                return null;
            }
            var entries = new List<KeyValuePair<string, string?>>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                    context.Error($"{asset.Address}: key \"{property.Name}\" occurs twice");
                else if (property.Value.ValueKind != JsonValueKind.String)
                    context.Error($"{asset.Address}: the text of \"{property.Name}\" is not a string");
                else
                    entries.Add(new(property.Name, property.Value.GetString()));
            }
            return entries;
        }
        catch (JsonException e)
        {
            context.Error($"{asset.Address}: not valid JSON: {e.Message}");
            return null;
        }
    }

    private static void CheckSameKeys(ContentBuildContext context, Dictionary<string, List<KeyValuePair<string, string?>>> tables)
    {
        var all = tables.Values.SelectMany(entries => entries.Select(e => e.Key)).ToHashSet(StringComparer.Ordinal);
        foreach (var (code, entries) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            var keys = entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
            foreach (var missing in all.Where(key => !keys.Contains(key)).Order(StringComparer.Ordinal))
                context.Error($"{Folder}{code}{SourceExtension}: key \"{missing}\" is missing (other tables have it)");
        }
    }
}
