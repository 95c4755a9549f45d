using Loom.Rendering;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.MiniGames.Keys;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// The stopped clock of the second night, played by clicks in the shipped game: the line after it says what the
/// player did with it, set back to the hour of that night's fog or left as it stood, and the keeper speaks of it
/// only once it was set; the clock on the room's wall behind the puzzle shows it set from the moment it is.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoppedClockLinesTests : ShippedGameTests
{
    private const string SetLine = "指针回到四点半，老挂钟咔哒一声又走了起来，当当地敲响。钟声把墨从梦里惊醒。";
    private const string LeftLine = "老挂钟还停着。月只好使劲摇醒了墨。";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_line_after_the_clock_says_whether_it_was_set(bool setIt)
    {
        var scene = OpenTheClock("stopped-clock");
        if (setIt)
            new PuzzleSolver(Driver).Clock((RotateClockGame)scene.gameContent!);
        else
            Driver.Click(scene.closeBtn!);
        Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name == "C2_S0_StoreRoomDoor", "the store room's scene", 900);

        var seen = Game.ReadSeeing(() => StageCtrl.CurrentStageScene?.Name != "C2_S0_StoreRoomDoor", "the store room's lines");

        Assert.Equal(setIt, seen.Contains(SetLine));
        Assert.Equal(!setIt, seen.Contains(LeftLine));
        Assert.Contains("这是灯塔楼下的储藏室。右手边不远的地上有一张字条。", seen);
        Assert.Equal(setIt ? 1f : 0f, ShippedGame.Store.GetFloat("TideClockSet"));
    }

    /// <summary>
    /// The wall clock in the room behind the puzzle stands at ten while the hands are wrong, and shows half past four
    /// from the frame the puzzle says it is solved, by the pointer or by keys, before the next line comes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_room_clock_behind_shows_the_set_time_as_soon_as_it_is_solved(bool byKeys)
    {
        var scene = OpenTheClock("room-clock");
        var game = (RotateClockGame)scene.gameContent!;
        Assert.Equal(["lighthouse_room_night"], RoomPictures());

        if (byKeys)
            new KeySolver(Driver).Clock(game);
        else
            new PuzzleSolver(Driver).Clock(game);
        Host.Step();

        Assert.True(game.solvedMark!.ActiveInHierarchy, "the clock does not say it is solved");
        Assert.Same(scene, ((ContainerView)PageViewData.ContainerView.pageView!).Content);
        Assert.Equal(["lighthouse_room_clock_set"], RoomPictures());
    }

    /// <summary>The shipped game continued at the stopped clock, once its page is up.</summary>
    private GameContentScene OpenTheClock(string name)
    {
        Game = new ShippedGame(name, store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_TideClock");
        });
        Game.ClickTitle(p => p.continueGameBtn);
        Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GameContentScene } && Game.Pages.transitionView!.Alpha == 0f,
            "the clock", 1800);
        Host.StepSeconds(0.6);
        return (GameContentScene)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
    }

    /// <summary>The pictures of the ground floor the screen draws, as the draw pass would show them.</summary>
    private static List<string> RoomPictures() =>
        UIDrawPass.Record().Calls.OfType<QuadCall>()
            .Select(call => call.Quad.Texture?.Name ?? "")
            .Where(name => name.StartsWith("lighthouse_room", StringComparison.Ordinal))
            .Distinct().ToList();
}
