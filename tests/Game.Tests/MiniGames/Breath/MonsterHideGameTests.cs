/*
 * Plays the hiding scene in its real room, from the opened window to the story values it leaves
 * behind. The constructor steps the room until the game is running, and the tests time their key
 * presses from that moment. WaitEnd then lets the game and the map events after it finish before a
 * test reads the store. C3L5_Result holds 0 after surviving, 3 after choking and 4 after being
 * found.
 */
using Loom;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Breath;

/// <summary>The hiding scene in the cellar under the workshop: the monster searches while the hidden player holds the breath.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MonsterHideGameTests : IDisposable
{
    private const string AfterTheSearchLine = "cellar_hide_after";

    private readonly RoomWorld cellar = new("WorkshopCellar");
    private readonly MonsterHideGame game;

    public MonsterHideGameTests()
    {
        cellar.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Any(w => w.Name == "Window_MonsterHide"), "the hiding scene", 300);
        // The wait above has made sure that the window is open, so Single finds it. The game
        // itself is the content of that window.
        game = (MonsterHideGame)((GameContainerWindow)WalkWorld.Room.OpenedWindows.Single(w => w.Name == "Window_MonsterHide")).gameContent!;
        // The end of this wait is time zero for the seconds given to HoldBetween.
        cellar.Host.StepUntil(() => game.IsPlaying, "the hiding game", 300);
    }

    public void Dispose() => cellar.Dispose();

    private MistyHarbour.Story.State.PlayerData Store => cellar.World.Store;

    /// <summary>Holds S from one time of the play to another (seconds from its start).</summary>
    private void HoldBetween(ref double now, double from, double to)
    {
        // Steps just the gap since the last hold, so calls must come in rising order of time and
        // share the same now.
        cellar.Host.StepSeconds(from - now);
        cellar.Driver.KeyDown(Key.S);
        cellar.Host.StepSeconds(to - from);
        cellar.Driver.KeyUp(Key.S);
        now = to;
    }

    /// <summary>
    /// A stopped game is not enough: the map's event list must be empty too, so that the asserts
    /// see the state after the events that follow the game.
    /// </summary>
    private void WaitEnd() =>
        cellar.Host.StepUntil(() => !game.IsPlaying && WalkWorld.Page.MapEventList.Count == 0, "the hiding game to end", 60 * 40);

    [Fact]
    public void Holding_the_breath_through_both_searches_survives_and_plays_the_scene_node()
    {
        var now = 0.0;
        // Holds for 3.4 seconds, breathes for 4.8 and holds again for 2.6. The pause lets the
        // breath recover between the two searches.
        HoldBetween(ref now, 5.1, 8.5);
        HoldBetween(ref now, 13.3, 15.9);
        WaitEnd();

        Assert.False(game.IsFound || game.IsChocked);
        Assert.Contains("脚步声远去了……它没有发现我。", cellar.World.Teller.Lines);
        Assert.Equal(0f, Store.GetFloat("C3L5_Result"));
        cellar.Host.StepUntil(() => WalkWorld.Page.CurMap?.Name == "Workshop", "the way back to the workshop", 600);
        // Out of the cupboard the hero says what is (not) down here and where to go on.
        Assert.Contains(AfterTheSearchLine, cellar.World.Teller.Lines);
    }

    [Fact]
    public void Breathing_while_it_searches_is_found_and_found_wins_over_choking_after()
    {
        // No key is pressed until the player is found. The hold of 7.5 seconds then chokes as
        // well, and the stored result must still be the one for being found.
        cellar.Host.StepUntil(() => game.IsFound, "the monster to find the player", 60 * 15);
        cellar.Driver.KeyDown(Key.S);
        cellar.Host.StepSeconds(7.5);
        cellar.Driver.KeyUp(Key.S);
        WaitEnd();

        Assert.True(game.IsChocked);
        Assert.Equal(4f, Store.GetFloat("C3L5_Result"));
        Assert.True(Store.GetBool("WalkGameFinish") || WalkWorld.Page.IsWalkGameFinish);
    }

    [Fact]
    public void Holding_too_long_chokes()
    {
        cellar.Driver.KeyDown(Key.S);
        // Seven seconds in one go are more than a full breath lasts, whereas the 3.4 seconds of
        // the surviving run are not.
        cellar.Host.StepSeconds(7.0);
        cellar.Driver.KeyUp(Key.S);
        WaitEnd();

        Assert.True(game.IsChocked);
        Assert.False(game.IsFound);
        Assert.Equal(3f, Store.GetFloat("C3L5_Result"));
    }

    [Fact]
    public void The_breath_stands_still_while_the_room_is_frozen()
    {
        WalkWorld.Page.IsPageViewPause = true;
        cellar.Driver.KeyDown(Key.S);
        cellar.Host.StepSeconds(1);
        Assert.Equal(1f, game.Breath);
        // The key is let go and one step taken while the room is still frozen, so that the press
        // below counts as a new one and the full second is measured from there.
        cellar.Driver.KeyUp(Key.S);
        cellar.Host.Step();
        WalkWorld.Page.IsPageViewPause = false;

        cellar.Driver.KeyDown(Key.S);
        cellar.Host.StepSeconds(1);
        cellar.Driver.KeyUp(Key.S);
        Assert.Equal(1f - game.breathSpeed, game.Breath, 2);
    }
}
