using System.Text.Json;
using Loom;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every window of the demo's rooms (a puzzle, a mini-game, a close-up), shown in its room at 1920x1080: no two of
/// its controls share a click area, nor one of them with the save and menu buttons over the room.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomWindowOverlapTests
{
    public static TheoryData<string> RoomsWithWindows()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("\"Window_", StringComparison.Ordinal))
                continue;
            using var json = JsonDocument.Parse(text);
            if (Names(json.RootElement).Any(n => n.StartsWith(PanelGroundCheck.WindowPrefix, StringComparison.Ordinal)) && EntryOf(json.RootElement) is { } entry)
                data.Add(Path.GetFileNameWithoutExtension(file) + "_" + entry);
        }
        return data;
    }

    /// <summary>The room's first way in (a "From…" point of its walk line), else its start.</summary>
    internal static string? EntryOf(JsonElement node)
    {
        string? start = null;
        foreach (var name in Names(node))
        {
            if (name.StartsWith("From", StringComparison.Ordinal))
                return name;
            if (name == "Start")
                start = name;
        }
        return start;
    }

    internal static IEnumerable<string> Names(JsonElement node)
    {
        if (node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
            yield return n.GetString()!;
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                foreach (var name in Names(child))
                    yield return name;
            }
        }
    }

    [Theory]
    [MemberData(nameof(RoomsWithWindows))]
    public void No_two_controls_of_a_room_window_or_the_buttons_over_the_room_share_a_click_area(string entry)
    {
        // The forest as a room already met: its first entry's overview would hold the walk.
        using var room = new RoomWorld(entry, store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        var pages = room.World.Pages.Pages;
        pages.saveBtn!.SceneObject.SetActive(true);
        pages.menuBtn!.SceneObject.SetActive(true);
        room.Host.Step();
        SceneObject[] above = [pages.saveBtn.SceneObject, pages.menuBtn.SceneObject];

        var windows = WalkWorld.Room.SceneObject.GetComponentsInChildren<Transform>(true).Select(t => t.SceneObject)
            .Where(o => o.Name.StartsWith(PanelGroundCheck.WindowPrefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(windows);
        var faults = new List<string>();
        var controls = 0;
        foreach (var window in windows)
        {
            var was = window.ActiveSelf;
            window.SetActive(true);
            room.Host.Step();
            controls += ButtonOverlapCheck.Controls(window).Count();
            faults.AddRange(ButtonOverlapCheck.Check(window, above).Select(f => window.Name + ": " + f));
            // The panels a window shows part-way (a hint, a step of its game), each shown in turn.
            foreach (var panel in ButtonOverlapCheck.HiddenPanels(window).ToList())
            {
                panel.SetActive(true);
                room.Host.Step();
                controls += ButtonOverlapCheck.Controls(panel).Count();
                faults.AddRange(ButtonOverlapCheck.Check(window, above).Select(f => window.Name + " with " + panel.Name + " shown: " + f));
                panel.SetActive(false);
            }
            window.SetActive(was);
            room.Host.Step();
        }
        // A room whose windows hold buttons has them checked shown (some windows only show words: a loading card).
        var buttons = windows.Sum(w => w.GetComponentsInChildren<Loom.UI.Selectable>(true)
            .Count(b => b.SceneObject.GetComponent<Loom.UI.Graphic>() is { RaycastTarget: true }));
        Assert.True(buttons == 0 || controls > 0, "no window of " + entry + " shows a control to check");
        Assert.Equal("", string.Join("\n", faults));
    }
}
