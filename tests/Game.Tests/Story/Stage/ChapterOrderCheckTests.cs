/*
 * Runs ChapterOrderCheck over small stage graphs and compares the faults it returns with an
 * expected text. Cases pairs a case name with a fault fragment or null; the theory turns the name
 * into a graph through its switch, using Build, DaysDeath or a graph written in place. All of them
 * go through the Graph builder, so those cases need no files. The last test runs the same check on
 * the content folder found on disk, then looks at particular lines of that content.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

/// <summary>
/// The check that chapters follow play order: a sound graph (night one, the days between without a chapter, night two
/// with a death ending, then the epilogue, and a way back to the days) passes; each bad fixture breaks one rule and is
/// refused naming the stage and the fault; the shipped content passes.
/// </summary>
public sealed class ChapterOrderCheckTests
{
    /// <summary>
    /// Play order comes from the list handed to Chapters, not from these texts. The expected faults
    /// in Cases spell the values out, so changing one here means changing it there too.
    /// </summary>
    private const string One = "ch_one";
    private const string Two = "ch_two";
    private const string Epilogue = "ch_epilogue";

    /// <summary>The sound graph with its parts replaced as each case asks.</summary>
    private static DataDefine Build(string startChapter = One, string nightChapter = Two, string deathChapter = Two,
        string endChapter = Epilogue, string? freeChapter = null, string? nightBack = "Days", bool listed = true) =>
        (freeChapter == null
            ? new Graph().Chapters(listed ? [One, Two, Epilogue] : []).Line("Start", startChapter, ["S1"], [("", "Days")]).Free("Days", ("map:Lamp", "Night"))
            : new Graph().Chapters(One, Two, Epilogue).Line("Start", startChapter, ["S1"], [("", "Days")]).FreeIn("Days", freeChapter, ("map:Lamp", "Night")))
        .Line("Night", nightChapter, ["N1"], [("Caught = 1", "Death"), ("Lit = 1", "End"), ("", nightBack)])
        .Line("Death", deathChapter, ["D1"], [], ending: true)
        .Line("End", endChapter, ["E1"], [])
        .Build();

    /// <summary>
    /// The first text must equal an arm of the switch in the theory, or that case throws. The
    /// second is a fragment of a fault; null asks for no fault at all. In a fault about two stages
    /// the chapter in brackets belongs to the stage being left, and stages without a chapter are
    /// passed over: with night two moved to the epilogue, the fault names Start → Night although
    /// the way leads through Days.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "sound", null },
        { "no chapters listed", null },
        { "a line without a title", "Start.asset: the line names no chapter title" },
        { "a title not listed", "Night.asset: the chapter title ch_nowhere is not one of" },
        { "starts past the first chapter", "Start.asset: the new game's first chapter is ch_two" },
        { "skips a chapter", "Start.asset (ch_one) → Night.asset: skips to the chapter ch_epilogue past ch_two" },
        { "goes backwards", "Night.asset (ch_two) → End.asset: goes back to the chapter ch_one" },
        { "an ending line in a chapter of its own", "Night.asset (ch_two) → Death.asset: the ending line takes the chapter ch_epilogue" },
        { "a free stage with a chapter counts as one", "Night.asset (ch_epilogue) → Days.asset: goes back to the chapter ch_two" },
        { "back from the epilogue", "End.asset (ch_epilogue) → Start.asset: goes back to the chapter ch_one" },
        { "an ending from the days between takes the next chapter", null },
        { "an ending from the days between two chapters on", "Start.asset (ch_one) → Death.asset: the ending line takes the chapter ch_epilogue" },
        { "an ending straight from a line takes the next chapter", "Start.asset (ch_one) → Death.asset: the ending line takes the chapter ch_two" },
    };

    /// <summary>
    /// Runs once for each row of Cases. A new row needs an arm in the switch, and a new arm runs
    /// only when a row names it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_bad_graph_is_refused_with_its_stage_and_fault(string name, string? expected)
    {
        // Some cases move more than one stage so that the graph departs from the order in one
        // place. In "skips a chapter" Death moves to the epilogue together with Night, because an
        // ending line reached from Night has to share Night's chapter. In the free stage case Days
        // holds ch_two and Night the epilogue, so the way forward is in order and the jump from
        // Night back to Days is what gets refused.
        var content = name switch
        {
            "sound" => Build(),
            "no chapters listed" => Build(startChapter: "", nightChapter: "", deathChapter: "", endChapter: "", listed: false),
            "a line without a title" => Build(startChapter: ""),
            "a title not listed" => Build(nightChapter: "ch_nowhere"),
            "starts past the first chapter" => Build(startChapter: Two),
            "skips a chapter" => Build(nightChapter: Epilogue, deathChapter: Epilogue),
            "goes backwards" => Build(endChapter: One),
            "an ending line in a chapter of its own" => Build(deathChapter: Epilogue),
            "a free stage with a chapter counts as one" => Build(freeChapter: Two, nightChapter: Epilogue, deathChapter: Epilogue),
            "an ending from the days between takes the next chapter" => DaysDeath(Two, fromTheDays: true),
            "an ending from the days between two chapters on" => DaysDeath(Epilogue, fromTheDays: true),
            "an ending straight from a line takes the next chapter" => DaysDeath(Two, fromTheDays: false),
            "back from the epilogue" => new Graph().Chapters(One, Two, Epilogue)
                .Line("Start", One, ["S1"], [("", "Night")])
                .Line("Night", Two, ["N1"], [("", "End")])
                .Line("End", Epilogue, ["E1"], [("", "Start")])
                .Build(),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        // This static form takes the loaded graph itself; the shipped test below uses the instance
        // form, which takes a content root.
        var faults = ChapterOrderCheck.Check(content, _ => false);

        // A bad graph passes the test when one fault holds the fragment, so further faults would
        // go unnoticed here. A sound graph has to return an empty list.
        if (expected == null)
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Night one leads through the days to night two, which goes back to the days; a death during the days (or,
    /// with <paramref name="fromTheDays"/> false, straight from night one) ends on the death line of that chapter.
    /// </summary>
    private static DataDefine DaysDeath(string deathChapter, bool fromTheDays) =>
        new Graph().Chapters(One, Two, Epilogue)
            .Line("Start", One, ["S1"], fromTheDays ? [("", "Days")] : [("Caught = 1", "Death"), ("", "Days")])
            .Free("Days", ("map:Lamp", "Night"), (fromTheDays ? "Caught = 1" : "Lost = 1", fromTheDays ? "Death" : null))
            .Line("Night", Two, ["N1"], [("Lit = 1", "End"), ("", "Days")])
            .Line("Death", deathChapter, ["D1"], [], ending: true)
            .Line("End", Epilogue, ["E1"], [])
            .Build();

    /// <summary>
    /// Ties the rule to real stage names: renaming C2_LightTheLamp, C6_AtticRite or the C5_ lines
    /// breaks this test even when the chapter order still holds.
    /// </summary>
    [Fact]
    public void The_shipped_story_keeps_its_chapters_in_play_order()
    {
        var root = ContentLocator.FindRoot()!;
        Assert.Empty(new ChapterOrderCheck().Check(root));

        // The check hands back faults and no content, so the content is loaded again here. The C5_
        // list must be shown to hold something first, because Assert.All passes on an empty list.
        // Index 1 is the second title, so C6_AtticRite has to sit in the second chapter.
        var content = (DataDefine)new ContentFolderResolver(root).Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!;
        var walk = content.FindStageBase("C2_LightTheLamp")!;
        var deaths = content.stageList.Where(s => s.Name.StartsWith("C5_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(deaths);
        Assert.All(deaths, d => Assert.Equal(walk.chapterTitle, d.chapterTitle));
        Assert.Equal(content.chapterTitleList[1], content.FindStageBase("C6_AtticRite")!.chapterTitle);
    }
}
