using Loom;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>A scene played over a room by keys alone: the line keys read it, and after it the room's keys walk at once.</summary>
public sealed partial class ScreensByKeysTests
{
    private static StoryTellerUI? StoryScreen => GameManager.inst?.avgPlayer?.storyTeller as StoryTellerUI;

    [Fact]
    public void After_the_paper_scene_in_the_lift_room_space_never_opens_the_bag_and_the_keys_walk_at_once()
    {
        using var game = Boot("lift-scene-by-keys", () => TitleDemo.RunWhenTitleShows("LiftScene", (pages, runner) =>
        {
            // Back at the lift with the winter room's paper: the pale figure's scene plays as the room opens.
            var store = RoomLook.HeroStore();
            store.SetFloat(SeasonRoomsDemo.StateKey, 3f);
            return RoomLook.Enter(pages, runner, new FlowCtrl { playerData = store }, "SeasonLift_FromWorkbench");
        }), () => PageViewData.WalkGame.pageView is WalkGame { CurMap: not null });
        Input.PointerPresent = false;
        var bag = Room.bagBtn!;

        // Space as a reader taps it: on every line, and on through the figure's walk off after the last.
        var lines = 0;
        for (var frame = 0; frame < 60 * 60 && !(lines > 0 && Room.IsWalkingByKeys); frame++)
        {
            if (StoryScreen?.Keys.LineWaits == true)
            {
                game.Driver.PressKey(Key.Space);
                lines++;
            }
            else if (frame % 9 == 0)
            {
                game.Driver.PressKey(Key.Space);
            }
            else
            {
                game.Host.Step();
            }
            Assert.NotEqual(PageViewData.BagView, game.Pages.GetTopPageViewData());
            Assert.NotSame(bag, Focused);
        }
        Assert.True(lines > 0, "no line of the scene was read");
        Assert.True(Room.IsWalkingByKeys, "the room never walked again");
        Assert.Equal(4f, GameSession.flowCtrl!.playerData!.GetFloat(SeasonRoomsDemo.StateKey));

        // The walking keys work at once: the figure moves on the first held arrow.
        var player = Room.CurMap!.GetPlayer()!;
        var from = player.Visual.PosX;
        game.Driver.HoldKey(Key.Right, 20);
        Assert.NotEqual(from, player.Visual.PosX);
        Assert.False(PageViewData.BagView.IsLoaded);
    }
}
