using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Save;

public static partial class SaveLoadManager
{
    private const string CurrentStageNameKey = "CurrentStageName";
    private const string CurrentStageSceneNameKey = "CurrentStageSceneName";

    /// <summary>The story-specific fixes of the "1.1" step; empty until the game loads them from content.</summary>
    public static SaveUpgradeRules UpgradeRules { get; set; } = new();

    /// <summary>
    /// Brings "save.json" and "StageSave.json" to version "1.3". With no version given, the version is read from
    /// "save.json". Without <paramref name="rewrite"/> nothing is written and the result only tells whether the
    /// version can be upgraded. "save.json" is rewritten only when it exists; the "1.1" step writes "StageSave.json" in any case.
    /// </summary>
    public static bool CheckUpdateSaveDataVersion(string? version = null, bool rewrite = true)
    {
        if (string.IsNullOrWhiteSpace(version))
            version = LoadPlayerData(DefaultSaveFileName).GetString(SaveDataVersionKey, "");
        if (string.IsNullOrWhiteSpace(version))
        {
            Loom.Log.Error("存档版本号为空");
            return false;
        }
        while (version != SaveDataVersion)
        {
            var step = Array.Find(UpgradeSteps, s => s.from == version);
            if (step.from == null)
            {
                Loom.Log.Info("存档版本[" + version + "]无法升级到最新版本[1.3]");
                return false;
            }
            Loom.Log.Info("存档版本升级From[" + version + " to " + step.to + "]");
            if (rewrite)
                step.rewrite?.Invoke();
            version = step.to;
        }
        Loom.Log.Info("存档版本已是最新[1.3]");
        return true;
    }

    /// <summary>Each version's next one and the rewrite that brings the files there (none when nothing changes).</summary>
    private static readonly (string from, string to, Action? rewrite)[] UpgradeSteps =
    [
        ("1.0", "1.1", RewriteUnchanged),
        ("1.1", "1.2", UpgradeFrom11),
        ("1.2", "1.3", null),
    ];

    private static void RewriteUnchanged()
    {
        RewriteIfPresent(DefaultSaveFileName, _ => { });
        RewriteIfPresent(StageSaveFileName, _ => { });
    }

    private static void UpgradeFrom11()
    {
        RewriteIfPresent(DefaultSaveFileName, save =>
        {
            foreach (var rename in UpgradeRules.sceneRenames)
            {
                if (save.HasStringKey(CurrentStageNameKey) && save.HasStringKey(CurrentStageSceneNameKey) &&
                    save.GetString(CurrentStageNameKey) == rename.stage &&
                    save.GetString(CurrentStageSceneNameKey) == rename.fromScene)
                    save.SetString(CurrentStageSceneNameKey, rename.toScene);
            }
        });
        // The stage record is written whether or not it existed: a save of "1.1" always gets its record of "1.3".
        RewriteOrCreate(StageSaveFileName, stages =>
        {
            foreach (var split in UpgradeRules.stageRecordSplits)
            {
                if (!stages.HasFloatKey(split.reachedKey) || stages.GetFloat(split.reachedKey) <= 0f)
                    continue;
                foreach (var key in split.keys)
                    stages.GetFloat(key);
            }
        });
    }

    private static void RewriteOrCreate(string fileName, Action<PlayerData> change)
    {
        if (!TryLoadForUpdate(fileName, out var store))
            return;
        change(store);
        SavePlayerData(store, fileName);
    }

    private static void RewriteIfPresent(string fileName, Action<PlayerData> change)
    {
        if (TryLoad(fileName, out var store) != LoadOutcome.Loaded)
            return;
        change(store);
        SavePlayerData(store, fileName);
    }
}
