using System.Numerics;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The hedge maze's ways as the shipped game draws them: walked up to, a way's plate shows its words on the
/// screen, readable over the plate, with its arrow above.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MazePlateLookTests
{
    [Fact]
    public void Walked_up_to_the_first_rooms_way_its_plate_shows_its_words_on_screen()
    {
        using var game = new ShippedGame("maze-plates", beforeBoot: () => TimingRoomsDemo.ShowWhenReady("maze"), agree: false);
        game.WaitForLook(() => PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMapName: "MazeRoom" } && !game.Pages.clickBlocker!.ActiveSelf,
            "the maze");
        var room = ShippedGame.Room;
        game.Driver.KeyDown(Key.D);
        try
        {
            game.Host.StepUntil(() => room.CurrentItem?.interactiveBtn?.SceneObject.ActiveInHierarchy == true, "the way on the right", 60 * 20);
        }
        finally
        {
            game.Driver.KeyUp(Key.D);
        }
        game.Host.StepSeconds(1);

        var plate = room.CurrentItem!.interactiveBtn!;
        const string words = "往右走";
        Assert.True(game.Driver.IsShown(words), "the way's words are not drawn");
        var calls = UIDrawPass.Record().Calls;
        // The plate's words; the way's sign on the hedge says the same.
        var text = calls.OfType<TextCall>().Single(c => c.Text.Text == words && c.Source.SceneObject.GetComponentInParent<Button>() == plate);
        Assert.True(text.Text.Color.A > 0.9f, "the words are faded");
        var at = text.Text.Origin;
        Assert.InRange(at.X, 0f, 1920f);
        Assert.InRange(at.Y, 0f, 1080f);
        // Drawn after the plate's own picture, over it, and within it.
        var plateQuad = calls.Select((c, i) => (c, i)).Single(p => p.c is QuadCall q && q.Quad.Source.SceneObject == plate.SceneObject);
        Assert.True(calls.ToList().IndexOf(text) > plateQuad.i, "the plate is drawn over its words");
        var bounds = plate.RectTransform.WorldRect;
        Assert.True(bounds.Contains(at + new Vector2(1f, -text.Text.Ascent * 0.5f)), "the words stand off their plate: " + at + " " + bounds);
    }
}
