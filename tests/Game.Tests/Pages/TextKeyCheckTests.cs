/*
 * Exercises TextKeyCheck on a small content folder that CheckWithout writes into a temporary
 * directory, with one text for each kind of place the check reads. The four language tables there
 * are built from the Translated list, and one chosen key can be left out of the English one, so
 * that a run yields faults for that key alone. Code texts come from CheckedCodeTexts, found
 * through this assembly, and component texts from MarkedTexts and its MarkedLine entries, named by
 * a prefab in the folder. One test leaves the fixture aside and runs the check over the shipped
 * content.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Code keys of this test assembly, checked like the game's own.</summary>
internal static class CheckedCodeTexts
{
    /// <summary>
    /// The check reports this text by the type's full name and the field name, so renaming or
    /// moving either breaks the expected places further down.
    /// </summary>
    [TextKey]
    public const string Greeting = "code_greeting";

    /// <summary>
    /// The text is the dictionary's value, not its key 1. A fault names the field only, with no
    /// entry, as the code_farewell row expects.
    /// </summary>
    [TextKey]
    public static readonly IReadOnlyDictionary<int, string> Farewells = new Dictionary<int, string> { [1] = "code_farewell" };
}

/// <summary>A component that only marks its texts: it computes none and lists none by hand.</summary>
public sealed class MarkedTexts : Loom.Component
{
    /// <summary>
    /// With this key missing, the check names the component in the prefab, while ContentTextKeys.Of
    /// names the field itself, "line".
    /// </summary>
    [TextKey]
    public string line = "";

    /// <summary>
    /// The list carries no mark of its own: its texts are reached by going into the entries, which
    /// gives names such as "lines[1].text".
    /// </summary>
    public List<MarkedLine> lines = new();

    /// <summary>
    /// Left unmarked on purpose: the fixture sets it to "plain", which no table holds, so reading
    /// it as a text would add a fault to the fixture's runs.
    /// </summary>
    public string notAText = "";
}

/// <summary>Plain data a component carries, with a marked text.</summary>
public sealed class MarkedLine
{
    /// <summary>
    /// An entry whose text is blank is skipped, but it still counts for the index of those after
    /// it.
    /// </summary>
    [TextKey]
    public string text = "";
}

public sealed class TextKeyCheckTests : IDisposable
{
    /// <summary>The keys every table of a fixture holds: one for each kind of place a text is used.</summary>
    private static readonly string[] Translated =
    [
        "stage_name", "scene_name", "item_name", "item_desc", "map_name", "area_name", "area_info", "soup_name",
        "soup_info", "soup_end", "keyword", "soup_q", "soup_a", "line_text", "role_name", "option_text",
        "authored_key", "code_greeting", "code_farewell", "marked_line", "marked_entry",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    /// <summary>
    /// Takes an address relative to the root, creates the folders it needs and overwrites a file
    /// that is already there.
    /// </summary>
    private void Write(string address, string text)
    {
        var path = Path.Combine(root.Path, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Content that uses one text of each kind; <paramref name="untranslated"/> is left out of the English table.</summary>
    private IReadOnlyList<string> CheckWithout(string untranslated)
    {
        // Only the "en" table is filtered. With "keyword" left out it holds 20 keys and the other
        // three hold 21; a name that is not in Translated leaves the four tables equal.
        foreach (var code in new[] { "zh-hans", "zh-hant", "en", "ja" })
        {
            var keys = Translated.Where(k => code != "en" || k != untranslated).Select(k => $"\"{k}\": \"…\"");
            Write("Language/" + code + ".json", "{ " + string.Join(", ", keys) + " }");
        }
        Write("Stages/Lines/Line.asset", """{ "$type": "StageLine", "displayName": "stage_name" }""");
        Write("Stages/Scenes/Scene.asset", """{ "$type": "StageScene", "displayName": "scene_name" }""");
        Write("Stages/Items/Item.asset", """{ "$type": "ItemDefine", "id": "item", "itemName": "item_name", "description": "item_desc" }""");
        Write("WalkMap/MapConfigData.asset", """
            { "$type": "MapConfigData", "mapConfigDataHub": { "sceneConfigDataList": [
              { "sceneId": "Pier", "mapName": "map_name", "areaName": "area_name", "areaInfo": "area_info" } ] } }
            """);
        Write("SceneGames/Soup.asset", """
            { "$type": "TurtleSoupStoryData", "storyName": "soup_name", "storyInfo": "soup_info", "storyEnd": "soup_end",
              "keywordDataList": [ { "keywordList": [ "keyword" ], "question": "soup_q", "answer": "soup_a" } ] }
            """);
        // The text line_text stands in two nodes, so its absence must give two faults. The role
        // "[玩家]" of node b is in no table and must not be reported, which is why role_name is
        // expected at index 0 and 2 only.
        Write("Story/story.json", """
            { "version": "V0.2", "storyNodeDataList": [
              { "id": "a", "type": 1, "dialogueData": { "text": "line_text", "role": "role_name" } },
              { "id": "b", "type": 1, "dialogueData": { "text": "line_text", "role": "[玩家]" } },
              { "id": "c", "type": 2, "optionViewData": { "roleName": "role_name", "optionDataList": [ { "text": "option_text" } ] } } ] }
            """);
        // Only authored_key is a table key here. The literal parameter and ROLENAME are in no
        // table, so the passing test also proves that they are not taken for missing texts.
        Write("UI/Label.prefab", """
            { "$template": 1, "name": "Label", "rect": {},
              "components": [ { "$type": "Label" }, { "$type": "Localizer_Text", "args": [ { "key": "authored_key" }, { "paramArr": [ "literal" ] }, { "key": "ROLENAME" } ] } ] }
            """);
        Write("UI/Marked.prefab", """
            { "$template": 1, "name": "Marked", "rect": {},
              "components": [ { "$type": "MarkedTexts", "line": "marked_line", "lines": [ { "text": "" }, { "text": "marked_entry" } ], "notAText": "plain" } ] }
            """);
        // Handing over this assembly brings the marked fields of CheckedCodeTexts into the check.
        return TextKeyCheck.Check(root.Path, [typeof(CheckedCodeTexts).Assembly]);
    }

    [Fact]
    public void The_shipped_content_shows_only_texts_of_every_table() =>
        Assert.Empty(new TextKeyCheck().Check(ContentLocator.FindRoot()!));

    [Fact]
    public void Content_with_every_text_translated_passes() => Assert.Empty(CheckWithout(""));

    [Fact]
    public void A_component_that_only_marks_its_texts_has_them_read_in_order_with_blanks_and_unmarked_fields_left_out()
    {
        // Makes sure the texts below are found by their marks, as the component does not list them
        // itself.
        Assert.False(typeof(ILocalizationDataHolder).IsAssignableFrom(typeof(MarkedTexts)));
        var texts = new MarkedTexts { line = "marked_line", lines = [new() { text = "" }, new() { text = "marked_entry" }], notAText = "plain" };

        // The second entry keeps index 1 although the blank entry before it is left out.
        Assert.Equal([new("line", "marked_line"), new("lines[1].text", "marked_entry")], ContentTextKeys.Of(texts));
    }

    [Theory]
    [InlineData("stage_name", "Stages/Lines/Line.asset displayName")]
    [InlineData("scene_name", "Stages/Scenes/Scene.asset displayName")]
    [InlineData("item_name", "Stages/Items/Item.asset itemName")]
    [InlineData("item_desc", "Stages/Items/Item.asset description")]
    [InlineData("map_name", "WalkMap/MapConfigData.asset mapConfigDataHub.sceneConfigDataList[0].mapName")]
    [InlineData("area_name", "WalkMap/MapConfigData.asset mapConfigDataHub.sceneConfigDataList[0].areaName")]
    [InlineData("area_info", "WalkMap/MapConfigData.asset mapConfigDataHub.sceneConfigDataList[0].areaInfo")]
    [InlineData("soup_name", "SceneGames/Soup.asset storyName")]
    [InlineData("soup_end", "SceneGames/Soup.asset storyEnd")]
    [InlineData("keyword", "SceneGames/Soup.asset keywordDataList[0].keywordList[0]")]
    [InlineData("soup_a", "SceneGames/Soup.asset keywordDataList[0].answer")]
    [InlineData("line_text", "Story/story.json index=0 \"a\" text", "Story/story.json index=1 \"b\" text")]
    [InlineData("role_name", "Story/story.json index=0 \"a\" role", "Story/story.json index=2 \"c\" role")]
    [InlineData("option_text", "Story/story.json index=2 \"c\" option 0")]
    [InlineData("authored_key", "UI/Label.prefab $.components[1] (Localizer_Text)")]
    [InlineData("marked_line", "UI/Marked.prefab $.components[0] (MarkedTexts)")]
    [InlineData("marked_entry", "UI/Marked.prefab $.components[0] (MarkedTexts)")]
    [InlineData("code_greeting", "code MistyHarbour.Tests.Pages.CheckedCodeTexts.Greeting")]
    [InlineData("code_farewell", "code MistyHarbour.Tests.Pages.CheckedCodeTexts.Farewells")]
    public void A_text_one_table_lacks_is_refused_naming_where_it_is_used_the_key_and_the_table(string key, params string[] places)
    {
        var faults = CheckWithout(key);

        // Compares the whole list, so an extra fault, a missing place or another order fails as
        // well.
        Assert.Equal(places.Select(p => p + ": the text \"" + key + "\" is missing from the language tables en"), faults);
    }
}
