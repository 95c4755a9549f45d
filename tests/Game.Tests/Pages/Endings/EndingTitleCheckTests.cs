/*
 * Runs EndingTitleCheck on the shipped content, then on tiny content trees written to disk, and
 * compares the fault texts it returns. xUnit builds a new instance for each case, so the
 * constructor gives each its own temp folder and Dispose deletes it. A case has to write its
 * language tables and prefab before calling Check, which is handed only the root path.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages.Endings;
using Xunit;

namespace MistyHarbour.Tests.Pages.Endings;

/// <summary>Every ending reads in one format in every table: the collection's cards and the screens with a title of their own.</summary>
public sealed class EndingTitleCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ending-titles-" + Guid.NewGuid().ToString("N")[..8]);

    public EndingTitleCheckTests()
    {
        // File.WriteAllText creates no folders, so both must exist before a case writes; this call
        // also creates the root itself.
        Directory.CreateDirectory(Path.Combine(root, "Language"));
        Directory.CreateDirectory(Path.Combine(root, "PageView"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_shipped_endings_read_in_one_format_in_every_table()
    {
        Assert.Empty(new EndingTitleCheck().Check(ContentLocator.FindRoot()!));
    }

    /// <summary>
    /// With a format key the name is put into the format: 非法闯入 becomes 结局·非法闯入 and passes, but a
    /// name already carrying 结局· gets it twice. With an empty key the name must carry the prefix
    /// itself in each table, as the fourth row's English name does not.
    /// </summary>
    [Theory]
    // the card's format key, the texts its name reads in the two tables, the fault (none: it reads in the format)
    [InlineData("达成结局：{0}", "非法闯入", "Trespassing", null)]
    [InlineData("", "结局·破晓归航", "Ending: Home at Daybreak", null)]
    [InlineData("", "非法闯入", "Trespassing", "in \"zh-hans\" the ending \"name\" reads \"非法闯入\", not in the endings' format \"结局·{0}\"")]
    [InlineData("", "结局·非法闯入", "Trespassing", "in \"en\" the ending \"name\" reads \"Trespassing\", not in the endings' format \"Ending: {0}\"")]
    [InlineData("达成结局：{0}", "结局·破晓归航", "Home at Daybreak", "in \"zh-hans\" the ending \"name\" reads \"结局·结局·破晓归航\", with the format's \"结局·\" twice")]
    public void An_ending_card_reads_in_the_endings_format_once(string format, string zh, string en, string? fault)
    {
        Table("zh-hans", zh, "结局·{0}");
        Table("en", en, "Ending: {0}");
        // The double dollar sign makes only doubled braces a placeholder, so the JSON's single
        // braces stay literal.
        File.WriteAllText(Path.Combine(root, "PageView", "Collection.prefab"), $$"""
            { "$template": 1, "name": "Collection", "rect": {}, "children": [ { "name": "Card", "rect": {}, "components": [
              { "$type": "StageNode", "endingTitleFormat": "{{format}}", "data": { "displayName": "name", "isEnding": true } } ] } ] }
            """);
        // Matched by substring, since the rows leave out the fault's location and the third row's
        // names lack the format in both tables.
        var faults = new EndingTitleCheck().Check(root);
        if (fault == null)
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_titled_without_the_format_is_refused_and_a_stage_card_is_left_alone()
    {
        Table("zh-hans", "非法闯入", "结局·{0}");
        File.WriteAllText(Path.Combine(root, "PageView", "Screens.prefab"), """
            { "$template": 1, "name": "Screens", "rect": {}, "components": [ { "$type": "GameEndScene", "gameEndId": "X", "titleKey": "name" } ],
              "children": [ { "name": "Card", "rect": {}, "components": [ { "$type": "StageNode", "data": { "displayName": "name", "isEnding": false } } ] } ] }
            """);
        var faults = new EndingTitleCheck().Check(root);
        // Comparing the whole list also proves that the card with isEnding false, which shares the
        // same name key, adds no fault.
        Assert.Equal(["PageView/Screens.prefab $.components[0] (Screens): in \"zh-hans\" the ending \"name\" reads \"非法闯入\", not in the endings' format \"结局·{0}\""], faults);
    }

    private void Table(string code, string name, string format) =>
        File.WriteAllText(Path.Combine(root, "Language", code + ".json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name, [EndingScreen.TitleFormatKey] = format }));
}
