using Loom;
using Loom.Media.Figures;
using Loom.UI;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every shipped room, walked by keys to each of its ends: once the hero stops there and the view has come to
/// rest, his whole figure as drawn stands inside the view, kept a margin of floor off its edge, so he never
/// seems to walk off the screen at a room's end.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomEdgeTests
{
    [Theory]
    [MemberData(nameof(RoomPromptPlaceTests.Rooms), MemberType = typeof(RoomPromptPlaceTests))]
    public void The_hero_stands_whole_on_the_screen_at_either_end_of_the_room(string room)
    {
        using var world = new RoomWorld(room, store =>
        {
            store.SetFloat("C3S1R2BlockPass1", 1f);
            store.SetFloat("C3S1R2BlockPass2", 1f);
            store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        });
        var map = WalkWorld.Room;
        var page = WalkWorld.Page;
        var player = WalkWorld.Player;
        world.Settle();
        // A room that starts with the hero hidden (the cellar's wardrobe) is walked once he has come out of it.
        foreach (var window in map.OpenedWindows.ToList())
            map.HideWindow(window);
        if (player.isHideIn)
            map.TogglePlayerHideState(false);
        world.Settle();
        world.Host.StepUntil(() => page.IsGameRunning, room + " to run", 60 * 15);
        var half = map.content!.Rect.Width / 2f;
        var ends = 0;
        foreach (var (key, side) in new[] { (Key.A, -1f), (Key.D, 1f) })
        {
            // Set down a short walk from the end, then walked to it by the key until he stops.
            player.Visual.PosX = side * (half - 300f);
            map.CameraOnTarget(true, 0f);
            world.Host.Step(2);
            if (!page.IsGameRunning)
                continue;
            world.Driver.KeyDown(key);
            try
            {
                var last = float.NaN;
                for (var frame = 0; frame < 60 * 10 && player.Visual.PosX != last; frame += 10)
                {
                    last = player.Visual.PosX;
                    world.Host.Step(10);
                }
            }
            finally
            {
                world.Driver.KeyUp(key);
            }
            // An end that is a way out (the pier's) is left by, not stood at.
            if (!page.IsGameRunning)
                continue;
            world.Host.StepUntil(() => map.CameraHasArrived, room + ": the view to come to rest", 60 * 5);
            world.Host.Step();
            LayoutRebuilder.RebuildDirty();
            var view = map.View!.WorldRect;
            var perUnit = view.Width / map.View.Rect.Width;
            var kept = new Rect(view.X + RoomEnds.Margin * perUnit, view.Y, view.Width - 2f * RoomEnds.Margin * perUnit, view.Height);
            var drawn = player.SceneObject.GetComponentsInChildren<UIFigure>().Select(f => f.DrawnWorldRect()).OfType<Rect>().ToList();
            Assert.NotEmpty(drawn);
            foreach (var figure in drawn)
            {
                Assert.True(figure.XMin >= kept.XMin - 0.5f && figure.XMax <= kept.XMax + 0.5f,
                    room + ": at the " + (side > 0 ? "right" : "left") + " end (" + player.Visual.PosX + ") the hero is drawn at " + figure
                    + ", not " + RoomEnds.Margin + " inside the view " + view);
            }
            ends++;
        }
        Assert.True(ends > 0, room + ": no end walked to");
    }
}
