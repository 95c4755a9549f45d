using System.Text.Json.Nodes;
using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Windows;

/// <summary>
/// Every window of the shipped rooms, opened by its map event in its room: the lines told while it is open show in
/// the dialogue box (with its name plate), and nothing the player has to reach in the window lies under them or
/// under the room's status display: its buttons and its keys line stand inside the screen and clear of both, the
/// close button on no other button, and a window that does not cover the screen keeps clear of the status display.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomWindowPlaceTests
{
    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>Every room template with the windows it holds, by room id and window name (without "Window_").</summary>
    public static TheoryData<string, string> Windows()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var room = Path.GetFileNameWithoutExtension(file);
            foreach (var name in WindowNames(JsonNode.Parse(File.ReadAllText(file))))
                data.Add(room, name);
        }
        return data;
    }

    private static IEnumerable<string> WindowNames(JsonNode? node)
    {
        if (node is not JsonObject obj)
            yield break;
        if ((string?)obj["name"] is { } name && name.StartsWith("Window_", StringComparison.Ordinal)
            && (obj["components"] as JsonArray)?.Any(c => ((string?)c?["$type"])?.EndsWith("Window", StringComparison.Ordinal) == true) == true)
            yield return name["Window_".Length..];
        foreach (var child in (obj["children"] as JsonArray) ?? [])
        {
            foreach (var inner in WindowNames(child))
                yield return inner;
        }
    }

    [Fact]
    public void The_table_holds_the_windows_of_every_kind_of_room()
    {
        var rooms = Windows().Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);
        foreach (var room in new[] { "PuzzleRoom", "Workbench", "Attic", "Forest", "GhostHall", "WMC3S2R1", "Workshop" })
            Assert.Contains(room, rooms);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_windows_reachable_parts_stand_clear_of_the_lines_and_the_status(string room, string name)
    {
        using var world = new RoomWorld(room, store =>
        {
            // The forest's first entry tells its opening over the whole room; the windows are met after it.
            if (room == "Forest")
                store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        });
        var map = MistyHarbour.Tests.WalkMap.WalkWorld.Room;
        var page = MistyHarbour.Tests.WalkMap.WalkWorld.Page;
        map.ShowWindow("Window_" + name);
        var window = map.OpenedWindows.Single(w => w.Name == "Window_" + name);
        world.Host.Step(3);
        LayoutRebuilder.RebuildDirty();

        var screen = world.World.Pages.Canvas.RectTransform!.WorldRect;
        var lines = DialogueArea(world);
        var status = page.playerStateDisplayer!.SceneObject.ActiveInHierarchy ? page.playerStateDisplayer.RectTransform!.WorldRect : (Rect?)null;

        var reachable = Reachable(window).ToList();
        foreach (var (piece, rect, _) in reachable)
        {
            Assert.True(Inside(rect, screen), room + "/" + name + ": " + piece + " " + rect + " is not wholly on the screen " + screen);
            foreach (var (part, area) in lines)
                Assert.False(rect.Overlaps(area), room + "/" + name + ": " + piece + " " + rect + " lies under the " + part + " " + area);
            if (status is { } hud)
                Assert.False(rect.Overlaps(hud), room + "/" + name + ": " + piece + " " + rect + " lies under the status display " + hud);
        }
        if (window.closeBtn is { SceneObject.ActiveInHierarchy: true } close)
        {
            var closeRect = close.RectTransform!.WorldRect;
            foreach (var (piece, rect, _) in reachable.Where(p => p.Piece != close.SceneObject.Name && !IsWithin(p.Object, close.SceneObject)))
                Assert.False(closeRect.Overlaps(rect), room + "/" + name + ": the close button " + closeRect + " lies on " + piece + " " + rect);
        }
        var shape = window.RectTransform!.WorldRect;
        if (status is { } display && !Covers(shape, screen))
            Assert.False(shape.Overlaps(display), room + "/" + name + ": the window " + shape + " lies under the status display " + display);
        map.HideWindow(window);
    }

    /// <summary>What the player reaches in the window: its shown buttons and its keys line.</summary>
    private static IEnumerable<(string Piece, Rect Rect, SceneObject Object)> Reachable(WalkGameWindow window)
    {
        foreach (var button in window.SceneObject.GetComponentsInChildren<Button>())
        {
            if (button.SceneObject.ActiveInHierarchy && button.RectTransform is { } shape && shape.WorldRect.Width > 0)
                yield return (button.SceneObject.Name, shape.WorldRect, button.SceneObject);
        }
        if (window.SceneObject.FindDescendant("Keys") is { ActiveInHierarchy: true, RectTransform: { } keys } line)
            yield return ("the keys line", keys.WorldRect, line);
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var o = inner; o != null; o = o.Parent)
        {
            if (o == outer)
                return true;
        }
        return false;
    }

    /// <summary>The dialogue box and its name plate, placed on the room's screen as the story screen places them.</summary>
    private static List<(string Part, Rect Area)> DialogueArea(RoomWorld world)
    {
        var resolver = new ContentFolderResolver(Root);
        var areas = new List<(string, Rect)>();
        foreach (var (part, address) in new[] { ("dialogue box", "StoryScreen/TextBox.prefab"), ("name plate", "StoryScreen/NamePlate.prefab") })
        {
            var template = (Template)resolver.Resolve(address, typeof(Template))!;
            var shown = template.Instantiate(world.World.Pages.Canvas);
            world.Host.Step();
            LayoutRebuilder.RebuildDirty();
            var area = shown.RectTransform!.WorldRect;
            Assert.True(area.Width > 0 && area.Height > 0, "the " + part + " has a place: " + area);
            areas.Add((part, area));
            SceneObject.Destroy(shown);
        }
        world.Host.Step();
        return areas;
    }

    private static bool Inside(Rect inner, Rect outer) => ScreenRects.Inside(inner, outer);

    private static bool Covers(Rect shape, Rect screen) => shape.Width >= screen.Width - 1f && shape.Height >= screen.Height - 1f;
}
