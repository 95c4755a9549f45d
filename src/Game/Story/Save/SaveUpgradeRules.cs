using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Save;

/// <summary>
/// Story-specific fixes the save upgrade applies, taken from content: scenes that were renamed in the stage graph
/// and "StageSave.json" records of a split scene (both of the "1.1" to "1.2" step), and the scenes and lines each
/// later step moves to the place the stage graph now holds them; the bag items an earlier build counted under
/// another key; and the flags a stage's start sets that an earlier build's start did not.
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

    /// <summary>
    /// Part of the upgrade to <c>version</c>: the scene <c>scene</c> of the line <c>line</c> now is <c>toScene</c>
    /// of <c>toLine</c>. With no scene the rule is the whole stage's: a run at any of its scenes no rule of its own
    /// names goes to <c>toLine</c>, at <c>toScene</c> when one is given, else at the scene of the same name.
    /// </summary>
    public sealed class SceneMove
    {
        public string version = "";
        public string line = "";
        public string scene = "";
        public string toLine = "";
        public string toScene = "";

        public bool IsStageRule => scene.Length == 0;
    }

    /// <summary>
    /// A bag item an earlier build counted under the key <c>from</c>: a run whose save has no entry for <c>item</c>,
    /// whose <c>from</c> is above 0 and whose condition <c>when</c> holds (blank: always) holds the item at the count
    /// of <c>from</c>. The old key stays, for the story may still read it.
    /// </summary>
    public sealed class BagItemRule
    {
        public string item = "";
        public string from = "";
        public string when = "";
    }

    /// <summary>
    /// A flag the start of a stage sets that an earlier build's start of it did not: a run whose save has no entry
    /// for <c>key</c> and stands at none of the stages <c>before</c> (those a run passes before that start) has
    /// <c>key</c> set to <c>value</c> (1 when not given), as a run that started the stage in this build has it.
    /// </summary>
    public sealed class StageFlagRule
    {
        public string key = "";
        public float value;
        public List<string> before = new();
    }

    /// <summary>The save version the content is released with: the game's own, checked by the content build.</summary>
    public string saveDataVersion = "";

    public List<SceneRename> sceneRenames = new();
    public List<StageRecordSplit> stageRecordSplits = new();
    public List<SceneMove> sceneMoves = new();
    public List<BagItemRule> bagItems = new();
    public List<StageFlagRule> stageFlags = new();

    /// <summary>The moves of the upgrade step that ends at <paramref name="version"/>.</summary>
    public IEnumerable<SceneMove> MovesTo(string version) => sceneMoves.Where(m => m.version == version);

    /// <summary>
    /// Where a position (stage and scene, the scene empty for a free stage) of a save one step older than
    /// <paramref name="version"/> lies after the step to it: a scene's own rule first, then its stage's rule;
    /// unchanged when none names it.
    /// </summary>
    public (string stage, string scene) MapPosition(string version, string stage, string scene)
    {
        if (version == "1.2")
        {
            foreach (var rename in sceneRenames)
            {
                if (rename.stage == stage && rename.fromScene == scene)
                    scene = rename.toScene;
            }
        }
        var moves = MovesTo(version).ToList();
        var own = scene.Length == 0 ? null : moves.FirstOrDefault(m => !m.IsStageRule && m.line == stage && m.scene == scene);
        if (own != null)
            return (own.toLine, own.toScene);
        var whole = moves.FirstOrDefault(m => m.IsStageRule && m.line == stage);
        if (whole != null)
            return (whole.toLine, whole.toScene.Length > 0 ? whole.toScene : scene);
        return (stage, scene);
    }

    /// <summary>
    /// Reads {"saveDataVersion", "sceneRenames":[{"stage","fromScene","toScene"}],
    /// "stageRecordSplits":[{"reachedKey","keys":[...]}], "sceneMoves":[{"version","line","scene","toLine","toScene"}],
    /// "bagItems":[{"item","from","when"}], "stageFlags":[{"key","value","before":[...]}]}; throws
    /// <see cref="FormatException"/> on bad text, a move without its version, line or target line, a bag item rule
    /// without its item or old key, or a stage flag without its key or the stages before it.
    /// </summary>
    public static SaveUpgradeRules FromJson(string? json) => JsonRead.Read(json, ReadSaveUpgradeRules);

    private static StageFlagRule ReadStageFlag(JsonElement item)
    {
        var rule = new StageFlagRule
        {
            key = JsonRead.String(item, "key", null) ?? "",
            value = JsonRead.Float(item, "value", 1f),
        };
        foreach (var stage in JsonRead.Array(item, "before"))
        {
            if (stage.ValueKind != JsonValueKind.String)
                throw new FormatException("a stage before the stage flag " + rule.key + " is not a text");
            rule.before.Add(stage.GetString()!);
        }
        if (rule.key.Length == 0 || rule.before.Count == 0)
            throw new FormatException("a stage flag needs its key and the stages a run passes before it is set");
        return rule;
    }

    private static SaveUpgradeRules ReadSaveUpgradeRules(JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "save upgrade rules");
        var rules = new SaveUpgradeRules { saveDataVersion = JsonRead.String(root, "saveDataVersion", null) ?? "" };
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
        foreach (var item in JsonRead.Objects(root, "sceneMoves"))
        {
            var move = new SceneMove
            {
                version = JsonRead.String(item, "version", null) ?? "",
                line = JsonRead.String(item, "line", null) ?? "",
                scene = JsonRead.String(item, "scene", null) ?? "",
                toLine = JsonRead.String(item, "toLine", null) ?? "",
                toScene = JsonRead.String(item, "toScene", null) ?? "",
            };
            if (move.version.Length == 0 || move.line.Length == 0 || move.toLine.Length == 0)
                throw new FormatException("a scene move needs its version, line and target line");
            if (!move.IsStageRule && move.toScene.Length == 0)
                throw new FormatException("the move of scene " + move.scene + " names no target scene");
            rules.sceneMoves.Add(move);
        }
        foreach (var item in JsonRead.Objects(root, "bagItems"))
        {
            var rule = new BagItemRule
            {
                item = JsonRead.String(item, "item", null) ?? "",
                from = JsonRead.String(item, "from", null) ?? "",
                when = JsonRead.String(item, "when", null) ?? "",
            };
            if (rule.item.Length == 0 || rule.from.Length == 0 || rule.item == rule.from)
                throw new FormatException("a bag item rule needs its item and another key it was counted under");
            rules.bagItems.Add(rule);
        }
        foreach (var item in JsonRead.Objects(root, "stageFlags"))
            rules.stageFlags.Add(ReadStageFlag(item));
        return rules;
    }
}
