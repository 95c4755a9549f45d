using System.Text.Json.Nodes;
using Loom;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every shipped room, with the player standing at each of its items in turn: the prompt shown for the item is
/// wholly on the screen, off the player's head, and answers a click where it is drawn; and no button the room or
/// the page keeps on the screen (the bag, the hall's drum, the guest rooms' switch) lies on the item, its prompt
/// or the player's head.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomPromptPlaceTests
{
    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>
    /// Rooms whose own script shows their prompts (the old house's years, the season rooms' guides, the cellar's
    /// hiding, the maze's ways); their prompts come after what it plays first.
    /// </summary>
    private static readonly HashSet<string> ScriptedEntries = new(StringComparer.Ordinal)
    {
        "WMC4S2R1A", "WMC4S2R2A", "SeasonWinter", "SeasonLift", "WorkshopCellar", "MazeRoom",
    };

    public static TheoryData<string> Rooms()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var root = JsonNode.Parse(File.ReadAllText(file));
            if ((root?["components"] as JsonArray)?.Any(c => (string?)c?["$type"] == "WalkMap") == true)
                data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Prompts_stand_on_the_screen_off_the_head_and_clear_of_the_rooms_buttons(string room)
    {
        using var world = new RoomWorld(room, store =>
        {
            if (room == "Forest")
                store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
            // The hall's far door as it is once both ghosts are driven out.
            store.SetFloat("C3S1R2BlockPass1", 1f);
            store.SetFloat("C3S1R2BlockPass2", 1f);
        });
        var map = WalkWorld.Room;
        var page = WalkWorld.Page;
        var player = WalkWorld.Player;
        var screen = world.World.Pages.Canvas.RectTransform!.WorldRect;
        var checkedPrompts = 0;
        Settle(world, page, 900);
        foreach (var item in map.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true))
        {
            if (!item.SceneObject.ActiveInHierarchy || !page.IsGameRunning)
                continue;
            player.Visual.PosX = item.RectTransform.AnchoredPosition.X;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(3);
            if (!Settle(world, page, 300))
                continue;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(2);
            LayoutRebuilder.RebuildDirty();
            var shown = item.data?.interactiveType == InteractiveType.ShowBtnOnPlayer ? player.interactiveButton : item.interactiveBtn;
            if (map.CurrentItem != item || shown is not { SceneObject.ActiveInHierarchy: true } || !page.IsGameRunning)
                continue;
            var prompt = shown.RectTransform!.WorldRect;
            var head = PromptPlacement.HeadOf(player.RectTransform.WorldRect);
            var where = room + "/" + item.SceneObject.Name + ": its prompt " + prompt;
            Assert.True(Inside(prompt, screen), where + " is not wholly on the screen " + screen);
            Assert.False(prompt.Overlaps(head), where + " covers the player's head " + head);
            Assert.Contains(shown.SceneObject, EventSystemHits(prompt.Center));
            foreach (var (name, button) in ScreenButtons(page, map))
            {
                Assert.False(button.Overlaps(prompt), room + ": " + name + " " + button + " lies on the prompt of " + item.SceneObject.Name + " " + prompt);
                Assert.False(button.Overlaps(head), room + ": " + name + " " + button + " lies on the player's head " + head + " at " + item.SceneObject.Name);
                if (IsDoor(item))
                    Assert.False(button.Overlaps(item.RectTransform.WorldRect), room + ": " + name + " " + button + " lies on the door " + item.SceneObject.Name);
            }
            checkedPrompts++;
        }
        if (!ScriptedEntries.Contains(room) && map.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true).Count > 0)
            Assert.True(checkedPrompts > 0, room + ": no item's prompt was met");
    }

    /// <summary>A prompt at the screen's edge is drawn wholly inside it, and lifted off a head it would cover.</summary>
    [Theory]
    [InlineData(-60f, 500f, 12f, 500f)]
    [InlineData(1800f, 500f, 1688f, 500f)]
    [InlineData(900f, 1050f, 900f, 1004f)]
    [InlineData(900f, 420f, 900f, 560f)]
    public void A_prompt_is_moved_inside_the_screen_and_off_the_head(float x, float y, float expectX, float expectY)
    {
        using var host = Loom.Headless.HeadlessHost.Create();
        var screen = new Rect(0, 0, 1920, 1080);
        var figure = new Rect(880, 200, 140, 350);
        var canvasObject = SceneObject.CreateUI("Screen");
        canvasObject.AddComponent<Canvas>();
        var prompt = SceneObject.CreateUI("Prompt", canvasObject).RectTransform!;
        prompt.AnchorMin = prompt.AnchorMax = System.Numerics.Vector2.Zero;
        prompt.Pivot = System.Numerics.Vector2.Zero;
        prompt.SizeDelta = new System.Numerics.Vector2(220, 64);
        prompt.AnchoredPosition = new System.Numerics.Vector2(x, y);
        host.Step();
        LayoutRebuilder.RebuildDirty();
        var origin = prompt.WorldRect.Position - new System.Numerics.Vector2(x, y);

        PromptPlacement.Place(prompt, Shift(screen, origin), Shift(figure, origin), []);

        Assert.Equal(expectX, prompt.AnchoredPosition.X, 1f);
        Assert.Equal(expectY, prompt.AnchoredPosition.Y, 1f);
    }

    /// <summary>Steps until the room runs with no line told and no command waiting; false when it does not within the frames.</summary>
    private static bool Settle(RoomWorld world, MistyHarbour.WalkMap.WalkGame page, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (page.IsGameRunning && !RoomDisplayAside.IsLineTold && page.MapEventList.Count == 0 && !page.IsHandlingMapEvent)
                return true;
            world.Host.Step();
        }
        return false;
    }

    private static Rect Shift(Rect area, System.Numerics.Vector2 by) => new(area.X + by.X, area.Y + by.Y, area.Width, area.Height);

    private static bool IsDoor(InteractiveItem item) =>
        item.data?.content?.Contains(MistyHarbour.WalkMap.WalkGame.EnterMapEventPrefix, StringComparison.Ordinal) == true;

    private static IEnumerable<SceneObject> EventSystemHits(System.Numerics.Vector2 point) =>
        EventSystem.RaycastAll(point).Select(h => h.SceneObject).OfType<SceneObject>().SelectMany(Ancestors);

    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            yield return at;
    }

    /// <summary>The buttons drawn on the screen over the room: the page's bag and the room's own, outside its walk line and windows.</summary>
    private static IEnumerable<(string Name, Rect Rect)> ScreenButtons(MistyHarbour.WalkMap.WalkGame page, MistyHarbour.WalkMap.WalkMap map)
    {
        if (page.bagBtn is { SceneObject.ActiveInHierarchy: true } bag)
            yield return ("the bag button", bag.RectTransform!.WorldRect);
        foreach (var button in map.SceneObject.GetComponentsInChildren<Button>())
        {
            if (Ancestors(button.SceneObject).Contains(map.content!.SceneObject) || button.SceneObject.GetComponentInParent<WalkGameWindow>() != null)
                continue;
            if (CanvasGroup.EffectiveAlpha(button.SceneObject) > 0f)
                yield return (button.SceneObject.Name, button.RectTransform!.WorldRect);
        }
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
