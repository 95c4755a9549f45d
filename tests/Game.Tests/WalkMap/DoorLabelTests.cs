using System.Text.Json.Nodes;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every door of the shipped rooms says where it leads: the label of an item that enters another room names that
/// room in the source language, and the one that ends a walk says it goes home or leaves the place (the pier's way
/// out ends the walk home on a free day and leads on into the night's watch on the second). Doors between the rooms of one
/// place (the round floor's turns, the old house's rooms) say the way instead and are passed over.
/// </summary>
public sealed class DoorLabelTests
{
    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>What each room is called, as a door's label must name it (a room of another scene may be named by its place).</summary>
    private static readonly Dictionary<string, string[]> RoomNames = new(StringComparer.Ordinal)
    {
        ["Lighthouse"] = ["储藏室", "灯塔"],
        ["StoreCellar"] = ["地窖"],
        ["LampGallery"] = ["灯廊"],
        ["Workshop"] = ["工作间"],
        ["WorkshopCellar"] = ["地窖"],
        ["PuzzleRoom"] = ["机关室"],
        ["Workbench"] = ["工作台"],
        ["Boathouse"] = ["船屋"],
        ["GhostHall"] = ["大厅"],
        ["C4S5R1A"] = ["客房"],
        ["MazeRoom"] = ["迷宫"],
        ["Forest"] = ["树林"],
        ["Attic"] = ["阁楼"],
        ["SeasonLift"] = ["电梯间"],
        ["SeasonWinter"] = ["冬之间"],
        ["RoundFloor1"] = ["环廊"],
        ["WMC4S2R1B"] = ["老宅"],
        ["WMC3S2R2"] = ["楼道"],
    };

    /// <summary>The places whose rooms open into one another; a door between two of them says the way.</summary>
    private static readonly string[] Places = ["RoundFloor", "WMC4S2R"];

    public sealed record Door(string Room, string Name, string Content, string? LabelKey);

    public static TheoryData<string, string, string, string> Doors()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var room = Path.GetFileNameWithoutExtension(file);
            foreach (var door in ItemsOf(room, JsonNode.Parse(File.ReadAllText(file))))
            {
                if (door.LabelKey != null && (Target(door.Content) != null || door.Content.Contains("SetFloat_WalkGameFinish_1", StringComparison.Ordinal)))
                    data.Add(room, door.Name, door.Content, door.LabelKey);
            }
        }
        return data;
    }

    /// <summary>The room an item's commands enter, or none.</summary>
    private static string? Target(string content) =>
        content.Split(';').Select(c => c.Trim()).FirstOrDefault(c => c.StartsWith("EnterMap_", StringComparison.Ordinal))?["EnterMap_".Length..].Split('_')[0];

    private static IEnumerable<Door> ItemsOf(string room, JsonNode? node)
    {
        if (node is not JsonObject obj)
            yield break;
        if (obj["components"] is JsonArray components)
        {
            foreach (var component in components.OfType<JsonObject>())
            {
                if ((string?)component["$type"] != "InteractiveItem" || component["data"]?["content"] is not JsonValue content)
                    continue;
                var button = (obj["children"] as JsonArray)?.OfType<JsonObject>()
                    .FirstOrDefault(c => (c["components"] as JsonArray)?.Any(k => (string?)k?["$type"] == "Button") == true);
                yield return new Door(room, (string?)obj["name"] ?? "", (string?)content ?? "", button == null ? null : LabelKey(button));
            }
        }
        if (obj["children"] is JsonArray children)
        {
            foreach (var child in children)
            {
                foreach (var door in ItemsOf(room, child))
                    yield return door;
            }
        }
    }

    private static string? LabelKey(JsonNode? node)
    {
        if (node is not JsonObject obj)
            return null;
        foreach (var component in (obj["components"] as JsonArray)?.OfType<JsonObject>() ?? [])
        {
            if ((string?)component["$type"] == "Localizer_Text")
                return (string?)component["args"]?[0]?["key"];
        }
        return (obj["children"] as JsonArray)?.Select(LabelKey).FirstOrDefault(k => k != null);
    }

    private static bool SamePlace(string a, string b) =>
        Places.Any(p => a.StartsWith(p, StringComparison.Ordinal) && b.StartsWith(p, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Doors))]
    public void Every_door_label_names_where_it_leads(string room, string door, string content, string labelKey)
    {
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "Language", "zh-hans.json")))!.AsObject();
        var label = (string?)texts[labelKey] ?? labelKey;
        if (Target(content) is not { } target)
        {
            Assert.True(label.Contains('家', StringComparison.Ordinal) || label.StartsWith("离开", StringComparison.Ordinal),
                room + "/" + door + " ends the walk but says \"" + label + "\"");
            return;
        }
        if (SamePlace(room, target))
            return;
        var names = RoomNames.TryGetValue(target, out var known) ? known
            : RoomNames.Where(r => SamePlace(r.Key, target)).SelectMany(r => r.Value).ToArray();
        Assert.True(names.Length > 0, "no name is known for the room " + target + " that " + room + "/" + door + " leads to");
        Assert.True(names.Any(n => label.Contains(n, StringComparison.Ordinal)),
            room + "/" + door + " leads to " + target + " (" + string.Join(" or ", names) + ") but says \"" + label + "\"");
    }

    [Fact]
    public void The_doors_of_every_room_are_found()
    {
        var doors = Doors().Select(row => (string)row[0] + "/" + (string)row[1]).ToHashSet(StringComparer.Ordinal);
        Assert.True(doors.Count > 40, "only " + doors.Count + " doors");
        Assert.Contains("Pier/Exit", doors);
        Assert.Contains("Forest/BackDoor", doors);
    }
}
