using Loom;
using Loom.Headless;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The flat's catch read on by Space as a hurried reader reads: the ending's title stays on screen through every
/// tap and every key held on from the lines, and only a fresh press after a moment without keys chooses.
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
    public void Space_tapped_and_held_through_the_flats_last_line_leaves_its_ending_on_screen_until_a_fresh_press()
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
        FocusRing.AssertOn(screen.retryBtn, "the ending's retry");

        // A moment without keys, then a fresh press takes the ringed retry: the flat's entry again.
        Host.StepSeconds(EndingScreen.ChoiceSettleSeconds + 0.1);
        AssertTheEndingStands(screen);
        Driver.PressKey(Key.Space);
        Host.StepUntil(() => GameSession.flowCtrl!.LoadGameAndRestart, "the fresh press to take retry", 30);
        WaitForRoom(Flat);
    }
}
