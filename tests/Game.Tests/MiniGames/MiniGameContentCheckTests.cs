/*
 * Runs MiniGameContentCheck over a content folder and reads the fault texts it returns, where an
 * empty result is a pass. One test checks the shipped content; the others write a single
 * Room.prefab into a temporary folder that belongs to that test alone.
 */
using MistyHarbour.Boot;
using MistyHarbour.MiniGames;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

public sealed class MiniGameContentCheckTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    private void Template(string components) =>
        File.WriteAllText(Path.Combine(root.Path, "Room.prefab"), $$"""{ "$template": 1, "name": "Room", "rect": {}, "components": [ {{components}} ] }""");

    [Fact]
    public void The_shipped_games_carry_what_they_need() => Assert.Empty(new MiniGameContentCheck().Check(ContentLocator.FindRoot()!));

    [Fact]
    public void A_hiding_scene_without_its_blood_overlay_is_refused()
    {
        // Starting from the shipped scene and removing one field ties the expected fault to
        // bloodEffect, since everything else is as shipped.
        var shipped = File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "WalkMap", "Lighthouse", "WorkshopCellar.prefab"));
        var json = System.Text.Json.Nodes.JsonNode.Parse(shipped)!;
        var window = json["children"]!.AsArray().First(c => (string?)c!["name"] == "Window_MonsterHide")!;
        window["components"]!.AsArray().First(c => (string?)c!["$type"] == "MonsterHideGame")!.AsObject().Remove("bloodEffect");
        File.WriteAllText(Path.Combine(root.Path, "Room.prefab"), json.ToJsonString());

        var faults = new MiniGameContentCheck().Check(root.Path);

        Assert.Contains(faults, f => f.Contains("(MonsterHideGame): needs bloodEffect", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bare_hiding_scene_is_refused()
    {
        Template("""{ "$type": "MonsterHideGame" }""");
        // Only the beginning of the list of needs is matched, so more missing fields may follow
        // walkMap in the message.
        Assert.Contains(new MiniGameContentCheck().Check(root.Path), f => f.Contains("(MonsterHideGame): needs bgm, finishBgm, walkMap", StringComparison.Ordinal));
    }
}
