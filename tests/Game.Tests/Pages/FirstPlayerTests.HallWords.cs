using Loom;
using Loom.Headless;
using MistyHarbour.Tests.Support;
using MistyHarbour.Story.Screen;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The haunted hall's touch, as a first player walks into a shade: the words of the lost sanity stand clear of the
/// dialogue box that the touch's line brings up while they are still on the screen.
/// </summary>
public sealed partial class FirstPlayerTests
{
    [Fact]
    public void The_words_of_a_touch_in_the_hall_stand_clear_of_the_line_that_follows_it()
    {
        using var game = ContinueAtTheLighthouse("first-hall-words");
        Walk(game, "PuzzleDoor", "PuzzleRoom");
        Walk(game, "BoathouseDoor", "Boathouse");
        Use(game, "HallDoor");
        game.ReadStory("the hall's line");
        game.WaitForWalk("GhostHall");

        // Into the nearest shade until it touches.
        var ghosts = (DriveOutGhost)Room.gamePlay!;
        var player = Room.GetPlayer()!;
        var nearest = ghosts.targetMonsterList.OrderBy(g => MathF.Abs(g.comp!.Visual.PosX - player.Visual.PosX)).First();
        var key = nearest.comp!.Visual.PosX < player.Visual.PosX ? Key.A : Key.D;
        var sanity = ShippedGame.Store.GetFloat("san");
        HoldUntil(game, key, () => ShippedGame.Store.GetFloat("san") < sanity, "the shade's touch");

        // Through the words' life, frame by frame: none is drawn where the dialogue box is drawn.
        var words = ShippedGame.Page.lowSanDisplayer!.sanLossText!;
        var boxes = World.FindAll<DialogueTextDisplayer>(includeInactive: true).Select(d => d.dialoguePanel!).ToList();
        Assert.NotEmpty(boxes);
        var together = 0;
        for (var frame = 0; frame < HeadlessHost.FramesFor(6.0); frame++)
        {
            game.Host.Step();
            var shown = words.textList!.Where(w => w.SceneObject.ActiveInHierarchy && w.Color.A > 0.05f).ToList();
            foreach (var box in boxes.Where(b => b.ActiveInHierarchy))
            {
                var area = box.RectTransform!.WorldRect;
                if (shown.Count > 0)
                    together++;
                foreach (var word in shown)
                    Assert.False(word.RectTransform.WorldRect.Overlaps(area), "the word " + word.Text + " at " + word.RectTransform.WorldRect + " is cut by the dialogue box at " + area);
            }
        }
        Assert.True(together > 0, "the touch's line never came while its words were up");
    }
}
