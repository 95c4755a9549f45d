using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// A line said over a room comes up whole: on the first frame its box is drawn, its name plate and its words
    /// are drawn too, never a box standing empty under the speaker's name while the ghost is already out.
    /// </summary>
    [Theory]
    [InlineData("round_floor_ghost_mirror")]
    [InlineData("round_floor_ghost_behind")]
    [InlineData("round_floor_warn_mirrors")]
    public void A_line_over_a_room_draws_its_words_on_the_frame_its_box_comes_up(string key)
    {
        StartTheWalk("side-room-line-" + key);
        LocalizationMgr.SetCurrentLanguage(Language.English);
        var words = LocalizationMgr.GetText(key)!;
        var box = Screen.dialogueTextDisplayer!.dialoguePanel!;
        var line = Walk!.StartRoutine(GameStory.CorPlayLine(key));
        var frames = 0;
        do
        {
            Host.Step();
        }
        while (!BoxDrawn(box) && ++frames < HeadlessHost.FramesFor(5));
        Assert.True(BoxDrawn(box), "the box of " + key + " was never drawn");
        var shown = Driver.VisibleTexts();
        Assert.True(shown.Any(t => words.StartsWith(t.Split('\n')[0], StringComparison.Ordinal) && t.Length > 1),
            "the box of " + key + " came up without its words; drawn: " + string.Join(" | ", shown));
        for (var click = 0; click < 5 && !line.IsDone; click++)
        {
            Host.StepSeconds(1);
            Driver.Click(Screen.dialogueTextDisplayer!.nextDialogueBtn!);
            Host.Step(2);
        }
        Assert.True(line.IsDone, key + " never closed");
    }

    /// <summary>Whether the frame just drawn painted the line's box.</summary>
    private static bool BoxDrawn(SceneObject box) =>
        UIDrawPass.Record().Calls.Any(c => c is QuadCall or TrianglesCall && c.Source.SceneObject == box);
}
