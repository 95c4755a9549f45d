/*
 * Tests the ghost hall's drum with a bare DriveOutGhost component as its room. StartGame reads the
 * room's ghost number to choose a pulse range, and about a second after the press the drum writes
 * Won or Lost into the room's result. Most presses skip the timing: the ring is stopped and set to
 * a chosen width, then the drum is clicked.
 */
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

/// <summary>The ghost room's drum on its own: the press, the outcome handed to the room, the pulse per ghost.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DrumGameTests : PuzzleWorld
{
    private readonly DrumGame game;
    private readonly DriveOutGhost room;

    public DrumGameTests()
    {
        RandomSource.UseSeed(44);
        room = new SceneObject("Hall").AddComponent<DriveOutGhost>();
        var root = SceneObject.CreateUI("Drum", canvas);
        game = root.AddComponent<DrumGame>();
        game.gamePlay = room;
        game.btn = ButtonBox("Skin", root, 0, -250, 160);
        game.rectDetection = Box("Band", root, 0, 100, 10, 10).RectTransform;
        game.rectBreath = Box("Ring", root, 0, 100, 10, 10).RectTransform;
        game.rectBreath!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        game.rectDetection!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        game.effect = Box("Effect", root, 300, 0);
        game.txtTip = Box("Tip", root, -300, 0);
        // The two ranges do not overlap, so the drawn pulse shows which one was used.
        game.randomBreathSpeed = [new(1f, 1.2f), new(0.5f, 0.6f)];
        host.Step();
    }

    /// <summary>Stops the ring at a width, then presses the drum once through the pointer.</summary>
    private void PressAtWidth(float width)
    {
        // The tween has to go first, or it would overwrite the width during the frames the click
        // takes. Call this after StartGame, which starts the pulse and sets the band's edges.
        Tweens.Kill(game.rectBreath!);
        game.rectBreath!.SizeDelta = new Vector2(width);
        driver.Click(game.btn!);
    }

    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.5f, false)]
    [InlineData(false, 0f, true)]
    [InlineData(false, -0.5f, false)]
    public void A_press_on_either_edge_of_the_band_hits_and_the_room_hears_of_it_a_second_later(bool outer, float beyond, bool hits)
    {
        game.StartGame(flow, finishes.Add);
        Assert.True(game.txtTip!.ActiveSelf);
        PressAtWidth((outer ? game.maxSize : game.minSize) + beyond);
        Assert.Equal(hits, game.effect!.ActiveSelf);
        Assert.False(game.txtTip.ActiveSelf);
        // Checking at 0.9 and again at 1.1 seconds pins the report to about one second after the
        // press.
        host.StepSeconds(0.9);
        Assert.Equal(DriveOutGhost.NoResult, room.result);
        host.StepSeconds(0.2);
        Assert.Equal(hits ? DriveOutGhost.Won : DriveOutGhost.Lost, room.result);
        Assert.Empty(finishes); // the drum reports to the room only
    }

    [Fact]
    public void A_second_press_in_one_attempt_changes_nothing_and_a_new_start_plays_again()
    {
        game.StartGame(flow, finishes.Add);
        PressAtWidth(game.maxSize + 50f);
        // This width lies mid-band and would hit if the press counted, so the missing effect and
        // the Lost below show that the first press stands.
        PressAtWidth((game.minSize + game.maxSize) / 2f);
        Assert.False(game.effect!.ActiveSelf);
        host.StepSeconds(1.1);
        Assert.Equal(DriveOutGhost.Lost, room.result);

        // Cleared by hand, so the result read below can only come from the new attempt.
        room.result = DriveOutGhost.NoResult;
        game.StartGame(flow, finishes.Add);
        Assert.False(game.isClicked);
        PressAtWidth((game.minSize + game.maxSize) / 2f);
        host.StepSeconds(1.1);
        Assert.Equal(DriveOutGhost.Won, room.result);
    }

    /// <summary>
    /// Ghosts count from 1 and ranges from 0: ghost 2 uses range 1. Ghost 3 would need range 2 and
    /// stays at 1, ghost 0 would need -1 and stays at 0, and both log an error.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, true)] // one past the last ghost
    [InlineData(0, 0, true)]
    public void The_pulse_quickens_per_ghost_and_a_ghost_beyond_the_list_keeps_its_last_pulse(int ghost, int range, bool logged)
    {
        // Set before StartGame, because the pulse is drawn there.
        room.curMonsterIndex = ghost;
        game.StartGame(flow, finishes.Add);
        Assert.InRange(game.PulseSeconds, game.randomBreathSpeed[range].X, game.randomBreathSpeed[range].Y);
        Assert.Equal(logged, Errors.Any(e => e.Contains("randomBreathSpeed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_drum_with_no_pulse_ranges_beats_once_a_second_and_says_so()
    {
        // An empty list leaves no nearest range to fall back on, so the pulse is a fixed second
        // and the error names the field.
        game.randomBreathSpeed = [];
        game.StartGame(flow, finishes.Add);
        Assert.Equal(1f, game.PulseSeconds);
        Assert.Contains(Errors, e => e.Contains("randomBreathSpeed", StringComparison.Ordinal));
    }
}
