/*
 * Plays the attic's windows by keys: a photo frame taken apart, a diary leafed through, and two
 * scenes that run without input. Open adds the room's event and waits for the window, the solver
 * presses the controls, and the driver sends Escape where the player has to leave. The frame
 * closes by itself once its last piece is off, while the diary and the self-playing scenes stay
 * open until Escape.
 */
using Loom;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Tests.MiniGames.Scenes;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// The attic's scenes played by keys alone: each window opens by the room's own event, the keys tap, press and
/// leave, and no pointer event is sent.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SceneGameKeysTests : IDisposable
{
    /// <summary>
    /// The line told once the frame is done. It is looked up among the told lines, so it has to
    /// keep to the room's own text.
    /// </summary>
    private const string PhotoLine = "照片背面写着：灯塔，一九九五年。";

    private readonly AtticWorld attic = new();
    private readonly KeySolver solver;

    public SceneGameKeysTests() => solver = new KeySolver(attic.Driver);

    public void Dispose() => attic.Dispose();

    /// <summary>
    /// Unlike the other rooms' tests, this one enters nothing: the attic world already stands in
    /// its room, so adding the event is enough.
    /// </summary>
    private GameContainerWindow Open(string name)
    {
        WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
        var window = WalkWorld.Room.SceneObject.FindDescendant("Window_" + name)!.GetComponent<GameContainerWindow>()!;
        attic.Host.StepUntil(() => AtticWorld.IsOpen(window), "the window " + name, 300);
        attic.Host.Step(2);
        return window;
    }

    private static T Game<T>(GameContainerWindow window) where T : GameContent => Assert.IsType<T>(window.gameContent);

    [Fact]
    public void The_photo_frames_gears_and_pieces_are_tapped_off_by_keys()
    {
        var window = Open("PhotoFrame");
        var frame = Game<PhotoFrameGame>(window);
        solver.WaitForFocus();
        Assert.NotSame(window.closeBtn, KeySolver.Focused);
        foreach (var gear in frame.gearList.Select(g => g!))
        {
            solver.Press(gear);
            // Each gear must be gone before the next is pressed, since it takes some steps to turn
            // off.
            attic.Host.StepUntil(() => !gear.SceneObject.ActiveSelf, gear.Name + " to turn off", 120);
        }
        // The place before the tap, so that the check after it can show that the first tap moved
        // the part.
        var left = frame.part2!.AnchoredPosition;
        solver.Press(frame.nextStepTap!);
        // The pause lets one tap's movement play out before the next tap. The same control is
        // tapped three times, and the third turns part3 off.
        attic.Host.StepSeconds(1.2);
        Assert.NotEqual(left, frame.part2.AnchoredPosition);
        solver.Press(frame.nextStepTap!);
        attic.Host.StepSeconds(1.2);
        solver.Press(frame.nextStepTap!);
        attic.Host.Step(2);
        Assert.False(frame.part3!.SceneObject.ActiveSelf);
        attic.Host.StepUntil(() => !AtticWorld.IsOpen(window), "the frame to finish", 400);
        // The line is told around the closing, so the room is left to settle before the lines are
        // read.
        attic.Settle();
        Assert.Contains(PhotoLine, attic.Lines);
    }

    [Fact]
    public void The_diary_is_leafed_through_by_keys_and_left_by_escape()
    {
        var window = Open("Diary");
        var diary = Game<ReadBook>(window);
        // Pages count from 0 and the diary opens on the first, so a diary of four pages takes
        // three presses to reach page 3.
        for (var page = 1; page < diary.pageList.Count; page++)
        {
            solver.Press(diary.nextBtn!);
            attic.Host.StepSeconds(1);
            Assert.Equal(page, diary.CurrentPage);
        }
        // One more press on the last page finishes the diary without turning further, which is why
        // Prev then lands on Count - 2: page 2 of four.
        solver.Press(diary.nextBtn!);
        Assert.True(diary._isGameFinish);
        attic.Host.StepSeconds(1);
        solver.Press(diary.prevBtn!);
        attic.Host.StepSeconds(1);
        Assert.Equal(diary.pageList.Count - 2, diary.CurrentPage);

        attic.Driver.PressKey(Key.Escape);
        attic.Host.StepUntil(() => !AtticWorld.IsOpen(window), "Escape to close the diary", 120);
    }

    [Theory]
    [InlineData("Altar")]
    [InlineData("Sandbag")]
    public void A_scene_that_plays_by_itself_is_kept_by_enter_and_left_by_escape(string name)
    {
        var window = Open(name);
        // The scene is left to play out first, so the keys below meet a window that has nothing
        // more to do and must still stay open.
        attic.Settle();
        Assert.NotSame(window.closeBtn, KeySolver.Focused);
        attic.Driver.PressKey(Key.Enter);
        attic.Driver.PressKey(Key.Space);
        attic.Host.Step(2);
        Assert.True(AtticWorld.IsOpen(window));
        attic.Driver.PressKey(Key.Escape);
        attic.Host.StepUntil(() => !AtticWorld.IsOpen(window), "Escape to close " + name, 120);
    }
}
