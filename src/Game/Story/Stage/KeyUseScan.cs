using System.Reflection;
using System.Text.Json;
using Loom.Content;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// Reads, from the JSON of every template, data asset and story of a content folder, where player-state keys are
/// written and where they are read. Writes: map-event commands that set a key, story results, component fields
/// that name a key or a result ("…Key", "…Result"), story events queued by name, and the keys component classes
/// declare with <see cref="WritesResultAttribute"/>. Reads: every condition field ("…Judge", "…Condition",
/// "…Expression").
/// </summary>
public sealed class KeyUseScan
{
    private static readonly string[] WritingCommands = ["SetFloat_", "AddFloat_", "SetString_", "AppendString_", "SetBool_"];
    private static readonly string[] ConditionSuffixes = ["judge", "condition", "expression"];
    private const string AppendEventCommand = "AppendString_" + AvgEventManager.AvgEventKey + "_";

    private readonly Dictionary<string, string[]> declaredByType;
    private readonly Dictionary<string, string[]> eventWrites = new(StringComparer.Ordinal);

    private KeyUseScan(Assembly gameAssembly)
    {
        declaredByType = gameAssembly.GetTypes()
            .Select(t => (t.Name, Keys: t.GetCustomAttributes<WritesResultAttribute>(false).Select(a => a.Key).ToArray()))
            .Where(t => t.Keys.Length > 0)
            .GroupBy(t => t.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.SelectMany(t => t.Keys).Distinct(StringComparer.Ordinal).ToArray(), StringComparer.Ordinal);
    }

    public List<KeyUse> Writes { get; } = new();

    public List<KeyUse> Reads { get; } = new();

    /// <summary>The JSON files of the folder that the scan reads: templates, data assets and story files.</summary>
    public static KeyUseScan Of(string contentRoot)
    {
        var set = ContentSet.Scan(contentRoot);
        var scan = new KeyUseScan(typeof(KeyUseScan).Assembly);
        foreach (var address in set.Addresses.Where(IsScanned))
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllText(set.FullPath(address)));
            }
            catch (JsonException)
            {
                // A file that does not parse is reported by the checks that own it.
                continue;
            }
            using (document)
                scan.Walk(address, document.RootElement, "", "");
        }
        return scan;
    }

    private static bool IsScanned(string address) =>
        !address.StartsWith("Language/", StringComparison.Ordinal) && !address.StartsWith("Settings/", StringComparison.Ordinal)
        && (address.EndsWith(".prefab", StringComparison.Ordinal) || address.EndsWith(".asset", StringComparison.Ordinal)
            || address.EndsWith(".json", StringComparison.Ordinal));

    private void Walk(string asset, JsonElement element, string property, string arrayProperty)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (element.TryGetProperty("$type", out var type) && type.ValueKind == JsonValueKind.String
                    && declaredByType.TryGetValue(type.GetString()!, out var declared))
                    Writes.AddRange(declared.Select(k => new KeyUse(asset, k)));
                foreach (var member in element.EnumerateObject())
                    Walk(asset, member.Value, member.Name, arrayProperty);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(asset, item, property, property);
                break;
            case JsonValueKind.String:
                Text(asset, element.GetString() ?? "", property, arrayProperty);
                break;
        }
    }

    private void Text(string asset, string text, string property, string arrayProperty)
    {
        if (text.Length == 0 || property.StartsWith('$'))
            return;
        if (ConditionSuffixes.Any(s => property.EndsWith(s, StringComparison.OrdinalIgnoreCase)))
        {
            Reads.AddRange(ConditionExpression.NamedKeys(text).Select(k => new KeyUse(asset, k)));
            return;
        }
        if ((property == "key" && arrayProperty == "resultList") || property.EndsWith("Key", StringComparison.Ordinal)
            || property.EndsWith("Result", StringComparison.Ordinal))
        {
            if (!text.Contains(';') && !text.Contains(' '))
                Writes.Add(new KeyUse(asset, text));
            return;
        }
        foreach (var piece in text.Split(';'))
            Command(asset, piece.Trim());
    }

    private void Command(string asset, string command)
    {
        if (command.StartsWith(AppendEventCommand, StringComparison.Ordinal))
        {
            Writes.AddRange(EventWrites(command[AppendEventCommand.Length..]).Select(k => new KeyUse(asset, k)));
            return;
        }
        if (AvgEventManager.KnownEvents.Contains(command))
        {
            Writes.AddRange(EventWrites(command).Select(k => new KeyUse(asset, k)));
            return;
        }
        var prefix = WritingCommands.FirstOrDefault(p => command.StartsWith(p, StringComparison.Ordinal));
        if (prefix == null)
            return;
        var argument = command[prefix.Length..];
        var cut = argument.LastIndexOf('_');
        if (cut > 0)
            Writes.Add(new KeyUse(asset, argument[..cut]));
    }

    /// <summary>The float keys a story event sets, found by applying it to an empty store.</summary>
    private string[] EventWrites(string name)
    {
        if (eventWrites.TryGetValue(name, out var keys))
            return keys;
        var store = new PlayerData();
        // The scratch run unlocks nothing: no achievement service while it applies.
        var achievements = MV.Avg.AchievementService.Instance;
        MV.Avg.AchievementService.Instance = null;
        try
        {
            store.SetString(AvgEventManager.AvgEventKey, name);
            AvgEventManager.ApplyAvgEvent(store);
        }
        finally
        {
            MV.Avg.AchievementService.Instance = achievements;
        }
        keys = store.floatDataList.Select(d => d.key).ToArray();
        eventWrites[name] = keys;
        return keys;
    }
}
