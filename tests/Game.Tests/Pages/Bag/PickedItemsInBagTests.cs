using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

/// <summary>
/// Whatever a room gives the player is a bag item the bag lists: every pick-up of the shipped rooms and every
/// command of a room's object or the story that sets or adds to an item's count names an item of the catalogue,
/// and a store holding it lists it under one of the bag's tabs.
/// </summary>
public sealed partial class PickedItemsInBagTests
{
    private static readonly string Root = ContentLocator.FindRoot()!;

    private static DataDefine Content() =>
        (DataDefine)new ContentFolderResolver(Root).Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!;

    // Item ids may hold "_" ("lamp_wick"): the count is the number after the last one.
    [GeneratedRegex(@"(?:SetFloat|AddFloat)_([A-Za-z0-9_]+)_[1-9]")]
    private static partial Regex CountCommand();

    /// <summary>Each item a room or the story gives, with where it is given.</summary>
    public static TheoryData<string, string> GivenItems()
    {
        var items = Content().itemDefineList.Where(i => i != null).Select(i => i.id).ToHashSet(StringComparer.Ordinal);
        var given = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var files = Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories)
            .Append(Path.Combine(Root, "AvgStory", "story.json"));
        foreach (var file in files)
        {
            var where = Path.GetRelativePath(Root, file).Replace('\\', '/');
            foreach (var id in PickUpIds(JsonNode.Parse(File.ReadAllText(file))))
                given.TryAdd(id, where);
            foreach (Match match in CountCommand().Matches(File.ReadAllText(file)))
            {
                if (items.Contains(match.Groups[1].Value))
                    given.TryAdd(match.Groups[1].Value, where);
            }
        }
        // The forest's bamboo is cut by its own button, which the room's play answers with the item.
        given.TryAdd(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_Bamboo, "the forest's bamboo");
        var data = new TheoryData<string, string>();
        foreach (var (id, where) in given)
            data.Add(id, where);
        return data;
    }

    private static IEnumerable<string> PickUpIds(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (PickUpId(obj) is { Length: > 0 } id)
                    yield return id;
                foreach (var (_, child) in obj)
                {
                    foreach (var found in PickUpIds(child))
                        yield return found;
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    foreach (var found in PickUpIds(child))
                        yield return found;
                }
                break;
        }
    }

    /// <summary>
    /// The item a room object picks up, in each of the three forms a room may use: the item the player stands at,
    /// the button of its own, and the object whose content is the item.
    /// </summary>
    private static string? PickUpId(JsonObject obj) => (string?)obj["$type"] switch
    {
        "InteractiveItemPickUp" or "PickUpItem" => (string?)obj["id"],
        "InteractiveObjectPlus" when (string?)obj["contentType"] == "GetItem" => (string?)obj["itemId"],
        _ => null,
    };

    [Fact]
    public void Every_form_of_pick_up_is_found_with_ids_that_hold_an_underscore()
    {
        // The store cellar picks up by all three forms: the matches it stands at, the wick's button, the rope's object.
        var given = GivenItems().Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);
        Assert.Subset(given, new HashSet<string>(StringComparer.Ordinal) { "matches", "lamp_wick", "rope" });
    }

    [Fact]
    public void The_rooms_give_the_storm_lantern_the_bear_the_axe_and_the_bamboo()
    {
        var given = GivenItems().Select(row => (string)row[0]).ToList();
        Assert.Subset(given.ToHashSet(), new HashSet<string> { "pierLantern", "WMC4S2Bear", "WMC5S1R1Axe", "WMC5S1R1Bamboo" });
    }

    [Theory]
    [MemberData(nameof(GivenItems))]
    public void Every_given_item_is_listed_in_a_tab_of_the_bag(string id, string givenIn)
    {
        var catalogue = ItemCatalogue.Index(Content().itemDefineList);
        Assert.True(catalogue.ContainsKey(id), givenIn + " gives \"" + id + "\", which is no item of the bag");
        var store = new PlayerData();
        store.SetFloat(id, 1f);

        var held = BagView.ListHeld(store, catalogue);

        var listed = Assert.Single(held);
        Assert.Equal(id, listed.id);
        Assert.Contains(listed.tag, ItemContentCheck.BagTags);
    }
}
