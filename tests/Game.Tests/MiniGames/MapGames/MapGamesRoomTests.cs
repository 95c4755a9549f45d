/*
 * Plays the ordering game and the lamp show through RoomWorld, where Use opens a window from its
 * walk-map item, Press clicks a child by its path and Flag reads the outcome from the store. The
 * first test is one chain: a wrong order, the right order, the lamp show and its wick, each stage
 * building on what the one before left in the store. The second opens the lamp show in a fresh
 * room with the ordering game unsolved.
 */
using Loom.UI;
using MistyHarbour.MiniGames.MapGames;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.Toolkit.TweenOwnership;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.MapGames;

/// <summary>
/// The two map games in the demo's puzzle room on the real walk map: the ordering game solved by real clicks
/// opens the lamp show, whose button plays it (its time controller slowing the glow while the wick catches) and
/// whose collectable wick ends it.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapGamesRoomTests : IDisposable
{
    private readonly RoomWorld room = new("PuzzleRoom_FromStairs");

    public void Dispose() => room.Dispose();

    private float Flag(string key) => room.World.Store.GetFloat(key);

    /// <summary>
    /// Values count from 1 while the button names count from 0, so value 3 presses Game/Pick2. The
    /// wait after each press gives that pick its time before the next one comes.
    /// </summary>
    private void Pick(GameContainerWindow window, params int[] values)
    {
        foreach (var value in values)
        {
            room.Press(window, "Game/Pick" + (value - 1));
            room.Host.StepSeconds(0.7);
        }
    }

    [Fact]
    public void The_order_solved_after_a_wrong_one_lights_its_lamp_and_opens_the_lamp_show()
    {
        var choose = room.Use("ChooseMap", "ChooseMap");
        var game = Assert.IsType<ChooseMapGameContent>(choose.gameContent);
        // This order has to differ from targetIndexs, or the check that isSuccess is still false
        // would fail.
        Pick(choose, 1, 2, 3);
        room.Host.StepSeconds(1.2);
        Assert.False(game.isSuccess);
        Pick(choose, game.targetIndexs);
        // Both conditions matter: the flag shows the win was recorded, and the closed window
        // leaves the room free for the next Use.
        room.Host.StepUntil(() => Flag("WMPuzzleChooseMap") == 1f && !WalkWorld.Room.OpenedWindows.Contains(choose), "the ordering game's finish", 300);
        Assert.Equal(1f, Flag("WMPuzzleChooseOrder"));

        var show = room.Use("GeneralMap", "GeneralMap");
        var play = show.SceneObject.Find("Game/Play")!.GetComponent<Button>()!;
        Assert.True(play.Interactable);
        room.Press(show, "Game/Play");
        // While the wick catches, the stage's time controller slows the lamp's glowing pulse; then it beats steadily.
        var clock = show.SceneObject.Find("Game/Stage")!.GetComponent<TimeController>()!;
        var glow = show.SceneObject.Find("Game/Stage/Beam/Glow")!.GetComponent<GlideHelper>()!;
        // One second in, the controller is in its slow stretch at 0.25; 1.2 s later it is back at
        // 1. The tween's own scale is compared too, because the clock's value alone would not show
        // that it reaches the glow.
        room.Host.StepSeconds(1.0);
        Assert.Equal(0.25f, clock.timeScale);
        Assert.Equal(0.25f, glow.RunningTween!.TimeScale);
        room.Host.StepSeconds(1.2);
        Assert.Equal(1f, clock.timeScale);
        Assert.Equal(1f, glow.RunningTween!.TimeScale);
        Assert.Equal(1f, Flag("WMPuzzleLampShown"));
        Assert.True(show.SceneObject.Find("Game/Stage/Beam")!.ActiveSelf);

        var wick = show.SceneObject.Find("Game/Wick")!;
        Assert.Equal("lamp_wick", wick.GetComponent<MistyHarbour.Pages.Bag.Item>()!.itemId);
        room.Press(show, "Game/Wick");
        Assert.False(wick.ActiveSelf);
        room.Host.StepUntil(() => Flag("WMPuzzleGeneralMap") == 1f, "the lamp show's finish", 300);
    }

    [Fact]
    public void The_lamp_show_before_the_order_shows_its_end_with_no_wick_and_no_play_and_its_button_says_why()
    {
        var show = room.Use("GeneralMap", "GeneralMap");
        Assert.False(show.SceneObject.Find("Game/Wick")!.ActiveSelf);
        Assert.True(show.SceneObject.Find("Game/Stage/Beam")!.ActiveSelf);
        // Counting the lines before the press lets the later Skip drop them, so Single accepts
        // exactly one new line.
        var lines = room.World.Teller.Lines.Count;
        room.Press(show, "Game/Play");
        // The play in the other test was over after these same 2.2 s, so the flag still at 0 means
        // that no play was counted.
        room.Host.StepSeconds(2.2);
        Assert.Equal(0f, Flag("WMPuzzleLampShown"));
        Assert.Equal("puzzle_lamp_locked", room.World.Teller.Lines.Skip(lines).Single());
        Assert.True(show.SceneObject.Find("Game/Play")!.GetComponent<Button>()!.Interactable);
    }
}
