using System.Text.Json.Nodes;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The way-out door's picture carries a sign board (standing above the door, clear of the player who stands at
/// it): in every room that shows it, the board has its words on it, in the player's language, so a player can
/// read where the door leads.
/// </summary>
public sealed class ExitSignTests
{
    private const string SignedDoor = "Pictures/WalkMap/exit.png";

    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>Each room template that shows the signed door.</summary>
    private static List<string> RoomFiles() =>
        Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories)
            .Where(file => File.ReadAllText(file).Contains(SignedDoor, StringComparison.Ordinal))
            .Select(file => Path.GetRelativePath(Root, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public static TheoryData<string> Rooms() => new(RoomFiles());

    [Fact]
    public void The_pier_and_the_other_ways_out_show_the_signed_door()
    {
        var rooms = RoomFiles();
        Assert.Contains("WalkMap/Pier/Pier.prefab", rooms);
        Assert.True(rooms.Count >= 3, string.Join(", ", rooms));
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_signed_door_has_words_on_its_sign(string room)
    {
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "Language", "zh-hans.json")))!.AsObject();
        var doors = Nodes(JsonNode.Parse(File.ReadAllText(Path.Combine(Root, room)))).Where(ShowsSignedDoor).ToList();
        Assert.NotEmpty(doors);
        foreach (var door in doors)
        {
            var keys = Nodes(door).Skip(1)
                .SelectMany(child => Components(child).Where(c => (string?)c!["$type"] == "Localizer_Text"))
                .Select(c => (string?)c!["args"]?[0]?["key"])
                .ToList();
            var key = Assert.Single(keys);
            Assert.True(key != null && texts[key] is JsonValue word && ((string?)word)?.Length > 0, room + ": the sign names \"" + key + "\", which says nothing");
        }
    }

    private static bool ShowsSignedDoor(JsonNode node) =>
        Components(node).Any(c => (string?)c!["$type"] == "Image" && (string?)c!["Sprite"]?["$asset"] == SignedDoor);

    private static IEnumerable<JsonNode> Components(JsonNode? node) => node?["components"]?.AsArray().OfType<JsonNode>() ?? [];

    private static IEnumerable<JsonNode> Nodes(JsonNode? node)
    {
        if (node == null)
            yield break;
        yield return node;
        foreach (var child in node["children"]?.AsArray() ?? [])
        {
            foreach (var inner in Nodes(child))
                yield return inner;
        }
    }
}
