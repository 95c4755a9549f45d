using Loom.Content;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Story.Save;

/// <summary>
/// The content build's check that every save written by a released build can still be read at its place. A save
/// names its place by stage and scene; the record of released graphs (<see cref="StageGraphRecord"/>) holds the
/// stages and scenes each save version knew. From one recorded version to the next, every recorded stage and scene
/// must still be there, or be mapped by the upgrade rules of the steps between them (<see cref="SaveUpgradeRules"/>)
/// to a place the next version holds; and today's graph must hold every stage and scene of the version in work, whose
/// saves no step upgrades. So a scene or stage removed, renamed or moved to another line fails the build until the
/// save version is raised with a rule that maps it. The versions must agree: the rules', the record's last and the game's.
/// A content with neither the rules nor the record, or without any stage, is not checked; one without the other fails.
/// </summary>
public sealed class StageGraphRecordCheck : ContentCheck
{
    private const string SettingsFolder = "Settings";

    /// <summary>The faults of the content: its settings' record and rules against its stage graph.</summary>
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var rulesPath = Path.Combine(content.Root, SettingsFolder, "SaveUpgrade.json");
        var recordPath = Path.Combine(content.Root, SettingsFolder, StageGraphRecord.FileName);
        // A content without save upgrades and without a record (a test's, a tool's) has released no saves.
        if (!File.Exists(rulesPath) && !File.Exists(recordPath))
            return [];
        SaveUpgradeRules rules;
        StageGraphRecord record;
        try
        {
            rules = SaveUpgradeRules.FromJson(File.ReadAllText(rulesPath));
            record = StageGraphRecord.FromJson(File.ReadAllText(recordPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return [SettingsFolder + ": the save upgrade rules or the record of released stage graphs cannot be read: " + e.Message];
        }
        var today = GraphOf(content.Files, content.Resolver);
        // A part of the content built on its own (its settings and languages, no stages) holds no places to check.
        if (today.Count == 0)
            return [];
        return Check(record, rules, today, SaveLoadManager.SaveDataVersion, SaveUpgrade.SaveDataVersions);
    }

    /// <summary>
    /// The faults of a record against the rules and today's graph (stage name to its scene names), for a game that
    /// writes <paramref name="gameVersion"/> and knows the <paramref name="versions"/> in order.
    /// </summary>
    public static IReadOnlyList<string> Check(StageGraphRecord record, SaveUpgradeRules rules,
        IReadOnlyDictionary<string, List<string>> today, string gameVersion, IReadOnlyList<string> versions)
    {
        var faults = new List<string>();
        if (rules.saveDataVersion != gameVersion)
            faults.Add("SaveUpgrade.json: saveDataVersion is \"" + rules.saveDataVersion + "\", the game writes saves of " + gameVersion);
        foreach (var move in rules.sceneMoves.Where(m => !versions.Contains(m.version) || m.version == versions[0]))
            faults.Add("SaveUpgrade.json: the move of " + Place(move.line, move.scene) + " names the version \"" + move.version + "\", which no upgrade step reaches");
        var releases = record.releases;
        for (var i = 0; i < releases.Count; i++)
        {
            var at = versions.ToList().IndexOf(releases[i].saveDataVersion);
            if (at < 0)
                faults.Add(StageGraphRecord.FileName + ": the recorded version " + releases[i].saveDataVersion + " is not a save version");
            else if (i > 0 && at <= versions.ToList().IndexOf(releases[i - 1].saveDataVersion))
                faults.Add(StageGraphRecord.FileName + ": the recorded version " + releases[i].saveDataVersion + " does not follow " + releases[i - 1].saveDataVersion);
        }
        if (faults.Count > 0)
            return faults;
        if (releases.Count == 0 || releases[^1].saveDataVersion != gameVersion)
        {
            faults.Add(StageGraphRecord.FileName + ": the stage graph of save version " + gameVersion + " is not recorded: run tools/content/make_stage_graph_record.py");
            return faults;
        }
        for (var i = 1; i < releases.Count; i++)
        {
            var older = releases[i - 1];
            var newer = releases[i];
            var steps = versions.SkipWhile(v => v != older.saveDataVersion).Skip(1).TakeWhile(v => v != newer.saveDataVersion)
                .Append(newer.saveDataVersion).ToList();
            foreach (var (stage, scene) in Places(older.stages))
            {
                var (toStage, toScene) = (stage, scene);
                foreach (var step in steps)
                    (toStage, toScene) = rules.MapPosition(step, toStage, toScene);
                if (Holds(newer.stages, toStage, toScene))
                    continue;
                faults.Add((toStage, toScene) == (stage, scene)
                    ? "save version " + older.saveDataVersion + ": " + Place(stage, scene) + " is not in the graph of " + newer.saveDataVersion +
                      " (removed, renamed or moved to another line) and no upgrade rule in SaveUpgrade.json maps it"
                    : "save version " + older.saveDataVersion + ": " + Place(stage, scene) + " is mapped to " + Place(toStage, toScene) +
                      ", which the graph of " + newer.saveDataVersion + " does not hold");
            }
        }
        var inWork = releases[^1];
        foreach (var (stage, scene) in Places(inWork.stages))
        {
            if (!Holds(today, stage, scene))
                faults.Add(Place(stage, scene) + ", recorded for save version " + inWork.saveDataVersion + ", is gone from the stage graph " +
                           "(removed, renamed or moved to another line): saves of " + inWork.saveDataVersion + " may stand there; raise the save " +
                           "version with an upgrade rule that maps it and record the graph (docs/DEVELOPERS.md)");
        }
        return faults;
    }

    /// <summary>Today's graph of a content folder: every stage asset by name with its scenes' names.</summary>
    public static Dictionary<string, List<string>> GraphOf(string contentRoot) =>
        GraphOf(ContentSet.Scan(contentRoot), new ContentFolderResolver(contentRoot));

    private static Dictionary<string, List<string>> GraphOf(ContentSet set, ContentFolderResolver resolver)
    {
        var graph = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var address in set.Addresses.Where(a => set.KindOf(a) == ContentFileKind.DataAsset))
        {
            object? asset;
            try
            {
                asset = resolver.Resolve(address, typeof(DataAsset));
            }
            catch (ContentException)
            {
                // Unreadable assets are reported by the checks that own them.
                continue;
            }
            if (asset is StageBase stage)
                graph[stage.Name] = stage is StageLine line ? line.sceneList.Where(s => s != null).Select(s => s.Name).ToList() : [];
        }
        return graph;
    }

    /// <summary>Every place a save can name: each stage by itself, and each scene of it.</summary>
    private static IEnumerable<(string stage, string scene)> Places(IReadOnlyDictionary<string, List<string>> stages) =>
        stages.SelectMany(s => s.Value.Select(scene => (s.Key, scene)).Prepend((s.Key, "")));

    private static bool Holds(IReadOnlyDictionary<string, List<string>> stages, string stage, string scene) =>
        stages.TryGetValue(stage, out var scenes) && (scene.Length == 0 || scenes.Contains(scene));

    private static string Place(string stage, string scene) => scene.Length == 0 ? "the stage " + stage : "the scene " + scene + " of " + stage;
}
