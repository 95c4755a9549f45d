/*
 * Edits the first node of the small project through the dialogue window, runs the asset check, and
 * compares the missing texts it reports with the expected ones. The report is read from the
 * clipboard, where the check leaves it, so the tests share the world collection.
 */
using MistyHarbour.Editor;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>The asset check lists the texts of the open story that the game's language tables lack, as they are edited.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TextReportTests : IDisposable
{
    private const string AllTables = " (zh-hant, zh-hans, en, ja)";

    /// <summary>The small project's last line, in no table.</summary>
    private const string LastLine = "\"雾散了。\" index=2 \"end\" text" + AllTables;

    private readonly EditorWorld world = new();

    public void Dispose() => world.Dispose();

    private string[] MissingTexts()
    {
        world.Click("EditorHead/CheckAssets");
        var report = Loom.Clipboard.GetText();
        var at = report.IndexOf(AssetReport.MissingTextsHeading, StringComparison.Ordinal);
        // Without the heading there is nothing missing and the result is empty; otherwise each
        // non-empty line after the heading is one text.
        return at < 0 ? [] : report[(at + AssetReport.MissingTextsHeading.Length)..].Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// The rows cover an unknown text, an unknown speaker, a speaker in square brackets, which is
    /// not reported, and a line with both parts known.
    /// </summary>
    [Theory]
    [InlineData("一句还没人翻译的话", "守灯人", new[] { "\"一句还没人翻译的话\" index=0 \"start\" text" + AllTables })]
    [InlineData("灯塔", "无名的渡船客", new[] { "\"无名的渡船客\" index=0 \"start\" role" + AllTables })]
    [InlineData("灯塔", "[玩家]", new string[0])]
    [InlineData("雾又起来了，灯塔的火还亮着吗？", "role_yue", new string[0])]
    public void A_line_edited_into_the_story_is_reported_when_a_table_lacks_its_text_or_speaker(string text, string role, string[] expected)
    {
        world.Type("Windows/Dialogue/Text", text);
        world.Type("Windows/Dialogue/Role", role);

        // The edit touches only node 0, so the project's last line is reported in each case, after
        // the edited one.
        Assert.Equal([.. expected, LastLine], MissingTexts());
    }
}
