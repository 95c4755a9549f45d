using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

public sealed class RoomLayoutContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    private static string Item(string name, float x, float width, string type = "InteractiveItem", string judge = "", string extra = "") => $$"""
        { "name": "{{name}}", "rect": { "sizeDelta": [{{width}}, 300], "anchoredPosition": [{{x}}, 0], "pivot": [0.5, 0] }{{extra}},
          "components": [ { "$type": "{{type}}", "data": { "content": "EnterMap_R2", "interactableJudge": "{{judge}}" } } ] }
        """;

    private void Room(params string[] items) => content.Write("WalkMap/S1/R1.prefab", $$"""
        { "$template": 1, "name": "R1", "rect": {}, "children": [ { "name": "Content", "rect": {}, "children": [
          { "name": "WalkLine", "rect": {}, "children": [ {{string.Join(",", items)}} ] } ] } ] }
        """);

    public static TheoryData<string, string, string> Layouts => new()
    {
        // Side by side, touching at an edge: both can be reached.
        { Item("Door", -100, 200), Item("Stand", 100, 200), "" },
        // A stand over a door: the fault names both and where they stand.
        { Item("Door", -100, 200), Item("Stand", 0, 220), "the items Door (-200 to 0) and Stand (-110 to 110)" },
        // The bolted door and the open one share a place by their conditions.
        { Item("Door", 0, 200), Item("Bolted", 0, 400, judge: "Bolt = 0"), "" },
        // A pick-up goes away once taken.
        { Item("Door", 0, 200), Item("Key", 0, 160, type: "InteractiveItemPickUp"), "" },
        // A hidden one is not there.
        { Item("Door", 0, 200), Item("Spare", 0, 200, extra: ", \"active\": false"), "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Items_that_are_always_there_stand_on_their_own_stretch_of_the_walk_line(string first, string second, string fault)
    {
        Room(first, second);
        var errors = new RoomLayoutContentCheck().Check(content.Path);
        if (fault == "")
            Assert.Empty(errors);
        else
            Assert.Contains(errors, e => e.Contains(fault, StringComparison.Ordinal) && e.StartsWith("WalkMap/S1/R1.prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_rooms_have_no_item_standing_over_another() =>
        Assert.Empty(new RoomLayoutContentCheck().Check(ContentLocator.FindRoot()!));
}
