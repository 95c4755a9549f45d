/*
 * Runs SceneCardPictureCheck over two content roots: the shipped one, which must give no faults,
 * and a tiny one built in the temp folder. xUnit makes a new instance for each test case, so the
 * constructor builds that folder afresh each time and Dispose deletes it. It holds two places, a
 * story and two stage scenes; the theory adds the one card prefab that varies and compares the
 * whole fault list. A separate test reads the shipped collection page itself and looks for
 * repeated pictures inside a chapter.
 */
using System.Text.Json.Nodes;
using MistyHarbour.Boot;
using MistyHarbour.Pages.EndingCollection;
using Xunit;

namespace MistyHarbour.Tests.Pages.EndingCollection;

/// <summary>Every scene card of the collection shows the place its scene opens on, or the place it names and the story has.</summary>
public sealed class SceneCardPictureCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "scene-cards-" + Guid.NewGuid().ToString("N")[..8]);

    public SceneCardPictureCheckTests()
    {
        var shipped = ContentLocator.FindRoot()!;
        // PageView stays empty until the theory writes its card there. All four folders must exist
        // first, because File.Copy and File.WriteAllText do not create missing directories.
        foreach (var folder in new[] { "AvgStory/Background", "Pictures/Endings", "Stages/Scenes", "PageView" })
            Directory.CreateDirectory(Path.Combine(root, folder));
        foreach (var place in new[] { "pier_night", "lamp_gallery" })
        {
            File.Copy(Path.Combine(shipped, "AvgStory", "Background", place + ".png"), Path.Combine(root, "AvgStory", "Background", place + ".png"));
            File.Copy(Path.Combine(shipped, "Pictures", "Endings", "scene_" + place + ".png"), Path.Combine(root, "Pictures", "Endings", "scene_" + place + ".png"));
        }
        // The scene's first node has no picture of its own; the line after it stands over the pier at night.
        File.WriteAllText(Path.Combine(root, "AvgStory", "story.json"), """
            { "storyNodeDataList": [
              { "id": "open", "type": 1, "dialogueData": { "text": "a", "backgroundData": { "ctrl": 0, "path": null } } },
              { "id": "", "type": 1, "dialogueData": { "text": "b", "backgroundData": { "ctrl": 1, "path": "pier_night.png" } } } ] }
            """);
        File.WriteAllText(Path.Combine(root, "Stages", "Scenes", "Opens.asset"), """
            { "$type": "StageScene", "pageViewType": "AvgScene", "initDataList": [ { "type": "SetStoryNodeId", "stringValue": "open" } ] }
            """);
        // Film has no SetStoryNodeId entry, so no place can be derived from the story and only the
        // card's cardPlace can supply one.
        File.WriteAllText(Path.Combine(root, "Stages", "Scenes", "Film.asset"), """
            { "$type": "StageScene", "pageViewType": "ContainerView", "initDataList": [ { "type": "SetContainerContentName", "stringValue": "Film" } ] }
            """);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_shipped_scene_cards_show_their_scenes_places()
    {
        Assert.Empty(new SceneCardPictureCheck().Check(ContentLocator.FindRoot()!));
    }

    [Fact]
    public void No_two_scene_cards_of_a_chapter_show_one_picture()
    {
        var page = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "PageView", "EndingCollectionView.prefab")))!;
        var content = Child(Child(page, "ScrollView"), "Content");
        foreach (var chapter in content["children"]!.AsArray())
        {
            // A card without a StageNode, an ending's card and a card without a contentSprite all
            // drop out here. A missing isEnding counts as a scene card, since null is not true.
            var pictures = chapter!["children"]!.AsArray()
                .Select(card => card!["components"]!.AsArray().FirstOrDefault(c => (string?)c!["$type"] == "StageNode")?["data"])
                .Where(data => data != null && data["isEnding"]?.GetValue<bool>() != true)
                .Select(data => (string?)data!["contentSprite"]?["$asset"])
                .Where(asset => asset != null)
                .ToList();
            // Three cards showing two different pictures give 2 against 3 and fail; a chapter with
            // no pictures gives 0 against 0 and passes. The same picture may appear in two
            // chapters, as each is compared alone.
            Assert.True(pictures.Distinct().Count() == pictures.Count,
                (string?)chapter["name"] + " shows one picture on two scene cards: " + string.Join(", ", pictures));
        }
    }

    /// <summary>
    /// Throws when no child has the name, so a renamed node in the page fails the test instead of
    /// leaving nothing checked.
    /// </summary>
    private static JsonNode Child(JsonNode node, string name) =>
        node["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;

    [Theory]
    // the card's scene, the place it names, the picture it shows, the fault (none: it shows its scene)
    [InlineData("Opens", "", "pier_night", null)]
    [InlineData("Opens", "", "lamp_gallery", "shows \"scene_lamp_gallery\", not its scene's place \"pier_night\" (scene_pier_night)")]
    [InlineData("Opens", "lamp_gallery", "lamp_gallery", null)]
    [InlineData("Opens", "lamp_gallery", "pier_night", "shows \"scene_pier_night\", not its scene's place \"lamp_gallery\" (scene_lamp_gallery)")]
    [InlineData("Film", "", "pier_night", "its scene opens on no story line; name the place its card shows (cardPlace)")]
    [InlineData("Film", "harbour", "pier_night", "its place \"harbour\" is not a picture of AvgStory/Background/")]
    [InlineData("Film", "pier_night", "pier_night", null)]
    public void A_scene_card_shows_the_place_its_scene_opens_on_or_the_one_it_names(string scene, string place, string picture, string? fault)
    {
        File.WriteAllText(Path.Combine(root, "PageView", "Collection.prefab"), $$"""
            { "$template": 1, "name": "Collection", "rect": {}, "children": [ { "name": "Card", "rect": {}, "components": [
              { "$type": "StageNode", "cardPlace": "{{place}}", "data": { "displayName": "name", "isEnding": false,
                "targetStageScene": { "$asset": "Stages/Scenes/{{scene}}.asset" }, "contentSprite": { "$asset": "Pictures/Endings/scene_{{picture}}.png" } } } ] } ] }
            """);
        // A faulty card must yield exactly one fault, prefixed with the prefab's path, the JSON
        // path of the component and the card's name, so a second complaint about the same card
        // fails the row too.
        var faults = new SceneCardPictureCheck().Check(root);
        if (fault == null)
            Assert.Empty(faults);
        else
            Assert.Equal(["PageView/Collection.prefab $.children[0].components[0] (Card): " + fault], faults);
    }
}
