using Loom.Content;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The content build's check that every outcome leads somewhere: a result key ("…Result", "…_Result") that a
/// room, window game, scene or story writes must be read by a jump, a condition or the story; every ending scene
/// must be reachable from the new-game line; and every key a stage line's jump reads must be written by something.
/// Each fault names the asset and the key.
/// </summary>
public sealed class ResultGraphCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var uses = KeyUseScan.Of(content.Root);
        var faults = new List<string>();
        foreach (var (_, asset) in content.ReadableDataAssets)
        {
            if (asset is DataDefine game)
                faults.AddRange(Check(game, uses.Writes, uses.Reads, name => EndingScenes.IsEndingContent(content.Resolver, name)));
        }
        return faults;
    }

    /// <summary>The faults of one stage graph, given the content's key uses and which container contents are ending screens.</summary>
    public static IReadOnlyList<string> Check(DataDefine content, IEnumerable<KeyUse> contentWrites, IEnumerable<KeyUse> contentReads,
        Func<string, bool> isEndingContent)
    {
        var stages = content.stageList.Where(s => s != null).ToList();
        var writes = contentWrites.Concat(StageWrites(stages)).ToList();
        var reads = contentReads.Concat(StageReads(stages)).ToList();
        var readKeys = reads.Select(r => r.Key).ToHashSet(StringComparer.Ordinal);
        var writtenKeys = writes.Select(w => w.Key).ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();

        foreach (var write in writes.Where(w => IsResultKey(w.Key)).Distinct())
        {
            if (!readKeys.Contains(write.Key))
                faults.Add(write.Asset + ": writes the result " + write.Key + ", which no jump, condition or story reads");
        }

        var reachable = Reachable(stages);
        foreach (var scene in EndingScenes.Of(content, isEndingContent))
        {
            if (scene.parent is not { } line || !reachable.Contains(line))
                faults.Add(Where(scene) + ": the ending scene " + scene.Name + " cannot be reached from the new-game line "
                    + (stages.Count > 0 ? stages[0].Name : "(none)"));
        }

        foreach (var line in stages.OfType<StageLine>())
        {
            foreach (var jump in line.jumpConditionList)
            {
                foreach (var key in ConditionExpression.NamedKeys(jump.condition).Distinct(StringComparer.Ordinal))
                {
                    if (!writtenKeys.Contains(key))
                        faults.Add(Where(line) + ": the jump \"" + jump.condition + "\" reads " + key + ", which nothing writes");
                }
            }
        }
        return faults;
    }

    /// <summary>A result key: its name ends with "Result" (so "…_Result" too).</summary>
    public static bool IsResultKey(string key) => key.Length > "Result".Length && key.EndsWith("Result", StringComparison.Ordinal);

    private static IEnumerable<KeyUse> StageWrites(List<StageBase> stages)
    {
        foreach (var stage in stages)
        {
            var actions = stage switch
            {
                StageLine line => line.sceneList.Where(s => s != null).SelectMany(s => s.initDataList.Concat(s.finishDataList)),
                FreeStage free => free.initDataList.Concat(free.finishDataList),
                _ => [],
            };
            foreach (var action in actions)
            {
                if (action.type is ActionType.SetFloat or ActionType.SetString or ActionType.AppendString && !string.IsNullOrEmpty(action.key))
                    yield return new KeyUse(Where(stage), action.key);
            }
        }
    }

    private static IEnumerable<KeyUse> StageReads(List<StageBase> stages)
    {
        foreach (var stage in stages)
        {
            var conditions = stage switch
            {
                StageLine line => line.jumpConditionList.Select(j => j.condition),
                FreeStage free => free.jumpConditionList.Where(e => e.triggerType == FreeStage.ExitTriggerType.Condition).Select(e => e.stringValue),
                _ => [],
            };
            foreach (var key in conditions.SelectMany(ConditionExpression.NamedKeys))
                yield return new KeyUse(Where(stage), key);
        }
    }

    private static HashSet<StageBase> Reachable(List<StageBase> stages)
    {
        var seen = new HashSet<StageBase>(ReferenceEqualityComparer.Instance);
        if (stages.Count == 0)
            return seen;
        var queue = new Queue<StageBase>([stages[0]]);
        seen.Add(stages[0]);
        while (queue.Count > 0)
        {
            foreach (var target in queue.Dequeue().JumpTargets)
            {
                if (target != null && seen.Add(target))
                    queue.Enqueue(target);
            }
        }
        return seen;
    }

    private static string Where(DataAsset asset) => asset.Address.Length > 0 ? asset.Address : asset.Name;
}
