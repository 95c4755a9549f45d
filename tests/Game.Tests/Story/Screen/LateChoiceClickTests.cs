using Loom;
using Loom.Headless;
using MistyHarbour.Looks;
using MistyHarbour.Story.Screen;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// A choice against the clock that runs out just before the player's click: the click, aimed at the option where it
/// was drawn (or the advance key), is the time-up line's, so nothing is chosen and the story's next line (what the
/// hesitation cost) stands to be read.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LateChoiceClickTests
{
    private const string TooLateLine = "犹豫之间，汽笛声一点点远去了。";
    private const string FogLine = "汽笛声消失在雾里。那一夜，灯塔再也没有亮起。";

    [Theory]
    [InlineData(0.3, false)]
    [InlineData(1.5, false)]
    [InlineData(3.0, false)]
    [InlineData(3.0, true)]
    public void A_click_on_an_option_just_after_its_time_ran_out_leaves_the_next_line_to_be_read(double lateSeconds, bool byKey)
    {
        using var world = new ScreenWorld(StoryDemoView.Timed);
        var list = world.Screen.textOnlyOptionView!;
        world.Host.StepUntil(() => list.TakesChoice, "the choice against the clock", 60 * 30);
        var option = TestDriver.CenterOf(list.Items[0].SceneObject);
        world.Driver.StepUntilShown(LocalizationMgr.GetTextOrEmpty(OptionView.TimeUpKey), 60 * 12);
        world.Host.StepSeconds(lateSeconds);
        var tooLate = LocalizationMgr.GetTextOrEmpty(TooLateLine);
        var fog = LocalizationMgr.GetTextOrEmpty(FogLine);

        if (byKey)
            world.Driver.PressKey(Key.Space);
        else
            world.Driver.ClickAt(option);
        world.Host.StepSeconds(3);

        Assert.True(world.Driver.IsShown(tooLate), "the line after the time ran out went with the late click: " + string.Join(" | ", world.Driver.VisibleTexts()));
        Assert.False(world.Driver.IsShown(fog));
        world.NextLine();
        world.Driver.StepUntilShown(fog, 60 * 3);
    }
}
