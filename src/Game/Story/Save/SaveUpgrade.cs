using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Save;

/// <summary>
/// Brings saves written by older builds to the current version: the files on disk step by step, a run read from a
/// slot in memory, and bag items counted under older keys.
/// </summary>
public static class SaveUpgrade
{
    private const string CurrentStageNameKey = "CurrentStageName";
    private const string CurrentStageSceneNameKey = "CurrentStageSceneName";

    /// <summary>Every save version the game has written, oldest first; the last is <see cref="SaveLoadManager.SaveDataVersion"/>.</summary>
    public static IReadOnlyList<string> SaveDataVersions { get; } = ["1.0", "1.1", "1.2", "1.3", SaveLoadManager.SaveDataVersion];

    /// <summary>The story-specific fixes of the upgrade steps; empty until the game loads them from content.</summary>
    public static SaveUpgradeRules UpgradeRules { get; set; } = new();

    /// <summary>Whether a save of this version can be brought to <see cref="SaveLoadManager.SaveDataVersion"/>: it is one the game wrote.</summary>
    public static bool CanUpgrade(string? version) => version != null && SaveDataVersions.Contains(version);

    /// <summary>
    /// Brings "save.json" and "StageSave.json" to <see cref="SaveLoadManager.SaveDataVersion"/>. With no version given, the version
    /// is read from "save.json". Without <paramref name="rewrite"/> nothing is written and the result only tells
    /// whether the version can be upgraded. "save.json" is rewritten only when it exists; the "1.1" step writes
    /// "StageSave.json" in any case. A "StageSave.json" older than the automatic save (or without one) is then
    /// brought up by its own version.
    /// </summary>
    public static bool CheckUpdateSaveDataVersion(string? version = null, bool rewrite = true)
    {
        var upgraded = CheckUpdateFrom(version, rewrite);
        if (rewrite)
            UpgradeStageRecordAlone();
        return upgraded;
    }

    private static bool CheckUpdateFrom(string? version, bool rewrite)
    {
        if (string.IsNullOrWhiteSpace(version))
        {
            // No save yet is nothing to upgrade and nothing wrong.
            if (!SaveLoadManager.HasSaveData(SaveLoadManager.DefaultSaveFileName))
            {
                Loom.Log.Info("没有自动存档，无需升级");
                return false;
            }
            version = VersionOf(SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName));
        }
        if (string.IsNullOrWhiteSpace(version))
        {
            Loom.Log.Error("存档版本号为空");
            return false;
        }
        if (!CanUpgrade(version))
        {
            Loom.Log.Info("存档版本[" + version + "]无法升级到最新版本[" + SaveLoadManager.SaveDataVersion + "]");
            return false;
        }
        foreach (var to in StepsAfter(version))
        {
            Loom.Log.Info("存档版本升级From[" + version + " to " + to + "]");
            if (rewrite)
                RewriteFilesTo(to);
            version = to;
        }
        Loom.Log.Info("存档版本已是最新[" + SaveLoadManager.SaveDataVersion + "]");
        return true;
    }

    /// <summary>
    /// Brings a run's store read from a save of <paramref name="version"/> (the automatic save or a slot) to the
    /// current version in memory: each step moves its position as the rules say. False, with the store left as it
    /// was, when the version is not one the game wrote.
    /// </summary>
    public static bool UpgradeRun(PlayerData save, string version)
    {
        if (!CanUpgrade(version))
            return false;
        foreach (var to in StepsAfter(version))
            MoveRunTo(save, to);
        return true;
    }

    /// <summary>
    /// Gives a run read from a save what later content adds to a run of its place, whatever its version: the bag
    /// items counted under an older key and the flags the start of a stage it passed sets today.
    /// </summary>
    public static void GiveWhatLaterContentAdds(PlayerData save)
    {
        GiveBagItemsOfOlderKeys(save);
        SetFlagsOfStageStarts(save);
    }

    /// <summary>
    /// Sets the flags a stage's start now sets on a run past that start whose save has no entry for them (its build
    /// started the stage without them). A run at a stage before it gets them when it starts the stage. True when a
    /// flag was set.
    /// </summary>
    public static bool SetFlagsOfStageStarts(PlayerData save)
    {
        if (!save.HasStringKey(CurrentStageNameKey))
            return false;
        var stage = save.GetString(CurrentStageNameKey);
        var set = false;
        foreach (var rule in UpgradeRules.stageFlags)
        {
            if (save.HasFloatKey(rule.key) || rule.before.Contains(stage, StringComparer.Ordinal))
                continue;
            save.SetFloat(rule.key, rule.value);
            Loom.Log.Info("存档标记升级: " + rule.key + " = " + rule.value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            set = true;
        }
        return set;
    }

    /// <summary>
    /// Gives a run the bag items its save counted under an older key, whatever its version: a save written by a
    /// build before the item had its own key has no entry for it. A save with an entry for the item, even at 0 (the
    /// item given away), is left as it is. True when an item was given.
    /// </summary>
    public static bool GiveBagItemsOfOlderKeys(PlayerData save)
    {
        var given = false;
        foreach (var rule in UpgradeRules.bagItems)
        {
            if (save.HasFloatKey(rule.item) || !save.HasFloatKey(rule.from))
                continue;
            var count = save.GetFloat(rule.from);
            if (count <= 0f)
                continue;
            if (rule.when.Length > 0 && !(save.TryEval(rule.when, out var holds) && holds))
                continue;
            save.SetFloat(rule.item, count);
            Loom.Log.Info("存档物品升级: " + rule.from + " => " + rule.item);
            given = true;
        }
        return given;
    }

    /// <summary>The versions a save of <paramref name="version"/> passes through on its way to the current one.</summary>
    public static IEnumerable<string> StepsAfter(string version) => SaveDataVersions.SkipWhile(v => v != version).Skip(1);

    /// <summary>The save version a store was written with; empty when it carries none.</summary>
    public static string VersionOf(PlayerData store) =>
        store.HasStringKey(SaveLoadManager.SaveDataVersionKey) ? store.GetString(SaveLoadManager.SaveDataVersionKey) : "";

    /// <summary>What each step writes: "1.0" only restamps, "1.1" always writes a stage record, "1.2" writes nothing.</summary>
    private static void RewriteFilesTo(string to)
    {
        switch (to)
        {
            case "1.1":
                RewriteIfPresent(SaveLoadManager.DefaultSaveFileName, _ => { });
                RewriteIfPresent(SaveLoadManager.StageSaveFileName, _ => { });
                break;
            case "1.2":
                RewriteIfPresent(SaveLoadManager.DefaultSaveFileName, save => MoveRunTo(save, to));
                // The stage record is written whether or not it existed: a save of "1.1" always gets its record.
                RewriteOrCreate(SaveLoadManager.StageSaveFileName, stages => MoveStageRecordTo(stages, to));
                break;
            case "1.3":
                break;
            default:
                RewriteIfPresent(SaveLoadManager.DefaultSaveFileName, save => MoveRunTo(save, to));
                RewriteIfPresent(SaveLoadManager.StageSaveFileName, stages => MoveStageRecordTo(stages, to));
                break;
        }
    }

    /// <summary>A run positioned where a rule of the step names is put where the stage graph now holds that scene.</summary>
    private static void MoveRunTo(PlayerData save, string to)
    {
        if (!save.HasStringKey(CurrentStageNameKey))
            return;
        var stage = save.GetString(CurrentStageNameKey);
        var scene = save.HasStringKey(CurrentStageSceneNameKey) ? save.GetString(CurrentStageSceneNameKey) : "";
        var (newStage, newScene) = UpgradeRules.MapPosition(to, stage, scene);
        if (newStage == stage && newScene == scene)
            return;
        Loom.Log.Info("save position moved for " + to + ": " + stage + "/" + scene + " => " + newStage + "/" + newScene);
        save.SetString(CurrentStageNameKey, newStage);
        if (save.HasStringKey(CurrentStageSceneNameKey) || newScene.Length > 0)
            save.SetString(CurrentStageSceneNameKey, newScene);
    }

    /// <summary>
    /// The step's fixes of the record of reached stages: the splits of "1.2", and for every scene or stage a move
    /// names that is recorded as reached, the place it moved to is marked reached as well (the old marks stay).
    /// </summary>
    private static void MoveStageRecordTo(PlayerData stages, string to)
    {
        if (to == "1.2")
        {
            foreach (var split in UpgradeRules.stageRecordSplits)
            {
                if (!stages.HasFloatKey(split.reachedKey) || stages.GetFloat(split.reachedKey) <= 0f)
                    continue;
                foreach (var key in split.keys)
                    stages.GetFloat(key);
            }
        }
        var reached = new List<string>();
        stages.ForeachFloatData((key, value) =>
        {
            if (value > 0f)
                reached.Add(key);
        });
        var moves = UpgradeRules.MovesTo(to).ToList();
        foreach (var move in moves.Where(m => !m.IsStageRule))
        {
            if (!reached.Contains(move.line + "_" + move.scene))
                continue;
            stages.SetFloat(move.toLine, 1f);
            stages.SetFloat(move.toLine + "_" + move.toScene, 1f);
        }
        foreach (var move in moves.Where(m => m.IsStageRule))
        {
            if (reached.Contains(move.line))
                stages.SetFloat(move.toLine, 1f);
            var prefix = move.line + "_";
            foreach (var key in reached.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            {
                var scene = key[prefix.Length..];
                if (moves.Any(m => !m.IsStageRule && m.line == move.line && m.scene == scene))
                    continue;
                stages.SetFloat(move.toLine, 1f);
                stages.SetFloat(move.toLine + "_" + (move.toScene.Length > 0 ? move.toScene : scene), 1f);
            }
        }
    }

    /// <summary>A stage record left behind by the automatic save's chain (none, or one of an unknown version) goes up by its own version.</summary>
    private static void UpgradeStageRecordAlone()
    {
        if (SaveFileReader.TryLoad(SaveLoadManager.StageSaveFileName, out var stages) != SaveFileReader.LoadOutcome.Loaded)
            return;
        var version = VersionOf(stages);
        if (version == SaveLoadManager.SaveDataVersion || !CanUpgrade(version))
            return;
        Loom.Log.Info("存档版本升级From[" + version + " to " + SaveLoadManager.SaveDataVersion + "]: " + SaveLoadManager.StageSaveFileName);
        foreach (var to in StepsAfter(version))
            MoveStageRecordTo(stages, to);
        SaveLoadManager.SavePlayerData(stages, SaveLoadManager.StageSaveFileName);
    }

    private static void RewriteOrCreate(string fileName, Action<PlayerData> change)
    {
        if (!SaveFileReader.TryLoadForUpdate(fileName, out var store))
            return;
        change(store);
        SaveLoadManager.SavePlayerData(store, fileName);
    }

    private static void RewriteIfPresent(string fileName, Action<PlayerData> change)
    {
        if (SaveFileReader.TryLoad(fileName, out var store) != SaveFileReader.LoadOutcome.Loaded)
            return;
        change(store);
        SaveLoadManager.SavePlayerData(store, fileName);
    }
}
