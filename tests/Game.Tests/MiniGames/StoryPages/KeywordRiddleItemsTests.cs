using System.Text.Json;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// The keyword riddle's "still unknown" items against what its answers say, in every shipped table: each item is
/// told by its own question and by no other answer, so the end never names as unknown what an answer on screen told.
/// </summary>
public sealed class KeywordRiddleItemsTests
{
    /// <summary>
    /// Per item and table, the words that tell it: an answer that holds one of them has told the player that item.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string[]>> TellingWords = new()
    {
        ["keyword_u_lamp_out"] = new()
        {
            ["en"] = ["until dawn", "went out", "go out", "all night"],
            ["zh-hans"] = ["亮到天亮", "熄灭", "一整夜", "彻夜"],
            ["zh-hant"] = ["亮到天亮", "熄滅", "一整夜", "徹夜"],
            ["ja"] = ["夜明けまで", "消えた", "一晩じゅう"],
        },
        ["keyword_u_keeper"] = new()
        {
            ["en"] = ["in the lighthouse", "lamp room"],
            ["zh-hans"] = ["守灯人那晚在灯塔上", "他在灯塔", "灯室"],
            ["zh-hant"] = ["守燈人那晚在燈塔上", "他在燈塔", "燈室"],
            ["ja"] = ["灯台にいた", "灯室"],
        },
        ["keyword_u_ferry_light"] = new()
        {
            ["en"] = ["not the lighthouse's", "false light", "false lamp"],
            ["zh-hans"] = ["不在灯塔上", "假灯"],
            ["zh-hant"] = ["不在燈塔上", "假燈"],
            ["ja"] = ["灯台の灯じゃなかった", "偽の灯"],
        },
        ["keyword_u_keeper_saw"] = new()
        {
            ["en"] = ["watched it", "saw the ferry", "see the ferry"],
            ["zh-hans"] = ["看着它", "看见渡船", "看见了"],
            ["zh-hant"] = ["看著它", "看見渡船", "看見了"],
            ["ja"] = ["見ていた", "見た"],
        },
    };

    /// <summary>Whether the text, in the named table's language, tells the item.</summary>
    public static bool Tells(string table, string item, string text) =>
        TellingWords.TryGetValue(item, out var byTable) && byTable[table].Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));

    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void No_answer_tells_an_item_another_question_holds_and_each_item_is_told_by_its_own(string table)
    {
        var texts = ShippedTables.Texts(table);
        var entries = Entries();
        var items = entries.Select(e => e.Item).Where(i => i.Length > 0).ToList();
        // Every question the end needs has an item, and every item is one this table of telling words knows.
        Assert.Equal(entries.Count, items.Count);
        Assert.Equal(TellingWords.Keys.Order(StringComparer.Ordinal), items.Order(StringComparer.Ordinal));
        var faults = new List<string>();
        foreach (var entry in entries)
        {
            var question = texts[entry.Question] ?? "";
            var answer = texts[entry.Answer] ?? "";
            if (!Tells(table, entry.Item, question + " " + answer))
                faults.Add(entry.Item + " is not told by its own question: " + question + " / " + answer);
            foreach (var other in entries.Where(o => o != entry && Tells(table, o.Item, answer)))
                faults.Add(entry.Answer + " (\"" + answer + "\") tells " + other.Item + ", which only " + other.Question + " counts as known");
            var said = texts[entry.Item] ?? "";
            Assert.False(string.IsNullOrWhiteSpace(said), entry.Item + " has no text in " + table);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The riddle's name and the night it tells of leave every item open: the end may name any of them as unknown.</summary>
    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void The_riddles_name_and_opening_tell_no_item_it_may_name_unknown(string table)
    {
        var texts = ShippedTables.Texts(table);
        foreach (var key in new[] { "keyword_story_name", "keyword_story_info" })
        {
            var told = TellingWords.Keys.Where(item => Tells(table, item, texts[key] ?? "")).ToList();
            Assert.True(told.Count == 0, key + " (\"" + texts[key] + "\") already tells " + string.Join(", ", told));
        }
    }

    /// <summary>The shipped riddle's questions in their order: the keys of each question, answer and item.</summary>
    private static List<(string Question, string Answer, string Item)> Entries()
    {
        var path = Path.Combine(ContentLocator.FindRoot()!, "SceneGames", "KeywordStory.asset");
        using var asset = JsonDocument.Parse(File.ReadAllText(path));
        return asset.RootElement.GetProperty("keywordDataList").EnumerateArray()
            .Select(e => (e.GetProperty("question").GetString()!, e.GetProperty("answer").GetString()!,
                e.TryGetProperty("stillUnknown", out var item) ? item.GetString() ?? "" : ""))
            .ToList();
    }
}
