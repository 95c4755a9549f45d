using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using MistyHarbour.Tests.Pages.Bag;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>
/// A clue the board offers is one the player has met: in every table its name stands in the words the story
/// shows (a line, an option, a chat message) or is the name of an item a room hands over with its notice. An item
/// the story puts in the bag without a word counts for nothing until a line names it.
/// </summary>
public sealed partial class ClueBranchWordsTests
{
    private static readonly string Root = ContentLocator.FindRoot()!;

    [GeneratedRegex("\"desc\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex ChatText();

    /// <summary>The name keys of every clue of the board's chapters.</summary>
    private static List<string> ClueNames() =>
        Directory.GetFiles(Path.Combine(Root, "ClueCollection"), "Chapter_*.prefab")
            .SelectMany(file => Nodes(JsonNode.Parse(File.ReadAllText(file))))
            .ToList();

    private static IEnumerable<string> Nodes(JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            if ((string?)obj["$type"] == "ClueNode" && (string?)obj["displayName"] is { Length: > 0 } name)
                yield return name;
            foreach (var (_, child) in obj)
            {
                foreach (var found in Nodes(child))
                    yield return found;
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                foreach (var found in Nodes(child))
                    yield return found;
            }
        }
    }

    /// <summary>What the player reads in a table: the story's lines and options, the chats, the names of the rooms' pick-ups.</summary>
    private static List<string> MetWords(Dictionary<string, string?> table)
    {
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(Root, "AvgStory", "story.json")));
        var keys = new List<string>();
        foreach (var node in story.storyNodeDataList)
        {
            if (node.dialogueData?.text is { Length: > 0 } line)
                keys.Add(line);
            keys.AddRange(node.optionViewData?.optionDataList.Select(o => o.text ?? "") ?? []);
        }
        keys.AddRange(ChatText().Matches(File.ReadAllText(Path.Combine(Root, "Chat", "PlayerChatData.asset"))).Select(m => m.Groups[1].Value));
        var roomItems = PickedItemsInBagTests.GivenItems().Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "Stages", "Items"), "*.asset"))
        {
            var item = JsonNode.Parse(File.ReadAllText(file))!;
            if (roomItems.Contains((string?)item["id"] ?? "") && (string?)item["itemName"] is { Length: > 0 } name)
                keys.Add(name);
        }
        return keys.Select(k => table.TryGetValue(k, out var text) && text != null ? text : k).ToList();
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void Every_clue_the_board_offers_is_named_in_words_the_player_has_read(string language)
    {
        var table = ShippedTables.Texts(language);
        var met = MetWords(table);
        var unmet = ClueNames()
            .Select(key => (key, name: table[key]!))
            .Where(clue => !met.Any(words => words.Contains(clue.name, StringComparison.OrdinalIgnoreCase)))
            .Select(clue => clue.key + " \"" + clue.name + "\"")
            .ToList();
        Assert.True(unmet.Count == 0, language + ": clues the story never names: " + string.Join(", ", unmet));
    }
}
