using Loom;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// A choice by keys alone: its first option takes the focus with its ring when the list comes up, the arrows
/// and Tab keep to the options, Space or Enter take the focused one, and a focus left on a corner button never
/// takes the line keys meant for the line or the choice.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ChoiceKeysTests
{
    private static OptionView ListOf(ScreenWorld world, StoryDemoView view) =>
        view == StoryDemoView.Pictures ? world.Screen.optionView! : world.Screen.textOnlyOptionView!;

    /// <summary>Steps until the list takes a choice and the keys are no longer meant for the line before it.</summary>
    private static List<Button> StepToChoice(ScreenWorld world, OptionView list)
    {
        world.Host.StepUntil(() => list.TakesChoice, "the choice", 60 * 30);
        world.Host.StepSeconds(KeyboardFocus.SettleSeconds + 0.05);
        return list.Items.Select(i => i.button!).ToList();
    }

    private static string? LastChoiceRecorded() =>
        HistoryChatMgr.historyChatData?.historyChatList.LastOrDefault(e => e.param != null)?.param;

    [Theory]
    [InlineData(StoryDemoView.Choice, Key.Space)]
    [InlineData(StoryDemoView.Timed, Key.Enter)]
    [InlineData(StoryDemoView.Pictures, Key.Space)]
    public void The_first_option_takes_the_focus_the_arrows_keep_to_the_options_and_the_line_key_takes_the_focused(StoryDemoView view, Key pick)
    {
        using var world = new ScreenWorld(view);
        var list = ListOf(world, view);
        var options = StepToChoice(world, list);
        Assert.True(options.Count >= 2, "the list shows " + options.Count + " options");
        Assert.Same(options[0], KeyboardFocus.Current.Focused);
        Assert.True(KeyboardFocus.Current.AwaitsMove, "the first option was ringed before the player moved");

        // The arrows go through the options and stop at their ends, never on the buttons round them.
        var forward = view == StoryDemoView.Pictures ? Key.Right : Key.Down;
        var back = view == StoryDemoView.Pictures ? Key.Left : Key.Up;
        world.Driver.PressKey(back);
        FocusRing.AssertOn(options[0], "the first option after a step back");
        for (var i = 1; i < options.Count; i++)
        {
            world.Driver.PressKey(forward);
            FocusRing.AssertOn(options[i], "option " + (i + 1));
        }
        world.Driver.PressKey(forward);
        FocusRing.AssertOn(options[^1], "the last option after a step past it");

        // Tab past the last option comes round to the options again, not to the corner.
        world.Driver.PressKey(Key.Tab);
        world.Host.Step();
        Assert.Contains(KeyboardFocus.Current.Focused, options.Cast<IKeyboardFocusable>());

        world.Driver.PressKey(back);
        var chosen = options.IndexOf((Button)KeyboardFocus.Current.Focused!);
        Assert.True(chosen >= 0, "the focus left the options");
        world.Driver.PressKey(pick);
        world.Host.StepUntil(() => !list.SceneObject.ActiveSelf, "the list to go", 120);
        Assert.Equal(chosen.ToString(System.Globalization.CultureInfo.InvariantCulture), LastChoiceRecorded());
    }

    public static TheoryData<StoryDemoView, string> ChoiceKindsAndAnswers
    {
        get
        {
            var cases = new TheoryData<StoryDemoView, string>();
            foreach (var view in new[] { StoryDemoView.Choice, StoryDemoView.Timed, StoryDemoView.Pictures })
            {
                cases.Add(view, "number");
                cases.Add(view, "arrow");
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(ChoiceKindsAndAnswers))]
    public void Space_tapped_from_the_line_before_until_a_second_after_the_choice_takes_no_option(StoryDemoView view, string answer)
    {
        using var world = new ScreenWorld(view);
        var list = ListOf(world, view);
        var chosenBefore = LastChoiceRecorded();
        var arrivedAt = -1;
        for (var frame = 0; arrivedAt < 0 || frame < arrivedAt + 60; frame++)
        {
            Assert.True(frame < 60 * 60, "the choice never came");
            if (arrivedAt < 0 && list.TakesChoice)
                arrivedAt = frame;
            if (frame % 4 == 0)
                world.Driver.PressKey(Key.Space);
            else
                world.Host.Step();
        }
        Assert.True(list.SceneObject.ActiveInHierarchy && list.TakesChoice, "the list went under the taps");
        Assert.Equal(chosenBefore, LastChoiceRecorded());
        Assert.Null(FocusRing.Drawn());

        var options = list.Items.Select(i => i.button!).ToList();
        if (answer == "number")
        {
            world.Driver.PressKey(Key.Alpha2);
        }
        else
        {
            world.Driver.PressKey(view == StoryDemoView.Pictures ? Key.Right : Key.Down);
            FocusRing.AssertOn(options[0], "the first option after the first arrow");
            world.Driver.PressKey(Key.Enter);
        }
        world.Host.StepUntil(() => !list.SceneObject.ActiveSelf, "the list to go", 120);
        Assert.Equal(answer == "number" ? "1" : "0", LastChoiceRecorded());
    }

    [Theory]
    [InlineData(StoryDemoView.Line, Key.B)]
    [InlineData(StoryDemoView.Line, Key.PageUp)]
    [InlineData(StoryDemoView.Choice, Key.B)]
    [InlineData(StoryDemoView.Pictures, Key.PageUp)]
    public void B_and_page_up_open_the_backlog_over_a_line_and_a_choice(StoryDemoView view, Key key)
    {
        using var world = new ScreenWorld(view);
        if (view == StoryDemoView.Line)
            world.Host.StepUntil(() => world.Screen.Keys.LineWaits, "the first line");
        else
            StepToChoice(world, ListOf(world, view));
        var backlog = world.Screen.historyChatView!.SceneObject;
        Assert.False(backlog.ActiveInHierarchy);

        world.Driver.PressKey(key);
        world.Host.Step(2);
        Assert.True(backlog.ActiveInHierarchy, key + " did not open the backlog");
        world.Driver.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.False(backlog.ActiveInHierarchy);
    }

    [Fact]
    public void A_focus_left_on_a_corner_button_is_taken_off_by_the_next_line()
    {
        using var world = new ScreenWorld(StoryDemoView.Line);
        var auto = world.Screen.controlPanel!.autoBtn!;
        world.Host.StepUntil(() => world.Screen.Keys.LineWaits, "the first line");
        var first = world.DialogueText.PlainText;

        // The player goes to the auto button and turns it on; the lines then go on by themselves.
        for (var i = 0; i < 8 && KeyboardFocus.Current.Focused != auto; i++)
            world.Driver.PressKey(Key.Tab);
        FocusRing.AssertOn(auto, "the auto button");
        world.Driver.PressKey(Key.Space);
        Assert.True(AvgPlayer.AutoPlay, "Space on the focused button did not turn auto on");
        Assert.Equal(first, world.DialogueText.PlainText);

        // The next line takes the focus off the button, so Space reads on and leaves auto as it is.
        world.Host.StepUntil(() => world.DialogueText.PlainText != first && world.Screen.Keys.LineWaits, "the next line", 60 * 20);
        world.Host.Step(2);
        Assert.Null(KeyboardFocus.Current.Focused);
        var second = world.DialogueText.PlainText;
        world.Driver.PressKey(Key.Space);
        Assert.True(AvgPlayer.AutoPlay, "Space on the new line pressed the auto button");
        world.Host.StepUntil(() => world.DialogueText.PlainText != second, "Space to read on", 600);
        AvgPlayer.AutoPlay = false;
    }
}
