using Loom;
using Loom.Headless;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The flat's catch read on by Space as a hurried reader and as a slow one reads: the ending's title stays on screen
/// through every tap, every key held on from the lines and every late press, for neither button takes the keys by
/// itself; Tab rings the try-again and Enter takes it.
/// </summary>
public sealed partial class SideRoutesPlaythroughTests
{
    private const string CaughtInFlat = "C5_CaughtInFlat_C5_S1_CaughtEnding";
    private const string TrespassingTitle = "结局·非法闯入";

    private static CommonGameEnd? FlatEnding() =>
        StageCtrl.CurrentStageScene?.Key == CaughtInFlat && PageViewData.ContainerView.pageView is ContainerView { Content: CommonGameEnd end } ? end : null;

    /// <summary>Space tapped every few frames for the time, the ending's choice left alone all the while.</summary>
    private void TapSpace(double seconds, CommonGameEnd screen)
    {
        for (var frame = 0; frame < HeadlessHost.FramesFor(seconds); frame++)
        {
            if (frame % 7 == 0)
                Driver.PressKey(Key.Space);
            else
                Host.Step();
            AssertTheEndingStands(screen);
        }
    }

    private void AssertTheEndingStands(CommonGameEnd screen)
    {
        Assert.Same(screen, FlatEnding());
        Assert.True(Driver.IsShown(TrespassingTitle), "the ending's title is gone");
        var flow = GameSession.flowCtrl!;
        Assert.False(flow.LoadGameAndRestart || flow.BackToStartPage, "a key meant for the lines chose on the ending");
    }

    [Fact]
    public void Line_keys_tapped_held_or_pressed_late_leave_the_flats_ending_on_screen_until_tab_rings_a_choice()
    {
        StartTheWalk("side-flat-ending-keys");
        IntoTheFlat();
        OwnerComesHome();
        Host.StepUntil(() => Driver.IsShown(FoundYouLine), "the owner to find the player standing still", HeadlessHost.FramesFor(20));

        // The owner's words tapped through at a reader's pace, on into the ending as it comes up.
        for (var frame = 0; FlatEnding() is not { } shown || !Driver.IsShown(TrespassingTitle); frame++)
        {
            Assert.True(frame < HeadlessHost.FramesFor(60), "the flat's ending never came; scene " + StageCtrl.CurrentStageScene?.Key);
            if (frame % 7 == 0)
                Driver.PressKey(Key.Space);
            else
                Host.Step();
        }
        var screen = FlatEnding()!;
        TapSpace(4, screen);

        // Held on: the screen still waits, and so it does for the taps after the key is let go.
        Driver.KeyDown(Key.Space);
        for (var frame = 0; frame < HeadlessHost.FramesFor(2.5); frame++)
        {
            Host.Step();
            AssertTheEndingStands(screen);
        }
        Driver.KeyUp(Key.Space);
        TapSpace(1.5, screen);

        // A reader who presses once every few seconds: each press comes after a quiet moment, and still none chooses.
        foreach (var key in new[] { Key.Space, Key.Enter, Key.Space })
        {
            Host.StepSeconds(3);
            Driver.PressKey(key);
            Host.Step(10);
            AssertTheEndingStands(screen);
        }
        Assert.False(FocusRing.IsWithin(screen.SceneObject), "a button of the ending took the ring by itself");

        // Tab rings the try-again, and Enter on it takes the player back to the flat's entry.
        Driver.PressKey(Key.Tab);
        FocusRing.AssertOn(screen.retryBtn, "the ending's retry after Tab");
        AssertTheEndingStands(screen);
        Driver.PressKey(Key.Enter);
        Host.StepUntil(() => GameSession.flowCtrl!.LoadGameAndRestart, "Enter to take the ringed retry", 30);
        WaitForRoom(Flat);
    }
}
