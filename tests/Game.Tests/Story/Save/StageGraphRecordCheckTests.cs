/*
 * Feeds StageGraphRecordCheck.Check small stage graphs written as one-line strings and looks for
 * the expected text among the faults it returns. Parse, Rules and Record turn the strings into the
 * stage dictionary, the scene moves and the recorded releases, and each theory varies a part of
 * them. The last test reads the content root instead, so a change to the shipped Settings files
 * can fail it with no code touched.
 */
using MistyHarbour.Boot;
using MistyHarbour.Story.Save;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// The check of the released stage graphs on a small graph: lines A and B and the free stage F released with
/// save version "1.3", a "1.4" graph recorded after them and today's graph, with the rules of the "1.4" step.
/// </summary>
public sealed class StageGraphRecordCheckTests
{
    /// <summary>
    /// F holds no scene but keeps its colon, because Parse reads the part after it: "F:" splits
    /// into "F" and "", which becomes an empty scene list, while a bare "F" would fail on p[1].
    /// </summary>
    private const string Released = "A:a1,a2;B:b1;F:";
    private static readonly string[] Versions = ["1.2", "1.3", "1.4"];

    /// <summary>"A:a1,a2;B:b1;F:" — stages separated by ';', each with its scenes after ':'.</summary>
    private static Dictionary<string, List<string>> Parse(string graph) =>
        graph.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(':'))
            .ToDictionary(p => p[0], p => p[1].Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(), StringComparer.Ordinal);

    /// <summary>"A/a2>B/a2;A/>C/" — the moves of the "1.4" step: place, then where it now is (no scene: the stage's rule).</summary>
    private static SaveUpgradeRules Rules(string moves, string version = "1.4")
    {
        var rules = new SaveUpgradeRules { saveDataVersion = version };
        foreach (var move in moves.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = move.Split('>');
            var from = ends[0].Split('/');
            var to = ends[1].Split('/');
            // Both slashes are needed even for a whole stage: "A/>C/" gives "A" and "C" with empty
            // strings as scenes. The move belongs to 1.4 whatever the version argument is, as that
            // sets only the version of the rules themselves.
            rules.sceneMoves.Add(new SaveUpgradeRules.SceneMove { version = "1.4", line = from[0], scene = from[1], toLine = to[0], toScene = to[1] });
        }
        return rules;
    }

    private static StageGraphRecord Record(params (string version, string graph)[] releases)
    {
        var record = new StageGraphRecord();
        foreach (var (version, graph) in releases)
            record.releases.Add(new StageGraphRecord.Release { saveDataVersion = version, stages = Parse(graph) });
        return record;
    }

    /// <summary>
    /// A place is a stage together with its scene. In "A:a1;B:b1,a2;F:" the scene a2 still exists
    /// but the place A/a2 does not, so the row passes only with the move "A/a2&gt;B/a2". Places
    /// that are merely added need no rule.
    /// </summary>
    public static TheoryData<string, string, string, string?> Cases => new()
    {
        // what changed,                        the 1.4 graph,                  moves of 1.4,           the fault, if any
        { "nothing",                             Released,                       "",                     null },
        { "a scene and a stage added",           "A:a1,a2,a3;B:b1;F:;G:g1",      "",                     null },
        { "a scene moved to another line",       "A:a1;B:b1,a2;F:",              "",                     "the scene a2 of A is not in the graph of 1.4" },
        { "the same move with its rule",         "A:a1;B:b1,a2;F:",              "A/a2>B/a2",            null },
        { "a scene renamed",                     "A:a1,a2x;B:b1;F:",             "",                     "the scene a2 of A is not in the graph of 1.4" },
        { "the rename with its rule",            "A:a1,a2x;B:b1;F:",             "A/a2>A/a2x",           null },
        { "a scene removed, mapped to another",  "A:a1;B:b1;F:",                 "A/a2>A/a1",            null },
        { "a line renamed",                      "C:a1,a2;B:b1;F:",              "",                     "the stage A is not in the graph of 1.4" },
        { "the line's rename with its rule",     "C:a1,a2;B:b1;F:",              "A/>C/",                null },
        { "a free stage removed",                "A:a1,a2;B:b1",                 "",                     "the stage F is not in the graph of 1.4" },
        { "a rule to a place that is not there", "A:a1;B:b1;F:",                 "A/a2>B/zz",            "is mapped to the scene zz of B, which the graph of 1.4 does not hold" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_released_place_must_stay_or_be_mapped_by_a_rule(string change, string graph, string moves, string? fault)
    {
        // The row's graph serves both as the 1.4 release and as today's graph, so those two agree
        // and a lost place can only be one of 1.3.
        var faults = StageGraphRecordCheck.Check(Record(("1.3", Released), ("1.4", graph)), Rules(moves), Parse(graph), "1.4", Versions);

        if (fault == null)
            Assert.True(faults.Count == 0, change + ": " + string.Join(" | ", faults));
        else
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both releases are the same, so today's graph alone lacks a place. The moves lead to places
    /// it still has, A/a1 and A, and the fault must come all the same.
    /// </summary>
    [Theory]
    [InlineData("A:a1;B:b1;F:", "the scene a2 of A, recorded for save version 1.4, is gone from the stage graph")]
    [InlineData("A:a1,a2;F:", "the stage B, recorded for save version 1.4, is gone from the stage graph")]
    public void Todays_graph_keeps_every_place_of_the_version_in_work(string today, string fault)
    {
        // No step upgrades a save of the version in work, so even a rule of its own would not help.
        var faults = StageGraphRecordCheck.Check(Record(("1.3", Released), ("1.4", Released)), Rules("A/a2>A/a1;B/>A/"), Parse(today), "1.4", Versions);

        Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// One row leaves the rules a version behind the game, the other the record; the graph is
    /// unchanged and there are no moves, so only the versions disagree.
    /// </summary>
    [Theory]
    [InlineData("1.3", "1.4", "SaveUpgrade.json: saveDataVersion is \"1.3\", the game writes saves of 1.4")]
    [InlineData("1.4", "1.3", "the stage graph of save version 1.4 is not recorded")]
    public void The_versions_of_the_rules_the_record_and_the_game_agree(string rulesVersion, string lastRecorded, string fault)
    {
        var record = lastRecorded == "1.4" ? Record(("1.3", Released), ("1.4", Released)) : Record(("1.3", Released));

        var faults = StageGraphRecordCheck.Check(record, Rules("", rulesVersion), Parse(Released), "1.4", Versions);

        Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_content_holds_every_released_place_and_needs_each_of_its_rules()
    {
        var root = ContentLocator.FindRoot()!;
        Assert.Empty(new StageGraphRecordCheck().Check(root));

        // Without the lamp night's moves, each scene that moved to it fails the build.
        var settings = Path.Combine(root, "Settings");
        var record = StageGraphRecord.FromJson(File.ReadAllText(Path.Combine(settings, StageGraphRecord.FileName)));
        var rules = SaveUpgradeRules.FromJson(File.ReadAllText(Path.Combine(settings, "SaveUpgrade.json")));
        // Only the list in memory is emptied. The static Check takes it in place of the file's
        // rules, beside the shipped record, graph and versions.
        rules.sceneMoves.Clear();
        var faults = StageGraphRecordCheck.Check(record, rules, StageGraphRecordCheck.GraphOf(root), SaveLoadManager.SaveDataVersion, SaveUpgrade.SaveDataVersions);

        // Counted from 0, the name is word 5 of "save version 1.3: the scene C2_S2_LampRoom ...",
        // so a new wording of the fault must change this index. Sorting makes the order of the
        // faults irrelevant, and the equality fails on a fifth scene as well as on a missing one.
        Assert.Equal(["C2_S2_LampRoom", "C2_S3_HarbourForum", "C2_S3_LampTruth", "C2_S4_ClueBoard"],
            faults.Select(f => f.Split(' ')[5]).Order(StringComparer.Ordinal));
        Assert.All(faults, f => Assert.StartsWith("save version 1.3: the scene ", f, StringComparison.Ordinal));
    }
}
