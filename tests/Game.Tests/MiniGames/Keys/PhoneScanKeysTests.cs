/*
 * Plays the phone scan by keys on a game loaded from its prefab, without a room around it. The
 * constructor runs the set-up to its end, starts the show, and presses the guide's button, so both
 * tests begin with the scan already running. One test then steers the target into focus and lets
 * it be found, and the other holds an arrow until the view stops at its edge.
 */
using Loom;
using MistyHarbour.MiniGames.StoryPages;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>The phone scan played by keys alone: the guide's button by Enter, the view by the arrows, the zoom by Space.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PhoneScanKeysTests : PuzzleWorld
{
    private readonly PhoneScanGame scan;
    /// <summary>
    /// The show is kept because it is still under way when the constructor ends; the first test
    /// waits for it to finish after the target is found.
    /// </summary>
    private readonly Routine show;
    private readonly KeySolver keys;

    public PhoneScanKeysTests()
    {
        keys = new KeySolver(driver);
        scan = LoadWithoutTexts<PhoneScanGame>("PageContent/PhoneScan.prefab");
        var init = scan.StartRoutine(scan.CorInitView(flow));
        host.StepUntil(() => init.IsDone, "the set-up", 10);
        show = scan.StartRoutine(scan.CorShow());
        host.StepUntil(() => scan.guideBtn!.SceneObject.ActiveInHierarchy && scan.guideCanvasGroup!.Alpha > 0.99f, "the guide", 300);
        // The button listens from the moment the guide has come in.
        host.StepSeconds(0.1);
        keys.Press(scan.guideBtn!);
        host.StepUntil(() => scan.IsGameBegin, "the scan", 300);
    }

    [Fact]
    public void The_arrows_bring_the_target_into_focus_space_zooms_and_holding_still_finds_it()
    {
        keys.WaitForFocus();
        Assert.Same(scan.dragArea!.SceneObject, KeySolver.Focused?.SceneObject);
        driver.PressKey(Key.Space);
        // Space turned the zoom on and Enter turns it off again, so the view is steered unzoomed
        // below.
        Assert.True(scan.IsScale);
        driver.PressKey(Key.Enter);
        Assert.False(scan.IsScale);

        var view = scan.dragItem!;
        // Forty presses are the limit; the check after the loop tells whether the focus was
        // reached in time.
        for (var i = 0; i < 40 && !scan.IsInFocus(view.AnchoredPosition); i++)
        {
            // What the view still has to travel. With (-300, 120) and a focus size of 100 across,
            // Right is pressed until less than 100 is left in X, and then Down, because the view
            // has to rise.
            var off = scan.focusCenter - view.AnchoredPosition;
            var before = view.AnchoredPosition;
            // The arrows move the phone: the view under it goes the other way.
            driver.PressKey(Math.Abs(off.X) >= scan.focusSize.X ? (off.X < 0 ? Key.Right : Key.Left) : (off.Y > 0 ? Key.Down : Key.Up));
            Assert.NotEqual(before, view.AnchoredPosition);
        }
        Assert.True(scan.IsInFocus(view.AnchoredPosition), view.AnchoredPosition.ToString());
        // Zoomed in with the target in focus, the test presses nothing more: holding still is what
        // finds it.
        driver.PressKey(Key.Space);
        host.StepUntil(() => !scan.IsGameBegin, "the target to be found", 300);
        Assert.Null(KeySolver.Focused);
        host.StepUntil(() => show.IsDone, "the second segment", 300);
    }

    [Fact]
    public void A_held_arrow_keeps_moving_the_view_and_stops_at_the_scenes_edge()
    {
        keys.WaitForFocus();
        var view = scan.dragItem!;
        driver.HoldKey(Key.Right, 0.2);
        var afterPress = view.AnchoredPosition.X;
        driver.HoldKey(Key.Right, 1.5);
        // More than one PanStep between the two readings shows that the held arrow repeats and
        // does not move the view just once.
        Assert.True(view.AnchoredPosition.X < afterPress - PhoneScanGame.PanStep, view.AnchoredPosition.ToString());
        driver.HoldKey(Key.Right, 6.0);
        var edge = view.AnchoredPosition.X;
        // A centred view can shift by half of what it exceeds the viewport: at 1000 wide in a
        // viewport of 600 it stops at -200. The last argument allows a difference of 1.
        Assert.Equal(-(view.Rect.Width - scan.scrollRect!.Viewport!.Rect.Width) / 2f, edge, 1f);
        driver.PressKey(Key.Right);
        Assert.Equal(edge, view.AnchoredPosition.X);
    }
}
