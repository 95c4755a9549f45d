using System.Text.Json.Nodes;

namespace MistyHarbour.Story.Stage;

public abstract partial class StageBase
{
    public const string StageLineType = "stageLine";
    public const string FreeStageType = "freeStage";

    /// <summary>
    /// The stage keys of a list for authoring tools: {"version", "stageList": [{"type", "key", "sceneList": [{"key"}]}]}
    /// in list order; entries that are neither lines nor free stages are left out.
    /// </summary>
    public static JsonObject StageListToJson(IEnumerable<StageBase?> stageList, string version)
    {
        var stages = new JsonArray();
        foreach (var stage in stageList)
        {
            switch (stage)
            {
                case StageLine line:
                    var scenes = new JsonArray();
                    foreach (var scene in line.sceneList.Where(s => s != null))
                        scenes.Add(new JsonObject { ["key"] = scene.Key });
                    stages.Add(new JsonObject { ["type"] = StageLineType, ["key"] = line.Name, ["sceneList"] = scenes });
                    break;
                case FreeStage free:
                    stages.Add(new JsonObject { ["type"] = FreeStageType, ["key"] = free.Name });
                    break;
            }
        }
        return new JsonObject { ["version"] = version, ["stageList"] = stages };
    }

    /// <summary>
    /// Compares an export with a stage list: the keys the export has and the list lacks (to delete), and the keys
    /// the list has and the export lacks (to create). True when both are empty.
    /// </summary>
    public static bool Diff(JsonObject export, IEnumerable<StageBase?> stageList, out List<string> keysToDelete, out List<string> keysToCreate)
    {
        var exported = ExportedKeys(export);
        var current = StageListToJson(stageList, "");
        var present = ExportedKeys(current);
        keysToDelete = exported.Where(k => !present.Contains(k)).ToList();
        keysToCreate = present.Where(k => !exported.Contains(k)).ToList();
        return keysToDelete.Count == 0 && keysToCreate.Count == 0;
    }

    private static List<string> ExportedKeys(JsonObject export)
    {
        var keys = new List<string>();
        if (export["stageList"] is not JsonArray stages)
            return keys;
        foreach (var stage in stages.OfType<JsonObject>())
        {
            if (stage["key"]?.GetValueKind() == System.Text.Json.JsonValueKind.String)
                keys.Add(stage["key"]!.GetValue<string>());
            if ((string?)stage["type"] != StageLineType || stage["sceneList"] is not JsonArray scenes)
                continue;
            foreach (var scene in scenes.OfType<JsonObject>())
            {
                if (scene["key"]?.GetValueKind() == System.Text.Json.JsonValueKind.String)
                    keys.Add(scene["key"]!.GetValue<string>());
            }
        }
        return keys.Distinct(StringComparer.Ordinal).ToList();
    }
}
