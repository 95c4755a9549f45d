using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Save;

/// <summary>
/// Story-specific fixes the save upgrade from "1.1" to "1.2" applies, taken from content: scenes that were
/// renamed in the stage graph, and "StageSave.json" records of a split scene.
/// </summary>
public sealed class SaveUpgradeRules
{
    /// <summary>A run positioned at <c>fromScene</c> of <c>stage</c> moves to <c>toScene</c>.</summary>
    public sealed class SceneRename
    {
        public string stage = "";
        public string fromScene = "";
        public string toScene = "";
    }

    /// <summary>When <c>reachedKey</c> is recorded as reached, the <c>keys</c> are read (and so created at 0 when missing).</summary>
    public sealed class StageRecordSplit
    {
        public string reachedKey = "";
        public List<string> keys = new();
    }

    public List<SceneRename> sceneRenames = new();
    public List<StageRecordSplit> stageRecordSplits = new();

    /// <summary>
    /// Reads {"sceneRenames":[{"stage","fromScene","toScene"}],"stageRecordSplits":[{"reachedKey","keys":[...]}]};
    /// throws <see cref="FormatException"/> on bad text.
    /// </summary>
    public static SaveUpgradeRules FromJson(string? json) => JsonRead.Read(json, ReadSaveUpgradeRules);

    private static SaveUpgradeRules ReadSaveUpgradeRules(JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "save upgrade rules");
        var rules = new SaveUpgradeRules();
        foreach (var item in JsonRead.Objects(root, "sceneRenames"))
        {
            rules.sceneRenames.Add(new SceneRename
            {
                stage = JsonRead.String(item, "stage", null) ?? "",
                fromScene = JsonRead.String(item, "fromScene", null) ?? "",
                toScene = JsonRead.String(item, "toScene", null) ?? "",
            });
        }
        foreach (var item in JsonRead.Objects(root, "stageRecordSplits"))
        {
            var split = new StageRecordSplit { reachedKey = JsonRead.String(item, "reachedKey", null) ?? "" };
            foreach (var key in JsonRead.Array(item, "keys"))
            {
                if (key.ValueKind != JsonValueKind.String)
                    throw new FormatException("stage record split key is not a text");
                split.keys.Add(key.GetString()!);
            }
            rules.stageRecordSplits.Add(split);
        }
        return rules;
    }
}
