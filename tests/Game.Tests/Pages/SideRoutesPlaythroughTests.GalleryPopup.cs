using Loom;
using Loom.Headless;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// In the lamp gallery the player walks into the shade and, its words of lost sanity still up, runs back to
    /// the wardrobe and hides: while its popup is open no word lies over it, the round floor's sign, which the
    /// popup leaves clear, stays in sight, and coming out no word held back under it is told.
    /// </summary>
    [Fact]
    public void In_the_lamp_gallery_no_word_covers_the_hiding_popup_and_the_sign_it_leaves_clear_stays()
    {
        StartTheWalk("side-gallery-popup");
        UpToTheGallery();
        WaitForRoom("LampGallery");
        var sanity = Get("san");
        HoldUntil(Key.Right, () => Get("san") < sanity, "the shade's touch", frames: HeadlessHost.FramesFor(20));
        var touched = Time.FrameCount;

        var wardrobe = PromptOf(InRoom("Wardrobe"));
        ReadUntil(() => Walk!.IsGameRunning && !Walk.IsPlayAnimation && !Walk.IsShowAvg, "the walk after the touch");
        var free = Time.FrameCount;
        var apart = InRoom("Wardrobe").RectTransform!.AnchoredPosition.X - Walk!.CurMap!.GetPlayer()!.Visual.PosX;
        HoldUntil(Key.Left, () => IsShown(wardrobe), "running back to the wardrobe", also: Key.LeftShift);
        Driver.PressKey(Key.E);
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Wardrobe"), "the wardrobe's popup", HeadlessHost.FramesFor(2));
        var opened = Time.FrameCount;
        var popup = Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Wardrobe").RectTransform!.WorldRect;
        var words = Walk.lowSanDisplayer!.sanLossText!;
        var sign = InRoom("RoundFloorDoor/Sign");
        Assert.False(sign.RectTransform!.WorldRect.Overlaps(popup), "the popup lies over the round floor's sign");

        var wordsKept = 0;
        for (var frame = 0; frame < HeadlessHost.FramesFor(2); frame += 5)
        {
            var shown = words.textList!.Where(l => l.SceneObject.ActiveInHierarchy && l.Color.A > 0.05f).ToList();
            wordsKept = Math.Max(wordsKept, shown.Count + words.textList!.Count(words.IsHeld));
            foreach (var label in shown)
                Assert.False(label.RectTransform.WorldRect.Overlaps(popup), $"the words \"{label.Text}\" lie over the open popup");
            Assert.True(DrawnOf(sign).Count > 0, "the round floor's sign went while the popup, clear of it, is open");
            Host.Step(5);
        }
        Assert.True(wordsKept > 0, $"the words of the touch were gone when the popup opened, {(opened - touched) / 60.0:0.0} s after it"
            + $" (free after {(free - touched) / 60.0:0.0} s, {apart:0} from the wardrobe)");

        // Out of the wardrobe again, the words held back under its popup are not told: they would read as a loss
        // taken while hidden.
        Driver.PressKey(Key.E);
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Count == 0, "the popup to close", HeadlessHost.FramesFor(2));
        var sanityOut = Get("san");
        for (var frame = 0; frame < HeadlessHost.FramesFor(1) && Get("san") == sanityOut; frame++)
        {
            Host.Step();
            Assert.False(words.textList!.Any(l => l.SceneObject.ActiveInHierarchy && l.Color.A > 0.05f), "a word of the loss before the hiding is told after it");
        }
    }
}
