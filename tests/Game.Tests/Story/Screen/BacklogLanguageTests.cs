/*
 * Runs the packaged demo story in a ScreenWorld set to one device language and reads the backlog
 * back from the screen. The first test plays up to the choice, takes it and checks the names and
 * the choice as shown; the second records two lines itself and measures their rows against the
 * language's table. Both reach the running game through statics such as GameSession and
 * HistoryChatMgr, so the world must be built first.
 */
using System.Text.Json;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The backlog of the packaged demo story read in each language: names and choices as the player saw them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BacklogLanguageTests
{
    private const string Root = ScreenWorld.Root;

    [Theory]
    [InlineData("en-US", "Yue", "Keeper", "Choice: [Follow the keeper upstairs]")]
    [InlineData("ja-JP", "ユエ", "灯台守", "選択：[灯台守について階段を上る]")]
    [InlineData("zh-Hant", "月", "守燈人", "選擇：[跟著守燈人上樓]")]
    [InlineData("zh-Hans", "月", "守灯人", "选择：[跟着守灯人上楼]")]
    public void The_backlog_names_the_speakers_and_the_choice_in_the_players_language(string device, string yue, string keeper, string choice)
    {
        using var world = new ScreenWorld(deviceLanguage: device);
        var (host, driver) = (world.Host, world.Driver);
        host.StepUntil(() => world.DialogueText.PlainText.Length > 0, "the first line");
        for (var line = 0; line < 3; line++)
        {
            host.StepSeconds(2.5);
            world.NextLine();
        }
        host.StepUntil(() => driver.Find(Root + "TextOptions").ActiveSelf, "the choice");
        // The wait outlasts the fade-in by 0.1 seconds, so the option is read and clicked after
        // the fade has ended.
        host.StepSeconds(OptionView.FadeInTime + 0.1);
        var option = world.Screen.textOnlyOptionView!.Items[0];
        var plate = option.SceneObject.GetComponentsInChildren<Label>().Select(l => l.PlainText).ToList();
        driver.Click(option);
        host.StepSeconds(1);
        // The last record with a param is the choice just made. It holds "0" in all four languages
        // and not the option's text, so the wording has to be found when the backlog is shown.
        var record = MistyHarbour.Story.Save.HistoryChatMgr.historyChatData!.historyChatList.Last(r => r.param != null && r.param != "");

        driver.Click(Root + "ControlPanel/Read");
        host.Step(3);
        var texts = driver.VisibleTexts();

        Assert.Contains(yue, texts);
        Assert.Contains(keeper, texts);
        Assert.Contains(choice, texts);
        // The backlog line wraps the option's own text: "Follow the keeper upstairs" on the plate
        // is part of "Choice: [Follow the keeper upstairs]".
        Assert.Contains(plate, text => choice.Contains(text, StringComparison.Ordinal));
        // In the other three languages the Simplified Chinese wording must not show through; in
        // zh-Hans it is the expected text.
        if (device != "zh-Hans")
        {
            Assert.DoesNotContain("守灯人", texts);
            Assert.DoesNotContain(texts, t => t.Contains("跟着守灯人上楼", StringComparison.Ordinal));
        }
        Assert.Equal("0", record.param);
        Assert.Equal(1f, GameSession.flowCtrl!.playerData!.GetFloat("FollowedKeeper"));
    }

    /// <summary>A language's shipped table, read from its source file: text key to the text the player reads.</summary>
    private static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Language", code + ".json")), TableFormat)!;

    /// <summary>
    /// Lets the source tables hold comments and trailing commas, both of which the serializer
    /// refuses by default.
    /// </summary>
    private static readonly JsonSerializerOptions TableFormat = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Theory]
    [InlineData("en-US", "en", true)]
    [InlineData("ja-JP", "ja", true)]
    [InlineData("zh-Hant", "zh-hant", null)]
    [InlineData("zh-Hans", "zh-hans", null)]
    public void Each_backlog_row_is_as_tall_as_its_line_in_the_players_language(string device, string code, bool? longestWraps)
    {
        using var world = new ScreenWorld(deviceLanguage: device);
        var table = Table(code);
        var story = GameManager.inst!.storyData!.storyNodeDataList;
        var lines = story.Where(n => n.type == StoryNodeType.Dialogue && !string.IsNullOrEmpty(n.dialogueData.text)).ToList();
        // The story's first line and its longest one in this language, as the table writes them.
        var shortLine = lines[0];
        // Length counts UTF-16 units, not width, and each language may pick another line; of
        // equally long ones the first is taken. The indexer throws for a key the table lacks, so
        // every dialogue line with text needs an entry.
        var longLine = lines.MaxBy(n => table[n.dialogueData.text!].Length)!;
        // Reset, Init and Record run in this order, before the backlog is opened, so that it holds
        // just these two lines: the short one at index 0 and the long one at index 1.
        HistoryChatMgr.ResetForTests();
        HistoryChatMgr.Init(GameSession.flowCtrl!.playerData!);
        HistoryChatMgr.Record(shortLine);
        HistoryChatMgr.Record(longLine);

        world.Driver.Click(Root + "ControlPanel/Read");
        world.Host.Step(3);
        var list = world.Driver.Find(Root + "Backlog/List").GetComponent<RecyclingListView>()!;
        Assert.Equal(2, list.ItemCount);
        var heights = new List<float>();
        var texts = new List<float>();
        foreach (var (index, line) in new[] { (0, shortLine), (1, longLine) })
        {
            var row = list.GetShownRow(index)!.SceneObject.GetComponent<HistoryChatItem>()!;
            var expected = table[line.dialogueData.text!];
            Assert.Equal(expected, row.contentText!.Text);
            if (code != "zh-hans")
                Assert.NotEqual(line.dialogueData.text, row.contentText.Text);
            var text = row.rectContent!.Rect.Height;
            Assert.Equal(row.contentText.PreferredHeight, text, 1f);
            var height = row.rectContainer!.Rect.Height;
            Assert.True(ScreenRects.Inside(row.rectContent.WorldRect, row.rectContainer.WorldRect), "the line stands inside its row");
            Assert.True(height >= HistoryChatItem.MinHeight, "no row is lower than the least height");
            Assert.Equal(HistoryChatItem.ItemWidth, row.rectContainer.Rect.Width);
            // The list places rows by its own height for them, which must equal the container's or
            // rows would overlap or leave gaps.
            Assert.Equal(height, list.RowHeight(index));
            heights.Add(height);
            texts.Add(text);
        }

        // The short line keeps the least height; the longest grows its row exactly where it wraps. The English and
        // Japanese longest lines always wrap; the Chinese ones may stand on one line or not, as the lines change.
        Assert.Equal(HistoryChatItem.MinHeight, heights[0]);
        Assert.True(texts[1] >= texts[0]);
        // A second line of text about doubles the height, so 1.5 times the short line's height
        // parts one line (ratio near 1) from two (near 2).
        var wraps = texts[1] > 1.5f * texts[0];
        if (longestWraps is { } mustWrap)
            Assert.Equal(mustWrap, wraps);
        // The > binds tighter than ==, so this reads wraps == (height > least height): a wrapped
        // line must grow its row, and an unwrapped one must not.
        Assert.True(wraps == heights[1] > HistoryChatItem.MinHeight, $"texts {texts[0]}/{texts[1]}, rows {heights[0]}/{heights[1]}, min {HistoryChatItem.MinHeight}: {table[longLine.dialogueData.text!]}");
    }
}
