/*
 * Checks that texts spoken in the content exist in the language tables. Write, Tables and
 * BlackView build a tiny content root in a temporary folder: four tables and one prefab that
 * speaks a single line. LocalizerKeyCheck.Check then reads that root, and the faults are compared
 * word for word.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed class LocalizerKeyCheckTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    private void Write(string address, string text)
    {
        var path = Path.Combine(root.Path, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writes the four tables each time. A code that is not listed gets an empty table, so the
    /// table exists but lacks the line.
    /// </summary>
    private void Tables(params string[] codesWithTheLine)
    {
        foreach (var code in new[] { "zh-hans", "zh-hant", "en", "ja" })
            Write("Language/" + code + ".json", codesWithTheLine.Contains(code) ? """{ "夜里的海很安静": "…" }""" : "{}");
    }

    /// <summary>
    /// The raw string starts with two dollar signs, so only double braces insert a value and the
    /// single braces of the JSON stay as they are.
    /// </summary>
    private void BlackView(string line) => Write("PageContent/Night.prefab", $$"""
        { "$template": 1, "name": "Night", "rect": {},
          "components": [ { "$type": "CommonBlackView", "txtContentStr": "{{line}}", "txtContent": { "$ref": "Text" } } ],
          "children": [ { "name": "Text", "rect": {} } ] }
        """);

    [Fact]
    public void The_shipped_content_speaks_only_texts_of_every_table() =>
        Assert.Empty(LocalizerKeyCheck.Check(ContentLocator.FindRoot()!));

    /// <summary>
    /// The tables in the last column stand in the order of the message, zh-hant before zh-hans,
    /// which differs from the order in which Tables writes them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "zh-hans", "zh-hant", "en", "ja" }, "")]
    [InlineData(new[] { "zh-hans", "zh-hant", "en" }, "ja")]
    [InlineData(new string[0], "zh-hant, zh-hans, en, ja")]
    public void A_spoken_text_missing_from_a_table_is_refused_with_the_tables_that_lack_it(string[] withLine, string lacking)
    {
        Tables(withLine);
        BlackView("夜里的海很安静");

        var faults = LocalizerKeyCheck.Check(root.Path);

        if (lacking.Length == 0)
            Assert.Empty(faults);
        else
            Assert.Equal(["PageContent/Night.prefab $.components[0] (CommonBlackView): the text \"夜里的海很安静\" is missing from the language tables " + lacking], faults);
    }

    [Fact]
    public void Content_without_language_tables_has_nothing_to_check()
    {
        // Tables is not called here, so there is no Language folder and the spoken line must raise
        // no fault.
        BlackView("无人听见");
        Assert.Empty(LocalizerKeyCheck.Check(root.Path));
    }
}
