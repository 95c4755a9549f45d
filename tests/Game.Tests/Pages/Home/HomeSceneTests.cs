/*
 * Drives the home page, the night page and the work page inside a small test world, without the
 * shipped game's title or map. Most tests write player data, have the world show a page, step the
 * host by frames or seconds, then read the live page. The routine that comes back from showing a
 * page reports through IsDone that the page has ended, while the flow's homeSceneData holds the
 * command the home left behind. Data has to be written before the page is shown, because the tests
 * check what the page made of it.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Tests.Support;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, each row of a
    /// theory included, starts with its own world and disposes it afterwards.
    /// </summary>
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up afresh on each use and cast without a check, so it is only good once the home has
    /// been shown.
    /// </summary>
    private static HomeScene Page => (HomeScene)PageViewData.HomeScene.pageView!;

    /// <summary>
    /// Writes power, sanity and the event list, then shows the home. Power is always set to 2 here,
    /// so a value a test wrote earlier is lost; keys not written here, such as the clue level, keep
    /// what the test gave them. Events are separated by semicolons, and an empty string means none.
    /// </summary>
    private Routine ShowHome(string events = "", float sanity = 1f)
    {
        world.Flow.playerData!.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        world.Flow.playerData.SetFloat(HomeScene.SanityKey, sanity);
        world.Flow.playerData.SetString(HomeScene.EnterHomeEventListKey, events);
        return world.Show(PageViewData.HomeScene);
    }

    [Fact]
    public void With_no_events_the_page_is_savable_at_once_and_sleep_ends_it_with_its_command()
    {
        var home = ShowHome();
        world.Host.Step();
        Assert.True(Page.IsSavable);
        Assert.True(world.Pages.saveBtn!.SceneObject.ActiveSelf);
        Assert.True(Page.dayBackground!.ActiveSelf);
        Assert.False(Page.nightBackground!.ActiveSelf);

        world.Driver.Click(Page.sleepBtn!);
        world.Host.Step(2);
        Assert.True(home.IsDone);
        Assert.Equal(HomeScene.GoToSleep, world.Flow.homeSceneData);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    public void Mo_stands_on_the_quay_by_day_and_by_night_with_nothing_behind_his_head(float power)
    {
        ShowHome();
        // ShowHome has just forced the power to 2, so the row's own value goes in afterwards and
        // the page is shown a second time to take it up.
        world.Flow.playerData!.SetFloat(FlowKeys.PlayerPowerKey, power);
        world.Show(PageViewData.HomeScene);
        world.Host.Step(2);
        var ground = (power == 2f ? Page.dayBackground : Page.nightBackground)!;
        Assert.True(ground.ActiveSelf);
        var picture = ground.GetComponent<Image>()!;
        var figure = ((Component)Page.player!).SceneObject;
        var drawn = MistyHarbour.WalkMap.PromptPlacement.PicturesOf(figure)!.Value;

        Assert.Empty(PictureFooting.OffTheFloor(drawn, picture, "Mo"));
        // Above his head, in his own columns, the picture shows what it shows on either side of him: no mast or
        // post of the picture runs down into him.
        var crossing = new List<string>();
        // Scans from 4 to 120 units above the figure in rows of 4, comparing each point with one
        // sample 60 units to either side of him. A point counts only when it differs from both
        // sides, so a picture that merely changes from left to right behind him does not fail.
        for (var y = drawn.YMax + 4f; y <= drawn.YMax + 120f; y += 4f)
        {
            var left = PictureFooting.Sample(picture, new System.Numerics.Vector2(drawn.XMin - 60f, y));
            var right = PictureFooting.Sample(picture, new System.Numerics.Vector2(drawn.XMax + 60f, y));
            for (var x = drawn.XMin; x <= drawn.XMax; x += 2f)
            {
                var c = PictureFooting.Sample(picture, new System.Numerics.Vector2(x, y));
                if (Apart(c, left) && Apart(c, right))
                    crossing.Add(x + "," + y + ": " + c);
            }
        }
        Assert.Empty(crossing);

        // Adds up the differences of red, green and blue and leaves alpha out: 0.05 in each
        // channel makes 0.15 and is apart, 0.03 in each makes 0.09 and is not.
        static bool Apart(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.12f;
    }

    [Theory]
    [InlineData("WaitForTime_abc")]
    [InlineData("WaitForTime_")]
    [InlineData("WaitForTime_1,5")]
    public void A_wait_whose_time_is_no_number_is_reported_and_the_events_go_on(string wait)
    {
        // The bad wait comes first, so reaching the unknown Mystery_1 proves that the list went on
        // past it, and past the empty entry between the two semicolons.
        ShowHome(wait + ";PlayerAnimatorCtrl_nothing;;Mystery_1");
        world.Host.StepUntil(() => Page.IsSavable, "the events to be worked through", 30);

        Assert.Contains(PageWorld.Errors, e => e.Contains(wait, StringComparison.Ordinal) && e.Contains("WaitForTime_", StringComparison.Ordinal));
        Assert.Contains(PageWorld.Errors, e => e.Contains("Unhandled EnterHomeEvent：Mystery_1", StringComparison.Ordinal));
        Assert.Equal("", world.Flow.playerData!.GetString(HomeScene.EnterHomeEventListKey));
        Assert.True(Page.IsSavable);
    }

    [Fact]
    public void A_wait_event_refuses_saves_for_its_seconds_and_then_gives_the_save_button_back()
    {
        ShowHome("WaitForTime_0.5");
        world.Host.Step();
        Assert.False(Page.IsSavable);
        Assert.False(world.Pages.saveBtn!.SceneObject.ActiveSelf);
        Assert.True(world.Pages.unsavableFlag!.ActiveSelf);

        // 0.6 seconds is just past the 0.5 asked for, so a wait that ran much longer would fail
        // here.
        world.Host.StepSeconds(0.6);
        Assert.True(Page.IsSavable);
        Assert.True(world.Pages.saveBtn.SceneObject.ActiveSelf);
        Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("EnterHomeEvent", StringComparison.Ordinal) || e.Contains("WaitForTime_", StringComparison.Ordinal));
    }

    [Fact]
    public void At_no_sanity_the_phone_is_refused_with_a_message_and_the_page_keeps_waiting()
    {
        var home = ShowHome(sanity: 0f);
        world.Host.Step();
        world.Driver.Click(Page.phoneBtn!);
        world.Host.Step(2);

        Assert.True(world.Pages.popupView!.isShowingPopup);
        Assert.Equal(["HomeScene"], world.Stack);
        Assert.False(home.IsDone);
    }

    /// <summary>
    /// Infinity is the row that rules out a plain "at least 1" comparison: it is larger than 1, yet
    /// the button must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void The_clue_button_shows_from_the_first_whole_clue_level(float level, bool shown)
    {
        world.Flow.playerData!.SetFloat(HomeScene.ClueLevelKey, level);
        ShowHome();
        Assert.Equal(shown, Page.clueBtn!.SceneObject.ActiveSelf);
        Assert.False(Page.workBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Animation_events_play_on_the_hero_figure_and_the_status_shows_the_hero()
    {
        ShowHome("PlayAnimation_Thinking_0.2;PlayerAnimatorCtrl_bool_IsWatching_1");
        world.Host.StepUntil(() => Page.IsSavable, "the events to be worked through", 60);
        var figure = (Player)Page.player!;
        Assert.Equal(5, figure.animator!.GetInteger(Walker.FaceKey));
        Assert.True(figure.animator.GetBool(Walker.IsWatchingKey));
        Assert.True(Page.playerStateDisplayer!.sanSlider!.SceneObject.ActiveSelf);
        // ShowHome's default sanity of 1 fills the slider to 0.01, so a full bar stands for 100.
        Assert.Equal(0.01f, Page.playerStateDisplayer.sanSlider.Value, 3);
        Assert.True(Page.playerStateDisplayer.powerIcon2!.ActiveSelf);
    }

    [Fact]
    public void A_story_that_finishes_the_evening_lets_the_notice_after_it_show_before_the_page_ends_in_sleep()
    {
        var story = MistyHarbour.Tests.WalkMap.WalkWorld.StoryOf();
        var line = MistyHarbour.Tests.Story.Player.Stories.Line("home_done", "今晚就到这里吧。", isEnd: true);
        line.dialogueData!.resultData.resultList.Add(new MistyHarbour.Story.State.Result("HomeSceneFinish", "=", "1"));
        story.storyNodeDataList.Add(line);
        story.SetChildIndex();
        // The story must be complete and indexed, and its teller installed, before the home is
        // shown, since the home's first event already asks for home_done.
        var teller = StoryManager.Install(world, story, framesPerLine: 30);

        var page = ShowHome("Avg_home_done;PlayNotice_门闩拉开了");
        world.Host.StepUntil(() => PageViewData.NoticeView.pageView is { } notice && notice.SceneObject.ActiveInHierarchy, "the notice", 300);

        Assert.Equal(["今晚就到这里吧。"], teller.Lines);
        Assert.False(page.IsDone); // the finish waits for the notice
        Assert.False(Page.IsSavable);
        world.Host.StepUntil(() => page.IsDone, "the page to end", 900);
        Assert.Equal("GoToSleep", world.Flow.homeSceneData);
    }

    [Fact]
    public void A_map_unlock_event_sets_its_key()
    {
        ShowHome("PlayMapUnlockNotice_Lighthouse");
        world.Host.StepSeconds(5);
        Assert.True(world.Flow.playerData!.GetBool(HomeScene.UnlockMapPrefix + "Lighthouse"));
    }

    [Fact]
    public void The_night_page_at_a_quarter_day_shows_half_the_tint_and_the_dial_at_ninety_degrees()
    {
        world.Flow.playerData!.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        var page = world.Show(PageViewData.TimePassView);
        var view = (TimePassView)PageViewData.TimePassView.pageView!;
        // Progress is set by hand and drawn at once, with no frame stepped between: a quarter of
        // the dial's 360 degrees is 90. The page's own run then carries progress on to
        // NextDayTime.
        view.progress = 0.25f;
        view.RefreshView();
        Assert.Equal(0.5f, view.nightBg!.Color.A, 3);
        Assert.Equal(90f, view.rotate!.LocalRotationZ, 2);

        world.Host.StepSeconds(4.2);
        Assert.True(page.IsDone);
        Assert.Equal(TimePassView.NextDayTime, view.progress, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_night_page_caption_is_read_on_a_dark_ground_all_through_its_night(bool fromDay)
    {
        // A full day's power starts the page at midday, none at night.
        world.Flow.playerData!.SetFloat(FlowKeys.PlayerPowerKey, fromDay ? 2f : 0f);
        var page = world.Show(PageViewData.TimePassView);
        var view = (TimePassView)PageViewData.TimePassView.pageView!;
        var caption = view.SceneObject.GetComponentsInChildren<Loom.UI.Label>(true).Single(l => l.SceneObject.Name == "Caption");
        var plate = view.SceneObject.GetComponentsInChildren<Loom.UI.Image>(true).Single(i => i.SceneObject.Name == "CaptionBack");
        var samples = 0;
        // The cap of 60 samples, 15 seconds in all, keeps a page that never ends from hanging the
        // test; the IsDone check after the loop then fails instead.
        while (!page.IsDone && samples < 60)
        {
            world.Host.StepSeconds(0.25);
            samples++;
            // The tint keeps its night colour as it comes and goes: the pale caption never stands on white.
            var tint = view.nightBg!.Color;
            // Alpha is forced to 1 so that the tint's colour is judged by itself, even while it is
            // nearly transparent.
            Assert.True(PanelGroundCheck.Contrast(caption.Color, tint with { A = 1f }) >= 4.5f, "the night tint is " + tint + " at " + view.progress);
            // And the caption has a plate of its own under it, whatever the day picture shows.
            Assert.True(plate.IsActiveAndEnabled && plate.Sprite != null && plate.Color.A >= 0.999f);
            Assert.True(plate.RectTransform.WorldRect.Contains(caption.RectTransform.WorldRect.Center));
        }
        Assert.True(page.IsDone);
        // Guards against a page that ends almost at once, which would leave the checks in the loop
        // hardly run.
        Assert.True(samples > 4);
    }

    [Fact]
    public void The_work_page_finishes_after_three_seconds()
    {
        var page = world.Show(PageViewData.WorkScene);
        // Looks at 2.5 and at 3.5 seconds, so the end may fall anywhere between the two.
        world.Host.StepSeconds(2.5);
        Assert.False(page.IsDone);
        world.Host.StepSeconds(1);
        Assert.True(page.IsDone);
    }
}
