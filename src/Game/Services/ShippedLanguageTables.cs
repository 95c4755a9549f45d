using Loom.Content;

namespace MV.Avg;

/// <summary>
/// The keys of every supported language's shipped table ("Language/" + code + ".txt"), read through a resolver for
/// a check (the story editor's asset report); the current language's table in <see cref="LocalizationMgr"/> is
/// left as it is.
/// </summary>
public static class ShippedLanguageTables
{
    /// <summary>The keys of each table that loads, by language code; a table that is missing or unreadable is logged and left out.</summary>
    public static Dictionary<string, HashSet<string>> LoadKeys(IAssetResolver? resolver)
    {
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var code in LocalizationMgr.supportLanguages.Select(LanguageCodes.CodeOf))
        {
            var address = LocalizationMgr.LanguageFolder + code + ".txt";
            var table = Read(resolver, address);
            if (table == null)
                Loom.Log.Error("多语言表缺失或无法读取：" + address);
            else
                tables[code] = table.Keys.ToHashSet(StringComparer.Ordinal);
        }
        return tables;
    }

    /// <summary>The codes of the tables that lack a key, in table order.</summary>
    public static List<string> Lacking(IReadOnlyDictionary<string, HashSet<string>> tables, string key)
    {
        ArgumentNullException.ThrowIfNull(tables);
        return tables.Where(t => !t.Value.Contains(key)).Select(t => t.Key).ToList();
    }

    private static Dictionary<string, string?>? Read(IAssetResolver? resolver, string address)
    {
        try
        {
            return resolver?.Resolve(address, typeof(TextAsset)) is TextAsset asset ? LanguageTableReader.Read(asset.Bytes, out _) : null;
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidDataException)
        {
            return null;
        }
    }
}
