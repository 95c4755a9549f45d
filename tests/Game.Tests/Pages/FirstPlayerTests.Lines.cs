using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A line spoken in a room leaves the room's figures in sight: the speaker's portrait stands aside from the
/// walking figure, and the room's heartbeat meter is not under the story's buttons.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static List<Rect> Quads(SceneObject root) =>
        UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => Under(c.Source, root) && c.Quad.Color.A > 0f).Select(c => Bounds(c.Quad)).ToList();

    [Fact]
    public void A_line_spoken_in_a_room_leaves_the_walking_figure_and_the_heartbeat_in_sight()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "WorkshopDoor", "Workshop");
        // The chest by the left wall: the figure stands where the speaker's portrait is drawn, and the chest
        // says what it is over its open window.
        var chest = Open(game, "Chest");
        var avg = GameManager.inst!.avgPlayer!;
        game.Host.StepUntil(() => avg.IsTelling && StoryScreen.Keys.LineWaits, "the chest's words", 600);
        WaitForWholeLine(game);
        game.Host.StepSeconds(1);
        var portraits = StoryScreen.portraitDisplayer!.SceneObject;
        game.Host.StepUntil(() => portraits.GetComponentsInChildren<PortraitItem>(false).Any(p => p.Alpha >= 1f), "the speaker's portrait", 600);

        var portrait = Quads(portraits);
        var figure = Quads(Room.GetPlayer()!.SceneObject);
        Assert.NotEmpty(portrait);
        Assert.NotEmpty(figure);
        var covers = Cross(portrait, figure);
        Assert.False(covers, "the portrait at " + string.Concat(portrait) + " covers the figure at " + string.Concat(figure));
        Assert.False(Cross(portrait, Quads(chest.SceneObject)), "the portrait covers the chest's window");

        // The room's heartbeat meter has its own corner, clear of the story's buttons.
        var heart = ShippedGame.Page.heartBeatCtrl!.SceneObject.RectTransform!.WorldRect;
        foreach (var button in new Component?[] { StoryScreen.controlPanel!.skipBtn, StoryScreen.controlPanel.autoBtn, StoryScreen.controlPanel.readBtn }.OfType<Component>())
            Assert.False(button.SceneObject.RectTransform!.WorldRect.Intersect(heart) is { Width: > 0, Height: > 0 }, "the heartbeat lies under " + button.SceneObject.Name);
        game.ReadStory("the chest's words");
        Close(game, chest);
    }
}
