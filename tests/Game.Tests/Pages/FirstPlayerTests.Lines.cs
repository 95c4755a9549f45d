using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A line spoken in a room leaves the room's figures in sight and the speaker seen once: the walking figure's own
/// portrait is left out, the room's status display and bag button stand aside until the line is read, and the
/// room's heartbeat meter is not under the story's buttons.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static List<Rect> Quads(SceneObject root) =>
        UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => Under(c.Source, root) && c.Quad.Color.A > 0f).Select(c => Bounds(c.Quad)).ToList();

    [Fact]
    public void A_line_spoken_in_a_room_shows_the_speaker_once_and_leaves_the_room_in_sight()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "WorkshopDoor", "Workshop");
        var page = ShippedGame.Page;
        var status = page.playerStateDisplayer!.SceneObject;
        var bag = page.bagBtn!.SceneObject;
        Assert.NotEmpty(Quads(status));
        Assert.NotEmpty(Quads(bag));
        // The chest by the left wall says what it is over its open window, in the hero's words.
        var chest = Open(game, "Chest");
        var avg = GameManager.inst!.avgPlayer!;
        game.Host.StepUntil(() => avg.IsTelling && StoryScreen.Keys.LineWaits, "the chest's words", 600);
        WaitForWholeLine(game);
        game.Host.StepSeconds(1);

        var portraits = StoryScreen.portraitDisplayer!.SceneObject;
        Assert.Empty(Quads(portraits));
        Assert.NotEmpty(Quads(Room.GetPlayer()!.SceneObject));
        Assert.Empty(Quads(status));
        Assert.Empty(Quads(bag));
        var bagMiddle = bag.RectTransform!.WorldRect.Center;
        Assert.DoesNotContain(EventSystem.RaycastAll(bagMiddle), hit => hit.SceneObject is { } hitObject && (hitObject == bag || hitObject.IsChildOf(bag)));

        // The room's heartbeat meter has its own corner, clear of the story's buttons.
        var heart = page.heartBeatCtrl!.SceneObject.RectTransform!.WorldRect;
        foreach (var button in new Component?[] { StoryScreen.controlPanel!.skipBtn, StoryScreen.controlPanel.autoBtn, StoryScreen.controlPanel.readBtn }.OfType<Component>())
            Assert.False(button.SceneObject.RectTransform!.WorldRect.Intersect(heart) is { Width: > 0, Height: > 0 }, "the heartbeat lies under " + button.SceneObject.Name);
        game.ReadStory("the chest's words");
        game.Host.StepUntil(() => !avg.SceneObject.ActiveInHierarchy, "the story to go", 600);
        game.Host.Step(2);
        Assert.NotEmpty(Quads(status));
        Close(game, chest);
        game.Host.Step(2);
        Assert.NotEmpty(Quads(bag));
    }

    /// <summary>
    /// Every line told over the room, not only the first of the walk, puts the status display and the bag button
    /// aside, and the story's box is drawn over the walking figure.
    /// </summary>
    [Fact]
    public void Every_line_told_in_a_room_puts_the_display_aside_and_lies_over_the_figure()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "WorkshopDoor", "Workshop");
        var page = ShippedGame.Page;
        var status = page.playerStateDisplayer!.SceneObject;
        var bag = page.bagBtn!.SceneObject;
        var avg = GameManager.inst!.avgPlayer!;
        const string note = "墙上钉着一张字条，上面写着四个数字：1907。";
        foreach (var time in new[] { "first", "second", "third" })
        {
            Use(game, "WallNote");
            game.Host.StepUntil(() => game.Driver.IsShown(note), "the note read the " + time + " time", 600);
            WaitForWholeLine(game);
            game.Host.StepSeconds(1);
            Assert.True(Quads(status).Count == 0, "the status display is drawn over the " + time + " line");
            Assert.True(Quads(bag).Count == 0, "the bag button is drawn over the " + time + " line");
            var calls = UIDrawPass.Record().Calls.ToList();
            var lastFigure = calls.FindLastIndex(c => Under(c.Source, Room.GetPlayer()!.SceneObject));
            var firstOfStory = calls.FindIndex(c => Under(c.Source, avg.SceneObject));
            Assert.True(lastFigure >= 0, "the player's figure is not drawn");
            Assert.True(firstOfStory > lastFigure, "the story is drawn from " + firstOfStory + ", the player's figure up to " + lastFigure);
            game.ReadStory(note);
            game.Host.StepUntil(() => !avg.SceneObject.ActiveInHierarchy, "the story to go", 600);
            game.Host.Step(2);
            Assert.NotEmpty(Quads(status));
            Assert.NotEmpty(Quads(bag));
        }
    }

    /// <summary>In the lamp gallery, with the shade on its way, the story's box is drawn over every figure of the room.</summary>
    [Fact]
    public void A_line_told_in_the_gallery_lies_over_its_figures()
    {
        using var game = ContinueAtTheLighthouse("first-player-gallery-line", store => store.SetFloat("WMDemoGalleryDoor", 1f));
        Walk(game, "Door", "LampGallery");
        var avg = GameManager.inst!.avgPlayer!;
        Use(game, "Exit");
        const string line = "出了这道门往上走，就是灯室了。";
        game.Host.StepUntil(() => game.Driver.IsShown(line), "the gallery's line", 600);
        WaitForWholeLine(game);
        game.Host.StepSeconds(1);
        var calls = UIDrawPass.Record().Calls.ToList();
        var firstOfStory = calls.FindIndex(c => Under(c.Source, avg.SceneObject));
        Assert.True(firstOfStory >= 0, "the story is not drawn");
        var figures = Room.SceneObject.GetComponentsInChildren<MistyHarbour.WalkMap.Figures.Walker>().Select(w => w.SceneObject).ToList();
        Assert.Contains(Room.GetPlayer()!.SceneObject, figures);
        foreach (var figure in figures)
        {
            var last = calls.FindLastIndex(c => Under(c.Source, figure));
            Assert.True(last < firstOfStory, figure.Path + " is drawn up to " + last + ", over the story drawn from " + firstOfStory);
        }
    }
}
