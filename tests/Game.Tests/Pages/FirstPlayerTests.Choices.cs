using Loom;
using MistyHarbour.Looks;
using MistyHarbour.Tests.Story.Screen;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The lamp room's choice against the clock as the shipped screen shows it: the seconds left and a bar of the
/// time left on each option, and the mask over the time gone kept inside the option's rim.
/// </summary>
public sealed partial class FirstPlayerTests
{
    /// <summary>The option picture's rounded end and rim, as parts of its width and height (12 and 3 of 320 × 48).</summary>
    private const float RoundedEnd = 12f / 320f;
    private const float RimHeight = 3f / 48f;

    private static bool Inside(Rect inner, Rect outer) => ScreenRects.Inside(inner, outer, 0.01f);

    [Fact]
    public void The_lamp_rooms_timed_choice_counts_its_seconds_down_and_its_mask_stays_inside_the_rim()
    {
        using var world = new ScreenWorld(StoryDemoView.Timed);
        var list = world.Screen.textOnlyOptionView!;
        world.Host.StepUntil(() => list.SceneObject.ActiveSelf && list.Items.Count == 2 && list.Items.All(i => i.IsCountingDown), "the timed choice", 600);
        var options = list.Items.ToList();
        Assert.Equal(["点亮灯塔！", "等守灯人点头"], options.Select(o => o.optionText!.Text));
        Assert.All(options, o => Assert.True(o.countDownText!.SceneObject.ActiveInHierarchy && o.countDownBar!.SceneObject.ActiveInHierarchy));
        Assert.Equal(2, world.Driver.VisibleTexts().Count(t => t == "8 秒"));

        world.Host.StepSeconds(3.05);
        foreach (var option in options)
        {
            Assert.Equal(5, option.SecondsLeft);
            var left = 1f - option.CountDown / 8f;
            Assert.Equal(left, option.countDownBar!.RectTransform.AnchorMax.X, 3);
            // The mask over the time gone and the bar stay clear of the rounded end and the rim.
            var button = option.RectTransform.WorldRect;
            var inner = Rect.FromMinMax(
                new System.Numerics.Vector2(button.XMin + button.Width * RoundedEnd, button.YMin + button.Height * RimHeight),
                new System.Numerics.Vector2(button.XMax - button.Width * RoundedEnd, button.YMax - button.Height * RimHeight));
            var mask = option.countDownMask!.RectTransform.WorldRect;
            Assert.True(mask.Width > 0f, "the mask has not grown");
            Assert.True(Inside(mask, inner), "the mask at " + mask + " leaves the rim " + inner);
            Assert.True(Inside(option.countDownBar.RectTransform.WorldRect, inner), "the bar leaves the rim");
            Assert.True(Inside(option.countDownText!.RectTransform.WorldRect, button));
        }
        Assert.Equal(2, world.Driver.VisibleTexts().Count(t => t == "5 秒"));

        // Left to run out: the list says the time is up and goes with the player's next click, no option is chosen
        // and the story says the horn has gone.
        Assert.False(world.Driver.IsShown("来不及了……"));
        world.Driver.StepUntilShown("来不及了……", 60 * 8);
        Assert.True(list.SceneObject.ActiveSelf);
        // Under the time-up words the options read no second left.
        Assert.All(options, o => Assert.Equal(0, o.SecondsLeft));
        Assert.Equal(0, world.Driver.VisibleTexts().Count(t => t == "1 秒"));
        world.NextLine();
        world.StepUntilText("来不及了。犹豫之间，灯塔依旧漆黑，汽笛声一点点远去了。");
        Assert.False(world.Driver.IsShown("来不及了……"));
    }

    /// <summary>
    /// Yue's own choice against the clock, left to run out while Mo is the role played: the backlog puts "none
    /// made" under Yue, as the choice's plate and portrait showed her, not under Mo.
    /// </summary>
    [Fact]
    public void A_timed_choice_that_ran_out_is_put_in_the_backlog_under_the_one_whose_choice_it_was()
    {
        using var world = new ScreenWorld(StoryDemoView.Timed);
        MistyHarbour.Story.Flow.GameSession.flowCtrl!.playerData!.SetString(
            MistyHarbour.Story.Flow.FlowKeys.CurRole, MistyHarbour.Story.Roles.RoleManager.RoleMo.id);
        world.Driver.StepUntilShown("来不及了……", 60 * 12);
        world.NextLine();
        world.StepUntilText("来不及了。犹豫之间，灯塔依旧漆黑，汽笛声一点点远去了。");

        world.Driver.Click(ScreenWorld.Root + "ControlPanel/Read");
        world.Host.Step(3);
        var list = world.Driver.Find(ScreenWorld.Root + "Backlog/List").GetComponent<Loom.UI.RecyclingListView>()!;
        var rows = Enumerable.Range(0, list.ItemCount).Select(list.GetShownRow).OfType<Loom.UI.ListRow>()
            .Select(r => r.SceneObject.GetComponent<MistyHarbour.Story.Screen.HistoryChatItem>()!).ToList();
        var choice = Assert.Single(rows, r => r.contentText!.Text == "选择：未做选择");
        Assert.Equal("月", choice.roleName!.Text);
    }

    /// <summary>
    /// The choice of pictures on the pier at dawn: each option shows the place it names as the story shows it, the
    /// ledger the harbour office where it lies, not the harbour at dusk, the nine cans the back of the net shed where
    /// Chun found them, not the bare pier.
    /// </summary>
    [Theory]
    [InlineData("港务所的账本", "harbour_office")]
    [InlineData("网棚里的九只油桶", "pier_5")]
    public void A_picture_option_shows_the_place_it_names(string option, string placeNode)
    {
        using var world = new ScreenWorld(StoryDemoView.Pictures);
        var list = world.Screen.optionView!;
        world.Host.StepUntil(() => list.TakesChoice, "the choice of pictures", 60 * 30);
        var story = MistyHarbour.Story.Segments.GameManager.inst!.storyData!.storyNodeDataList;
        var place = story.Single(n => n.id == placeNode).dialogueData.backgroundData.path!;

        var item = Assert.Single(list.Items, i => i.optionText!.Text == option);
        var shown = item.optionImage!.Target!.Texture!;
        Assert.Equal(Path.GetFileNameWithoutExtension(place), Path.GetFileNameWithoutExtension(shown.Name));
    }
}
