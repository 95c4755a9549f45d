using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Save;

/// <summary>
/// The stage graph each save version was released with ("StageGraphReleases.json" of the settings, written by
/// tools/content/make_stage_graph_record.py): per version, every stage by name with its scenes in order.
/// </summary>
public sealed class StageGraphRecord
{
    public const string FileName = "StageGraphReleases.json";

    /// <summary>One version's graph: stage name to its scene names (none for a free stage).</summary>
    public sealed class Release
    {
        public string saveDataVersion = "";
        public Dictionary<string, List<string>> stages = new(StringComparer.Ordinal);
    }

    /// <summary>Oldest first.</summary>
    public List<Release> releases = new();

    /// <summary>Reads {"releases":[{"saveDataVersion","stages":{"NAME":["SCENE",...]}}]}; throws <see cref="FormatException"/> on bad text.</summary>
    public static StageGraphRecord FromJson(string? json) => JsonRead.Read(json, ReadRecord);

    private static StageGraphRecord ReadRecord(JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "stage graph record");
        var record = new StageGraphRecord();
        foreach (var item in JsonRead.Objects(root, "releases"))
        {
            var release = new Release { saveDataVersion = JsonRead.String(item, "saveDataVersion", null) ?? "" };
            if (release.saveDataVersion.Length == 0)
                throw new FormatException("a recorded release names no save version");
            if (JsonRead.Child(item, "stages") is { } stages)
            {
                var members = JsonRead.RequireObject(stages, "recorded stages");
                foreach (var stage in members.EnumerateObject())
                {
                    if (stage.Value.ValueKind != JsonValueKind.Array)
                        throw new FormatException("the recorded scenes of " + stage.Name + " are not a list");
                    release.stages[stage.Name] = stage.Value.EnumerateArray()
                        .Select(s => s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new FormatException("a recorded scene of " + stage.Name + " is not a text"))
                        .ToList();
                }
            }
            record.releases.Add(release);
        }
        return record;
    }
}
