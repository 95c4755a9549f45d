using System.Numerics;
using Loom;
using Loom.Media.Figures;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// The shipped option row's countdown on the real screen: the clock of a timed option knocks as its time runs
/// low, and the mask grows over the time gone from the right edge and darkens once it is all gone.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OptionClockTests : IDisposable
{
    private readonly ScreenWorld world = new();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        world.Dispose();
    }

    private OptionView List => world.Screen.textOnlyOptionView!;

    private Routine Offer(params OptionData[] options)
    {
        var node = new StoryNodeData { type = StoryNodeType.Option };
        node.optionViewData.optionDataList.AddRange(options);
        var run = world.Screen.StartRoutine(List.CorWaitForOptionSelection(node, new NodeControlData(), new PlayerData()));
        world.Host.Step();
        return run;
    }

    private static UIFigure Clock(OptionRenderer item) => Assert.IsType<UIFigure>(item.clock);

    /// <summary>Steps until the list is over, noting the elapsed fraction of the timed option at every new knock.</summary>
    private List<float> KnocksUntilDone(Routine run, OptionRenderer timed, float limit)
    {
        var knocks = new List<float>();
        var shown = Clock(timed).Figure.GetCurrent(0);
        for (var frame = 0; frame < 60 * 10 && List.timeUpText is not { SceneObject.ActiveInHierarchy: true }; frame++)
        {
            world.Host.Step();
            var current = Clock(timed).Figure.GetCurrent(0);
            if (current != null && !ReferenceEquals(current, shown))
            {
                Assert.Equal(timed.knockAnim, current.Animation.Name);
                Assert.False(current.Loop);
                knocks.Add(timed.CountDown / limit);
            }
            shown = current;
        }
        world.ClickPastTimeUp(List);
        world.Host.StepUntil(() => run.IsDone, "the list to end", 60);
        return knocks;
    }

    [Fact]
    public void A_timed_option_knocks_its_clock_at_a_tenth_a_quarter_and_half_of_its_time()
    {
        const float limit = 2f;
        var run = Offer(new OptionData { text = "A", countDownTime = limit }, new OptionData { text = "B", countDownTime = limit, enableCondition = "1 > 2" });
        var (timed, disabled) = (List.Items[0], List.Items[1]);
        Assert.True(Clock(timed).SceneObject.ActiveSelf);
        Assert.NotNull(Clock(timed).Figure.Player);
        // A disabled option counts down too, but shows no clock, only its mark.
        Assert.False(Clock(disabled).SceneObject.ActiveSelf);
        Assert.True(disabled.disableMark!.ActiveSelf);

        var knocks = KnocksUntilDone(run, timed, limit);

        Assert.Equal(3, knocks.Count);
        var frame = 1f / 60f / limit;
        foreach (var (mark, at) in new[] { 0.1f, 0.25f, 0.5f }.Zip(knocks))
            Assert.InRange(at, mark, mark + frame + 1e-4f);
    }

    [Fact]
    public void The_mask_covers_the_time_gone_from_the_right_and_darkens_when_it_is_all_gone()
    {
        // The list waits for the longest countdown, so the shorter one runs out by itself.
        var run = Offer(new OptionData { text = "A", countDownTime = 1f }, new OptionData { text = "B", countDownTime = 2f, enableCondition = "1 > 2" });
        var (timed, disabled) = (List.Items[0], List.Items[1]);
        var mask = timed.countDownMask!;
        Assert.Equal(new Vector2(1, 0), mask.RectTransform.AnchorMin);
        Assert.Equal(disabled.maskColor, disabled.countDownMask!.Color);

        world.Host.StepUntil(() => timed.CountDown >= 0.4f, "two fifths of the time", 600);
        var gone = timed.CountDown / 1f;
        Assert.Equal(1 - gone, mask.RectTransform.AnchorMin.X, 4);
        Assert.Equal(0f, mask.RectTransform.AnchorMin.Y);
        Assert.Equal(Vector2.Zero, mask.RectTransform.SizeDelta);
        Assert.Equal(timed.maskColor, mask.Color);
        Assert.NotEqual(timed.maskColor, timed.disableColor);
        Assert.True(timed.Button.Interactable);

        world.Host.StepUntil(() => !timed.IsCountingDown, "the time to run out", 600);
        Assert.Equal(0f, mask.RectTransform.AnchorMin.X);
        Assert.Equal(timed.disableColor, mask.Color);
        Assert.False(timed.Button.Interactable);
        // The list says the time is up and goes with the next click.
        world.ClickPastTimeUp(List, 60 * 3);
        world.Host.StepUntil(() => run.IsDone, "the list to end", 60);
    }

    [Fact]
    public void A_step_over_several_marks_knocks_once()
    {
        Time.TimeScale = 0f;
        Offer(new OptionData { text = "A", countDownTime = 4f });
        var item = List.Items[0];
        world.Host.Step();
        var before = Clock(item).Figure.GetCurrent(0);

        // One step from nothing gone to three fifths gone passes the tenth, the quarter and the half.
        item.SetCountDown(0.6f);
        var knock = Clock(item).Figure.GetCurrent(0);
        Assert.NotNull(knock);
        Assert.NotSame(before, knock);
        item.SetCountDown(0.9f);
        Assert.Same(knock, Clock(item).Figure.GetCurrent(0));
    }
}
