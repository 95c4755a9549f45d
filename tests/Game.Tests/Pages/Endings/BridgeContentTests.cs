/*
 * Drives single page contents by hand: each test builds a small UI tree on the inherited canvas,
 * hands the content to Run and steps the inherited host to chosen moments before checking it. Run
 * plays CorInitView and then CorShow as one routine, so the routine being done means the content
 * has ended. FlowCtrl carries input such as the storyboard text in and the player's choice out.
 */
using Loom;
using Loom.Media.Sequencer;
using Loom.UI;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Endings;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters as the red ghost test
/// replaces the static TokkoSDKHelper.Sdk.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BridgeContentTests : CanvasWorld
{
    private readonly RoutineHost runner;

    public BridgeContentTests() => runner = new SceneObject("Runner").AddComponent<RoutineHost>();

    private Button MakeButton(SceneObject parent, string name)
    {
        var item = SceneObject.CreateUI(name, parent);
        item.RectTransform!.StretchToParent();
        item.AddComponent<Image>();
        return item.AddComponent<Button>();
    }

    private Routine Run(Loom.Component content, FlowCtrl flow)
    {
        var page = (MistyHarbour.Pages.PageContent)content;
        IEnumerator<object?> Steps()
        {
            yield return page.CorInitView(flow);
            yield return page.CorShow();
        }
        return runner.StartRoutine(Steps());
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.5, true)]
    public void A_bridge_picture_skips_only_after_its_minimum_time(double clickAt, bool skips)
    {
        var root = SceneObject.CreateUI("Bridge", canvas);
        var bridge = root.AddComponent<Cutscenes>();
        bridge.skipBtn = MakeButton(root, "Skip");
        host.Step();
        var run = Run(bridge, new FlowCtrl());
        host.StepSeconds(clickAt);
        new Loom.Headless.TestDriver(host).Click(bridge.skipBtn);
        host.Step(2);
        Assert.Equal(skips, run.IsDone);
        // Brings the total to about three seconds either way (0.5 + 2.5 or 1.5 + 1.5), by which
        // time a bridge that ignored the early click has ended by itself.
        host.StepSeconds(3.0 - clickAt);
        Assert.True(run.IsDone);
    }

    [Fact]
    public void A_timeline_ending_keeps_its_buttons_hidden_until_after_its_extra_wait()
    {
        var root = SceneObject.CreateUI("End", canvas);
        var end = root.AddComponent<GameEndTimelineScene>();
        end.playableDirector = root.AddComponent<SequencePlayer>();
        end.playableDirector.PlayOnStart = false;
        // A sequence with no tracks supplies nothing but its length of one second, the 1.0 in the
        // wait below.
        end.playableDirector.Asset = SequenceAsset.Parse("end", """{ "duration": 1, "tracks": [] }""");
        end.retryBtn = MakeButton(root, "Retry");
        end.backToStartPageBtn = MakeButton(root, "Back");
        end.gameEndId = "KilledByKnife";
        host.Step();
        var flow = new FlowCtrl();
        var run = Run(end, flow);

        // Stops 0.2 seconds before the buttons are due, after the one-second timeline and the
        // extra wait; the next 0.3 seconds end 0.1 past that moment.
        host.StepSeconds(1.0 + end.extraWaitTime - 0.2);
        Assert.False(end.retryBtn.SceneObject.ActiveSelf);
        Assert.False(end.backToStartPageBtn.SceneObject.ActiveSelf);
        host.StepSeconds(0.3);
        Assert.True(end.retryBtn.SceneObject.ActiveSelf);

        new Loom.Headless.TestDriver(host).Click(end.backToStartPageBtn);
        host.Step();
        Assert.True(run.IsDone);
        Assert.True(flow.BackToStartPage);
    }

    [Fact]
    public void A_placeholder_storyboard_shows_the_flow_text_as_written()
    {
        var root = SceneObject.CreateUI("Temp", canvas);
        var temp = root.AddComponent<TempCutScene>();
        temp.info = SceneObject.CreateUI("Info", root).AddComponent<Label>();
        var flow = new FlowCtrl { playerData = new MistyHarbour.Story.State.PlayerData() };
        flow.TempCutSceneText = "临时分镜：码头";
        Run(temp, flow);
        // No host step comes between Run and this check, so the text must be set as soon as the
        // routine starts.
        Assert.Equal("临时分镜：码头", temp.info.Text);
    }

    [Fact]
    public void The_red_ghost_ending_arms_its_buttons_after_the_scare_and_makes_no_ending_report()
    {
        var sdk = new MV.Avg.LocalStoreSdk();
        MV.Avg.TokkoSDKHelper.Sdk = sdk;
        MV.Avg.AnalyticUtil.OnInitFinish();
        var root = SceneObject.CreateUI("RedGhost", canvas);
        var end = root.AddComponent<RedGhostEnd>();
        end.redGhost = SceneObject.CreateUI("Ghost", root).AddComponent<Image>();
        end.redGhost.RaycastTarget = false;
        end.retryBtn = MakeButton(root, "Retry");
        host.Step();
        var flow = new FlowCtrl();
        var run = Run(end, flow);
        Assert.Equal(0f, end.redGhost.Color.A);

        // By 10.4 seconds the scare is over: the ghost has gone from transparent to GhostGrey and
        // the retry button takes the click.
        host.StepSeconds(10.4);
        Assert.Equal(RedGhostEnd.GhostGrey, end.redGhost.Color);
        new Loom.Headless.TestDriver(host).Click(end.retryBtn);
        host.Step();
        Assert.True(run.IsDone);
        Assert.True(flow.LoadGameAndRestart);
        // The check comes after the page has ended, so a report made at any point of the run,
        // including on the click, would be found.
        Assert.DoesNotContain(sdk.Events, e => e.Event == MV.Avg.AnalyticUtil.GameEnd);
    }

    [Fact]
    public void The_black_view_ends_three_and_a_half_seconds_in_while_its_line_is_still_fading()
    {
        var root = SceneObject.CreateUI("Black", canvas);
        var black = root.AddComponent<CommonBlackView>();
        black.imgDark = root.AddComponent<Image>();
        black.txtContent = SceneObject.CreateUI("Line", root).AddComponent<Label>();
        black.txtContentStr = "天亮了";
        host.Step();
        var run = Run(black, new FlowCtrl());

        var frames = host.StepUntil(() => run.IsDone, "the black view to end");
        // Three and a half seconds at 60 frames a second is 210 frames; the range leaves a frame
        // or two of slack.
        Assert.InRange(frames, 209, 212);
        Assert.Equal(1f, black.imgDark.Color.A);
        // An alpha of 0.2 to 0.3 catches the line partway through its fade, so the page does not
        // wait for that fade to finish.
        Assert.InRange(black.txtContent.Color.A, 0.2f, 0.3f);
    }

    [Fact]
    public void A_caption_content_of_no_duration_finishes_its_captions_at_once()
    {
        var root = SceneObject.CreateUI("Captions", canvas);
        var content = root.AddComponent<MistyHarbour.Pages.Drama.CommonContent>();
        content.caption = root.AddComponent<MistyHarbour.Pages.Drama.Caption>();
        content.caption.captionText = root.AddComponent<Label>();
        // Starting with text gives the last check its meaning: an empty label would pass even if
        // nothing cleared it.
        content.caption.captionText.Text = "left over";
        var run = Run(content, new FlowCtrl());
        Assert.True(run.IsDone);
        Assert.Equal("", content.caption.captionText.Text);
    }
}
