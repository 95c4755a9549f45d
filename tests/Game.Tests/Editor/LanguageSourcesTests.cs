/*
 * Checks how LanguageSources finds, extends and writes the language tables that sit beside a story
 * folder. xUnit builds a new instance for each case, so each one works on its own temporary copy
 * of the game's Language folder, which Dispose deletes. A test opens the tables with Beside,
 * passing the AvgStory folder whose sibling is Language, and then judges the result from the
 * returned object, from a second one read afresh, or from the files on disk.
 */
using MistyHarbour.Boot;
using MistyHarbour.Editor;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor;

public sealed class LanguageSourcesTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "language-sources-" + Guid.NewGuid().ToString("N")[..8]);

    public LanguageSourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "AvgStory"));
        // The committed tables are copied, so the tests that use known lines depend on those lines
        // staying in the game's content.
        EditorWorld.Copy(Path.Combine(ContentLocator.FindRoot()!, "Language"), Path.Combine(content, "Language"));
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void Adding_nothing_new_writes_no_table_and_the_committed_layout_is_the_one_written()
    {
        var sources = LanguageSources.Beside(Path.Combine(content, "AvgStory"))!;
        var before = LanguageSources.Codes.ToDictionary(c => c, c => File.GetLastWriteTimeUtc(sources.PathOf(c)));

        // The committed tables already hold this line, so Add reports nothing added and the write
        // times taken above must stay as they were.
        Assert.Equal([], sources.Add(["雾又起来了，灯塔的火还亮着吗？"]));
        foreach (var code in LanguageSources.Codes)
        {
            Assert.Equal(before[code], File.GetLastWriteTimeUtc(sources.PathOf(code)));
            var entries = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(sources.PathOf(code)))!.ToList();
            // Writing the parsed entries back must give the same characters, so that adding one
            // text does not reformat the rest of a table.
            Assert.Equal(File.ReadAllText(sources.PathOf(code)), LanguageSources.Write(entries));
        }
    }

    [Fact]
    public void A_new_text_goes_to_the_source_table_as_it_is_and_marked_to_the_others_and_reads_back_with_quotes_and_breaks()
    {
        var text = "他说：\"灯\\影\"\n摇晃";
        // The text is passed twice but reported once, so repeats within one call collapse.
        Assert.Equal([text], LanguageSources.Beside(Path.Combine(content, "AvgStory"))!.Add([text, text]));

        // A second object reads the files again, which proves that the quote, backslash and line
        // break survive the JSON escaping.
        var again = LanguageSources.Beside(Path.Combine(content, "AvgStory"))!;
        Assert.Equal(text, again.Text("zh-hans", text));
        foreach (var code in new[] { "zh-hant", "en", "ja" })
            Assert.Equal(AwaitingTranslation.Marked(text), again.Text(code, text));
        Assert.Equal(["zh-hant", "en", "ja"], again.AwaitingIn(text));
        Assert.EndsWith("\n}\n", File.ReadAllText(again.PathOf("en")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 3}")]
    [InlineData("{\"a\": ")]
    public void A_table_that_does_not_read_leaves_the_editor_without_tables_to_write(string broken)
    {
        File.WriteAllText(Path.Combine(content, "Language", "en.json"), broken);
        // An array, a number as a value and a cut-off object each make Beside return null, and the
        // broken file keeps its content.
        Assert.Null(LanguageSources.Beside(Path.Combine(content, "AvgStory")));
        Assert.Equal(broken, File.ReadAllText(Path.Combine(content, "Language", "en.json")));
    }

    [Fact]
    public void A_project_outside_the_game_content_has_no_tables()
    {
        Directory.Delete(Path.Combine(content, "Language"), recursive: true);
        Assert.Null(LanguageSources.Beside(Path.Combine(content, "AvgStory")));
    }
}
