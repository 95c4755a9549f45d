/*
 * Converts the store to and from its JSON body. Writing walks both lists in order; reading has
 * JsonRead.Read pass the document to ReadPlayerData, which fills a new store and leaves existing
 * ones alone. The member names are spelled out on both sides and must stay equal, or saved entries
 * would not be found again.
 */
using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.State;

public sealed partial class PlayerData
{
    /// <summary>The compact JSON body: "floatDataList" then "stringDataList", entries in list order.</summary>
    public string ToJson()
    {
        var writer = new CompactJsonWriter();
        writer.BeginObject()
            .ArrayMember("floatDataList", floatDataList,
                (w, entry) => w.BeginObject().Member("key", entry.key).Member("value", entry.value).EndObject())
            .ArrayMember("stringDataList", stringDataList,
                (w, entry) => w.BeginObject().Member("key", entry.key).Member("value", entry.value).EndObject())
            .EndObject();
        return writer.ToString();
    }

    /// <summary>Reads a store from its JSON body; throws <see cref="FormatException"/> when the text is not one.</summary>
    public static PlayerData FromJson(string? json) => JsonRead.Read(json, ReadPlayerData);

    private static PlayerData ReadPlayerData(JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "player data");
        var store = new PlayerData();
        // Entries go straight into the list, not through SetFloat, so order and duplicate keys
        // survive and no change event is raised.
        foreach (var item in JsonRead.Objects(root, "floatDataList"))
            store.floatDataList.Add(new FloatData(JsonRead.String(item, "key", null) ?? "", JsonRead.Float(item, "value", 0f)));
        foreach (var item in JsonRead.Objects(root, "stringDataList"))
            store.stringDataList.Add(new StringData(JsonRead.String(item, "key", null) ?? "", JsonRead.String(item, "value", null) ?? ""));
        return store;
    }
}
