/*
 * Brings up a story line in the lamp gallery and checks, with the line standing whole, that the
 * signs in view are still drawn and overlap neither the line's box nor the hero. Positions are
 * compared as areas, and each sign's words are looked for among the recorded text calls.
 */
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The lamp gallery's door signs while a line is told there: still on the wall, clear of the line's box and of the hero.</summary>
public sealed partial class FirstPlayerTests
{
    [Fact]
    public void The_gallerys_signs_stay_in_sight_clear_of_a_lines_box_and_the_hero()
    {
        using var game = ContinueAtTheLighthouse("first-player-gallery-signs", store => store.SetFloat("WMDemoGalleryDoor", 1f));
        Walk(game, "Door", "LampGallery");
        var avg = GameManager.inst!.avgPlayer!;
        Use(game, "Exit");
        game.Host.StepUntil(() => game.Driver.IsShown("出了这道门往上走，就是灯室了。"), "the gallery's line", 600);
        WaitForWholeLine(game);
        game.Host.StepSeconds(1);

        var boxRect = ((StoryTellerUI)avg.storyTeller!).RoomLineBox;
        Assert.True(boxRect.HasValue, "no line's box over the room");
        // May be null, in which case the hero check in the loop passes for every sign.
        var hero = PromptPlacement.HeroArea(Room.GetPlayer());
        var drawn = UIDrawPass.Record().Calls.ToList();
        var seen = 0;
        foreach (var sign in Room.SceneObject.GetComponentsInChildren<RoomSign>())
        {
            var words = sign.SceneObject.FindDescendant("Label")!.GetComponent<Label>()!.Text;
            var area = PromptPlacement.DrawnArea(sign.RectTransform!);
            // A sign outside the room's view is skipped before it is counted, so only signs the
            // player could see are checked.
            if (!area.Overlaps(Room.View!.WorldRect))
                continue;
            seen++;
            Assert.True(drawn.OfType<TextCall>().Any(c => c.Text.Text == words), "the sign " + words + " is not drawn");
            Assert.False(area.Overlaps(boxRect.Value), "the sign " + words + " at " + area + " lies under the line's box at " + boxRect.Value);
            Assert.False(hero is { } figure && area.Overlaps(figure), "the sign " + words + " at " + area + " crosses the hero at " + hero);
        }
        // Keeps the loop from passing with no sign checked.
        Assert.Equal(2, seen);
    }
}
