/*
 * Plays the phone scan by simulated pointer input and checks how long its target must be held in
 * focus, with and without zoom, and how close two taps must be to zoom. The constructor runs anew
 * for each test case and brings the scan past its guide to the point where scanning has begun.
 * Tests then pan or tap, hold for measured times, and read IsGameBegin, which turns false once the
 * hold is complete.
 */
using Loom;
using MistyHarbour.MiniGames.StoryPages;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>The phone scan played by real drags and taps over its screen.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PhoneScanGameTests : PuzzleWorld
{
    private readonly PhoneScanGame scan;
    private readonly Routine show;

    public PhoneScanGameTests()
    {
        scan = LoadWithoutTexts<PhoneScanGame>("PageContent/PhoneScan.prefab");
        var init = scan.StartRoutine(scan.CorInitView(flow));
        host.StepUntil(() => init.IsDone, "the set-up", 10);
        // Kept rather than awaited, because this routine is still running while the player scans;
        // a test can wait on it for what follows.
        show = scan.StartRoutine(scan.CorShow());
        host.StepUntil(() => scan.guideBtn!.SceneObject.ActiveInHierarchy && scan.guideCanvasGroup!.Alpha > 0.99f, "the guide", 300);
        driver.Click(scan.guideBtn!);
        host.StepUntil(() => scan.IsGameBegin, "the scan", 300);
    }

    /// <summary>Pans the view so its content sits at the focus centre, and keeps the pointer held there.</summary>
    private void PanOntoTarget()
    {
        var screen = scan.scrollRect!.Viewport!.SceneObject;
        var from = Loom.Headless.TestDriver.CenterOf(screen);
        // The drag equals the distance the content still has to travel, cut into twelve equal
        // moves: an aim of 120 across goes 10 at a time and ends exactly on the centre.
        var aim = scan.focusCenter - scan.dragItem!.AnchoredPosition;
        driver.PressAt(from);
        driver.MoveAlong(Enumerable.Range(1, 12).Select(i => from + aim * (i / 12f)));
    }

    [Fact]
    public void Holding_the_target_in_focus_unzoomed_takes_about_two_over_point_six_seconds()
    {
        PanOntoTarget();
        Assert.True(scan.IsInFocus(scan.dragItem!.AnchoredPosition), scan.dragItem.AnchoredPosition.ToString());
        // Two seconds over 0.6 is about 3.33, so the scan must still be going after 3.0 seconds
        // and be over after 3.5.
        driver.HoldStill(3.0);
        Assert.True(scan.IsGameBegin);
        driver.HoldStill(0.5);
        driver.ReleasePointer();
        Assert.False(scan.IsGameBegin);

        host.StepUntil(() => show.IsDone, "the second segment", 300);
        Assert.True(scan.IsScale);
        Assert.Equal(scan.focusCenter, scan.dragItem.AnchoredPosition);
    }

    [Fact]
    public void A_double_tap_zooms_and_the_hold_then_takes_two_seconds()
    {
        var screen = scan.scrollRect!.Viewport!.SceneObject;
        driver.DoubleTap(screen, 0.5);
        Assert.True(scan.IsScale);

        PanOntoTarget();
        // The two holds bracket two seconds: unfinished at 1.8, finished by 2.2.
        driver.HoldStill(1.8);
        Assert.True(scan.IsGameBegin);
        driver.HoldStill(0.4);
        Assert.False(scan.IsGameBegin);
        driver.ReleasePointer();
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(1.0, false)]
    public void Two_taps_zoom_in_only_when_closer_together_than_the_double_tap_time(double gap, bool zooms)
    {
        driver.DoubleTap(scan.scrollRect!.Viewport!.SceneObject, gap);

        Assert.Equal(zooms, scan.IsScale);
    }
}
